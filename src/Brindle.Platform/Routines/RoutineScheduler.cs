/*
 * Drives coroutines written as enumerators. Start runs a body at once up to its first yield; after
 * that Resume asks Ready whether each wait is over and lets Advance step the body and record its
 * next wait. A routine is listed both here and on its owner component. Stopping clears IsRunning
 * and the owner's entry, while the entry here stays until the end of Resume, so bodies may start
 * or stop routines during the pass without shifting its indexes.
 */
using System.Collections;
using Brindle.Platform.Core;
using Brindle.Platform.Services;
using Brindle.Platform.Timing;

namespace Brindle.Platform.Routines;

/// <summary>Resumes timed routines once per frame, after the frame tick, on the main thread.</summary>
public sealed class RoutineScheduler
{
    private readonly Clock clock;
    private readonly List<Routine> routines = new();
    private bool anyStopped;

    internal RoutineScheduler(Clock clock)
    {
        this.clock = clock;
    }

    /// <summary>
    /// Counted by flag, since ended routines stay listed until the next Resume prunes them.
    /// </summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            for (int i = 0; i < routines.Count; i++)
            {
                if (routines[i].IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // Stamped with the current frame so that a Resume later in this frame does not step it a
        // second time.
        var routine = new Routine(owner, body) { LastStepFrame = clock.FrameCount };
        if (!owner.Object.ActiveInHierarchy || owner.IsDestroyed)
        {
            // Engines of this kind refuse routines on switched-off objects; say so instead of failing silently.
            Log.Warning($"routine not started: '{owner.Object.Name}' is inactive or destroyed");
            // The caller still gets a routine, already done, so yielding it does not wait forever.
            routine.IsRunning = false;
            return routine;
        }

        owner.Routines ??= new List<Routine>(2);
        owner.Routines.Add(routine);
        routines.Add(routine);
        // Listed before this first step, so a body that stops its owner's routines also stops
        // itself. The routine may already have ended on return.
        Advance(routine);
        return routine;
    }

    /// <summary>Stops one routine and forgets it on its component.</summary>
    internal void Stop(Routine routine)
    {
        MarkStopped(routine);
        routine.Owner.Routines?.Remove(routine);
    }

    internal void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list is null)
        {
            return;
        }

        // Marks directly instead of calling Stop, which would remove entries from the list being
        // walked.
        for (int i = 0; i < list.Count; i++)
        {
            MarkStopped(list[i]);
        }

        list.Clear();
    }

    internal void StopAllOn(SceneObject obj)
    {
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            StopAll(comps[i]);
        }
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this pass wait for the next.</summary>
    internal void Resume()
    {
        var frame = clock.FrameCount;
        // Routines started by a body are appended past this count, and nothing is removed before
        // the loop ends.
        var count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.LastStepFrame == frame || !Ready(r))
            {
                continue;
            }

            r.LastStepFrame = frame;
            Advance(r);
        }

        if (anyStopped)
        {
            routines.RemoveAll(static r => !r.IsRunning);
            anyStopped = false;
        }
    }

    private void MarkStopped(Routine routine)
    {
        if (routine.IsRunning)
        {
            routine.IsRunning = false;
            anyStopped = true;
        }
    }

    private bool Ready(Routine r)
    {
        switch (r.Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.ScaledTime:
                // A 0.5 s wait set at 10.0 ends on the first frame at or past 10.5. If that is
                // 10.52, the next wait counts from 10.52.
                return clock.TimeAsDouble >= r.Until;
            case WaitKind.RealTime:
                return clock.RealtimeAsDouble >= r.Until;
            case WaitKind.Until:
                return Test(r, (Func<bool>)r.WaitTarget!, expected: true);
            case WaitKind.While:
                return Test(r, (Func<bool>)r.WaitTarget!, expected: false);
            case WaitKind.Awaitable:
                return ((IAwaitable)r.WaitTarget!).IsDone;
            default:
                return true;
        }
    }

    private bool Test(Routine r, Func<bool> condition, bool expected)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception e)
        {
            Log.Error($"wait condition of a routine on '{r.Owner.Object.Name}' failed: {e}");
            // A throwing condition ends the routine, and false keeps Resume from stepping it.
            Stop(r);
            return false;
        }
    }

    /// <summary>Runs the routine to its next wait; nested routines run at once, as a call would.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"routine on '{r.Owner.Object.Name}' ({r.Owner.GetType().Name}) failed: {e}");
                // An exception in a nested body ends the whole routine; the outer bodies do not
                // get to catch it.
                Stop(r);
                return;
            }

            if (!r.IsRunning)
            {
                return; // it stopped itself or its object went away during the step
            }

            if (!more)
            {
                // A finished nested body hands over to its caller in the same frame, without an
                // extra wait.
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0)
                {
                    // Makes IsDone true. A waiter later in the list goes on in this same pass, an
                    // earlier one on the next frame.
                    Stop(r);
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    r.Kind = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Kind = WaitKind.ScaledTime;
                    r.Until = clock.TimeAsDouble + w.Seconds;
                    return;
                case WaitForRealSeconds w:
                    r.Kind = WaitKind.RealTime;
                    r.Until = clock.RealtimeAsDouble + w.Seconds;
                    return;
                case WaitUntil w:
                    r.Kind = WaitKind.Until;
                    r.WaitTarget = w.Condition;
                    return;
                case WaitWhile w:
                    r.Kind = WaitKind.While;
                    r.WaitTarget = w.Condition;
                    return;
                // Tested before IAwaitable, so an object that is both is run as a nested body. A
                // Routine is no enumerator and is waited on instead.
                case IEnumerator nested:
                    r.Stack.Add(nested);
                    continue;
                case IAwaitable awaitable:
                    r.Kind = WaitKind.Awaitable;
                    r.WaitTarget = awaitable;
                    return;
                default:
                    // An unrecognised value, such as a yielded number, waits one frame just as
                    // null does.
                    r.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }
}
