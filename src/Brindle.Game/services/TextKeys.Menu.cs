/*
 * Names the menu's texts as constants, so a misspelt constant name stops the build, whereas a
 * misspelt key string compiles and shows only when the lookup finds no text.
 */
namespace Brindle.Services;

/// <summary>The texts of the main menu, the roster and its dialogs.</summary>
public static partial class TextKeys
{
    public const string MenuCharacters = "menu_characters";
    public const string MenuSettings = "menu_settings";
    public const string MenuSelect = "menu_select";
    public const string MenuSelected = "menu_selected";
    public const string MenuUnlock = "menu_unlock";
    public const string MenuLocked = "menu_locked";
    /// <summary>
    /// A key of its own beside settings_back and gs_back, so each of the three can be worded
    /// separately.
    /// </summary>
    public const string MenuBack = "menu_back";
    public const string MenuQuitTitle = "menu_quit_title";
    public const string MenuQuit = "menu_quit";
    public const string MenuStay = "menu_stay";
    public const string MenuRateTitle = "menu_rate_title";
    public const string MenuRateText = "menu_rate_text";
    public const string MenuRateNow = "menu_rate_now";
    public const string MenuRateLater = "menu_rate_later";
    public const string MenuNew = "menu_new";
    public const string MenuDemo = "menu_demo";
}
