namespace Brindle.Services;

/// <summary>The notices about the player's saves.</summary>
public static partial class TextKeys
{
    public const string SaveFailed = "save_failed";
    public const string SaveDamaged = "save_damaged";
    public const string SaveFolderInUse = "save_folder_in_use";
}
