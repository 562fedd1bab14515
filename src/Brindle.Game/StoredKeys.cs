namespace Brindle;

/// <summary>
/// Every key the game keeps in the preference store, in one place: what each holds and who writes it. Every
/// reader and writer uses these names, so a key is spelt once.
/// </summary>
public static class StoredKeys
{
    // Progress (the flight scene's GameManager loads and saves these).
    public const string SelectedPlayer = "selectedPlayer";          // int, the chosen character's index
    public const string CurrencyAmount = "currencyAmount";          // int, the coin balance
    public const string RecordDistance = "recordDistance";          // float, metres
    public const string HeightRecord = "heightRecord";              // float, metres
    public const string TotalDistance = "totalDistance";            // float, metres over every flight
    public const string TotalFlights = "totalFlights";              // int
    public const string PlayerLevel = "playerLevel";                // int, distance milestones passed
    public const string PlayerHeightLevel = "playerHeightLevel";    // int, height milestones passed
    public const string SfxVolume = "sfxVolume";                    // float 0..1, default 0.8
    public const string MusicVolume = "musicVolume";                // float 0..1, default 0.8
    public const string HapticFeedback = "hapticFeedback";          // int (bool), default 1

    // The flight controller and the result.
    public const string NumFlights = "numFlights";                  // int, flights of this install
    public const string RatingPrompts = "ratingPrompts";            // int, how often the rating prompt came
    public const string SpeedRecord = "speedRecord";                // float

    // Menus, tutorial, daily chest, language and consent.
    public const string TutorialDone = "tutorialDone";              // int, 1 once the tutorial is done
    public const string UnlockableCharacter = "unlockableCharacter"; // string, "none" or a character's name key
    public const string NextRewardTime = "nextRewardTime";          // string, a date and time
    public const string RewardsClaimed = "rewardsClaimed";          // string
    public const string NextReward = "nextReward";                  // int
    public const string RewardNumber = "rewardNumber";              // int
    public const string Language = "language";                      // string, a language code or "null"
    public const string AnalyticsConsent = "analyticsConsent";      // int (bool), absent until chosen

    // Options of the settings page.
    public const string GhostShown = "ghostShown";                  // int (bool), default 1: the best flight's ghost flies beside the player
    public const string JetpackToggle = "jetpackToggle";            // int (bool), default 0: a press switches the jetpack on, the next off
    public const string ReducedMotion = "reducedMotion";            // int (bool), default 0: no shake, no landing zoom, softer flashes
    public const string InterfaceScale = "interfaceScale";          // float 0.75..1.5, default 1

    // Per list entry; each upgrade stat is stored under its own name.
    private const string AchievementPrefix = "achievement";
    private const string CharacterPrefix = "character";

    /// <summary>int (bool): whether the achievement at this index of the scene's list is unlocked.</summary>
    public static string Achievement(int index) => AchievementPrefix + index;

    /// <summary>int (bool): whether the character at this index of the roster is unlocked.</summary>
    public static string Character(int index) => (uint)index < (uint)CharacterKeys.Length ? CharacterKeys[index] : CharacterPrefix + index;

    /// <summary>The roster's keys made once: the progress is saved at every landing.</summary>
    private static readonly string[] CharacterKeys = Enumerable.Range(0, 64).Select(i => CharacterPrefix + i).ToArray();
}
