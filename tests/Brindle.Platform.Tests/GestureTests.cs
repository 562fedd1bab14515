/*
 * Drives the tap and pan recognisers with scripted pointer events and checks the states they
 * report and their order. Listener owns one gesture of each kind, registers them in Start and
 * writes each state change to its Journal, which the tests compare as one string. Events are only
 * queued at first; a frame hands them to the recognisers. The other tests cover events captured by
 * the interface, a scene reload and a second finger. A frame has to run before the first event,
 * since the recognisers register only then.
 */
using System.Globalization;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Input;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

public class GestureTests
{
    /// <summary>
    /// Scripts: "D x,y", "M x,y", "U x,y" queue a mouse press, move and release; "F" runs a frame, "F40" forty;
    /// "|" marks the journal, to show what happened before a step. The journal lists "tap:N" and "pan:N" in
    /// the order the callbacks came (the tap was registered first).
    /// </summary>
    [Theory]
    [InlineData("short touch", "D100,100 F U100,100 F", true, 0f, "pan:2 tap:8 pan:8")]
    [InlineData("down and up in one frame", "D100,100 U100,100 F", true, 0f, "pan:2 tap:8 pan:8")]
    [InlineData("drag", "D100,100 F M130,100 F M160,100 F M190,100 F U190,100 F", true, 0f, "pan:2 tap:32 pan:4 pan:4 pan:4 pan:8")]
    [InlineData("held past the tap's time limit", "D100,100 F40 | U100,100 F", true, 0f, "pan:2 tap:32 | pan:8")]
    [InlineData("released just within the time limit", "D100,100 F25 | U100,100 F", true, 0f, "pan:2 | tap:8 pan:8")]
    [InlineData("wobble within the tap's distance", "D100,100 F M110,108 F M110,108 F U110,108 F", true, 0f, "pan:2 pan:4 tap:8 pan:8")]
    [InlineData("short touch, pan threshold 10", "D100,100 F U100,100 F", true, 10f, "tap:8 pan:32")]
    [InlineData("drag, pan threshold 10", "D100,100 F M105,100 F | M125,100 F M140,100 F U140,100 F", true, 10f, "| tap:32 pan:2 pan:4 pan:8")]
    [InlineData("short touch, neither runs with all", "D100,100 F U100,100 F", false, 0f, "pan:2 tap:32 pan:8")]
    public void Tap_and_pan_report_their_states(string name, string script, bool runsWithAll, float threshold, string expected)
    {
        // The name only labels the case in the test report; the discard counts as a use of the
        // parameter.
        _ = name;
        using var game = new TestGame(engine => AddListener(engine, runsWithAll, threshold));
        game.Frame();
        var listener = game.Find("Touch").GetComponent<Listener>()!;

        Play(game, listener, script);

        // With runsWithAll off, the pan that begins at the press makes the tap give up at once,
        // hence "pan:2 tap:32" and then only "pan:8" at the release. With it on, the same touch
        // lets both finish.
        Assert.Equal(expected, string.Join(" ", listener.Journal));
    }

    [Fact]
    public void Pointer_events_the_interface_captured_never_reach_the_recognisers()
    {
        using var game = new TestGame(engine => AddListener(engine, true, 0f));
        game.Frame();
        var listener = game.Find("Touch").GetComponent<Listener>()!;
        var input = game.Engine.Input;

        // A press on a button: the interface takes the down, the moves and the release.
        input.Enqueue(InputEvent.PointerDown(new Vector2(50, 50)));
        // These steps go through InterfaceFrame and not game.Frame, because the capture has to
        // happen between reading the events and processing the gestures.
        InterfaceFrame(game, capture: true);
        input.Enqueue(InputEvent.PointerMove(new Vector2(90, 50)));
        InterfaceFrame(game, capture: true);
        input.Enqueue(InputEvent.PointerUp(new Vector2(90, 50)));
        InterfaceFrame(game, capture: true);
        Assert.Empty(listener.Journal);

        // The virtual finger cannot be taken, and a touch beside the buttons still works.
        input.Enqueue(InputEvent.KeyDown(Microsoft.Xna.Framework.Input.Keys.Space));
        // Capture is on here too, yet the finger that Space puts down must still reach both
        // recognisers.
        InterfaceFrame(game, capture: true);
        input.Enqueue(InputEvent.KeyUp(Microsoft.Xna.Framework.Input.Keys.Space));
        InterfaceFrame(game, capture: true);
        input.Enqueue(InputEvent.PointerDown(new Vector2(400, 300)));
        input.Enqueue(InputEvent.PointerUp(new Vector2(400, 300)));
        InterfaceFrame(game, capture: false);

        // The first three entries come from Space and the last three from the press at 400, 300;
        // the captured press left none.
        Assert.Equal("pan:2 tap:8 pan:8 pan:2 tap:8 pan:8", string.Join(" ", listener.Journal));
    }

