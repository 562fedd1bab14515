/*
 * Holds the rope's limit in metres and hands it to the physics solver in solver units, both when
 * the native joint is created and when the limit changes later.
 */
using Microsoft.Xna.Framework;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Brindle.Platform.Physics;

/// <summary>Keeps its two anchors at most <see cref="MaxDistance"/> metres apart; closer they move freely, like a slack rope.</summary>
public sealed class RopeJoint : Joint
{
    private float maxDistance = 1f;

    public float MaxDistance
    {
        get => maxDistance;
        set
        {
            // The floor keeps the length positive: 0 or -2 becomes 0.005.
            maxDistance = MathF.Max(0.005f, value);
            if (Native is nkast.Aether.Physics2D.Dynamics.Joints.RopeJoint r)
            {
                r.MaxLength = maxDistance * PhysicsWorld.UnitsPerMetre;
                // The solver skips sleeping bodies, so a shortened rope might otherwise not pull
                // until something else woke them.
                r.BodyA.Awake = true;
            }
        }
    }

    /// <summary>
    /// Passing own first makes it BodyA, so the connected side is anchor B; false means both
    /// anchors are body-local.
    /// </summary>
    protected override AetherJoint CreateNative(AetherBody own, AetherBody other, Vector2 ownAnchor, Vector2 otherAnchor) =>
        new nkast.Aether.Physics2D.Dynamics.Joints.RopeJoint(own, other, ownAnchor, otherAnchor, false)
        {
            MaxLength = maxDistance * PhysicsWorld.UnitsPerMetre,
        };

    protected override void SetNativeConnectedAnchor(AetherJoint joint, Vector2 anchorInUnits)
    {
        var r = (nkast.Aether.Physics2D.Dynamics.Joints.RopeJoint)joint;
        r.LocalAnchorB = anchorInUnits;
        r.BodyA.Awake = true;
    }
}
