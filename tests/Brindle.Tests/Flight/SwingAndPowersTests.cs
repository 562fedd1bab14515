/*
 * Plays the flight from the rope to the powers and checks the physics, fuel, buttons and
 * indicators frame by frame. A test builds a FlightGame, presses Play, and then leaves the rope
 * either with Swing.Launch, which lets go at once, or with SwingAndRelease, which swings first;
 * the powers take over only after that. Input comes in as keys, clicks or queued pointer events
 * and takes effect when a frame is run. Several tests write fuel, rotation or gravity directly to
 * reach a state quickly, so the order of those writes and the next frame matters.
 */
using Brindle.Character;
using Brindle.Flight;
using Brindle.Platform.Input;
using Brindle.Platform.Physics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Tests.Flight;

public class SwingAndPowersTests
{
    [Fact]
    public void The_swing_drives_full_anticlockwise_circles_and_pushes_only_below_its_speed_limit()
    {
        using var game = new FlightGame();
        game.PressPlay();
        var swing = game.Swing!;
        var torso = game.Torso!;
        var anchor = game.Controller.initialAttachPoint!.Transform.Position;
        // The sum is signed: anticlockwise steps add and backward swings subtract, so only net
        // turning reaches the three circles asked for below.
        var turned = 0f;
        var last = Angle(torso.Position, anchor);
        var pushedAtSpeed = false;
        for (int i = 0; i < 60 * 12; i++)
        {
            var before = torso.Speed;
            game.Frames(1);
            var now = Angle(torso.Position, anchor);
            var d = now - last;
            // Angles jump by a full turn where they cross the negative x axis. Going from 3.1 to
            // -3.1 gives -6.2, and adding Tau makes it the true small step of about 0.08.
            d = d > MathF.PI ? d - MathF.Tau : d < -MathF.PI ? d + MathF.Tau : d;
            turned += d;
            last = now;
            // Counts as a fault only if the body was already at the limit, the force points along
            // its motion and the frame added more than 0.5 of speed; smaller gains are let
            // through. The zero test comes first because a zero vector can't be normalized.
            pushedAtSpeed |= before >= swing.maxVelocity && swing.forceDir != Vector2.Zero && Vector2.Dot(Vector2.Normalize(swing.forceDir), torso.Velocity) > 0 && torso.Speed > before + 0.5f;
        }

        Assert.True(turned > MathF.Tau * 3, $"only {turned / MathF.Tau:F1} turns in 12 s");
        // The upper bound lies above maxVelocity because the limit stops the push, not the body:
        // speed may still pass it by up to 35 percent.
        Assert.InRange(torso.Speed, 5f, swing.maxVelocity * 1.35f);
        Assert.False(pushedAtSpeed);
    }

    [Fact]
    public void Letting_go_keeps_the_velocity_of_the_swing_and_hands_over_to_the_powers()
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.Seconds(6);
        Assert.False(game.IsShown("Jetpack Button")); // the controls wait on the rope
        var torso = game.Torso!;
        var before = torso.Velocity;

        game.Swing!.Launch();
        // Read before another frame runs, so neither gravity nor the powers can have changed the
        // velocity and exact equality is fair.
        var after = torso.Velocity;
        game.Frames(1);

