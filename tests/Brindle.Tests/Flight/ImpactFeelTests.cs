/*
 * Checks how a hit sounds, shakes the view and pushes bodies about. The tests run either in a
 * small TestGame holding just the objects a test needs or in a FlightGame, the real flight started
 * with PressPlay. Contacts are mostly not left to the physics: Touch builds a report with a chosen
 * relative velocity and hands it straight to the contact handlers of one object, so a threshold
 * can be met or missed exactly. The explosion tests share the Blast scene, and the sound selection
 * test builds its banks with Bank and Clips.
 */
using Brindle.Character;
using Brindle.Content.Sound;
using Brindle.Flight;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Scenes;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Tests.Flight;

public class ImpactFeelTests
{
    /// <summary>
    /// Each row gives the sounding body's material, the other material and the speed, then the
    /// start of the clip name. The bank comes from the higher priority, but soft or hard comes from
    /// the sounding body alone: flesh on stone plays stone's soft clip, stone on flesh stone's hard
    /// one.
    /// </summary>
    [Theory]
    [InlineData("matFlesh", "matStone", 10f, "stone softHigh")] // soft body, stone wins on priority, exactly the high threshold
    [InlineData("matFlesh", "matStone", 9.99f, "stone softLow")]
    [InlineData("matWood", "matStone", 3f, "wood hardLow")] // equal priority: the sounding body's own bank
    [InlineData("matStone", "matWood", 30f, "stone hardHigh")]
    [InlineData("matFlesh", "matCheese", 3f, "flesh softLow")] // an unknown surface counts as generic, below flesh
    [InlineData("matCheese", "matGeneric", 3f, "generic hardLow")]
    [InlineData("matFlesh", "matGeneric", 50f, "generic hardLow")] // flesh has no fast soft knocks: the generic fallback
    [InlineData("matStone", "matFlesh", 3f, "stone hardLow")]
    public void The_sound_comes_from_the_stronger_bank_of_the_two_materials_and_the_speed(string own, string other, float speed, string expected)
    {
        using var game = new TestGame(e => e.CreateObject("sounds").AddComponent<ImpactSoundsManager>());
        var manager = game.Find("sounds").GetComponent<ImpactSoundsManager>()!;
        // Speeds from 1 up to just under 10 take the low clips, and 10 itself already takes the
        // high ones, which the rows at 9.99 and 10 pin down.
        manager.lowImpactThreshold = 1f;
        manager.highImpactThreshold = 10f;
        manager.softMaterials = new[] { "matFlesh" };
        manager.soundBankGeneric = Bank("generic", "matGeneric", 0);
        var flesh = Bank("flesh", "matFlesh", 1);
        // Flesh (1) outranks generic (0), so flesh on generic at 50 asks for this empty array. The
        // expected answer is then generic's hardLow, although the body is soft and the speed high.
        flesh.softHitsHigh = Array.Empty<AudioClip>();
        // Two banks claim matStone, and the later one has to win. Were the first kept, clip names
        // would begin with "stale stone", and its priority of 9 would also beat wood, breaking the
        // row that expects wood on a tie at 2.
        manager.soundBanks = new[] { Bank("stale stone", "matStone", 9), flesh, Bank("stone", "matStone", 2), Bank("wood", "matWood", 2) };

        var clip = manager.SelectSound(own, other, speed);

        Assert.NotNull(clip);
        // Each array holds two clips, ending in 1 and 2, so only the part before the number is
        // compared and either clip passes.
        Assert.StartsWith(expected + " ", clip!.Name, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(10f, 0.5f)] // half the effects volume
    [InlineData(20f, 1f)]
    [InlineData(400f, 1f)] // never above it
    [InlineData(0f, -1f)] // -1: silent
    [InlineData(1.49f, -1f)]
    [InlineData(float.NaN, -1f)]
    [InlineData(float.PositiveInfinity, -1f)]
    public void A_knock_of_the_rag_doll_on_the_ground_sounds_of_turf_louder_the_faster_and_bad_speeds_stay_silent(float speed, float volume)
    {
        var device = new RecordingAudioBackend();
        using var game = new FlightGame(audio: new AudioSystem(device));
        game.PressPlay();
        var torso = game.Torso!.GetComponent<ImpactSounds>()!;
        Assert.Equal(ImpactSounds.SoundPriority, torso.audioSource!.Priority);
        // Starting the flight may already have started sounds; the count lets the check skip those
        // and look only at what the knock adds.
        var before = device.All("start").Count();

        // Naming ImpactSounds as the type keeps the torso's other contact handlers out of it, so a
        // grass clip started here comes from this component.
        Touch<ImpactSounds>(torso.Object, Ground(game), new Vector2(0f, -speed));

        var started = device.All("start").Skip(before).Where(c => c.Clip is not null && c.Clip.Name.StartsWith("Grass", StringComparison.Ordinal)).ToList();
        // A negative volume in the row stands for silence, since zero could be mistaken for a
        // sound started at no volume.
        if (volume < 0f)
        {
            Assert.Empty(started);
            return;
        }

        var call = Assert.Single(started);
        // The share grows with speed and stops at 1: a speed of 10 gives 0.5, 20 gives 1, and 400
        // still gives 1 of the effects volume.
        Assert.Equal(SoundVolume.sfxVolume * volume, call.Settings.Volume, 3);
        var expected = speed >= FlightTunables.HighImpactThreshold ? MaterialSounds.Shared.GrassHard : MaterialSounds.Shared.GrassSoft;
        Assert.Contains(call.Clip!, expected);
    }

    [Fact]
    public void The_inflated_airbag_silences_the_rag_dolls_knocks()
    {
        var device = new RecordingAudioBackend();
        using var game = new FlightGame(audio: new AudioSystem(device));
        game.PressPlay();
        var torso = game.Torso!.GetComponent<ImpactSounds>()!;
        // The flag alone must silence the knock: the speed of 15 used below lies between 10 and
        // 20, which both sound in the test above.
        torso.isEnabled = false;
        var before = device.All("start").Count();
        Touch<ImpactSounds>(torso.Object, Ground(game), new Vector2(0f, -15f));
        Assert.DoesNotContain(device.All("start").Skip(before), c => c.Clip is not null && c.Clip.Name.StartsWith("Grass", StringComparison.Ordinal));
    }

    [Fact]
    public void A_shake_is_capped_replaces_the_last_and_decays_back_to_rest()
    {
        using var game = new TestGame(e =>
        {
            var shake = e.CreateObject("camera").AddComponent<CameraShake>();
            shake.shakeMaxStrength = 2f;
            // With a dampening of 1 the strength drops by one each second, so a full shake of 2 is
            // spent after two seconds.
            shake.dampening = 1f;
        });
        var shake = game.Find("camera").GetComponent<CameraShake>()!;
        var rest = game.Find("camera").Transform.Position;
        shake.Shake(100f);
        Assert.Equal(2f, shake.shakeStrength);
        // A speed that is not a number must end the shake rather than stick: NaN kept in the
        // strength would spread into the camera's position.
        shake.Shake(float.NaN);
        Assert.Equal(0f, shake.shakeStrength);
        shake.Shake(1.5f);
        shake.Shake(0.5f);
        Assert.Equal(0.5f, shake.shakeStrength); // replaced, not added
        shake.Shake(2f);

        var start = game.Engine.Time.Time;
        var farthest = 0f;
        game.Frames(30);
        var elapsed = game.Engine.Time.Time - start;
        // The decay follows the engine's clock and not a count of frames; with half a second
        // elapsed, 1.5 would be left.
        Assert.Equal(2f - elapsed, shake.shakeStrength, 3);
        for (int i = 0; i < 150; i++)
        {
            game.Frame();
            var off = game.Find("camera").Transform.Position - rest;
            // The camera must sit at its rest position plus the current offset and no more. If
            // offsets piled up from frame to frame, the view would drift away and not return.
            Assert.True(Vector3.Distance(off, shake.Offset) < 1e-4f, $"{off} is the shake's {shake.Offset}");
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(off.X), MathF.Abs(off.Y)));
        }

