/*
 * Tests the speed dial, its thrust needle and speed record, and the trails that fade with speed.
 * Most tests take a small scene from Dial, which wires a Speedometer to bare objects and a body
 * without gravity or damping, then change the speed through SetSpeed and run a frame before
 * reading the needles and texts. The record at landing and the torso's trail are checked in a
 * whole FlightGame. Speeds are given in km/h, while the body moves in metres a second.
 */
using Brindle.Character;
using Brindle.Flight;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Physics;
using Brindle.Platform.Storage;
using Microsoft.Xna.Framework;

namespace Brindle.Tests.Flight;

public class SpeedometerTests
{
    // A dial from 100 degrees at rest to -100 at 200 km/h; 1 m/s shows as 3.6 km/h.
    private const float Min = 100f;
    private const float Max = -100f;

    /// <summary>
    /// The needle turns 200 degrees over 200 km/h, so 150 gives 100 - 150 = -50. The bar takes the
    /// same share of 0.641: 0.75 * 0.641 = 0.48075.
    /// </summary>
    [Theory]
    [InlineData(0f, Min, "0", 0f)]
    [InlineData(100f, 0f, "100", 0.3205f)] // half of full scale: needle half-way, bar at half of 0.641
    [InlineData(150f, -50f, "150", 0.48075f)]
    public void The_needle_read_out_and_bar_show_the_speed(float kmh, float angle, string shown, float fill)
    {
        using var game = Dial(kmh);
        var speedo = game.Find("meter").GetComponent<Speedometer>()!;
        Assert.Equal(angle, game.Find("speed needle").Transform.LocalRotation, 3);
        Assert.Equal(angle, speedo.GetSpeedRotation(), 3);
        Assert.Equal(shown, speedo.velocityText!.Text);
        Assert.Equal(fill, speedo.topSpeedFill!.FillAmount, 4);
        Assert.Equal(kmh, speedo.velocityMaxThisFlight, 2);
    }

    [Fact]
    public void A_pegged_needle_trembles_between_its_two_full_scale_angles_and_the_bar_keeps_its_fill()
    {
        using var game = Dial(150f);
        var speedo = game.Find("meter").GetComponent<Speedometer>()!;
        var fill = speedo.topSpeedFill!.FillAmount;
        // The tremor's phase is static and so shared by all dials, including those of earlier
        // tests; it is cleared to start from a known point.
        Speedometer.t = 0f;
        SetSpeed(game, 400f);
        var angles = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            game.Frame();
            angles.Add(game.Find("speed needle").Transform.LocalRotation);
        }

