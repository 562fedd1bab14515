using Brindle.Platform.Core;
using Brindle.Platform.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Input;

/// <summary>The states of a recogniser; the numbers are fixed, game code compares with them.</summary>
public enum GestureState
{
    Idle = 1,
    Began = 2,
    Executing = 4,
    Ended = 8,
    Cancelled = 16,
    Failed = 32,
}

/// <summary>
/// A touch-gesture recogniser. It follows one finger at a time: the first one that goes down on the screen
/// (not on an interface widget) while it is free; other fingers are ignored until that one lifts. Limits are
/// measured in real time, so recognisers work the same while the game is paused or in slow motion.
/// <para>
/// <see cref="StateChanged"/> is raised on every change into Began, Executing, Ended, Cancelled or Failed.
/// Ended, Cancelled and Failed last until the next frame (or the next touch) and then quietly become Idle.
/// </para>
/// <para>
/// Running together: when a recogniser begins (or, for a tap, is recognised), every other recogniser still
/// following a touch fails, and none can begin while it runs, unless one of the two has
/// <see cref="RunsWithAll"/>. The first to begin wins; there is no waiting for another to fail.
/// </para>
/// </summary>
public abstract class Gesture
{
    private bool tracking;
    private bool finished;
    private PointerSource trackedSource;
    private int trackedId;

    /// <summary>Raised with this recogniser after every reported state change.</summary>
    public event Action<Gesture>? StateChanged;

    public GestureState State { get; private set; } = GestureState.Idle;

    /// <summary>The followed finger's current position (screen pixels, origin at the bottom left).</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>Where the followed finger went down.</summary>
    public Vector2 StartPosition { get; private set; }

    /// <summary>May run at the same time as every other recogniser.</summary>
    public bool RunsWithAll { get; set; }

    /// <summary>
    /// The component this recogniser belongs to: it is dropped when the owner is destroyed (so a scene reload
    /// leaves none behind) and hears nothing while the owner is switched off. Without an owner it stays until
    /// removed.
    /// </summary>
    public Component? Owner { get; set; }

    /// <summary>A finger is being followed (also after the recogniser has ended or failed, until it lifts).</summary>
    public bool IsTracking => tracking;

    internal GestureSystem? System { get; set; }

    internal bool Removed { get; set; }

    /// <summary>Real seconds (the engine's unscaled clock) when the followed finger went down.</summary>
    protected double StartTime { get; private set; }

    protected bool HasBegun => State is GestureState.Began or GestureState.Executing;

    /// <summary>How far the followed finger is from where it went down, in pixels.</summary>
    protected float Travel => Vector2.Distance(ScreenPosition, StartPosition);

    internal bool OwnerGone => Owner is { IsDestroyed: true };

    internal bool OwnerAsleep => Owner is { IsActiveAndEnabled: false };

    /// <summary>The followed finger went down.</summary>
    protected abstract void OnTouchDown(double now);

    /// <summary>The followed finger moved to a new <see cref="ScreenPosition"/>.</summary>
    protected abstract void OnTouchMove(double now);

    /// <summary>The followed finger lifted.</summary>
    protected abstract void OnTouchUp(double now);

    /// <summary>Once a frame while a finger is followed and the recogniser has not finished.</summary>
    protected virtual void OnFrame(double now)
    {
    }

    /// <summary>
    /// Moves to a new state and reports it. A recogniser that would begin while an incompatible one runs
    /// fails instead.
    /// </summary>
    protected void SetState(GestureState next)
    {
        var starting = next == GestureState.Began || (next == GestureState.Ended && !HasBegun);
        if (starting && System is not null && System.IsBlocked(this))
        {
            next = GestureState.Failed;
            starting = false;
        }

        State = next;
        if (next is GestureState.Ended or GestureState.Cancelled or GestureState.Failed)
        {
            finished = true;
        }

        Report();
        if (starting)
        {
            System?.FailOthers(this);
        }
    }

    internal void Handle(in InputEvent e, bool captured, double now)
    {
        if (!tracking)
        {
            if (e.Kind == InputEventKind.PointerDown && !captured)
            {
                Follow(e, now);
            }

            return;
        }

        if (e.Source != trackedSource || e.PointerId != trackedId)
        {
            return;
        }

        if (captured)
        {
            // The interface has taken the finger after all.
            Cancel();
            return;
        }

        switch (e.Kind)
        {
            case InputEventKind.PointerMove when e.Position != ScreenPosition:
                ScreenPosition = e.Position;
                if (!finished)
                {
                    OnTouchMove(now);
                }

                break;
            case InputEventKind.PointerUp:
                ScreenPosition = e.Position;
                tracking = false;
                if (!finished)
                {
                    OnTouchUp(now);
                }

                break;
        }
    }

    internal void Tick(double now)
    {
        if (tracking && !finished)
        {
            OnFrame(now);
        }
    }

    /// <summary>A finished recogniser is Idle again from the next frame on.</summary>
    internal void Settle()
    {
        if (State is GestureState.Ended or GestureState.Cancelled or GestureState.Failed)
        {
            State = GestureState.Idle;
        }
    }

    /// <summary>Stops following the finger; reports Cancelled unless the recogniser had already finished.</summary>
    internal void Cancel()
    {
        var wasFinished = finished;
        tracking = false;
        finished = true;
        if (!wasFinished)
        {
            SetState(GestureState.Cancelled);
        }
    }

    /// <summary>Makes a recogniser that is still deciding give up (another one has won the finger).</summary>
    internal void FailIfUndecided()
    {
        if (tracking && !finished)
        {
            SetState(GestureState.Failed);
        }
    }

    /// <summary>Back to a fresh recogniser, without a report (it has left the system).</summary>
    internal void Forget()
    {
        tracking = false;
        finished = false;
        State = GestureState.Idle;
    }

    private void Follow(in InputEvent e, double now)
    {
        Settle();
        tracking = true;
        finished = false;
        trackedSource = e.Source;
        trackedId = e.PointerId;
        StartPosition = e.Position;
        ScreenPosition = e.Position;
        StartTime = now;
        OnTouchDown(now);
    }

    private void Report()
    {
        try
        {
            StateChanged?.Invoke(this);
        }
        catch (Exception ex)
        {
            // One faulty handler must not take the game down.
            Log.Error($"a {GetType().Name} handler{(Owner is null ? string.Empty : " of " + Owner)} failed: {ex}");
        }
    }
}
