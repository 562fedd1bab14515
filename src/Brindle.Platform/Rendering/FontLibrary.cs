using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// The game's TrueType fonts, regular and bold. The file is found through fontconfig, then a few known
/// places; a setting (or $BRINDLE_FONT) overrides both. Measuring works without a graphics device, so
/// the headless host lays text out exactly as the window does.
/// </summary>
public sealed class FontLibrary
{
    public const string EnvironmentVariable = "BRINDLE_FONT";

    /// <summary>Letters every font must have: Latin, Latin-1, Latin Extended-A and Cyrillic.</summary>
    public const string CoverageSample = "AaÄäÖöÅåÇçÑñßŐőŁłĞğŠšЖжЯяЁё";

    private static readonly string[] KnownRegular =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
    };

    private readonly FontSystem regular;
    private readonly FontSystem bold;

    private FontLibrary(string regularPath, string boldPath)
    {
        RegularPath = regularPath;
        BoldPath = boldPath;
        regular = LoadSystem(regularPath);
        bold = boldPath == regularPath ? regular : LoadSystem(boldPath);
    }

    public string RegularPath { get; }

    public string BoldPath { get; }

    private static readonly Dictionary<string, FontLibrary> Loaded = new();

    /// <summary>Finds and loads the fonts once per process, or explains in one line what is missing.</summary>
    public static FontLibrary Load(string? overridePath = null)
    {
        var key = overridePath ?? string.Empty;
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(key, out var library))
            {
                library = LoadNew(overridePath);
                Loaded[key] = library;
            }

            return library;
        }
    }

    private static FontLibrary LoadNew(string? overridePath)
    {
        var regularPath = FindRegular(overridePath)
            ?? throw new FontMissingException(
                "no TrueType font with Latin and Cyrillic letters was found; install DejaVu Sans (Debian: apt-get install fonts-dejavu-core) or pass --font FILE");
        var boldPath = overridePath is null ? FindBold(regularPath) : regularPath;
        foreach (var path in new[] { regularPath, boldPath }.Distinct())
        {
            if (FontFile.Problem(path) is { } problem)
            {
                throw new FontMissingException($"the font {path} cannot be used: {problem}; install fonts-dejavu-core or pass --font FILE");
            }
        }

        FontLibrary library;
        try
        {
            library = new FontLibrary(regularPath, boldPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            throw new FontMissingException($"the font {regularPath} could not be read ({e.Message}); install fonts-dejavu-core or pass --font FILE");
        }

        var missing = library.MissingLetters(CoverageSample);
        if (missing.Length > 0)
        {
            throw new FontMissingException($"the font {regularPath} lacks the letters \"{missing}\"; install DejaVu Sans (Debian: fonts-dejavu-core) or pass --font FILE");
        }

        return library;
    }

    /// <summary>A font of a size in pixels (sizes are rounded to half pixels so few sizes are rasterised).</summary>
    public SpriteFontBase Get(float pixelSize, bool isBold = false)
    {
        var size = MathF.Max(1f, MathF.Round(pixelSize * 2f) / 2f);
        return (isBold ? bold : regular).GetFont(size);
    }

    public Vector2 Measure(string text, float pixelSize, bool isBold = false) => Get(pixelSize, isBold).MeasureString(text);

    /// <summary>The letters of <paramref name="sample"/> the regular font has no glyph for.</summary>
    public string MissingLetters(string sample)
    {
        // Letters the font lacks are left out of the laid-out glyphs.
        var font = Get(16f);
        var present = new HashSet<int>();
        foreach (var g in font.GetGlyphs(sample, Vector2.Zero, Vector2.Zero))
        {
            if (g.XAdvance > 0)
            {
                present.Add(g.Codepoint);
            }
        }

        var missing = new System.Text.StringBuilder();
        for (int i = 0; i < sample.Length; i += char.IsSurrogatePair(sample, i) ? 2 : 1)
        {
            var codepoint = char.ConvertToUtf32(sample, i);
            if (!present.Contains(codepoint))
            {
                missing.Append(char.ConvertFromUtf32(codepoint));
            }
        }

        return missing.ToString();
    }

    private static FontSystem LoadSystem(string path)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            PremultiplyAlpha = false,
            FontResolutionFactor = 1f,
            KernelWidth = 0,
            KernelHeight = 0,
        });
        system.AddFont(File.ReadAllBytes(path));
        return system;
    }

    private static string? FindRegular(string? overridePath)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return File.Exists(overridePath) ? Path.GetFullPath(overridePath) : throw new FontMissingException($"the font file {overridePath} does not exist");
        }

        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment) && File.Exists(fromEnvironment))
        {
            return fromEnvironment;
        }

        var matched = FontConfig("DejaVu Sans");
        if (matched is not null && Path.GetFileName(matched).StartsWith("DejaVuSans", StringComparison.OrdinalIgnoreCase))
        {
            return matched;
        }

        foreach (var path in KnownRegular)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        // Any font fontconfig offers for our letters, checked for coverage after loading.
        return matched;
    }

    private static string FindBold(string regularPath)
    {
        var sibling = Path.Combine(Path.GetDirectoryName(regularPath) ?? string.Empty, "DejaVuSans-Bold.ttf");
        if (File.Exists(sibling))
        {
            return sibling;
        }

        var matched = FontConfig("DejaVu Sans:bold");
        return matched is not null && File.Exists(matched) ? matched : regularPath;
    }

    /// <summary>Asks fontconfig for the file of a font pattern; null when fontconfig is not there.</summary>
    private static string? FontConfig(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(3000);
            return output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}

/// <summary>No usable font: the message says what to install.</summary>
public sealed class FontMissingException : Exception
{
    public FontMissingException(string message)
        : base(message)
    {
    }
}