        // The lower bound proves that the shake was visible at all, even though it is measured
        // only after the first 30 frames; the upper one is the strength cap, applied to each axis.
        Assert.InRange(farthest, 0.3f, 2f);
        Assert.Equal(0f, shake.shakeStrength);
        game.Frame();
        Assert.True(Vector3.Distance(rest, game.Find("camera").Transform.Position) < 1e-4f, "back at rest");
    }

    [Fact]
    public void A_hard_landing_shakes_the_view_and_a_soft_one_does_not()
    {
        using var game = new FlightGame();
        game.PressPlay();
        var shake = game.Engine.FindFirst<CameraShake>()!;
        var foot = Part(game, "lower leg front");
        // The downward speed is one less than the threshold, so the strength has to stay at zero.
        Touch(foot, Ground(game), new Vector2(0f, -FlightTunables.ShakeThreshold + 1f));
        Assert.Equal(0f, shake.shakeStrength);
        Touch(foot, Ground(game), new Vector2(0f, -15f));
        Assert.Equal(1f, shake.shakeStrength, 4);
    }

    [Theory]
    [InlineData(0f, 1f)] // at the centre: the full force
    [InlineData(4.5f, 0.25f)] // at three quarters of the radius: a quarter of it
    [InlineData(6.5f, 0f)] // outside: nothing
    public void An_explosion_pushes_free_bodies_by_how_near_they_are(float distance, float share)
    {
        using var game = Blast();
        var bang = game.Find("barrel").GetComponent<ExplosiveObject>()!;
        var body = game.Find("body").GetComponent<Rigidbody>()!;
        body.Position = new Vector2(10f + distance, 0f);
        var force = bang.ForceOn(body);
        // The force falls off in a straight line over the radius of 6: at 4.5 the body is three
        // quarters out, leaving 600 × 0.25 = 150.
        Assert.Equal(600f * share, force.Length(), 2);
        if (share > 0f)
        {
            // A body right at the centre has no direction away from it, so it is pushed upwards
            // instead; without that case the direction would be a zero vector that cannot be
            // normalised.
            Assert.True(distance == 0f ? force.Y > 0f : force.X > 0f, "away from the centre");
        }
    }

    [Fact]
    public void A_hard_contact_sets_it_off_once_pushes_the_body_in_range_and_leaves_the_one_outside_and_the_fixed_one()
    {
        using var game = Blast();
        var bang = game.Find("barrel").GetComponent<ExplosiveObject>()!;
        var near = game.Find("body").GetComponent<Rigidbody>()!;
        near.Position = new Vector2(12f, 0f);
        var far = game.Find("far").GetComponent<Rigidbody>()!;
        var wall = game.Find("wall").GetComponent<Rigidbody>()!;
        game.Frame();
        var barrel = game.Find("barrel").GetComponent<Collider>()!;

        // Just under the barrel's minCollisionForce of 3, so nothing happens; the next contact, at
        // exactly 3, is enough.
        Touch(barrel.Object, near.Object.GetComponent<Collider>()!, new Vector2(2.9f, 0f));
        Assert.False(bang.exploded);

        Touch(barrel.Object, near.Object.GetComponent<Collider>()!, new Vector2(3f, 0f));
        Assert.True(bang.exploded);
        Assert.False(barrel.Enabled);
        Assert.False(bang.look!.ActiveSelf);
        Assert.True(bang.explosionEffect!.Object.ActiveSelf);
        // The push shows in the velocity only once the physics has stepped, hence the frames
        // before the check.
        game.Frames(2);
        Assert.True(near.Velocity.X > 1f, $"the near body flies off at {near.Velocity}");
        // This body is 20 away, beyond the radius of 6. The wall is only 2 away but static, so it
        // stays put for a different reason.
        Assert.Equal(Vector2.Zero, far.Velocity);
        Assert.Equal(Vector2.Zero, wall.Velocity);

        // A second knock does nothing more.
        var v = near.Velocity;
        Touch(barrel.Object, near.Object.GetComponent<Collider>()!, new Vector2(30f, 0f));
        game.Frame();
        // With neither gravity nor damping the body keeps its speed, so any real gain would have
        // to come from a second blast.
        Assert.True(near.Velocity.X <= v.X + 0.01f);

        // Used again further on, it is whole and ready.
        bang.Rearm();
        Assert.False(bang.exploded);
        Assert.True(barrel.Enabled);
        Assert.True(bang.look.ActiveSelf);
    }

    [Fact]
    public void An_explosion_with_nothing_around_or_in_slow_motion_or_paused_does_no_harm()
    {
        using var game = Blast();
        var bang = game.Find("barrel").GetComponent<ExplosiveObject>()!;
        var near = game.Find("body").GetComponent<Rigidbody>()!;
        near.Position = new Vector2(12f, 0f);
        game.Engine.Time.TimeScale = 0.25f;
        // The force is divided by the time scale: at 0.25 it is four times as large, 4 × 600 × 2/3
        // = 1600 at a distance of 2.
        Assert.Equal(4f * 600f * (1f - (2f / 6f)), bang.ForceOn(near).Length(), 1); // as strong in slow motion
        game.Engine.Time.TimeScale = 0f;
        // At a time scale of zero a plain division would give infinity, so only a finite force is
        // asked for here, not a certain size.
        Assert.True(float.IsFinite(bang.ForceOn(near).Length()));
        // Both free bodies go, leaving only the static wall in reach, so the blast finds nothing
        // it can push.
        near.Object.Destroy();
        game.Find("far").Destroy();
        game.Engine.Time.TimeScale = 1f;
        game.Frame();
        bang.Explode();
        game.Frames(3);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_hazards_along_the_road_stay_as_many_and_come_back_whole_ahead()
    {
        using var game = new FlightGame();
        game.PressPlay();
        var row = game.Engine.FindFirst<HazardRow>()!;
        var count = row.pieces.Count;
        Assert.True(count >= 4);
        Assert.Contains(row.pieces, p => p.GetComponent<ExplosiveObject>() is not null);
        Assert.Contains(row.pieces, p => p.GetComponent<BounceTrigger>() is not null);
        var first = row.pieces.OrderBy(p => p.Transform.Position.X).First();
        // The leftmost piece may be of another kind, hence the null checks here and below. If it
        // is explosive, it is set off first, so that its return also shows it being rearmed.
        first.GetComponent<ExplosiveObject>()?.Explode();
        var camera = game.Engine.Rendering.Main!;
        // The scroller would otherwise move the camera itself and undo the position set next,
        // which puts the piece 61 units behind the view.
        camera.Object.GetComponent<CameraScroller>()!.Enabled = false;
        camera.Transform.Position = new Vector3(first.Transform.Position.X + 61f, 5f, -10f);
        game.Frame();
        Assert.True(first.Transform.Position.X > camera.Transform.Position.X, "moved on ahead");
        Assert.False(first.GetComponent<ExplosiveObject>()?.exploded ?? false);
        Assert.Equal(count, row.pieces.Count);
        // Pieces are moved, not replaced: a copy made on each return, or one lost, would show in
        // the number of children.
        Assert.Equal(count, row.Transform.ChildCount);
    }

    [Fact]
    public void A_road_piece_going_off_in_flight_makes_no_garbage()
    {
        // Its flash, debris and smoke are built with the piece; the bodies it pushes are found into a list it keeps.
        using var game = new FlightGame();
        game.PressPlay();
        var row = game.Engine.FindFirst<HazardRow>()!;
        var bangs = row.pieces.Select(p => p.GetComponent<ExplosiveObject>()).OfType<ExplosiveObject>().ToList();
        Assert.True(bangs.Count >= 2, $"{bangs.Count} explosive pieces on the road");
        var player = game.Engine.FindFirst<PlayerPowers>()!.Transform;
        bangs[0].Transform.Position = player.Position; // a warm-up blast, with the rag-doll in its reach
        // The first blast pays the one-time costs, such as compiling the methods and growing the
        // list of bodies, which would otherwise count against the measured one.
        bangs[0].Explode();
        game.Frames(2);

        bangs[1].Transform.Position = player.Position;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Only this call lies between the two readings, and the counter covers this thread alone;
        // the frames that follow a blast are not measured.
        bangs[1].Explode();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} B allocated by the blast");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The barrel stands at x = 10 with a radius of 6. Of the bodies at 12, 30 and 8, the first is
    /// in reach and free, the second out of reach, the third in reach but static. Several tests
    /// calculate with these numbers, so changing one here shifts their expected forces.
    /// </summary>
    private static TestGame Blast() => new(e =>
    {
        // Without gravity a body's velocity comes from the blast alone, so an exact zero can be
        // expected for those not pushed.
        e.Physics.Gravity = Vector2.Zero;
        var barrel = e.CreateObject("barrel");
        barrel.Transform.Position = new Vector3(10f, 0f, 0f);
        barrel.AddComponent<BoxCollider>().Size = Vector2.One;
        var look = e.CreateObject("look", barrel);
        var bang = barrel.AddComponent<ExplosiveObject>();
        bang.look = look;
        bang.explosionForce = 600f;
        bang.explosionRadius = 6f;
        bang.minCollisionForce = 3f;
        bang.explosionEffect = Content.Effects.ExplosionEffects.Blast(e, barrel, Color.Gray);
        Body(e, "body", new Vector2(12f, 0f), BodyKind.Dynamic);
        Body(e, "far", new Vector2(30f, 0f), BodyKind.Dynamic);
        Body(e, "wall", new Vector2(8f, 0f), BodyKind.Static);
    });

    private static void Body(Platform.Engine e, string name, Vector2 at, BodyKind kind)
    {
        var obj = e.CreateObject(name);
        obj.Transform.Position = new Vector3(at, 0f);
        var body = obj.AddComponent<Rigidbody>();
        body.Kind = kind;
        body.LinearDamping = 0f;
        obj.AddComponent<CircleCollider>().Radius = 0.3f;
    }

    /// <summary>
    /// The label goes into the clip names and the material into the lookup, kept apart so that two
    /// banks can share a material and still be told apart by what they play.
    /// </summary>
    private static ImpactSoundsBank Bank(string label, string material, int priority) => new()
    {
        matName = material,
        priority = priority,
        softHitsLow = Clips(label + " softLow"),
        softHitsHigh = Clips(label + " softHigh"),
        hardHitsLow = Clips(label + " hardLow"),
        hardHitsHigh = Clips(label + " hardHigh"),
    };

    private static AudioClip[] Clips(string name) => new[] { new AudioClip(name + " 1", new float[8], 44100), new AudioClip(name + " 2", new float[8], 44100) };

    private static Collider Ground(FlightGame game) => game.Engine.FindByName("Ground Collider")!.GetComponent<Collider>()!;

    /// <summary>
    /// Single throws unless exactly one damage part carries the name, so a renamed body part fails
    /// here and not in a later assertion.
    /// </summary>
    private static SceneObject Part(FlightGame game, string name) =>
        game.Engine.FindWithTag("PlayerMaster")!.GetComponentsInChildren<DamageController>().Single(d => d.Object.Name == name).Object;

    private static void Touch(SceneObject obj, Collider other, Vector2 relativeVelocity) => Touch<Component>(obj, other, relativeVelocity);

    /// <summary>
    /// Calls the handlers of type T on this object at once and in order, without a physics step;
    /// the other collider's object is told nothing. The object needs a collider of its own, and the
    /// velocity is passed on as given, even when it is NaN or infinite.
    /// </summary>
    private static void Touch<T>(SceneObject obj, Collider other, Vector2 relativeVelocity)
        where T : Component
    {
        var own = obj.GetComponent<Collider>()!;
        var report = new ContactReport(own, other, -Vector2.UnitY, new Vector2(own.Transform.Position.X, own.Transform.Position.Y), Vector2.Zero, 1, relativeVelocity);
        var handlers = new List<T>();
        obj.GetComponents(handlers);
        foreach (var handler in handlers.OfType<IContactEnterHandler>())
        {
            handler.OnContactEnter(report);
        }
    }
}
