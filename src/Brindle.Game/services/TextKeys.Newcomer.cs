namespace Brindle.Services;

/// <summary>The texts a first flight needs besides the menu's: the way back to the main menu.</summary>
public static partial class TextKeys
{
    /// <summary>Back to the main menu from the pause menu and the result card.</summary>
    public const string MenuReturn = "menu_return";

    /// <summary>The caption under the small map, so a newcomer knows what the inset is.</summary>
    public const string MinimapCaption = "minimap_caption";
}
