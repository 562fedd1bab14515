/*
 * Runs a scene of particle effects, trails and an animator until its buffers have grown, then
 * checks that 400 more frames allocate nothing on this thread beyond what the physics solver
 * reports for itself. The scene is built in the TestGame callback, and the small components at the
 * end keep it working: one counts collisions, one steps and steers the coins by hand, one flips
 * the animator between two states. The order is build, seed, warm up, measure; a buffer that first
 * grew during the measured frames would fail the test.
 */
using Brindle.Platform.Animation;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

public class EffectAllocationTests
{
    [Fact]
    public void Steady_frames_of_busy_effects_a_trail_and_animators_allocate_nothing()
    {
        using var game = new TestGame(engine =>
        {
            var comet = engine.CreateObject("Comet");
            comet.AddComponent<TrailTests.Mover>().Step = new Vector3(0.05f, 0f, 0f);
            comet.AddComponent<TrailRenderer>().Time = 1f;

            // Sparks: a wide cone in world space under gravity, shrinking and fading, dying on a wall.
            var sparks = engine.CreateObject("Sparks", comet).AddComponent<ParticleEffect>();
            sparks.SimulationSpace = ParticleSpace.World;
            sparks.RateOverTime = 400f;
            sparks.AddBurst(0.5f, 50);
            sparks.Duration = 1f;
            sparks.MaxParticles = 1000;
            sparks.StartLifetime = new FloatRange(0.5f, 1.5f);
            sparks.StartSpeed = new FloatRange(2f, 6f);
            sparks.StartSize = new FloatRange(0.05f, 0.2f);
            sparks.RotationSpeed = new FloatRange(-90f, 90f);
            sparks.GravityModifier = 1f;
            sparks.Drag = 0.2f;
            sparks.EmitterAngle = 60f;
            sparks.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
            sparks.ColorOverLifetime = Gradient.Between(Color.Yellow, new Color(255, 0, 0, 0));
            sparks.CollisionColliders.Add(ParticleTests.Box(engine, "Wall", new Vector2(3f, 2f)));
            sparks.Object.AddComponent<HitCounter>();

            // Coins: stepped by hand each physics step and pulled towards a corner, bouncing off it.
            var coins = engine.CreateObject("Coins").AddComponent<ParticleEffect>();
            // Leaves the stepping to Puller, which calls Simulate from its FixedUpdate.
            coins.AutoSimulate = false;
            coins.EmitterShape = EmitterShape.Circle;
            coins.EmitterRadius = 0.5f;
            coins.RateOverTime = 100f;
            coins.StartLifetime = 2f;
            coins.CollisionResponse = ParticleCollisionResponse.Bounce;
            coins.CollisionColliders.Add(ParticleTests.Box(engine, "Corner", new Vector2(-4f, 3f)));
            coins.Object.AddComponent<Puller>();
            // Has no stepping code of its own here; Puller reaches it through withChildren.
            engine.CreateObject("CoinChild", coins.Object).AddComponent<ParticleEffect>().EmitterShape = EmitterShape.Point;

            var granny = engine.CreateObject("Granny");
            engine.CreateObject("Bubble", granny).AddComponent<TrailRenderer>();
            var animator = granny.AddComponent<Animator>();
            animator.AddState("idle", 0.7f).Loop()
                .Rotation(string.Empty, -5f, 5f, Ease.SmoothStep)
                .Scale("Bubble", 0.5f, 1f, Ease.BackOut, 0f, 0.3f)
                .Alpha("Bubble", 0f, 1f)
                .Hide("Bubble", 0.6f)
                .Show("Bubble", 0.1f)
                .Event(0.2f, static () => { });
            // Plays for 0.4 seconds and falls back to idle by itself, so the animator changes
            // state between Toggler's flips as well as on them.
            animator.AddState("explain", 0.4f).Position(string.Empty, Vector2.Zero, Vector2.One, Ease.EaseInOut).ThenPlay("idle");
            animator.AddTransition("triggeridle", "idle").AddTransition("triggerexplain", "explain");
            granny.AddComponent<Toggler>();
        });
        // A fixed seed, so that the engine's random draws repeat from run to run and the particle
        // counts below stay comparable.
        game.Engine.Random = new SeededRandom(7);
        game.Host.RunSeconds(3); // warm up: buffers grown to their working size

        // Counted for this thread alone, so work on other threads, such as tests running beside
        // this one, does not disturb the number.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var solverBefore = game.Engine.Physics.SolverAllocatedBytes;
        game.Frames(400);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The solver's share is measured over the same frames and taken off, which leaves what the
        // rest of the engine and the components here allocated.
        Assert.Equal(0, allocated - (game.Engine.Physics.SolverAllocatedBytes - solverBefore));
        // From here on the checks prove that the scene was busy. Without them, effects that had
        // stopped or never started would pass as allocating nothing.
        Assert.True(game.Find("Sparks").GetComponent<ParticleEffect>()!.ParticleCount > 200);
        Assert.True(game.Find("Sparks").GetComponent<HitCounter>()!.Hits > 0);
        Assert.True(game.Find("Coins").GetComponent<ParticleEffect>()!.ParticleCount > 50);
        Assert.True(game.Find("Comet").GetComponent<TrailRenderer>()!.PositionCount > 10);
        // One flip every 25 frames makes 16 in the 400 measured frames alone.
        Assert.True(game.Find("Granny").GetComponent<Toggler>()!.Flips > 10);
        Assert.Empty(game.Errors);
    }

