using Brindle.Character;
using Brindle.Meta;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>
/// The flight controller: the game state every component reads, the character's creation when play starts,
/// the screens of each state, pause, the end of a flight, and the restart by reloading the scene.
/// </summary>
public sealed partial class LevelController : Component
{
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
    public int counter;
    public Tutorial? tutorialScript;
    public DistanceMeter? distanceMeter;
    public MonetizationManager? monetizationManager;
    public float flightStartTime;
    public UIText? playerLevelText;

    private Localization.LanguageChange? languageHandler;

    // The collaborators, each looked up on first use and kept while its object is in the scene and active; one
    // missing or gone is looked up again next time. The swing and the powers are the character's, and every
    // flight's character is a new one.
    private PlayerPowersManager? powersManager;
    private TouchGestures? gestures;
    private MainMenu? mainMenu;
    private RecordTextDisplay? recordDisplay;
    private Speedometer? speedo;
    private CurrencyCounter? wallet;
    private Localization? localization;
    private LongJump? characterSwing;
    private PlayerPowers? characterPowers;

    public enum GameState
    {
        intro = 0,
        tutorial = 1,
        play = 2,
        win = 3,
        claim = 4,
    }

    private PlayerPowersManager? PowersManager => Kept(ref powersManager);

    private TouchGestures? Gestures => Kept(ref gestures);

    private MainMenu? Menu => Kept(ref mainMenu);

    private MonetizationManager? Ads => Kept(ref monetizationManager);

    /// <summary>It is on the start screen, hidden in flight: the end of a flight then finds none and leaves it be.</summary>
    private RecordTextDisplay? RecordDisplay => Kept(ref recordDisplay);

    private Speedometer? Speedo => Kept(ref speedo);

    private CurrencyCounter? Wallet => Kept(ref wallet);

    private Localization? Language => Kept(ref localization);

    private LongJump? Swing => Kept(ref characterSwing);

    private PlayerPowers? CharacterPowers => Kept(ref characterPowers);

    public void ShowStartScreen()
    {
        gameState = GameState.intro;
        paused = false;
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
        var powers = PowersManager;
        if (powers is not null)
        {
            powers.HideControls();
            powers.UpdateUpgradeButtons();
        }

        UpdatePlayerLevel();
    }

    public void StartPlay()
    {
        paused = false;
        parachuteUsed = false;
        shieldUsed = false;
        leveledUp = false;
        gameState = GameState.play;

        var spawnAt = spawnPoint?.Transform.Position ?? Vector3.Zero;
        if (forceCharacter)
        {
            playerPrototypeFallback?.Create(Engine, spawnAt);
            tutorialScript?.ActivateTutorial();
        }
        else
        {
            (playerPrototype ?? playerPrototypeFallback)?.Create(Engine, spawnAt);
        }

        Gestures?.InitPlayerController();
        PowersManager?.Init();
        distanceMeter?.SetTrackedObject();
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
        flightStartTime = Time.Time;
        numFlights = Prefs.GetInt(StoredKeys.NumFlights);
        UpdatePlayerLevel();
        splashLogo?.SetActive(false);
    }

    /// <summary>
    /// The player's pause: pauses with the pause card, or resumes when paused (a lesson's pause too, so the
    /// player's keys always go on). Not on the result screens.
    /// </summary>
    public void Pause() => TogglePause(showCard: true);

    /// <summary>
    /// The tutorial's pause toggle: the game stops (or goes on) as with <see cref="Pause"/>, but a lesson's stop
    /// is no pause of the player's and shows no pause card.
    /// </summary>
    public void LessonPause() => TogglePause(showCard: false);

    /// <summary>Paused by the player, with the pause card up (not a lesson's stop).</summary>
    public bool PausedByPlayer => paused && pauseMenu is { ActiveSelf: true };

