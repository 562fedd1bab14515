namespace Brindle.Services;

/// <summary>The ghost of the best flight and the options of the settings' second page.</summary>
public static partial class TextKeys
{
    public const string WatchBestFlight = "watch_best_flight";
    public const string WatchFaster = "watch_faster";
    public const string WatchCaption = "watch_caption";
    public const string GhostSetting = "settings_ghost";
}
