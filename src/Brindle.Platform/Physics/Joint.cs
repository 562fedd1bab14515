using Brindle.Platform.Core;
using Brindle.Platform.Services;
using Microsoft.Xna.Framework;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Brindle.Platform.Physics;

/// <summary>
/// A joint from the body on this object to <see cref="ConnectedBody"/>, or to a fixed point of the world when
/// that is empty. After every physics step its reaction force and torque are compared with the break limits
/// (infinite by default); a joint that exceeds one is removed at once and its object hears of it.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private bool enableCollision;
    private AetherJoint? native;
    private Rigidbody? ownBody;
    private PhysicsWorld? world;

    public float BreakForce { get; set; } = float.PositiveInfinity;

    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>The other body; null ties the joint to the world at <see cref="ConnectedAnchor"/>.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            RebuildNative();
        }
    }

    /// <summary>The joint's point on this object's body, in the body's own axes (metres).</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            RebuildNative();
        }
    }

    /// <summary>The joint's point on the connected body in its axes, or a world point when there is none.</summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            if (native is not null)
            {
                SetNativeConnectedAnchor(native, value * PhysicsWorld.UnitsPerMetre);
            }
        }
    }

    /// <summary>Whether the two joined bodies may still collide with each other.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            if (native is not null)
            {
                native.CollideConnected = value;
            }
        }
    }

    /// <summary>
    /// When set, the connected anchor is worked out at build time so that both anchors meet in the world.
    /// </summary>
    public bool AutoConfigureConnectedAnchor { get; set; }

    /// <summary>The body on this object.</summary>
    public Rigidbody? AttachedBody => ownBody ?? Object.GetComponent<Rigidbody>();

    /// <summary>Reaction force of the last step, in newtons.</summary>
    public float ReactionForce { get; private set; }

    /// <summary>Reaction torque of the last step, in newton-metres.</summary>
    public float ReactionTorque { get; private set; }

    public bool IsBroken { get; private set; }

    /// <summary>True while the joint acts in the simulation.</summary>
    public bool IsInSimulation => native is not null;

    internal AetherJoint? Native => native;

    internal bool Uses(Rigidbody body) => ownBody == body || connectedBody == body;

    /// <summary>Reads the last step's reaction and tells whether it exceeds a limit.</summary>
    internal bool MeasureAndTest(float invDt)
    {
        if (native is null || IsBroken)
        {
            return false;
        }

        ReactionForce = native.GetReactionForce(invDt).Length() * PhysicsWorld.MetresPerUnit;
        ReactionTorque = MathF.Abs(native.GetReactionTorque(invDt)) * PhysicsWorld.MetresPerUnit * PhysicsWorld.MetresPerUnit;
        return ReactionForce > BreakForce || ReactionTorque > BreakTorque;
    }

    internal void BreakNow()
    {
        IsBroken = true;
        ReleaseNative();
        Engine.Lifecycle.DestroyComponentNow(this);
    }

    /// <summary>Takes the joint out of the simulation (its body left, it broke or it was switched off).</summary>
    internal void ReleaseNative()
    {
        if (native is null)
        {
            return;
        }

        if (native.World is not null)
        {
            world!.World.Remove(native);
        }

        world!.Unregister(this);
        native = null;
    }

    protected abstract AetherJoint CreateNative(AetherBody own, AetherBody other, Vector2 ownAnchor, Vector2 otherAnchor);

    protected abstract void SetNativeConnectedAnchor(AetherJoint joint, Vector2 anchorInUnits);

    /// <summary>The world point (metres) of the own anchor now.</summary>
    protected Vector2 WorldAnchor()
    {
        var body = AttachedBody;
        return body is null ? anchor : ToWorld(body, anchor);
    }

    /// <summary>The world point (metres) of the connected anchor now.</summary>
    protected Vector2 WorldConnectedAnchor() => connectedBody is null ? connectedAnchor : ToWorld(connectedBody, connectedAnchor);

    /// <summary>Tears the joint down and builds it again after a structural change.</summary>
    protected void RebuildNative()
    {
        if (native is null)
        {
            return;
        }

        ReleaseNative();
        Build();
    }

    protected override void OnEnable() => Build();

    protected override void OnDisable() => ReleaseNative();

    protected override void OnDestroy() => ReleaseNative();

    private static Vector2 ToWorld(Rigidbody body, Vector2 local)
    {
        var (sin, cos) = MathF.SinCos(MathHelper.ToRadians(body.Rotation));
        return body.Position + new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
    }

    private static Vector2 ToLocal(Rigidbody body, Vector2 world)
    {
        var (sin, cos) = MathF.SinCos(MathHelper.ToRadians(body.Rotation));
        var d = world - body.Position;
        return new Vector2((d.X * cos) + (d.Y * sin), (-d.X * sin) + (d.Y * cos));
    }

    private void Build()
    {
        if (native is not null || IsBroken || !IsActiveAndEnabled)
        {
            return;
        }

        ownBody = Object.GetComponent<Rigidbody>();
        var own = ownBody?.EnsureBody();
        if (own is null)
        {
            Log.Error($"{GetType().Name} on '{Object.Name}' needs a Rigidbody on the same object");
            return;
        }

        world = Engine.Physics;
        AetherBody other;
        if (connectedBody is not null)
        {
            other = connectedBody.EnsureBody() ?? world.Ground;
        }
        else
        {
            other = world.Ground;
        }

        if (AutoConfigureConnectedAnchor)
        {
            var meet = ToWorld(ownBody!, anchor);
            connectedAnchor = connectedBody is null ? meet : ToLocal(connectedBody, meet);
        }

        native = CreateNative(own, other, anchor * PhysicsWorld.UnitsPerMetre, connectedAnchor * PhysicsWorld.UnitsPerMetre);
        native.CollideConnected = enableCollision;
        native.Tag = this;
        world.World.Add(native);
        world.Register(this);
    }
}
