/*
 * Runs one flight from start screen to result. Awake puts the scene into the intro state,
 * StartPlay creates the character and starts the clock, Update turns the distance meter's figures
 * into level-ups, coins and bar positions, and Win works out the reward and records, after which
 * ClaimCoins pays it out. Restart and BackToStartScreen end the round by saving and reloading the
 * scene. The run's state lives in GameRun.Current behind static properties, while levels and
 * records are kept in GameManager and Prefs, so a milestone already paid is not paid again.
 */
using Brindle.Character;
using Brindle.Meta;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Brindle.Services;
using System.Globalization;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>
/// The flight controller: the game state every component reads, the character's creation when play starts,
/// the screens of each state, pause, the end of a flight, and the restart by reloading the scene.
/// </summary>
public sealed class LevelController : Component
{
    /// <summary>
    /// These properties forward to GameRun.Current, so the controller holds no copy. Awake resets
    /// partsSevered, gameState and jetpackUsed; StartPlay resets parachuteUsed, shieldUsed and
    /// leveledUp and reads numFlights from Prefs.
    /// </summary>
    public static GameState gameState { get => GameRun.Current.gameState; set => GameRun.Current.gameState = value; }
    public static Template? playerPrototype { get => GameRun.Current.playerPrototype; set => GameRun.Current.playerPrototype = value; }
    public static int partsSevered { get => GameRun.Current.partsSevered; set => GameRun.Current.partsSevered = value; }
    public static int numFlights { get => GameRun.Current.numFlights; set => GameRun.Current.numFlights = value; }
    public static string jetpackUsed { get => GameRun.Current.jetpackUsed; set => GameRun.Current.jetpackUsed = value; }
    public static bool parachuteUsed { get => GameRun.Current.parachuteUsed; set => GameRun.Current.parachuteUsed = value; }
    public static bool shieldUsed { get => GameRun.Current.shieldUsed; set => GameRun.Current.shieldUsed = value; }
    public static bool leveledUp { get => GameRun.Current.leveledUp; set => GameRun.Current.leveledUp = value; }
    public static bool timerStarted { get => GameRun.Current.timerStarted; set => GameRun.Current.timerStarted = value; }

    public bool godMode;
    public bool paused;
    public bool forceCharacter;
    public SceneObject? initialAttachPoint;
    public Template? playerPrototypeFallback;
    public SceneObject? spawnPoint;
    public SceneObject? pauseButton;
    public SceneObject? speedoMeterUIElements;
    public SceneObject? heightMeterUiElements;
    public SceneObject? pauseMenu;
    public SceneObject? tutorialMenu;
    public List<SceneObject> winLabels = new();
    public List<SceneObject> startScreenObjects = new();
    public SceneObject? claimLabel;
    public SceneObject? recordLabel;
    public SceneObject? loseLabel;
    public SceneObject? splashLogo;
    public UIText? achievementText;
    public CameraScroller? cam;
    /// <summary>
    /// Counts the resumes made while the tutorial's spincounter is 4; only the first of them
    /// disables the player's controls.
    /// </summary>
    public int counter;
    public Tutorial? tutorialScript;
    public DistanceMeter? distanceMeter;
    public MonetizationManager? monetizationManager;
    public float flightStartTime;
    /// <summary>
    /// Coins per metre flown: at 0.1 a flight of 50 m pays 5 coins.
    /// </summary>
    public float currencyRewardDistance = 0.1f;

    // The flight's result.
    public int currentReward;
    public bool heightRecord;
    public UIText? playerLevelText;
    public UIText? heightRecordText;
    public UIText? winText;
    public List<string> winTexts = new();
    public UIText? levelIncreaseText;
    public UIText? levelUpRewardText;
    public UIText? levelUpText;
    public UIText? heightBonusText;
    /// <summary>
    /// World positions the floating texts start from, taken in Awake before anything has moved
    /// them; a text that appears again is put back there.
    /// </summary>
    public Vector3 levelIncreasePos;
    public Vector3 levelUpRewardPos;
    public Vector3 heightRewardPos;

    // The pictures inside the floating texts, found when the scene starts.
    private IAlphaTarget? levelIncreaseImage;
    private IAlphaTarget? levelUpRewardImage;
    private IAlphaTarget? heightBonusImage;
    public SceneObject? rewardButton;
    public AudioClip? winClip;
    public AudioClip? winClipRecord;
    public AudioClip? levelUpClip;
    public AudioClip? moneyClip;

