/*
 * Keeps two anchors a set length apart through a solver distance joint. The base class calls
 * CreateNative on each build; after that, a new distance or connected anchor goes straight into
 * the live joint without a rebuild.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Brindle.Platform.Physics;

/// <summary>Holds its two anchors at <see cref="Distance"/> metres apart, like a rigid rope.</summary>
public sealed class DistanceJoint : Joint
{
    private float distance = 1f;

    /// <summary>When set, the distance is taken from the anchors' separation at the moment the joint is built.</summary>
    public bool AutoConfigureDistance { get; set; }

    public float Distance
    {
        get => distance;
        set
        {
            // Zero or negative input becomes 0.005 m, which the solver gets as 0.0025 units.
            distance = MathF.Max(0.005f, value);
            if (Native is nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint d)
            {
                d.Length = distance * PhysicsWorld.UnitsPerMetre;
                // The solver skips sleeping bodies, so without this the new length could go
                // unnoticed.
                d.BodyA.Awake = true;
            }
        }
    }

    protected override AetherJoint CreateNative(AetherBody own, AetherBody other, Vector2 ownAnchor, Vector2 otherAnchor)
    {
        var joint = new nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint(own, other, ownAnchor, otherAnchor, false);
        if (AutoConfigureDistance)
        {
            // Measured in metres on every build, so a rebuild after a new Anchor or ConnectedBody
            // replaces a Distance set earlier.
            distance = MathF.Max(0.005f, Vector2.Distance(WorldAnchor(), WorldConnectedAnchor()));
        }

        joint.Length = distance * PhysicsWorld.UnitsPerMetre;
        return joint;
    }

    protected override void SetNativeConnectedAnchor(AetherJoint joint, Vector2 anchorInUnits)
    {
        var d = (nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint)joint;
        // Only the anchor moves; the length is not measured again, even with AutoConfigureDistance
        // set.
        d.LocalAnchorB = anchorInUnits;
        d.BodyA.Awake = true;
    }
}
