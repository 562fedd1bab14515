using System.Text;
using Brindle.Services;
using static Brindle.Services.Localization;

namespace Brindle.Desktop;

/// <summary>
/// What the release hands the desktop: the menu entry (its name, its description in every language of the
/// game, the icon and the window class that ties the running window to the entry) and the icon at the sizes
/// the desktop's menus ask for. The install script fills in where the game went.
/// </summary>
public static class DesktopEntry
{
    public const string FileName = "brindle.desktop";

    /// <summary>The icon's name in the desktop's icon theme.</summary>
    public const string IconName = "brindle";

    /// <summary>The class SDL gives the window on X11: the executable's name.</summary>
    public const string WindowClass = "Brindle";

    /// <summary>Stands in the entry's Exec line for the installed game's path.</summary>
    public const string ExecPlaceholder = "@EXEC@";

    /// <summary>The desktop's locale names of the game's languages (the Portuguese is Brazilian, and serves Portugal too).</summary>
    private static readonly (Language Language, string[] Locales)[] Locales =
    [
        (Language.FR, ["fr"]),
        (Language.DE, ["de"]),
        (Language.FI, ["fi"]),
        (Language.ES, ["es"]),
        (Language.PT, ["pt_BR", "pt"]),
        (Language.RU, ["ru"]),
    ];

    /// <summary>The entry's text, with <see cref="ExecPlaceholder"/> where the game's path goes.</summary>
    public static string Text()
    {
        var entry = new StringBuilder();
        entry.Append("[Desktop Entry]\n");
        entry.Append("Type=Application\n");
        entry.Append("Version=1.4\n");
        entry.Append("Name=Brindle\n");
        entry.Append("Comment=").Append(Escape(PackagedText(Language.EN, TextKeys.DesktopComment) ?? "Brindle")).Append('\n');
        foreach (var (language, locales) in Locales)
        {
            if (PackagedText(language, TextKeys.DesktopComment) is { } comment)
            {
                foreach (var locale in locales)
                {
                    entry.Append("Comment[").Append(locale).Append("]=").Append(Escape(comment)).Append('\n');
                }
            }
        }

        entry.Append("Exec=").Append(ExecPlaceholder).Append('\n');
        entry.Append("Icon=").Append(IconName).Append('\n');
        entry.Append("Terminal=false\n");
        entry.Append("Categories=Game;ActionGame;\n");
        entry.Append("StartupNotify=true\n");
        entry.Append("StartupWMClass=").Append(WindowClass).Append('\n');
        return entry.ToString();
    }

    /// <summary>
    /// Writes the entry and the icons into <paramref name="folder"/>: "brindle.desktop" and
    /// "icons/hicolor/NxN/apps/brindle.png" for each of <see cref="GameIcon.DesktopSizes"/>.
    /// </summary>
    public static void WriteFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, FileName), Text(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        foreach (var size in GameIcon.DesktopSizes)
        {
            var apps = Path.Combine(folder, "icons", "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(apps);
            File.WriteAllBytes(Path.Combine(apps, IconName + ".png"), GameIcon.PngOf(size));
        }
    }

    /// <summary>A value as a desktop entry's string: no line breaks, and a backslash doubled.</summary>
    private static string Escape(string value) =>
        value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal);
}
