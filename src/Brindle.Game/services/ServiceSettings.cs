using System.Text.Json;
using Brindle.Platform.Services;

namespace Brindle.Services;

/// <summary>
/// Addresses of the outside services the game talks to. The defaults suit the released game; a tester can
/// point them elsewhere with the environment variable BRINDLE_SITE_URL or a "settings.json" in the data
/// folder, such as <c>{ "siteUrl": "https://staging.brindle-game.example" }</c>. The environment wins.
/// </summary>
public sealed record ServiceSettings
{
    public const string DefaultSiteUrl = "https://brindle-game.example";
    public const string SiteUrlVariable = "BRINDLE_SITE_URL";
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions FileOptions = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        PropertyNameCaseInsensitive = true,
    };

    /// <summary>The maker's web site; the privacy and partners pages live under it.</summary>
    public string SiteUrl { get; init; } = DefaultSiteUrl;

    /// <summary>A page of the maker's site, such as "/privacy".</summary>
    public string Page(string path) => SiteUrl.TrimEnd('/') + "/" + path.TrimStart('/');

    /// <summary>
    /// The defaults, then settings.json in <paramref name="dataFolder"/> (when there is one), then the
    /// environment. A value that is not an absolute http(s) address is ignored with a warning.
    /// </summary>
    public static ServiceSettings Load(string? dataFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var site = DefaultSiteUrl;
        if (!string.IsNullOrEmpty(dataFolder))
        {
            var path = Path.Combine(dataFolder, FileName);
            if (FromFile(path) is { } fromFile)
            {
                site = Accept(fromFile, path) ?? site;
            }
        }

        if (environment(SiteUrlVariable) is { Length: > 0 } fromEnvironment)
        {
            site = Accept(fromEnvironment, SiteUrlVariable) ?? site;
        }

        return new ServiceSettings { SiteUrl = site };
    }

    /// <summary>The folder the game keeps its saves in, or null for a store that lives only in memory.</summary>
    public static string? DataFolderOf(Brindle.Platform.Storage.PreferenceStore prefs) =>
        prefs.FilePath is { } file ? Path.GetDirectoryName(Path.GetFullPath(file)) : null;

    private static string? FromFile(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            var file = JsonSerializer.Deserialize<SettingsFile>(File.ReadAllText(path), FileOptions);
            return string.IsNullOrWhiteSpace(file?.siteUrl) ? null : file.siteUrl;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the settings file {path} cannot be read ({e.Message}); its values are ignored");
            return null;
        }
    }

    private static string? Accept(string value, string from)
    {
        if (WebAddress.Check(value, out var reason) is null)
        {
            Log.Warning($"the site address \"{value}\" from {from} is not used: {reason}");
            return null;
        }

        return value.Trim();
    }

    private sealed class SettingsFile
    {
        public string? siteUrl { get; set; }
    }
}
