namespace Brindle.Services;

public static partial class TextKeys
{
    // The settings page's network time button.
    public const string NetworkTime = "settings_networktime";
}
