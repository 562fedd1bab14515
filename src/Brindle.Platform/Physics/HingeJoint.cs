using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Brindle.Platform.Physics;

/// <summary>
/// Pins this object's body to the connected body (or the world) at one point, free to turn, optionally
/// between two angles. The joint angle is this body's turn against the connected one since the joint was
/// built, in degrees, counter-clockwise. The connected anchor is placed under the own anchor by default.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool useLimits;
    private float lowerAngle;
    private float upperAngle;

    public HingeJoint()
    {
        AutoConfigureConnectedAnchor = true;
    }

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            ApplyLimits();
        }
    }

    public float LowerAngle
    {
        get => lowerAngle;
        set
        {
            lowerAngle = value;
            ApplyLimits();
        }
    }

    public float UpperAngle
    {
        get => upperAngle;
        set
        {
            upperAngle = value;
            ApplyLimits();
        }
    }

    public float JointAngle => Native is RevoluteJoint r ? -MathHelper.ToDegrees(r.JointAngle) : 0f;

    protected override AetherJoint CreateNative(AetherBody own, AetherBody other, Vector2 ownAnchor, Vector2 otherAnchor)
    {
        // The solver measures body B against body A; with the own body as A, the angle reads negated.
        var joint = new RevoluteJoint(own, other, ownAnchor, otherAnchor, false);
        SetLimits(joint);
        return joint;
    }

    protected override void SetNativeConnectedAnchor(AetherJoint joint, Vector2 anchorInUnits)
    {
        var r = (RevoluteJoint)joint;
        r.LocalAnchorB = anchorInUnits;
        r.BodyA.Awake = true;
    }

    private void ApplyLimits()
    {
        if (Native is RevoluteJoint r)
        {
            SetLimits(r);
        }
    }

    private void SetLimits(RevoluteJoint joint)
    {
        // Own body is A: its turn against B is −(B − A), so the limits swap and change sign.
        joint.LimitEnabled = useLimits;
        var lower = MathF.Min(lowerAngle, upperAngle);
        var upper = MathF.Max(lowerAngle, upperAngle);
        joint.SetLimits(MathHelper.ToRadians(-upper), MathHelper.ToRadians(-lower));
    }
}
