using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>
/// Moves its object steadily and spins it; with <see cref="wrapAround"/> it jumps back by
/// <see cref="wrapStart"/> each time it has travelled <see cref="wrapDistance"/>, so a cloud or a bird
/// crosses the same stretch of sky again and again.
/// </summary>
public sealed class MovingObject : Component
{
    public bool moveEnabled = true;
    public bool spinEnabled = true;

    /// <summary>World units per second, in world axes.</summary>
    public Vector3 moveVector;

    /// <summary>The spin axis; in this flat world only its part along the screen's normal (z) turns the object.</summary>
    public Vector3 spinVector = Vector3.UnitZ;

    /// <summary>Degrees per second.</summary>
    public float spinSpeed;
    public bool wrapAround;
    public float wrapDistance;
    public float wrapStart;
    public float distanceTraveled;

    protected override void Start()
    {
        distanceTraveled = 0f;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of <paramref name="dt"/> seconds: the wrap first, then the move, then the spin.</summary>
    public void Step(float dt)
    {
        var speed = moveVector.Length();
        if (wrapAround && distanceTraveled >= wrapDistance && speed > 0f)
        {
            Transform.Position -= moveVector / speed * wrapStart;
            distanceTraveled = wrapDistance - wrapStart;
        }

        if (moveEnabled)
        {
            Transform.Position += moveVector * dt;
            distanceTraveled += speed * dt;
        }

        if (spinEnabled && spinVector != Vector3.Zero)
        {
            Transform.Rotate(Vector3.Normalize(spinVector).Z * spinSpeed * dt);
        }
    }
}
