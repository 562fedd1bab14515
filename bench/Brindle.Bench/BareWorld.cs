/*
 * Records what a running game does to its physics world and replays it in a plain Aether world,
 * where the solver's time can be measured alone. ScriptRecorder compares the tracked bodies and
 * their joints with the state it last saw and writes the differences and pending forces into a
 * StepScript. BareWorld then takes each recorded step in turn: first its ops, then its forces,
 * then the solver step. Bodies and joints go by their place in the script's lists, and recorder
 * and replay share these numbers. BeforeSolve must run just before the solver and AfterSolve just
 * after it, or the solver's own motion would be recorded as the game's.
 */
using System.Diagnostics;
using System.Reflection;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Brindle.Bench;

/// <summary>A solver body as the game built it: everything needed to build the same one in another world.</summary>
internal sealed record BodySpec(
    BodyType Type,
    Vector2 Position,
    float Rotation,
    Vector2 LinearVelocity,
    float AngularVelocity,
    float LinearDamping,
    float AngularDamping,
    bool FixedRotation,
    bool IsBullet,
    bool IgnoreGravity,
    bool SleepingAllowed,
    bool Enabled,
    bool Awake,
    float Mass,
    float Inertia,
    Vector2 LocalCenter,
    IReadOnlyList<FixtureSpec> Fixtures)
{
    /// <summary>
    /// Mass, inertia and centre are read from the body rather than derived from its fixtures,
    /// because the game may have set them by hand; Build puts them back. ToList fixes the fixture
    /// list at the moment of the call.
    /// </summary>
    public static BodySpec Of(Body b) => new(
        b.BodyType,
        b.Position,
        b.Rotation,
        b.LinearVelocity,
        b.AngularVelocity,
        b.LinearDamping,
        b.AngularDamping,
        b.FixedRotation,
        b.IsBullet,
        b.IgnoreGravity,
        b.SleepingAllowed,
        b.Enabled,
        b.Awake,
        b.Mass,
        b.Inertia,
        b.LocalCenter,
        b.FixtureList.Select(FixtureSpec.Of).ToList());
}

/// <summary>A fixture as the game built it; <paramref name="Pieces"/> are the shapes its outline stands in for (a capsule's box and two circles), if any.</summary>
internal sealed record FixtureSpec(Shape Shape, IReadOnlyList<Shape>? Pieces, float Friction, float Restitution, bool IsSensor, Category Categories, Category CollidesWith, short Group)
{
    public static FixtureSpec Of(Fixture f) => new(
        f.Shape.Clone(),
        f.Tag is Brindle.Platform.Physics.Collider { MassStandIn: not null } c ? c.StandInShapes(f.Shape.Density) : null,
        f.Friction,
        f.Restitution,
        f.IsSensor,
        f.CollisionCategories,
        f.CollidesWith,
        f.CollisionGroup);
}

/// <summary>A distance, rope or hinge joint between two recorded bodies, with its settings in solver units.</summary>
internal sealed record JointSpec(JointType Type, int BodyA, int BodyB, Vector2 LocalAnchorA, Vector2 LocalAnchorB, bool CollideConnected, float Length, float Frequency, float DampingRatio, float ReferenceAngle, bool LimitEnabled, float Lower, float Upper, bool MotorEnabled, float MotorSpeed, float MaxMotorTorque)
{
    /// <summary>
    /// Fields that a joint type lacks are filled with 0 or false, and a rope's MaxLength travels in
    /// Length: a RopeJoint of at most 3 units is recorded with Length 3 and Frequency 0. Other
    /// joint types throw, since BuildJoint can make just these three.
    /// </summary>
    public static JointSpec Of(AetherJoint j, int a, int b) => j switch
    {
        DistanceJoint d => new(JointType.Distance, a, b, d.LocalAnchorA, d.LocalAnchorB, d.CollideConnected, d.Length, d.Frequency, d.DampingRatio, 0f, false, 0f, 0f, false, 0f, 0f),
        RopeJoint r => new(JointType.Rope, a, b, r.LocalAnchorA, r.LocalAnchorB, r.CollideConnected, r.MaxLength, 0f, 0f, 0f, false, 0f, 0f, false, 0f, 0f),
        RevoluteJoint r => new(JointType.Revolute, a, b, r.LocalAnchorA, r.LocalAnchorB, r.CollideConnected, 0f, 0f, 0f, r.ReferenceAngle, r.LimitEnabled, r.LowerLimit, r.UpperLimit, r.MotorEnabled, r.MotorSpeed, r.MaxMotorTorque),
        _ => throw new NotSupportedException($"the bare world has no {j.JointType} joint"),
    };
}

