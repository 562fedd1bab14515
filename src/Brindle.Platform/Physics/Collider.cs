using Brindle.Platform.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Brindle.Platform.Physics;

/// <summary>
/// The shape of an object for the physics: it belongs to the nearest body on its object or above it, or,
/// with none, stands as a static shape of its own. Sizes are world metres; the object's scale does not
/// stretch them. A trigger reports overlaps instead of colliding.
/// </summary>
public abstract class Collider : Component, ITransformFollower
{
    private static int nextId;

    private readonly List<Fixture> fixtures = new(1);
    private bool isTrigger;
    private Vector2 offset;
    private PhysicsMaterial? material;
    private float density = 1f;
    private short collisionGroup;
    private AetherBody? ownStaticBody;
    private PhysicsWorld? world;

    // Mass of the stand-in parts per unit of solver density, in the body's solver axes; null when the
    // colliding shape carries its own mass.
    private StandInMass? massPerDensity;
    private Vector2 placedOrigin;
    private float placedAngle;

    protected Collider()
    {
        Id = Interlocked.Increment(ref nextId);
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            for (int i = 0; i < fixtures.Count; i++)
            {
                fixtures[i].IsSensor = value;
            }
        }
    }

    /// <summary>Shift of the shape in the object's own axes, in metres.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            Rebuild();
        }
    }

    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            for (int i = 0; i < fixtures.Count; i++)
            {
                ApplyMaterial(fixtures[i]);
            }
        }
    }

    /// <summary>The material's name, or "matGeneric" without one.</summary>
    public string MaterialName => material?.Name ?? PhysicsMaterial.GenericName;

    /// <summary>Kilograms per square metre, used while the body's mass is left to the colliders.</summary>
    public float Density
    {
        get => density;
        set
        {
            density = MathF.Max(0f, value);
            Rebuild();
        }
    }

    /// <summary>Colliders sharing a negative group never touch each other; a positive one always does.</summary>
    public short CollisionGroup
    {
        get => collisionGroup;
        set
        {
            collisionGroup = value;
            Refilter();
        }
    }

    /// <summary>The body this shape moves with; null for a static shape of its own.</summary>
    public Rigidbody? AttachedBody { get; private set; }

    /// <summary>True while the shape takes part in the simulation.</summary>
    public bool IsInSimulation => fixtures.Count > 0;

    internal int Id { get; }

    /// <summary>Re-reads the object's layer and the group into the collision filter.</summary>
    public void Refilter()
    {
        if (world is null)
        {
            return;
        }

        for (int i = 0; i < fixtures.Count; i++)
        {
            ApplyFilter(fixtures[i]);
        }
    }

    /// <summary>True when the shape touches the circle (metres, world).</summary>
    public bool OverlapsCircle(Vector2 centre, float radius)
    {
        for (int i = 0; i < fixtures.Count; i++)
        {
            fixtures[i].Body.GetTransform(out var xf);
            if (PhysicsWorld.ShapeTouchesCircle(fixtures[i].Shape, ref xf, centre * PhysicsWorld.UnitsPerMetre, radius * PhysicsWorld.UnitsPerMetre))
            {
                return true;
            }
        }

        return false;
    }

    void ITransformFollower.OnTransformMoved()
    {
        if (ownStaticBody is null)
        {
            return;
        }

        var p = Transform.Position;
        ownStaticBody.SetTransform(new Vector2(p.X, p.Y) * PhysicsWorld.UnitsPerMetre, MathHelper.ToRadians(Transform.Rotation));
    }

    /// <summary>Adds the shape's parts, in metres, in the object's own axes (offset included).</summary>
    protected abstract void BuildShapes(List<ShapePart> parts);

    /// <summary>
    /// Adds the parts whose mass, centre and inertia the shape should carry when they are not those of the
    /// colliding parts (a cheaper outline standing in for a heavier one); adds none to keep the colliding
    /// parts' own. Only a collider of one colliding part may use it.
    /// </summary>
    protected virtual void BuildMassShapes(List<ShapePart> parts)
    {
    }

    /// <summary>The stand-in's mass per unit of solver density, in the body's solver axes; null without one.</summary>
    internal StandInMass? MassStandIn => massPerDensity;

    /// <summary>The parts the outline stands in for, as solver shapes placed on the body (for the benchmark's comparison).</summary>
    internal List<Shape> StandInShapes(float density)
    {
        var parts = new List<ShapePart>(3);
        BuildMassShapes(parts);
        var shapes = new List<Shape>(parts.Count);
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].ToShape(placedOrigin, placedAngle, density) is { } shape)
            {
                shapes.Add(shape);
            }
        }

        return shapes;
    }

    /// <summary>Tears the shape down and puts it back, after a change of size or body.</summary>
    internal void Rebuild()
    {
        if (!IsInSimulation && ownStaticBody is null)
        {
            if (Awoken && IsActiveAndEnabled)
            {
                Build();
            }

            return;
        }

        Release();
        if (IsActiveAndEnabled)
        {
            Build();
        }
    }

    /// <summary>The body goes away: fall back to a static shape of our own.</summary>
    internal void Detach()
    {
        fixtures.Clear();
        AttachedBody = null;
        world?.Forget(this);
        if (IsActiveAndEnabled)
        {
            Build();
        }
    }

    protected override void OnEnable() => Build();

    protected override void OnDisable() => Release();

    protected override void OnDestroy()
    {
        Release();
        world?.Unregister(this);
        world = null;
    }

    private void Build()
    {
        if (IsInSimulation)
        {
            return;
        }

        if (world is null)
        {
            world = Engine.Physics;
            world.Register(this);
        }

        AetherBody? target = null;
        var bodyComponent = Object.GetComponentInParent<Rigidbody>();
        if (bodyComponent is not null && !bodyComponent.IsDestroyed)
        {
            target = bodyComponent.EnsureBody();
        }

        // Where the shape sits on its body: its object's pose relative to the body's object.
        var localOrigin = Vector2.Zero;
        var localAngle = 0f;
        if (target is not null)
        {
            AttachedBody = bodyComponent;
            if (bodyComponent!.Object != Object)
            {
                var world3 = Transform.Position;
                var rel = bodyComponent.Transform.InverseTransformPoint(world3);
                localOrigin = new Vector2(rel.X, rel.Y) * bodyComponent.Transform.LossyScale.XY();
                localAngle = MathHelper.ToRadians(Transform.Rotation - bodyComponent.Transform.Rotation);
            }
        }
        else
        {
            AttachedBody = null;
            var p = Transform.Position;
            ownStaticBody = world.World.CreateBody(new Vector2(p.X, p.Y) * PhysicsWorld.UnitsPerMetre, MathHelper.ToRadians(Transform.Rotation), BodyType.Static);
            ownStaticBody.Tag = this;
            target = ownStaticBody;
            Object.AddFollower(this);
        }

        var parts = new List<ShapePart>(3);
        BuildShapes(parts);
        var physicsDensity = density * PhysicsWorld.MetresPerUnit * PhysicsWorld.MetresPerUnit;
        for (int i = 0; i < parts.Count; i++)
        {
            var shape = parts[i].ToShape(localOrigin, localAngle, physicsDensity);
            if (shape is null)
            {
                continue;
            }

            var fixture = target.CreateFixture(shape);
            fixture.Tag = this;
            fixture.IsSensor = isTrigger;
            ApplyMaterial(fixture);
            ApplyFilter(fixture);
            fixtures.Add(fixture);
        }

        placedOrigin = localOrigin;
        placedAngle = localAngle;
        massPerDensity = fixtures.Count == 1 && AttachedBody is not null ? StandIn(localOrigin, localAngle) : null;
        AttachedBody?.ApplyMass();
    }

    private StandInMass? StandIn(Vector2 localOrigin, float localAngle)
    {
        var parts = new List<ShapePart>(3);
        BuildMassShapes(parts);
        if (parts.Count == 0)
        {
            return null;
        }

        var area = 0f;
        var moment = Vector2.Zero;
        var inertia = 0f;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].ToShape(localOrigin, localAngle, 1f) is not { } shape)
            {
                continue;
            }

            var m = shape.MassData;
            area += m.Area;
            moment += m.Centroid * m.Mass;
            inertia += m.Inertia;
        }

        if (area <= 0f)
        {
            return null;
        }

        return new StandInMass(area, moment / area, inertia);
    }

    private void Release()
    {
        if (fixtures.Count > 0)
        {
            var owner = fixtures[0].Body;
            for (int i = 0; i < fixtures.Count; i++)
            {
                if (fixtures[i].Body is { } b && b.World is not null)
                {
                    b.Remove(fixtures[i]);
                }
            }

            fixtures.Clear();
            massPerDensity = null;
            if (owner != ownStaticBody)
            {
                AttachedBody?.ApplyMass();
            }
        }

        if (ownStaticBody is not null)
        {
            world?.World.Remove(ownStaticBody);
            ownStaticBody = null;
            Object.RemoveFollower(this);
        }

        AttachedBody = null;
        world?.Forget(this);
    }

    private void ApplyMaterial(Fixture fixture)
    {
        fixture.Friction = material?.Friction ?? 0.4f;
        fixture.Restitution = material?.Bounciness ?? 0f;
    }

    private void ApplyFilter(Fixture fixture)
    {
        fixture.CollisionCategories = PhysicsWorld.CategoryOf(Object.Layer);
        fixture.CollidesWith = world!.MaskOf(Object.Layer);
        fixture.CollisionGroup = collisionGroup;
    }
}

