/*
 * Asks for adverts, waits for them to load, shows them and pays out what was promised. A request
 * sets busy and adFormat and starts a coroutine; this waits for the placement, then shows it or
 * goes to OnAdFailed. The network answers through IAdvertListener.OnAdvertFinish, which clears
 * busy and leads to OnRewardedAdFinished for a grant or to OnAdFinished for an interstitial. The
 * dialog methods run before a rewarded request and leave behind what the grant will read: the
 * reward, the upgrade index or the menu's character. Pacing values live in GameRun.Current, while
 * the request's state lives in the component.
 */
using System.Collections;
using System.Globalization;
using Brindle.Character;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;

namespace Brindle.Services;

/// <summary>Which advert is asked for or on screen.</summary>
public enum AdFormat
{
    Interstitial = 0,
    Rewarded = 1,
    Upgrade = 2,
    Character = 3,
    DailyReward = 4,
    /// <summary>
    /// The state from Start until the first request; OnAdFailed shows no failure text for a
    /// rewarded placement while it holds.
    /// </summary>
    none = 5,
}

/// <summary>
/// The adverts: an interstitial between flights at most once a minute of game time, and the rewarded ones
/// that pay a coin bonus, a free upgrade level, a free character or the daily chest early. Every grant
/// follows the format asked for; each placement used is loaded again at once.
/// </summary>
public sealed class MonetizationManager : Component, IAdvertListener
{
    /// <summary>
    /// The network hands these names back in OnAdvertFinish, where they choose the branch; a name
    /// that matches neither is ignored there.
    /// </summary>
    public const string InterstitialPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    /// <summary>
    /// These five read and write the current run, not the component, so all instances share them
    /// and a newly started one does not reset them.
    /// </summary>
    public static float discountRate { get => GameRun.Current.discountRate; set => GameRun.Current.discountRate = value; }
    public static float rewardMultiplier { get => GameRun.Current.rewardMultiplier; set => GameRun.Current.rewardMultiplier = value; }
    public static float rewardedAdsPercentage { get => GameRun.Current.rewardedAdsPercentage; set => GameRun.Current.rewardedAdsPercentage = value; }
    public static float interstitialAdInterval { get => GameRun.Current.interstitialAdInterval; set => GameRun.Current.interstitialAdInterval = value; }
    public static float lastAdTime { get => GameRun.Current.lastAdTime; set => GameRun.Current.lastAdTime = value; }

    /// <summary>Coins the rewarded advert would pay after this flight.</summary>
    public int reward;

    /// <summary>
    /// The format of the latest request. The network reports only a placement, and four formats
    /// share the rewarded one, so this field is what tells their grants apart.
    /// </summary>
    public AdFormat adFormat = AdFormat.none;

    /// <summary>Per upgrade row, the offer of a level for watching an advert; hidden while the rows refresh.</summary>
    public List<SceneObject?> discountUpgradeButtons = new();

    /// <summary>The coin-bonus offer on the result screen.</summary>
    public SceneObject? rewardAdLabel;

    /// <summary>Shown while any advert is being fetched.</summary>
    public SceneObject? interstitialAdLabel;

    /// <summary>
    /// Shown in place of an interstitial that did not load; when it is null, the failure reloads
    /// the scene instead.
    /// </summary>
    public SceneObject? localAdScreen;
    public SceneObject? adDialogBox;
    public UIImage? adDialogIcon;

    /// <summary>Drawn pictures of the upgrade stats, by index, for a stat without a sprite of its own.</summary>
    public readonly List<SceneObject> adDialogStatIcons = new();
    public UIText? adDialogText;
    public SceneObject? rewardAdButton;
    public SceneObject? upgradeAdButton;
    public SceneObject? characterAdButton;
    public SceneObject? rewardRibbon;
    public SceneObject? freeRibbon;
    public UIText? failText;
    public SceneObject? adErrorText;
    public UIText? timerText;

