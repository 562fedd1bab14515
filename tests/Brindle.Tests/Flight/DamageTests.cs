/*
 * Tests what happens when parts of the character touch something or break off: particle bursts,
 * break sounds, the count of severed limbs and the end of the flight. Flying brings a game into
 * play, and Part and Ground find the two sides of a contact. Touch then hands a made-up contact
 * straight to the part's controller, so speed and position are exact, while Tear lets the physics
 * engine break a real joint. The landing tests near the end use neither and let the character fall
 * under physics. Game state and counters are static, so tests compare them with earlier values or
 * rely on a fresh game.
 */
using Brindle.Character;
using Brindle.Content.Effects;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Brindle.Scenes;
using Brindle.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Tests.Flight;

public class DamageTests
{
    /// <summary>
    /// The log line written when the achievement unlocks; counting its copies shows both when it
    /// was unlocked and that it happened once.
    /// </summary>
    private const string Quadriplegic = "Achievement unlocked: " + PlayGamesConstants.achievement_quadriplegic;

    [Theory]
    [InlineData(CharacterTemplate.HitParticleSpeed, 1)]
    [InlineData(CharacterTemplate.HitParticleSpeed - 0.001f, 0)]
    [InlineData(CharacterTemplate.HitParticleSpeed + 20f, 1)]
    public void A_contact_sprays_from_its_threshold_on_and_ends_the_flight_at_any_speed(float speed, int expectedBursts)
    {
        using var game = Flying();
        var foot = Part(game, "lower leg front");
        // The rows are built around the template's threshold, so they mean something only if the
        // part really uses that value.
        Assert.Equal(CharacterTemplate.HitParticleSpeed, foot.impactForce);
        var flights = LevelController.numFlights;

        // The direction (0.6, -0.8) has length 1, so the relative velocity is as long as the given
        // speed; a speed of 10 would give (6, -8). The threshold is thus tested against the whole
        // speed and not its downward part. Just below it there is no burst, but the flight ends
        // all the same.
        Touch(foot, Ground(game), new Vector2(0.6f, -0.8f) * speed, new Vector2(31.5f, 0.02f));

        var bursts = HitBursts(game);
        Assert.Equal(expectedBursts, bursts.Count);
        Assert.All(bursts, b => Assert.Equal(new Vector3(31.5f, 0.02f, 0f), b.Transform.Position));
        Assert.Equal(LevelController.GameState.win, LevelController.gameState);
        Assert.Equal(flights + 1, LevelController.numFlights);
    }

    [Fact]
    public void Each_contact_point_gets_its_own_burst_which_clears_itself_away()
    {
        using var game = Flying();
        var torso = Part(game, "torso");

        // A single report with two points must give two bursts, so the number follows the points
        // and not the reports.
        Touch(torso, Ground(game), new Vector2(0f, -15f), new Vector2(4f, 0f), new Vector2(4.4f, 0f));

        var bursts = HitBursts(game);
        Assert.Equal(2, bursts.Count);
        Assert.Equal(new[] { 4f, 4.4f }, bursts.Select(b => b.Transform.Position.X).OrderBy(x => x));
        game.Frames(3);
        Assert.Equal(2, HitBursts(game).Count);
        Assert.True(HitBursts(game).All(b => b.GetComponent<ParticleEffect>()!.ParticleCount > 0));
        game.Seconds(ImpactEffects.HitBurstLifetime * 6); // slow motion after the landing: time runs at a fifth
        Assert.Empty(HitBursts(game));
    }

