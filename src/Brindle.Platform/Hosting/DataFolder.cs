/*
 * Settles the save folder by taking the first usable candidate in a fixed order, and only returns
 * the path without creating the folder.
 */
namespace Brindle.Platform.Hosting;

/// <summary>Where the game keeps its saves.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "BRINDLE_DATA_DIR";

    /// <summary>
    /// The folder given on the command line, else $BRINDLE_DATA_DIR, else $XDG_DATA_HOME/brindle, else
    /// ~/.local/share/brindle.
    /// </summary>
    public static string Resolve(string? commandLineFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLineFolder))
        {
            // A relative folder is taken from the current directory, so the result is absolute.
            return Path.GetFullPath(commandLineFolder);
        }

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        var xdg = environment("XDG_DATA_HOME");
        // Unlike the two choices above, a relative value is skipped, not resolved: "data" falls
        // through to the home folder.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "brindle");
        }

        var home = environment("HOME");
        // This fallback asks the system directly, bypassing a lookup passed in by the caller.
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", "brindle");
    }
}
