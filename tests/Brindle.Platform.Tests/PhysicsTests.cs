/*
 * Checks the physics against figures worked out by hand: joints and their break limits, contact
 * and trigger reports, overlap queries, bodies moved through their transforms, and forces in real
 * units. Each test builds a small scene in the callback given to TestGame, runs it for some time
 * or frames, and then reads positions or what listener components on the objects have recorded.
 * Other components act on the scene while it runs, by pushing a body in each fixed step or by
 * changing the world from inside a contact callback. Body makes things that move, Ground and
 * StaticBox things that stay.
 */
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

public class PhysicsTests
{
    [Fact]
    public void A_distance_joint_holds_its_length_while_the_body_is_pushed_round_the_anchor()
    {
        using var game = new TestGame(engine =>
        {
            // Starts exactly one rope length below the anchor at the origin, so the joint has
            // nothing to correct at the beginning.
            var bob = Body(engine, "Bob", new Vector2(0, -5), 1f, circle: 0.25f);
            var rope = bob.Object.AddComponent<DistanceJoint>();
            rope.ConnectedAnchor = Vector2.Zero;
            rope.Distance = 5f;
            bob.Object.AddComponent<CirclePusher>();
        });
        var pusher = game.Find("Bob").GetComponent<CirclePusher>()!;

        game.Host.RunSeconds(10);

        // Two full turns at least, so the length has been held all the way round and not just
        // while hanging.
        Assert.True(pusher.Turned > 4 * MathF.PI, $"only {pusher.Turned} rad of turning");
        Assert.InRange(pusher.MinRadius, 4.95f, 5f);
        Assert.InRange(pusher.MaxRadius, 5f, 5.05f);
        // At 15 m/s on a 5 m radius the 1 kg bob needs 15² / 5 = 45 N to stay on its circle, so
        // the radius was held under a real load.
        Assert.True(pusher.TopSpeed > 15f);
    }

    [Fact]
    public void A_rope_joint_stops_the_body_at_its_length_and_lets_it_come_closer()
    {
        using var game = new TestGame(engine =>
        {
            // Hung 3 m below the anchor on a 5 m rope, thrown up: it falls free to 5 m and stops there.
            var bob = Body(engine, "Bob", new Vector2(0, -3), 1f, circle: 0.25f);
            bob.Velocity = new Vector2(0f, 6f);
            bob.Object.AddComponent<RopeJoint>().MaxDistance = 5f;
        });
        var bob = game.Find("Bob").Transform;
        var (highest, lowest) = (float.MinValue, float.MaxValue);
        // The extremes are gathered frame by frame, because the final position alone would show
        // neither the rise nor an overshoot at the end of the fall.
        for (int i = 0; i < 180; i++)
        {
            game.Host.RunFrame();
            (highest, lowest) = (MathF.Max(highest, bob.Position.Y), MathF.Min(lowest, bob.Position.Y));
        }

        // Thrown up at 6 m/s the bob rises 36 / (2 * 9.81) = 1.83 m, from -3 to about -1.17. A
        // rope that also pushed or held would keep it lower.
        Assert.True(highest > -1.5f, $"rose only to {highest}: the slack rope held it");
        Assert.InRange(lowest, -5.05f, -4.9f);
        // The bob reaches the rope's end after about 1.5 s, so by now it has had as long again to
        // settle there and must not be bouncing.
        Assert.InRange(bob.Position.Y, -5.05f, -4.9f);
    }

    [Fact]
    public void A_switched_off_rope_lets_go()
    {
        using var game = new TestGame(engine =>
        {
            var bob = Body(engine, "Bob", new Vector2(0, -5), 1f, circle: 0.25f);
            bob.Object.AddComponent<DistanceJoint>().Distance = 5f;
        });
        var rope = game.Find("Bob").GetComponent<DistanceJoint>()!;
        game.Host.RunSeconds(0.5);
        Assert.InRange(game.Find("Bob").Transform.Position.Y, -5.05f, -4.95f);

        rope.Enabled = false;
        game.Host.RunSeconds(1);
        // A free fall of one second is about 4.9 m, from -5 to -9.9, so -8 leaves room and still
        // rules out a rope that holds.
        Assert.True(game.Find("Bob").Transform.Position.Y < -8f);
        // Switching the joint off also takes it out of the list of joints.
        Assert.DoesNotContain(rope, game.Engine.Physics.Joints);
    }

