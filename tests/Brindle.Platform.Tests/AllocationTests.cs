/*
 * Checks that a running scene of physics bodies, joints, triggers and routines allocates no
 * managed memory beyond what the physics solver reports for itself. The test builds the scene from
 * small private components that keep those systems busy, lets it settle, then compares the
 * allocation counter before and after 600 frames. That counter covers the calling thread, so the
 * frames have to run on the thread that reads it.
 */
using System.Collections;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Routines;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

public class AllocationTests
{
    [Fact]
    public void Steady_frames_with_bodies_joints_triggers_and_routines_allocate_nothing_of_their_own()
    {
        using var game = new TestGame(engine =>
        {
            PhysicsTests.Ground(engine, new Vector2(0, -0.5f), new Vector2(40, 1));
            var area = engine.CreateObject("Area");
            var box = area.AddComponent<BoxCollider>();
            box.Size = new Vector2(6, 6);
            box.IsTrigger = true;
            area.AddComponent<Listener>();

            // A swinging weight on a rope, a hinged pair resting on the ground, and ticking components.
            var bob = PhysicsTests.Body(engine, "Bob", new Vector2(10, 5), 1f, circle: 0.25f);
            bob.Object.AddComponent<DistanceJoint>().ConnectedAnchor = new Vector2(10, 10);
            bob.Object.AddComponent<Pusher>();
            var a = PhysicsTests.Body(engine, "A", new Vector2(0, 0.5f), 1f);
            var b = PhysicsTests.Body(engine, "B", new Vector2(1.1f, 0.5f), 1f);
            var hinge = b.Object.AddComponent<HingeJoint>();
            hinge.ConnectedBody = a;
            // The anchor is in B's own space: 1.1 - 0.55 puts the hinge at x = 0.55, halfway
            // between the two bodies.
            hinge.Anchor = new Vector2(-0.55f, 0);
            hinge.BreakForce = 1e6f;
            a.Object.AddComponent<Listener>();
            engine.CreateObject("Waiter").AddComponent<Waiter>();
        });

        game.Host.RunSeconds(3); // settle: contacts made, lists grown
        var before = GC.GetAllocatedBytesForCurrentThread();
        var solverBefore = game.Engine.Physics.SolverAllocatedBytes;
        game.Frames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Only the physics library's own solver passes may allocate (a closure per pass, out of our reach).
        Assert.Equal(0, allocated - (game.Engine.Physics.SolverAllocatedBytes - solverBefore));
        // Shows that the trigger really reported during the run; a scene in which nothing happened
        // would pass the zero check as well.
        Assert.True(game.Find("Area").GetComponent<Listener>()!.Stays > 0);
    }

    private sealed class Pusher : Component
    {
        private Rigidbody body = null!;

        protected override void Start() => body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            var d = body.Position - new Vector2(10, 10);
            // Pushes at right angles to the rope while the weight is slower than 8, so it keeps
            // swinging. With d = (0, -5) the force is (20, 0). The length check keeps Normalize
            // away from a zero vector.
            if (body.Speed < 8f && d.LengthSquared() > 0f)
            {
                body.AddForce(Vector2.Normalize(new Vector2(-d.Y, d.X)) * 20f);
            }
        }

        protected override void Update() => _ = Transform.Position;
    }

    private sealed class Listener : Component, ITriggerStayHandler, IContactEnterHandler
    {
        public int Stays { get; private set; }

        public void OnTriggerStay(Collider other) => Stays++;

        public void OnContactEnter(in ContactReport contact)
        {
        }
    }

    private sealed class Waiter : Component
    {
        protected override void Start()
        {
            StartRoutine(Forever());
            StartRoutine(Long());
        }

        private static IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }

        private static IEnumerator Long()
        {
            // Far longer than the roughly 13 seconds the test simulates, so this routine is still
            // waiting when the measurement ends.
            yield return new WaitForRealSeconds(1000f);
        }
    }
}
