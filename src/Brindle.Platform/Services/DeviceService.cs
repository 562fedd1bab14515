using System.Globalization;

namespace Brindle.Platform.Services;

/// <summary>The device's clock, culture and language. Game code never reads the wall clock itself.</summary>
public interface IDeviceService
{
    DateTime LocalNow { get; }

    DateTime UtcNow { get; }

    /// <summary>Number and date formats of the player's region.</summary>
    CultureInfo Culture { get; }

    /// <summary>The system language by its English name ("English", "French", "Finnish", ...).</summary>
    string SystemLanguage { get; }

    /// <summary>
    /// How far the clock is moved from the device's own, forward or back; both clocks include it. For trying
    /// timed things (the chest, reminders) by hand and in tests without waiting.
    /// </summary>
    TimeSpan ClockOffset { get; set; }
}

public sealed class DesktopDevice : IDeviceService
{
    public DateTime LocalNow => DateTime.Now + ClockOffset;

    public DateTime UtcNow => DateTime.UtcNow + ClockOffset;

    public TimeSpan ClockOffset { get; set; }

    public CultureInfo Culture => CultureInfo.CurrentCulture;

    public string SystemLanguage => LanguageName(CultureInfo.CurrentUICulture);

    /// <summary>"English" for en-GB, "Unknown" for the invariant culture.</summary>
    public static string LanguageName(CultureInfo culture)
    {
        if (string.IsNullOrEmpty(culture.Name))
        {
            return "Unknown";
        }

        var neutral = culture.IsNeutralCulture ? culture : culture.Parent;
        var name = string.IsNullOrEmpty(neutral.Name) ? culture.EnglishName : neutral.EnglishName;
        var cut = name.IndexOf(" (", StringComparison.Ordinal);
        return cut > 0 ? name[..cut] : name;
    }
}

/// <summary>Test double with a clock that only moves when told.</summary>
public sealed class FakeDevice : IDeviceService
{
    private DateTime local = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
    private DateTime utc = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The device's own time plus the offset; setting it sets what the clock reads now.</summary>
    public DateTime LocalNow { get => local + ClockOffset; set => local = value - ClockOffset; }

    public DateTime UtcNow { get => utc + ClockOffset; set => utc = value - ClockOffset; }

    public TimeSpan ClockOffset { get; set; }

    public CultureInfo Culture { get; set; } = CultureInfo.InvariantCulture;

    public string SystemLanguage { get; set; } = "English";

    public void Advance(TimeSpan span)
    {
        local += span;
        utc += span;
    }
}
