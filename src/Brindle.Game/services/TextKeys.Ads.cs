namespace Brindle.Services;

public static partial class TextKeys
{
    // The ad dialog after a flight; in "unlockcharacter" every lowercase "x" is the character's name.
    public const string UnlockCharacterOffer = "unlockcharacter";
    public const string UpgradePowerOffer = "upgradepower";
    public const string UpgradeFuelOffer = "upgradefuel";
    public const string UpgradeParachuteOffer = "upgradeparachute";
    public const string UpgradeShieldOffer = "upgradeshield";
    public const string AdWatch = "ad_watch";
    public const string AdFree = "ad_free";
    public const string AdBonus = "ad_bonus";

    // Fetching, failing and showing an advert; the local ad screen.
    public const string AdLoading = "ad_loading";
    public const string AdInterstitialError = "ad_interstitial_error";
    public const string AdHeadline = "ad_headline";
    public const string AdBody = "ad_body";
    public const string AdClose = "ad_close";
    public const string AdSkip = "ad_skip";
    public const string LocalAdHeadline = "localad_headline";
    public const string LocalAdText = "localad_text";

    /// <summary>The advert texts in which every lowercase "x" stands for a name.</summary>
    public static IReadOnlyList<string> AdPlaceholderKeys => new[] { UnlockCharacterOffer };
}
