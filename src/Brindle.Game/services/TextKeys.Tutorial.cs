namespace Brindle.Services;

public static partial class TextKeys
{
    // The guide's speech bubble in the tutorial flight.
    public const string Bubble1 = "buble 1";
    public const string Bubble2 = "buble 2";
    public const string Bubble3 = "buble 3";
    public const string Bubble4 = "buble 4";
    public const string Bubble6 = "buble 6";

    // The tutorial's own controls, and the settings page's way back into it.
    public const string TutorialSkip = "tutorial_skip";
    public const string TutorialPlay = "tutorial_play";
    public const string TutorialTitle = "tutorial_title";
    public const string TutorialDontPush = "tutorial_dont_push";
    public const string SettingsReplayTutorial = "settings_replay_tutorial";
}
