/*
 * Checks that a run recorded to a file can be replayed to the same result, and that damaged or
 * shortened files are handled as promised. A live engine plays a scripted session while a recorder
 * writes it down; the file is then loaded and attached to a fresh engine, and text snapshots of
 * both are compared. Order matters: the recorder is started, or the replay attached, before the
 * scene is loaded, so that the scene's first random numbers, clock readings and preferences
 * already belong to the run. The Sandbox component turns input, randomness, time and saved values
 * into state the snapshot can show.
 */
using System.Globalization;
using System.Text;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Input;
using Brindle.Platform.Physics;
using Brindle.Platform.Scenes;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Platform.Tests;

public sealed class ReplayTests : IDisposable
{
    private const string Header =
        "{\"format\":\"brindle-input\",\"version\":1,\"seed\":5,\"width\":800,\"height\":600,\"startUtc\":\"2026-01-01T12:00:00.0000000Z\","
        + "\"startLocal\":\"2026-01-01T13:00:00.0000000\",\"frameTime\":0.016666666666666666,\"culture\":\"\",\"language\":\"English\",\"prefs\":[]}";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a folder of its own and Dispose
    /// can delete it whole.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brindle-replay-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = Log.Capture();

    public ReplayTests() => Directory.CreateDirectory(folder);

    [Theory]
    [InlineData(true)] // the headless host: one frame length for all
    [InlineData(false)] // the window: every frame its own length, and the real clock set from the wall
    public void A_replay_on_the_headless_host_reproduces_the_recorded_run(bool fixedFrames)
    {
        var path = Path.Combine(folder, "run.jsonl");
        var prefs = new PreferenceStore();
        prefs.SetInt("coins", 7);
        var (engine, host) = Build(prefs, new SeededRandom(2024), new FakeDevice());
        // A null frame time asks for the length of each frame to be recorded. Leaving the using
        // block closes the file before it is loaded, which is what lets the replay count as
        // complete.
        using (var recorder = InputRecorder.Start(path, engine, fixedFrames ? host.FrameTime : null))
        {
            host.Recorder = recorder;
            engine.Scenes.LoadNow(0);
            Play(engine, host, fixedFrames);
        }

        var recorded = Snapshot(engine);

        var replay = InputReplay.Load(path);
        // Random numbers and device are left null here, so seed and clock can only come from the
        // recording through Attach.
        var (again, replayHost) = Build(replay.CreatePreferenceStore(), null, null);
        replay.Attach(again);
        again.Scenes.LoadNow(0);
        replayHost.Replay = replay;
        replayHost.RunFrames(replay.FrameCount);

        Assert.True(replay.IsComplete && replay.IsFinished);
        Assert.Equal(recorded, Snapshot(again));

        // The snapshot does depend on the input: the same start without it ends elsewhere.
        var (bare, bareHost) = Build(replay.CreatePreferenceStore(), null, null);
        // Attached for the same seed, clock and preferences, but never given to the host, so no
        // recorded input arrives.
        InputReplay.Load(path).Attach(bare);
        bare.Scenes.LoadNow(0);
        bareHost.RunFrames(replay.FrameCount);
        Assert.NotEqual(recorded, Snapshot(bare));
    }

