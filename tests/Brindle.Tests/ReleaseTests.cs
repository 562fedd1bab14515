/*
 * Checks what a release carries: the desktop entry's text, the version, the icons, and the shell
 * scripts that install and remove the game. The script tests work on a made-up home under a
 * temporary root; FakeRelease builds a release folder from the repository's real scripts, and
 * Script runs them through Run with a stripped environment. Snapshot lists the home before the
 * install and after the uninstall, and the two lists must match. The saves are left out of that
 * list and compared separately.
 */
using System.Diagnostics;
using Brindle.Desktop;
using Brindle.Services;

namespace Brindle.Tests;

/// <summary>The release's desktop entry and its install and uninstall scripts, run in a home of their own.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class ReleaseTests : IDisposable
{
    /// <summary>
    /// Holds both the fake release and the fake home, so Dispose clears whatever the scripts left
    /// behind.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("brindle-release-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void The_entry_names_the_game_its_icon_window_and_categories_and_describes_it_in_every_language()
    {
        var lines = DesktopEntry.Text().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Name=Brindle", lines);
        Assert.Contains("Categories=Game;ActionGame;", lines);
        Assert.Contains("Icon=" + DesktopEntry.IconName, lines);
        Assert.Contains("StartupWMClass=" + DesktopEntry.WindowClass, lines);
        Assert.Contains("Exec=" + DesktopEntry.ExecPlaceholder, lines);
        // Pairs each language code with the suffix of its Comment key. English takes the bare key,
        // which desktops use when no locale matches, and PT goes out as pt_BR. The list is written
        // by hand, so a new language needs a row here to be checked.
        foreach (var (language, locale) in new[] { ("EN", ""), ("FR", "[fr]"), ("DE", "[de]"), ("FI", "[fi]"), ("ES", "[es]"), ("PT", "[pt_BR]"), ("RU", "[ru]") })
        {
            Assert.True(Localization.TryParseLanguage(language, out var code));
            var comment = Localization.PackagedText(code, TextKeys.DesktopComment);
            // Checked before the line itself, because a blank text could still match an equally
            // blank Comment line.
            Assert.False(string.IsNullOrWhiteSpace(comment), $"{language} has no {TextKeys.DesktopComment}");
            Assert.Contains($"Comment{locale}={comment}", lines);
        }
    }

    [Fact]
    public void The_game_says_the_version_the_project_stamps()
    {
        var props = File.ReadAllText(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        var stamped = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;

        var run = GameProcess.Run(new[] { "--version" });

        Assert.Equal(0, run.ExitCode);
        // The props file, the started game and the assembly loaded by this test must all give the
        // same version.
        Assert.Equal("Brindle " + stamped, run.Output.Trim());
        Assert.Equal(stamped, GameVersion.Text);
    }

    [Fact]
    public void The_icons_are_pngs_of_their_sizes_with_clear_corners()
    {
        var folder = Path.Combine(root, "release");
        DesktopEntry.WriteFiles(folder);

        foreach (var size in new[] { 48, 128, 256 })
        {
            var png = File.ReadAllBytes(Path.Combine(folder, "icons", "hicolor", $"{size}x{size}", "apps", "brindle.png"));
            // The first four bytes of the PNG signature.
            Assert.Equal(new byte[] { 137, 80, 78, 71 }, png[..4]);
            // The width follows the 8-byte signature and the first chunk's 4-byte length and
            // 4-byte type, so it starts at byte 16, with the height at byte 20. PNG stores both
            // big-endian.
            Assert.Equal(size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        }

        var icon = Content.Art.CharacterArt.Icon(64);
        Assert.Equal(0, icon.Pixels[0].A); // the rounded corner
        // Pixels are stored row by row, so row 32, column 32 of a 64-pixel-wide icon is index
        // 2080.
        Assert.Equal(255, icon.Pixels[(32 * 64) + 32].A); // the middle
    }

    [Theory]
    [InlineData(null)]
    [InlineData("opt/my games $HOME `x` \"q\"")] // a prefix the Exec line must quote
    public void Install_puts_each_piece_in_its_place_and_uninstall_leaves_the_home_as_it_was_but_the_saves(string? prefixInHome)
    {
        var release = FakeRelease();
        var home = Path.Combine(root, "home");
        var saves = Path.Combine(home, ".local", "share", "brindle");
        Directory.CreateDirectory(saves);
        File.WriteAllText(Path.Combine(saves, "prefs.json"), "{}");
        Directory.CreateDirectory(Path.Combine(home, ".local", "share", "applications"));
        // Another program's entry in the shared applications folder; the uninstall must leave both
        // the file and its folder.
        File.WriteAllText(Path.Combine(home, ".local", "share", "applications", "other.desktop"), "[Desktop Entry]\n");
        // Taken once the saves folder and the foreign entry exist, so they count as part of the
        // home that must come back.
        var before = Snapshot(home);

        // Without a prefix the scripts get no option and must choose .local in the home
        // themselves. With one, the folders leading to it do not exist yet, so the uninstall has
        // to remove those as well to match the snapshot.
        var prefix = prefixInHome is null ? Path.Combine(home, ".local") : Path.Combine(home, prefixInHome);
        var options = prefixInHome is null ? Array.Empty<string>() : new[] { "--prefix", prefix };
        var install = Script(Path.Combine(release, "install.sh"), home, options);
        Assert.True(install.ExitCode == 0, install.Errors);

        var share = Path.Combine(prefix, "share");
        // The game's folder is brindle-game while the saves are in brindle, so under the default
        // prefix they are neighbours and one can go without the other.
        var game = Path.Combine(share, "brindle-game");
        Assert.True(File.Exists(Path.Combine(game, "Brindle")));
        Assert.True(File.GetUnixFileMode(Path.Combine(game, "Brindle")).HasFlag(UnixFileMode.UserExecute));
        Assert.True(File.Exists(Path.Combine(game, "uninstall.sh")));
        foreach (var size in new[] { "48x48", "128x128", "256x256" })
        {
            Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", size, "apps", "brindle.png")), size);
        }

        var entry = Path.Combine(share, "applications", "brindle.desktop");
        var text = File.ReadAllText(entry);
        Assert.DoesNotContain(DesktopEntry.ExecPlaceholder, text);
        // A missing validator fails the test rather than skipping the check.
        Assert.True(ChildProcess.OnPath("desktop-file-validate"), "desktop-file-validate is not installed (Debian: desktop-file-utils)");
        var validate = Run("desktop-file-validate", home, entry);
        // Printed remarks fail the test too, even when the validator exits with 0.
        Assert.True(validate.ExitCode == 0 && validate.Output.Trim().Length == 0, validate.Output + validate.Errors);

        // The entry starts what it names: the Exec line, unquoted as the desktop does, is the installed game.
        var exec = text.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.Equal(Path.Combine(game, "Brindle"), Unquote(exec));

        // Installing again over it is an update, not a second copy.
        Assert.Equal(0, Script(Path.Combine(release, "install.sh"), home, options).ExitCode);
        // Changed after the second install, so the last assertion proves that the uninstall kept
        // the current save and did not put back an older one.
        File.WriteAllText(Path.Combine(saves, "prefs.json"), "{\"played\":1}");

        // Runs the copy inside the installed game, so the script has to remove the folder it is
        // started from. It gets the same prefix as the install.
        var uninstall = Script(Path.Combine(game, "uninstall.sh"), home, options);
        Assert.True(uninstall.ExitCode == 0, uninstall.Errors);
        // Folders are listed as well as files, so an empty folder left behind also fails.
        Assert.Equal(before, Snapshot(home));
        Assert.Equal("{\"played\":1}", File.ReadAllText(Path.Combine(saves, "prefs.json")));
    }

    [Fact]
    public void Uninstall_without_an_install_says_so_and_removes_nothing()
    {
        var home = Path.Combine(root, "home");
        // The folder has the installed game's name but holds only a user's file, so the script may
        // not take the folder alone as proof of an install.
        Directory.CreateDirectory(Path.Combine(home, ".local", "share", "brindle-game"));
        File.WriteAllText(Path.Combine(home, ".local", "share", "brindle-game", "mine.txt"), "not ours");

        var result = Script(Path.Combine(RepositoryRoot(), "tools", "release", "uninstall.sh"), home);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("not installed", result.Errors);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "brindle-game", "mine.txt")));
    }

    /// <summary>A release folder as tools/release.sh lays it out, with a stand-in for the published game.</summary>
    private string FakeRelease()
    {
        var folder = Path.Combine(root, "brindle-0.0.0-linux-x64");
        DesktopEntry.WriteFiles(folder);
        foreach (var script in new[] { "install.sh", "uninstall.sh" })
        {
            File.Copy(Path.Combine(RepositoryRoot(), "tools", "release", script), Path.Combine(folder, script));
            // The bits spell rwxr-xr-x, or 755 in octal.
            File.SetUnixFileMode(Path.Combine(folder, script), (UnixFileMode)0b111_101_101);
        }

        // A tiny shell script is enough here, since the tests look at the game's path and mode and
        // do not start it.
        File.WriteAllText(Path.Combine(folder, "Brindle"), "#!/bin/sh\necho Brindle\n");
        File.SetUnixFileMode(Path.Combine(folder, "Brindle"), (UnixFileMode)0b111_101_101);
        File.WriteAllText(Path.Combine(folder, "Brindle.dll"), "stand-in");
        return folder;
    }

    /// <summary>Every folder and file under <paramref name="home"/> with its contents but the saves, to compare a home before and after.</summary>
    private static string[] Snapshot(string home) =>
        Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(home, p))
            .Where(p => !p.StartsWith(Path.Combine(".local", "share", "brindle") + "/", StringComparison.Ordinal)) // the saves, checked apart
            .Select(p => p + (File.Exists(Path.Combine(home, p)) ? " = " + File.ReadAllText(Path.Combine(home, p)) : "/"))
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>An Exec value read back as the desktop reads it: string escapes first, then the double quotes.</summary>
    private static string Unquote(string exec)
    {
        // Undoes the outer layer. A dollar sign in the path is written as \\$ in the file; this
        // step makes it \$, and the loop below makes it $. Swapping the two steps would misread
        // such paths.
        var unescaped = exec.Replace("\\\\", "\\", StringComparison.Ordinal);
        // The quotes are required even for a plain path.
        Assert.StartsWith("\"", unescaped);
        Assert.EndsWith("\"", unescaped);
        var inner = unescaped[1..^1];
        var word = new System.Text.StringBuilder();
        for (int i = 0; i < inner.Length; i++)
        {
            // A backslash escapes only a double quote, backtick, dollar sign or another backslash.
            // Before anything else, or at the very end, it stands for itself.
            if (inner[i] == '\\' && i + 1 < inner.Length && "\"`$\\".Contains(inner[i + 1]))
            {
                // Steps over the backslash so that the escaped character is appended below and is
                // not itself read as the start of an escape.
                i++;
            }

            word.Append(inner[i]);
        }

        return word.ToString();
    }

    /// <summary>
    /// Hands the script to bash as its first argument, with the options after it.
    /// </summary>
    private static (int ExitCode, string Output, string Errors) Script(string script, string home, params string[] args) =>
        Run("bash", home, new[] { script }.Concat(args).ToArray());

    /// <summary>A program run with a bare session's environment: only the home and the usual path.</summary>
    private static (int ExitCode, string Output, string Errors) Run(string program, string home, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = home };
        foreach (var a in args)
        {
            // ArgumentList passes each item whole, so a prefix with spaces, quotes or a dollar
            // sign reaches the script unchanged.
            info.ArgumentList.Add(a);
        }

        // The environment starts as a copy of the test process's own. Clearing it keeps out
        // variables such as XDG_DATA_HOME that could point a script outside the fake home.
        info.Environment.Clear();
        info.Environment["HOME"] = home;
        info.Environment["PATH"] = "/usr/local/bin:/usr/bin:/bin";
        return ChildProcess.Run(info, timeoutSeconds: 60);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder to the nearest parent that holds the solution
        // file. Parent is null at the top of the file system, which ends the loop and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brindle.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository's root (Brindle.sln) was not found above " + AppContext.BaseDirectory);
    }
}
