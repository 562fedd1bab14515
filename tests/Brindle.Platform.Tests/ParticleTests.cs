/*
 * Exercises the particle effect component: emission, lifetimes, simulation space, gravity, curves,
 * stepping by hand and collisions. Each test builds its scene in the callback given to TestGame,
 * starting from the Effect helper's silent effect and switching on what it examines, then steps
 * frames and reads the particles back. Frame counts stand for time at 60 frames a second, so 30
 * frames are half a second. Two small components take part in the scenes: one steps its effect by
 * unscaled time, the other records the collisions reported to its object.
 */
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

public class ParticleTests
{
    /// <summary>
    /// The bursts are a flat list of time and count pairs: { 0, 5, 0.5, 3 } gives 5 particles at
    /// the start of a cycle and 3 more half a second in. The particles live 100 s, so the expected
    /// number is everything emitted so far.
    /// </summary>
    [Theory]
    [InlineData(10f, new float[0], 5f, true, 60, 10)]
    [InlineData(30f, new float[0], 5f, true, 60, 30)]
    [InlineData(0f, new[] { 0f, 5f }, 5f, true, 30, 5)]
    [InlineData(0f, new[] { 0f, 5f, 0.5f, 3f }, 1f, true, 135, 21)] // 2.25 s: 8 per cycle, then 5
    [InlineData(0f, new[] { 0f, 5f, 0.5f, 3f }, 1f, false, 135, 8)]
    [InlineData(10f, new float[0], 1f, false, 180, 10)] // emission ends with the only cycle
    public void Emission_follows_the_rate_and_the_bursts_of_each_cycle(float rate, float[] bursts, float duration, bool looping, int frames, int expected)
    {
        using var game = new TestGame(engine =>
        {
            var fx = Effect(engine, "Fx");
            fx.PlayOnAwake = true;
            fx.RateOverTime = rate;
            fx.Duration = duration;
            fx.Looping = looping;
            // Takes two entries for each burst, so the array's length must be even.
            for (int i = 0; i < bursts.Length; i += 2)
            {
                fx.AddBurst(bursts[i], (int)bursts[i + 1]);
            }
        });
        var fx = game.Find("Fx").GetComponent<ParticleEffect>()!;

        game.Frames(frames);

        Assert.Equal(expected, fx.ParticleCount);
        Assert.Equal(looping, fx.IsPlaying);
        // The particles outlive the run, so the effect still counts as alive in the rows where its
        // single cycle is over and IsPlaying is false.
        Assert.True(fx.IsAlive());
    }

    [Fact]
    public void Emit_adds_particles_at_once_even_when_stopped_but_never_beyond_the_limit()
    {
        using var game = new TestGame(engine => Effect(engine, "Fx").MaxParticles = 20);
        var fx = game.Find("Fx").GetComponent<ParticleEffect>()!;
        fx.Stop();

        fx.Emit(5);
        Assert.Equal(5, fx.ParticleCount);

        // With 5 alive and a limit of 20, just 15 of these 50 find room.
        fx.Emit(50);
        Assert.Equal(20, fx.ParticleCount);

        // Half a second at this rate would bring 50 more, but the effect is already full and the
        // particles live far longer than the test.
        fx.RateOverTime = 100f;
        fx.Play();
        game.Frames(30);
        Assert.Equal(20, fx.ParticleCount);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_runs_out()
    {
        using var game = new TestGame(engine => Effect(engine, "Fx").StartLifetime = 0.5f);
        var fx = game.Find("Fx").GetComponent<ParticleEffect>()!;
        fx.Emit(3);

        // 0.5 s of life less 0.4 s leaves 0.1 s, and 0.4 / 0.5 gives the normalized age of 0.8.
        game.Frames(24); // 0.4 s
        Assert.Equal(3, fx.ParticleCount);
        Assert.Equal(0.1f, fx.Live[0].RemainingLifetime, 3);
        Assert.Equal(0.8f, fx.Live[0].NormalizedAge, 3);

        // Makes 31 frames in all, one past the 30 that the lifetime lasts, so rounding in the
        // summed frame times cannot decide the result.
        game.Frames(7);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive()); // stopped by the helper, and empty
    }