    private void TogglePause(bool showCard)
    {
        if (!paused)
        {
            if (gameState is GameState.play or GameState.tutorial)
            {
                PowersManager?.HideControls();
            }

            if (gameState is GameState.intro or GameState.tutorial or GameState.play)
            {
                Time.TimeScale = 0f;
                pauseMenu?.SetActive(showCard);
                tutorialMenu?.SetActive(true);
                paused = true;
            }

            return;
        }

        if (Swing is { detached: true })
        {
            PowersManager?.ShowControls();
        }

        Time.TimeScale = 1f;
        pauseMenu?.SetActive(false);
        if (forceCharacter && tutorialScript is not null && tutorialScript.spincounter == 4)
        {
            tutorialScript.triggerPause?.SetActive(false);
            if (counter == 0)
            {
                tutorialScript.DisablePlayerControls();
            }

            counter++;
        }

        var menu = Menu;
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

    public void Restart()
    {
        Log.Debug("Restart");
        GameManager.SaveProgress();
        var menu = Menu;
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
        else if (monetizationManager.Busy)
        {
            return; // an advert is on its way or on screen; it moves the game on when it ends
        }
        else if (monetizationManager.TestForInterstitial())
        {
            monetizationManager.ShowInterstitialAd();
            return;
        }

        Scenes.ReloadActiveScene();
    }

    /// <summary>Ends the flight under way and shows the start screen again; coins not collected are lost.</summary>
    public void BackToStartScreen()
    {
        GameManager.SaveProgress();
        FirstLaunchTracker.ShowStartScreenOnNextLoad();
        Scenes.ReloadActiveScene();
    }

    /// <summary>
    /// Back to the main menu through the loader. The flight scene that the loader brings up would start a
    /// flight at once, as it does on every load after the first: it is told to show the start screen instead.
    /// </summary>
    public void BackToMenu()
    {
        GameManager.SaveProgress();
        FirstLaunchTracker.ShowStartScreenOnNextLoad();
        Scenes.LoadSceneAsync(0);
    }

    public void Quit()
    {
        GameManager.SaveProgress();
        Engine.Quit();
    }

    public void UpdatePlayerLevel()
    {
        if (playerLevelText is not null)
        {
            playerLevelText.Text = Localized(TextKeys.Level) + " " + GameManager.playerLevel;
        }

        Log.Debug("Player level updated");
    }

    public void LaunchPlayer() => Swing?.Launch();

    protected override void Awake()
    {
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

        SoundVolume.sfxVolume = Prefs.GetFloat(StoredKeys.SfxVolume);
        SoundVolume.musicVolume = Prefs.GetFloat(StoredKeys.MusicVolume);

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

        tutorialScript = FindFirst<Tutorial>();
        distanceMeter = FindFirst<DistanceMeter>();
        foreach (var layer in Engine.FindAll<ParallaxBackground>())
        {
            layer.InitParallax();
        }

        PrepareFloatingTexts();
        jetpackUsed = "no";
        languageHandler = UpdatePlayerLevel;
        Localization.OnLanguageChanged += languageHandler;
        if (heightRecordText is not null)
        {
            heightRecordText.Text = DistanceFormat.HeightText(GameManager.heightRecord, DistanceFormat.MetreSuffix);
        }

        speedoMeterUIElements?.SetActive(true);
        heightMeterUiElements?.SetActive(true);
    }

    protected override void Update()
    {
        if (distanceMeter is not null)
        {
            UpdateMilestoneSlider(distanceMeter.distanceTraveled);
            UpdateHeightSlider(distanceMeter.distanceTraveledUp, distanceMeter.currentAltitude);
        }

        FloatTexts(Time.DeltaTime);

        if (Input.GetButtonUp("Restart") && !paused)
        {
            Restart();
        }
    }

    protected override void OnDisable()
    {
        if (languageHandler is not null)
        {
            Localization.OnLanguageChanged -= languageHandler;
            languageHandler = null;
        }
    }

    private string SelectedCharacterName()
    {
        var list = GameManager.characters;
        return list is not null && (uint)GameManager.selectedPlayer < (uint)list.Count ? list[GameManager.selectedPlayer].characterName : string.Empty;
    }

    /// <summary>
    /// A kept collaborator while a lookup would still find it (its object in the scene and active, itself not
    /// destroyed), else a new lookup, kept in its place.
    /// </summary>
    private T? Kept<T>(ref T? kept)
        where T : Component
    {
        if (kept is null || kept.IsDestroyed || kept.Object.IsDestroyed || !kept.Object.ActiveInHierarchy)
        {
            kept = FindFirst<T>();
        }

        return kept;
    }

    private string Localized(string key) => Localization.TextOr(Language, key, key);
}
