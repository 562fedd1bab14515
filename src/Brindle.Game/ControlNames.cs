namespace Brindle;

/// <summary>
/// The object names of the controls that the game's tools press to play it (the autopilot, the fixed flight
/// pattern). The scenes name those objects with these same constants, so a rename here renames both sides.
/// </summary>
public static class ControlNames
{
    /// <summary>The start screen's Play.</summary>
    public const string Play = "Play";

    /// <summary>The result card's collect button, and Fly Again, which shows once the coins are collected.</summary>
    public const string Claim = "Claim";

    public const string FlyAgain = "Fly Again";

    /// <summary>"Later" on the rating prompt.</summary>
    public const string RateLater = "Rate Later";

    /// <summary>The privacy card of the first start, its analytics switch and its OK.</summary>
    public const string ConsentDialog = "Consent Dialog";

    public const string ConsentSwitch = "Consent Switch";

    public const string ConsentOk = "Consent OK";

    /// <summary>"Menu" on the pause menu and on the result card: back to the main menu.</summary>
    public const string PauseMenuReturn = "Pause Menu Return";

    public const string ResultMenuReturn = "Result Menu Return";

    /// <summary>The tutorial's skip control, its play control at the end, and the settings page's replay.</summary>
    public const string SkipTutorial = "Skip Tutorial";

    public const string TutorialPlay = "Tutorial Play";

    public const string ReplayTutorial = "Replay Tutorial";
}
