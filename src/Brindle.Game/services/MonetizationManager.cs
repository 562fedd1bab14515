using Brindle.Platform.Core;

namespace Brindle.Services;

/// <summary>
/// The advert orchestration. Its process-wide settings live here from the start; the adverts themselves
/// (interstitials between flights, rewarded offers) come later, so for now no advert is ever due.
/// </summary>
public sealed class MonetizationManager : Component
{
    public static float discountRate { get => GameRun.Current.discountRate; set => GameRun.Current.discountRate = value; }
    public static int rewardMultiplier { get => GameRun.Current.rewardMultiplier; set => GameRun.Current.rewardMultiplier = value; }
    public static int rewardedAdsPercentage { get => GameRun.Current.rewardedAdsPercentage; set => GameRun.Current.rewardedAdsPercentage = value; }
    public static float interstitialAdInterval { get => GameRun.Current.interstitialAdInterval; set => GameRun.Current.interstitialAdInterval = value; }
    public static float lastAdTime { get => GameRun.Current.lastAdTime; set => GameRun.Current.lastAdTime = value; }

    /// <summary>Coins the rewarded advert would pay after this flight.</summary>
    public int reward;

    /// <summary>Per upgrade row, the offer of a level for watching an advert; hidden while the rows refresh.</summary>
    public List<SceneObject?> discountUpgradeButtons = new();

    /// <summary>The label of the coin-bonus offer on the result screen; it comes up when the coins are claimed.</summary>
    public SceneObject? rewardAdLabel;

    /// <summary>Whether the engine's advert network has an advert of this placement loaded.</summary>
    public static bool IsPlacementReady(string placement) => GameRun.Current.Engine?.Adverts.IsReady(placement) ?? false;

    public bool TestForInterstitial() => false;

    public void ShowInterstitialAd()
    {
    }

    public void RewardOpportunity(int amount) => reward = amount;

    public void ShowDailyRewardAd()
    {
    }

}