    /// <summary>
    /// Stop and clear both end at 10, for different reasons: stop keeps the old ten and adds none,
    /// while clear drops them and the effect, still playing, emits ten new ones in the next second.
    /// The playing flag and the zero count checked right after Clear tell the two apart.
    /// </summary>
    [Theory]
    [InlineData("stop", 10, false)]
    [InlineData("stop and clear", 0, false)]
    [InlineData("clear", 10, true)]
    public void Stopping_leaves_the_live_particles_unless_asked_to_clear(string action, int countAfterASecond, bool playing)
    {
        using var game = new TestGame(engine =>
        {
            var fx = Effect(engine, "Fx");
            fx.RateOverTime = 10f;
            fx.PlayOnAwake = true;
        });
        var fx = game.Find("Fx").GetComponent<ParticleEffect>()!;
        game.Frames(60);
        Assert.Equal(10, fx.ParticleCount);

        switch (action)
        {
            case "stop":
                fx.Stop();
                break;
            case "stop and clear":
                fx.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
                break;
            default:
                fx.Clear();
                Assert.Equal(0, fx.ParticleCount);
                break;
        }

        game.Frames(60);
        Assert.Equal(countAfterASecond, fx.ParticleCount);
        Assert.Equal(playing, fx.IsPlaying);
    }

    [Theory]
    [InlineData(ParticleSpace.Local, 3f, 2f)] // one unit along the object's x, which now points up
    [InlineData(ParticleSpace.World, 1f, 0f)]
    public void Local_particles_move_with_their_object_and_world_particles_stay_behind(ParticleSpace space, float worldX, float worldY)
    {
        using var game = new TestGame(engine => Effect(engine, "Fx").SimulationSpace = space);
        var fx = game.Find("Fx").GetComponent<ParticleEffect>()!;
        fx.Emit(1);
        // ToArray makes a copy, so the edited position reaches the effect through SetParticles and
        // not through this array.
        var moved = fx.Live.ToArray();
        moved[0].Position = new Vector2(1f, 0f);
        fx.SetParticles(moved, 1);
        game.Frame();

        // The object goes to (3, 1) and turns a quarter anticlockwise, so the local point (1, 0)
        // becomes (0, 1) from the object and (3, 2) in the world. A world particle stays at (1,
        // 0).
        fx.Transform.SetPositionAndRotation(new Vector3(3f, 1f, 0f), 90f);
        game.Frame();

        var world = fx.SimulationToWorld(fx.Live[0].Position);
        Assert.Equal(worldX, world.X, 3);
        Assert.Equal(worldY, world.Y, 3);
        // The same point worked out a second way, from an origin and two axes. In the local row
        // these are (3, 1), (0, 1) and (-1, 0), and the result has to agree with
        // SimulationToWorld.
        fx.GetSimulationToWorld(out var origin, out var axisX, out var axisY);
        var drawn = origin + (axisX * fx.Live[0].Position.X) + (axisY * fx.Live[0].Position.Y);
        Assert.Equal(worldX, drawn.X, 3);
        Assert.Equal(worldY, drawn.Y, 3);
    }

