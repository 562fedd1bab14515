namespace Brindle.Services;

/// <summary>The texts the game hands the desktop, outside its window.</summary>
public static partial class TextKeys
{
    /// <summary>The one-line description the desktop's menus show beside the game's name.</summary>
    public const string DesktopComment = "desktop_comment";
}