    // Milestones and the bars that show them.
    public List<int> milestones = new();
    public List<int> heightMilestones = new();
    public UIText? milestoneText;
    public UIText? heightMilestoneText;
    public Slider? milestoneSlider;
    public Slider? recordSlider;
    public UIRect? recordFlagUI;
    public UIImage? heightMeter;
    public UIText? heightTextUI;
    public UIRect? heightRecordFlagUI;

    /// <summary>The facts of the last finished flight, kept for whoever reports them.</summary>
    public Dictionary<string, object> flightFacts = new();

    /// <summary>The congratulations are "wintext1", "wintext2", and so on.</summary>
    private const string WinTextKey = "wintext";

    private AudioSource? soundPlayer;
    /// <summary>
    /// The very delegate given to the static language event, kept so that OnDisable can take the
    /// same one off.
    /// </summary>
    private Localization.LanguageChange? languageHandler;

    // The read-outs that change while flying are written here, not into new strings.
    private readonly char[] textBuffer = new char[96];

    /// <summary>
    /// Win stays in the win state while the claim label is up; claim is entered by ShowMainMenu,
    /// once that label is hidden. Pause acts in the first three states only.
    /// </summary>
    public enum GameState
    {
        intro = 0,
        tutorial = 1,
        play = 2,
        win = 3,
        claim = 4,
    }

    public void ShowStartScreen()
    {
        gameState = GameState.intro;
        paused = false;
        // The camera is looked up only when none has been assigned, and the one found is kept for
        // StartPlay.
        cam ??= FindFirst<CameraScroller>();
        if (cam is not null)
        {
            cam.target = cam.defaultTarget;
            cam.scrollingEnabled = true;
        }

        foreach (var item in startScreenObjects)
        {
            item.SetActive(true);
        }

        pauseButton?.SetActive(false);
        speedoMeterUIElements?.SetActive(false);
        heightMeterUiElements?.SetActive(false);
        var powers = FindFirst<PlayerPowersManager>();
        if (powers is not null)
        {
            powers.HideControls();
            powers.UpdateUpgradeButtons();
        }

        UpdatePlayerLevel();
    }

    /// <summary>
    /// Creates the character first, because the gestures, the powers, the distance meter and the
    /// joint lookup that follow all work on a character in the scene. With no prototype at all
    /// nothing is created, and the remaining steps still run.
    /// </summary>
    public void StartPlay()
    {
        paused = false;
        parachuteUsed = false;
        shieldUsed = false;
        leveledUp = false;
        gameState = GameState.play;

        var spawnAt = spawnPoint?.Transform.Position ?? Vector3.Zero;
        // A forced character ignores the player's choice: the fallback is created and the tutorial
        // begins. Otherwise the chosen prototype comes first and the fallback only stands in when
        // there is none.
        if (forceCharacter)
        {
            playerPrototypeFallback?.Create(Engine, spawnAt);
            tutorialScript?.StartTutorial();
        }
        else
        {
            (playerPrototype ?? playerPrototypeFallback)?.Create(Engine, spawnAt);
        }

        FindFirst<TouchGestures>()?.InitPlayerController();
        FindFirst<PlayerPowersManager>()?.Init();
        distanceMeter?.SetTrackedObject();
        // God mode raises the break limits of the character's joints to 100000, so they hold under
        // any lesser load. It has to come after the creation, since it changes the joints of the
        // character made above, not the template.
        if (godMode && FindWithTag("PlayerMaster") is { } master)
        {
            foreach (var joint in master.GetComponentsInChildren<Platform.Physics.Joint>())
            {
                joint.BreakForce = 100000f;
                joint.BreakTorque = 100000f;
            }
        }

        cam ??= FindFirst<CameraScroller>();
        if (cam is not null)
        {
            cam.target = cam.defaultTarget;
            cam.InitCamera();
        }

        GameAnalyticsIntegration.EventProgression("start", SelectedCharacterName(), "no", 0);
        // Start of the clock from which RecordFlightFacts takes the flight's length.
        flightStartTime = Time.Time;
        // Reads the stored count so that Win adds one to the lasting total and not to a stale
        // value.
        numFlights = Prefs.GetInt("numFlights");
        UpdatePlayerLevel();
        splashLogo?.SetActive(false);
    }