    [Theory]
    [InlineData(1f, 0f, ParticleSpace.World)]
    [InlineData(0.5f, 0f, ParticleSpace.World)]
    [InlineData(1f, 90f, ParticleSpace.Local)] // a turned object's particles still fall down the screen
    [InlineData(0f, 0f, ParticleSpace.World)]
    public void Gravity_pulls_particles_down_by_the_modifier(float modifier, float rotation, ParticleSpace space)
    {
        using var game = new TestGame(engine =>
        {
            var fx = Effect(engine, "Fx");
            fx.GravityModifier = modifier;
            fx.SimulationSpace = space;
            fx.Transform.LocalRotation = rotation;
        });
        var fx = game.Find("Fx").GetComponent<ParticleEffect>()!;
        fx.Emit(1);

        game.Frames(60);

        var world = fx.SimulationToWorld(fx.Live[0].Position);
        Assert.Equal(0f, world.X, 3);
        // Half of 9.81 over one second squared is 4.905. Sixty steps that change the velocity
        // before the position would give 4.905 * 61 / 60 = 4.987, which the tolerance of 0.1 still
        // lets through.
        Assert.Equal(-4.905f * modifier, world.Y, 0.1f); // half g t squared, give or take the stepping
        // SimulationToWorld maps points, so the image of the zero point is taken off to leave the
        // direction and length of the velocity without the object's position.
        var fallSpeed = (fx.SimulationToWorld(fx.Live[0].Velocity) - fx.SimulationToWorld(Vector2.Zero)).Y;
        Assert.Equal(-9.81f * modifier, fallSpeed, 0.01f);
    }

    [Fact]
    public void Particles_read_back_and_written_back_take_the_edits()
    {
        using var game = new TestGame(engine => Effect(engine, "Fx"));
        var fx = game.Find("Fx").GetComponent<ParticleEffect>()!;
        fx.Emit(4);
        // Larger than the four particles, so the count returned by GetParticles has to be used as
        // the bound and not the buffer's length.
        var buffer = new Particle[8];

        var n = fx.GetParticles(buffer);
        Assert.Equal(4, n);
        for (int i = 0; i < n; i++)
        {
            buffer[i].Velocity = new Vector2(2f, 0f);
            buffer[i].Size = 0.25f;
        }

        buffer[0].RemainingLifetime = 0f; // written back dead: gone
        fx.SetParticles(buffer, n);
        Assert.Equal(3, fx.ParticleCount);

        game.Frames(30);
        Assert.Equal(3, fx.GetParticles(buffer));
        for (int i = 0; i < 3; i++)
        {
            // 2 units a second for 30 frames is one unit, which shows that the written velocity is
            // the one being simulated.
            Assert.Equal(1f, buffer[i].Position.X, 3);
            Assert.Equal(0.25f, buffer[i].Size); // no size curve: the written size stays
        }
    }

