using System.Collections;
using System.Globalization;
using Brindle.Character;
using Brindle.Flight;
using Brindle.Platform.Animation;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Platform.Routines;
using Brindle.Platform.Services;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>
/// The daily chest: a fixed list of rewards claimed one after another, each unlocking a while after the last
/// claim (90 minutes, doubling up to 12 hours). From half-way through the wait an advert claims it early.
/// All times are the device's local clock; the state lives in the store.
/// </summary>
public sealed class DailyRewardManager : Component
{
    public const string ChestOpenState = "chest_open";

    /// <summary>First wait in minutes; every later one doubles, up to <see cref="maxInterval"/>.</summary>
    public static double interval { get => GameRun.Current.interval; set => GameRun.Current.interval = value; }

    public static double maxInterval { get => GameRun.Current.maxInterval; set => GameRun.Current.maxInterval = value; }

    public SceneObject? dailyRewardMenu;
    public Button? claimButton;
    public UIImage? rewardButton;
    public Sprite? unlockAvailable;
    public Sprite? unlockNotAvailable;
    public SceneObject? adButton;
    public Sprite? enabledButtonSprite;
    public Sprite? disabledButtonSprite;
    public SceneObject? rewardIcon;
    public SceneObject? coinShine;
    public UIImage? openedChestSprite;
    public UIImage? closedChestSprite;
    public UIText? rewardText;
    public UIText? timerText;

    /// <summary>The same timer under the main page's chest button.</summary>
    public UIText? menuTimerText;

    /// <summary>The words over the timer on the chest page; they go while the timer reads "claim".</summary>
    public SceneObject? timerCaption;
    public UIText? rewardAmountText;
    public SceneObject? rewardAvailableMarker;
    public ScrollView? rewardList;
    public AudioClip? appearClip;
    public AudioClip? claimClip;
    public List<DailyReward?> rewards = new();

    public DateTime nextRewardTime;
    public DateTime adRewardTime;
    public int nextReward;
    public PlayerPowersManager? pManager;

    /// <summary>The menu page number of the chest, for opening it by itself.</summary>
    public int menuPage = -1;

    private AudioSource? audioSource;
    private Localization.LanguageChange? languageHandler;
    private long shownSeconds = long.MinValue;
    private bool shownClaimable;
    private bool started;

    private int N => rewards.Count;

    /// <summary>The wait before reward <paramref name="n"/> in minutes, in single precision as the chest always had it.</summary>
    public static float Wait(int n) => Math.Clamp(MathF.Pow(2f, n - 1) * (float)interval, 0f, (float)maxInterval);

    public bool CheckReward() => nextRewardTime <= Now && nextReward < N;

    public bool CheckAd() => adRewardTime <= Now && nextReward < N;

    /// <summary>
    /// The page's slots were just built (they are built when the page is first opened): they are marked and the
    /// current one shown as the chest's start does, once it has run.
    /// </summary>
    public void SlotsBuilt()
    {
        if (!started)
        {
            return; // the start lays them out
        }

        ActivateReward(nextReward);
        UpdateRewardIcon();
        ScrollToPosition();
    }

    /// <summary>Bound to the claim button; also the early claim once its advert was watched.</summary>
    public void ClaimReward()
    {
        if (nextReward >= N)
        {
            // Nothing is left to give; a stray press after the last claim changes nothing.
            return;
        }

        // What a slot pays is on its slot: a claim made without the page ever opened builds it first.
        DeferredPage.Build(dailyRewardMenu);

        rewardAvailableMarker?.SetActive(false);
        rewardIcon?.GetComponent<Animator>()?.Play(ChestOpenState);

        var slot = rewards[nextReward];
        if (slot is not null)
        {
            Grant(slot);
        }

        nextReward++;
        var now = Now;
        nextRewardTime = now.AddMinutes(Wait(nextReward));
        Prefs.SetString(StoredKeys.NextRewardTime, nextRewardTime.ToString("G", Culture));
        adRewardTime = nextRewardTime.AddMinutes(-Wait(nextReward) / 2f);
        Prefs.SetInt(StoredKeys.NextReward, nextReward);
        ActivateReward(nextReward);
        if (nextReward == N)
        {
            Prefs.SetString(StoredKeys.RewardsClaimed, "true");
            Log.Debug("all rewards claimed");
            rewardButton?.Object.SetActive(false);
            adButton?.SetActive(false);
            claimButton?.Object.SetActive(false);
        }

        // The button follows at once, so a second press in the same frame finds it shut.
        UnlockReward(CheckReward());
        StartRoutine(ShowOpenedChest());
        PlayClip(claimClip);
        adButton?.SetActive(false);
        ScrollToPosition();

        var count = Prefs.GetInt(StoredKeys.RewardNumber) + 1;
        Prefs.SetInt(StoredKeys.RewardNumber, count);
        GameAnalyticsIntegration.EventDesign("claimedReward", count);
        GameManager.SaveProgress();
    }