/// <summary>
/// For the three joint kinds a ScriptOp's Index is a place in StepScript.Joints, for the others a
/// place in StepScript.Bodies.
/// </summary>
internal enum OpKind
{
    AddBody,
    RemoveBody,
    SetEnabled,
    SetMotion,
    Wake,
    AddJoint,
    RemoveJoint,
    SetFlags,
    SetJoint,
}

/// <summary>What the game may change on a body while it flies, besides its motion: switches, damping and the mass it carries.</summary>
internal readonly record struct BodyFlags(bool FixedRotation, float LinearDamping, float AngularDamping, bool IgnoreGravity, bool IsBullet, float Mass, float Inertia)
{
    /// <summary>
    /// The record struct compares by value, which lets the recorder spot a change in any of these
    /// settings with a single inequality.
    /// </summary>
    public static BodyFlags Of(Body b) => new(b.FixedRotation, b.LinearDamping, b.AngularDamping, b.IgnoreGravity, b.IsBullet, b.Mass, b.Inertia);
}

/// <summary>What the game may change on a joint while it holds: a hinge's limits and motor, a rope's length and spring.</summary>
internal readonly record struct JointSettings(bool LimitEnabled, float Lower, float Upper, bool MotorEnabled, float MotorSpeed, float MaxMotorTorque, float Length, float Frequency, float DampingRatio)
{
    /// <summary>
    /// A RopeJoint falls to the default value each time, so the recorder's comparison finds no
    /// difference for it.
    /// </summary>
    public static JointSettings Of(AetherJoint j) => j switch
    {
        RevoluteJoint r => new(r.LimitEnabled, r.LowerLimit, r.UpperLimit, r.MotorEnabled, r.MotorSpeed, r.MaxMotorTorque, 0f, 0f, 0f),
        DistanceJoint d => new(false, 0f, 0f, false, 0f, 0f, d.Length, d.Frequency, d.DampingRatio),
        _ => default,
    };
}

/// <summary>Something the game did to the world between two steps, besides forces.</summary>
/// <param name="Setting">For <see cref="OpKind.SetFlags"/> and <see cref="OpKind.SetJoint"/>: the place of the new settings in the script's lists.</param>
internal readonly record struct ScriptOp(OpKind Kind, int Index, Vector2 Position = default, float Rotation = 0f, Vector2 Velocity = default, float AngularVelocity = 0f, bool Flag = false, int Setting = -1);

/// <summary>
/// The force and torque are the sums gathered on a body before the step, not single pushes; Body is
/// a place in StepScript.Bodies.
/// </summary>
internal readonly record struct AppliedForce(int Body, Vector2 Force, float Torque);

/// <summary>
/// Ops are replayed in list order and before Forces, so a force may belong to a body that the same
/// step adds.
/// </summary>
internal sealed class ScriptStep
{
    public float Dt;
    public readonly List<ScriptOp> Ops = new();
    public readonly List<AppliedForce> Forces = new();
}

/// <summary>Everything the game's solver saw of the rag-doll, the rope and the ground, step by step.</summary>
internal sealed class StepScript
{
    /// <summary>
    /// Each recorded step overwrites this, so it ends as the gravity of the last one; BareWorld
    /// reads it once, when it is constructed.
    /// </summary>
    public Vector2 Gravity;
    /// <summary>
    /// The recorder only appends to these lists, so a place stored in an op stays valid; a removed
    /// body keeps its entry.
    /// </summary>
    public readonly List<BodySpec> Bodies = new();
    public readonly List<JointSpec> Joints = new();
    public readonly List<ScriptStep> Steps = new();
    public readonly List<BodyFlags> Flags = new();
    public readonly List<JointSettings> JointChanges = new();
}

