namespace Brindle.Services;

/// <summary>The texts of the reminders the game leaves with the desktop when it goes to the background or quits.</summary>
public static partial class TextKeys
{
    public const string NotifPlayNow = "notif_playnow";
    public const string NotifReadyToBeLaunched = "notif_readytobelaunched";
    public const string NotifBeatYourRecord = "notif_beatyourrecord";
    public const string NotifNewCharacterAvailable = "notif_newcharacteravailable";
    public const string NotifIsAvailable = "notif_isavailable";
    public const string NotifUnlockNow = "notif_unlocknow";
    public const string NotifClaimYourReward = "notif_claimyourreward";
    public const string NotifRewardReady = "notif_rewardready";
    public const string NotifWhatAreYouWaitingFor = "notif_whatareyouwaitingfor";
}
