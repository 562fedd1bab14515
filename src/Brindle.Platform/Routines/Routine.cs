/*
 * Holds the state of one coroutine between steps: its enumerators and its current wait, which
 * RoutineScheduler writes and reads.
 */
using System.Collections;
using Brindle.Platform.Core;

namespace Brindle.Platform.Routines;

/// <summary>A running timed routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine : IAwaitable
{
    /// <summary>
    /// Innermost body last: only that one is stepped, and the routine ends when the list empties.
    /// </summary>
    internal readonly List<IEnumerator> Stack = new(2);

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Add(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    bool IAwaitable.IsDone => !IsRunning;

    internal WaitKind Kind { get; set; }

    /// <summary>
    /// Clock reading in seconds, meaningful only for ScaledTime and RealTime.
    /// </summary>
    internal double Until { get; set; }

    internal object? WaitTarget { get; set; }

    internal int LastStepFrame { get; set; }
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    Until,
    While,
    Awaitable,
}
