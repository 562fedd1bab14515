using System.Globalization;
using Brindle.Demo;
using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Physics;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Brindle.Bench;

/// <summary>The real game on the headless host, flown by the fixed pattern through the input layer.</summary>
internal sealed class HeadlessGame
{
    public HeadlessGame(PreferenceStore? prefs = null, bool flyAgain = false)
    {
        Engine = new Engine(prefs ?? new PreferenceStore(), new SeededRandom(1234), new DesktopDevice());

        // A fixed calendar running on the game's own clock, like the seeded random numbers: the chest and the
        // reminders store dates, and the fingerprint of the fixed pattern must not follow the wall clock.
        Engine.Device = new RecordedClockDevice(FixedStart, FixedStart, CultureInfo.InvariantCulture, "English", Engine.Time);
        Engine.Screen.Resize(1280, 720);
        GameSetup.Configure(Engine);
        Host = new HeadlessHost(Engine);
        Pattern = new FlightPattern { FlyAgain = flyAgain };
        Probe = new StepProbe();
        Engine.Physics.Observer = Probe;
        Engine.Scenes.LoadNow(SceneIndex.Flight);
        Frame();
    }

    public static readonly DateTime FixedStart = new(2026, 1, 1, 12, 0, 0);

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public FlightPattern Pattern { get; }

    public StepProbe Probe { get; }

    public LevelController.GameState State => LevelController.gameState;

    public bool Flying => State == LevelController.GameState.play;

    public void Frame()
    {
        Pattern.BeforeFrame(Engine);
        Host.RunFrame();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool FramesUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
        }

        return condition();
    }

    /// <summary>The start screen's Play pressed (and the privacy card answered): the first frame of the flight has run.</summary>
    public void StartFlight()
    {
        if (!FramesUntil(() => Flying, 600))
        {
            throw new InvalidOperationException("the flight did not start");
        }
    }

    /// <summary>The rag-doll, the rope's anchor and the ground: what the bare world rebuilds.</summary>
    public bool IsTracked(AetherBody body) =>
        body == Engine.Physics.Ground
        || (body.Tag is Rigidbody rb && rb.Object.Transform.Root.Object.CompareTag("PlayerMaster"))
        || (body.Tag is Collider c && c.Object.Name is "Ground Collider" or "Ground Trigger");

    public static void QuietLog() => Log.ConsoleLevel = LogLevel.Warning;
}