/// <summary>
/// Writes down, before each solver step, the forces the game put on the tracked bodies (read from the solver's
/// own accumulators, so gravity scales, the swing, drag and the jetpack are all in) and whatever else it changed:
/// bodies and joints coming and going, switched on or off, moved or given a speed by hand.
/// </summary>
internal sealed class ScriptRecorder
{
    /// <summary>
    /// The accumulators are private, hence the reflection. If the library has no field of this
    /// name, the recorder fails with an exception rather than recording steps without forces.
    /// </summary>
    private static readonly FieldInfo ForceField = typeof(Body).GetField("_force", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException("Body._force");

    private static readonly FieldInfo TorqueField = typeof(Body).GetField("_torque", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException("Body._torque");

    private readonly Func<Body, bool> tracked;
    /// <summary>
    /// Entries stay after a body is removed, so IndexOf still answers for it.
    /// </summary>
    private readonly Dictionary<Body, int> bodyIndex = new();
    /// <summary>
    /// Runs parallel to after, flags and Script.Bodies: one index means the same body in all four.
    /// A slot turns null once its body has left the world.
    /// </summary>
    private readonly List<Body?> bodies = new();
    /// <summary>
    /// The state each body had when the solver last finished, or when it was first seen;
    /// BeforeSolve takes any departure from it as the game's doing.
    /// </summary>
    private readonly List<(Vector2 P, float R, Vector2 V, float W, bool Awake, bool Enabled)> after = new();
    private readonly List<BodyFlags> flags = new();
    private readonly Dictionary<AetherJoint, int> jointIndex = new();
    private readonly Dictionary<int, JointSettings> jointSettings = new();
    /// <summary>
    /// Joints that were in the world at the last recorded step; comparing them with seenJoints
    /// shows which have gone.
    /// </summary>
    private readonly HashSet<int> liveJoints = new();
    private readonly HashSet<int> seenJoints = new();

    public ScriptRecorder(Func<Body, bool> tracked)
    {
        this.tracked = tracked;
    }

    public StepScript Script { get; } = new();

    /// <summary>
    /// While this is false both hooks return at once and the kept state stands still. Whatever
    /// happened in the pause then shows up as a single difference at the next recorded step.
    /// </summary>
    public bool Recording { get; set; } = true;

    /// <summary>The place of a solver body in the script; -1 when it was never seen.</summary>
    public int IndexOf(Body body) => bodyIndex.TryGetValue(body, out var i) ? i : -1;

    /// <summary>
    /// Ops are written in the order the replay needs: new bodies, then changes to known bodies,
    /// then joints, whose two ends must exist by then.
    /// </summary>
    public void BeforeSolve(World world, float dt)
    {
        if (!Recording)
        {
            return;
        }

        Script.Gravity = world.Gravity;
        var step = new ScriptStep { Dt = dt };
        foreach (var body in world.BodyList)
        {
            if (!bodyIndex.ContainsKey(body) && tracked(body))
            {
                bodyIndex[body] = bodies.Count;
                bodies.Add(body);
                // The starting state equals the present one, so the loop below finds no change for
                // a new body in this step and records at most its forces.
                after.Add((body.Position, body.Rotation, body.LinearVelocity, body.AngularVelocity, body.Awake, body.Enabled));
                flags.Add(BodyFlags.Of(body));
                Script.Bodies.Add(BodySpec.Of(body));
                step.Ops.Add(new ScriptOp(OpKind.AddBody, bodyIndex[body]));
            }
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body is null)
            {
                continue;
            }

            // A body without a world has been removed. Clearing the slot makes sure that the
            // removal is recorded once and that the body is skipped from then on.
            if (body.World is null)
            {
                step.Ops.Add(new ScriptOp(OpKind.RemoveBody, i));
                bodies[i] = null;
                continue;
            }

            var was = after[i];
            if (body.Enabled != was.Enabled)
            {
                step.Ops.Add(new ScriptOp(OpKind.SetEnabled, i, Flag: body.Enabled));
            }

            // Exact comparison is enough, because both sides are read from the same body without
            // arithmetic between. One differing value records all four: a new speed alone still
            // carries the position and rotation along.
            if (body.Position != was.P || body.Rotation != was.R || body.LinearVelocity != was.V || body.AngularVelocity != was.W)
            {
                step.Ops.Add(new ScriptOp(OpKind.SetMotion, i, body.Position, body.Rotation, body.LinearVelocity, body.AngularVelocity));
            }

            // Only the change from asleep to awake is written down; falling asleep produces no op.
            if (body.Awake && !was.Awake)
            {
                step.Ops.Add(new ScriptOp(OpKind.Wake, i));
            }

            var now = BodyFlags.Of(body);
            if (now != flags[i])
            {
                flags[i] = now;
                // Count is read before the Add below, so it is the place the new entry will get:
                // with 4 entries recorded, Setting is 4.
                step.Ops.Add(new ScriptOp(OpKind.SetFlags, i, Setting: Script.Flags.Count));
                Script.Flags.Add(now);
            }

            // Forces are taken only from enabled dynamic bodies, and a body with neither force nor
            // torque gets no entry.
            if (body.BodyType == BodyType.Dynamic && body.Enabled)
            {
                var force = (Vector2)ForceField.GetValue(body)!;
                var torque = (float)TorqueField.GetValue(body)!;
                if (force != Vector2.Zero || torque != 0f)
                {
                    step.Forces.Add(new AppliedForce(i, force, torque));
                }
            }
        }

        RecordJoints(world, step);
        Script.Steps.Add(step);
    }

    /// <summary>
    /// Renews the kept state with the solver's results, so that the next BeforeSolve sees only what
    /// changed after this point. Settings are not touched here, as BeforeSolve updates them itself.
    /// </summary>
    public void AfterSolve(World world)
    {
        if (!Recording)
        {
            return;
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i] is { } b)
            {
                after[i] = (b.Position, b.Rotation, b.LinearVelocity, b.AngularVelocity, b.Awake, b.Enabled);
            }
        }
    }

    private void RecordJoints(World world, ScriptStep step)
    {
        seenJoints.Clear();
        foreach (var joint in world.JointList)
        {
            // A joint is recorded only when both its ends are known bodies, because the replay has
            // nothing else to attach it to.
            if (!bodyIndex.TryGetValue(joint.BodyA, out var a) || !bodyIndex.TryGetValue(joint.BodyB, out var b))
            {
                continue;
            }

            // The spec is taken once, at first sight; a joint that leaves and comes back keeps its
            // index.
            if (!jointIndex.TryGetValue(joint, out var index))
            {
                index = Script.Joints.Count;
                jointIndex[joint] = index;
                Script.Joints.Add(JointSpec.Of(joint, a, b));
            }

            seenJoints.Add(index);
            var settings = JointSettings.Of(joint);
            // Add returns true only when the joint was not live at the last recorded step, so this
            // branch covers new and returning joints and the next one covers joints that stayed.
            if (liveJoints.Add(index))
            {
                step.Ops.Add(new ScriptOp(OpKind.AddJoint, index));
                jointSettings[index] = settings;
            }
            else if (jointSettings[index] != settings)
            {
                jointSettings[index] = settings;
                step.Ops.Add(new ScriptOp(OpKind.SetJoint, index, Setting: Script.JointChanges.Count));
                Script.JointChanges.Add(settings);
            }
        }

        // ToList is needed because the loop removes from the set it would otherwise be reading.
        foreach (var index in liveJoints.Where(i => !seenJoints.Contains(i)).ToList())
        {
            liveJoints.Remove(index);
            step.Ops.Add(new ScriptOp(OpKind.RemoveJoint, index));
        }
    }
}