    protected override void Start()
    {
        audioSource = Object.GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
        audioSource.PlayOnAwake = false;

        var stored = Prefs.GetString(StoredKeys.NextRewardTime);
        if (string.IsNullOrEmpty(stored))
        {
            stored = Now.ToString("G", Culture);
            Prefs.SetString(StoredKeys.NextRewardTime, stored);
        }

        nextRewardTime = ParseStored(stored);
        nextReward = StoredNextReward();
        adRewardTime = nextRewardTime.AddMinutes(-Wait(nextReward) / 2f);

        adButton?.SetActive(false);
        rewardButton?.Object.SetActive(nextReward < N);
        pManager = FindFirst<PlayerPowersManager>();
        ActivateReward(nextReward);
        UpdateRewardIcon();
        ScrollToPosition();
        StartRoutine(OpenWhenReady());

        languageHandler ??= OnLanguageChanged;
        Localization.OnLanguageChanged += languageHandler;
        started = true;
    }

    protected override void OnDisable()
    {
        if (languageHandler is not null)
        {
            Localization.OnLanguageChanged -= languageHandler;
        }
    }

    protected override void OnEnable()
    {
        // Back after being disabled: listen again (the first time, Start subscribes).
        if (languageHandler is not null)
        {
            Localization.OnLanguageChanged -= languageHandler;
            Localization.OnLanguageChanged += languageHandler;
        }
    }

    protected override void Update()
    {
        if (timerText is null)
        {
            return;
        }

        var now = Now;
        var claimable = CheckReward();
        var seconds = WholeSeconds(nextRewardTime) - WholeSeconds(now);

        // The texts change once a second at most: the rest of the frame leaves the heap alone.
        ShowTimer(claimable != shownClaimable || seconds != shownSeconds, claimable, seconds);
        if (claimable)
        {
            UnlockReward(true);
            SetButtonSprite(unlockAvailable);
            if (rewardAvailableMarker is not null && !rewardAvailableMarker.ActiveSelf)
            {
                rewardAvailableMarker.SetActive(true);
            }

            adButton?.SetActive(false);
            return;
        }

        UnlockReward(false);
        if (CheckAd())
        {
            adButton?.SetActive(true);
            if (rewardAvailableMarker is not null && !rewardAvailableMarker.ActiveSelf)
            {
                rewardAvailableMarker.SetActive(true);
                SetButtonSprite(unlockAvailable);
            }
        }
        else if (rewardAvailableMarker is not null)
        {
            rewardAvailableMarker.SetActive(false);
            SetButtonSprite(unlockNotAvailable);
        }
    }

    private void OnLanguageChanged()
    {
        shownSeconds = long.MinValue;
        UpdateRewardIcon();
    }

    /// <summary>Writes the timer where it shows; while neither display shows it is left for when one does.</summary>
    private void ShowTimer(bool changed, bool claimable, long seconds)
    {
        var visible = timerText!.Object.ActiveInHierarchy || (menuTimerText?.Object.ActiveInHierarchy ?? false);
        if (!changed || !visible)
        {
            return;
        }

        shownClaimable = claimable;
        shownSeconds = seconds;
        var text = claimable ? Localized(TextKeys.ClaimReward) : TimeSpan.FromSeconds(seconds).ToString("c", CultureInfo.InvariantCulture);
        timerText.Text = text;
        timerCaption?.SetActive(!claimable);
        if (menuTimerText is not null)
        {
            menuTimerText.Text = text;
        }
    }

    private void UnlockReward(bool unlockStatus)
    {
        if (nextReward >= N)
        {
            if (rewardText is not null)
            {
                rewardText.Text = string.Empty;
                claimButton?.Object.SetActive(false);
            }

            rewardAvailableMarker?.SetActive(false);
            return;
        }

        if (claimButton is not null)
        {
            claimButton.Interactable = unlockStatus;
            if (claimButton.Object.GetComponent<UIImage>() is { } face && (unlockStatus ? enabledButtonSprite : disabledButtonSprite) is { } sprite)
            {
                face.Sprite = sprite;
            }
        }
    }

    /// <summary>Marks the slots claimed, current or to come; the argument is not used, the chest's own count is.</summary>
    private void ActivateReward(int rewardIndex)
    {
        for (int i = 0; i < N; i++)
        {
            var slot = rewards[i];
            if (slot is null)
            {
                continue;
            }

            slot.claimedMarker?.SetActive(i < nextReward);
            slot.lockOverlay?.SetActive(i > nextReward);
            if (slot.edge is not null)
            {
                slot.edge.Color = i == nextReward ? new Color(0.4f, 0.8f, 0.2f) : new Color(0.5f, 0.5f, 0.5f);
            }
        }

        if (rewardText is not null)
        {
            rewardText.Text = string.Empty;
        }
    }

