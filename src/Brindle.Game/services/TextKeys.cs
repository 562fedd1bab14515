namespace Brindle.Services;

/// <summary>
/// The keys of the language files that code looks up, spelled once. Every constant here must be a key of
/// EN.json and of every other language file (a test checks).
/// </summary>
public static partial class TextKeys
{
    // Flight results and records.
    public const string Level = "level";
    public const string Best = "best";
    public const string Kilometres = "km";
    public const string Metres = "m";
    public const string Distance = "distance";
    public const string Height = "height";
    public const string TotalDistance = "totaldistance";
    public const string NewRecord = "newrecord";
    public const string FlightOver = "flightover";

    // The congratulation after a flight: "wintext" followed by 1 … WinTexts.Count.
    public const string WinText1 = "wintext1";
    public const string WinText2 = "wintext2";
    public const string WinText3 = "wintext3";
    public const string WinText4 = "wintext4";
    public const string WinText5 = "wintext5";
    public const string WinText6 = "wintext6";

    // Menus and pause.
    public const string Play = "play";
    public const string Tagline = "tagline";
    public const string Paused = "paused";
    public const string Resume = "resume";
    public const string Restart = "restart";
    public const string FlyAgain = "flyagain";
    public const string Loading = "loading";
    public const string Language = "language";

    // Powers and hints.
    public const string Fuel = "fuel";
    public const string LowFuel = "lowfuel";
    public const string Jetpack = "jetpack";
    public const string Parachute = "parachute";
    public const string Airbag = "airbag";
    public const string Spin = "spin";
    public const string HintRelease = "hint_release";
    public const string HintThrust = "hint_thrust";

    // Coins, results and upgrades.
    public const string Upgrades = "upgrades";
    public const string Close = "close";
    public const string Claim = "claim";
    public const string CoinsEarned = "coinsearned";
    public const string UnlockLevel = "unlock_level";
    public const string NextLevel = "nextlevel";
    public const string LevelUp = "levelup";
    public const string RewardAdOffer = "rewardad_offer";
    public const string MaxLevel = "maxlevel";

    // An upgrade's caption is "upgrade_" followed by the stat's stored name.
    public const string UpgradeJetpackForce = "upgrade_jetpackForce";
    public const string UpgradeJetpackFuel = "upgrade_jetpackFuel";
    public const string UpgradeParachuteTime = "upgrade_parachuteTime";
    public const string UpgradeAirbagTime = "upgrade_airbagTime";

    // Character names (a character's name is its key).
    public const string CrashDummy = "dummy";

    // Each language's own name, the same in every file, for the language drop-down.
    public const string LanguageEN = "lang_EN";
    public const string LanguageFR = "lang_FR";
    public const string LanguageDE = "lang_DE";
    public const string LanguageFI = "lang_FI";
    public const string LanguageES = "lang_ES";
    public const string LanguagePT = "lang_PT";
    public const string LanguageRU = "lang_RU";

    /// <summary>The caption key of an upgrade stat, from its stored name.</summary>
    public static string UpgradeCaption(string statName) => "upgrade_" + statName;

    /// <summary>The congratulations, in number order.</summary>
    public static IReadOnlyList<string> WinTexts { get; } = new[] { WinText1, WinText2, WinText3, WinText4, WinText5, WinText6 };

    /// <summary>The key of a language's own name; English for a value outside the list.</summary>
    public static string LanguageName(Localization.Language language) => language switch
    {
        Localization.Language.FR => LanguageFR,
        Localization.Language.DE => LanguageDE,
        Localization.Language.FI => LanguageFI,
        Localization.Language.ES => LanguageES,
        Localization.Language.PT => LanguagePT,
        Localization.Language.RU => LanguageRU,
        _ => LanguageEN,
    };
}