    public AudioSource? audioSource;
    /// <summary>
    /// Index into the player's stats, from 0, kept from the dialog until the grant raises that
    /// stat.
    /// </summary>
    public int discountedUpgradeIndex;
    /// <summary>
    /// Which offer the dialog words: 0 is a character, 1 and up is the stat index plus one, so 2
    /// means stat 1, the fuel offer.
    /// </summary>
    public int currentAdIndex;
    public int currentCharacterIndex;
    public MainMenu? mm;
    public PlayerPowersManager? pmanager;

    /// <summary>
    /// Held from Start to OnDestroy so that the same handler is removed; null means Start has not
    /// subscribed it.
    /// </summary>
    private Localization.LanguageChange? languageHandler;
    /// <summary>
    /// Set before a coroutine starts and cleared when the wait runs out or the network reports the
    /// end. A path that left it set would block further requests on this component.
    /// </summary>
    private bool busy;

    /// <summary>Whether the engine's advert network has an advert of this placement loaded.</summary>
    public static bool IsPlacementReady(string placement) => GameRun.Current.Engine?.Adverts.GetPlacementState(placement) == PlacementState.Ready;

    /// <summary>A request waits for its advert or an advert is on screen: the buttons that ask for one do nothing.</summary>
    public bool Busy => busy;

    private IAdvertService Ads => Engine.Adverts;

    private float Now => Time.Time;

    /// <summary>
    /// The interval counts from the last advert: with lastAdTime at 120 and an interval of 60 this
    /// turns true at 180 exactly.
    /// </summary>
    public bool TestForInterstitial()
    {
        // Never while the game plays itself: its flights go on from one to the next.
        var run = GameRun.Current;
        return !run.demoMode && !run.analyticsSuspended && Now >= lastAdTime + interstitialAdInterval;
    }

    /// <summary>
    /// Checks only that no other request is under way; the interval is left to the caller, who can
    /// ask TestForInterstitial.
    /// </summary>
    public void ShowInterstitialAd()
    {
        if (busy)
        {
            return;
        }

        busy = true;
        StartRoutine(Interstitial());
    }

    public void RewardOpportunity(int r)
    {
        // The draw must not exceed the percentage: at 30, a draw of 30 goes on to an offer and 31
        // ends here.
        var a = Random.Range(0, 100);
        if (rewardedAdsPercentage < a)
        {
            return;
        }

        // One draw picks both the kind of offer and its text: 0 is a character, any other value b
        // is the stat at index b - 1.
        var b = Random.Range(0, 5);
        currentAdIndex = b;
        var characters = GameManager.characters;
        var count = characters?.Count ?? 0;
        if (b == 0)
        {
            Log.Debug("CHARACTER AD");
            // Leaves the top three characters out of the offer: with 10 characters the search
            // starts at index 6. With four or fewer it starts at 0 or below and finds none.
            if (LowestLocked(count - 4) is { } index)
            {
                ShowCharacterAdDialog(index);
            }

            return;
        }

        var stat = Stat(b - 1);
        if (stat is null)
        {
            return;
        }

        // Stat 0 (b is 1) skips the level test; the others need the player at their minLevel. A
        // stat that is open but already at maxLevels ends without an offer, not with a character.
        if (b == 1 || GameManager.playerLevel >= stat.minLevel)
        {
            if (stat.level < stat.maxLevels)
            {
                ShowUpgradeAdDialog(b - 1);
            }

            return;
        }

        // The stat is not open yet at this level: a character instead, from all but the first.
        if (LowestLocked(count - 1) is { } character)
        {
            ShowCharacterAdDialog(character);
        }
    }

    /// <summary>
    /// The text follows currentAdIndex and not the argument, so the caller sets it first;
    /// RewardOpportunity has stored i + 1 there.
    /// </summary>
    public void ShowUpgradeAdDialog(int i)
    {
        characterAdButton?.SetActive(false);
        upgradeAdButton?.SetActive(true);
        rewardAdButton?.SetActive(false);
        discountedUpgradeIndex = i;
        pmanager ??= FindFirst<PlayerPowersManager>();
        if (pmanager is not null)
        {
            adDialogBox?.SetActive(true);
            var sprite = Stat(i)?.icon;
            if (adDialogIcon is not null)
            {
                adDialogIcon.Sprite = sprite;
                adDialogIcon.Enabled = sprite is not null; // no blank square where the stat has no picture
            }

            ShowStatIcon(sprite is null ? i : -1);

            if (adDialogText is not null)
            {
                UpdateAdTexts();
            }
        }

        rewardRibbon?.SetActive(false);
        freeRibbon?.SetActive(true);
        Ads.Load(RewardedPlacement);
    }