/// <summary>Area, centroid and inertia about the body's origin, at a solver density of 1.</summary>
internal readonly record struct StandInMass(float Area, Vector2 Centroid, float Inertia);

/// <summary>One convex piece of a collider: a circle or a polygon, in metres in the object's axes.</summary>
public readonly struct ShapePart
{
    private readonly Vector2[]? points;
    private readonly Vector2 centre;
    private readonly float radius;

    private ShapePart(Vector2[]? points, Vector2 centre, float radius)
    {
        this.points = points;
        this.centre = centre;
        this.radius = radius;
    }

    public static ShapePart Circle(Vector2 centre, float radius) => new(null, centre, radius);

    public static ShapePart Polygon(Vector2[] points) => new(points, Vector2.Zero, 0f);

    internal Shape? ToShape(Vector2 origin, float angle, float density)
    {
        var (sin, cos) = MathF.SinCos(angle);
        Vector2 Place(Vector2 p) => (origin + new Vector2((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos))) * PhysicsWorld.UnitsPerMetre;

        if (points is null)
        {
            if (radius <= 0f)
            {
                return null;
            }

            return new CircleShape(radius * PhysicsWorld.UnitsPerMetre, density) { Position = Place(centre) };
        }

        var vertices = new Vertices(points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            vertices.Add(Place(points[i]));
        }

        if (vertices.GetArea() < 1e-8f)
        {
            return null;
        }

        vertices.ForceCounterClockWise();
        return new PolygonShape(vertices, density);
    }
}

internal static class VectorExtensions
{
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
}
