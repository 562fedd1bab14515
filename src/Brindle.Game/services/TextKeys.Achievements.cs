namespace Brindle.Services;

/// <summary>The texts of the achievements, the leaderboards, their screens and the profile's sign-in card.</summary>
public static partial class TextKeys
{
    public const string AchievementsTitle = "ach_screen_title";
    public const string AchievementUnlocked = "ach_unlocked";
    public const string AchievementUnlockedOn = "ach_unlocked_on";
    public const string AchievementHidden = "ach_hidden";
    public const string AchievementHiddenText = "ach_hidden_text";
    public const string AchievementProgress = "ach_progress";
    public const string LeaderboardsTitle = "board_list_title";
    public const string LeaderboardEmpty = "board_empty";
    public const string LeaderboardBest = "board_best";
    public const string BoardAllTimeTitle = "board_alltime_title";
    public const string BoardAllTimeText = "board_alltime_text";
    public const string BoardCharacterText = "board_character_text";
    public const string ScreenBack = "gs_back";
    public const string PageOf = "gs_page";
    public const string SignInTitle = "gs_signin_title";
    public const string SignInText = "gs_signin_text";
    public const string SignInButton = "gs_signin_button";
    public const string SignInCancel = "gs_signin_cancel";
    public const string SignInNameEmpty = "gs_signin_empty";
    public const string SignedInAs = "gs_signed_in_as";

    /// <summary>The title key of an achievement, from its identifier's last part ("ach_lets_glide_title").</summary>
    public static string AchievementTitle(string name) => "ach_" + name + "_title";

    /// <summary>The description key of an achievement ("ach_lets_glide_text").</summary>
    public static string AchievementText(string name) => "ach_" + name + "_text";
}
