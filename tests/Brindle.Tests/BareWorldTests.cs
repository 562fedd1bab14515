/*
 * Records what a headless game does to its physics bodies as a script, replays that script in a
 * bare world and compares the two. The three replay tests attach the recorder with recording off,
 * start the flight, switch recording on, and switch it off again before reading the script. Bodies
 * are matched by index, so the order of the script's bodies ties game, script and bare world
 * together. The last test records nothing and checks the built-in pattern that flies the headless
 * game.
 */
using Brindle.Bench;
using Brindle.Platform.Physics;

namespace Brindle.Tests;

public class BareWorldTests
{
    [Fact]
    public void The_bare_world_holds_the_same_bodies_and_joints_as_the_game_and_moves_them_the_same_way()
    {
        using var capture = Platform.Services.Log.Capture();
        var game = new HeadlessGame();
        var recorder = new ScriptRecorder(game.IsTracked) { Recording = false };
        game.Probe.Recorder = recorder;
        game.StartFlight();
        recorder.Recording = true;

        // Three seconds on the rope, pushed round by the swing: forces every step, no contact yet.
        game.Host.RunSeconds(3);
        recorder.Recording = false;
        var script = recorder.Script;
        var world = new BareWorld(script);
        world.Run();

        var physics = game.Engine.Physics;
        // The recorder was given this same filter, so place i here is expected to be body i of the
        // script and of the bare world.
        var tracked = physics.World.BodyList.Where(game.IsTracked).ToList();
        Assert.Equal(tracked.Count, script.Bodies.Count);
        Assert.Equal(tracked.Count, world.World.BodyList.Count);
        // Keeps the comparison from passing on a script with few or no moving bodies.
        Assert.True(script.Bodies.Count(b => b.Type == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) >= 10);
        for (int i = 0; i < tracked.Count; i++)
        {
            var bare = world.BodyAt(i)!;
            Assert.Equal(tracked[i].Mass, bare.Mass, 5);
            Assert.Equal(tracked[i].Inertia, bare.Inertia, 5);
            Assert.Equal(tracked[i].FixtureList.Count, bare.FixtureList.Count);
            Assert.Equal(tracked[i].LinearDamping, bare.LinearDamping);
        }

        // A joint counts only when both its bodies are tracked; one tied to any other body is left
        // out of the expected number.
        var joints = physics.World.JointList.Count(j => game.IsTracked(j.BodyA) && game.IsTracked(j.BodyB));
        Assert.Equal(joints, world.World.JointList.Count);
        Assert.Equal(physics.World.Gravity, world.World.Gravity);

        // Same forces on the same bodies: the torso swings along the same path.
        var torso = game.Engine.FindWithTag("PlayerBody")!.GetComponent<Rigidbody>()!;
        // The native body's Tag holds its Rigidbody, so comparing references finds the torso's
        // index.
        var index = tracked.FindIndex(b => b.Tag == torso);
        var bareTorso = world.BodyAt(index)!;
        // Without real movement, a bare world that stood still could pass the distance check
        // below.
        Assert.True(torso.Speed > 1f);
        // Native positions are in the solver's units and must be scaled before they are compared
        // with the component's position.
        Assert.InRange((bareTorso.Position * PhysicsWorld.MetresPerUnit - torso.Position).Length(), 0f, 0.01f);
    }
}

