/*
 * Gives code fixed keys to look up texts through Localization, as SaveNoticeTexts does with
 * TryGetText; being one part of a partial class, it needs constant names unique across all the
 * parts, while two equal key strings would compile unnoticed.
 */
namespace Brindle.Services;

/// <summary>The ghost of the best flight and the options of the settings' second page.</summary>
public static partial class TextKeys
{
    public const string WatchBestFlight = "watch_best_flight";
    public const string WatchFaster = "watch_faster";
    public const string WatchCaption = "watch_caption";
    /// <summary>
    /// The settings_ prefix also occurs in other parts of this class, as in settings_networktime,
    /// so compare with those before adding a key.
    /// </summary>
    public const string GhostSetting = "settings_ghost";
    public const string MoreOptions = "settings_more";
    public const string OptionsTitle = "options_title";
    public const string JetpackToggleSetting = "settings_jetpack_toggle";
    public const string ReducedMotionSetting = "settings_reduced_motion";
    public const string InterfaceSizeSetting = "settings_interface_size";
    public const string OptionsControls = "options_controls";
    public const string OptionsKeyboard = "options_keyboard";
    public const string OptionsGamepad = "options_gamepad";
    public const string OptionsReset = "options_reset";
    public const string OptionsPressKey = "options_press_key";
    public const string OptionsPressButton = "options_press_button";
}