    /// <summary>Pauses, or resumes when paused. Not on the result screens.</summary>
    public void Pause()
    {
        if (!paused)
        {
            if (gameState is GameState.play or GameState.tutorial)
            {
                FindFirst<PlayerPowersManager>()?.HideControls();
            }

            // In the win and claim states neither condition holds, so the call changes nothing and
            // paused stays false.
            if (gameState is GameState.intro or GameState.tutorial or GameState.play)
            {
                Time.TimeScale = 0f;
                pauseMenu?.SetActive(true);
                tutorialMenu?.SetActive(true);
                paused = true;
            }

            return;
        }

        var swing = FindFirst<LongJump>();
        // The controls come back only if the body has let go of the rope; a pause taken during the
        // swing or on the start screen resumes without them.
        if (swing is not null && swing.detached)
        {
            FindFirst<PlayerPowersManager>()?.ShowControls();
        }

        Time.TimeScale = 1f;
        pauseMenu?.SetActive(false);
        // At this step of the tutorial a resume also closes the tutorial's own pause trigger. The
        // counter makes the first such resume, and no later one, disable the controls.
        if (forceCharacter && tutorialScript is not null && tutorialScript.spincounter == 4)
        {
            tutorialScript.triggerPause?.SetActive(false);
            if (counter == 0)
            {
                tutorialScript.DisablePlayerControls();
            }

            counter++;
        }

        var menu = FindFirst<MainMenu>();
        // Closes any submenu opened from the pause menu, so none is left over the running game.
        if (menu is not null)
        {
            foreach (var page in menu.subMenus)
            {
                page?.SetActive(false);
            }
        }

        tutorialMenu?.SetActive(false);
        paused = false;
    }

    public void SlowMo(bool slowMoEnabled) => Object.GetComponent<SlowMotion>()?.SlowMo(slowMoEnabled);

    /// <summary>
    /// Moves from the result to the labels behind it: the claim label was shown by Win through
    /// ShowClaimMenu, and is hidden here as the win labels appear.
    /// </summary>
    public void ShowMainMenu()
    {
        gameState = GameState.claim;
        foreach (var label in winLabels)
        {
            label.SetActive(true);
        }

        claimLabel?.SetActive(false);
    }

    /// <summary>
    /// Saves, notes the chosen character for the next StartPlay, then reloads the scene unless an
    /// advertisement is due. The choice must be stored before the reload, because it is handed on
    /// through GameRun and not through this component.
    /// </summary>
    public void Restart()
    {
        Log.Debug("Restart");
        GameManager.SaveProgress();
        var menu = FindFirst<MainMenu>();
        // The cast to uint checks both ends of the range at once: -1 becomes 4294967295 and fails
        // like an index past the end. With no menu, no list or a bad index the result is null and
        // the earlier prototype stays.
        var chosen = menu?.characterList?.playerPrototypes is { } list && (uint)GameManager.selectedPlayer < (uint)list.Count ? list[GameManager.selectedPlayer] : null;
        if (chosen is not null)
        {
            playerPrototype = chosen;
        }

        monetizationManager ??= FindFirst<MonetizationManager>();
        if (monetizationManager is null)
        {
            Log.Debug("Monetization manager not found!");
        }
        else if (monetizationManager.TestForInterstitial())
        {
            // When an advertisement is shown, this call returns without reloading the scene.
            monetizationManager.ShowInterstitialAd();
            return;
        }

        Scenes.ReloadActiveScene();
    }

    /// <summary>Ends the flight under way and shows the start screen again; coins not collected are lost.</summary>
    public void BackToStartScreen()
    {
        GameManager.SaveProgress();
        // Set before the reload, since it decides what that next load shows.
        FirstLaunchTracker.ShowStartScreenOnNextLoad();
        Scenes.ReloadActiveScene();
    }

    public void BackToMenu()
    {
        GameManager.SaveProgress();
        Scenes.LoadSceneAsync(0);
    }

    public void Quit()
    {
        GameManager.SaveProgress();
        Engine.Quit();
    }

