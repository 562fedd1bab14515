using Brindle.Platform.Core;
using Brindle.Platform.Services;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Brindle.Platform.Physics;

/// <summary>
/// The 2D rigid-body world of the running game, over Aether. Game code speaks metres, kilograms, seconds and
/// degrees; inside, the solver works in units of <see cref="MetresPerUnit"/> metres. The solver moves a body
/// at most 2 of its units per step, so with 2 m to the unit the fastest body travels 4 m per step: 200 m/s
/// (720 km/h) at the normal 50 steps per second, and more in slow motion, where steps are shorter.
/// Contacts, triggers and joint breaks are collected during the step, while the world is locked, and handed
/// to the components right after it, so a handler may create, destroy, retune joints or change time.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Metres per solver unit. A power of two, so conversions are exact.</summary>
    public const float MetresPerUnit = 2f;

    public const int LayerCount = 31;

    public const int AllLayers = 0x7FFFFFFF;

    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    internal const float UnitsPerMetre = 1f / MetresPerUnit;

    private readonly Engine engine;
    private readonly bool[] layerMatrix = new bool[LayerCount * LayerCount];
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Joint> joints = new();
    private readonly List<Collider> colliders = new();
    private readonly List<PendingContact> pendingContacts = new(64);
    private readonly List<PairKey> pendingTriggers = new(16);
    private readonly Dictionary<PairKey, PairState> pairs = new(64);
    private readonly List<PairKey> pairScratch = new(32);
    private readonly List<Joint> brokenScratch = new(8);
    private readonly QueryReportFixtureDelegate overlapQuery;
    private Vector2 queryCentre;
    private float queryRadius;
    private int queryMask;
    private bool queryTriggers;
    private List<Collider>? queryResults;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        World = new AetherWorld(DefaultGravity * UnitsPerMetre);

        // Every report must come on the main thread, in a fixed order.
        World.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        World.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        World.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        World.ContactManager.BeginContact = OnBeginContact;
        World.ContactManager.EndContact = OnEndContact;
        Ground = World.CreateBody(Vector2.Zero, 0f, BodyType.Static);
        Array.Fill(layerMatrix, true);
        overlapQuery = OverlapCandidate;
    }

    /// <summary>Gravity in m/s².</summary>
    public Vector2 Gravity
    {
        get => World.Gravity * MetresPerUnit;
        set => World.Gravity = value * UnitsPerMetre;
    }

    /// <summary>Every joint that is in the simulation now (built, enabled and not broken).</summary>
    public IReadOnlyList<Joint> Joints => joints;

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    public int StepCount { get; private set; }

    /// <summary>
    /// Managed bytes the solver itself allocated on this thread, over all steps. Aether makes garbage on two
    /// paths we cannot steer round: ContactSolver.SolvePositionConstraints() allocates its parallel-loop
    /// closure on entry, used or not (32 bytes on each position pass of each awake island: one to three a
    /// step), and every DistanceProxy it builds copies the shape's vertices into a new array (Collision.TestOverlap
    /// on each step of each sensor contact whose boxes overlap, and World.SolveTOI for each time-of-impact
    /// candidate). The figure lets the benchmark and the tests tell the library's share from ours.
    /// </summary>
    public long SolverAllocatedBytes { get; private set; }

    internal AetherWorld World { get; }

    /// <summary>Watches each solver step from outside, for measuring; null in play, where it costs one test per step.</summary>
    internal IStepObserver? Observer { get; set; }

    /// <summary>A static body at the origin that joints with no connected body hang from.</summary>
    internal AetherBody Ground { get; }

    internal Engine Engine => engine;

    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        layerMatrix[(layerA * LayerCount) + layerB] = collide;
        layerMatrix[(layerB * LayerCount) + layerA] = collide;
        for (int i = 0; i < colliders.Count; i++)
        {
            colliders[i].Refilter();
        }
    }

    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return layerMatrix[(layerA * LayerCount) + layerB];
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every collider that overlaps the circle, each once, and returns how
    /// many were added. The test is exact: a collider that touches the rim counts, one just beyond it does not.
    /// </summary>
    public int OverlapCircle(Vector2 centre, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var before = results.Count;
        queryCentre = centre * UnitsPerMetre;
        queryRadius = MathF.Max(0f, radius) * UnitsPerMetre;
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        queryResults = results;
        var box = new AABB(queryCentre - new Vector2(queryRadius), queryCentre + new Vector2(queryRadius));
        World.QueryAABB(overlapQuery, ref box);
        queryResults = null;
        return results.Count - before;
    }

    internal static Category CategoryOf(int layer) => (Category)(1 << Math.Clamp(layer, 0, LayerCount - 1));

    internal Category MaskOf(int layer)
    {
        layer = Math.Clamp(layer, 0, LayerCount - 1);
        var mask = 0;
        for (int other = 0; other < LayerCount; other++)
        {
            if (layerMatrix[(layer * LayerCount) + other])
            {
                mask |= 1 << other;
            }
        }

        return (Category)mask;
    }

    internal void Register(Rigidbody body)
    {
        // Parents before children, so a child body's transform is written after its parent has moved.
        var depth = body.Depth;
        var at = bodies.Count;
        while (at > 0 && bodies[at - 1].Depth > depth)
        {
            at--;
        }

        bodies.Insert(at, body);
    }

    internal void Unregister(Rigidbody body) => bodies.Remove(body);

    internal void Register(Joint joint) => joints.Add(joint);

    internal void Unregister(Joint joint) => joints.Remove(joint);

    internal void Register(Collider collider) => colliders.Add(collider);

    internal void Unregister(Collider collider)
    {
        colliders.Remove(collider);
        Forget(collider);
    }

    /// <summary>Drops every contact and trigger pair of a collider that leaves the simulation.</summary>
    internal void Forget(Collider collider)
    {
        pairScratch.Clear();
        foreach (var key in pairs.Keys)
        {
            if (key.A == collider || key.B == collider)
            {
                pairScratch.Add(key);
            }
        }

        for (int i = 0; i < pairScratch.Count; i++)
        {
            pairs.Remove(pairScratch[i]);
        }

        pairScratch.Clear();
    }

    /// <summary>One physics step of <paramref name="dt"/> scaled seconds, then the reports of that step.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        ApplyGravityScales();
        StepCount++;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var observer = Observer;
        observer?.BeforeSolve(World, dt);
        World.Step(dt);
        observer?.AfterSolve(World, dt);
        SolverAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        SyncTransforms();
        FindBrokenJoints(dt);
        Dispatch();
    }

    private static void CheckLayer(int layer)
    {
        if (layer < 0 || layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), $"layers run from 0 to {LayerCount - 1}");
        }
    }

    private void ApplyGravityScales()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].ApplyExtraGravity(World.Gravity);
        }
    }

    private void SyncTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].WriteTransform();
        }
    }

    private void FindBrokenJoints(float dt)
    {
        var invDt = 1f / dt;
        brokenScratch.Clear();
        for (int i = 0; i < joints.Count; i++)
        {
            if (joints[i].MeasureAndTest(invDt))
            {
                brokenScratch.Add(joints[i]);
            }
        }

        for (int i = 0; i < brokenScratch.Count; i++)
        {
            brokenScratch[i].BreakNow();
        }
    }

    private void Dispatch()
    {
        for (int i = 0; i < pendingTriggers.Count; i++)
        {
            var key = pendingTriggers[i];
            DeliverTriggerEnter(key.A, key.B);
            DeliverTriggerEnter(key.B, key.A);
        }

        pendingTriggers.Clear();

        for (int i = 0; i < pendingContacts.Count; i++)
        {
            var report = pendingContacts[i].Report;
            DeliverContact(report);
            DeliverContact(report.Mirrored());
        }

        pendingContacts.Clear();

        // Pairs that began in this step had their enter report; from the next step on they stay.
        pairScratch.Clear();
        foreach (var entry in pairs)
        {
            if (entry.Value.IsTrigger && entry.Value.EnterStep != StepCount)
            {
                pairScratch.Add(entry.Key);
            }
        }

        for (int i = 0; i < pairScratch.Count; i++)
        {
            var key = pairScratch[i];
            DeliverTriggerStay(key.A, key.B);
            DeliverTriggerStay(key.B, key.A);
        }

        pairScratch.Clear();

        for (int i = 0; i < brokenScratch.Count; i++)
        {
            DeliverJointBreak(brokenScratch[i]);
        }

        brokenScratch.Clear();
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
        {
            return true;
        }

        var key = PairKey.Of(a, b);
        pairs.TryGetValue(key, out var state);
        state.Touching++;
        if (state.Touching == 1)
        {
            state.IsTrigger = a.IsTrigger || b.IsTrigger;
            state.EnterStep = StepCount;
            if (state.IsTrigger)
            {
                pendingTriggers.Add(key);
            }
            else
            {
                pendingContacts.Add(new PendingContact(MakeReport(contact, a, b)));
            }
        }

        pairs[key] = state;
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider a || contact.FixtureB?.Tag is not Collider b)
        {
            return;
        }

        var key = PairKey.Of(a, b);
        if (!pairs.TryGetValue(key, out var state))
        {
            return;
        }

        state.Touching--;
        if (state.Touching <= 0)
        {
            pairs.Remove(key);
        }
        else
        {
            pairs[key] = state;
        }
    }

    private static ContactReport MakeReport(Contact contact, Collider a, Collider b)
    {
        contact.GetWorldManifold(out var normal, out var points);
        var count = Math.Min(contact.Manifold.PointCount, 2);
        var va = contact.FixtureA.Body.LinearVelocity;
        var vb = contact.FixtureB.Body.LinearVelocity;
        return new ContactReport(
            a,
            b,
            normal,
            count > 0 ? points[0] * MetresPerUnit : Vector2.Zero,
            count > 1 ? points[1] * MetresPerUnit : Vector2.Zero,
            count,
            (va - vb) * MetresPerUnit);
    }

    private static bool Receives(Component c) => c.Started && c.IsActiveAndEnabled;

    private void DeliverContact(in ContactReport report)
    {
        var own = report.Collider;
        if (own.Object.IsGone)
        {
            return;
        }

        DeliverContactTo(own.Object, report);
        var bodyObject = own.AttachedBody?.Object;
        if (bodyObject is not null && bodyObject != own.Object)
        {
            DeliverContactTo(bodyObject, report);
        }
    }

    private static void DeliverContactTo(SceneObject target, in ContactReport report)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IContactEnterHandler handler && Receives(list[i]))
            {
                try
                {
                    handler.OnContactEnter(report);
                }
                catch (Exception e)
                {
                    Log.Error($"contact report to {list[i].GetType().Name} on '{target.Name}' failed: {e}");
                }
            }
        }
    }

    private static void DeliverTriggerEnter(Collider own, Collider other)
    {
        ForEachReceiver(own, other, static (c, o) =>
        {
            if (c is ITriggerEnterHandler h)
            {
                h.OnTriggerEnter(o);
            }
        });
    }

    private static void DeliverTriggerStay(Collider own, Collider other)
    {
        ForEachReceiver(own, other, static (c, o) =>
        {
            if (c is ITriggerStayHandler h)
            {
                h.OnTriggerStay(o);
            }
        });
    }

    private static void ForEachReceiver(Collider own, Collider other, Action<Component, Collider> call)
    {
        if (own.Object.IsGone || other.Object.IsGone)
        {
            return;
        }

        CallOn(own.Object, other, call);
        var bodyObject = own.AttachedBody?.Object;
        if (bodyObject is not null && bodyObject != own.Object)
        {
            CallOn(bodyObject, other, call);
        }
    }

    private static void CallOn(SceneObject target, Collider other, Action<Component, Collider> call)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Receives(c))
            {
                continue;
            }

            try
            {
                call(c, other);
            }
            catch (Exception e)
            {
                Log.Error($"trigger report to {c.GetType().Name} on '{target.Name}' failed: {e}");
            }
        }
    }

    private static void DeliverJointBreak(Joint joint)
    {
        var target = joint.Object;
        if (target.IsGone)
        {
            return;
        }

        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IJointBreakHandler handler && Receives(list[i]))
            {
                try
                {
                    handler.OnJointBreak(joint);
                }
                catch (Exception e)
                {
                    Log.Error($"joint break report to {list[i].GetType().Name} on '{target.Name}' failed: {e}");
                }
            }
        }
    }

    private bool OverlapCandidate(Fixture fixture)
    {
        if (fixture.Tag is not Collider collider)
        {
            return true;
        }

        if ((queryMask & (1 << Math.Clamp(collider.Object.Layer, 0, LayerCount - 1))) == 0
            || (!queryTriggers && collider.IsTrigger)
            || queryResults!.Contains(collider))
        {
            return true;
        }

        fixture.Body.GetTransform(out var xf);
        if (ShapeTouchesCircle(fixture.Shape, ref xf, queryCentre, queryRadius))
        {
            queryResults.Add(collider);
        }

        return true;
    }

    internal static bool ShapeTouchesCircle(Shape shape, ref AetherTransform xf, Vector2 centre, float radius)
    {
        switch (shape)
        {
            case CircleShape circle:
            {
                var c = AetherTransform.Multiply(circle.Position, ref xf);
                var reach = radius + circle.Radius;
                return Vector2.DistanceSquared(c, centre) <= reach * reach;
            }

            case PolygonShape polygon:
            {
                var local = AetherTransform.Divide(ref centre, ref xf);
                var v = polygon.Vertices;
                if (InsideConvex(v, local))
                {
                    return true;
                }

                var r2 = radius * radius;
                for (int i = 0; i < v.Count; i++)
                {
                    if (SegmentDistanceSquared(v[i], v[(i + 1) % v.Count], local) <= r2)
                    {
                        return true;
                    }
                }

                return false;
            }

            case EdgeShape edge:
            {
                var local = AetherTransform.Divide(ref centre, ref xf);
                return SegmentDistanceSquared(edge.Vertex1, edge.Vertex2, local) <= radius * radius;
            }

            case ChainShape chain:
            {
                var local = AetherTransform.Divide(ref centre, ref xf);
                var v = chain.Vertices;
                for (int i = 0; i + 1 < v.Count; i++)
                {
                    if (SegmentDistanceSquared(v[i], v[i + 1], local) <= radius * radius)
                    {
                        return true;
                    }
                }

                return false;
            }

            default:
                return false;
        }
    }

    private static bool InsideConvex(Vertices v, Vector2 p)
    {
        // Counter-clockwise vertices: inside means left of (or on) every edge.
        for (int i = 0; i < v.Count; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Count];
            var cross = ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
            if (cross < 0f)
            {
                return false;
            }
        }

        return true;
    }

    private static float SegmentDistanceSquared(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(a + (ab * t), p);
    }

    private readonly record struct PendingContact(ContactReport Report);

    private struct PairState
    {
        public int Touching;
        public bool IsTrigger;
        public int EnterStep;
    }

    private readonly struct PairKey : IEquatable<PairKey>
    {
        private PairKey(Collider a, Collider b)
        {
            A = a;
            B = b;
        }

        public Collider A { get; }

        public Collider B { get; }

        public static PairKey Of(Collider a, Collider b) => a.Id < b.Id ? new PairKey(a, b) : new PairKey(b, a);

        public bool Equals(PairKey other) => A == other.A && B == other.B;

        public override bool Equals(object? obj) => obj is PairKey other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(A.Id, B.Id);
    }
}
