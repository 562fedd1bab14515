/*
 * Tests the achievements for gliding, bouncing, spinning and severed limbs, and the key that
 * nudges the body's spin. Most tests build just the objects they need on a bare engine: they set a
 * distance or a position by hand, run frames on the headless host and read the result from the
 * profile. The distance has to be set before Glide or Bounce is called, since that call marks the
 * starting point. The thrust and key tests need real input and physics, so they run a whole
 * FlightGame with an engine of its own.
 */
using Brindle.Character;
using Brindle.Desktop;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Brindle.Tests.Flight;
using Microsoft.Xna.Framework;

namespace Brindle.Tests;

/// <summary>The glide, the bounce and the spin about the anchor, each measured by its own component.</summary>
public sealed class StuntTests : IDisposable
{
    private readonly Engine engine;
    private readonly HeadlessHost host;
    /// <summary>
    /// Installed as the engine's game services, so what the components unlock can be read back
    /// here.
    /// </summary>
    private readonly ProfileGameServices profile;
    /// <summary>
    /// Stands in the scene without a flight behind it; the tests write its distance directly.
    /// </summary>
    private readonly DistanceMeter meter;

    /// <summary>
    /// xUnit runs this before each test case and Dispose after it, so no progress carries over from
    /// one case to the next.
    /// </summary>
    public StuntTests()
    {
        engine = new Engine(new PreferenceStore(), device: new FakeDevice());
        GameRun.Begin(engine);
        profile = new ProfileGameServices(null, () => engine.Device.UtcNow);
        engine.GameServices = profile;
        host = new HeadlessHost(engine);
        meter = engine.CreateObject("Distance Meter").AddComponent<DistanceMeter>();
    }

    public void Dispose() => GameRun.End(engine);

    /// <summary>
    /// The limit is relative to the opening point and exclusive: opened at 120 m, reaching 620 m is
    /// exactly 500 m and does not count, while 620.1 m does.
    /// </summary>
    [Theory]
    [InlineData(120f, 619.9f, false)]
    [InlineData(120f, 620f, false)]
    [InlineData(120f, 620.1f, true)]
    [InlineData(0f, 499f, false)]
    [InlineData(0f, 501f, true)]
    public void A_glide_counts_only_beyond_five_hundred_metres_from_where_the_parachute_opened(float opened, float reached, bool unlocks)
    {
        var glide = engine.CreateObject("Stunts").AddComponent<GlideAchievement>();
        host.RunFrame();
        meter.distanceTraveled = opened;
        glide.Glide();
        meter.distanceTraveled = reached;
        host.RunFrames(2);

        Assert.Equal(unlocks, profile.Progress(PlayGamesConstants.achievement_lets_glide).Unlocked);
        // A glide ends by being unlocked; one that falls short is still in progress and could yet
        // count.
        Assert.Equal(!unlocks, glide.glideInProgress);
    }

    /// <summary>
    /// The same exclusive limit as for the glide: from 300 m, 800 m is not enough and 800.5 m is.
    /// </summary>
    [Theory]
    [InlineData(300f, 800f, false)]
    [InlineData(300f, 800.5f, true)]
    [InlineData(0f, 499f, false)]
    public void A_bounce_counts_only_beyond_five_hundred_metres_from_where_it_bounced(float bounced, float reached, bool unlocks)
    {
        var bounce = engine.CreateObject("Stunts").AddComponent<BounceAchievement>();
        host.RunFrame();
        meter.distanceTraveled = bounced;
        bounce.Bounce();
        meter.distanceTraveled = reached;
        host.RunFrames(2);

        Assert.Equal(unlocks, profile.Progress(PlayGamesConstants.achievement_lets_bounce).Unlocked);
    }

    [Fact]
    public void Thrust_during_a_glide_cancels_it()
    {
        using var game = new FlightGame();
        var services = Assert.IsType<ProfileGameServices>(game.Engine.GameServices);
        game.PressPlay();
        game.SwingAndRelease();
        var glide = game.Engine.FindFirst<GlideAchievement>()!;
        glide.Glide();
        // Makes sure the glide had begun, so that the later false comes from the thrust.
        Assert.True(glide.glideInProgress);
        game.Hold(0.3);
        Assert.False(glide.glideInProgress);
        // Unlocking also ends a glide, so this tells a cancelled one from a completed one.
        Assert.False(services.Progress(PlayGamesConstants.achievement_lets_glide).Unlocked);
    }

    /// <summary>
    /// Ten turns are 3600 degrees, tried one degree short and one degree over. The third case turns
    /// just as far but lets go of the rope on the way, so it must not unlock.
    /// </summary>
    [Theory]
    [InlineData(3599f, false, false)]
    [InlineData(3601f, false, true)]
    [InlineData(3601f, true, false)]
    public void Ten_turns_about_the_anchor_on_the_rope_unlock_the_spin(float degrees, bool releasedAfter3000, bool unlocks)
    {
        var anchor = engine.CreateObject("Anchor");
        anchor.Transform.Position = new Vector3(5f, 20f, 0f);
        var body = engine.CreateObject("Character");
        var swing = body.AddComponent<LongJump>();
        var spin = engine.CreateObject("Stunts").AddComponent<SpinAchievement>();
        spin.centerPoint = anchor;
        // Puts the body straight below the anchor before the first frame, so the count starts from
        // a known angle.
        Place(body, anchor, 0f);
        host.RunFrame();

        // Ten degrees a frame round the anchor, the last step for what is left.
        for (float turned = 0f; turned < degrees;)
        {
            // For 3601 degrees this gives 360 steps of 10 and a last one of 1.
            var step = MathF.Min(10f, degrees - turned);
            turned += step;
            // First true at 3010 degrees, and set before that position is seen by a frame, so the
            // count should stop near 3000.
            if (releasedAfter3000 && turned > 3000f)
            {
                swing.detached = true;
            }

            Place(body, anchor, turned);
            host.RunFrame();
        }

        Assert.Equal(unlocks, profile.Progress(PlayGamesConstants.achievement_spin_me_right_round).Unlocked);
        // Letting go freezes the angle but leaves spinning true; it turns false with the unlock.
        Assert.Equal(!unlocks, spin.spinning);
        if (releasedAfter3000)
        {
            Assert.InRange(spin.angle, 2990f, 3010f);
        }
    }

