namespace Brindle.Platform.Input;

/// <summary>
/// A tap: the finger lifts soon after it went down and close to where it did. Recognised (Ended) on release;
/// Failed as soon as a limit is exceeded, while the finger is still down.
/// </summary>
public sealed class TapGesture : Gesture
{
    public const float DefaultTimeLimit = 0.5f;
    public const float DefaultDistanceLimit = 20f;

    /// <summary>Longest press, in real seconds.</summary>
    public float TimeLimit { get; set; } = DefaultTimeLimit;

    /// <summary>Largest distance from where the finger went down, in pixels.</summary>
    public float DistanceLimit { get; set; } = DefaultDistanceLimit;

    protected override void OnTouchDown(double now)
    {
    }

    protected override void OnTouchMove(double now)
    {
        if (Travel > DistanceLimit)
        {
            SetState(GestureState.Failed);
        }
    }

    protected override void OnTouchUp(double now) =>
        SetState(TooLong(now) || Travel > DistanceLimit ? GestureState.Failed : GestureState.Ended);

    protected override void OnFrame(double now)
    {
        if (TooLong(now))
        {
            SetState(GestureState.Failed);
        }
    }

    private bool TooLong(double now) => now - StartTime > TimeLimit;
}