    [Theory]
    [InlineData("", 0, "is empty")]
    [InlineData("{\"format\":\"prefs\",\"version\":1}", 1, "is not the header of an input recording")]
    [InlineData("{\"format\":\"brindle-input\",\"version\":2}", 1, "newer version of the game (format 2")]
    [InlineData(Header + "\n{\"frame\":1,\"event\":\"KeyDown\",\"key\":\"Spcae\"}", 2, "unknown key 'Spcae'")]
    [InlineData(Header + "\n{\"frame\":1,\"event\":\"PointerDown\",\"x\":1,", 2, "is not valid JSON")]
    [InlineData(Header + "\n{\"frame\":1,\"event\":\"PointerDown\",\"x\":\"left\",\"y\":2,\"source\":\"Mouse\"}", 2, "needs a number for 'x'")]
    [InlineData(Header + "\n{\"frame\":3,\"dt\":0.01}\n\n{\"frame\":2,\"dt\":0.01}", 4, "frame 2 comes after frame 3")]
    [InlineData(Header + "\n{\"end\":5}\n{\"frame\":6,\"dt\":0.01}", 3, "comes after the closing line")]
    [InlineData(Header + "\n{\"frame\":1,\"event\":\"TextInput\",\"code\":0}", 2, "needs a whole number of at least 1 for 'code'")]
    [InlineData(Header + "\n{\"frame\":1,\"event\":\"TextInput\",\"code\":70000}", 2, "beyond one UTF-16 unit")]
    [InlineData(null, 0, "no such file")]
    public void A_damaged_or_missing_replay_is_refused_with_its_file_and_line(string? content, int line, string problem)
    {
        var path = Path.Combine(folder, "damaged.jsonl");
        // A null content writes nothing, which makes the case of the missing file.
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        var e = Assert.Throws<InputReplayException>(() => InputReplay.Load(path));

        Assert.Equal(line, e.LineNumber);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith(line > 0 ? $"replay '{path}', line {line}: " : $"replay '{path}': ", e.Message);
    }

    [Fact]
    public void Typed_characters_are_recorded_and_replayed_in_their_order_among_the_keys()
    {
        var path = Path.Combine(folder, "typing.jsonl");
        // One inner array per frame. A text event carries one UTF-16 unit, so the combining accent
        // is an event of its own and the character beyond the basic plane takes two, which would
        // be garbled in any other order.
        var typed = new[]
        {
            new[] { InputEvent.KeyDown(Keys.D), InputEvent.TextInput('Д'), InputEvent.KeyUp(Keys.D) },
            new[] { InputEvent.TextInput('e'), InputEvent.TextInput('\u0301'), InputEvent.TextInput('\uD83D'), InputEvent.TextInput('\uDE80') },
            new[] { InputEvent.KeyDown(Keys.Back), InputEvent.TextInput('\b') },
        };
        var seen = new List<InputEvent>();
        var (engine, host) = Build(new PreferenceStore(), new SeededRandom(1), new FakeDevice());
        using (var recorder = InputRecorder.Start(path, engine, host.FrameTime))
        {
            host.Recorder = recorder;
            engine.Scenes.LoadNow(0);
            foreach (var frame in typed)
            {
                foreach (var e in frame)
                {
                    engine.Input.Enqueue(e);
                }

                host.RunFrame();
                // Collected after each frame, because FrameEvents covers just the frame that has
                // run.
                seen.AddRange(engine.Input.FrameEvents);
            }
        }

        // 1044 is the decimal code of 'Д' (U+0414).
        Assert.Contains("\"event\":\"TextInput\",\"code\":1044", File.ReadAllText(path), StringComparison.Ordinal);
        var replay = InputReplay.Load(path);
        var (again, replayHost) = Build(replay.CreatePreferenceStore(), null, null);
        replay.Attach(again);
        again.Scenes.LoadNow(0);
        replayHost.Replay = replay;
        var replayed = new List<InputEvent>();
        for (int i = 0; i < replay.FrameCount; i++)
        {
            replayHost.RunFrame();
            replayed.AddRange(again.Input.FrameEvents);
        }

        Assert.Equal(typed.SelectMany(f => f), seen);
        Assert.Equal(seen, replayed);
    }

