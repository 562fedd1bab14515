/*
 * Checks game time, physics steps and routines by running known numbers of frames and comparing
 * counts or journals. Small components at the end count steps or own routines, and the iterator
 * methods above them are the routine bodies. A routine runs up to its first yield inside
 * StartRoutine and goes on in later frames, so the expected counts include that first part. Waits
 * follow either scaled or real time, which the tests tell apart by changing the time scale.
 */
using System.Collections;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Routines;

namespace Brindle.Platform.Tests;

public class TimeAndRoutineTests
{
    /// <summary>
    /// The expected rate is scale / step: 1 / 0.02 and 0.2 / 0.004 both give 50, 0.2 / 0.02 gives
    /// 10, and a scale of 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0.2f, 0.004f, 50)] // slow motion shrinks the step with the scale
    [InlineData(0.2f, 0.02f, 10)]
    [InlineData(0f, 0.02f, 0)]
    public void Physics_steps_per_real_second_follow_scaled_time(float scale, float step, int perSecond)
    {
        using var game = new TestGame(engine => engine.CreateObject("Counter").AddComponent<StepCounter>());
        var counter = game.Find("Counter").GetComponent<StepCounter>()!;
        game.Engine.Time.TimeScale = scale;
        game.Engine.Time.FixedDeltaTime = step;

        game.Frames(600); // ten real seconds at 60 frames per second

        // One step fewer is accepted, since adding up 600 frame times in floating point can leave
        // the last step just short.
        Assert.InRange(counter.Steps, (perSecond * 10) - 1, perSecond * 10);
        if (counter.Steps > 0)
        {
            // Inside FixedUpdate the delta time is the fixed step, not the frame's time. Without
            // any step the field would still be 0, hence the condition.
            Assert.Equal(step, counter.LastStepDelta);
        }

        Assert.Equal(10f * scale, game.Engine.Time.Time, 3);
        Assert.Equal(10f, game.Engine.Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void A_slow_frame_does_not_pile_up_steps()
    {
        using var game = new TestGame(engine => engine.CreateObject("Counter").AddComponent<StepCounter>());
        var counter = game.Find("Counter").GetComponent<StepCounter>()!;
        game.Host.FrameTime = 2.0; // a two-second stall
        game.Frame();
        // At least one step must run, and the engine's own limit caps the rest of the stall.
        Assert.InRange(counter.Steps, 1, game.Engine.Time.MaxStepsPerFrame);
    }

    [Fact]
    public void At_time_scale_zero_scaled_routines_wait_and_real_time_routines_go_on()
    {
        using var game = new TestGame(engine => engine.CreateObject("Waiter").AddComponent<Waiter>());
        var waiter = game.Find("Waiter").GetComponent<Waiter>()!;
        // Set before the first frame, so Waiter.Start and both its waits begin with game time
        // already standing still.
        game.Engine.Time.TimeScale = 0f;

        game.Host.RunSeconds(3);
        Assert.False(waiter.ScaledDone);
        Assert.True(waiter.RealDone);

        game.Engine.Time.TimeScale = 1f;
        // The one-second wait made no headway in the three real seconds, so it needs its full
        // length now; the extra 0.1 is a margin.
        game.Host.RunSeconds(1.1);
        Assert.True(waiter.ScaledDone);
    }

    [Fact]
    public void Routines_run_their_first_part_at_once_and_resume_after_their_wait()
    {
        var journal = new List<string>();
        using var game = new TestGame(_ => { });
        var owner = game.Engine.CreateObject("Owner").AddComponent<Host>();
        game.Frame();

        var flag = false;
        // The lambda reads the local variable itself, so setting flag later is seen by the waiting
        // routine.
        owner.StartRoutine(Script(journal, () => flag));
        journal.Add("after start");
        Assert.Equal(new[] { "begin", "after start" }, journal);

        game.Frame();
        Assert.Equal("next frame", journal[^1]);

        game.Host.RunSeconds(0.4);
        Assert.Equal("next frame", journal[^1]); // waiting for half a second of game time, not yet over
        // 0.4 + 0.11 = 0.51 seconds, just past the half second that Nested waits.
        game.Host.RunSeconds(0.11);
        Assert.Equal("nested done", journal[^1]);

        game.Frames(5);
        Assert.Equal("nested done", journal[^1]); // waiting for the flag
        flag = true;
        game.Frame();
        Assert.Equal("end", journal[^1]);
        Assert.Equal(0, game.Engine.Routines.RunningCount);
    }

    [Fact]
    public void Several_routines_of_one_component_run_independently_and_stop_with_their_object()
    {
        using var game = new TestGame(_ => { });
        var host = game.Engine.CreateObject("Owner").AddComponent<Host>();
        var ticks = new int[2];
        var a = host.StartRoutine(Ticker(ticks, 0));
        host.StartRoutine(Ticker(ticks, 1));

        game.Frames(3);
        host.StopRoutine(a);
        game.Frames(3);
        // Each ticked once on starting. The first then ran 3 frames, 1 + 3 = 4, and the second all
        // 6, 1 + 6 = 7.
        Assert.Equal(new[] { 4, 7 }, ticks);

        host.Object.SetActive(false);
        game.Frames(3);
        host.Object.SetActive(true);
        game.Frames(3);
        Assert.Equal(7, ticks[1]); // deactivation stopped it for good
        Assert.Equal(0, game.Engine.Routines.RunningCount);
    }

    [Fact]
    public void A_disabled_component_keeps_its_routines_but_a_destroyed_one_does_not()
    {
        using var game = new TestGame(_ => { });
        var host = game.Engine.CreateObject("Owner").AddComponent<Host>();
        var ticks = new int[1];
        host.StartRoutine(Ticker(ticks, 0));

        host.Enabled = false;
        game.Frames(2);
        // One tick on starting and one in each of the two frames, although the component is
        // disabled.
        Assert.Equal(3, ticks[0]);

        host.Destroy(host);
        game.Frames(2);
        Assert.Equal(4, ticks[0]); // ticked in the frame it was destroyed, then stopped
    }

    [Fact]
    public void A_routine_can_wait_for_another_to_end()
    {
        using var game = new TestGame(_ => { });
        var host = game.Engine.CreateObject("Owner").AddComponent<Host>();
        var journal = new List<string>();
        // Runs as a routine of its own and is waited for through its handle, while Script yields
        // the iterator itself and has it run as a part of Script.
        var inner = host.StartRoutine(Nested(journal));
        host.StartRoutine(AfterOther(inner, journal));

        game.Host.RunSeconds(1);
        Assert.Equal(new[] { "nested done", "after the other" }, journal);
    }

    private static IEnumerator AfterOther(Routine other, List<string> journal)
    {
        yield return other;
        journal.Add("after the other");
    }

    private static IEnumerator Script(List<string> journal, Func<bool> flag)
    {
        journal.Add("begin");
        yield return null;
        journal.Add("next frame");
        yield return Nested(journal);
        yield return new WaitUntil(flag);
        journal.Add("end");
    }

    private static IEnumerator Nested(List<string> journal)
    {
        yield return new WaitForSeconds(0.5f);
        journal.Add("nested done");
    }

    /// <summary>
    /// Counts before it yields, so the slot is 1 as soon as the routine starts. It has no end of
    /// its own and must be stopped from outside.
    /// </summary>
    private static IEnumerator Ticker(int[] ticks, int slot)
    {
        while (true)
        {
            ticks[slot]++;
            yield return null;
        }
    }

    /// <summary>
    /// An empty component that only gives routines an owner. It is unrelated to game.Host, which
    /// runs the frames.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        public float LastStepDelta { get; private set; }

        protected override void FixedUpdate()
        {
            Steps++;
            LastStepDelta = Time.DeltaTime;
        }
    }

    private sealed class Waiter : Component
    {
        public bool ScaledDone { get; private set; }

        public bool RealDone { get; private set; }

        protected override void Start()
        {
            StartRoutine(Scaled());
            StartRoutine(Real());
        }

        private IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            ScaledDone = true;
        }

        private IEnumerator Real()
        {
            yield return new WaitForRealSeconds(2f);
            RealDone = true;
        }
    }
}
