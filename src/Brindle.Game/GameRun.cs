using Brindle.Character;
using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Storage;
using Brindle.Services;

namespace Brindle;

/// <summary>
/// Everything the game keeps for one run, across the flight scene's reloads: the progress in memory, the
/// flight's counters, the wallet, the volumes, the consent, the advert clock and the few components that live
/// for the whole run. It is made when the game is configured on an engine, held by that engine and dropped with
/// it, so two games in one process (tests, the benchmark) share nothing.
/// The owners' static names (<c>GameManager.recordDistance</c>, <c>LevelController.gameState</c>, ...) forward
/// here: static code finds the run of the engine that runs on its thread.
/// </summary>
public sealed class GameRun
{
    // Stand-in for code that runs with no engine on its thread at all (a helper called from a test):
    // it reads the defaults and keeps what it writes to itself.
    [ThreadStatic]
    private static GameRun? detached;

    public GameRun(Engine? engine)
    {
        Engine = engine;
        ghostWriter = new Flight.GhostStore.Writer(this);
    }

    /// <summary>The engine this run plays on; null only for the detached stand-in.</summary>
    public Engine? Engine { get; }

    public PreferenceStore Prefs => Engine?.Prefs ?? throw new InvalidOperationException("the game has not started");

    /// <summary>
    /// The run of the engine that runs on this thread. An engine that was never configured for the game gets a
    /// fresh run on first use, so a component built on a bare engine reads the same defaults a new run starts with.
    /// </summary>
    public static GameRun Current
    {
        get
        {
            var engine = Engine.Current;
            if (engine?.RunState is GameRun run)
            {
                return run;
            }

            return engine is null ? detached ??= new GameRun(null) : Attach(engine);
        }
    }

    /// <summary>
    /// A new run on this engine: every value starts from its default again, with a language to try for this
    /// run only (a code such as "FI"; null for none) and whether the game plays by itself from the start.
    /// </summary>
    public static GameRun Begin(Engine engine, string? trialLanguage = null, bool demo = false)
    {
        engine.Enter();
        var run = Attach(engine);
        run.demoMode = demo;
        if (trialLanguage is not null)
        {
            Localization.LanguageOverride = trialLanguage;
        }

        return run;
    }

    /// <summary>The run is over: its engine forgets it, and nothing of it is left for the next one.</summary>
    public static void End(Engine engine)
    {
        if (engine.RunState is GameRun)
        {
            engine.Release();
        }
    }

    private static GameRun Attach(Engine engine)
    {
        var run = new GameRun(engine);
        engine.RunState = run;
        return run;
    }

    // GameManager: the progress in memory ----------------------------------------------------------------
    public float recordDistance;
    public float heightRecord;
    public float totalDistance;
    public int totalFlights;
    public int selectedPlayer;
    public List<PlayerCharacter>? characters;
    public List<Achievement>? achievements;
    public int playerLevel;
    public int playerHeightLevel;
    public bool hapticFeedback;

    // LevelController: the flight's state and counters -----------------------------------------------------
    public LevelController.GameState gameState = LevelController.GameState.intro;
    public Template? playerPrototype;
    public int partsSevered;
    public int numFlights;
    public string jetpackUsed = "no";
    public bool parachuteUsed;
    public bool shieldUsed;
    public bool leveledUp;
    public bool timerStarted;

    // LevelTimer --------------------------------------------------------------------------------------------
    public float elapsedTime;

    // FirstLaunchTracker: the tracker kept from the first load, and whether the next load shows the start screen
    public FirstLaunchTracker? retainedTracker;
    public bool startScreenNext;

    // InGameStore and CurrencyCounter: the balance and the counter's pending credit --------------------------
    public int currencyAmount;
    public int rewardAmount;
    public bool updateCounter;

    // SoundVolume ---------------------------------------------------------------------------------------------
    public float sfxVolume = 0.8f;
    public float musicVolume = 0.8f;

