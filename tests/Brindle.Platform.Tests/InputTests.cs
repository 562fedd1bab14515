/*
 * Tests input from the raw device states up to what game code reads: the virtual finger, axes,
 * named buttons, the desktop poller, haptics and the ownership of the keyboard. Tests either queue
 * InputEvents directly or give DesktopInputPoller made-up device states, which it turns into
 * pending events; a game frame then takes these in and makes them readable through the engine's
 * Input. The poller works out changes against its earlier calls, so the order of the polls within
 * a test matters. One test also checks that polling, gestures and recording allocate nothing once
 * warmed up.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Input;
using Brindle.Platform.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Brindle.Platform.Tests;

public class InputTests
{
    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    public void Space_and_the_A_button_hold_a_finger_at_the_centre_of_the_screen(string device)
    {
        using var game = new TestGame(engine => GestureTests.AddListener(engine, true, 0f));
        // Fixes the centre at 400, 300, where the virtual finger is expected below.
        game.Engine.Screen.Resize(800, 600);
        game.Frame();
        var listener = game.Find("Touch").GetComponent<GestureTests.Listener>()!;
        var input = game.Engine.Input;

        input.Enqueue(device == "key" ? InputEvent.KeyDown(Keys.Space) : InputEvent.GamepadButtonDown(Buttons.A));
        game.Frame();
        Assert.True(input.VirtualFingerHeld);
        // The finger's event is added behind the key or button event that caused it, so it is the
        // last of the frame.
        Assert.Equal(InputEvent.PointerDown(new Vector2(400, 300), PointerSource.Virtual), input.FrameEvents[^1]);
        game.Frames(60); // held still: the pan has begun and goes on, the tap gives up
        Assert.Equal("pan:2 tap:32", string.Join(" ", listener.Journal));
        Assert.Equal(new Vector2(400, 300), listener.Pan.ScreenPosition);

        input.Enqueue(device == "key" ? InputEvent.KeyUp(Keys.Space) : InputEvent.GamepadButtonUp(Buttons.A));
        game.Frame();
        Assert.False(input.PointerHeld);
        Assert.Equal(InputEvent.PointerUp(new Vector2(400, 300), PointerSource.Virtual), input.FrameEvents[^1]);
        Assert.Equal("pan:2 tap:32 pan:8", string.Join(" ", listener.Journal));
    }

    [Fact]
    public void The_virtual_finger_stays_up_while_the_mouse_is_pressed()
    {
        using var game = new TestGame();
        var input = game.Engine.Input;

        game.Host.PointerDown(new Vector2(10, 10));
        game.Host.KeyDown(Keys.Space);
        // Both presses arrive in this one frame; the mouse was queued first, so Space finds a
        // pointer already down.
        game.Frame();
        game.Host.PointerUp(new Vector2(10, 10));
        game.Frame();
        Assert.False(input.VirtualFingerHeld); // still holding Space, but that press was refused

        game.Host.KeyUp(Keys.Space);
        game.Frame();
        // A press that was refused must not send a release either, or the recognisers would see a
        // finger come up that never went down.
        Assert.DoesNotContain(input.FrameEvents, e => e.Source == PointerSource.Virtual);

        game.Host.KeyDown(Keys.Space);
        game.Frame();
        Assert.True(input.VirtualFingerHeld);

        // A second control held with the first keeps the finger down until both are up.
        input.Enqueue(InputEvent.GamepadButtonDown(Buttons.A));
        // The pad button goes down and Space comes up within the same frame, so the finger changes
        // hands without being lifted.
        game.Host.KeyUp(Keys.Space);
        game.Frame();
        Assert.True(input.VirtualFingerHeld);
        input.Enqueue(InputEvent.GamepadButtonUp(Buttons.A));
        game.Frame();
        Assert.False(input.VirtualFingerHeld);
    }

    /// <summary>
    /// The stick values fit a dead zone of 0.2: (0.6 - 0.2) / (1 - 0.2) = 0.5, a full push stays 1,
    /// and (0.15, 0.1) is about 0.18 long and counts as nothing. Keys add a whole 1 either way:
    /// Right with 0.6 makes 1.5 and is cut to 1, Left with 0.6 makes -0.5.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f, 0f, 0f)]
    [InlineData("Right", 0f, 0f, 1f, 0f)]
    [InlineData("A", 0f, 0f, -1f, 0f)]
    [InlineData("Left D", 0f, 0f, 0f, 0f)]
    [InlineData("W", 0f, 0f, 0f, 1f)]
    [InlineData("Down", 0f, 0f, 0f, -1f)]
    [InlineData("", 0.15f, 0.1f, 0f, 0f)] // inside the dead zone
    [InlineData("", 0.6f, 0f, 0.5f, 0f)] // stretched from the dead zone's edge
    [InlineData("", 0f, -1f, 0f, -1f)]
    [InlineData("Right", 0.6f, 0f, 1f, 0f)] // key and stick together stay within 1
    [InlineData("Left", 0.6f, 0f, -0.5f, 0f)]
    public void Horizontal_and_vertical_come_from_arrows_wasd_and_the_left_stick(string keys, float stickX, float stickY, float horizontal, float vertical)
    {
        using var game = new TestGame();
        // "Left D" holds two keys that cancel out, and a case without keys skips the loop. A name
        // that is not in Keys throws in Enum.Parse.
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            game.Host.KeyDown(Enum.Parse<Keys>(key));
        }

        game.Engine.Input.Enqueue(InputEvent.GamepadAxisMoved(GamepadAxis.LeftStickX, stickX));
        game.Engine.Input.Enqueue(InputEvent.GamepadAxisMoved(GamepadAxis.LeftStickY, stickY));
        game.Frame();

        Assert.Equal(horizontal, game.Engine.Input.GetAxis("Horizontal"), 4);
        Assert.Equal(vertical, game.Engine.Input.GetAxis("Vertical"), 4);
        // An axis name the input does not know reads as 0 and does not throw.
        Assert.Equal(0f, game.Engine.Input.GetAxis("Sideways"));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    public void A_named_button_answers_to_its_key_and_its_gamepad_button(string device)
    {
        using var game = new TestGame();
        var input = game.Engine.Input;
        input.MapButton("Jump", new[] { Keys.J }, Buttons.Y);
        // Builds the press or release for the device under test, so that both devices go through
        // the same checks.
        InputEvent Press(bool down) => device == "key"
            ? (down ? InputEvent.KeyDown(Keys.J) : InputEvent.KeyUp(Keys.J))
            : (down ? InputEvent.GamepadButtonDown(Buttons.Y) : InputEvent.GamepadButtonUp(Buttons.Y));

        input.Enqueue(Press(true));
        game.Frame();
        // Pressed, held and released, in that order. The first frame shows the press and the hold,
        // the next only the hold, and the frame with the release only the release.
        Assert.Equal((true, true, false), (input.GetButtonDown("Jump"), input.GetButton("Jump"), input.GetButtonUp("Jump")));
        game.Frame();
        Assert.Equal((false, true, false), (input.GetButtonDown("Jump"), input.GetButton("Jump"), input.GetButtonUp("Jump")));
        input.Enqueue(Press(false));
        game.Frame();
        Assert.Equal((false, false, true), (input.GetButtonDown("Jump"), input.GetButton("Jump"), input.GetButtonUp("Jump")));
        // A button that was never mapped reads as not released, without an error.
        Assert.False(input.GetButtonUp("Fly"));
    }

    [Fact]
    public void The_poller_reports_the_mouse_as_a_finger_from_the_bottom_left()
    {
        using var game = new TestGame();
        var input = game.Engine.Input;
        var poller = new DesktopInputPoller(input);
        var log = new List<InputEvent>();
        void Poll(int x, int y, bool pressed, params Keys[] keys)
        {
            poller.Update(new KeyboardState(keys), Mouse(x, y, pressed), default, default, Vector2.One, 800, 600);
            // Copied before the frame runs, because the frame takes the pending events away.
            log.AddRange(input.PendingEvents);
            game.Frame();
        }

        Poll(100, 0, false);            // hovering: nothing
        Poll(100, 0, true, Keys.Q);     // the top row of pixels is y = 599
        Poll(100, 0, true, Keys.Q);     // no change: nothing
        Poll(130, 50, true);
        Poll(130, 50, false);
        Poll(-5, 50, true);             // pressed outside the window ...
        Poll(10, 50, true);             // ... and dragged in: still not a press
        Poll(10, 50, false);

        // Rows are counted from the top by the mouse and from the bottom by the engine, so 50
        // becomes 599 - 50 = 549. Within one poll the key events come before the pointer's. The
        // last three polls add nothing, since a press that began outside stays ignored until it is
        // released.
        Assert.Equal(
            new[]
            {
                InputEvent.KeyDown(Keys.Q), InputEvent.PointerDown(new Vector2(100, 599)),
                InputEvent.KeyUp(Keys.Q), InputEvent.PointerMove(new Vector2(130, 549)),
                InputEvent.PointerUp(new Vector2(130, 549)),
            },
            log);

        Poll(20, 20, true, Keys.W);
        poller.Poll(800, 600, isActive: false); // focus lost: everything lets go, nothing else is read
        // Only the two releases are pending, as the presses went with the frame inside the local
        // Poll. The release keeps the last known position, 599 - 20 = 579.
        Assert.Equal(new[] { InputEvent.KeyUp(Keys.W), InputEvent.PointerUp(new Vector2(20, 579)) }, input.PendingEvents);
    }

    [Theory]
    [InlineData("click", false)]   // down and up between two polls: the state shows nothing at all
    [InlineData("two clicks", false)]
    [InlineData("click then hold", true)]
    [InlineData("key tap", false)]
    public void Presses_and_releases_inside_one_frame_all_arrive_in_order(string what, bool heldAfter)
    {
        // Recorded button and key messages are replayed at the next Update, which then compares
        // the device state with where the replay ended.
        using var game = new TestGame();
        var input = game.Engine.Input;
        var poller = new DesktopInputPoller(input);
        var down = InputEvent.PointerDown(new Vector2(100, 549));
        var up = InputEvent.PointerUp(new Vector2(100, 549));
        InputEvent[] expected;
        switch (what)
        {
            case "click":
                poller.RecordMouseButton(true, 100, 50);
                poller.RecordMouseButton(false, 100, 50);
                expected = new[] { down, up };
                break;
            case "two clicks":
                poller.RecordMouseButton(true, 100, 50);
                poller.RecordMouseButton(false, 100, 50);
                poller.RecordMouseButton(true, 100, 50);
                poller.RecordMouseButton(false, 100, 50);
                expected = new[] { down, up, down, up };
                break;
            case "click then hold":
                poller.RecordMouseButton(true, 100, 50);
                poller.RecordMouseButton(false, 100, 50);
                poller.RecordMouseButton(true, 100, 50);
                // The last recorded press leaves the button down, and the polled state says the
                // same, so Update adds no second press.
                expected = new[] { down, up, down };
                break;
            default:
                poller.RecordKey(Keys.Space, down: true);
                poller.RecordKey(Keys.Space, down: true); // the key repeats while held: one press
                poller.RecordKey(Keys.Space, down: false);
                expected = new[] { InputEvent.KeyDown(Keys.Space), InputEvent.KeyUp(Keys.Space) };
                break;
        }

        // For the cases that end released, this state alone would show that nothing happened; the
        // events can come only from the recording.
        poller.Update(default, Mouse(100, 50, heldAfter), default, default, Vector2.One, 800, 600);
        Assert.Equal(expected, input.PendingEvents);

        // The next poll with the same state adds nothing: the replay and the state agree.
        var count = input.PendingEvents.Count;
        poller.Update(default, Mouse(100, 50, heldAfter), default, default, Vector2.One, 800, 600);
        Assert.Equal(count, input.PendingEvents.Count);
    }

    [Fact]
    public void Typed_characters_arrive_among_the_keys_in_order_and_only_for_whoever_has_the_keyboard()
    {
        using var game = new TestGame();
        var input = game.Engine.Input;
        var poller = new DesktopInputPoller(input);
        poller.RecordKey(Keys.A, down: true);
        poller.RecordText('ф');
        poller.RecordKey(Keys.A, down: false);
        poller.RecordText('\uD83D'); // a letter beyond the first plane comes in two halves
        poller.RecordText('\uDE80');
        poller.RecordText('\0'); // nothing
        poller.Update(default, Mouse(100, 50, false), default, default, Vector2.One, 800, 600);
        // Text and keys keep the order in which they were recorded, and the zero character leaves
        // no event.
        Assert.Equal(
            new[] { InputEvent.KeyDown(Keys.A), InputEvent.TextInput('ф'), InputEvent.KeyUp(Keys.A), InputEvent.TextInput('\uD83D'), InputEvent.TextInput('\uDE80') },
            input.PendingEvents);

        // Any object can own the keyboard; it serves only to tell the owner from others.
        var field = new object();
        // Taken while the events are still pending, so the coming frame gives the typing to the
        // field and hides the key presses from everyone else.
        input.TakeKeyboard(field);
        game.Frame();
        // The two halves, recorded apart, stand next to each other in the text and form one
        // character again.
        Assert.Equal("ф\U0001F680", input.TextFor(field).ToString());
        Assert.Equal(string.Empty, input.TextFor(new object()).ToString());
        Assert.False(input.GetKeyDown(Keys.A), "the keys belong to the field too");

        game.Frame();
        Assert.Equal(0, input.TextFor(field).Length); // each frame's typing is its own
    }

    [Fact]
    public void A_click_outside_the_window_inside_one_frame_is_ignored()
    {
        using var game = new TestGame();
        var poller = new DesktopInputPoller(game.Engine.Input);
        poller.RecordMouseButton(true, -4, 50);
        poller.RecordMouseButton(false, -4, 50);
        poller.Update(default, Mouse(-4, 50, false), default, default, Vector2.One, 800, 600);
        // Neither the recorded press and release nor the polled state at x = -4 produces an event.
        Assert.Empty(game.Engine.Input.PendingEvents);
    }

    [Fact]
    public void The_poller_reports_touches_and_ignores_the_mouse_copy_of_them()
    {
        using var game = new TestGame();
        var input = game.Engine.Input;
        var poller = new DesktopInputPoller(input);
        // No frame runs between these polls, so PendingEvents gathers what all of them produced.
        void Poll(bool mousePressed, params TouchLocation[] touches) =>
            poller.Update(default, Mouse(40, 100, mousePressed), default, new TouchCollection(touches), Vector2.One, 800, 600);

        Poll(true, new TouchLocation(7, TouchLocationState.Pressed, new Vector2(40, 100)));
        Poll(true, new TouchLocation(7, TouchLocationState.Moved, new Vector2(60, 100)));
        Poll(true, new TouchLocation(7, TouchLocationState.Released, new Vector2(60, 100)));
        // The touch has ended while the mouse copy still reports a press. This must not start a
        // mouse press, nor may the following poll report a release.
        Poll(true);
        Poll(false);

        // Touches are turned over with 600 - 100 = 500, one more than the 599 - y that the mouse
        // tests expect.
        Assert.Equal(
            new[]
            {
                InputEvent.PointerDown(new Vector2(40, 500), PointerSource.Touch, 7),
                InputEvent.PointerMove(new Vector2(60, 500), PointerSource.Touch, 7),
                InputEvent.PointerUp(new Vector2(60, 500), PointerSource.Touch, 7),
            },
            input.PendingEvents);
    }

    [Theory]
    [InlineData("light", true, 0f, GamepadHaptics.LightStrength, GamepadHaptics.LightSeconds)]
    [InlineData("heavy", true, GamepadHaptics.HeavyLowStrength, GamepadHaptics.HeavyHighStrength, GamepadHaptics.HeavySeconds)]
    [InlineData("light", false, 0f, 0f, 0.0)]
    public void Gamepad_impacts_rumble_briefly_and_stop(string impact, bool connected, float low, float high, double seconds)
    {
        var motor = new FakeMotor { IsConnected = connected };
        var now = 10.0;
        // The haptics read the time through this lambda, which sees each change to now, so the
        // test moves the clock without waiting.
        var haptics = new GamepadHaptics(motor, () => now);

        if (impact == "light")
        {
            haptics.LightImpact();
        }
        else
        {
            haptics.HeavyImpact();
        }

        // The first Update comes at 0.9 of the duration and must leave the motor running; the
        // second, at 1.1, must stop it.
        now += seconds * 0.9;
        haptics.Update();
        // A snapshot, because Calls goes on growing when the rumble stops.
        var during = motor.Calls.ToArray();
        now += seconds * 0.2;
        haptics.Update();

        // Without a connected pad the motor is not called at all, not even to stop.
        if (!connected)
        {
            Assert.Empty(motor.Calls);
            return;
        }

        Assert.Equal(new[] { (low, high) }, during);
        // The stop is one more call with both strengths at zero, and it comes just once.
        Assert.Equal(new[] { (low, high), (0f, 0f) }, motor.Calls);
        Assert.False(haptics.IsRumbling);
    }

    [Fact]
    public void Input_gestures_the_poller_and_the_recorder_allocate_nothing_per_frame()
    {
        using var game = new TestGame(engine => engine.CreateObject("Touch").AddComponent<Counter>());
        // A new name for each run, so that runs side by side do not write to the same file.
        var path = Path.Combine(Path.GetTempPath(), $"brindle-alloc-{Guid.NewGuid():N}.jsonl");
        var poller = new DesktopInputPoller(game.Engine.Input);
        // Made ahead of the loop, since building a KeyboardState from a list of keys allocates an
        // array.
        var states = new KeyboardState[] { new(Keys.Space), new(Keys.Right, Keys.R), default };
        try
        {
            // The recorder is disposed of at the end of this block, before the finally clause
            // deletes its file.
            using (var recorder = Brindle.Platform.Hosting.InputRecorder.Start(path, game.Engine, null))
            {
                game.Host.Recorder = recorder;
                void Play(int frames)
                {
                    for (int i = 0; i < frames; i++)
                    {
                        // The pad swaps A for B every 20 frames while its stick swings, the keys
                        // change every 7 frames, and the mouse is down for 20 frames out of 30.
                        // These rhythms overlap, so presses and releases keep arriving in
                        // different mixtures.
                        var pad = new GamePadState(new Vector2(MathF.Sin(i * 0.1f), 0f), Vector2.Zero, 0f, 0f, i % 40 < 20 ? Buttons.A : Buttons.B);
                        poller.Update(states[i / 7 % 3], Mouse(300 + (i % 50), 200, i % 30 < 20), pad, default, Vector2.One, 1280, 720);
                        // Frame times run from 1/50 down to 1/69 of a second, so the recorder does
                        // not see the same value over and over.
                        game.Host.FrameTime = 1.0 / (50 + (i % 20));
                        game.Frame();
                        // Read here so that the getters are part of what is measured; the sum
                        // itself is not needed.
                        _ = game.Engine.Input.GetAxis("Horizontal") + (game.Engine.Input.GetButtonUp("Restart") ? 1 : 0);
                    }
                }

                Play(300); // warm up: lists and buffers grown
                var before = GC.GetAllocatedBytesForCurrentThread();
                Play(600);
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

                Assert.Equal(0, allocated);
                // 300 warm-up frames and 600 measured ones: the recorder has taken them all and is
                // still running.
                Assert.True(recorder.Frames == 900 && recorder.IsRecording);
                // Shows that the gestures did change state during the run, without which zero
                // bytes would say little about them.
                Assert.True(game.Find("Touch").GetComponent<Counter>()!.Changes > 100);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Only the left button varies; the scroll wheel stays at 0 and the other four buttons stay
    /// released.
    /// </summary>
    private static MouseState Mouse(int x, int y, bool pressed) =>
        new(x, y, 0, pressed ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    /// <summary>
    /// Counts state changes and does no more, because a journal of strings like that of
    /// GestureTests.Listener would itself allocate.
    /// </summary>
    private sealed class Counter : Component
    {
        private readonly TapGesture tap = new() { RunsWithAll = true };
        private readonly PanGesture pan = new() { RunsWithAll = true, MovementThreshold = 0f };

        public int Changes { get; private set; }

        protected override void Start()
        {
            // The delegates are made here once, during the warm-up, and not while the frames are
            // measured.
            tap.StateChanged += Count;
            pan.StateChanged += Count;
            Engine.Gestures.Add(tap, this);
            Engine.Gestures.Add(pan, this);
        }

        private void Count(Gesture gesture) => Changes++;
    }

    /// <summary>
    /// Stands in for a gamepad's motors and keeps each pair of strengths it is given, in order.
    /// </summary>
    private sealed class FakeMotor : IRumbleMotor
    {
        public bool IsConnected { get; set; }

        public List<(float Low, float High)> Calls { get; } = new();

        public void Set(float lowFrequency, float highFrequency) => Calls.Add((lowFrequency, highFrequency));
    }

    [Fact]
    public void A_card_that_takes_the_keyboard_reads_every_key_alone_until_the_frame_after_it_gives_it_back()
    {
        using var game = new TestGame(_ => { });
        var input = game.Engine.Input;
        input.MapButton("Restart", new[] { Keys.R }, Buttons.Back);
        var card = new object();
        input.TakeKeyboard(card);

        input.Enqueue(InputEvent.KeyDown(Keys.R));
        input.Enqueue(InputEvent.KeyDown(Keys.Space));
        input.Enqueue(InputEvent.KeyDown(Keys.Escape));
        game.Frame();
        Assert.False(input.GetKeyDown(Keys.R));
        Assert.False(input.GetButtonDown("Restart"));
        Assert.False(input.BackPressed);
        // Space belongs to the card as well, so it does not put the virtual finger down.
        Assert.False(input.VirtualFingerHeld);
        Assert.True(input.KeyDownFor(card, Keys.R));
        Assert.True(input.BackPressedFor(card));
        // Another object asking for the same key gets nothing: the card's hold goes by the object
        // itself.
        Assert.False(input.KeyDownFor(new object(), Keys.R));

        // Given back on Escape: the rest of that frame still sees nothing, the next one sees the keys again.
        input.ReleaseKeyboard(card);
        // The Escape that closed the card must not also count as Back for the game behind it, so
        // the release takes effect only with the next frame.
        Assert.False(input.BackPressed);
        Assert.True(input.KeyboardTaken);
        input.Enqueue(InputEvent.KeyUp(Keys.R));
        input.Enqueue(InputEvent.KeyUp(Keys.Space));
        input.Enqueue(InputEvent.KeyUp(Keys.Escape));
        // R was still down from before, so it has to come up first for this to count as a new
        // press; both arrive in the same frame.
        input.Enqueue(InputEvent.KeyDown(Keys.R));
        game.Frame();
        Assert.False(input.KeyboardTaken);
        Assert.True(input.GetButtonDown("Restart"));
        // The card has given up its claim, so it no longer sees the key that the game now reads.
        Assert.False(input.KeyDownFor(card, Keys.R));
    }
}