    private sealed class HitCounter : Component, IParticleCollisionHandler
    {
        public int Hits { get; private set; }

        public void OnParticleCollision(ParticleEffect effect, Collider other) => Hits++;
    }

    /// <summary>Steps its effect each physics step and pulls every particle towards a corner.</summary>
    private sealed class Puller : Component
    {
        /// <summary>
        /// Made once and used again in each physics step, since a new array per step would show up
        /// in the measurement.
        /// </summary>
        private readonly Particle[] buffer = new Particle[1000];
        private ParticleEffect effect = null!;

        protected override void Start()
        {
            effect = GetComponent<ParticleEffect>()!;
            effect.Play();
        }

        protected override void FixedUpdate()
        {
            // Simulate comes first, so the pull is worked out from the new positions and the
            // changed velocities move the particles in the next step.
            effect.Simulate(Time.DeltaTime, withChildren: true, restart: false);
            var corner = new Vector2(-4f, 3f);
            var n = effect.GetParticles(buffer);
            for (int i = 0; i < n; i++)
            {
                // The corner is given in world coordinates, so the particle's position has to be
                // brought there before the two are subtracted.
                var world = effect.SimulationToWorld(buffer[i].Position);
                var towards = corner - world;
                // Normalizing a zero vector divides by zero and gives NaN, which would then stay
                // in the particle's velocity.
                if (towards.LengthSquared() > 1e-6f)
                {
                    // An acceleration of 20 units per second squared: a step of 0.02 seconds adds
                    // 0.4 to the speed, however far the corner is.
                    buffer[i].Velocity += Vector2.Normalize(towards) * (Time.DeltaTime * 20f);
                }
            }

            // The loop changed copies in the buffer; the effect sees the new velocities only once
            // they are written back.
            effect.SetParticles(buffer, n);
        }
    }

    private sealed class Toggler : Component
    {
        private Animator animator = null!;

        public int Flips { get; private set; }

        protected override void Start() => animator = GetComponent<Animator>()!;

        protected override void Update()
        {
            if (Time.FrameCount % 25 != 0)
            {
                return;
            }

            // The count before the increment decides: flip 0 asks for explain, flip 1 for idle,
            // and so on in turn.
            var explain = Flips++ % 2 == 0;
            // Both are set on each flip, so that just one of the two triggers is true at a time.
            animator.SetBool("triggerexplain", explain);
            animator.SetBool("triggeridle", !explain);
        }
    }
}