    // BackgroundMusic and ButtonSound: the players that live across loads ------------------------------------
    public BackgroundMusic? music;
    public ButtonSound? buttonSound;

    // MonetizationManager ------------------------------------------------------------------------------------
    public float discountRate = 0.75f;
    public float rewardMultiplier = 4f;
    public float rewardedAdsPercentage = 25f;
    public float interstitialAdInterval = 60f;
    public float lastAdTime;

    // DataPrivacy: analytics stay allowed until a scene restores the stored choice ----------------------------
    public bool analyticsConsent = true;

    // Localization: a language tried for this run only (the language-changed listeners are at the end) -----
    public Localization.Language? trialLanguage;

    // ImpactParticles: the flight scene's hit-particle templates, one per material ------------------------------
    public Template? s_particlesGeneric;
    public Template? s_particlesWood;
    public Template? s_particlesMetal;
    public Template? s_particlesStone;
    public Template? s_particlesFlesh;
    public Template? s_particlesSoil;
    public Template? s_particlesLeaves;
    public Template? s_particlesGrass;

    // MainMenu -------------------------------------------------------------------------------------------------
    public bool disableRotation;

    // LogOnce: the problems already written to the log --------------------------------------------------------
    public readonly HashSet<string> loggedOnce = new(StringComparer.Ordinal);

    // The game playing itself: started as a demo, and reports held back while it plays -------------------------
    public bool demoMode;
    public bool analyticsSuspended;
    public bool gameServicesSuspended;

    // SaveNotice: what the player was told about the saves ----------------------------------------------------
    public bool saveFailureTold;
    public bool damagedSaveTold;
    public float saveNoticeLeft;
    public bool saveNoticeIsFailure;

    // DistanceFormat: the units of length in the language in use, with the space before them ---------------------
    public string metreSuffix = " m";
    public string kilometreSuffix = " km ";

    // Localization's language-changed listeners: a list with room, so a text shown mid-flight subscribes without garbage
    public readonly List<Localization.LanguageChange> languageListeners = new(128);

    // DailyRewardManager: the chest's waits in minutes, the first one and the longest ----------------------------
    public double interval = 90.0;
    public double maxInterval = 720.0;

    // NotificationManager: the copy kept from the first load, which leaves the reminders with the device ------
    public Meta.NotificationManager? notificationManager;

    // Speedometer: the phases of the two needles' tremors, carried from flight to flight -------------------------
    public float speedometerT;
    public float speedometerR;

    // CanvasHelper: the live helpers and what the first of them last saw of the screen -----------------------------
    public readonly List<Meta.CanvasHelper> canvasHelpers = new();
    public bool screenChangeVarsInitialized;
    public bool lastOrientationLandscape;
    public Microsoft.Xna.Framework.Vector2 lastResolution;
    public Microsoft.Xna.Framework.Rectangle lastSafeArea;
    public bool isLandscape;
    public bool handheld;
    public Action? onOrientationChange;
    public Action? onResolutionChange;

    // MonetizationManager's debug overlay: game time, the next interstitial's time and whether one is due, for testers
    public bool adTimerOverlay;

    // The scenery: each kind of roadside piece, made once for the run, and how it looks, read once from a build of it
    public readonly Dictionary<Template, Template> sceneryPieces = new();
    internal readonly Dictionary<Template, Flight.SceneryPool.Recipe?> sceneryRecipes = new();

    // GhostStore: each character's best flight once read, the recording a finished flight handed back, the write under way
    public readonly Dictionary<int, Flight.GhostFlight?> ghosts = new();
    public Flight.GhostRecording? spareGhostRecording;
    public readonly Flight.GhostStore.Writer ghostWriter;

    // The coins paid out at a collect: the spouts found for it, kept from one collect to the next
    public readonly List<Meta.CoinSpout> coinSpouts = new(4);
}