    /// <summary>The flight is over: slow motion, the result, the records and totals, saved.</summary>
    public void Win()
    {
        tutorialScript?.GrannyTutorialOver();
        gameState = GameState.win;
        // Raises the count that StartPlay read and stores it at once. GameManager.totalFlights,
        // raised further down, is a separate figure saved with the progress.
        numFlights++;
        Prefs.SetInt("numFlights", numFlights);
        if (GameManager.hapticFeedback)
        {
            Engine.Haptics.HeavyImpact();
        }

        SlowMo(true);
        pauseButton?.SetActive(false);
        speedoMeterUIElements?.SetActive(false);
        heightMeterUiElements?.SetActive(false);

        currentReward = 0;
        var newRecord = false;
        var clip = winClip;
        // Without a distance meter the flight counts as 0 m: no reward and no record, though the
        // rest of the result still runs.
        var distance = distanceMeter?.distanceTraveled ?? 0f;
        if (distanceMeter is not null)
        {
            // Single precision, a half to the even neighbour: 25 m pays 2 coins, 35 m pays 4.
            currentReward = (int)MathF.Round(distance * currencyRewardDistance, MidpointRounding.ToEven);
            // A record must be beaten, not equalled. The old value is compared before it is
            // overwritten, and newRecord carries the answer on to the flight's facts.
            if (distance > GameManager.recordDistance)
            {
                GameManager.recordDistance = distance;
                newRecord = true;
                recordLabel?.SetActive(true);
                clip = winClipRecord;
            }
            else if (distance > 4f)
            {
                // Only a flight of more than 4 m that set no record is offered here, at four times
                // its coins: 50 m earns 5 and offers 20.
                FindFirst<MonetizationManager>()?.RewardOpportunity(currentReward * 4);
            }
        }

        rewardButton?.SetActive(MonetizationManager.IsPlacementReady("rewardedVideo"));
        // Comes after the reward is worked out, because the claim menu writes currentReward into
        // its coin text.
        ShowClaimMenu();
        PlaySound(clip);

        if (winText is not null)
        {
            // The list supplies only its count; the words come from the localized key. With fewer
            // than two entries the key is "wintext1".
            var n = winTexts.Count < 2 ? 1 : Random.Range(1, winTexts.Count);
            winText.Text = Localized(WinTextKey + n);
        }

        var ads = FindFirst<MonetizationManager>();
        if (ads is not null)
        {
            // Set for every flight, records included, unlike the offer above.
            ads.reward = currentReward * 4;
        }

        FindFirst<RecordTextDisplay>()?.UpdateRecord();
        var speedometer = FindFirst<Speedometer>();
        var speedRecord = false;
        if (speedometer is not null && speedometer.velocityMaxThisFlight > Prefs.GetFloat("speedRecord"))
        {
            Prefs.SetFloat("speedRecord", speedometer.velocityRecord);
            speedRecord = true;
        }

        FindFirst<PlayerPowersManager>()?.HideControls();
        var powers = FindFirst<PlayerPowers>();
        if (powers is not null)
        {
            // Impact sounds are switched on for the body's parts now that the flight is over;
            // parts without the component are passed over.
            foreach (var body in powers.bodies)
            {
                if (body.GetComponent<ImpactSounds>() is { } sounds)
                {
                    sounds.isEnabled = true;
                }
            }
        }

        // Needs currentReward and both record flags, so it follows the steps that settle them.
        RecordFlightFacts(speedometer, speedRecord, powers, newRecord);

        // The totals are raised before SaveProgress, so the save includes this flight.
        GameManager.totalDistance += distance;
        GameManager.totalFlights++;
        GameManager.SaveProgress();

        var name = SelectedCharacterName();
        GameAnalyticsIntegration.EventProgression("complete", name, jetpackUsed, (int)distance);
        if (currentReward > 0)
        {
            GameAnalyticsIntegration.EventResource("source", "gameplayed", name, currentReward);
        }

        // Scores go out in hundredths of a metre with the remainder cut off: 12.5 m is sent as
        // 1250. This board gets the stored record, while the one named by the swing gets the
        // distance of this flight.
        PlayServices.AddScoreToLeaderboard(PlayGamesConstants.leaderboard_alltimebest, (long)(Prefs.GetFloat("recordDistance") * 100f));
        var swing = FindFirst<LongJump>();
        if (swing is not null)
        {
            PlayServices.AddScoreToLeaderboard(swing.leaderBoardId, (long)(distance * 100f));
        }

        PlayServices.IncrementAchievement(PlayGamesConstants.achievement_keep_going, 1);
        PlayServices.IncrementAchievement(PlayGamesConstants.achievement_getting_the_hang_of_it, 1);
        PlayServices.IncrementAchievement(PlayGamesConstants.achievement_frequent_flyer, 1);
        PlayServices.IncrementAchievement(PlayGamesConstants.achievement_pro_flyer, 1);
        PlayServices.IncrementAchievement(PlayGamesConstants.achievement_nolife, 1);
        // The lower bound keeps out a distance of exactly 0, which is also what a missing meter
        // gives; 1.5 m unlocks it, 2 m does not.
        if (distance > 0f && distance < 2f)
        {
            PlayServices.UnlockAchievement(PlayGamesConstants.achievement_thats_a_dud);
        }
    }

