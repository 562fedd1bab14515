using Brindle.Character;
using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Tests.Flight;

/// <summary>The real game on the headless host, driven as a player drives it.</summary>
public sealed class FlightGame : IDisposable
{
    /// <param name="answerConsent">On a first start, press OK on the privacy card as a newcomer would, leaving
    /// the switch as it is; false keeps the card up for the tests of the card itself.</param>
    /// <param name="notifications">The reminders' service the game is handed, instead of the desktop's.</param>
    public FlightGame(PreferenceStore? prefs = null, IRandomService? random = null, FakeDevice? device = null, int scene = SceneIndex.Flight, Platform.Audio.AudioSystem? audio = null, bool answerConsent = true, Func<Engine, IAdvertService>? adverts = null, ILocalNotifications? notifications = null)
    {
        Log = Platform.Services.Log.Capture();
        Device = device ?? new FakeDevice();
        Engine = new Engine(prefs ?? new PreferenceStore(), random ?? new SeededRandom(1234), Device, audio);
        Engine.Screen.Resize(1280, 720);
        if (adverts is not null)
        {
            Engine.Adverts = adverts(Engine);
        }

        if (notifications is not null)
        {
            Engine.Notifications = notifications;
        }

        GameSetup.Configure(Engine);
        Host = new HeadlessHost(Engine);
        Engine.Scenes.LoadNow(scene);
        Host.RunFrame();
        if (answerConsent && IsShown(ConsentDialog.DialogName))
        {
            Host.RunFrame(); // laid out in the frame after it was shown
            ClickButton(ConsentDialog.OkButtonName);
        }
    }

    /// <summary>
    /// The store of a player who opened the first chest ten minutes ago (by the test device's clock), so no
    /// chest opens by itself on the start screen and no early claim is offered yet.
    /// </summary>
    public static PreferenceStore ChestTaken(PreferenceStore? prefs = null)
    {
        prefs ??= new PreferenceStore();
        prefs.SetInt(StoredKeys.NextReward, 1);
        prefs.SetString(StoredKeys.NextRewardTime, new FakeDevice().LocalNow.AddMinutes(80).ToString("G", System.Globalization.CultureInfo.InvariantCulture));
        return prefs;
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public FakeDevice Device { get; }

    public PreferenceStore Prefs => Engine.Prefs;

    public LevelController Controller => Engine.FindFirst<LevelController>()!;

    public PlayerPowersManager Manager => Engine.FindFirst<PlayerPowersManager>()!;

    public PlayerPowers? Powers => Engine.FindFirst<PlayerPowers>();

    public LongJump? Swing => Engine.FindFirst<LongJump>();

    public Platform.Physics.Rigidbody? Torso => Engine.FindWithTag("PlayerBody")?.GetComponent<Platform.Physics.Rigidbody>();

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error).Where(e => e != "PLAYER INSIDEGROUND!");

    public void Frame() => Host.RunFrame();

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>From the start screen: press Play, which loads the flight scene again and starts play.</summary>
    public void PressPlay()
    {
        ClickButton("Play");
        Frames(2);
    }

    /// <summary>A short touch in the open sky (no widget there): on the rope, it lets go.</summary>
    public void Tap() => Host.ClickAt(OpenSky);

    /// <summary>Holds a finger down in the open sky for a while (the jetpack fires while it is held).</summary>
    public void Hold(double seconds)
    {
        var at = OpenSky;
        Host.PointerDown(at);
        Host.RunFrame();
        Host.PointerMove(at + new Vector2(3f, 2f));
        Seconds(seconds);
        Host.PointerUp(at + new Vector2(3f, 2f));
        Host.RunFrame();
    }

    public void Key(Keys key) => Host.PressKey(key);

    /// <summary>Clicks a button by its object's name, as a player would with the mouse.</summary>
    public void ClickButton(string name) => Host.ClickButton(name);

    public bool IsShown(string name) => Engine.FindByName(name) is not null;

    /// <summary>Swings until the character moves up and to the right near full speed, then lets go.</summary>
    public void SwingAndRelease(double maxSeconds = 20)
    {
        var swing = Swing!;
        var torso = Torso!;
        var frames = (int)(maxSeconds * 60);
        Host.RunUntil(() => torso.Speed > swing.maxVelocity * 0.9f && torso.Velocity.X > 0 && torso.Velocity.Y > 0 && torso.Velocity.Y > torso.Velocity.X * 0.6f, frames);
        Tap();
    }

    /// <summary>The analytics events sent so far are in their file (they are written on the thread pool).</summary>
    public void FlushAnalytics() => (Engine.Analytics as Desktop.AnalyticsSdk)?.Flush();

    /// <summary>The run ends with the test: the engine and everything of the run can be collected.</summary>
    public void Dispose()
    {
        // The profile, the analytics, the ghosts and the landing's save write on workers: let them finish before
        // a test removes its data folder.
        (Engine.GameServices as Desktop.ProfileGameServices)?.Flush();
        (Engine.Analytics as Desktop.AnalyticsSdk)?.Flush();
        (Engine.RunState as GameRun)?.ghostWriter.Flush();
        Engine.Prefs.FinishBackgroundSave();
        GameRun.End(Engine);
        Log.Dispose();
    }

    private Vector2 OpenSky => new(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.62f);
}