public class BareWorldWholeFlightTests
{
    [Fact]
    public void The_bare_world_flies_the_whole_recorded_flight_within_a_few_centimetres_of_the_game()
    {
        using var capture = Platform.Services.Log.Capture();
        var game = new HeadlessGame();
        var recorder = new ScriptRecorder(game.IsTracked) { Recording = false };
        game.Probe.Recorder = recorder;
        game.StartFlight();
        recorder.Recording = true;
        var torso = game.Engine.FindWithTag("PlayerBody")!.GetComponent<Rigidbody>()!;
        var path = new List<Microsoft.Xna.Framework.Vector2>();
        // Adds a point per probe call, not per frame, so that path[i] pairs with script step i;
        // the count check at the end confirms it.
        game.Probe.Stepped = () => path.Add(torso.Native!.Position);
        // Stops at the landing or after 7200 frames, in which case the check on Flying below
        // fails.
        for (int frame = 0; frame < 60 * 120 && game.Flying; frame++)
        {
            game.Frame();
        }

        game.Probe.Stepped = null;

        recorder.Recording = false;
        Assert.False(game.Flying, "the flight landed");
        var script = recorder.Script;
        Assert.Contains(script.Steps, s => s.Ops.Any(o => o.Kind == OpKind.SetFlags)); // the jetpack holds the torso's turning

        var world = new BareWorld(script);
        var index = recorder.IndexOf(torso.Native!);
        Assert.True(index >= 0);
        var worst = 0f;
        var worstAt = 0;
        for (int i = 0; i < script.Steps.Count; i++)
        {
            // One step at a time, so the torso is compared after step i and not only at the end.
            world.Run(1);
            var bare = world.BodyAt(index)!.Position;
            // Both positions are native here, so the difference is scaled once.
            var off = (bare - path[i]).Length() * PhysicsWorld.MetresPerUnit;

            if (off > worst)
            {
                worst = off;
                worstAt = i;
            }
        }

        Assert.Equal(path.Count, script.Steps.Count);
        // The two part by a few millimetres in the first seconds (the solver meets the bodies in another order)
        // and by about 12 cm by the landing (16 cm in its last steps); without the switches replayed, by 1.3 m.
        Assert.True(worst < 0.25f, $"the bare world's torso strayed up to {worst:F3} m from the game's, in step {worstAt} of {script.Steps.Count}");
    }
}

public class BareWorldPiecesTests
{
    [Fact]
    public void The_old_rag_doll_beside_it_has_three_shapes_a_limb_and_the_same_mass_and_inertia()
    {
        using var capture = Platform.Services.Log.Capture();
        var game = new HeadlessGame();
        var recorder = new ScriptRecorder(game.IsTracked) { Recording = false };
        game.Probe.Recorder = recorder;
        game.StartFlight();
        recorder.Recording = true;
        game.Host.RunSeconds(1);
        recorder.Recording = false;
        var one = new BareWorld(recorder.Script);
        // Both worlds replay one script, so any difference comes from the pieces flag alone.
        var pieces = new BareWorld(recorder.Script, pieces: true);
        one.Run();
        pieces.Run();

        var limbs = 0;
        for (int i = 0; i < recorder.Script.Bodies.Count; i++)
        {
            var a = one.BodyAt(i)!;
            var b = pieces.BodyAt(i)!;
            Assert.Equal(a.Mass, b.Mass, 5);
            Assert.Equal(a.Inertia, b.Inertia, 5);
            if (recorder.Script.Bodies[i].Fixtures.Any(f => f.Pieces is not null))
            {
                limbs++;
                Assert.Single(a.FixtureList);
                Assert.Equal(3, b.FixtureList.Count);
            }
        }

        // Proves the branch above ran; with no pieces in the script, its shape checks would be
        // skipped unnoticed.
        Assert.Equal(8, limbs);
    }
}

public class FlightPatternTests
{
    [Fact]
    public void The_fixed_pattern_lets_go_fires_the_jetpack_in_bursts_and_flies_again_after_the_result()
    {
        using var capture = Platform.Services.Log.Capture();
        // The second flight checked at the end depends on flyAgain.
        var game = new HeadlessGame(flyAgain: true);
        game.StartFlight();
        var powers = game.Engine.FindFirst<Brindle.Character.PlayerPowersManager>()!;
        var swing = game.Engine.FindFirst<Brindle.Flight.LongJump>()!;
        Assert.False(swing.detached);

        // A burst is a run of frames in which the fuel goes down.
        var firings = 0;
        var burning = false;
        var fuel = powers.jetpackFuelLeft;
        Assert.True(game.FramesUntil(() =>
        {
            var now = powers.jetpackFuelLeft < fuel;
            // Counts only the first falling frame of a run, so burning and fuel must be updated
            // afterwards. From a fuel of 10, readings of 9, 8, 8, 7 give two bursts: one starts at
            // 9, the repeated 8 ends it, and 7 starts another.
            firings += now && !burning ? 1 : 0;
            burning = now;
            fuel = powers.jetpackFuelLeft;
            return !game.Flying;
        }, 60 * 60));
        Assert.True(swing.detached);
        Assert.True(firings >= 3, $"{firings} bursts");

        Assert.True(game.FramesUntil(() => game.Flying, 60 * 20));
        // The first is the test's own StartFlight, the second the pattern's.
        Assert.Equal(2, game.Pattern.FlightsStarted);
    }
}
