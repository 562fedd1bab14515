// Placeholder until the language work lands.
namespace Brindle.Services;

/// <summary>
/// Localization.GetLocalizedValue returns the key it is given, so a constant passed to it comes
/// back as the text itself. Code that uses these constants takes their values in when it is
/// compiled, so it must be rebuilt after one changes.
/// </summary>
public static class TextKeys
{
    public const string Level = "level";
    public const string WinText = "wintext";
    public const string Best = "best";
    public const string Km = "km";
    public const string M = "m";
    public const string TotalDistance = "totaldistance";
    public const string Tagline = "tagline";
    public const string Play = "play";
    public const string Paused = "paused";
    public const string Resume = "resume";
    public const string Restart = "restart";
    public const string FlyAgain = "flyagain";
    public const string FlightOver = "flightover";
    public const string NewRecord = "newrecord";
    public const string LowFuel = "lowfuel";
    public const string HintRelease = "hint_release";
    public const string HintThrust = "hint_thrust";
}