    public void ShowClaimMenu()
    {
        claimLabel?.SetActive(true);
        // This local hides the integer field of the same name, which belongs to Pause.
        var counter = FindFirst<CurrencyCounter>();
        if (counter is not null)
        {
            CurrencyCounter.rewardAmount = 0;
            if (counter.coinTextMesh is not null)
            {
                counter.coinTextMesh.Text = currentReward.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>The player takes the flight's coins: they arrive a second later, with the coin sound.</summary>
    public void ClaimCoins()
    {
        tutorialScript?.GrannyAnimationExit();
        var counter = Object.GetComponent<CurrencyCounter>();
        if (counter is not null)
        {
            counter.emittedCurrencyAmount = 0;
        }

        // The first argument is the delay in seconds; the milestone payments pass 0 and arrive at
        // once.
        InGameStore.AddCurrency(1f, currentReward);
        soundPlayer ??= Object.GetComponent<AudioSource>();
        if (soundPlayer is not null && moneyClip is not null)
        {
            soundPlayer.Clip = moneyClip;
            soundPlayer.Volume = SoundVolume.sfxVolume;
            // A flight that earned nothing still sets the clip and volume but stays silent.
            if (currentReward > 0)
            {
                soundPlayer.Play();
            }
        }

        var ads = FindFirst<MonetizationManager>();
        ads?.rewardAdLabel?.GetComponent<Platform.Animation.Animator>()?.Play("rewardAd_appear");
        FindFirst<PlayerPowersManager>()?.UpdateUpgradeButtons();
        var menu = FindFirst<MainMenu>();
        menu?.InitCharacterIcons();

        // The stored 1 makes this a single prompt, at the first claim from level 10 on.
        if (GameManager.playerLevel >= 10 && Prefs.GetInt("ratingPrompts") <= 0)
        {
            menu?.ShowRatingPrompt();
            Log.Debug("Showing rating prompt");
            Prefs.SetInt("ratingPrompts", 1);
        }
    }

    /// <summary>"1 km 500 m" for 1500, "2 km " for 2000, "300 m" for 300.</summary>
    public static string MilestoneText(int milestone)
    {
        // The largest int gives "2147483 km 647 m", 16 characters, so 32 are enough.
        Span<char> buffer = stackalloc char[32];
        return new string(buffer[..WriteMilestone(buffer, milestone)]);
    }

    /// <summary>Writes <see cref="MilestoneText"/> into a buffer (of at least 32 characters); returns the length written.</summary>
    public static int WriteMilestone(Span<char> buffer, int milestone)
    {
        // Integer division takes the whole kilometres and the rest is what they leave: 1250 gives
        // 1 and 250, written "1 km 250 m".
        var km = milestone / 1000;
        var rest = milestone - (km * 1000);
        var n = 0;
        if (km > 0)
        {
            km.TryFormat(buffer, out n, default, CultureInfo.InvariantCulture);
            " km ".AsSpan().CopyTo(buffer[n..]);
            n += 4;
        }

        // A zero remainder is left out, which is why 2000 ends in a space and 0 writes nothing and
        // returns 0.
        if (rest != 0)
        {
            rest.TryFormat(buffer[n..], out var written, default, CultureInfo.InvariantCulture);
            n += written;
            " m".AsSpan().CopyTo(buffer[n..]);
            n += 2;
        }

        return n;
    }

    /// <summary>Level-ups for the distance milestones passed, each paying half its metres in coins, and the distance bar.</summary>
    public void UpdateMilestoneSlider(float distance)
    {
        if (milestones.Count == 0)
        {
            return;
        }

        var last = -1;
        // The level is also the index of the last milestone passed, so the list must rise. With 0,
        // 100, 250, 500 at level 0 and 300 m flown, the loop passes indexes 1 and 2, pays 50 and
        // 125, and ends at level 2. The bar then aims at 500 and stands at 0.6. Since the level is
        // raised and stored on each pass, the next frame starts beyond the milestones already
        // paid.
        for (int i = GameManager.playerLevel + 1; i < milestones.Count; i++)
        {
            if (distance < milestones[i])
            {
                continue;
            }

            GameManager.playerLevel++;
            Prefs.SetInt("playerLevel", GameManager.playerLevel);
            if (levelIncreaseText is not null)
            {
                ShowLevelIncrease(1);
            }

            // Integer division drops the half coin: a milestone of 25 m pays 12.
            var pay = milestones[i] / 2;
            if (levelUpRewardText is not null)
            {
                Appear(levelUpRewardText, levelUpRewardImage, levelUpRewardPos);
                if (levelUpText is not null)
                {
                    levelUpText.Alpha = 1f;
                }

                levelUpRewardText.Block.SetNumber(pay);
            }

            InGameStore.AddCurrency(0f, pay);
            PlayLevelUp();
            last = i;
        }

        var next = Next(last, GameManager.playerLevel, milestones.Count);
        var target = milestones[next];
        if (milestoneText is not null)
        {
            milestoneText.Block.SetText(textBuffer.AsSpan(0, WriteMilestone(textBuffer, target)));
        }

        milestoneSlider?.SetValueWithoutNotify(distance / target);
        if (recordSlider is not null && GameManager.recordDistance > distance)
        {
            recordSlider.SetValueWithoutNotify(distance / target);
        }

        if (recordFlagUI?.ParentRect is { } bar)
        {
            // The flag rides an arc over the bar: 20 up in the middle, 25 down at the ends. Kept on the bar
            // when the record lies beyond the next milestone.
            var w = bar.Width;
            // The flag marks the record, or this flight once it is longer. With a record of 300, a
            // target of 500 and a bar 200 wide, x is 120.
            var x = Math.Clamp(MathF.Max(distance, GameManager.recordDistance) / target * w, 0f, w);
            // Maps the bar to -1 at the left end, 0 in the middle and 1 at the right; the x of 120
            // above gives 0.2 and a height of 18.2. A bar with no width yet counts as the left end
            // instead of dividing by zero.
            var t = (w > 0f ? x / w : 0f) * 2f - 1f;
            recordFlagUI.AnchoredPosition = new Vector2(x, (-45f * t * t) + 20f);
        }
    }

    /// <summary>Height levels for the height milestones passed, each paying its full metres, and the height meter.</summary>
    public void UpdateHeightSlider(float distance, float currentHeight)
    {
        if (heightMilestones.Count == 0)
        {
            return;
        }

        var last = -1;
        // Works as the distance loop does, with playerHeightLevel as the index into a rising list.
        // Here distance is the metres travelled up, not the current altitude.
        for (int i = GameManager.playerHeightLevel + 1; i < heightMilestones.Count; i++)
        {
            if (distance < heightMilestones[i])
            {
                continue;
            }

            GameManager.playerHeightLevel++;
            Prefs.SetInt("playerHeightLevel", GameManager.playerHeightLevel);
            var pay = heightMilestones[i];
            if (heightBonusText is not null)
            {
                Appear(heightBonusText, heightBonusImage, heightRewardPos);
                heightBonusText.Block.SetNumber(pay);
            }

            InGameStore.AddCurrency(0f, pay);
            PlayLevelUp();
            // Set for height levels only; the distance milestones leave it alone.
            leveledUp = true;
            last = i;
        }

        var next = Next(last, GameManager.playerHeightLevel, heightMilestones.Count);
        var m = (float)heightMilestones[next];
        if (heightMilestoneText is not null)
        {
            heightMilestoneText.Block.SetText(textBuffer.AsSpan(0, WriteMilestone(textBuffer, heightMilestones[next])));
        }

        if (heightMeter is not null)
        {
            heightMeter.FillAmount = distance / m;
        }

        if (heightTextUI?.Rect.ParentRect is { } column)
        {
            var p = heightTextUI.Rect.AnchoredPosition;
            // The read-out follows the current altitude, so it sinks again as the body falls,
            // while the fill above follows the height travelled. At 150 m with a milestone of 200
            // and a column 400 high it stands at 300.
            heightTextUI.Rect.AnchoredPosition = new Vector2(p.X, Math.Clamp(currentHeight / m, 0f, 1f) * column.Height);
        }

        float y;
        // While the body tops the record, each new height becomes the record and its text is
        // written with the label hidden. The first frame that brings no new height takes the other
        // branch and shows the label with that text.
        if (distance > GameManager.heightRecord)
        {
            y = distance / m;
            if (heightRecordText is not null)
            {
                GameManager.heightRecord = distance;
                heightRecord = true;
                heightRecordText.Block.SetText(textBuffer.AsSpan(0, DistanceFormat.Write(textBuffer, distance, "F0", " m", CultureInfo.InvariantCulture)));
                heightRecordText.Object.SetActive(false);
            }
        }
        else
        {
            y = GameManager.heightRecord / m;
            heightRecordText?.Object.SetActive(true);
        }

        if (heightRecordFlagUI?.ParentRect is { } meter)
        {
            var p = heightRecordFlagUI.AnchoredPosition;
            // A record beyond the next milestone is held at the top of the meter.
            heightRecordFlagUI.AnchoredPosition = new Vector2(p.X, Math.Clamp(y, 0f, 1f) * meter.Height);
        }
    }

    public void ShowLevelIncrease(int level)
    {
        if (levelIncreaseText is not null)
        {
            levelIncreaseText.Transform.Position = levelIncreasePos;
            // The sign takes the first place and the number is written after it, hence the length
            // of written + 1: level 1 gives "+1", two characters.
            textBuffer[0] = '+';
            level.TryFormat(textBuffer.AsSpan(1), out var written, default, CultureInfo.InvariantCulture);
            levelIncreaseText.Block.SetText(textBuffer.AsSpan(0, written + 1));
            levelIncreaseText.Alpha = 1f;
        }
    }

    private void RecordFlightFacts(Speedometer? speedometer, bool speedRecord, PlayerPowers? powers, bool distanceRecord)
    {
        // A new dictionary each time, so whoever still holds the facts of an earlier flight keeps
        // them unchanged. Facts whose source is missing are left out, not set to false, so readers
        // must allow for absent keys.
        flightFacts = new Dictionary<string, object>
        {
            ["success"] = true,
            ["fly_length"] = Time.Time - flightStartTime,
            ["parachute_used"] = parachuteUsed,
            ["shield_used"] = shieldUsed,
            ["coins_won"] = currentReward,
            ["highscore_high"] = heightRecord,
        };
        if (distanceMeter is not null)
        {
            flightFacts["highscore_distance"] = distanceRecord;
        }

        if (speedometer is not null)
        {
            flightFacts["highscore_speed"] = speedRecord;
            flightFacts["max_speed"] = speedometer.velocityMaxThisFlight;
        }

        if (powers is not null)
        {
            flightFacts["fuel_empty"] = powers.jetpackFuel <= 0f;
        }
    }

    /// <summary>
    /// Also runs as the language handler, so the label is rewritten when the language changes.
    /// </summary>
    public void UpdatePlayerLevel()
    {
        if (playerLevelText is not null)
        {
            playerLevelText.Text = Localized(TextKeys.Level) + " " + GameManager.playerLevel;
        }

        Log.Debug("Player level updated");
    }

    public void LaunchPlayer() => FindFirst<LongJump>()?.Launch();

    public void ShowCharacterLeaderboard()
    {
        var swing = FindFirst<LongJump>();
        if (swing is not null)
        {
            PlayServices.ShowLeaderboard(swing.leaderBoardId);
        }
    }

    protected override void Awake()
    {
        // Brings time back to normal speed, since a scene can be left from the pause menu, where
        // the scale is 0. The fixed step of 0.02 makes 50 physics steps a second.
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = 0.02f;
        partsSevered = 0;
        gameState = GameState.intro;

        if (spawnPoint?.GetComponent<SpriteRenderer>() is { } spawnSprite)
        {
            spawnSprite.Enabled = false;
        }

        if (initialAttachPoint?.GetComponent<SpriteRenderer>() is { } anchorSprite)
        {
            anchorSprite.Enabled = false;
        }

        SoundVolume.sfxVolume = Prefs.GetFloat("sfxVolume");
        SoundVolume.musicVolume = Prefs.GetFloat("musicVolume");

        pauseMenu?.SetActive(false);
        foreach (var label in winLabels)
        {
            label.SetActive(false);
        }

        loseLabel?.SetActive(false);
        recordLabel?.SetActive(false);
        claimLabel?.SetActive(false);
        if (achievementText is not null)
        {
            achievementText.Text = string.Empty;
            achievementText.Object.SetActive(false);
        }

        // Replaces whatever was assigned to these two fields with what the scene holds, or null
        // when it has none.
        tutorialScript = FindFirst<Tutorial>();
        distanceMeter = FindFirst<DistanceMeter>();
        foreach (var layer in Engine.FindAll<ParallaxBackground>())
        {
            layer.InitParallax();
        }

        // Must run before the first Update, which may already raise one of these texts and needs
        // its start position and picture.
        PrepareFloatingText(levelIncreaseText, ref levelIncreasePos, ref levelIncreaseImage);
        PrepareFloatingText(levelUpRewardText, ref levelUpRewardPos, ref levelUpRewardImage);
        PrepareFloatingText(heightBonusText, ref heightRewardPos, ref heightBonusImage);
        if (levelUpText is not null)
        {
            levelUpText.Alpha = 0f;
        }

        jetpackUsed = "no";
        languageHandler = UpdatePlayerLevel;
        Localization.OnLanguageChanged += languageHandler;
        if (heightRecordText is not null)
        {
            heightRecordText.Text = DistanceFormat.HeightText(GameManager.heightRecord, " m");
        }

        speedoMeterUIElements?.SetActive(true);
        heightMeterUiElements?.SetActive(true);
    }

    protected override void Update()
    {
        // Runs in every state, not just in play. The sliders come before the floating texts, so a
        // text raised in this frame also starts to rise and fade in it.
        if (distanceMeter is not null)
        {
            UpdateMilestoneSlider(distanceMeter.distanceTraveled);
            UpdateHeightSlider(distanceMeter.distanceTraveledUp, distanceMeter.currentAltitude);
        }

        var dt = Time.DeltaTime;
        Float(levelIncreaseText, levelIncreaseImage, dt);
        Float(levelUpRewardText, levelUpRewardImage, dt);
        Float(heightBonusText, heightBonusImage, dt);

        if (Input.GetButtonUp("Restart") && !paused)
        {
            Restart();
        }
    }

    /// <summary>
    /// The language event is static and outlives the scene; without this it would go on calling a
    /// controller that is no longer in use. Clearing the field makes a second call harmless.
    /// </summary>
    protected override void OnDisable()
    {
        if (languageHandler is not null)
        {
            Localization.OnLanguageChanged -= languageHandler;
            languageHandler = null;
        }
    }

    /// <summary>After the last milestone passed (or the level when none was), the next one, or the last of the list.</summary>
    private static int Next(int lastPassed, int level, int count)
    {
        // With four milestones, passing index 2 gives 3, and passing index 3 gives 3 again as
        // there is nothing beyond. A stored level of 7 is also brought down to 3. The count must
        // be at least 1, which both callers ensure by returning early on an empty list.
        var l = lastPassed >= 0 ? lastPassed : level;
        return l + 1 < count ? l + 1 : Math.Clamp(l, 0, count - 1);
    }

    private static void Appear(UIText text, IAlphaTarget? image, Vector3 start)
    {
        // Puts picture and text back to full strength and to the start, so a second level-up
        // during the fade begins the movement afresh.
        if (image is not null)
        {
            image.Alpha = 1f;
        }

        text.Alpha = 1f;
        text.Transform.Position = start;
    }

    /// <summary>A shown floating text rises 20 units a second and fades out within the second.</summary>
    private void Float(UIText? text, IAlphaTarget? image, float dt)
    {
        // Zero alpha marks a text as hidden, so it stands still until something shows it again.
        if (text is null || text.Alpha <= 0f)
        {
            return;
        }

        text.Transform.LocalPosition += new Vector3(0f, 20f * dt, 0f);
        // Alpha falls by the seconds passed: with frames of 0.25 s it is gone after four, having
        // risen 20 units.
        text.Alpha = Math.Clamp(text.Alpha - dt, 0f, 1f);
        if (image is not null)
        {
            image.Alpha = text.Alpha;
        }

        // The level-up caption fades along with its reward text but is not moved by it.
        if (text == levelUpRewardText && levelUpText is not null)
        {
            levelUpText.Alpha = text.Alpha;
        }
    }

    /// <summary>The picture inside a floating text: a group of shapes fades as one, else the first image.</summary>
    private static IAlphaTarget? InnerImage(UIText text) =>
        (IAlphaTarget?)text.Object.GetComponentInChildren<CanvasGroup>() ?? text.Object.GetComponentInChildren<UIImage>();

    private void PlayLevelUp() => PlaySound(levelUpClip);

    /// <summary>Plays a clip on the controller's own source at the effects volume.</summary>
    private void PlaySound(AudioClip? clip)
    {
        // The controller has one source, shared with the coin sound, so a later clip takes the
        // place of the one set before.
        soundPlayer ??= Object.GetComponent<AudioSource>();
        if (soundPlayer is not null && clip is not null)
        {
            soundPlayer.Clip = clip;
            soundPlayer.Volume = SoundVolume.sfxVolume;
            soundPlayer.Play();
        }
    }

    /// <summary>Hides a floating text and keeps where it starts from and the picture inside it, found once.</summary>
    private static void PrepareFloatingText(UIText? text, ref Vector3 startPosition, ref IAlphaTarget? image)
    {
        if (text is null)
        {
            return;
        }

        // Keeps the world position, which Appear and ShowLevelIncrease write back; Float then
        // moves the local one.
        startPosition = text.Transform.Position;
        text.Alpha = 0f;
        image = InnerImage(text);
        if (image is not null)
        {
            image.Alpha = 0f;
        }
    }

    private string SelectedCharacterName()
    {
        var list = GameManager.characters;
        // The same one-step range check as in Restart; with no list or a bad index the name is
        // empty.
        return list is not null && (uint)GameManager.selectedPlayer < (uint)list.Count ? list[GameManager.selectedPlayer].characterName : string.Empty;
    }

    /// <summary>
    /// Falls back to the key itself when there is no Localization in the scene or it returns null,
    /// so a label shows the key and not nothing.
    /// </summary>
    private string Localized(string key) => FindFirst<Localization>()?.GetLocalizedValue(key) ?? key;
}