    private void UpdateRewardIcon()
    {
        if (nextReward < N && rewards[nextReward] is { } slot)
        {
            if (rewardText is not null)
            {
                rewardText.Text = Localized(slot.descriptionText).Replace("x", slot.coins.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            }

            if (slot.openedIconSprite is not null && openedChestSprite is not null)
            {
                openedChestSprite.Sprite = slot.openedIconSprite;
            }

            if (slot.iconSprite is not null && closedChestSprite is not null)
            {
                closedChestSprite.Sprite = slot.iconSprite;
            }
        }

        if (rewardIcon is not null)
        {
            rewardIcon.SetActive(false);
            rewardIcon.SetActive(true);
        }
    }

    private void ScrollToPosition()
    {
        if (rewardList is null)
        {
            return;
        }

        // With a single slot there is nowhere to scroll: it stays at the start.
        var x = N > 1 ? Math.Clamp((float)nextReward / (N - 1), 0f, 1f) : 0f;
        rewardList.NormalizedPosition = new Vector2(x, rewardList.NormalizedPosition.Y);
    }

    private void Grant(DailyReward slot)
    {
        var amountText = slot.coins > 0 ? "+" + slot.coins.ToString(CultureInfo.InvariantCulture) : string.Empty;
        if (slot.coins > 0)
        {
            coinShine?.SetActive(true);
            InGameStore.AddCurrency(0f, slot.coins);
            if (rewardAmountText is not null)
            {
                rewardAmountText.Text = amountText;
            }
        }

        switch (slot.rewardType)
        {
            case DailyRewardType.upgrade:
                if (rewardAmountText is not null)
                {
                    rewardAmountText.Text = amountText;
                }

                coinShine?.SetActive(false);
                if (pManager is null || pManager.IsDestroyed)
                {
                    pManager = FindFirst<PlayerPowersManager>();
                }

                pManager?.UpgradeStatFree(slot.upgradeIndex);
                break;
            case DailyRewardType.character:
                if (rewardAmountText is not null)
                {
                    rewardAmountText.Text = amountText;
                }

                coinShine?.SetActive(slot.coins > 0);
                var menu = FindFirst<MainMenu>();
                foreach (var index in slot.characterIndices)
                {
                    GameManager.UnlockCharacter(index);
                    if (menu is not null)
                    {
                        menu.selectedCharacter = index;
                    }
                }

                menu?.SelectPlayer();
                menu?.SetMenuPage();
                break;
        }
    }

    /// <summary>The opened chest stays five real seconds before the next slot's picture returns.</summary>
    private IEnumerator ShowOpenedChest()
    {
        yield return new WaitForRealSeconds(5f);
        coinShine?.SetActive(false);
        UpdateRewardIcon();
    }

    /// <summary>Two seconds into the start screen, a reward that waits opens the chest by itself.</summary>
    private IEnumerator OpenWhenReady()
    {
        yield return new WaitForSeconds(2f);

        // A newcomer answers the privacy card first; the chest comes up once it is gone.
        while (FindByName(ControlNames.ConsentDialog) is not null)
        {
            yield return null;
        }

        // Not while the game plays itself (the demo presses Play on the main page), and only on the start screen
        // of the flight scene: the guided first flight has none, and the chest must not cover its lessons.
        if (dailyRewardMenu is not null && Scenes.ActiveSceneIndex == SceneIndex.Flight && LevelController.gameState == LevelController.GameState.intro
            && CheckReward() && !GameRun.Current.demoMode)
        {
            var menu = FindFirst<MainMenu>();
            if (menu is not null && menuPage >= 0 && menuPage < menu.subMenus.Count && menu.subMenus[menuPage] == dailyRewardMenu)
            {
                if (!dailyRewardMenu.ActiveSelf)
                {
                    menu.OpenMenu(menuPage);
                }
            }
            else
            {
                DeferredPage.Build(dailyRewardMenu);
                dailyRewardMenu.SetActive(true);
            }

            PlayClip(appearClip);
        }
    }

    /// <summary>
    /// The stored time in the device's culture, else in the round-trip form; a text neither reads (another
    /// region's format, a damaged save) makes the reward available now, with one warning. The count of
    /// rewards claimed is not touched by this.
    /// </summary>
    private DateTime ParseStored(string stored)
    {
        if (DateTime.TryParse(stored, Culture, DateTimeStyles.None, out var time)
            || DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time))
        {
            return time;
        }

        Log.Warning($"the chest's next time \"{stored}\" cannot be read; the reward is available now");
        return Now;
    }

    private int StoredNextReward()
    {
        var stored = Prefs.GetInt(StoredKeys.NextReward);
        var clamped = Math.Clamp(stored, 0, N);
        if (clamped != stored)
        {
            Log.Warning($"the stored next reward {stored} is outside 0 to {N}; {clamped} is used");
        }

        return clamped;
    }

    private void SetButtonSprite(Sprite? sprite)
    {
        if (rewardButton is not null && sprite is not null && rewardButton.Sprite != sprite)
        {
            rewardButton.Sprite = sprite;
        }
    }

    private void PlayClip(AudioClip? clip)
    {
        if (audioSource is not null && clip is not null)
        {
            audioSource.Clip = clip;
            SoundVolume.PlayEffect(audioSource);
        }
    }

    private static long WholeSeconds(DateTime time) => time.Ticks / TimeSpan.TicksPerSecond;

    private DateTime Now => Engine.Device.LocalNow;

    private CultureInfo Culture => Engine.Device.Culture;

    private string Localized(string key) => string.IsNullOrEmpty(key) ? string.Empty : Localization.TextOr(FindFirst<Localization>(), key, key);
}