    public void ShowCharacterAdDialog(int i)
    {
        // RewardOpportunity can arrive here after drawing a stat, with currentAdIndex between 1
        // and 4; without this reset the dialog would word an upgrade.
        currentAdIndex = 0;
        currentCharacterIndex = i;
        characterAdButton?.SetActive(true);
        upgradeAdButton?.SetActive(false);
        rewardAdButton?.SetActive(false);
        mm ??= FindFirst<MainMenu>();
        if (mm is not null)
        {
            // The grant buys the character stored here in the menu; currentCharacterIndex serves
            // the dialog's text.
            mm.unlockedCharacter = i;
        }

        if (adDialogBox is not null)
        {
            adDialogBox.SetActive(true);
            ShowStatIcon(-1);
            if (adDialogIcon is not null)
            {
                adDialogIcon.Enabled = true;
                adDialogIcon.Sprite = Character(i)?.characterAvatar;
            }

            UpdateAdTexts();
        }

        rewardRibbon?.SetActive(false);
        freeRibbon?.SetActive(true);
        Ads.Load(RewardedPlacement);
    }

    public void ShowRewardedAdLabel(int r)
    {
        Log.Debug("showing rewarded ad label");
        characterAdButton?.SetActive(false);
        upgradeAdButton?.SetActive(false);
        rewardAdButton?.SetActive(true);
        rewardAdLabel?.SetActive(true);
        rewardRibbon?.SetActive(true);
        freeRibbon?.SetActive(false);
        // Held until the advert has been watched, when OnRewardedAdFinished pays this amount.
        reward = r;
        Ads.Load(RewardedPlacement);
    }

    /// <summary>
    /// The four requests below share one placement and one path; the format passed is what later
    /// selects the grant.
    /// </summary>
    public void ShowRewardedAd() => RequestRewarded(AdFormat.Rewarded);

    public void ShowUpgradeAd() => RequestRewarded(AdFormat.Upgrade);

    public void ShowCharacterAd() => RequestRewarded(AdFormat.Character);

    public void ShowDailyRewardAd() => RequestRewarded(AdFormat.DailyReward);