    /// <summary>
    /// Each row but the last sets one limit and leaves the other infinite, so a break can be put
    /// down to that limit. The limits of 5 and 15 lie on either side of the load of 9.81.
    /// </summary>
    [Theory]
    [InlineData(5f, float.PositiveInfinity, true)] // the held kilogram pulls with 9.81 N
    [InlineData(15f, float.PositiveInfinity, false)]
    [InlineData(float.PositiveInfinity, 5f, true)] // and twists with 9.81 N m, held out 1 m from the pin
    [InlineData(float.PositiveInfinity, 15f, false)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, false)]
    public void A_hinge_breaks_only_above_its_limits_and_its_object_hears_of_it(float breakForce, float breakTorque, bool breaks)
    {
        using var game = new TestGame(engine =>
        {
            // A kilogram held out level on a locked hinge at the origin, like a diving board.
            var weight = Body(engine, "Weight", new Vector2(1, 0), 1f);
            var hinge = weight.Object.AddComponent<HingeJoint>();
            // One unit to the left of the body at (1, 0), which puts the pin at the origin and
            // gives the weight its lever arm of 1 m.
            hinge.Anchor = new Vector2(-1, 0);
            hinge.UseLimits = true;
            hinge.BreakForce = breakForce;
            hinge.BreakTorque = breakTorque;
            weight.Object.AddComponent<BreakListener>();
        });
        var weightObject = game.Find("Weight");
        // Fetched before the run, because a broken hinge can no longer be found on its object.
        var hinge = weightObject.GetComponent<HingeJoint>()!;

        game.Host.RunSeconds(1);

        var heard = weightObject.GetComponent<BreakListener>()!.Broken;
        if (breaks)
        {
            Assert.Same(hinge, Assert.Single(heard));
            Assert.True(hinge.IsBroken);
            Assert.Null(weightObject.GetComponent<HingeJoint>());
            Assert.Empty(game.Engine.Physics.Joints);
            Assert.True(weightObject.Transform.Position.Y < -2f); // the weight fell
        }
        else
        {
            Assert.Empty(heard);
            // While the board is held still the hinge carries just the weight, 9.81 N, and its
            // moment over 1 m, 9.81 N m, so both readings share a range.
            Assert.InRange(hinge.ReactionForce, 9.3f, 10.3f);
            Assert.InRange(hinge.ReactionTorque, 9.3f, 10.3f);
            Assert.InRange(weightObject.Transform.Position.Y, -0.1f, 0.1f);
        }
    }

    [Fact]
    public void An_unbreakable_hinge_holds_under_any_load()
    {
        using var game = new TestGame(engine =>
        {
            var weight = Body(engine, "Weight", new Vector2(0, -1), 1f);
            weight.Object.AddComponent<HingeJoint>().Anchor = new Vector2(0, 1);
            // The weight hangs straight below its pin and is shoved straight down, so the load
            // pulls along the arm and does not swing it.
            weight.Object.AddComponent<Shove>().Force = new Vector2(0, -1e6f);
        });

        game.Host.RunSeconds(1);
        Assert.NotNull(game.Find("Weight").GetComponent<HingeJoint>());
        // Shows that the shove really reached the joint; without this the test would also pass if
        // the force got lost on the way.
        Assert.True(game.Find("Weight").GetComponent<HingeJoint>()!.ReactionForce > 1e5f);
    }

    [Fact]
    public void A_box_landing_flat_reports_two_points_and_the_impact_speed_to_both_sides()
    {
        using var game = new TestGame(engine =>
        {
            // One unit high and centred at -0.5, so the ground's surface lies at y = 0. The unit
            // box centred at 5.5 has its underside at 5 and falls exactly 5 m.
            Ground(engine, new Vector2(0, -0.5f), new Vector2(20, 1)).AddComponent<ContactListener>();
            var box = Body(engine, "Box", new Vector2(0, 5.5f), 1f);
            box.Object.AddComponent<ContactListener>();
        });

        // The fall takes about 1.01 s, so the box has landed well before the end. Single then also
        // requires that the landing gave one enter report and not several.
        game.Host.RunSeconds(1.5);

        var fromBox = Assert.Single(game.Find("Box").GetComponent<ContactListener>()!.Reports);
        Assert.Equal(2, fromBox.PointCount);
        // Sorted, so the test does not depend on which corner is reported first. The box is
        // centred on x = 0, hence -0.5 and 0.5.
        var xs = new[] { fromBox.GetPoint(0).X, fromBox.GetPoint(1).X }.OrderBy(x => x).ToArray();
        Assert.Equal(-0.5f, xs[0], 1);
        Assert.Equal(0.5f, xs[1], 1);
        Assert.InRange(fromBox.GetPoint(0).Y, -0.05f, 0.05f);
        var impact = MathF.Sqrt(2 * 9.81f * 5f); // 9.9 m/s after a 5 m fall
        Assert.InRange(-fromBox.RelativeVelocity.Y, impact - 0.5f, impact + 0.5f);
        Assert.Equal("Ground", fromBox.OtherObject.Name);
        Assert.Equal(PhysicsMaterial.GenericName, fromBox.Other.MaterialName);

        var fromGround = Assert.Single(game.Find("Ground").GetComponent<ContactListener>()!.Reports);
        // Each side sees the other's motion from its own place, so the velocity has the opposite
        // sign: downwards in the box's report and upwards in the ground's.
        Assert.Equal(-fromBox.RelativeVelocity, fromGround.RelativeVelocity);
        Assert.Equal("Box", fromGround.OtherObject.Name);
        Assert.Equal(2, fromGround.PointCount);
    }

    [Fact]
    public void A_contact_handler_may_change_time_and_joints_and_create_and_destroy_bodies()
    {
        using var game = new TestGame(engine =>
        {
            Ground(engine, new Vector2(0, -0.5f), new Vector2(20, 1));
            var torso = Body(engine, "Torso", new Vector2(0, 3f), 1f);
            var arm = Body(engine, "Arm", new Vector2(1.2f, 3f), 0.5f);
            arm.Object.Layer = 1;
            engine.Physics.SetLayerCollision(1, 1, false);
            var shoulder = arm.Object.AddComponent<HingeJoint>();
            shoulder.ConnectedBody = torso;
            // From the arm's centre at 1.2 this puts the shoulder at x = 0.6, in the middle of the
            // gap between the two unit boxes, whose edges are at 0.5 and 0.7.
            shoulder.Anchor = new Vector2(-0.6f, 0);
            shoulder.BreakForce = 1000f;
            shoulder.BreakTorque = 500f;
            torso.Object.AddComponent<SlowMotionOnImpact>();
            // Its underside starts at 4.5 and the torso's at 2.5, so it is still falling when the
            // torso lands and the handler destroys it.
            Body(engine, "Doomed", new Vector2(10, 5), 1f);
        });

        game.Host.RunUntil(() => game.Engine.Time.TimeScale < 1f, 200);
        // Runs on after the impact, so that the simulation has to work with the changes the
        // handler made in the middle of it.
        game.Frames(30);

        Assert.Empty(game.Errors);
        Assert.Equal(0.2f, game.Engine.Time.TimeScale);
        Assert.Equal(0.004f, game.Engine.Time.FixedDeltaTime);
        var shoulder = game.Find("Arm").GetComponent<HingeJoint>()!;
        // 1000 / 0.2 = 5000, and 500 / 0.2 = 2500 below. A handler that did its work twice would
        // give 25000 and 12500.
        Assert.Equal(5000f, shoulder.BreakForce, 2);
        Assert.Equal(2500f, shoulder.BreakTorque, 2);
        Assert.Null(game.Engine.FindByName("Doomed"));
        var spawned = game.Find("Spawned");
        Assert.True(spawned.Transform.Position.Y < 8f, "the body made in the handler falls");
    }

    [Fact]
    public void Triggers_report_enter_once_and_stay_every_step_after()
    {
        using var game = new TestGame(engine =>
        {
            var area = engine.CreateObject("Area");
            var box = area.AddComponent<BoxCollider>();
            box.Size = new Vector2(4, 4);
            box.IsTrigger = true;
            area.AddComponent<TriggerListener>();
            // The surface is at y = -1.5, inside the area that reaches from -2 to 2, so the faller
            // comes to rest within the trigger and never leaves it.
            Ground(engine, new Vector2(0, -2f), new Vector2(20, 1));
            Body(engine, "Faller", new Vector2(0, 4f), 1f).Object.AddComponent<TriggerListener>();
        });
        var area = game.Find("Area").GetComponent<TriggerListener>()!;
        var faller = game.Find("Faller").GetComponent<TriggerListener>()!;

        game.Host.RunSeconds(3);

        Assert.Equal(new[] { "Faller" }, area.Entered);
        Assert.Equal(new[] { "Area" }, faller.Entered);
        // The faller's underside drops 1.5 m before it meets the area, in about 0.55 s. The
        // remaining 2.45 s are about 122 steps of 0.02 s.
        Assert.InRange(area.Stays, 100, 150); // lying inside: a report in nearly every step of the 3 s
        Assert.Equal(area.Stays, faller.Stays);
        // The step of the enter report brings no stay report; the first one comes in the next
        // step.
        Assert.Equal(area.FirstStayStep, area.EnterStep + 1);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, true, "Box")] // the box's near edge lies on the rim
    [InlineData(0f, 0f, 4.999f, false, null)]
    [InlineData(-30f, 1f, 9f, true, "Ball")] // touching the ball's rim
    [InlineData(-30f, 1f, 8.99f, false, null)]
    [InlineData(-20f, -20f, 6f, false, null)] // the corner box's bounds overlap, its shape does not
    [InlineData(-20f, -20f, 7.08f, true, "Corner")]
    public void Overlap_circle_is_exact_at_the_rim(float x, float y, float radius, bool hit, string? name)
    {
        using var game = new TestGame(engine =>
        {
            // Spans x from 5 to 7, so a circle round the origin touches it at a radius of 5.
            StaticBox(engine, "Box", new Vector2(6, 0), new Vector2(2, 2));
            // The ball's centre is 10 units above the query point (-30, 1) and its radius is 1, so
            // the rims meet at a query radius of 9.
            var ball = engine.CreateObject("Ball");
            ball.Transform.Position = new Vector3(-30, 11, 0);
            ball.AddComponent<CircleCollider>().Radius = 1f;
            // Its nearest corner is (-15, -15), which is 5 * √2 = 7.07 from (-20, -20). A radius
            // of 6 reaches past -15 along each axis and still misses the corner itself, while 7.08
            // just gets there.
            StaticBox(engine, "Corner", new Vector2(-14, -14), new Vector2(2, 2));
        });
        game.Frame();

        var found = new List<Collider>();
        game.Engine.Physics.OverlapCircle(new Vector2(x, y), radius, found);

        if (hit)
        {
            Assert.Contains(found, c => c.Object.Name == name);
        }
        else
        {
            Assert.Empty(found);
        }
    }

    [Fact]
    public void Overlap_circle_reports_each_collider_once_and_honours_layers_and_triggers()
    {
        using var game = new TestGame(engine =>
        {
            var capsuleObject = engine.CreateObject("Capsule");
            capsuleObject.AddComponent<PolygonCollider>().Points = new[] // an L: two solver shapes
            {
                new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 1), new Vector2(-1, 1),
            };
            var hidden = StaticBox(engine, "OtherLayer", new Vector2(1, 0), new Vector2(1, 1));
            hidden.Layer = 3;
            // The layer is changed after StaticBox has already made the collider, so the collider
            // is told to take it over.
            hidden.GetComponent<BoxCollider>()!.Refilter();
            var trigger = StaticBox(engine, "Trigger", new Vector2(-1, 0), new Vector2(1, 1));
            trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        });
        game.Frame();

        var all = new List<Collider>();
        // The L is made of two shapes but must count once: with the box on layer 3 and the trigger
        // that makes 3. By default the query takes in other layers and triggers.
        Assert.Equal(3, game.Engine.Physics.OverlapCircle(Vector2.Zero, 3f, all));
        var solidOnLayer0 = new List<Collider>();
        // The mask has a bit for each layer, so 1 means layer 0 alone. That drops the box on layer
        // 3, and leaving out triggers drops the other box.
        game.Engine.Physics.OverlapCircle(Vector2.Zero, 3f, solidOnLayer0, layerMask: 1, includeTriggers: false);
        Assert.Equal("Capsule", Assert.Single(solidOnLayer0).Object.Name);
    }

    [Fact]
    public void Moving_a_body_by_code_moves_it_in_the_simulation_and_children_follow()
    {
        using var game = new TestGame(engine =>
        {
            var root = engine.CreateObject("Character");
            var part = engine.CreateObject("Part", root);
            part.Transform.LocalPosition = new Vector3(0, 1, 0);
            var body = part.AddComponent<Rigidbody>();
            // Without gravity the move of the parent is all that can change the part's place.
            body.GravityScale = 0f;
            part.AddComponent<CircleCollider>().Radius = 0.2f;
        });

        game.Find("Character").Transform.Position = new Vector3(100, 50, 0);
        game.Frames(3);

        var part = game.Find("Part");
        Assert.Equal(100f, part.Transform.Position.X, 3);
        Assert.Equal(51f, part.Transform.Position.Y, 3);
        // The transform and the body are both read, because the move has to reach the simulation
        // and not just the scene tree. The part sits 1 above its parent, hence 51.
        Assert.Equal(new Vector2(100, 51), part.GetComponent<Rigidbody>()!.Position);
    }

    /// <summary>
    /// Each row changes the tree round the part, then moves the object named by moved, which the
    /// part must follow. Where the part has left a tree, left names the old root, which is moved
    /// somewhere else first.
    /// </summary>
    [Theory]
    [InlineData("moved to another tree", "Other", "Character")]
    [InlineData("sibling body destroyed", "Character", null)]
    [InlineData("under a plain object that was moved in", "Character", null)]
    public void A_body_follows_the_tree_it_is_in_now(string change, string moved, string? left)
    {
        using var game = new TestGame(engine =>
        {
            var root = engine.CreateObject("Character");
            engine.CreateObject("Other");
            var part = engine.CreateObject("Part", root);
            part.Transform.LocalPosition = new Vector3(0, 1, 0);
            part.AddComponent<Rigidbody>().GravityScale = 0f;
            part.AddComponent<CircleCollider>().Radius = 0.2f;
            var sibling = engine.CreateObject("Sibling", root);
            sibling.AddComponent<Rigidbody>().GravityScale = 0f;
            sibling.AddComponent<CircleCollider>().Radius = 0.2f;
        });
        var part = game.Find("Part");
        switch (change)
        {
            case "moved to another tree":
                // The part keeps its local place of (0, 1) and not its world place, so after the
                // move it must again be one unit above its new parent.
                part.Transform.SetParent(game.Find("Other").Transform, worldPositionStays: false);
                break;
            case "sibling body destroyed":
                game.Find("Sibling").Destroy();
                break;
            case "under a plain object that was moved in":
                // A holder without a body stands between the character and the part. It adds no
                // offset, so the expected place is the same as in the other rows.
                var holder = game.Engine.CreateObject("Holder");
                part.Transform.SetParent(holder.Transform, worldPositionStays: false);
                holder.Transform.SetParent(game.Find("Character").Transform, worldPositionStays: false);
                break;
        }

        // Lets the change go through frames of its own before anything is moved, so the moves meet
        // the tree in its new shape.
        game.Frames(2);
        if (left is not null)
        {
            // A body still tied to its old root would be pulled towards this place and miss the
            // expected one.
            game.Find(left).Transform.Position = new Vector3(-40, -40, 0);
        }

        game.Find(moved).Transform.Position = new Vector3(100, 50, 0);
        game.Frames(3);

        Assert.Equal(new Vector2(100, 51), part.GetComponent<Rigidbody>()!.Position);
    }

    [Fact]
    public void Forces_torques_and_mass_are_in_real_units()
    {
        using var game = new TestGame(engine =>
        {
            var body = Body(engine, "Puck", Vector2.Zero, 2f);
            body.GravityScale = 0f;
            body.Object.AddComponent<Shove>().Force = new Vector2(10, 0);
            var spinner = Body(engine, "Spinner", new Vector2(0, 10), 1f, circle: 0.5f);
            spinner.GravityScale = 0f;
            // Damping would eat into the spin, and the speed could not be worked out from the
            // torque alone.
            spinner.AngularDamping = 0f;
            spinner.Object.AddComponent<Shove>().Torque = 1f;
        });
        var puck = game.Find("Puck").GetComponent<Rigidbody>()!;
        var spinner = game.Find("Spinner").GetComponent<Rigidbody>()!;
        Assert.Equal(2f, puck.Mass, 3);

        game.Host.RunSeconds(1);

        // 10 N on 2 kg for one second: 5 m/s.
        Assert.Equal(5f, puck.Velocity.X, 1);

        // 1 N m on a disc of 1 kg and 0.5 m radius (I = 0.125 kg m²): 8 rad/s², counter-clockwise.
        Assert.Equal(MathHelper.ToDegrees(8f), spinner.AngularVelocity, 0);
    }

    /// <summary>
    /// Makes a body with one collider: a circle of the given radius if that is above zero,
    /// otherwise a unit box. The mass is the one passed in, whatever the shape, which the test of
    /// real units checks after the collider has been added.
    /// </summary>
    internal static Rigidbody Body(Engine engine, string name, Vector2 position, float mass, float circle = 0f)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.Position = new Vector3(position, 0);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        if (circle > 0f)
        {
            obj.AddComponent<CircleCollider>().Radius = circle;
        }
        else
        {
            obj.AddComponent<BoxCollider>().Size = Vector2.One;
        }

        return body;
    }

    internal static SceneObject Ground(Engine engine, Vector2 position, Vector2 size) => StaticBox(engine, "Ground", position, size);

    /// <summary>
    /// Adds a collider and no Rigidbody, so the object stays where it is put. It returns the object
    /// so that callers can add listeners or change the layer.
    /// </summary>
    internal static SceneObject StaticBox(Engine engine, string name, Vector2 position, Vector2 size)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.Position = new Vector3(position, 0);
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>
    /// Drives the bob round the world origin and records how well the joint holds. Its radii and
    /// angles are measured from the origin, so the joint's anchor has to be there, and the object
    /// needs a Rigidbody.
    /// </summary>
    private sealed class CirclePusher : Component
    {
        private Rigidbody body = null!;
        private float lastAngle;

        /// <summary>
        /// Starts at the largest float so that the first step's radius replaces it.
        /// </summary>
        public float MinRadius { get; private set; } = float.MaxValue;

        public float MaxRadius { get; private set; }

        public float Turned { get; private set; }

        public float TopSpeed { get; private set; }

        protected override void Start()
        {
            body = GetComponent<Rigidbody>()!;
            // Taken from the starting position; otherwise the first step would count the whole
            // starting angle as turning.
            lastAngle = MathF.Atan2(body.Position.Y, body.Position.X);
        }

        protected override void FixedUpdate()
        {
            var b = body.Position;
            var r = b.Length();
            MinRadius = MathF.Min(MinRadius, r);
            MaxRadius = MathF.Max(MaxRadius, r);
            var angle = MathF.Atan2(b.Y, b.X);
            var d = angle - lastAngle;
            // Atan2 jumps between π and -π at the negative x axis, so a step from 3.1 to -3.1
            // looks like -6.2. Adding a full turn gives the true 0.08, and the sum in Turned keeps
            // growing over several rounds.
            d = d > MathF.PI ? d - (2 * MathF.PI) : d < -MathF.PI ? d + (2 * MathF.PI) : d;
            Turned += d;
            lastAngle = angle;
            TopSpeed = MathF.Max(TopSpeed, body.Speed);
            // The push stops at 20 m/s, so the speed does not grow without end. Its 40 N are well
            // above the bob's weight of 9.81 N, enough to carry it up the far side.
            if (body.Speed < 20f)
            {
                var push = new Vector2(-b.Y, b.X); // a quarter turn from the rope: anticlockwise
                body.AddForce(Vector2.Normalize(push) * 40f);
            }
        }
    }

    /// <summary>
    /// Applies the same force and torque again in each fixed step, which makes them constant loads
    /// and not single kicks. A value left at zero is skipped.
    /// </summary>
    private sealed class Shove : Component
    {
        public Vector2 Force { get; set; }

        public float Torque { get; set; }

        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            if (Force != Vector2.Zero)
            {
                body.AddForce(Force);
            }

            if (Torque != 0f)
            {
                body.AddTorque(Torque);
            }
        }
    }

    private sealed class BreakListener : Component, IJointBreakHandler
    {
        public List<Joint> Broken { get; } = new();

        public void OnJointBreak(Joint joint) => Broken.Add(joint);
    }

    private sealed class ContactListener : Component, IContactEnterHandler
    {
        public List<ContactReport> Reports { get; } = new();

        public void OnContactEnter(in ContactReport contact) => Reports.Add(contact);
    }

    /// <summary>
    /// Changes time, joints and bodies from inside a contact callback, while the physics is at
    /// work, which is what its test is about.
    /// </summary>
    private sealed class SlowMotionOnImpact : Component, IContactEnterHandler
    {
        /// <summary>
        /// Lets the first contact through and no other, since a second pass would divide the break
        /// limits again and look for an object already destroyed.
        /// </summary>
        private bool done;

        public void OnContactEnter(in ContactReport contact)
        {
            if (done)
            {
                return;
            }

            done = true;
            Time.TimeScale = 0.2f;
            // The step shrinks by the same factor as the time scale, so the number of steps for
            // each second of real time stays as it was.
            Time.FixedDeltaTime = 0.2f * 0.02f;
            var joints = Engine.FindAll<Joint>();
            foreach (var joint in joints)
            {
                joint.BreakForce /= 0.2f;
                joint.BreakTorque /= 0.2f;
            }

            Body(Engine, "Spawned", new Vector2(-5, 8), 1f);
            Destroy(FindByName("Doomed")!);
        }
    }

    private sealed class TriggerListener : Component, ITriggerEnterHandler, ITriggerStayHandler
    {
        public List<string> Entered { get; } = new();

        public int Stays { get; private set; }

        public int EnterStep { get; private set; }

        public int FirstStayStep { get; private set; }

        public void OnTriggerEnter(Collider other)
        {
            Entered.Add(other.Object.Name);
            // Holds the step of the latest enter report, which is the first one too as long as a
            // single object enters once, as the test requires.
            EnterStep = Physics.StepCount;
        }

        public void OnTriggerStay(Collider other)
        {
            // Must be tested before the count goes up, as zero is what marks the first report.
            if (Stays == 0)
            {
                FirstStayStep = Physics.StepCount;
            }

            Stays++;
        }
    }
}
