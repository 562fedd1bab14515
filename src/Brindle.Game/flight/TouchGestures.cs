/*
 * Routes a tap and a drag recogniser, both made in Start, to the rope launch, the jetpack and the
 * tutorial's paused lessons. InitPlayerController supplies the character that the handlers act on;
 * until it has found one, OnRope and Released are both false and no gesture launches or fires.
 * Each handler reads the rope and pause state afresh at every step, so an earlier step in the same
 * call can open or close a later one.
 */
using Brindle.Character;
using Brindle.Platform.Core;
using Brindle.Platform.Input;
using Brindle.Services;

namespace Brindle.Flight;

/// <summary>
/// Turns touches into the flight's two inputs: lifting a finger lets go of the rope; after that a finger held
/// and moved anywhere fires the jetpack, and lifting it stops it. Buttons are the interface's own.
/// </summary>
public sealed class TouchGestures : Component
{
    public TapGesture? tapGesture;
    public PanGesture? panGesture;
    public LevelController? lc;
    public LongJump? lj;
    public PlayerPowers? pp;
    public Tutorial? tut;

    /// <summary>
    /// Without a LongJump in the scene all three references stay as they were, so lj, pp and tut
    /// are replaced together or not at all.
    /// </summary>
    public void InitPlayerController()
    {
        var swing = FindFirst<LongJump>();
        if (swing is not null)
        {
            lj = swing;
            pp = FindFirst<PlayerPowers>();
            tut = FindFirst<Tutorial>();
        }
    }

    protected override void Start()
    {
        tapGesture = new TapGesture { RunsWithAll = true };
        tapGesture.StateChanged += OnTap;
        Engine.Gestures.Add(tapGesture, this);
        // A threshold of 0 asks for no travel before the drag counts, so a finger that is merely
        // held can fire the jetpack.
        panGesture = new PanGesture { MovementThreshold = 0f, RunsWithAll = true };
        panGesture.StateChanged += OnPan;
        Engine.Gestures.Add(panGesture, this);
        lc = FindFirst<LevelController>();
    }

    // In toggle mode: the jetpack as the last press left it.
    private bool toggledOn;

    private bool OnRope => lj is not null && !lj.detached;

    private bool ToggleMode => Services.ComfortOptions.JetpackToggle(Engine.Prefs);

    /// <summary>
    /// Not simply the opposite of OnRope: with no lj both are false.
    /// </summary>
    private bool Released => lj is not null && lj.detached;

    private bool Paused => lc is not null && lc.paused;

    private void OnTap(Gesture gesture)
    {
        if (gesture.State != GestureState.Ended)
        {
            return;
        }

        if (tut is not null && OnRope && Paused)
        {
            lc!.LessonPause();
            tut.GrannyAnimationIdle();
            tut.ToggleSlingAimline(false);
        }

        // Paused is read again after the lesson step, so a tap whose LessonPause call cleared
        // lc.paused goes on to launch.
        if (OnRope && !Paused)
        {
            lj!.Launch();
        }

        if (Released && pp is not null && !ToggleMode)
        {
            pp.jetpackEnabled = false;
        }
    }

    private void OnPan(Gesture gesture)
    {
        if (pp is null)
        {
            return;
        }

        var state = gesture.State;
        if (state == GestureState.Began && pp.jetpackFuel > 0f && GameManager.hapticFeedback)
        {
            Engine.Haptics.LightImpact();
        }

        if (state is GestureState.Began or GestureState.Executing)
        {
            if (tut is not null && Released && !tut.dontContinue && Paused)
            {
                lc!.LessonPause();
                // Read before GrannyAnimationIdle, so the line to hide is chosen by the direction
                // held before that call.
                var rightDirection = tut.rightDirection;
                tut.GrannyAnimationIdle();
                if (rightDirection)
                {
                    tut.ToggleFlyLine(false);
                }
                else
                {
                    tut.ToggleFlyLineRed(false);
                }
            }

            if (Released)
            {
                // Updated on every Began and Executing, in toggle mode too, so the position
                // follows the finger even while the jetpack is off.
                pp.touchPos = gesture.ScreenPosition;
                if (!ToggleMode)
                {
                    pp.jetpackEnabled = true;
                }
                else if (state == GestureState.Began)
                {
                    // Only Began flips, as Executing repeats during one press. From off, a first
                    // press turns it on, lifting leaves it on, and a second press turns it off.
                    toggledOn = !toggledOn;
                    pp.jetpackEnabled = toggledOn;
                }
            }
        }
        else if (state == GestureState.Cancelled)
        {
            // The finger was taken from the drag (the interface claimed it): it no longer holds the jetpack,
            // and in toggle mode its press switches nothing.
            if (Released && ToggleMode)
            {
                // Flipping once more undoes the flip made at Began: off, on at the press, off
                // again here.
                toggledOn = !toggledOn;
                pp.jetpackEnabled = toggledOn;
            }
            else if (Released)
            {
                pp.jetpackEnabled = false;
            }
        }
        else if (state is GestureState.Ended or GestureState.Failed)
        {
            if (OnRope && !Paused)
            {
                lj!.Launch();
                if (GameManager.hapticFeedback)
                {
                    Engine.Haptics.LightImpact();
                }
            }

            if (Released && !ToggleMode)
            {
                pp.jetpackEnabled = false;
            }
        }
    }
}
