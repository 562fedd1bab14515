using System.Globalization;
using System.Text.Json;
using Brindle.Platform.Services;

namespace Brindle.Services;

/// <summary>
/// Addresses of the outside services the game talks to, and how the desktop's own advert network behaves.
/// The defaults suit the released game; a tester can point them elsewhere with the environment variable
/// BRINDLE_SITE_URL or a "settings.json" in the data folder, such as
/// <c>{ "siteUrl": "https://staging.brindle-game.example", "timeServiceUrl": "http://127.0.0.1:8080", "adFillRate": 0, "adTimerOverlay": true }</c>.
/// The environment wins. A value of the wrong kind or an unknown key is reported in one warning and that
/// value keeps its default; a file that is not JSON at all leaves every default.
/// </summary>
public sealed record ServiceSettings
{
    public const string DefaultSiteUrl = "https://brindle-game.example";
    public const string DefaultTimeServiceUrl = "http://worldclockapi.com";
    public const string SiteUrlVariable = "BRINDLE_SITE_URL";
    public const string FileName = "settings.json";

    private static readonly JsonDocumentOptions FileOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The maker's web site; the privacy and partners pages live under it.</summary>
    public string SiteUrl { get; init; } = DefaultSiteUrl;

    /// <summary>The UTC time service the settings page may ask.</summary>
    public string TimeServiceUrl { get; init; } = DefaultTimeServiceUrl;

    /// <summary>Seconds the advert network takes to load an advert.</summary>
    public float AdLoadSeconds { get; init; } = 1f;

    /// <summary>The share of loads that bring an advert, 0 to 1.</summary>
    public float AdFillRate { get; init; } = 1f;

    /// <summary>Every advert ends with this result, whatever the player does; null lets the player decide.</summary>
    public AdvertResult? AdForcedResult { get; init; }

    /// <summary>Shows the advert timer overlay (game time, the next interstitial's time, whether one is due) for testers.</summary>
    public bool AdTimerOverlay { get; init; }

    /// <summary>A page of the maker's site, such as "/privacy".</summary>
    public string Page(string path) => SiteUrl.TrimEnd('/') + "/" + path.TrimStart('/');

    /// <summary>
    /// The defaults, then settings.json in <paramref name="dataFolder"/> (when there is one), then the
    /// environment. A value that is not an absolute http(s) address is ignored with a warning.
    /// </summary>
    public static ServiceSettings Load(string? dataFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var settings = new ServiceSettings();
        if (!string.IsNullOrEmpty(dataFolder))
        {
            settings = FromFile(Path.Combine(dataFolder, FileName), settings);
        }

        if (environment(SiteUrlVariable) is { Length: > 0 } fromEnvironment)
        {
            var problems = new List<string>();
            settings = settings with { SiteUrl = Accept(fromEnvironment, SiteUrlVariable, problems) ?? settings.SiteUrl };
            Report(SiteUrlVariable, problems);
        }

        return settings;
    }

    /// <summary>The folder the game keeps its saves in, or null for a store that lives only in memory.</summary>
    public static string? DataFolderOf(Brindle.Platform.Storage.PreferenceStore prefs) =>
        prefs.FilePath is { } file ? Path.GetDirectoryName(Path.GetFullPath(file)) : null;

    private static ServiceSettings FromFile(string path, ServiceSettings settings)
    {
        if (!File.Exists(path))
        {
            return settings;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(path), FileOptions);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the settings file {path} cannot be read ({e.Message}); its values are ignored");
            return settings;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"the settings file {path} holds no object of settings; its values are ignored");
                return settings;
            }

            var problems = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                settings = Apply(settings, property, problems);
            }

            Report(path, problems);
            return settings;
        }
    }

    private static ServiceSettings Apply(ServiceSettings settings, JsonProperty property, List<string> problems)
    {
        var value = property.Value;
        switch (property.Name.ToLowerInvariant())
        {
            case "siteurl":
                return Text(value, property.Name, problems) is { } site && Accept(site, property.Name, problems) is { } siteUrl ? settings with { SiteUrl = siteUrl } : settings;
            case "timeserviceurl":
                return Text(value, property.Name, problems) is { } time && Accept(time, property.Name, problems) is { } timeUrl ? settings with { TimeServiceUrl = timeUrl.TrimEnd('/') } : settings;
            case "adloadseconds":
                return Number(value, property.Name, 0f, 60f, problems) is { } load ? settings with { AdLoadSeconds = load } : settings;
            case "adfillrate":
                return Number(value, property.Name, 0f, 1f, problems) is { } fill ? settings with { AdFillRate = fill } : settings;
            case "adtimeroverlay":
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    return settings with { AdTimerOverlay = value.GetBoolean() };
                }

                problems.Add($"{property.Name} is not true or false");
                return settings;
            case "adresult":
                if (Text(value, property.Name, problems) is { } result)
                {
                    if (Enum.TryParse<AdvertResult>(result, ignoreCase: true, out var forced) && Enum.IsDefined(forced) && !char.IsDigit(result.Trim()[0]))
                    {
                        return settings with { AdForcedResult = forced };
                    }

                    problems.Add($"adResult \"{result}\" is none of finished, skipped, failed");
                }

                return settings;
            default:
                problems.Add($"unknown key \"{property.Name}\"");
                return settings;
        }
    }

    private static string? Text(JsonElement value, string name, List<string> problems)
    {
        if (value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(value.GetString()))
        {
            return value.GetString();
        }

        problems.Add($"{name} is not a text");
        return null;
    }

    private static float? Number(JsonElement value, string name, float min, float max, List<string> problems)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number) && number >= min && number <= max)
        {
            return number;
        }

        problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name} is not a number from {min} to {max}"));
        return null;
    }

    private static string? Accept(string value, string from, List<string> problems)
    {
        if (WebAddress.Check(value, out var reason) is null)
        {
            problems.Add($"the address \"{value}\" from {from} is not used: {reason}");
            return null;
        }

        return value.Trim();
    }

    private static void Report(string from, List<string> problems)
    {
        if (problems.Count > 0)
        {
            Log.Warning($"settings from {from}: {string.Join("; ", problems)}; the defaults stand for those");
        }
    }
}
