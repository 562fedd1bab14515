using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Character;

/// <summary>
/// On the camera: a decaying sine shake. <see cref="Shake"/> sets its strength, which falls by
/// <see cref="dampening"/> a second; the camera is offset by the shake on top of wherever its follower puts it.
/// </summary>
public sealed class CameraShake : Component
{
    public float shakeMaxStrength = 1f;
    public float dampening = 1f;
    public float shakeStrength;
    public float shakeFrequency = 40f;

    // The offset added last frame, taken off again before the next one is added, so the follower's own
    // position is never drifted by the shake.
    private Vector3 applied;

    /// <summary>The offset the shake gives the view now.</summary>
    public Vector3 Offset => applied;

    /// <summary>Shakes at <paramref name="strength"/>, at most <see cref="shakeMaxStrength"/>; replaces a shake under way. Not at all with reduced motion.</summary>
    public void Shake(float strength)
    {
        shakeStrength = float.IsFinite(strength) && !Services.ComfortOptions.ReducedMotion(Engine.Prefs) ? Math.Clamp(strength, 0f, shakeMaxStrength) : 0f;
    }

    protected override void Update()
    {
        if (shakeStrength <= 0f && applied == Vector3.Zero)
        {
            return; // at rest: the camera is left to its follower
        }

        var t = Time.Time;
        var f = shakeFrequency;
        var offset = new Vector3(MathF.Sin(t * f) * shakeStrength, MathF.Cos(t * f * 1.1f) * shakeStrength, 0f);
        Transform.Position += offset - applied;
        applied = offset;
        shakeStrength = Math.Clamp(shakeStrength - (dampening * Time.DeltaTime), 0f, shakeMaxStrength);
    }

    protected override void OnDisable()
    {
        Transform.Position -= applied;
        applied = Vector3.Zero;
    }
}
