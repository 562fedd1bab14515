namespace Brindle.Services;

public static partial class TextKeys
{
    // The settings page's network time button.
    public const string NetworkTime = "settings_networktime";

    // The daily chest: its page, its timer, and the slots' descriptions (each "x" there is the coins).
    public const string ClaimReward = "claimreward";
    public const string ChestTitle = "chest_title";
    public const string ChestOpen = "chest_open";
    public const string ChestEarly = "chest_early";
    public const string ChestNext = "chest_next";
    public const string ChestCoins = "chest_coins";
    public const string ChestTwoCharacters = "chest_twocharacters";
    public const string ChestCharacter = "chest_character";
    public const string ChestUpgradePower = "chest_upgradepower";
    public const string ChestUpgradeFuel = "chest_upgradefuel";
    public const string ChestGrand = "chest_grand";

    /// <summary>The chest's texts in which every lowercase "x" stands for the coins.</summary>
    public static IReadOnlyList<string> ChestPlaceholderKeys =>
        new[] { ChestCoins, ChestTwoCharacters, ChestCharacter, ChestUpgradePower, ChestUpgradeFuel, ChestGrand };
}