    /// <summary>The format's name as its own text would read, without a box or a new string for the log line.</summary>
    private static string NameOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => nameof(AdFormat.Interstitial),
        AdFormat.Rewarded => nameof(AdFormat.Rewarded),
        AdFormat.Upgrade => nameof(AdFormat.Upgrade),
        AdFormat.Character => nameof(AdFormat.Character),
        AdFormat.DailyReward => nameof(AdFormat.DailyReward),
        AdFormat.none => nameof(AdFormat.none),
        _ => format.ToString(),
    };

    /// <summary>
    /// Leaves rewardAdLabel alone: the coin offer outlasts a dismissed or failed advert and is
    /// hidden when its bonus is paid.
    /// </summary>
    public void HideAdLabels()
    {
        interstitialAdLabel?.SetActive(false);
        adDialogBox?.SetActive(false);
    }

    /// <summary>
    /// Grants nothing and leaves lastAdTime as it was, so a dismissal does not push back the next
    /// interstitial.
    /// </summary>
    public void OnAdDismissed(AdFormat adType)
    {
        Log.Debug($"Ad dismissed! Ad format: {NameOf(adType)}");
        HideAdLabels();
        Ads.Load(RewardedPlacement);
    }

    public void OnAdFinished(AdFormat adType)
    {
        Log.Debug($"Ad finished! Ad format: {NameOf(adType)}");
        if (adType == AdFormat.Rewarded)
        {
            HideAdLabels();
            lastAdTime = Now;
            Ads.Load(RewardedPlacement);
        }
        else if (adType == AdFormat.Interstitial)
        {
            HideAdLabels();
            lastAdTime = Now;
            GameAnalyticsIntegration.EventDesign("interstitialVideo", 0f);
            Ads.Load(InterstitialPlacement);
            // Comes last, after lastAdTime is stored in the run, so the reloaded scene counts its
            // interval from this advert.
            Scenes.ReloadActiveScene();
        }
    }

    /// <summary>A rewarded advert was watched to the end: the grant of the format asked for (not of the argument).</summary>
    public void OnRewardedAdFinished(AdFormat adType)
    {
        Log.Debug($"Rewarded ad finished! Ad format: {NameOf(adFormat)}");
        HideAdLabels();
        // A watched rewarded advert also restarts the interstitial's interval.
        lastAdTime = Now;
        switch (adFormat)
        {
            case AdFormat.Rewarded:
                InGameStore.AddCurrency(0.7f, reward);
                mm ??= FindFirst<MainMenu>();
                mm?.InitCharacterIcons();
                rewardAdLabel?.SetActive(false);
                GameAnalyticsIntegration.EventResource("source", "rewarded_video", "videoAd", reward);
                GameAnalyticsIntegration.EventDesign("rewardedVideo", 0f);
                if (audioSource is not null)
                {
                    SoundVolume.PlayEffect(audioSource);
                }

                break;
            case AdFormat.Upgrade:
                pmanager ??= FindFirst<PlayerPowersManager>();
                pmanager?.UpgradeStatFree(discountedUpgradeIndex);
                break;
            case AdFormat.Character:
                mm ??= FindFirst<MainMenu>();
                if (mm is not null)
                {
                    mm.InitCharacterIcons();
                    // Relies on ShowCharacterAdDialog having stored the offered index in the menu.
                    mm.BuyDiscountCharacter(mm.unlockedCharacter);
                }

                break;
            case AdFormat.DailyReward:
                Log.Debug("Claiming reward in advance");
                FindFirst<DailyRewardManager>()?.ClaimReward();
                break;
        }

        // The consent test applies to all three formats, because "or" joins the patterns before &&
        // is evaluated. Rewarded is absent because its own case has already sent this event.
        if (adFormat is AdFormat.Upgrade or AdFormat.Character or AdFormat.DailyReward && DataPrivacy.analyticsConsent)
        {
            GameAnalyticsIntegration.EventDesign("rewardedVideo", 0f);
        }

        // What was just granted is on disk at once: closing the game now loses none of it.
        GameManager.SaveProgress();

        Ads.Load(RewardedPlacement);
    }

    /// <summary>
    /// The argument is 0 for the interstitial and anything else for a rewarded advert. Both
    /// coroutines clear busy before calling, so a new request is possible at once.
    /// </summary>
    public void OnAdFailed(int format)
    {
        Log.Debug($"Ad failed! Ad format: {NameOf(adFormat)}");
        HideAdLabels();
        if (format == 0)
        {
            adErrorText?.SetActive(true);
            Ads.Load(InterstitialPlacement);
            if (localAdScreen is null)
            {
                // The same ending as a finished interstitial, so play goes on although no advert
                // came.
                Scenes.ReloadActiveScene();
            }
            else if (TestForInterstitial())
            {
                localAdScreen.SetActive(true);
                // The local screen counts as an advert shown, so the next one waits the full
                // interval.
                lastAdTime = Now;
            }
        }
        else if (adFormat != AdFormat.none && failText is not null)
        {
            failText.Text = "Ad error!";
            failText.Object.SetActive(true);
        }

        Ads.Load(RewardedPlacement);
    }

    /// <summary>
    /// Runs when a dialog opens and again on each language change, so it must cope with a missing
    /// text widget. The character's name is itself looked up as a key and takes the place of "x" in
    /// the offer: "Unlock x" with the name "Ann" reads "Unlock Ann".
    /// </summary>
    public void UpdateAdTexts()
    {
        if (adDialogText is null)
        {
            return;
        }

        adDialogText.Text = currentAdIndex switch
        {
            0 => Localized(TextKeys.UnlockCharacterOffer).Replace("x", Localized(Character(currentCharacterIndex)?.characterName ?? string.Empty), StringComparison.Ordinal),
            1 => Localized(TextKeys.UpgradePowerOffer),
            2 => Localized(TextKeys.UpgradeFuelOffer),
            3 => Localized(TextKeys.UpgradeParachuteOffer),
            _ => Localized(TextKeys.UpgradeShieldOffer),
        };
    }

    public void PreloadInterstitial() => Ads.Load(InterstitialPlacement);

    public void PreloadRewarded() => Ads.Load(RewardedPlacement);

    // The advert network's reports -------------------------------------------------------------------------

    void IAdvertListener.OnAdvertReady(string placement)
    {
    }

    void IAdvertListener.OnAdvertStart(string placement)
    {
    }

    /// <summary>
    /// Only logs and leaves busy alone; the end of the wait or OnAdvertFinish releases it.
    /// </summary>
    void IAdvertListener.OnAdvertError(string message) => Log.Debug("advert network: " + message);

    void IAdvertListener.OnAdvertFinish(string placement, AdvertResult result)
    {
        if (placement == RewardedPlacement)
        {
            // Cleared before the result is looked at, so a failed advert frees the buttons too.
            // Only Finished leads to a grant.
            busy = false;
            if (result == AdvertResult.Failed)
            {
                Log.Warning("The ad did not finish due to an error.");
            }
            else if (result == AdvertResult.Finished)
            {
                OnRewardedAdFinished(adFormat);
            }
        }
        else if (placement == InterstitialPlacement)
        {
            busy = false;
            // The result is not consulted: however the interstitial ended, its time is recorded
            // and the scene reloads.
            OnAdFinished(AdFormat.Interstitial);
        }
    }

    protected override void Start()
    {
        // Paired with the removal in OnDestroy, as is the language handler below; otherwise both
        // would go on calling a destroyed component.
        Ads.AddListener(this);
        adFormat = AdFormat.none;
        HideAdLabels();
        rewardAdLabel?.SetActive(false);
        failText?.Object.SetActive(false);
        adErrorText?.SetActive(false);
        // Keeps a source that is already set and searches the object only when there is none.
        audioSource ??= Object.GetComponent<AudioSource>();
        mm = FindFirst<MainMenu>();
        pmanager = FindFirst<PlayerPowersManager>();
        Ads.Load(InterstitialPlacement);
        Ads.Load(RewardedPlacement);
        languageHandler ??= UpdateAdTexts;
        Localization.OnLanguageChanged += languageHandler;
    }

    protected override void Update()
    {
        if (timerText is not null)
        {
            // The invariant culture keeps the decimal point in every language: 120 plus an
            // interval of 60 reads "180.00".
            timerText.Text = string.Create(CultureInfo.InvariantCulture, $"Game time: {Now:F2}\nNext ad time: {lastAdTime + interstitialAdInterval:F2}\nAd: {(TestForInterstitial() ? "True" : "False")}");
        }
    }

    protected override void OnDestroy()
    {
        Ads.RemoveListener(this);
        if (languageHandler is not null)
        {
            Localization.OnLanguageChanged -= languageHandler;
        }
    }

    /// <summary>
    /// The busy test comes before adFormat is written, so a second press cannot change the grant of
    /// an advert already under way.
    /// </summary>
    private void RequestRewarded(AdFormat format)
    {
        if (busy)
        {
            return;
        }

        busy = true;
        adFormat = format;
        failText?.Object.SetActive(false);
        interstitialAdLabel?.SetActive(true);
        StartRoutine(Rewarded());
    }

    private IEnumerator Interstitial()
    {
        Log.Debug("showing interstitial");
        adFormat = AdFormat.Interstitial;
        interstitialAdLabel?.SetActive(true);
        Ads.Load(InterstitialPlacement);
        Log.Debug("waiting for interstitial");
        yield return WaitForReady(InterstitialPlacement, 6f);
        Log.Debug("wait over");
        // The wait ends both when the advert is ready and when six seconds have passed, so
        // readiness is asked again. After Show, busy stays set until OnAdvertFinish.
        if (Ads.IsReady(InterstitialPlacement))
        {
            Ads.Show(InterstitialPlacement);
            HideAdLabels();
        }
        else
        {
            // Nothing was shown, so no finish report will come to release it.
            busy = false;
            adFormat = AdFormat.Interstitial;
            OnAdFailed(0);
        }
    }

    private IEnumerator Rewarded()
    {
        yield return WaitForReady(RewardedPlacement, 10f);
        // As for the interstitial, but with ten seconds to load; on failure the 1 sends OnAdFailed
        // to its rewarded branch.
        if (Ads.IsReady(RewardedPlacement))
        {
            Ads.Show(RewardedPlacement);
            Log.Debug("showing rewarded ad");
            HideAdLabels();
        }
        else
        {
            busy = false;
            adFormat = AdFormat.Rewarded;
            OnAdFailed(1);
        }
    }

    /// <summary>Waits up to <paramref name="budget"/> seconds of game time, frame by frame, for the placement.</summary>
    private IEnumerator WaitForReady(string placement, float budget)
    {
        var interstitial = placement == InterstitialPlacement;
        if (interstitial)
        {
            Log.Debug("interstitial loop started");
        }

        // Tested before the first yield, so a placement already loaded costs no frame here.
        while (!Ads.IsReady(placement))
        {
            if (interstitial)
            {
                Log.Debug("executing while loop");
            }

            yield return null;
            // Taken off after the yield, so it is the new frame's time: at half a second a frame,
            // a budget of 6 ends after 12 frames. An advert that turns ready in that last frame is
            // still shown, because the caller asks again.
            budget -= Time.DeltaTime;
            if (budget <= 0f)
            {
                if (interstitial)
                {
                    Log.Debug("breaking while loop");
                }

                break;
            }
        }

        Log.Debug(interstitial ? "interstitial: while loop over" : "rewarded: while loop over");
    }

    /// <summary>The lowest locked character from <paramref name="from"/> down to 1.</summary>
    private static int? LowestLocked(int from)
    {
        var characters = GameManager.characters;
        int? found = null;
        // Walks down and overwrites the find, so the last hit is the lowest: with 2, 5 and 6
        // locked, starting from 6, it returns 2. Index 0 is not examined. A missing list makes the
        // start -1, so the loop body, which indexes the list, does not run.
        for (int i = Math.Min(from, (characters?.Count ?? 0) - 1); i >= 1; i--)
        {
            if (!characters![i].unlocked)
            {
                found = i;
            }
        }

        return found;
    }

    /// <summary>Shows the drawn picture of stat <paramref name="index"/> in the dialog and hides the others (all of them for -1).</summary>
    private void ShowStatIcon(int index)
    {
        for (int k = 0; k < adDialogStatIcons.Count; k++)
        {
            adDialogStatIcons[k].SetActive(k == index);
        }
    }

    /// <summary>
    /// Null when the manager or its stats are missing or the index is out of range;
    /// RewardOpportunity then makes no offer, and the dialog goes without a sprite.
    /// </summary>
    private UpgradeStat? Stat(int i)
    {
        pmanager ??= FindFirst<PlayerPowersManager>();
        var stats = pmanager?.playerStats?.stats;
        return stats is not null && i >= 0 && i < stats.Length ? stats[i] : null;
    }

    private static PlayerCharacter? Character(int i) =>
        GameManager.characters is { } list && i >= 0 && i < list.Count ? list[i] : null;

    /// <summary>
    /// Passes the key as its own fallback text, and gives an empty key back as empty without a
    /// lookup, as for a character that is not found.
    /// </summary>
    private string Localized(string key) => string.IsNullOrEmpty(key) ? string.Empty : Localization.TextOr(FindFirst<Localization>(), key, key);
}
