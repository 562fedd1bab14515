namespace Brindle.Platform.Animation;

/// <summary>How a tween moves from its start value to its end value.</summary>
public enum Ease
{
    Linear,

    /// <summary>Starts slow, ends fast.</summary>
    EaseIn,

    /// <summary>Starts fast, ends slow.</summary>
    EaseOut,

    /// <summary>Slow at both ends.</summary>
    EaseInOut,

    /// <summary>Hermite smooth step: gentle at both ends.</summary>
    SmoothStep,

    /// <summary>Overshoots the end a little and settles back: a pop.</summary>
    BackOut,
}

public static class Easing
{
    // The usual overshoot constant: about 10 % past the end.
    private const float BackOvershoot = 1.70158f;

    /// <summary>Maps progress 0 … 1 onto the eased share of the change (BackOut goes past 1 on the way).</summary>
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.EaseIn:
                return t * t;
            case Ease.EaseOut:
                return 1f - ((1f - t) * (1f - t));
            case Ease.EaseInOut:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.SmoothStep:
                return t * t * (3f - (2f * t));
            case Ease.BackOut:
            {
                var u = t - 1f;
                return 1f + ((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u);
            }

            default:
                return t;
        }
    }
}
