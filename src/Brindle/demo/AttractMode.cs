using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Input;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Services;

namespace Brindle.Demo;

/// <summary>
/// The start screen left alone plays by itself: after <see cref="idleSeconds"/> of real time on the main
/// page (no other page, no dialog) without the player touching anything, the <see cref="Autopilot"/>
/// takes over. The player's first key, click, drag or gamepad press hands control back at once: the
/// autopilot lets go, and a flight it had started ends on the start screen again, where the player left
/// the game. What the demo flew is not the player's: it flies on a copy of the store in memory, and the player's
/// own store, untouched, is handed back when the player returns or the game is closed; no statistics, scores or
/// achievements are reported while it plays. Its own finger never counts as the player's. With <see cref="demoMode"/> it plays from
/// the start, keeps what it earns, and the player's input does not stop it.
/// </summary>
public sealed class AttractMode : Component
{
    public const float DefaultIdleSeconds = 30f;
    public const string ObjectName = "Attract Mode";

    /// <summary>The run was started to show the game playing itself (the --demo option).</summary>
    public static bool demoMode { get => GameRun.Current.demoMode; set => GameRun.Current.demoMode = value; }

    public float idleSeconds = DefaultIdleSeconds;

    /// <summary>Real seconds the start screen has been left alone.</summary>
    public float idleFor;

    public Autopilot? autopilot;

    private bool playerPointerDown;

    /// <summary>
    /// The player's own store, put aside untouched while the demo flies on a copy in memory; null while the player
    /// plays. Nothing the demo does can then reach the player's file, whenever the game stops.
    /// </summary>
    private PreferenceStore? playersStore;

    /// <summary>The attract mode of this run, made on the first flight scene and kept for the whole run.</summary>
    public static AttractMode Ensure(Engine engine)
    {
        var existing = engine.FindFirst<AttractMode>();
        if (existing is not null)
        {
            return existing;
        }

        var obj = engine.CreateObject(ObjectName);
        obj.MarkKeepAlive();
        var attract = obj.AddComponent<AttractMode>();
        attract.autopilot = obj.AddComponent<Autopilot>();
        return attract;
    }

    /// <summary>True on the main page of the start screen with nothing over it: Play could be pressed now.</summary>
    public bool OnStartScreen()
    {
        if (LevelController.gameState != LevelController.GameState.intro)
        {
            return false;
        }

        var level = FindFirst<LevelController>();
        if (level is null || level.paused)
        {
            return false;
        }

        var menu = FindFirst<MainMenu>();
        if (menu is not null && menu.subMenuActive)
        {
            return false;
        }

        return FindByName(ControlNames.ConsentDialog) is null
            && Autopilot.IsPressable(Engine, FindByName(ControlNames.Play)?.GetComponent<Button>());
    }

    protected override void Update()
    {
        if (autopilot is null || autopilot.IsDestroyed)
        {
            return;
        }

        var acted = PlayerActed(out var pressing);
        if (autopilot.Engaged)
        {
            if (pressing && !demoMode)
            {
                HandBack();
            }

            return;
        }

        if (demoMode)
        {
            SuspendReports(true);
            autopilot.Engage();
            return;
        }

        if (acted || playerPointerDown || !OnStartScreen())
        {
            idleFor = 0f;
            return;
        }

        idleFor += Time.UnscaledDeltaTime;
        if (idleFor >= idleSeconds)
        {
            Log.Debug($"attract mode: the start screen was left alone for {idleFor:F1} s, the game plays by itself");
            idleFor = 0f;
            GameManager.SaveProgress();
            var demoStore = new PreferenceStore();
            demoStore.Restore(Prefs.TakeSnapshot());
            playersStore = Engine.SwapPrefs(demoStore);
            SuspendReports(true);
            autopilot.Engage();
        }
    }

    /// <summary>
    /// The player's own input this frame. <paramref name="pressing"/>: a key, a press or release, a drag,
    /// a gamepad button or a stick pushed past its dead zone. A mouse that only hovers counts as someone
    /// being there (the wait starts over) but does not stop a demo: a nudged desk should not.
    /// </summary>
    private bool PlayerActed(out bool pressing)
    {
        pressing = false;
        var acted = false;
        var events = Input.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Its own finger, and a resting stick's noise, are nobody's input.
            if ((e.IsPointer && e.Source == PointerSource.Scripted)
                || (e.Kind == InputEventKind.GamepadAxis && MathF.Abs(e.Value) <= Input.StickDeadZone))
            {
                continue;
            }

            acted = true;
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    playerPointerDown = true;
                    pressing = true;
                    break;
                case InputEventKind.PointerUp:
                    playerPointerDown = false;
                    pressing = true;
                    break;
                case InputEventKind.PointerMove:
                    pressing |= playerPointerDown;
                    break;
                default:
                    pressing = true;
                    break;
            }
        }

        return acted;
    }

    private void HandBack()
    {
        Log.Debug("attract mode: the player is back, the demo stops");
        autopilot!.Disengage();
        idleFor = 0f;
        SuspendReports(false);
        var restored = RestorePlayersProgress();
        if (restored || LevelController.gameState != LevelController.GameState.intro)
        {
            // The start screen again, showing the player's own coins and record; it saves them on the way.
            FindFirst<LevelController>()?.BackToStartScreen();
        }
    }

    /// <summary>The demo's flights are nobody's: no statistics, scores or achievements go out while it plays.</summary>
    private static void SuspendReports(bool suspended)
    {
        GameAnalyticsIntegration.suspended = suspended;
        PlayServices.suspended = suspended;
    }

    /// <summary>Puts the progress back as the player left it before the demo flew; false when there is nothing to put back.</summary>
    private bool RestorePlayersProgress()
    {
        if (playersStore is null)
        {
            return false;
        }

        Engine.SwapPrefs(playersStore);
        playersStore = null;
        CurrencyCounter.rewardAmount = 0;
        CurrencyCounter.updateCounter = false;
        FindFirst<GameManager>()?.LoadProgress();
        return true;
    }

    protected override void OnEnable() => Engine.Quitting += OnQuitting;

    protected override void OnDisable() => Engine.Quitting -= OnQuitting;

    /// <summary>Closed while the demo plays: what is saved on the way out is the player's progress, not the demo's.</summary>
    private void OnQuitting()
    {
        if (playersStore is not null)
        {
            // Any save after this one writes the player's values, not the demo's still held in memory.
            Engine.SwapPrefs(playersStore);
            playersStore = null;
            CurrencyCounter.rewardAmount = 0;
            CurrencyCounter.updateCounter = false;
            FindFirst<GameManager>()?.LoadProgress();
        }
    }
}