/// <summary>
/// The recorded rag-doll, rope and ground built straight in Aether, with nothing of the game around them,
/// and stepped with the recorded steps and forces.
/// </summary>
internal sealed class BareWorld
{
    private readonly StepScript script;
    private readonly bool pieces;
    /// <summary>
    /// Indexed like script.Bodies; a slot is null until its AddBody op runs and again after
    /// RemoveBody.
    /// </summary>
    private readonly Body?[] bodies;
    private readonly AetherJoint?[] joints;
    /// <summary>
    /// The next step to replay. It outlives a call of Run, so successive calls carry on where the
    /// last one stopped.
    /// </summary>
    private int next;

    /// <param name="pieces">Build each stand-in outline as the shapes it stands in for (the rag-doll as it was, three shapes a limb).</param>
    public BareWorld(StepScript script, bool pieces = false)
    {
        this.script = script;
        this.pieces = pieces;
        World = new World(script.Gravity);
        // No contact count can pass these thresholds, so the contact stages stay on one thread
        // during the replay.
        World.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        World.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        World.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        bodies = new Body?[script.Bodies.Count];
        joints = new AetherJoint?[script.Joints.Count];
    }

    public World World { get; }

    /// <summary>
    /// Takes an index as given by ScriptRecorder.IndexOf, but not its -1, which lies outside the
    /// array. The result is null while the body is not in this world.
    /// </summary>
    public Body? BodyAt(int index) => bodies[index];

    public int StepsDone => next;

    /// <summary>
    /// Adds up over all calls of Run, in Stopwatch ticks, which convert to seconds through
    /// Stopwatch.Frequency.
    /// </summary>
    public long StepTicks { get; private set; }