    [Fact]
    public void Reloading_the_scene_leaves_no_old_recogniser_behind()
    {
        using var game = new TestGame(engine => AddListener(engine, true, 0f));
        game.Frame();
        var old = game.Find("Touch").GetComponent<Listener>()!;

        game.Engine.Scenes.ReloadActiveScene();
        game.Frames(2); // the reload ends the first frame; the new recognisers register in the next
        game.Host.PointerDown(new Vector2(10, 10));
        game.Host.PointerUp(new Vector2(10, 10));
        game.Frame();

        var current = game.Find("Touch").GetComponent<Listener>()!;
        Assert.NotSame(old, current);
        Assert.Empty(old.Journal);
        Assert.Equal("pan:2 tap:8 pan:8", string.Join(" ", current.Journal));
        // The new listener's tap and pan. Four would mean that the old pair had stayed registered.
        Assert.Equal(2, game.Engine.Gestures.Count);
    }

    [Fact]
    public void A_recogniser_follows_the_first_finger_and_ignores_a_second()
    {
        using var game = new TestGame(engine => AddListener(engine, true, 0f));
        game.Frame();
        var listener = game.Find("Touch").GetComponent<Listener>()!;

        game.Engine.Input.Enqueue(InputEvent.PointerDown(new Vector2(100, 100), PointerSource.Touch, 1));
        game.Engine.Input.Enqueue(InputEvent.PointerDown(new Vector2(500, 100), PointerSource.Touch, 2));
        game.Frame();
        game.Engine.Input.Enqueue(InputEvent.PointerMove(new Vector2(600, 100), PointerSource.Touch, 2));
        game.Engine.Input.Enqueue(InputEvent.PointerUp(new Vector2(600, 100), PointerSource.Touch, 2));
        game.Frame();
        // Finger 2 went down, moved 100 units and came up, and none of it shows: no "pan:4" for
        // the move and no "pan:8" for the release.
        Assert.Equal("pan:2", string.Join(" ", listener.Journal));

        game.Engine.Input.Enqueue(InputEvent.PointerUp(new Vector2(100, 100), PointerSource.Touch, 1));
        game.Frame();
        Assert.Equal("pan:2 tap:8 pan:8", string.Join(" ", listener.Journal));
        // The position is still finger 1's, not the 600, 100 where the second one left.
        Assert.Equal(new Vector2(100, 100), listener.Pan.ScreenPosition);
    }

    /// <summary>
    /// The settings must be in place before the first frame, because Start copies them into the
    /// gestures just once. The input tests use this helper as well.
    /// </summary>
    internal static void AddListener(Engine engine, bool runsWithAll, float threshold)
    {
        var listener = engine.CreateObject("Touch").AddComponent<Listener>();
        listener.RunsWithAll = runsWithAll;
        listener.Threshold = threshold;
    }

    /// <summary>
    /// Pointer steps only queue events and "F" delivers them, so "D100,100 U100,100 F" puts a press
    /// and its release into one frame.
    /// </summary>
    private static void Play(TestGame game, Listener listener, string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step[0])
            {
                case 'F':
                    // A bare "F" runs one frame; "F25" parses the "25" after the letter.
                    game.Frames(step.Length > 1 ? int.Parse(step[1..], CultureInfo.InvariantCulture) : 1);
                    break;
                case '|':
                    listener.Journal.Add("|");
                    break;
                default:
                    // "M130,100" loses its letter and splits into 130 and 100. Any letter other
                    // than D and M ends up as a release, and a step without a comma fails on
                    // xy[1].
                    var xy = step[1..].Split(',');
                    var at = new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
                    game.Engine.Input.Enqueue(step[0] switch
                    {
                        'D' => InputEvent.PointerDown(at),
                        'M' => InputEvent.PointerMove(at),
                        _ => InputEvent.PointerUp(at),
                    });
                    break;
            }
        }
    }

    // What the engine does at the start of a frame, with the interface's step in between.
    private static void InterfaceFrame(TestGame game, bool capture)
    {
        var input = game.Engine.Input;
        input.BeginFrame();
        // With capture off the condition fails at once and no event is marked. The marking must
        // come after BeginFrame, which makes the frame's events available, and before Process,
        // which hands them out.
        for (int i = 0; i < input.FrameEvents.Count && capture; i++)
        {
            input.MarkCapturedByInterface(i);
        }

        game.Engine.Gestures.Process(input);
    }

    /// <summary>Like the game's touch controls: a tap and a pan made at start, both journaled.</summary>
    internal sealed class Listener : Component
    {
        public List<string> Journal { get; } = new();

        public bool RunsWithAll { get; set; }

        public float Threshold { get; set; }

        /// <summary>
        /// Each listener makes its own pair of gestures, so after a reload the old and the new
        /// journal can be told apart.
        /// </summary>
        public TapGesture Tap { get; } = new();

        public PanGesture Pan { get; } = new();

        protected override void Start()
        {
            Tap.RunsWithAll = RunsWithAll;
            // The handlers are attached before the gestures are registered, so no change goes
            // unrecorded. Adding the tap before the pan is what puts "tap:8" ahead of "pan:8" when
            // both end in one frame.
            Tap.StateChanged += g => Journal.Add("tap:" + (int)g.State);
            Engine.Gestures.Add(Tap, this);
            Pan.MovementThreshold = Threshold;
            Pan.RunsWithAll = RunsWithAll;
            Pan.StateChanged += g => Journal.Add("pan:" + (int)g.State);
            Engine.Gestures.Add(Pan, this);
        }
    }
}
