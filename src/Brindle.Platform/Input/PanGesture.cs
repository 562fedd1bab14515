namespace Brindle.Platform.Input;

/// <summary>
/// A drag: Began once the finger has moved <see cref="MovementThreshold"/> pixels from where it went down (at
/// once with a threshold of 0, so a finger held still starts it), Executing on every later move that changes
/// the position, Ended on release. A finger that lifts before the pan began makes it fail.
/// </summary>
public sealed class PanGesture : Gesture
{
    public const float DefaultMovementThreshold = 10f;

    /// <summary>Pixels the finger must move before the pan begins; 0 or less begins it on touch.</summary>
    public float MovementThreshold { get; set; } = DefaultMovementThreshold;

    protected override void OnTouchDown(double now)
    {
        if (MovementThreshold <= 0f)
        {
            SetState(GestureState.Began);
        }
    }

    protected override void OnTouchMove(double now)
    {
        if (HasBegun)
        {
            SetState(GestureState.Executing);
        }
        else if (Travel >= MovementThreshold)
        {
            SetState(GestureState.Began);
        }
    }

    protected override void OnTouchUp(double now) => SetState(HasBegun ? GestureState.Ended : GestureState.Failed);
}
