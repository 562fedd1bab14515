using Brindle.Platform.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Brindle.Platform.Physics;

public enum BodyKind
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity; pushes dynamic bodies, is not pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself.</summary>
    Static,
}

/// <summary>
/// A physics body on a scene object: the object's transform follows the simulation, and moving the
/// transform by code moves the body. Forces are continuous (applied over the coming step); torques are
/// positive counter-clockwise; angles are in degrees.
/// </summary>
public sealed class Rigidbody : Component, ITransformFollower
{
    private BodyKind kind = BodyKind.Dynamic;
    private float mass;
    private bool freezeRotation;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private float gravityScale = 1f;
    private bool isBullet;
    private AetherBody? native;
    private PhysicsWorld? world;

    public BodyKind Kind
    {
        get => kind;
        set
        {
            kind = value;
            if (native is not null)
            {
                native.BodyType = ToAether(value);
                ApplyMass();
            }
        }
    }

    /// <summary>
    /// Mass in kilograms. Left at 0, it follows from the colliders' areas and densities; set, the colliders'
    /// densities are scaled so that the body weighs exactly this (and turns like it).
    /// </summary>
    public float Mass
    {
        get => native?.Mass ?? mass;
        set
        {
            mass = MathF.Max(0f, value);
            ApplyMass();
        }
    }

