using Brindle.Platform.Core;
using Brindle.Platform.Timing;

namespace Brindle.Platform.Input;

/// <summary>
/// The scene's gesture recognisers. Each frame, after the interface has taken the pointer events that belong
/// to it, every pointer event of the frame goes to every recogniser in registration order (so their
/// callbacks come in that order too). Recognisers whose owner has been destroyed are dropped.
/// </summary>
public sealed class GestureSystem
{
    private readonly Clock clock;
    private readonly List<Gesture> gestures = new(8);
    private bool processing;

    internal GestureSystem(Clock clock)
    {
        this.clock = clock;
    }

    /// <summary>Recognisers registered and not yet dropped.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (int i = 0; i < gestures.Count; i++)
            {
                if (!gestures[i].Removed && !gestures[i].OwnerGone)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Registers a recogniser; it hears pointer events from the next frame on.</summary>
    public void Add(Gesture gesture)
    {
        ArgumentNullException.ThrowIfNull(gesture);
        if (gesture.System == this && !gesture.Removed)
        {
            return;
        }

        if (gesture.System is not null && gesture.System != this)
        {
            throw new InvalidOperationException("this recogniser is registered with another engine");
        }

        if (gesture.Removed)
        {
            // Removed in this frame and added back before it was swept out.
            gesture.Removed = false;
            return;
        }

        gesture.System = this;
        gestures.Add(gesture);
    }

    /// <summary>Registers a recogniser that lives as long as <paramref name="owner"/>.</summary>
    public void Add(Gesture gesture, Component owner)
    {
        ArgumentNullException.ThrowIfNull(gesture);
        gesture.Owner = owner;
        Add(gesture);
    }

    /// <summary>Unregisters a recogniser; a finger it was following is forgotten without a report.</summary>
    public void Remove(Gesture gesture)
    {
        if (gesture is null || gesture.System != this || gesture.Removed)
        {
            return;
        }

        gesture.Removed = true;
        if (!processing)
        {
            Sweep();
        }
    }

    /// <summary>Called by the engine once per frame, after the interface has taken its pointer events.</summary>
    internal void Process(InputState input)
    {
        var now = clock.RealtimeAsDouble;
        processing = true;
        try
        {
            for (int g = 0; g < gestures.Count; g++)
            {
                var gesture = gestures[g];
                if (Live(gesture))
                {
                    gesture.Settle();
                }
            }

            // Time limits first: the frame's events happen at its start, on the same clock reading.
            for (int g = 0; g < gestures.Count; g++)
            {
                if (Awake(gestures[g]))
                {
                    gestures[g].Tick(now);
                }
            }

            var events = input.FrameEvents;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (!e.IsPointer)
                {
                    continue;
                }

                var captured = input.IsCapturedByInterface(i);
                for (int g = 0; g < gestures.Count; g++)
                {
                    if (Awake(gestures[g]))
                    {
                        gestures[g].Handle(e, captured, now);
                    }
                }
            }
        }
        finally
        {
            processing = false;
        }

        Sweep();
    }

    /// <summary>True when another running recogniser keeps <paramref name="gesture"/> from beginning.</summary>
    internal bool IsBlocked(Gesture gesture)
    {
        if (gesture.RunsWithAll)
        {
            return false;
        }

        for (int g = 0; g < gestures.Count; g++)
        {
            var other = gestures[g];
            if (other != gesture && Live(other) && !other.RunsWithAll && other.State is GestureState.Began or GestureState.Executing)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A recogniser has begun: those that may not run beside it give up their finger.</summary>
    internal void FailOthers(Gesture winner)
    {
        if (winner.RunsWithAll)
        {
            return;
        }

        for (int g = 0; g < gestures.Count; g++)
        {
            var other = gestures[g];
            if (other != winner && Live(other) && !other.RunsWithAll)
            {
                other.FailIfUndecided();
            }
        }
    }

    private static bool Live(Gesture gesture) => !gesture.Removed && !gesture.OwnerGone;

    // A recogniser whose owner is switched off lets go of its finger and hears nothing until it is back.
    private static bool Awake(Gesture gesture)
    {
        if (!Live(gesture))
        {
            return false;
        }

        if (gesture.OwnerAsleep)
        {
            if (gesture.IsTracking)
            {
                gesture.Cancel();
            }

            return false;
        }

        return true;
    }

    private void Sweep()
    {
        var kept = 0;
        for (int g = 0; g < gestures.Count; g++)
        {
            var gesture = gestures[g];
            if (gesture.Removed || gesture.OwnerGone)
            {
                gesture.System = null;
                gesture.Removed = false;
                gesture.Forget();
                continue;
            }

            gestures[kept++] = gesture;
        }

        if (kept < gestures.Count)
        {
            gestures.RemoveRange(kept, gestures.Count - kept);
        }
    }
}