    /// <summary>Runs the next <paramref name="count"/> recorded steps (fewer at the end); the steps and their forces are timed.</summary>
    public void Run(int count = int.MaxValue)
    {
        var steps = script.Steps;
        // n counts the steps of this call and next those of the script: with 100 steps recorded
        // and 90 done, Run(20) does the last 10.
        for (int n = 0; n < count && next < steps.Count; n++, next++)
        {
            var step = steps[next];
            // Ops run before the clock starts, so building and removing bodies is not part of
            // StepTicks.
            for (int i = 0; i < step.Ops.Count; i++)
            {
                Apply(step.Ops[i]);
            }

            var start = Stopwatch.GetTimestamp();
            var forces = step.Forces;
            for (int i = 0; i < forces.Count; i++)
            {
                var f = forces[i];
                var body = bodies[f.Body];
                if (body is not null)
                {
                    body.ApplyForce(f.Force);
                    body.ApplyTorque(f.Torque);
                }
            }

            World.Step(step.Dt);
            StepTicks += Stopwatch.GetTimestamp() - start;
        }
    }

    /// <summary>
    /// The order matters: creating fixtures recomputes the mass data, so the recorded mass, centre
    /// and inertia are written only after all fixtures are on.
    /// </summary>
    internal static Body Build(World world, BodySpec spec, bool pieces = false)
    {
        var body = world.CreateBody(spec.Position, spec.Rotation, spec.Type);
        body.FixedRotation = spec.FixedRotation;
        foreach (var f in spec.Fixtures)
        {
            // Pieces replace the outline only when they are asked for and the fixture has them.
            // Each piece gets the fixture's own friction, filters and group.
            var shapes = pieces && f.Pieces is { } p ? p : new[] { f.Shape };
            foreach (var shape in shapes)
            {
                // Cloned so that several worlds can be built from one spec without sharing shapes.
                var fixture = body.CreateFixture(shape.Clone());
                fixture.Friction = f.Friction;
                fixture.Restitution = f.Restitution;
                fixture.IsSensor = f.IsSensor;
                fixture.CollisionCategories = f.Categories;
                fixture.CollidesWith = f.CollidesWith;
                fixture.CollisionGroup = f.Group;
            }
        }

        if (spec.Type == BodyType.Dynamic && body.Mass != spec.Mass)
        {
            body.Mass = spec.Mass;
        }

        // The game may carry a centre and an inertia other than its outlines' own (a capsule's stand-in).
        if (spec.Type == BodyType.Dynamic && !spec.FixedRotation)
        {
            if (body.LocalCenter != spec.LocalCenter)
            {
                body.LocalCenter = spec.LocalCenter;
            }

            // Inertia is written last of the three because Box2D-style engines give it about the
            // body's origin, where it depends on mass and centre.
            if (body.Inertia != spec.Inertia)
            {
                body.Inertia = spec.Inertia;
            }
        }

        body.LinearDamping = spec.LinearDamping;
        body.AngularDamping = spec.AngularDamping;
        body.IsBullet = spec.IsBullet;
        body.IgnoreGravity = spec.IgnoreGravity;
        body.SleepingAllowed = spec.SleepingAllowed;
        body.LinearVelocity = spec.LinearVelocity;
        body.AngularVelocity = spec.AngularVelocity;
        // Set after the velocities, because giving a body a speed can wake it and putting it to
        // sleep clears its speed; the recorded state must have the last word.
        body.Awake = spec.Awake;
        body.Enabled = spec.Enabled;
        return body;
    }