    /// <summary>Locks the rotation: contacts and torques no longer turn the body.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (native is not null)
            {
                // Letting go recomputes the solver's inertia from the outlines.
                native.FixedRotation = value;
                ApplyMassStandIns();
            }
        }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = value;
            if (native is not null)
            {
                native.LinearDamping = value;
            }
        }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = value;
            if (native is not null)
            {
                native.AngularDamping = value;
            }
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0 = floats).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            if (native is not null)
            {
                native.IgnoreGravity = value != 1f;
            }
        }
    }

    /// <summary>Continuous collision against other moving bodies too (costly; for the fastest bodies).</summary>
    public bool IsBullet
    {
        get => isBullet;
        set
        {
            isBullet = value;
            if (native is not null)
            {
                native.IsBullet = value;
            }
        }
    }

    /// <summary>World position of the body's origin (the object's position), in metres.</summary>
    public Vector2 Position
    {
        get => native is null ? Flat(Transform.Position) : native.Position * PhysicsWorld.MetresPerUnit;
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>World rotation in degrees, counter-clockwise.</summary>
    public float Rotation
    {
        get => native is null ? Transform.Rotation : MathHelper.ToDegrees(native.Rotation);
        set => Transform.Rotation = value;
    }

    /// <summary>Velocity in m/s.</summary>
    public Vector2 Velocity
    {
        get => native is null ? Vector2.Zero : native.LinearVelocity * PhysicsWorld.MetresPerUnit;
        set
        {
            if (EnsureBody() is { } b)
            {
                b.LinearVelocity = value * PhysicsWorld.UnitsPerMetre;
            }
        }
    }

    public float Speed => Velocity.Length();

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => native is null ? 0f : MathHelper.ToDegrees(native.AngularVelocity);
        set
        {
            if (EnsureBody() is { } b)
            {
                b.AngularVelocity = MathHelper.ToRadians(value);
            }
        }
    }

    public Vector2 WorldCenterOfMass => native is null ? Position : native.WorldCenter * PhysicsWorld.MetresPerUnit;

    public bool IsAwake => native?.Awake ?? false;

    /// <summary>Depth in the object tree, for writing parents' poses before children's.</summary>
    internal int Depth { get; private set; }

    internal AetherBody? Native => native;

    public void WakeUp()
    {
        if (native is not null)
        {
            native.Awake = true;
        }
    }

    /// <summary>A continuous force in newtons at the centre of mass.</summary>
    public void AddForce(Vector2 force)
    {
        if (EnsureBody() is { } b)
        {
            b.ApplyForce(force * PhysicsWorld.UnitsPerMetre);
        }
    }

    /// <summary>A continuous force in newtons at a world point (it also turns the body).</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point)
    {
        if (EnsureBody() is { } b)
        {
            b.ApplyForce(force * PhysicsWorld.UnitsPerMetre, point * PhysicsWorld.UnitsPerMetre);
        }
    }

    /// <summary>A continuous torque in newton-metres, positive counter-clockwise.</summary>
    public void AddTorque(float torque)
    {
        if (EnsureBody() is { } b)
        {
            b.ApplyTorque(torque * PhysicsWorld.UnitsPerMetre * PhysicsWorld.UnitsPerMetre);
        }
    }

    /// <summary>An instant change of momentum, in newton-seconds.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (EnsureBody() is { } b)
        {
            b.ApplyLinearImpulse(impulse * PhysicsWorld.UnitsPerMetre);
        }
    }

    public void AddImpulseAtPosition(Vector2 impulse, Vector2 point)
    {
        if (EnsureBody() is { } b)
        {
            b.ApplyLinearImpulse(impulse * PhysicsWorld.UnitsPerMetre, point * PhysicsWorld.UnitsPerMetre);
        }
    }

    /// <summary>The velocity of a world point fixed to the body, in m/s.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint) =>
        native is null ? Vector2.Zero : native.GetLinearVelocityFromWorldPoint(worldPoint * PhysicsWorld.UnitsPerMetre) * PhysicsWorld.MetresPerUnit;

    void ITransformFollower.OnTransformMoved()
    {
        if (native is null)
        {
            return;
        }

        var p = Transform.Position;
        native.SetTransform(new Vector2(p.X, p.Y) * PhysicsWorld.UnitsPerMetre, MathHelper.ToRadians(Transform.Rotation));
        native.Awake = true;
    }

    /// <summary>Creates the solver body on first need; colliders and joints call this while being built.</summary>
    internal AetherBody? EnsureBody()
    {
        if (native is not null)
        {
            return native;
        }

        if (Destroyed || DestroyRequested)
        {
            return null;
        }

        world = Engine.Physics;
        var p = Transform.Position;
        native = world.World.CreateBody(new Vector2(p.X, p.Y) * PhysicsWorld.UnitsPerMetre, MathHelper.ToRadians(Transform.Rotation), ToAether(kind));
        native.Tag = this;
        native.FixedRotation = freezeRotation;
        native.LinearDamping = linearDamping;
        native.AngularDamping = angularDamping;
        native.IgnoreGravity = gravityScale != 1f;
        native.IsBullet = isBullet;
        native.Enabled = Awoken && IsActiveAndEnabled;
        Depth = 0;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            Depth++;
        }

        world.Register(this);
        Object.AddFollower(this);
        return native;
    }

    /// <summary>After the colliders changed, or the mass was set, make the mass what was asked for.</summary>
    internal void ApplyMass()
    {
        if (native is null || kind != BodyKind.Dynamic)
        {
            return;
        }

        if (mass <= 0f)
        {
            native.ResetMassData();
            ApplyMassStandIns();
            return;
        }

        var area = 0f;
        foreach (var fixture in native.FixtureList)
        {
            area += (fixture.Tag as Collider)?.MassStandIn is { } standIn ? standIn.Area : fixture.Shape.MassData.Area;
        }

        if (area <= 0f)
        {
            native.Mass = mass;
            return;
        }

        var density = mass / area;
        foreach (var fixture in native.FixtureList)
        {
            fixture.Shape.Density = density;
        }

        native.ResetMassData();
        ApplyMassStandIns();
    }

    /// <summary>
    /// The solver takes each shape's mass from its outline; where a collider's outline stands in for other
    /// parts, put their mass, centre and inertia on the body instead.
    /// </summary>
    private void ApplyMassStandIns()
    {
        if (native is null || native.FixedRotation)
        {
            return;
        }

        var any = false;
        var total = 0f;
        var moment = Vector2.Zero;
        var inertia = 0f;
        foreach (var fixture in native.FixtureList)
        {
            var density = fixture.Shape.Density;
            if (density <= 0f)
            {
                continue;
            }

            if ((fixture.Tag as Collider)?.MassStandIn is { } standIn)
            {
                any = true;
                var m = standIn.Area * density;
                total += m;
                moment += standIn.Centroid * m;
                inertia += standIn.Inertia * density;
            }
            else
            {
                var data = fixture.Shape.MassData;
                total += data.Mass;
                moment += data.Centroid * data.Mass;
                inertia += data.Inertia;
            }
        }

        if (!any || total <= 0f)
        {
            return;
        }

        var centre = moment / total;
        native.Mass = total;
        if (Vector2.DistanceSquared(centre, native.LocalCenter) > 1e-12f)
        {
            native.LocalCenter = centre;
        }

        native.Inertia = inertia;
    }

    internal void ApplyExtraGravity(Vector2 gravityInUnits)
    {
        if (gravityScale == 1f || gravityScale == 0f || native is null || !native.Enabled || kind != BodyKind.Dynamic)
        {
            return;
        }

        native.ApplyForce(gravityInUnits * (native.Mass * gravityScale));
    }

    internal void WriteTransform()
    {
        if (native is null || !native.Enabled || !native.Awake || native.BodyType == BodyType.Static)
        {
            return;
        }

        var p = native.Position * PhysicsWorld.MetresPerUnit;
        Transform.SetWorldPoseFromPhysics(p.X, p.Y, MathHelper.ToDegrees(native.Rotation));
    }

    protected override void Awake()
    {
        EnsureBody();

        // Colliders that woke before this body (added first) hang on static bodies of their own: take them over.
        var found = Object.GetComponentsInChildren<Collider>(includeInactive: true);
        for (int i = 0; i < found.Length; i++)
        {
            if (found[i].AttachedBody != this && found[i].Object.GetComponentInParent<Rigidbody>() == this)
            {
                found[i].Rebuild();
            }
        }
    }

    protected override void OnEnable()
    {
        if (EnsureBody() is { } b)
        {
            b.Enabled = true;
            b.Awake = true;
        }
    }

    protected override void OnDisable()
    {
        if (native is not null)
        {
            native.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (native is null || world is null)
        {
            return;
        }

        // Joints on or to this body leave with it.
        var allJoints = world.Joints;
        for (int i = allJoints.Count - 1; i >= 0; i--)
        {
            if (i < allJoints.Count && allJoints[i].Uses(this))
            {
                allJoints[i].ReleaseNative();
            }
        }

        var found = new List<Collider>();
        Object.GetComponentsInChildren(found, includeInactive: true);
        var body = native;
        native = null;
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i].AttachedBody == this)
            {
                found[i].Detach();
            }
        }

        world.World.Remove(body);
        world.Unregister(this);
        Object.RemoveFollower(this);
    }

    private static BodyType ToAether(BodyKind kind) => kind switch
    {
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