    [Fact]
    public void Swinging_back_and_forth_counts_as_well_as_circling_and_a_pause_stops_the_count()
    {
        var anchor = engine.CreateObject("Anchor");
        var body = engine.CreateObject("Character");
        body.AddComponent<LongJump>();
        var spin = engine.CreateObject("Stunts").AddComponent<SpinAchievement>();
        spin.centerPoint = anchor;
        Place(body, anchor, 0f);
        host.RunFrame();
        for (int i = 0; i < 10; i++)
        {
            // Alternates between 90 and 0 degrees, ten moves of 90 each. The angle adds up to 900
            // because both directions count; with signed turns it would come back to 0.
            Place(body, anchor, i % 2 == 0 ? 90f : 0f);
            host.RunFrame();
        }

        Assert.InRange(spin.angle, 899f, 901f);
        // The controller is added only now, to pause the count: the next move of 90 degrees would
        // otherwise bring the angle to 990.
        var lc = engine.CreateObject("LevelController").AddComponent<LevelController>();
        spin.lc = lc;
        lc.paused = true;
        Place(body, anchor, 90f);
        host.RunFrame();
        Assert.InRange(spin.angle, 899f, 901f);
    }

    [Fact]
    public void The_o_key_nudges_the_flying_characters_body_with_the_spin_torque_in_every_flight()
    {
        using var game = new FlightGame();
        game.PressPlay();
        // The second round shows that the key still works after the scene has been replaced, so
        // the enabler and the torso are looked up again in each flight.
        for (int flight = 0; flight < 2; flight++)
        {
            var enabler = game.Engine.FindFirst<Enablerscript>()!;
            Assert.Same(game.Torso!.Object, enabler.pelaaja); // the body of this flight's character
            Assert.Equal(GameServicesSetup.SpinNudge, enabler.torgueamount);
            game.SwingAndRelease();
            game.Frames(10);

            // The same frame pair once without and once with the key: only the key turns the body on.
            var torso = game.Torso!;
            // The body may already be speeding up or slowing down by itself. The change over one
            // frame without the key is taken as drift, and the frame with the key must exceed it
            // by more than 1.
            var spin = torso.AngularVelocity;
            game.Frame();
            var drift = torso.AngularVelocity - spin;
            // The log keeps the messages of earlier frames, so only the increase after this count
            // belongs to the key press.
            var nudges = game.Log.Messages(LogLevel.Debug).Count(m => m == "enabled");
            spin = torso.AngularVelocity;
            game.Key(Microsoft.Xna.Framework.Input.Keys.O);
            // Every physics step of the frame the key went down in gives its nudge (a frame may hold two).
            Assert.InRange(game.Log.Messages(LogLevel.Debug).Count(m => m == "enabled") - nudges, 1, 2);
            Assert.True(torso.AngularVelocity - spin > drift + 1f, $"turned by {torso.AngularVelocity - spin} against {drift}");

            game.Controller.Win();
            game.Seconds(2);
            game.Key(Microsoft.Xna.Framework.Input.Keys.R); // the next flight, in a scene of its own
            game.Frames(3);
        }
    }

    [Fact]
    public void The_fifth_severed_limb_unlocks_its_achievement_once()
    {
        var limb = engine.CreateObject("Arm").AddComponent<DamageController>();
        host.RunFrame();
        var unlocked = 0;
        profile.Unlocked += _ => unlocked++;
        // Goes two breaks past the fifth to show that the unlock is not announced again. One limb
        // breaks each time, so it is the breaks that are counted, not different limbs.
        for (int i = 1; i <= 7; i++)
        {
            limb.OnJointBreak(null!);
            Assert.Equal(i >= 5, profile.Progress(PlayGamesConstants.achievement_quadriplegic).Unlocked);
        }

        Assert.Equal(1, unlocked);
    }

    /// <summary>The character hanging 8 units from the anchor, <paramref name="degrees"/> round from straight below it.</summary>
    private static void Place(SceneObject body, SceneObject anchor, float degrees)
    {
        // Zero degrees points straight down, hence sine for X and a subtracted cosine for Y. With
        // the anchor at (5, 20), 0 degrees gives (5, 12) and 90 degrees gives (13, 20).
        var a = MathHelper.ToRadians(degrees);
        var c = anchor.Transform.Position;
        body.Transform.Position = new Vector3(c.X + (8f * MathF.Sin(a)), c.Y - (8f * MathF.Cos(a)), 0f);
    }
}