    [Fact]
    public void A_pile_of_knocks_reuses_the_stocked_bursts_builds_none_and_shows_the_newest()
    {
        using var game = Flying();
        var parts = game.Engine.FindAll<DamageController>().ToList();
        var ground = Ground(game);
        // The first touch ends the flight, so whatever the result screen creates is already there
        // when the objects are counted.
        Touch(parts[0], ground, new Vector2(0f, -15f), new Vector2(3f, 0f)); // the landing: the result comes up
        game.Frames(1);
        var objects = game.Engine.Objects.Count;
        // What a process makes once (the clips the knocks pick and their slow-motion copies, which the game makes
        // ahead on the pool while the effects are on) is made by a first round before the count starts.
        Content.Sound.SoundBank.Shared.Prepare(songs: false, slowMotionPitch: SlowMotion.DefaultTimeRate);
        for (int i = 0; i < ImpactParticles.StockPerKind * 3; i++)
        {
            // The warm-up points start at x = 100 and the measured ones at x = 10, so a burst left
            // over from this round would show up in the position check.
            Touch(parts[i % parts.Count], ground, new Vector2(0f, -15f), new Vector2(100f + i, 0f));
        }

        // Only this thread's allocations are counted, and only the loop runs between the two
        // readings. Anything on the way that allocates, including the Touch helper, makes the test
        // fail, which is why the message text is built afterwards.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ImpactParticles.StockPerKind * 3; i++)
        {
            Touch(parts[i % parts.Count], ground, new Vector2(0f, -15f), new Vector2(10f + i, 0f));
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} B allocated by {ImpactParticles.StockPerKind * 3} knocks");
        Assert.Equal(objects, game.Engine.Objects.Count);
        var bursts = HitBursts(game);
        Assert.Equal(ImpactParticles.StockPerKind, bursts.Count);

        // The last knocks' points are the ones showing.
        var newest = Enumerable.Range((ImpactParticles.StockPerKind * 2) + 10, ImpactParticles.StockPerKind).Select(x => (float)x);
        // The second round touches at x = 10 upwards, three times the stock in all, and only the
        // last third may still show. Were the stock 4, the points would run from 10 to 21 and
        // those left would be 18 to 21.
        Assert.Equal(newest, bursts.Select(b => b.Transform.Position.X).OrderBy(x => x));
        game.Frames(3);
        Assert.True(HitBursts(game).All(b => b.GetComponent<ParticleEffect>()!.ParticleCount > 0));

        game.Seconds(ImpactEffects.HitBurstLifetime * 6);
        Assert.Empty(HitBursts(game));
        // Once the bursts have run out, a new knock must show one again, alone and at its own
        // point, so expired bursts return to use.
        Touch(parts[0], ground, new Vector2(0f, -15f), new Vector2(3f, 0f));
        Assert.Equal(3f, Assert.Single(HitBursts(game)).Transform.Position.X);
    }

    [Theory]
    [InlineData("matFlesh", "hit particles")] // no flesh template in this scene
    [InlineData("matWood", "wood hit particles")]
    [InlineData("matMetal", "metal hit particles")]
    [InlineData("matStone", "stone hit particles")]
    [InlineData("matLeaves", "leaves hit particles")]
    [InlineData("matGrass", "grass hit particles")]
    [InlineData("matSoil", "soil hit particles")]
    [InlineData("matCheese", "hit particles")]
    [InlineData(null, "hit particles")]
    public void The_surface_picks_the_burst_and_falls_back_on_the_generic_one(string? material, string expected)
    {
        using var game = Flying();
        Assert.Null(ImpactParticles.s_particlesFlesh);
        var surface = game.Engine.CreateObject("surface");
        // The surface stands far from the field and does not move, so the reported contact is the
        // one that makes a burst.
        surface.Transform.Position = new Vector3(500f, 500f, 0f);
        surface.AddComponent<Rigidbody>().Kind = BodyKind.Static;
        var collider = surface.AddComponent<BoxCollider>();
        // The null row leaves the collider without a material, which must lead to the generic
        // burst and not to an error.
        collider.Material = material is null ? null : new PhysicsMaterial(material);
        game.Frames(1);

        Touch(Part(game, "dummy_head"), collider, new Vector2(9f, 0f), new Vector2(500f, 500f));

        var burst = Assert.Single(HitBursts(game));
        Assert.Equal(expected, burst.Name);
    }

    [Fact]
    public void The_inflated_airbag_keeps_the_flight_going_and_the_first_contact_after_it_ends_it()
    {
        var prefs = new Platform.Storage.PreferenceStore();
        // The airbag time goes into the preferences before the game is built on them; a short one
        // keeps the wait for its end brief.
        prefs.SetInt("airbagTime", 2);
        using var game = new FlightGame(prefs);
        game.PressPlay();
        game.SwingAndRelease();

        // High over the field, so that only the contacts below reach the parts.
        game.Engine.FindWithTag("PlayerMaster")!.Transform.Position = new Vector3(50f, 250f, 0f);
        game.Frames(1);
        game.ClickButton("Airbag Button");
        var powers = game.Powers!;
        Assert.True(powers.airbagEnabled);

        var head = Part(game, "dummy_head");
        var foot = Part(game, "lower leg back");
        for (int i = 0; i < 3; i++)
        {
            // Head, foot and head are hit in turn at x = 0, 1 and 2. At speed 30 each hit sprays,
            // but none may end the flight while the airbag is inflated.
            Touch(i % 2 == 0 ? head : foot, Ground(game), new Vector2(0f, -30f), new Vector2(i, 0f));
        }

        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        Assert.Equal(3, HitBursts(game).Count); // still sprays

        // The limit makes the test fail, not hang, if the airbag never goes down. Its end alone
        // must leave the flight in play.
        Assert.True(game.Host.RunUntil(() => !powers.airbagEnabled, 60 * 10));
        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        Touch(foot, Ground(game), new Vector2(0f, -1f), new Vector2(0f, 0f));
        Assert.Equal(LevelController.GameState.win, LevelController.gameState);
    }