        Assert.True(game.Swing.detached);
        Assert.Equal(before, after); // no impulse
        Assert.False(game.Swing.joint!.Enabled);
        Assert.True(game.Powers!.jetpackEnabled);
        Assert.True(game.IsShown("Jetpack Button"));
        Assert.True(game.IsShown("Fuel Meter"));
        Assert.Equal(game.Engine.FindWithTag("PlayerBody"), game.Controller.cam!.target);
    }

    [Fact]
    public void The_jetpack_burns_a_step_of_fuel_per_step_and_stops_for_good_when_it_is_gone()
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.Swing!.Launch();
        var powers = game.Powers!;
        // Less than one step's worth. A step burns 0.02 and the tank is not clamped at zero, so
        // 0.01 ends at -0.01, the value checked below.
        powers.jetpackFuel = 0.01f;
        powers.jetpackEnabled = true;

        // One physics step fires; the next finds the fuel gone and clears the request. The first frame with
        // an empty tank writes "0" and runs the out-of-fuel handling, once.
        var text = string.Empty;
        for (int i = 0; i < 10 && game.Manager.jetpackActive; i++)
        {
            game.Frames(1);
            text = game.Manager.jetpackFuelText!.Text;
        }

        Assert.Equal(-0.01f, powers.jetpackFuel, 4);
        Assert.Equal("yes", LevelController.jetpackUsed);
        Assert.False(game.Manager.jetpackActive);
        Assert.Equal("0", text);
        // The result is not looked at; if the wait runs out, the assertion after it fails.
        game.Host.RunUntil(() => !powers.jetpackEnabled, 5);
        Assert.False(powers.jetpackEnabled);
        Assert.False(game.IsShown("Jetpack Button"));
        Assert.False(game.IsShown("Fuel Meter"));
        Assert.False(game.Manager.jetpackActive);

        // A later touch has no effect on the fuel.
        game.Hold(0.5);
        Assert.Equal(-0.01f, powers.jetpackFuel, 4);
    }

    /// <summary>
    /// The cases pin both the rounding and its exception: 1.96 goes up to 2.0 and 0.94 down to 0.9,
    /// but 0.04, which would round to 0.0, must read 0.1. The Finnish case expects a decimal comma.
    /// </summary>
    [Theory]
    [InlineData(2.000001f, "en-GB", "2.0")]
    [InlineData(0.9400019f, "en-GB", "0.9")]
    [InlineData(1.96f, "en-GB", "2.0")]
    [InlineData(0.04f, "en-GB", "0.1")] // a drop left is not shown as an empty tank
    [InlineData(3.4999f, "fi-FI", "3,5")]
    public void The_fuel_read_out_shows_one_decimal_in_the_players_own_way(float fuel, string culture, string expected)
    {
        using var game = new FlightGame(device: new Brindle.Platform.Services.FakeDevice { Culture = new System.Globalization.CultureInfo(culture) });
        game.PressPlay();
        game.Swing!.Launch();
        game.Powers!.jetpackEnabled = false; // no finger down: nothing burns
        game.Powers.jetpackFuel = fuel;
        game.Frames(1);
        // Exact equality shows that the frame burned nothing, so the text below belongs to the
        // fuel that was set.
        Assert.Equal(fuel, game.Powers.jetpackFuel);
        Assert.Equal(expected, game.Manager.jetpackFuelText!.Text);
    }

    [Fact]
    public void Holding_a_finger_thrusts_burns_fuel_in_real_seconds_and_warns_when_low()
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.SwingAndRelease();
        var powers = game.Powers!;
        var full = game.Manager.jetpackFuelMax;
        Assert.Equal(powers.jetpackFuel, full);
        Assert.False(game.IsShown("Low Fuel"));

        game.Hold(1.0);
        // One second of holding costs about one unit of fuel; the margin leaves room for a few
        // frames at either end of the touch.
        Assert.InRange(full - powers.jetpackFuel, 0.95f, 1.1f);
        // The meter shows fuel left over full, so the bounds swap: the largest burn, 1.1, gives
        // the lowest fill.
        Assert.InRange(game.Manager.jetpackMeter!.FillAmount, (full - 1.1f) / full, (full - 0.95f) / full);

        // Run the tank almost dry: below a tenth the warning comes up and stays.
        powers.jetpackFuel = full * 0.05f;
        game.Hold(0.05);
        Assert.True(game.IsShown("Low Fuel"));
    }

    [Fact]
    public void Three_spins_count_down_their_label_and_the_third_removes_the_button()
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.SwingAndRelease();
        var manager = game.Manager;

        // The key and the on-screen button share one count. The label shows spins left (2, then 1)
        // while counter goes up with each use and ends at 3.
        game.Key(Keys.D3);
        Assert.Equal("2", manager.counttext!.Text);
        Assert.Equal(PlayerPowersManager.Grey, manager.spinButton!.Object.GetComponent<Brindle.Platform.Interface.UIImage>()!.Color);
        game.ClickButton("Spin Button");
        Assert.Equal("1", manager.counttext.Text);
        Assert.Equal(PlayerPowersManager.Red, manager.spinButton.Object.GetComponent<Brindle.Platform.Interface.UIImage>()!.Color);
        game.Key(Keys.D3);
        Assert.False(game.IsShown("Spin Button"));
        Assert.Equal(3, manager.counter);

        // Pausing and resuming must not bring back a button that has been used up.
        game.Key(Keys.P);
        game.Key(Keys.P);
        Assert.False(game.IsShown("Spin Button"));
    }

    [Theory]
    [InlineData("button lifted first")]
    [InlineData("steering finger lifted first")]
    public void A_thumb_on_a_power_button_neither_cuts_off_nor_sticks_the_jetpack(string order)
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.SwingAndRelease();
        var powers = game.Powers!;
        var host = game.Host;
        var button = Platform.Tests.PointerClicks.CentreOf(game.Engine.FindByName("Spin Button")!);
        var sky = new Vector2(game.Engine.Screen.Width * 0.5f, game.Engine.Screen.Height * 0.62f);
        // The id tells the fingers apart: 1 steers in the open sky, 2 rests on the button. An up
        // event must carry the id of its own down event.
        InputEvent Finger(InputEventKind kind, Vector2 at, int id) => new(kind, Keys.None, at, PointerSource.Touch, id);

        game.Engine.Input.Enqueue(Finger(InputEventKind.PointerDown, sky, 1));
        game.Frame();
        Assert.True(powers.jetpackEnabled);
        game.Engine.Input.Enqueue(Finger(InputEventKind.PointerDown, button, 2));
        game.Frame();
        game.Engine.Input.Enqueue(Finger(InputEventKind.PointerMove, sky + new Vector2(30f, 10f), 1));
        game.Frame();
        Assert.True(powers.jetpackEnabled); // the steering finger is still down and still steers
        Assert.Equal(sky + new Vector2(30f, 10f), powers.touchPos);

        // Each pair is a lift position and a finger id. Finger 1 lifts from where it was dragged
        // to, not from where it first touched.
        var (first, second) = order == "button lifted first" ? ((button, 2), (sky + new Vector2(30f, 10f), 1)) : ((sky + new Vector2(30f, 10f), 1), (button, 2));
        game.Engine.Input.Enqueue(Finger(InputEventKind.PointerUp, first.Item1, first.Item2));
        game.Frame();
        game.Engine.Input.Enqueue(Finger(InputEventKind.PointerUp, second.Item1, second.Item2));
        game.Frames(3);
        Assert.False(powers.jetpackEnabled);
        Assert.False(host.Engine.Input.PointerHeld);
    }

    [Fact]
    public void A_cancelled_drag_stops_the_jetpack_like_a_lifted_finger()
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.SwingAndRelease();
        var powers = game.Powers!;
        game.Host.PointerDown(new Vector2(640f, 446f));
        game.Frame();
        Assert.True(powers.jetpackEnabled);

        game.Engine.FindFirst<TouchGestures>()!.panGesture!.Cancel();
        // No frame runs between the cancel and this check, so the jetpack has to stop within the
        // Cancel call itself.
        Assert.False(powers.jetpackEnabled);
        // The host's pointer is still down after the gesture is cancelled, so it is lifted here to
        // finish the touch.
        game.Host.PointerUp(new Vector2(640f, 446f));
        game.Frame();
    }

    [Fact]
    public void The_bead_over_the_head_is_green_exactly_while_the_head_points_up_and_ahead()
    {
        using var game = new FlightGame();
        game.PressPlay();
        var ring = game.Engine.FindFirst<Brindle.Character.AttitudeIndicator>()!;
        game.Frames(2);
        Assert.False(ring.ring!.Enabled); // on the rope it says nothing

        game.SwingAndRelease();
        var torso = game.Torso!;
        // Collects which answers were actually checked. Without the count of 2 at the end, a
        // flight that showed only one colour would pass.
        var seen = new HashSet<bool>();
        for (int i = 0; i < 120 && LevelController.gameState == LevelController.GameState.play; i++)
        {
            // Set again on each frame, so that drag, thrust or correction can't slow the tumble
            // before both colours have come up.
            torso.AngularVelocity = 400f; // tumbling through every attitude
            game.Frame();
            // The frame just run may have ended the flight, and the ring is checked only during
            // play.
            if (LevelController.gameState != LevelController.GameState.play)
            {
                break;
            }

            // Within 40 degrees of up-and-forward (45 degrees), on its forward side.
            var up = torso.Transform.Up;
            // X goes in first, which measures the angle from straight up towards +x: an up axis of
            // (0, 1) gives 0, equal parts give 45 and (1, 0) gives 90.
            var degrees = MathHelper.ToDegrees(MathF.Atan2(up.X, up.Y)); // 0 is straight up, 90 straight ahead
            var good = degrees > 45f && degrees < 85f;
            if (MathF.Abs(degrees - 45f) < 1f || MathF.Abs(degrees - 85f) < 1f)
            {
                continue; // on the edge a rounding may go either way
            }

            Assert.True(ring.ring.Enabled);
            Assert.Equal(good, ring.ShowsGood);
            Assert.Equal(good ? Brindle.Character.AttitudeIndicator.Good : Brindle.Character.AttitudeIndicator.Bad, ring.ring.Color);
            seen.Add(good);
        }

        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void The_airbag_raises_every_joint_and_puts_back_what_it_saved()
    {
        var prefs = new Brindle.Platform.Storage.PreferenceStore();
        // Must be stored before the game is built, so that the powers start with airbag time to
        // spend.
        prefs.SetInt("airbagTime", 2); // two levels: the airbag is there
        using var game = new FlightGame(prefs);
        game.PressPlay();
        game.SwingAndRelease();
        var powers = game.Powers!;
        Assert.True(powers.airbagTime > 0f);
        // Bodies without a joint are dropped. The forces taken next keep the same order, which the
        // lookup by index after the airbag relies on.
        var joints = powers.bodies.Select(b => b.Object.GetComponent<Joint>()).Where(j => j is not null).ToArray();
        var forces = joints.Select(j => j!.BreakForce).ToArray();
        Assert.True(game.IsShown("Airbag Button"));

        game.Key(Keys.D2);
        Assert.True(powers.airbagEnabled);
        Assert.False(game.IsShown("Airbag Button"));
        Assert.All(joints, j => Assert.Equal(PlayerPowers.AirbagJointLimit, j!.BreakForce));
        Assert.All(joints, j => Assert.Equal(PlayerPowers.AirbagJointLimit, j!.BreakTorque));
        Assert.True(LevelController.shieldUsed);

        game.Host.RunUntil(() => !powers.airbagEnabled, 60 * 10);
        // Joints that broke during the airbag are left out; the restored limits are checked on
        // those still holding.
        var still = joints.Where(j => !j!.IsBroken).ToArray();
        Assert.All(still, j => Assert.Equal(forces[Array.IndexOf(joints, j)], j!.BreakForce));

        // An unbreakable twist limit comes back as the airbag's limit, not as infinity.
        Assert.All(still, j => Assert.Equal(PlayerPowers.AirbagJointLimit, j!.BreakTorque));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Upside_down_time_adds_up_across_spells_until_the_turn_back_starts(bool autoCorrect)
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.Manager.spinAutoCorrect = autoCorrect;
        // Without gravity the body can't fall and end the flight during the seconds it is held in
        // place.
        game.Engine.Physics.Gravity = Vector2.Zero; // keep it in the air while we turn it by hand
        game.Swing!.Launch();
        var powers = game.Powers!;
        var torso = game.Torso!;

        // Pins the body for a while: rotation and spin are rewritten before each frame, or the
        // correcting torque would turn it away from the attitude under test. Seconds become whole
        // frames at 60 per second, so 1.5 s is 90 frames.
        void Hold(float rotation, double seconds)
        {
            var frames = (int)(seconds * 60);
            for (int i = 0; i < frames; i++)
            {
                torso.Transform.Rotation = rotation;
                torso.AngularVelocity = 0f;
                game.Frames(1);
            }
        }

        // Up axis along -x is upside down; straight up is neither upside down nor in the upright window.
        Hold(90f, 1.5);
        Hold(0f, 0.5);
        // Half a second upright neither adds to the 1.5 s nor clears it. With auto-correct off
        // nothing is counted at all.
        Assert.Equal(autoCorrect ? 1.5f : 0f, powers.countTime, 1);
        // The second spell brings the total to 2.6 s, and that sum is what sets the flag although
        // neither spell lasted beyond 1.5 s.
        Hold(90f, 1.1);
        Assert.Equal(autoCorrect, powers.flag1);

        // Left alone, the torque turns it on round to the upright window, which clears both.
        if (autoCorrect)
        {
            Assert.True(game.Host.RunUntil(() => !powers.flag1, 60 * 10));
            var up = torso.Transform.Up;
            // Measured from the x axis, unlike the bead's angle: 0 is straight ahead and 90
            // straight up. The body starts at 180 and turns on through 270 into the range 0 to 50.
            var degrees = MathF.Atan2(up.Y, up.X) * 180f / MathF.PI;
            Assert.InRange(degrees, 0f, 50f);
            Assert.True(torso.AngularVelocity > 0f, "turned counter-clockwise");
            game.Frames(1);
            Assert.Equal(0f, powers.countTime);
        }
    }

    /// <summary>
    /// Direction from the anchor to the body in radians, anticlockwise from +x and between -Pi and
    /// Pi, which is why the caller has to unwrap differences.
    /// </summary>
    private static float Angle(Vector2 body, Vector3 anchor) => MathF.Atan2(body.Y - anchor.Y, body.X - anchor.X);
}
