using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Physics;

/// <summary>
/// A solid contact that began in the last physics step, as seen from one of the two colliders. Points are in
/// world coordinates; <see cref="RelativeVelocity"/> is this body's velocity minus the other's, in m/s.
/// </summary>
public readonly struct ContactReport
{
    private readonly Vector2 point0;
    private readonly Vector2 point1;

    internal ContactReport(Collider collider, Collider other, Vector2 normal, Vector2 point0, Vector2 point1, int pointCount, Vector2 relativeVelocity)
    {
        Collider = collider;
        Other = other;
        Normal = normal;
        this.point0 = point0;
        this.point1 = point1;
        PointCount = pointCount;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The receiver's own collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider it touched.</summary>
    public Collider Other { get; }

    public SceneObject OtherObject => Other.Object;

    public Rigidbody? OtherBody => Other.AttachedBody;

    /// <summary>Unit normal pointing from this collider towards the other.</summary>
    public Vector2 Normal { get; }

    public Vector2 RelativeVelocity { get; }

    public int PointCount { get; }

    public Vector2 GetPoint(int index) => index switch
    {
        0 when PointCount > 0 => point0,
        1 when PointCount > 1 => point1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), $"the contact has {PointCount} points"),
    };

    internal ContactReport Mirrored() => new(Other, Collider, -Normal, point0, point1, PointCount, -RelativeVelocity);
}
