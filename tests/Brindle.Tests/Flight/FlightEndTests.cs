using Brindle.Flight;
using Brindle.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brindle.Tests.Flight;

public class FlightEndTests
{
    [Fact]
    public void A_jetpack_held_the_wrong_way_carries_the_body_far_behind_the_crane_and_the_flight_still_ends_on_the_ground()
    {
        // Let go on the way up at the front of the circle and hold the jetpack from there: the body still
        // hangs back from the hands, so the thrust points up and back, and a bought-up tank carries it
        // hundreds of metres behind the crane. It used to fall past the ground's end there for ever.
        var prefs = FlightGame.ChestTaken();
        prefs.SetInt("jetpackFuel", 10);
        prefs.SetInt("jetpackForce", 10);
        using var game = new FlightGame(prefs);
        var autopilot = game.Engine.FindFirst<Brindle.Demo.Autopilot>()!;
        autopilot.novice = true;
        autopilot.noviceEarlyAngle = autopilot.noviceLateAngle = 80f;
        autopilot.Engage();
        var furthestBack = 0f;
        var ended = game.Host.RunUntil(
            () =>
            {
                if (game.Torso is { } torso && game.Swing is { detached: true })
                {
                    furthestBack = MathF.Min(furthestBack, torso.Position.X);
                }

                return GameManager.totalFlights == 1;
            },
            4 * 60 * 60);

        Assert.True(furthestBack < -400f, $"the body went {-furthestBack:F0} m back");
        Assert.True(ended, "the flight ended");
        Assert.True(game.Torso is null || game.Torso.Position.Y > -2f, "it came to rest on the ground");
    }

    [Fact]
    public void A_landing_ends_the_flight_in_slow_motion_with_stronger_joints_that_are_restored_after()
    {
        using var game = new FlightGame();
        game.PressPlay();
        var joints = game.Engine.FindAll<Joint>();
        var original = joints.ToDictionary(j => j, j => (j.BreakForce, j.BreakTorque));
        game.SwingAndRelease();
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60));

        var slow = game.Controller.Object.GetComponent<SlowMotion>()!;
        Assert.True(slow.isEnabled);
        Assert.Equal(0.2f, game.Engine.Time.TimeScale, 3);
        Assert.Equal(0.004f, game.Engine.Time.FixedDeltaTime, 5);
        foreach (var joint in joints.Where(j => !j.IsBroken && !j.IsDestroyed))
        {
            Assert.Equal(original[joint].BreakForce / 0.2f, joint.BreakForce, 1);
            Assert.True(float.IsPositiveInfinity(joint.BreakTorque) || Math.Abs((original[joint].BreakTorque / 0.2f) - joint.BreakTorque) < 0.1f);
        }

        // The hold lasts slowMoLength game seconds: at a fifth of the speed, five real seconds.
        game.Seconds(4.8);
        Assert.Equal(0.2f, game.Engine.Time.TimeScale, 3);
        Assert.True(game.Host.RunUntil(() => !slow.isEnabled, 60 * 4));
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(0.02f, game.Engine.Time.FixedDeltaTime);
        foreach (var joint in joints.Where(j => !j.IsBroken && !j.IsDestroyed))
        {
            Assert.Equal(original[joint].BreakForce, joint.BreakForce, 1);
        }

        Assert.True(game.IsShown("Result"));
        Assert.False(game.IsShown("Pause Button"));
        Assert.False(game.IsShown("Spin Button"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_camera_pulls_a_target_outside_its_window_back_twice_per_step()
    {
        using var game = new FlightGame();
        var camera = game.Controller.cam!;
        var cam = camera.GetComponent<Brindle.Platform.Rendering.Camera>()!;

        // A target at rest at the origin; the lead is switched off by a zero lead time.
        var target = game.Engine.CreateObject("target");
        target.AddComponent<Rigidbody>().Kind = BodyKind.Static;
        camera.target = target;
        camera.targetBody = null;
        camera.scrollingEnabled = true;
        camera.targetTrackingMult = 0f;
        var windowHalf = camera.scrollLimitX * 2f * cam.OrthographicSize * cam.Aspect;
        target.Transform.Position = Vector3.Zero;

        // The lead moves the camera 2 % of the way to the target first; start it so that it lies exactly
        // 10 units beyond the window's left edge after that.
        cam.Transform.Position = new Vector3((-windowHalf - 10f) / 0.98f, 0f, -camera.cameraDistance);
        var steps = game.Engine.Physics.StepCount;
        game.Host.RunUntil(() => game.Engine.Physics.StepCount > steps, 3);
        Assert.Equal(steps + 1, game.Engine.Physics.StepCount);
        var beyond = (-windowHalf) - cam.Transform.Position.X;
        Assert.Equal(10f * 0.9f * 0.9f, beyond, 1);
    }

    [Theory]
    [InlineData(1234.5f, "F2", "1 km 234.50 m")]
    [InlineData(999.999f, "F2", "1000.00 m")]
    [InlineData(0f, "F2", "0.00 m")]
    [InlineData(1500f, "F0", "1 km 500 m")]
    [InlineData(2000f, "F0", "2 km 0 m")]
    public void Distance_texts_take_the_kilometres_first(float value, string format, string expected)
    {
        Assert.Equal(expected, DistanceFormat.Text(value, format, " m", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_distance_meter_never_reports_a_negative_or_falling_distance()
    {
        using var game = new FlightGame();
        game.PressPlay();
        var meter = game.Engine.FindFirst<DistanceMeter>()!;
        game.Swing!.Launch();
        var character = game.Engine.FindWithTag("PlayerMaster")!;
        var seen = new List<float>();

        // Carry the whole character left of its start, then right, then back again, high in the air.
        foreach (var x in new[] { -5f, -20f, 30f, 12f, 40f, 0f })
        {
            character.Transform.Position = new Vector3(x, 40f, 0f);
            game.Frames(1);
            seen.Add(meter.distanceTraveled);
        }

        Assert.All(seen, d => Assert.True(d >= 0f));
        Assert.Equal(seen.OrderBy(d => d), seen);
        Assert.Equal(40f - meter.startPos.X, meter.distanceTraveled, 0);
        Assert.EndsWith(" m", meter.distanceTexts[0].Text);
    }

    [Fact]
    public void The_landings_first_touch_punches_the_view_in_and_it_eases_back_out()
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.SwingAndRelease();
        var camera = game.Controller.cam!;
        var view = camera.Object.GetComponent<Platform.Rendering.Camera>()!;
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60));

        // At once a good share closer than the view would otherwise be, then back by degrees.
        Assert.InRange(view.OrthographicSize / camera.ZoomWithoutPunch, camera.landingPunch - 0.01f, camera.landingPunch + 0.03f);
        var shares = new List<float>();
        for (int f = 0; f < (int)(camera.landingPunchSeconds * 60f) + 6; f++)
        {
            game.Frame();
            shares.Add(view.OrthographicSize / camera.ZoomWithoutPunch);
        }

        Assert.True(shares.Zip(shares.Skip(1)).All(p => p.Second >= p.First - 1e-4f), "the view does not ease straight back out");
        Assert.Equal(1f, shares[^1], 4);
        Assert.Equal(camera.ZoomWithoutPunch, view.OrthographicSize, 4);
    }
}