    [Fact]
    public void A_recording_cut_short_plays_as_far_as_it_goes()
    {
        var path = Path.Combine(folder, "cut.jsonl");
        // There is no closing line, which marks the recording as cut short; its last known frame
        // is 3.
        File.WriteAllText(path, Header + "\n{\"frame\":1,\"event\":\"KeyDown\",\"key\":\"Right\"}\n{\"frame\":3,\"event\":\"KeyUp\",\"key\":\"Right\"}\n");
        var replay = InputReplay.Load(path);
        var (engine, host) = Build(replay.CreatePreferenceStore(), null, null);
        replay.Attach(engine);
        host.Replay = replay;

        // The key goes down in frame 1 and frame 2 has no line, so it is still held here.
        host.RunFrames(2);
        Assert.True(engine.Input.GetKey(Keys.Right));
        // Five frames have now been asked for but only three exist. The release in frame 3 is
        // played, and the rest run without a recording, so FramesPlayed stays at 3.
        host.RunFrames(3);

        Assert.False(replay.IsComplete);
        Assert.Equal(3, replay.FramesPlayed);
        Assert.False(engine.Input.GetKey(Keys.Right));
        Assert.Equal((800, 600), (engine.Screen.Width, engine.Screen.Height));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("cut short", StringComparison.Ordinal) && m.Contains(path, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Registers the scene without loading it, so that the caller can first put a recorder or
    /// replay in place.
    /// </summary>
    private static (Engine Engine, HeadlessHost Host) Build(PreferenceStore prefs, IRandomService? random, IDeviceService? device)
    {
        var engine = new Engine(prefs, random, device);
        engine.Scenes.Register(0, new FunctionScene("sandbox", e =>
        {
            PhysicsTests.Ground(e, new Vector2(0, -0.5f), new Vector2(60, 1));
            PhysicsTests.Body(e, "Ball", new Vector2(0, 3), 1f, circle: 0.5f).Object.AddComponent<Sandbox>();
        }));
        return (engine, new HeadlessHost(engine));
    }

    /// <summary>A player's session: keys, clicks, a drag, Space held, the stick, a resize and a trip to the background.</summary>
    private static void Play(Engine engine, HeadlessHost host, bool fixedFrames)
    {
        var input = engine.Input;
        // Uneven frame lengths, one about twice as long as the others, used in turn so that a
        // replay assuming a steady rate would drift.
        var jitter = new[] { 0.0161, 0.0179, 0.0153, 0.0342, 0.0167 };
        for (int frame = 0; frame < 420; frame++)
        {
            switch (frame)
            {
                case 10: input.Enqueue(InputEvent.KeyDown(Keys.Right)); break;
                case 50: input.Enqueue(InputEvent.KeyUp(Keys.Right)); break;
                case 60: input.Enqueue(InputEvent.PointerDown(new Vector2(321.5f, 207.25f))); break;
                case 62: input.Enqueue(InputEvent.PointerUp(new Vector2(321.5f, 207.25f))); break;
                case 80: input.Enqueue(InputEvent.PointerDown(new Vector2(100, 100))); break;
                // Frames 81 to 109 move the pointer from (113.3, 156.7) to (485.7, 176.3), before
                // the release at (500, 180).
                case > 80 and < 110: input.Enqueue(InputEvent.PointerMove(new Vector2(100 + ((frame - 80) * 13.3f), 100 + (frame * 0.7f)))); break;
                case 110: input.Enqueue(InputEvent.PointerUp(new Vector2(500, 180))); break;
                case 150: input.Enqueue(InputEvent.KeyDown(Keys.Space)); break;
                case 200: input.Enqueue(InputEvent.KeyUp(Keys.Space)); break;
                case 220: input.Enqueue(InputEvent.GamepadAxisMoved(GamepadAxis.LeftStickX, -0.7312f)); break;
                case 260: input.Enqueue(InputEvent.GamepadAxisMoved(GamepadAxis.LeftStickX, 0f)); break;
                case 280: engine.Screen.Resize(1000, 500); break;
                case 300: engine.NotifyBackground(); break;
                case 330: engine.NotifyForeground(); break;
                case 340: input.Enqueue(InputEvent.GamepadButtonDown(Buttons.A)); break;
                case 341: input.Enqueue(InputEvent.GamepadButtonUp(Buttons.A)); break;
            }

            if (!fixedFrames)
            {
                host.FrameTime = jitter[frame % jitter.Length];
                // True in frames 5, 102, 199, 296 and 393: the real clock jumps 2.1 ms ahead,
                // which frame lengths alone could not reproduce.
                if (frame % 97 == 5)
                {
                    engine.Time.SetRealtime(engine.Time.RealtimeAsDouble + 0.0021);
                }
            }

            host.RunFrame();
        }
    }

    /// <summary>
    /// Numbers are written in round-trip form and the invariant culture, so the comparison is
    /// exact: the smallest difference in a position or the clock changes the text.
    /// </summary>
    private static string Snapshot(Engine engine)
    {
        var text = new StringBuilder();
        foreach (var body in engine.FindAll<Rigidbody>())
        {
            text.Append(CultureInfo.InvariantCulture, $"{body.Name} {body.Position.X:R} {body.Position.Y:R} {body.Velocity.X:R} {body.Rotation:R}\n");
        }

        var sandbox = engine.FindFirst<Sandbox>()!;
        text.Append(CultureInfo.InvariantCulture, $"draws {sandbox.Checksum:R} spawned {sandbox.Spawned} taps {sandbox.Taps} pans {sandbox.PanMoves} pauses {sandbox.Pauses}\n");
        text.Append(CultureInfo.InvariantCulture, $"clock {engine.Device.UtcNow:o} {engine.Device.LocalNow:o} {engine.Time.RealtimeAsDouble:R} {engine.Time.FrameCount}\n");
        text.Append(CultureInfo.InvariantCulture, $"screen {engine.Screen.Width}x{engine.Screen.Height} saved {engine.Prefs.GetInt("spawned")}\n");
        return text.ToString();
    }

    /// <summary>Reacts to everything a recording carries and draws random numbers each frame.</summary>
    private sealed class Sandbox : Component
    {
        private readonly TapGesture tap = new() { RunsWithAll = true };
        private readonly PanGesture pan = new() { RunsWithAll = true, MovementThreshold = 0f };
        private Rigidbody body = null!;
        /// <summary>
        /// Multiplies each random draw, so preferences that were not restored would leave 0 here
        /// and change the checksum.
        /// </summary>
        private int coins;

        public double Checksum { get; private set; }

        public int Spawned { get; private set; }

        public int Taps { get; private set; }

        public int PanMoves { get; private set; }

        public int Pauses { get; private set; }

        protected override void Start()
        {
            body = GetComponent<Rigidbody>()!;
            coins = Prefs.GetInt("coins");
            tap.StateChanged += OnTap;
            pan.StateChanged += OnPan;
            Engine.Gestures.Add(tap, this);
            Engine.Gestures.Add(pan, this);
            Engine.WentToBackground += () => Pauses++;
        }

        protected override void Update()
        {
            Checksum += Random.Value * coins;
            // A tick is 100 ns, so this keeps the part of the clock below 0.1 ms, where even a
            // tiny difference shows.
            Checksum += Device.UtcNow.Ticks % 1000;
        }

        protected override void FixedUpdate() => body.AddForce(new Vector2(Input.GetAxis("Horizontal") * 25f, 0f));

        private void OnTap(Gesture g)
        {
            // A gesture reports several states; counting only the end gives one spawn per tap.
            if (g.State != GestureState.Ended)
            {
                return;
            }

            Taps++;
            Spawned++;
            // A tap uses up extra random numbers, so a tap that is lost or comes in another frame
            // also shifts the later draws and shows in the checksum.
            var spawn = PhysicsTests.Body(Engine, "Spawn" + Spawned, new Vector2(Random.Range(-5f, 5f), 4f + Random.Range(0, 3)), Random.Range(0.5f, 2f));
            spawn.AddImpulse(new Vector2(g.ScreenPosition.X / Engine.Screen.Width, 1f));
            Prefs.SetInt("spawned", Spawned);
        }

        private void OnPan(Gesture g)
        {
            if (g.State is GestureState.Began or GestureState.Executing)
            {
                PanMoves++;
                // Maps the screen to a world area with x from -10 to 10 and y from 0 to 10, so the
                // middle of the screen is (0, 5). The ball is then pushed with a twentieth of its
                // distance to that point.
                var target = new Vector2((g.ScreenPosition.X / Engine.Screen.Width * 20f) - 10f, g.ScreenPosition.Y / Engine.Screen.Height * 10f);
                body.AddImpulse((target - body.Position) * 0.05f);
            }
        }
    }
}