        // At 400 km/h, twice full scale, the bar is left at the fill it had at 150.
        Assert.Equal(fill, speedo.topSpeedFill!.FillAmount);
        // The needle moves between -100 and -108, the two full-scale angles set in Dial, with a
        // little room for rounding.
        Assert.All(angles, a => Assert.InRange(a, Max - 8f - 0.001f, Max + 0.001f));
        Assert.True(angles.Max() - angles.Min() > 7f, "the needle glides across its tremor");
        // Only the needle is held at full scale; the flight's top speed is recorded as it was.
        Assert.Equal(400f, speedo.velocityMaxThisFlight, 1);
    }

    /// <summary>
    /// The tremor goes up in steps at levels 10, 20 and 30 and stays at 10 from there on. Level 0
    /// counts as level 1, so the thrust limit is then 1 / 40 = 0.025 and not 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3.5f)]
    [InlineData(1, 3.5f)]
    [InlineData(9, 3.5f)]
    [InlineData(10, 5.5f)]
    [InlineData(19, 5.5f)]
    [InlineData(20, 7.5f)]
    [InlineData(30, 10f)]
    [InlineData(40, 10f)]
    public void The_thrust_needles_tremor_grows_with_the_jetpack_upgrade(int level, float tremor)
    {
        using var game = Dial(0f, level);
        var speedo = game.Find("meter").GetComponent<Speedometer>()!;
        Assert.Equal(tremor, speedo.needleTremor);
        Assert.Equal(Math.Max(level, 1), speedo.currentAccelerationLevel);
        Assert.Equal(Math.Max(level, 1) / 40f, speedo.maxAcceleration, 5);
    }

    [Fact]
    public void The_thrust_needle_rises_while_the_jetpack_fires_trembles_at_its_limit_and_drops_when_it_stops()
    {
        using var game = Dial(0f, level: 20); // its run ends half-way: 20 of 40 levels
        var speedo = game.Find("meter").GetComponent<Speedometer>()!;
        var needle = game.Find("thrust needle").Transform;
        var powers = game.Find("character").GetComponent<PlayerPowers>()!;
        powers.jetpackEnabled = true;
        powers.jetpackFuel = 5f;
        var last = needle.LocalRotation;
        Assert.Equal(Min, last);
        game.Frames(10);
        Assert.True(needle.LocalRotation < last, "it rises (turns clockwise) with the thrust");
        // Thrust runs from 0 to 1 over the dial's 200 degrees: 0.25 would put the needle at 100 -
        // 50 = 50.
        Assert.Equal(Min - (speedo.currentAcceleration * (Min - Max)), needle.LocalRotation, 3);

        game.Frames(60);
        Assert.True(speedo.currentAcceleration >= speedo.maxAcceleration);
        // Worked out from the thrust reached, not from the limit of 0.5, because the last step may
        // carry it slightly past. At exactly 0.5 the angle would be 0.
        var limit = Min - (speedo.currentAcceleration * (Min - Max));
        var seen = new HashSet<float>();
        for (int i = 0; i < 90; i++)
        {
            game.Frame();
            // Rounding makes repeated visits to the same angle count once, so the set's size is
            // the number of different angles.
            seen.Add(MathF.Round(needle.LocalRotation, 3));
        }

        // At its limit it stays on its run's end or one tremor width off it.
        Assert.All(seen, a => Assert.True(MathF.Abs(a - limit) < 0.01f || MathF.Abs(a - (limit + 7.5f)) < 0.01f, $"{a} off {limit}"));
        Assert.True(seen.Count == 2, "it trembles between two angles");

        powers.jetpackEnabled = false;
        // A single frame is enough: the needle falls straight back to rest instead of sinking the
        // way it rose.
        game.Frame();
        Assert.Equal(Min, needle.LocalRotation);
        Assert.Equal(0f, speedo.currentAcceleration);

        // The next thrust starts its run from nothing again; out of fuel it does not thrust at all.
        powers.jetpackEnabled = true;
        game.Frame();
        Assert.InRange(speedo.currentAcceleration, 0.001f, 0.05f);
        // The jetpack is still switched on here, so the empty tank alone brings the needle back.
        powers.jetpackFuel = 0f;
        game.Frame();
        Assert.Equal(Min, needle.LocalRotation);
    }

    [Fact]
    public void The_best_speed_is_rewritten_the_moment_it_is_beaten()
    {
        var prefs = new PreferenceStore();
        prefs.SetFloat("speedRecord", 120f);
        using var game = Dial(100f, prefs: prefs);
        var speedo = game.Find("meter").GetComponent<Speedometer>()!;
        Assert.Equal(120f, speedo.velocityRecord);
        Assert.Equal("Best: 120 km/h", speedo.velocityMaxText!.Text);

        // 130 beats the stored 120, so both the record and its text follow at once; the later drop
        // to 20 must leave them and the flight's top speed alone.
        SetSpeed(game, 130f);
        game.Frame();
        Assert.Equal(130f, speedo.velocityRecord, 2);
        Assert.Equal("Best: 130 km/h", speedo.velocityMaxText.Text);
        SetSpeed(game, 20f);
        game.Frame();
        Assert.Equal("Best: 130 km/h", speedo.velocityMaxText.Text);
        Assert.Equal(130f, speedo.velocityMaxThisFlight, 2);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_broken_speed_shows_as_rest(float speed)
    {
        using var game = Dial(0f);
        var speedo = game.Find("meter").GetComponent<Speedometer>()!;
        // The body is at rest, and 0 times infinity is NaN just as 0 times NaN is, so neither
        // multiplier yields a usable product.
        game.Find("body").GetComponent<Rigidbody>()!.Kind = BodyKind.Kinematic;
        speedo.velocityMultiplier = speed;
        game.Frame();
        Assert.Equal(Min, game.Find("speed needle").Transform.LocalRotation);
        Assert.Equal(0f, speedo.velocityMaxThisFlight);
    }

    [Fact]
    public void A_fast_flight_stores_its_top_speed_as_the_record_and_a_slower_one_leaves_it()
    {
        using var game = new FlightGame();
        game.PressPlay();
        var dial = game.Engine.FindFirst<Speedometer>()!;
        Assert.Equal("Speed Dial", dial.velocityNeedle!.Transform.Parent!.Object.Name);
        game.SwingAndRelease();
        game.Hold(1);
        Assert.True(dial.velocityMaxThisFlight > 40f, $"{dial.velocityMaxThisFlight} km/h");
        // The dial shows whole numbers, rounded and not cut off.
        Assert.Equal(((int)MathF.Round(dial.Speed)).ToString(), dial.velocityText!.Text);
        // The flight's top speed comes at the landing, when the body has fallen the furthest: the record
        // holds every frame up to the touch. (The dial still reads the touch's own frame, a sixtieth of a
        // second of falling more, after the result was taken.)
        var beforeTouch = 0f;
        // The condition is evaluated as the game runs and has a side effect: it keeps the top
        // speed last seen during play, so the value stops changing once the landing has ended the
        // flight. The limit is 18000 frames, five minutes at 60 a second.
        game.Host.RunUntil(
            () =>
            {
                if (LevelController.gameState == LevelController.GameState.play)
                {
                    beforeTouch = dial.velocityMaxThisFlight;
                }

                return LevelController.gameState == LevelController.GameState.win;
            },
            60 * 300);
        Assert.Equal(LevelController.GameState.win, LevelController.gameState);
        var top = dial.velocityMaxThisFlight;
        var stored = game.Prefs.GetFloat("speedRecord");
        Assert.InRange(stored, beforeTouch, top);
        // One frame of falling adds 9.81 * 3.6 / 60 = 0.59 km/h; half as much again is allowed,
        // about 0.88.
        Assert.True(top - beforeTouch < 9.81f * 3.6f / 60f * 1.5f, $"{top - beforeTouch} km/h in the touch's frame");
        game.Frame();
        var line = game.Engine.FindByName("New Speed Record")!.GetComponent<UIText>()!;
        Assert.True(line.Enabled, "the result says the speed record was beaten");
        Assert.Equal("New speed record!", line.Text);
        // The line depends on the record from before the flight, so raising that above the top
        // speed must hide it on the next frame.
        dial.recordBeforeFlight = top + 1f;
        game.Frame();
        Assert.False(line.Enabled, "not shown for a flight slower than the best");

        // A stored record above this flight's top speed stays as it was.
        game.Prefs.SetFloat("speedRecord", top + 1000f);
        // Ending the flight again runs the storing of the record a second time, now against a
        // higher stored value.
        game.Controller.Win();
        Assert.Equal(top + 1000f, game.Prefs.GetFloat("speedRecord"));
    }

    /// <summary>
    /// The opacity is the share of the way from 10 to 30, held between the limits: 20 gives 0.5 as
    /// it stands. A blend from 0.1 to 0.8 would give 0.45 instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)] // below the range: the least opacity
    [InlineData(10f, 0.1f)]
    [InlineData(20f, 0.5f)]
    [InlineData(30f, 0.8f)] // above it: the most
    [InlineData(300f, 0.8f)]
    public void A_speed_trail_fades_with_the_speed_between_its_opacity_limits(float speed, float alpha)
    {
        using var game = new TestGame(e =>
        {
            // Without gravity and damping the speed set below is still the same when the trail
            // reads it.
            e.Physics.Gravity = Vector2.Zero;
            var obj = e.CreateObject("body");
            var body = obj.AddComponent<Rigidbody>();
            body.LinearDamping = 0f;
            var trail = obj.AddComponent<Platform.Rendering.TrailRenderer>();
            trail.ColorGradient = Platform.Rendering.Gradient.Between(Color.Red, Color.Blue);
            var fade = obj.AddComponent<SpeedTrails>();
            (fade.minVelocity, fade.maxVelocity, fade.trailMinOpacity, fade.trailMaxOpacity) = (10f, 30f, 0.1f, 0.8f);
        });
        game.Find("body").GetComponent<Rigidbody>()!.Velocity = new Vector2(0f, speed);
        game.Frame();
        var gradient = game.Find("body").GetComponent<Platform.Rendering.TrailRenderer>()!.ColorGradient;
        // The speed sets the alpha at the gradient's start only; its end stays clear. Alpha is
        // stored in steps of 1/255, so two decimals are compared here and four on the exact value
        // below.
        Assert.Equal(alpha, gradient.Evaluate(0f).A / 255f, 2);
        Assert.Equal(0f, gradient.Evaluate(1f).A / 255f, 2);
        Assert.Equal(Color.Red.R, gradient.Evaluate(0f).R); // the colours kept
        Assert.Equal(alpha, game.Find("body").GetComponent<SpeedTrails>()!.OpacityFor(speed), 4);
    }

    [Fact]
    public void The_torso_trails_in_flight()
    {
        using var game = new FlightGame();
        game.PressPlay();
        Assert.NotNull(game.Torso!.GetComponent<SpeedTrails>());
        // A speed that is not a number must give a trail that cannot be seen, not an opacity of
        // NaN.
        Assert.Equal(0f, game.Torso.GetComponent<SpeedTrails>()!.OpacityFor(float.NaN));
    }

    /// <summary>
    /// Turns km/h into the body's metres a second: 100 becomes 27.8, along x.
    /// </summary>
    private static void SetSpeed(TestGame game, float kmh) =>
        game.Find("body").GetComponent<Rigidbody>()!.Velocity = new Vector2(kmh / 3.6f, 0f);

    /// <summary>
    /// Builds the test dial and runs a frame at the given speed, so the needles and texts are
    /// already set on return. The level is that of the jetpack's force, out of 40. A given store
    /// has only its speed record copied, so later changes by the dial do not reach it. The caller
    /// disposes of the game.
    /// </summary>
    private static TestGame Dial(float kmh, int level = 0, PreferenceStore? prefs = null)
    {
        var game = new TestGame(e =>
        {
            if (prefs is not null)
            {
                foreach (var (key, value) in new[] { ("speedRecord", prefs.GetFloat("speedRecord")) })
                {
                    e.Prefs.SetFloat(key, value);
                }
            }

            e.Physics.Gravity = Vector2.Zero;
            var body = e.CreateObject("body").AddComponent<Rigidbody>();
            body.LinearDamping = 0f;
            var manager = e.CreateObject("powers manager").AddComponent<PlayerPowersManager>();
            manager.playerStats = manager.Object.AddComponent<PlayerPowersStats>();
            manager.playerStats.stats = new[] { new UpgradeStat { name = "jetpackForce", level = level, maxLevels = 40 } };
            e.CreateObject("character").AddComponent<PlayerPowers>();
            var meter = e.CreateObject("meter");
            var speedo = meter.AddComponent<Speedometer>();
            speedo.trackedObject = body;
            speedo.maxVelocity = 200f;
            speedo.minAngle = Min;
            speedo.maxAngle = Max;
            // The second full-scale angle lies 8 degrees past the first, which gives the pegged
            // needle its range of -108 to -100.
            speedo.maxAngle2 = Max - 8f;
            speedo.velocityNeedle = e.CreateObject("speed needle");
            speedo.accelerationNeedle = e.CreateObject("thrust needle");
            speedo.velocityText = e.CreateObject("speed text").AddComponent<UIText>();
            speedo.velocityMaxText = e.CreateObject("best text").AddComponent<UIText>();
            speedo.topSpeedFill = e.CreateObject("fill").AddComponent<UIImage>();
        });
        // The speed is set once the scene exists and before the frame, so that the first reading
        // is already the wanted one.
        SetSpeed(game, kmh);
        game.Frame();
        return game;
    }
}