    /// <summary>
    /// Ops on a body or joint whose slot is empty do nothing, so a joint that could not be built
    /// does not stop the replay.
    /// </summary>
    private void Apply(in ScriptOp op)
    {
        switch (op.Kind)
        {
            case OpKind.AddBody:
                bodies[op.Index] = Build(World, script.Bodies[op.Index], pieces);
                break;
            case OpKind.RemoveBody:
                if (bodies[op.Index] is { } gone)
                {
                    World.Remove(gone);
                    bodies[op.Index] = null;
                }

                break;
            case OpKind.SetEnabled:
                if (bodies[op.Index] is { } switched)
                {
                    switched.Enabled = op.Flag;
                }

                break;
            case OpKind.SetMotion:
                if (bodies[op.Index] is { } moved)
                {
                    moved.SetTransform(op.Position, op.Rotation);
                    moved.LinearVelocity = op.Velocity;
                    moved.AngularVelocity = op.AngularVelocity;
                }

                break;
            case OpKind.Wake:
                if (bodies[op.Index] is { } woken)
                {
                    woken.Awake = true;
                }

                break;
            case OpKind.AddJoint:
                joints[op.Index] = BuildJoint(script.Joints[op.Index]);
                break;
            case OpKind.RemoveJoint:
                // Removing a body takes its joints out of the world too, and the recorder lists
                // RemoveBody before RemoveJoint. The joint may thus be gone already, and only the
                // slot is left to clear.
                if (joints[op.Index] is { World: not null } joint)
                {
                    World.Remove(joint);
                }

                joints[op.Index] = null;
                break;
            case OpKind.SetFlags:
                if (bodies[op.Index] is { } flagged)
                {
                    Apply(flagged, script.Flags[op.Setting]);
                }

                break;
            case OpKind.SetJoint:
                // Only hinges and distance joints have settings to change; an empty slot or a
                // RopeJoint matches no case.
                switch (joints[op.Index])
                {
                    case RevoluteJoint hinge:
                        var h = script.JointChanges[op.Setting];
                        hinge.SetLimits(h.Lower, h.Upper);
                        hinge.LimitEnabled = h.LimitEnabled;
                        hinge.MotorEnabled = h.MotorEnabled;
                        hinge.MotorSpeed = h.MotorSpeed;
                        hinge.MaxMotorTorque = h.MaxMotorTorque;
                        break;
                    case DistanceJoint rope:
                        var d = script.JointChanges[op.Setting];
                        rope.Length = d.Length;
                        rope.Frequency = d.Frequency;
                        rope.DampingRatio = d.DampingRatio;
                        break;
                }

                break;
        }
    }

    private static void Apply(Body body, in BodyFlags f)
    {
        // Comes before mass and inertia because changing it recomputes the mass data that the
        // lines below then correct.
        body.FixedRotation = f.FixedRotation;
        body.LinearDamping = f.LinearDamping;
        body.AngularDamping = f.AngularDamping;
        body.IgnoreGravity = f.IgnoreGravity;
        body.IsBullet = f.IsBullet;
        if (body.BodyType == BodyType.Dynamic)
        {
            if (body.Mass != f.Mass)
            {
                body.Mass = f.Mass;
            }

            // Switching the rotation back on recomputes the inertia from the outlines: put the game's back.
            if (!f.FixedRotation && body.Inertia != f.Inertia)
            {
                body.Inertia = f.Inertia;
            }
        }
    }

    /// <summary>
    /// Returns null when either end is missing from this world; the slot then stays empty and later
    /// ops on this joint are skipped.
    /// </summary>
    private AetherJoint? BuildJoint(JointSpec spec)
    {
        if (bodies[spec.BodyA] is not { } a || bodies[spec.BodyB] is not { } b)
        {
            return null;
        }

        AetherJoint joint;
        if (spec.Type == JointType.Distance)
        {
            // The false says that the anchors are in each body's own coordinates, as they were
            // recorded. The constructor works out a length from the anchors, which the recorded
            // one then replaces.
            joint = new DistanceJoint(a, b, spec.LocalAnchorA, spec.LocalAnchorB, false)
            {
                Length = spec.Length,
                Frequency = spec.Frequency,
                DampingRatio = spec.DampingRatio,
            };
        }
        else if (spec.Type == JointType.Rope)
        {
            joint = new RopeJoint(a, b, spec.LocalAnchorA, spec.LocalAnchorB, false) { MaxLength = spec.Length };
        }
        else
        {
            // Only a hinge can reach this branch, since JointSpec.Of throws for types other than
            // distance, rope and revolute.
            var hinge = new RevoluteJoint(a, b, spec.LocalAnchorA, spec.LocalAnchorB, false)
            {
                ReferenceAngle = spec.ReferenceAngle,
                MotorEnabled = spec.MotorEnabled,
                MotorSpeed = spec.MotorSpeed,
                MaxMotorTorque = spec.MaxMotorTorque,
            };
            hinge.SetLimits(spec.Lower, spec.Upper);
            hinge.LimitEnabled = spec.LimitEnabled;
            joint = hinge;
        }

        // Set before the joint is added, because the world looks at it then to decide whether
        // contacts between the two bodies need filtering again.
        joint.CollideConnected = spec.CollideConnected;
        World.Add(joint);
        return joint;
    }
}
