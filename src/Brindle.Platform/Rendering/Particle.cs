using Brindle.Platform.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// One live particle. Position and velocity are in the effect's simulation space (its object's local axes,
/// or the world); sizes are the width in world units; rotations are degrees.
/// </summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;

    /// <summary>The width now. The effect derives it from <see cref="StartSize"/> only when it has a size curve.</summary>
    public float Size;

    public float StartSize;

    /// <summary>The colour now. The effect derives it from <see cref="StartColor"/> only when it has a colour gradient.</summary>
    public Color Color;

    public Color StartColor;

    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>Seconds the particle was given to live.</summary>
    public float Lifetime;

    /// <summary>Seconds left; a particle written back with none left is removed.</summary>
    public float RemainingLifetime;

    /// <summary>0 when born, 1 at the end of its life.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(1f - (RemainingLifetime / Lifetime), 0f, 1f) : 1f;
}

/// <summary>A value picked uniformly between two bounds each time it is used; a single number converts to one.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>A pick between the bounds; a fixed value takes no draw from the random service.</summary>
    public float Pick(IRandomService random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A number of particles emitted at once when the effect's playback reaches a time in its cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleSpace
{
    /// <summary>Particles move with the effect's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

/// <summary>How each particle is drawn when the effect has no sprite.</summary>
public enum ParticleShape
{
    Circle,
    Square,
}

/// <summary>Where particles are born and which way they set off.</summary>
public enum EmitterShape
{
    /// <summary>At the object's origin, in any direction.</summary>
    Point,

    /// <summary>Anywhere inside a circle of the emitter radius, heading away from its centre.</summary>
    Circle,

    /// <summary>Across a base of the emitter radius, heading within the emitter angle of its direction.</summary>
    Cone,
}

public enum ParticleCollisionResponse
{
    Kill,
    Bounce,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting,

    StopEmittingAndClear,
}