    [Fact]
    public void A_start_size_set_between_emissions_applies_to_the_particles_emitted_after_it()
    {
        using var game = new TestGame(engine => Effect(engine, "Fx"));
        var fx = game.Find("Fx").GetComponent<ParticleEffect>()!;

        fx.StartSize = 0.3f;
        fx.Emit(1);
        fx.StartSize = 0.7f;
        fx.Emit(2);

        // The size is taken from StartSize at the moment of emission, so the first particle keeps
        // 0.3 when the setting changes.
        Assert.Equal(new[] { 0.3f, 0.7f, 0.7f }, fx.Live.ToArray().Select(p => p.Size));
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_each_life()
    {
        using var game = new TestGame(engine =>
        {
            var fx = Effect(engine, "Fx");
            fx.StartLifetime = 1f;
            fx.StartSize = 2f;
            fx.StartColor = new Color(255, 0, 0, 255);
            fx.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
            // The colour key is plain white, so the gradient leaves the red start colour alone and
            // changes the alpha, from full to nothing over the life.
            fx.ColorOverLifetime = new Gradient(
                new[] { new GradientColorKey(Color.White, 0f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        });
        var fx = game.Find("Fx").GetComponent<ParticleEffect>()!;
        fx.Emit(1);
        Assert.Equal(2f, fx.Live[0].Size);

        game.Frames(30);

        // Halfway through a life of 1 s the curves scale the start values: size 2 * 0.5 = 1, and
        // alpha 255 * 0.5 = 127.5, hence the range. Red stays 255 and green 0, because multiplying
        // by white changes neither.
        var p = fx.Live[0];
        Assert.Equal(1f, p.Size, 2);
        Assert.Equal(255, p.Color.R);
        Assert.Equal(0, p.Color.G);
        Assert.InRange(p.Color.A, 125, 130);
    }

    [Fact]
    public void Simulate_with_restart_begins_again_and_without_it_goes_on()
    {
        using var game = new TestGame(engine =>
        {
            var fx = Effect(engine, "Fx");
            fx.RateOverTime = 10f;
            fx.PlayOnAwake = true;
            fx.AutoSimulate = false;
        });
        var fx = game.Find("Fx").GetComponent<ParticleEffect>()!;
        game.Frames(30);
        Assert.Equal(0, fx.ParticleCount); // nothing moves it by itself

        // Restarts by default, as the later calls without the argument do, so the count is what
        // one second from the beginning gives: 10.
        fx.Simulate(1f);
        Assert.Equal(10, fx.ParticleCount);

        // Going on adds up: 10 + 5 = 15 particles at 1.5 s, where a restart would have left 5 at
        // 0.5 s.
        fx.Simulate(0.5f, restart: false);
        Assert.Equal(15, fx.ParticleCount);
        Assert.Equal(1.5f, fx.PlaybackTime, 4);

        fx.Stop();
        fx.Simulate(0.5f);
        Assert.Equal(5, fx.ParticleCount);
        Assert.True(fx.IsPlaying); // a restart plays from the beginning

        // A restart with no time to run empties the effect and puts its clock back to 0.
        fx.Simulate(0f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.Equal(0f, fx.PlaybackTime);
    }

    [Fact]
    public void At_time_scale_zero_only_unscaled_and_hand_stepped_effects_move_and_children_follow_their_parent()
    {
        using var game = new TestGame(engine =>
        {
            Effect(engine, "Scaled").RateOverTime = 10f;
            var unscaled = Effect(engine, "Unscaled");
            unscaled.RateOverTime = 10f;
            unscaled.UseUnscaledTime = true;
            var stepped = Effect(engine, "Stepped");
            stepped.RateOverTime = 10f;
            stepped.Object.AddComponent<RealTimeStepper>();
            // Has neither unscaled time nor a stepper of its own, so its 20 particles can come
            // just from the parent's stepper, which simulates the children too.
            var child = Effect(engine, "Child", stepped.Object);
            child.RateOverTime = 20f;
        });
        // The helper turns PlayOnAwake off, so each effect has to be started by hand.
        foreach (var name in new[] { "Scaled", "Unscaled", "Stepped", "Child" })
        {
            game.Find(name).GetComponent<ParticleEffect>()!.Play();
        }

        game.Engine.Time.TimeScale = 0f;
        game.Frames(60);

        Assert.Equal(0, game.Find("Scaled").GetComponent<ParticleEffect>()!.ParticleCount);
        Assert.Equal(10, game.Find("Unscaled").GetComponent<ParticleEffect>()!.ParticleCount);
        Assert.Equal(10, game.Find("Stepped").GetComponent<ParticleEffect>()!.ParticleCount);
        Assert.Equal(20, game.Find("Child").GetComponent<ParticleEffect>()!.ParticleCount);
    }

    /// <summary>
    /// The corner box is one unit high and centred at y = 3, so its lower face is at 2.5. At 5
    /// units a second the particles are at 2 after 24 frames and would be at 7 after 84, so they
    /// must meet the box in the second run. The other box is far to the side and must not appear in
    /// any report.
    /// </summary>
    [Fact]
    public void A_particle_touching_a_collider_dies_and_is_reported_once_to_the_event_and_the_handlers()
    {
        using var game = new TestGame(engine =>
        {
            var fx = Effect(engine, "Fx");
            fx.StartSpeed = 5f;
            fx.StartSize = 0.2f;
            fx.CollisionColliders.Add(Box(engine, "Corner", new Vector2(0f, 3f)));
            fx.CollisionColliders.Add(Box(engine, "Elsewhere", new Vector2(20f, 0f)));
            fx.Object.AddComponent<HitCounter>();
        });
        var fx = game.Find("Fx").GetComponent<ParticleEffect>()!;
        var corner = game.Find("Corner").GetComponent<Collider>()!;
        var heard = new List<(ParticleEffect, Collider)>();
        // Subscribed before the particles are emitted, so no hit can be missed. The HitCounter on
        // the effect's object hears of the same hits by the other route.
        fx.Collided += (effect, other) => heard.Add((effect, other));
        fx.Emit(3); // straight up, towards the box

        game.Frames(24); // 2 m up in 0.4 s: not there yet
        Assert.Equal(3, fx.ParticleCount);
        Assert.Empty(heard);

        game.Frames(60);
        Assert.Equal(0, fx.ParticleCount);
        Assert.Equal(3, heard.Count);
        Assert.All(heard, h => Assert.Equal((fx, corner), h));
        Assert.Equal(new[] { corner, corner, corner }, fx.GetComponent<HitCounter>()!.Hits);
    }

    [Fact]
    public void A_bouncing_particle_turns_back_from_the_collider_and_lives_on()
    {
        using var game = new TestGame(engine =>
        {
            var fx = Effect(engine, "Fx");
            fx.StartSpeed = 5f;
            fx.StartSize = 0.2f;
            fx.CollisionResponse = ParticleCollisionResponse.Bounce;
            fx.Bounciness = 1f;
            fx.CollisionColliders.Add(Box(engine, "Ceiling", new Vector2(0f, 3f)));
            fx.Object.AddComponent<HitCounter>();
        });
        var fx = game.Find("Fx").GetComponent<ParticleEffect>()!;
        fx.Emit(1);

        game.Frames(60);

        Assert.Equal(1, fx.ParticleCount);
        // A bounciness of 1 keeps the whole speed, so 5 up becomes 5 down. The turn comes about
        // half a second in, which leaves the particle near its start again at the end of the
        // second.
        Assert.Equal(-5f, fx.Live[0].Velocity.Y, 3);
        Assert.Equal(0f, fx.Live[0].Velocity.X, 3);
        Assert.True(fx.Live[0].Position.Y < 2.5f);
        // One report for one bounce: the particle is not counted again while it moves away.
        Assert.Single(fx.GetComponent<HitCounter>()!.Hits);
    }

    /// <summary>
    /// Makes an effect that emits nothing and whose particles stand still. Set what a test needs
    /// after this returns, since the values written here would replace it, and start emission with
    /// Play, PlayOnAwake, Emit or Simulate.
    /// </summary>
    internal static ParticleEffect Effect(Engine engine, string name, SceneObject? parent = null)
    {
        var fx = engine.CreateObject(name, parent).AddComponent<ParticleEffect>();

        // Quiet by default: still particles that live long, emitted only when a test asks.
        fx.PlayOnAwake = false;
        fx.RateOverTime = 0f;
        fx.StartSpeed = 0f;
        fx.StartLifetime = 100f;
        // Without an angle a start speed sends the particles straight up, which the collision
        // tests count on.
        fx.EmitterAngle = 0f;
        return fx;
    }

    /// <summary>
    /// A unit box centred on the given point, so its faces lie half a unit away from it. It gets a
    /// collider and no body.
    /// </summary>
    internal static BoxCollider Box(Engine engine, string name, Vector2 at)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.Position = new Vector3(at, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = Vector2.One;
        return box;
    }

    /// <summary>Keeps its effect moving with the real frame time, as a paused menu needs.</summary>
    private sealed class RealTimeStepper : Component
    {
        /// <summary>
        /// Restart must be false here, because starting again in each frame would never let the
        /// effect get past one frame of time.
        /// </summary>
        protected override void Update() => GetComponent<ParticleEffect>()!.Simulate(Time.UnscaledDeltaTime, withChildren: true, restart: false);
    }

    private sealed class HitCounter : Component, IParticleCollisionHandler
    {
        public List<Collider> Hits { get; } = new();

        public void OnParticleCollision(ParticleEffect effect, Collider other) => Hits.Add(other);
    }
}