    [Theory]
    [InlineData(LevelController.GameState.intro)]
    [InlineData(LevelController.GameState.tutorial)]
    [InlineData(LevelController.GameState.win)]
    [InlineData(LevelController.GameState.claim)]
    public void Outside_play_a_contact_only_sprays(LevelController.GameState state)
    {
        using var game = Flying();
        // The state is forced only after Flying has returned, because Flying itself insists on
        // play.
        LevelController.gameState = state;
        var flights = LevelController.numFlights;

        Touch(Part(game, "upper arm back"), Ground(game), new Vector2(10f, -10f), new Vector2(2f, 0f));

        Assert.Single(HitBursts(game));
        Assert.Equal(state, LevelController.gameState);
        Assert.Equal(flights, LevelController.numFlights);
    }

    [Fact]
    public void A_broken_joint_plays_a_pitched_break_sound_and_bursts_its_stuffing()
    {
        // Draw 0.9: clip index 2 of 3, pitch 1 + 0.4 x 0.25.
        using var game = new FlightGame(random: new ScriptedRandom(0.9f));
        game.PressPlay();
        game.Swing!.Launch();
        // The effects volume is set before the break, and the sound must play at this value.
        SoundVolume.sfxVolume = 0.55f;
        var knee = Part(game, "lower leg front");
        var stuffing = knee.breakParticles.Single()!;
        Assert.False(stuffing.Object.ActiveSelf);
        // The break sound belongs to the second audio source on the part, so the order in which
        // the sources are added matters.
        Assert.Same(knee.Object.GetComponents<AudioSource>()[1], knee.breakAudio);

        Tear(game, knee);

        var audio = knee.breakAudio!;
        Assert.Same(ImpactEffects.BreakSounds[2], audio.Clip);
        Assert.Equal(1.1f, audio.Pitch, 4);
        Assert.Equal(0.55f, audio.Volume, 4);
        Assert.True(audio.IsPlaying);
        Assert.True(stuffing.Object.ActiveSelf);
        Assert.True(stuffing.IsAlive());
        game.Frames(2);
        Assert.True(stuffing.ParticleCount > 0);
        Assert.Equal(1, LevelController.partsSevered);
    }

    [Fact]
    public void The_fifth_severed_limb_unlocks_the_achievement_once_and_the_torso_counts_for_nothing()
    {
        // The character stays on the swing, so no touch of the ground ends the flight while its
        // limbs are torn off one by one.
        using var game = Flying(takeOff: false);
        var torso = Part(game, "torso");
        Assert.False(torso.limb);

        // The torso carries no joint of its own; a break reported to it still counts for nothing.
        torso.OnJointBreak(Part(game, "dummy_head").Object.GetComponent<Joint>()!);
        Assert.Equal(0, LevelController.partsSevered);

        var limbs = new[] { "lower leg front", "lower leg back", "lower arm back", "upper leg front", "dummy_head", "upper leg back" };
        var unlocksAfter = new List<int>();
        foreach (var name in limbs)
        {
            Tear(game, Part(game, name));
            // The running total is noted after each tear: four zeros, then 1 at the fifth limb and
            // still 1 at the sixth, which proves a single unlock.
            unlocksAfter.Add(game.Log.Lines.Count(l => l.Message == Quadriplegic));
        }

        Assert.Equal(6, LevelController.partsSevered);
        Assert.Equal(new[] { 0, 0, 0, 0, 1, 1 }, unlocksAfter);
        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
    }

    [Fact]
    public void A_part_marked_as_no_limb_breaks_off_without_counting()
    {
        using var game = Flying(takeOff: false);
        var head = Part(game, "dummy_head");
        // The mark is cleared after the controllers have started, so it has to be read when the
        // joint breaks.
        head.limb = false;

        Tear(game, head);

        Assert.Equal(0, LevelController.partsSevered);
        // The sound must still play, since the mark affects the count and not the effects of the
        // break.
        Assert.True(head.breakAudio!.IsPlaying);
    }

