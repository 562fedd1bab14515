/*
 * Turns a body's speed into the opacity of its trail. Start takes the trail and the body from its
 * own object and keeps the trail's colour keys; Update passes the speed through OpacityFor and
 * rewrites the gradient once the result has changed enough.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Character;

/// <summary>Fades a body's motion trail in with its speed: faint when slow, strongest from <see cref="maxVelocity"/> on.</summary>
public sealed class SpeedTrails : Component
{
    public float minVelocity = 10f;
    public float maxVelocity = 40f;
    public float trailMinOpacity;
    public float trailMaxOpacity = 0.6f;
    public TrailRenderer? trail;
    public Rigidbody? rb;
    public GradientColorKey[] gradientColors = Array.Empty<GradientColorKey>();

    /// <summary>
    /// NaN makes the first comparison in Update false, so the first opacity is written whatever it
    /// is.
    /// </summary>
    private float shownAlpha = float.NaN;

    /// <summary>The opacity at the head of the trail for a speed.</summary>
    public float OpacityFor(float speed)
    {
        var span = maxVelocity - minVelocity;
        // With the default fields a speed of 25 gives 15 / 30 = 0.5, and 28 already reaches the
        // cap of 0.6. Without a positive span the opacity jumps at maxVelocity.
        var t = span > 0f ? (speed - minVelocity) / span : (speed >= maxVelocity ? 1f : 0f);
        if (!float.IsFinite(t))
        {
            t = 0f;
        }

        // Math.Clamp throws if trailMinOpacity is above trailMaxOpacity.
        return Math.Clamp(t, trailMinOpacity, trailMaxOpacity);
    }

    protected override void Start()
    {
        trail = GetComponent<TrailRenderer>();
        rb = GetComponent<Rigidbody>();
        if (trail is not null)
        {
            gradientColors = trail.ColorGradient.ColorKeys.ToArray();
        }
    }

    protected override void Update()
    {
        if (trail is null || rb is null || rb.IsDestroyed)
        {
            return;
        }

        var alpha = OpacityFor(rb.Velocity.Length());
        if (MathF.Abs(alpha - shownAlpha) < 0.004f)
        {
            return; // no fade anyone could see
        }

        shownAlpha = alpha;
        Span<GradientAlphaKey> alphas = stackalloc GradientAlphaKey[2];
        alphas[0] = new GradientAlphaKey(alpha, 0f);
        alphas[1] = new GradientAlphaKey(0f, 1f);
        trail.ColorGradient.SetKeys(gradientColors, alphas);
    }
}