    [Fact]
    public void Swinging_on_the_rope_touches_nothing()
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.Seconds(12);

        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        Assert.False(game.Swing!.detached);
        Assert.Empty(HitBursts(game));
        Assert.Equal(0, LevelController.partsSevered);
    }

    [Fact]
    public void A_landing_straight_from_the_swing_tears_off_a_limb_and_the_first_touch_ends_the_flight()
    {
        using var game = new FlightGame();
        game.PressPlay();
        // The joints are gathered before the release, so one that breaks on landing is still in
        // this list whatever a later search returns.
        var joints = game.Engine.FindAll<Joint>();
        game.SwingAndRelease();
        var torso = game.Torso!;
        var fastest = 0f;
        // The condition also samples the speed, and does so before it looks at the state, so the
        // speed at the moment the flight ends is included.
        Assert.True(game.Host.RunUntil(
            () =>
            {
                fastest = MathF.Max(fastest, torso.Speed);
                return LevelController.gameState != LevelController.GameState.play;
            },
            60 * 60));
        Assert.Equal(LevelController.GameState.win, LevelController.gameState);
        // This guards the test's own premise: without a landing faster than 25 the torn limb would
        // say nothing about a hard fall.
        Assert.True(fastest > 25f, $"landed at {fastest} m/s");

        // Ended by a touch of the ground, before any part sank into the trigger below it.
        Assert.DoesNotContain("PLAYER INSIDEGROUND!", game.Log.Messages(LogLevel.Error));
        // The flight ends at the first touch, but the body goes on tumbling, so limbs get three
        // more seconds to tear off.
        game.Seconds(3);
        Assert.True(LevelController.partsSevered > 0);
        Assert.Contains(joints, j => j.IsBroken);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(-4f)]
    [InlineData(-10f)]
    public void A_soft_landing_ends_the_flight_with_every_limb_on(float fall)
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.Swing!.Launch();
        var master = game.Engine.FindWithTag("PlayerMaster")!;
        master.Transform.Position = new Vector3(20f, 2f, 0f);
        game.Frames(1);
        // Every body gets the same velocity and no spin, so the parts do not pull against each
        // other at the start and it is the landing that loads the joints.
        foreach (var body in game.Powers!.bodies)
        {
            body.Velocity = new Vector2(2f, fall);
            body.AngularVelocity = 0f;
        }

        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 5));
        var all = game.Engine.FindAll<Joint>();
        game.Seconds(3);

        // The names are joined and compared with an empty text so that a failure lists the limbs
        // that came off.
        Assert.Equal("", string.Join(",", all.Where(j => j.IsBroken).Select(j => j.Object.Name)));
        Assert.Equal(0, LevelController.partsSevered);
        Assert.DoesNotContain(game.Engine.FindAll<Joint>(), j => j.IsBroken);
    }

    /// <summary>A flight just after the release, high in the air, with the character's controllers started.</summary>
    private static FlightGame Flying(bool takeOff = true)
    {
        var game = new FlightGame();
        game.PressPlay();
        if (takeOff)
        {
            game.Swing!.Launch();
        }

        // One frame lets the controllers start before a test reports contacts to them. The caller
        // owns the returned game and must dispose it.
        game.Frames(1);
        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        return game;
    }

    /// <summary>
    /// Exactly one part must bear the name; a missing or doubled one throws here and not later in
    /// the test.
    /// </summary>
    private static DamageController Part(FlightGame game, string name) =>
        game.Engine.FindAll<DamageController>().Single(d => d.Object.Name == name);

    private static Collider Ground(FlightGame game) => game.Engine.FindByName("Ground Collider")!.GetComponent<Collider>()!;

    /// <summary>
    /// The name ending takes in the generic burst and those named after a surface. Effects that
    /// hang under another object are left out, because a hit burst stands on its own in the scene.
    /// </summary>
    private static List<SceneObject> HitBursts(FlightGame game) =>
        game.Engine.FindAll<ParticleEffect>().Select(p => p.Object).Where(o => o.Transform.Parent is null && o.Name.EndsWith("hit particles", StringComparison.Ordinal)).ToList();

    /// <summary>Reports a contact to the part as the physics engine would, with one or two points.</summary>
    private static void Touch(DamageController part, Collider other, Vector2 relativeVelocity, Vector2 point, Vector2? second = null)
    {
        var own = part.Object.GetComponent<Collider>()!;
        // The report has room for two points and its count says how many are valid, so the zero
        // vector put in for a missing second point must not produce a burst.
        var report = new ContactReport(own, other, -Vector2.UnitY, point, second ?? Vector2.Zero, second is null ? 1 : 2, relativeVelocity);
        part.OnContactEnter(report);
    }

    /// <summary>Tears a part's joint for real: its limit drops below any load and the next physics step breaks it.</summary>
    private static void Tear(FlightGame game, DamageController part)
    {
        var joint = part.Object.GetComponent<Joint>()!;
        joint.BreakForce = -1f;
        // The engine gets a few steps to notice the lowered limit, so the part hears of the break
        // as it would in play. If the joint holds, the test stops here.
        Assert.True(game.Host.RunUntil(() => joint.IsBroken, 10));
    }
}
