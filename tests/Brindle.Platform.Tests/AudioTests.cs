/*
 * Tests audio playback, from clips and pitch planning to voices, priorities and the real device.
 * Tests of timing use a TestGame without a sound device and count frames until a player falls
 * silent. Tests of what the device is told use FakeGame, whose recording backend keeps the start,
 * apply and stop calls in order for later inspection. The real device is opened in a child process
 * that prints key=value lines, which CheckReport reads back. Frames last a sixtieth of a second,
 * and the Clip and Player helpers supply silent clips and players that wait for Play.
 */
using System.Diagnostics;
using Brindle.Platform;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

public class AudioTests
{
    /// <summary>
    /// Samples per second of the clips that the tests make, so Clip(0.5f) holds 4,000 samples.
    /// </summary>
    private const int Rate = 8000;
    private const double Fps = 60.0;

    // Silent timing ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(1f, 1f, 0.5)]
    [InlineData(2f, 1f, 0.25)]
    [InlineData(0.5f, 1f, 1.0)]
    [InlineData(4f, 1f, 0.25)] // played at 2, the most the device does
    [InlineData(0.2f, 1f, 2.5)]
    [InlineData(1f, 0f, 0.5)] // audio keeps real time, also when the game stands still
    [InlineData(0.2f, 0.2f, 2.5)]
    public void A_silent_player_plays_for_its_clip_length_over_its_pitch_in_real_time(float pitch, float timeScale, double seconds)
    {
        using var game = new TestGame();
        game.Engine.Time.TimeScale = timeScale;
        var player = Player(game.Engine, Clip(0.5f));
        player.Pitch = pitch;

        player.Play();

        Assert.False(game.Engine.Audio.HasDevice);
        Assert.True(player.IsPlaying);
        // The clip's 0.5 s divided by the pitch gives the time: at pitch 0.2 that is 2.5 s or 150
        // frames, and at pitch 4, held to 2, it is 0.25 s or 15 frames.
        Assert.Equal((int)Math.Round(seconds * Fps), FramesUntilSilent(game.Host, player));
        Assert.Equal(0, game.Engine.Audio.ActiveVoices);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.05f)]
    public void Without_a_device_slow_motion_makes_no_slowed_copy_of_a_clip(float pitch)
    {
        using var game = new TestGame();
        // Plays another clip first at the same pitch, so that what a voice allocates on its first
        // start is not counted below.
        var player = Player(game.Engine, Clip(1f, "warm-up"));
        player.Pitch = pitch;
        player.Play(); // the voice's first start
        game.Frame();
        var fresh = Clip(1f); // a slowed copy of its 44,100 samples would take 0.2 to 1.7 MB

        var before = GC.GetAllocatedBytesForCurrentThread();
        player.Clip = fresh;
        player.Play();
        game.Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(player.IsPlaying);
        // Clip(1f) holds 8,000 samples. A copy three times as long would take 24,000 floats or
        // 96,000 bytes, and one 27 times as long 864,000 bytes, so either would break the limit of
        // 65,536.
        Assert.True(allocated < 64 * 1024, $"{allocated} B allocated by a silent slow-motion play");
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.05f, 3)]
    [InlineData(0.7f, 0)] // the device reaches it by itself: no copy
    public void A_copy_made_ahead_for_slow_motion_is_the_one_played_and_playing_makes_no_other(float pitch, int step)
    {
        var (engine, host, backend) = FakeGame();
        var warmUp = Player(engine, Clip(1f, "warm-up"));
        warmUp.Pitch = pitch;
        warmUp.Play();
        host.RunFrame();
        var clip = Clip(1f);
        // Makes the slowed copy before the counter is read, so its cost falls outside the measured
        // Play.
        clip.PrepareFor(pitch);
        var player = Player(engine, clip);
        player.Pitch = pitch;

        var before = GC.GetAllocatedBytesForCurrentThread();
        player.Play();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // This would also hold if Play had made and stored the copy itself; the allocation limit
        // below is what shows that it was there already. For step 0, Slowed returns the clip
        // itself.
        Assert.Same(clip.Slowed(step), backend.Last("start").Clip);
        Assert.True(allocated < 16 * 1024, $"{allocated} B allocated by a slow-motion play of a prepared clip");
    }

    [Fact]
    public void A_looping_player_plays_until_stopped_and_ends_its_pass_once_looping_is_switched_off()
    {
        using var game = new TestGame();
        var player = Player(game.Engine, Clip(0.5f));
        player.Loop = true;
        player.Play();
        game.Host.RunSeconds(2.1); // four passes and a tenth of a second into the fifth
        Assert.True(player.IsPlaying);

        player.Loop = false;
        // 2.1 s is 126 frames, and four passes take 120. Six frames of the fifth pass are gone,
        // which leaves 24 of its 30: switching Loop off lets the pass finish instead of cutting
        // it.
        Assert.Equal(24, FramesUntilSilent(game.Host, player)); // the rest of the pass: 0.4 s

        player.Loop = true;
        player.Play();
        game.Host.RunSeconds(1);
        player.Stop();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_new_play_starts_the_clip_over_and_a_new_clip_stops_the_old_one()
    {
        using var game = new TestGame();
        var player = Player(game.Engine, Clip(0.5f));
        player.Play();
        game.Frames(20);

        player.Play();
        // The full 30 frames, not the 10 that were left, so Play went back to the clip's start. No
        // voice remains afterwards, so the first run did not go on beside the second.
        Assert.Equal(30, FramesUntilSilent(game.Host, player));
        Assert.Equal(0, game.Engine.Audio.ActiveVoices);

        player.Play();
        player.Clip = Clip(0.5f, "other");
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Pitch_zero_starts_nothing_and_holds_a_playing_sound_until_the_pitch_returns()
    {
        var (engine, host, backend) = FakeGame();
        var player = Player(engine, Clip(0.5f));
        player.Pitch = 0f;
        player.Play();
        // A Play at pitch zero is dropped and not kept for later: the test has to call Play again
        // once the pitch is back.
        Assert.False(player.IsPlaying);

        player.Pitch = 1f;
        player.Play();
        host.RunFrames(15);
        player.Pitch = 0f; // the game paused with the time scale
        host.RunSeconds(5);
        // A held sound still counts as playing, so code that waits for IsPlaying to turn false
        // also waits through the pause.
        Assert.True(player.IsPlaying);
        Assert.True(backend.Last("apply").Settings.Paused);

        player.Pitch = 1f;
        Assert.False(backend.Last("apply").Settings.Paused);
        // 15 of the clip's 30 frames ran before the hold, and the five held seconds used up none
        // of the rest.
        Assert.Equal(15, FramesUntilSilent(host, player));
    }

    // Starting and stopping with the player ---------------------------------------------------------

    [Fact]
    public void Play_at_start_plays_when_a_player_is_first_enabled_unless_its_set_up_switches_it_off()
    {
        var clip = Clip(1f);
        AudioSource? eager = null, silenced = null, later = null, empty = null;
        using var game = new TestGame(engine =>
        {
            // PlayOnAwake is not set here, so this player shows the default, which is to play.
            eager = engine.CreateObject("Eager").AddComponent<AudioSource>();
            eager.Clip = clip;

            var quiet = engine.CreateObject("Quiet");
            silenced = quiet.AddComponent<AudioSource>();
            silenced.Clip = clip;
            // Silencer clears PlayOnAwake in its Awake. The player stays silent only if it reads
            // that flag after the components of its object have been through Awake, not at the
            // moment it is added.
            quiet.AddComponent<Silencer>();

            later = engine.CreateObject("Later").AddComponent<AudioSource>();
            later.Clip = clip;
            later.Enabled = false;

            empty = engine.CreateObject("Empty").AddComponent<AudioSource>();
        });

        game.Frame();
        Assert.True(eager!.IsPlaying);
        Assert.False(silenced!.IsPlaying);
        Assert.False(later!.IsPlaying);
        // Playing at start without a clip does nothing, and the check of game.Errors below shows
        // that it logs no error either.
        Assert.False(empty!.IsPlaying);

        later.Enabled = true;
        game.Frame();
        Assert.True(later.IsPlaying);
        Assert.Empty(game.Errors);

        // Started inside a frame, it sounds for its whole length from the end of that frame.
        Assert.Equal(59, FramesUntilSilent(game.Host, eager));
    }

    [Theory]
    [InlineData("player disabled")]
    [InlineData("object switched off")]
    [InlineData("parent switched off")]
    [InlineData("object destroyed")]
    [InlineData("scene loaded")]
    public void Switching_a_player_off_stops_its_voice_and_its_one_shots(string how)
    {
        var clip = Clip(2f);
        // Two scenes, so that the "scene loaded" case has a scene 1 to go to.
        using var game = new TestGame(_ => { }, _ => { });
        var parent = game.Engine.CreateObject("Parent");
        var player = Player(game.Engine, clip, parent: parent);
        player.Loop = true;
        player.Play();
        player.PlayOneShot(clip);
        game.Frames(3);
        // The looping clip and the one-shot. Both would outlast the few frames of this test, so a
        // voice count of zero at the end must come from the switching off.
        Assert.Equal(2, game.Engine.Audio.ActiveVoices);

        switch (how)
        {
            case "player disabled":
                player.Enabled = false;
                break;
            case "object switched off":
                player.Object.SetActive(false);
                break;
            case "parent switched off":
                parent.SetActive(false);
                break;
            case "object destroyed":
                player.Object.Destroy();
                break;
            case "scene loaded":
                game.Engine.Scenes.LoadNow(1);
                break;
        }

        // Gives changes that are completed in a frame, such as the destruction of an object, time
        // to take effect before the check.
        game.Frame();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, game.Engine.Audio.ActiveVoices);
    }

    [Theory]
    [InlineData(1, 0.8f, 1f)]      // one clip at 0.8 plays as it is
    [InlineData(3, 0.8f, 1f)]      // three limbs torn off at once: 2.4 of full scale, brought to 1
    [InlineData(6, 0.9f, 0.5f)]    // at half volume 2.7, brought to 1
    [InlineData(2, 0.4f, 1f)]      // 0.8 together: nothing to do
    public void The_voices_together_never_reach_past_full_scale_and_come_back_when_the_crowd_thins(int count, float peak, float volume)
    {
        var (engine, host, backend) = FakeGame();
        // A constant sample value makes the clip's peak exactly the given number, so the expected
        // sum is plain arithmetic.
        var loud = new AudioClip("loud", Enumerable.Repeat(peak, Rate / 2).ToArray(), Rate);
        // ToList matters: without it, each pass over the sequence would create a new set of
        // players.
        var players = Enumerable.Range(0, count).Select(i => Player(engine, loud, "P" + i)).ToList();
        foreach (var p in players)
        {
            p.Volume = volume;
            p.Play();
        }

        // What the device was last told for each voice, the sum of their loudest moments.
        float Mix() => backend.Calls.Where(c => c.Kind != "stop").GroupBy(c => c.Voice)
            .Where(g => backend.Calls.Last(c => c.Voice == g.Key).Kind != "stop")
            .Sum(g => g.Last().Settings.Volume * peak);

        // Three voices at 0.8 would reach 2.4, so the sum must come down to 1; two at 0.4 reach
        // 0.8 and must stay there.
        var expected = Math.Min(1f, count * peak * volume);
        Assert.InRange(Mix(), expected - 1e-3f, expected + 1e-3f);
        Assert.InRange(engine.Audio.MixGain, 0f, 1f);

        for (int i = 1; i < count; i++)
        {
            players[i].Stop();
        }

        // The gain is back at 1 as soon as the others stop, before a frame has run, and the
        // remaining voice is told its own volume again.
        Assert.Equal(1f, engine.Audio.MixGain);
        Assert.Equal(volume, backend.Calls.Last(c => c.Voice == players[0].MainVoice).Settings.Volume, 4);
        host.RunFrame();
    }

    [Fact]
    public void One_shots_play_side_by_side_and_a_new_play_cuts_only_the_players_own_voice()
    {
        var (engine, host, backend) = FakeGame();
        var player = Player(engine, Clip(1f, "own"));
        var shot = Clip(0.5f, "shot");
        player.PlayOneShot(shot);
        // Puts the two shots six frames apart. The first ends at frame 30 and the second at 36,
        // which is what the runs of 24 and 6 frames below step through.
        host.RunFrames(6);
        player.PlayOneShot(shot, 0.5f);
        player.Play();
        player.Play();

        Assert.Equal(3, engine.Audio.ActiveVoices);
        var starts = backend.All("start").ToList();
        // Four starts on three voices: two one-shots, each with a voice of its own, and two Plays
        // sharing one.
        Assert.Equal(4, starts.Count);
        Assert.Equal(3, starts.Select(s => s.Voice).Distinct().Count()); // the second Play reused the player's voice
        Assert.Equal(0.5f, starts[1].Settings.Volume);

        host.RunFrames(24); // the first shot ends
        Assert.Equal(2, engine.Audio.ActiveVoices);
        host.RunFrames(6); // the second shot ends; the player's own clip goes on
        Assert.Equal(1, engine.Audio.ActiveVoices);
        Assert.True(player.IsPlaying);

        player.PlayOneShot(shot);
        // Stop silences the player's one-shots along with its own clip, whereas a new Play leaves
        // them running.
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, backend.PlayingOnDevice);
    }

    // What the device is told -----------------------------------------------------------------------

    [Fact]
    public void Volume_pitch_and_mute_reach_a_playing_voice_at_once()
    {
        var (engine, _, backend) = FakeGame();
        var player = Player(engine, Clip(1f));
        player.Play();

        player.Volume = 0.3f;
        Assert.Equal(0.3f, backend.Last("apply").Settings.Volume);
        player.Volume = 7f;
        // Volume is held between 0 and 1, and NaN counts as silence, so a bad computed value does
        // not reach the device.
        Assert.Equal(1f, player.Volume);
        player.Volume = float.NaN;
        Assert.Equal(0f, backend.Last("apply").Settings.Volume);
        player.Volume = 0.6f;
        player.Pitch = 1.5f;
        Assert.Equal(MathF.Log2(1.5f), backend.Last("apply").Settings.Octaves, 5);

        engine.Audio.Muted = true;
        Assert.Equal(0f, backend.Last("apply").Settings.Volume);
        player.PlayOneShot(Clip(1f), 0.5f);
        // Muting sends volume 0 but does not stop or refuse sounds: the one-shot starts, the
        // player keeps playing, and both are heard from where they are once the mute ends.
        Assert.Equal(0f, backend.Last("start").Settings.Volume);
        Assert.True(player.IsPlaying);

        engine.Audio.Muted = false;
        Assert.Equal(0.3f, backend.Last("apply").Settings.Volume, 5); // the one-shot: 0.6 × 0.5
    }

    /// <summary>
    /// The octaves are log2 of pitch × 3^step, held between -1 and 1. Pitch 0.2 on step 1 gives
    /// log2(0.6) = -0.737. Pitch 0.05 needs step 3, because 0.05 × 9 = 0.45 is still below the half
    /// speed the device can reach, while 0.05 × 27 = 1.35 is within range. Pitch 0.001 stays below
    /// it even there and is held at -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 0f)]
    [InlineData(2f, 0, 1f)]
    [InlineData(0.5f, 0, -1f)]
    [InlineData(4f, 0, 1f)]
    [InlineData(1.5f, 0, 0.58496f)]
    [InlineData(0.2f, 1, -0.73697f)] // a copy at a third of the speed, shifted down to 0.6 of it
    [InlineData(0.17f, 1, -0.97143f)]
    [InlineData(0.05f, 3, 0.43296f)]
    [InlineData(0.001f, 3, -1f)] // as slow as it goes
    public void Pitch_maps_to_octaves_on_the_clip_or_on_a_slowed_copy(float pitch, int step, float octaves)
    {
        var (engine, _, backend) = FakeGame();
        var clip = Clip(0.5f);
        var player = Player(engine, clip);
        player.Pitch = pitch;
        player.Play();

        var start = backend.Last("start");
        Assert.Equal(octaves, start.Settings.Octaves, 4);
        // Each step makes the copy three times as long, so step 3 turns the half second into 13.5
        // s.
        Assert.Equal(clip.Length * Math.Pow(3, step), start.Clip!.Length, 3);
        Assert.Same(start.Clip, clip.Slowed(step));
    }

    [Fact]
    public void Pitch_plans_keep_their_copy_near_the_edge_hold_at_zero_and_spare_memory_on_long_clips()
    {
        // On step 1 a pitch of 0.6 needs a rate of 1.8, still within the device's limit of 2, so
        // the copy stays. At 0.7 it would need 2.1, so the plan returns to the clip itself. This
        // overlap keeps a pitch that wavers around 0.5 from restarting the voice again and again.
        Assert.Equal(1, PitchMapping.Plan(0.6f, 1000, currentStep: 1).Step); // no swap back just above 0.5
        Assert.Equal(0, PitchMapping.Plan(0.7f, 1000, currentStep: 1).Step);
        // Zero, negative and NaN pitches hold the sound; there is no playing backwards.
        Assert.True(PitchMapping.Plan(0f, 1000).Holds);
        Assert.True(PitchMapping.Plan(-1f, 1000).Holds);
        Assert.True(PitchMapping.Plan(float.NaN, 1000).Holds);

        // A clip of this many samples gets no slowed copy. It plays at half speed, the slowest the
        // device does, which is faster than the 0.2 asked for.
        var huge = PitchMapping.Plan(0.2f, PitchMapping.MaxSlowedSamples);
        Assert.Equal((0, -1f, 0.5), (huge.Step, huge.Octaves, huge.Rate));
    }

    [Fact]
    public void A_slowed_copy_is_the_same_sound_stretched_and_is_made_once()
    {
        var samples = Enumerable.Range(0, 100).Select(i => i / 100f).ToArray();
        var clip = new AudioClip("ramp", samples, Rate);

        var slowed = clip.Slowed(1);

        Assert.Same(slowed, clip.Slowed(1));
        Assert.Same(clip, clip.Slowed(0));
        Assert.Equal(300, slowed.Frames);
        Assert.Equal(samples[10], slowed.Samples[30], 5);
        // Index 31 lies a third of the way from sample 10 to sample 11: 0.10 + 0.01 / 3 = 0.1033.
        // After the last sample there is nothing to blend towards, so the copy's end repeats it.
        Assert.Equal(samples[10] + ((samples[11] - samples[10]) / 3f), slowed.Samples[31], 5);
        Assert.Equal(samples[99], slowed.Samples[^1], 5);
    }

    [Fact]
    public void Slow_motion_moves_a_playing_voice_to_the_slowed_copy_at_the_same_place()
    {
        var (engine, host, backend) = FakeGame();
        var clip = Clip(0.5f);
        var player = Player(engine, clip);
        player.Loop = true;
        player.Play();
        host.RunFrames(15); // a quarter of a second in

        player.Pitch = 0.2f;
        var slowed = backend.Last("start");
        Assert.Same(clip.Slowed(1), slowed.Clip);
        Assert.Equal(0.75, slowed.Offset, 6); // a quarter second into the clip is three quarters into its copy

        // A quarter second of the clip is left, and at a fifth of the speed it takes 1.25 s or 75
        // frames. The wrap reaches the backend as a third start, at offset 0 of the same copy.
        host.RunFrames(75); // the rest of the pass at a fifth of the speed: the loop starts over
        var wrap = backend.Last("start");
        Assert.Equal(3, backend.All("start").Count());
        Assert.Equal((clip.Slowed(1), 0.0, true), (wrap.Clip, wrap.Offset, wrap.Settings.Loop));

        host.RunFrames(3);
        player.Pitch = 1f;
        var back = backend.Last("start");
        Assert.Same(clip, back.Clip);
        // Offsets are in seconds of the clip being started, so going back to the original divides
        // the place in the copy by three.
        Assert.Equal(0.01, back.Offset, 6); // three frames at a fifth: 0.01 s
    }

    // Voices and priority ---------------------------------------------------------------------------

    [Fact]
    public void When_voices_run_out_the_least_important_gives_way_and_a_less_important_newcomer_waits_out()
    {
        var (engine, host, backend) = FakeGame();
        engine.Audio.VoiceLimit = 3;
        var clip = Clip(1f);
        // Starts a player and runs one frame, so that voices have different ages, which decide
        // between equal priorities. The seven calls take seven frames of a 60-frame clip, so a
        // player found silent was refused or displaced, not finished.
        AudioSource Playing(string name, int priority)
        {
            var p = Player(engine, clip, name);
            p.Priority = priority;
            p.Play();
            host.RunFrame();
            return p;
        }

        // A higher priority number means less important: the thud at 200 is the first to give way.
        var swoosh = Playing("swoosh", 140);
        var thud = Playing("thud", 200);
        var click = Playing("click", 128);
        Assert.Equal(3, engine.Audio.ActiveVoices);

        var boom = Playing("boom", 160); // more important than the thud only
        Assert.Equal((true, false, true, true), (swoosh.IsPlaying, thud.IsPlaying, click.IsPlaying, boom.IsPlaying));

        var hum = Playing("hum", 250); // less important than everything playing
        Assert.False(hum.IsPlaying);
        Assert.Equal(3, engine.Audio.ActiveVoices);

        var chime = Playing("chime", 160); // as important as the least important: it still gets the voice
        // The boom and the chime are equal at 160, and the newcomer wins the tie.
        Assert.Equal((true, false, true), (swoosh.IsPlaying, boom.IsPlaying, chime.IsPlaying));

        swoosh.Priority = 160; // now the swoosh and the chime are the least important; the swoosh is older
        var bell = Playing("bell", 150);
        Assert.Equal((false, true, true, true), (swoosh.IsPlaying, click.IsPlaying, chime.IsPlaying, bell.IsPlaying));

        // Lowering the limit stops surplus voices at once; the click, with the lowest number, is
        // kept.
        engine.Audio.VoiceLimit = 1;
        Assert.Equal((true, false, false), (click.IsPlaying, chime.IsPlaying, bell.IsPlaying));
        Assert.Equal(1, backend.PlayingOnDevice);
    }

    /// <summary>
    /// The pan is half the horizontal distance from the camera, counted in half view widths and
    /// held to ±0.5: 0.5 gives 0.25, and 3 would give 1.5 but stays at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(-1f, -0.5f)]
    [InlineData(3f, 0.5f)]
    public void A_sound_played_at_a_point_pans_lightly_by_where_it_is_in_the_view(float halfViews, float pan)
    {
        var (engine, host, backend) = FakeGame();
        var camera = engine.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        // Away from the origin, so that a pan taken from the world position instead of the place
        // in the view would fail. The height also differs from the sound's and has no effect on
        // the pan.
        camera.Transform.Position = new Vector3(100, 20, -10);
        var view = camera.AddComponent<Camera>();
        var halfWidth = view.OrthographicSize * view.Aspect;

        AudioSource.PlayClipAtPoint(engine, Clip(0.5f), new Vector3(100 + (halfViews * halfWidth), 0, 0), 0.7f);

        var start = backend.Last("start");
        Assert.Equal(pan, start.Settings.Pan, 4);
        Assert.Equal(0.7f, start.Settings.Volume);
        Assert.Equal(1, engine.Audio.ActiveVoices);
        host.RunSeconds(0.5);
        // The voice is released when the clip ends, without the caller holding a player to stop.
        Assert.Equal(0, engine.Audio.ActiveVoices);
    }

    [Fact]
    public void Steady_frames_of_players_changing_volume_and_pitch_and_firing_one_shots_allocate_nothing()
    {
        using var game = new TestGame();
        for (int i = 0; i < 4; i++)
        {
            var player = Player(game.Engine, Clip(0.3f + (0.1f * i)), "Player " + i);
            player.Loop = true;
            player.Play();
            player.Object.AddComponent<Wobbler>().Shot = Clip(0.2f);
        }

        // The wobbling pitch takes 2π / 0.07, about 90 frames, for one cycle, so these 120 frames
        // take it through its whole range and the slowed copies are made before the counter is
        // read.
        game.Host.RunSeconds(2); // every clip and copy made, lists grown
        var before = GC.GetAllocatedBytesForCurrentThread();
        var solverBefore = game.Engine.Physics.SolverAllocatedBytes;
        game.Frames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated - (game.Engine.Physics.SolverAllocatedBytes - solverBefore));
        // Four voices belong to the looping players; more than four shows that one-shots were
        // sounding during the measured frames too.
        Assert.True(game.Engine.Audio.ActiveVoices > 4);
    }

    // Clips ---------------------------------------------------------------------------------------

    public static TheoryData<string, Func<AudioClip>> BadClips => new()
    {
        { "no samples array", () => new AudioClip("a", null!) },
        { "rate too low", () => new AudioClip("a", new float[10], 4000) },
        { "rate too high", () => new AudioClip("a", new float[10], 96000) },
        { "three channels", () => new AudioClip("a", new float[9], Rate, 3) },
        { "half a stereo frame", () => new AudioClip("a", new float[5], Rate, 2) },
        { "taken over: no samples array", () => AudioClip.TakeOver("a", null!) },
        { "taken over: rate too high", () => AudioClip.TakeOver("a", new float[10], 96000) },
        { "taken over: half a stereo frame", () => AudioClip.TakeOver("a", new float[5], Rate, 2) },
    };

    /// <summary>
    /// The clips come as functions so that the constructor throws inside the test, where the
    /// exception can be recorded, and not while the test data is being built.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadClips))]
    public void A_malformed_clip_is_refused_when_it_is_made(string what, Func<AudioClip> make)
    {
        var error = Record.Exception(() => make());
        // The check accepts subclasses such as ArgumentNullException, and fails when nothing was
        // thrown, because error is then null.
        Assert.True(error is ArgumentException, $"{what}: {error}");
    }

    [Fact]
    public void A_clip_taken_over_keeps_the_array_it_was_made_of_and_measures_it_as_a_copy_would()
    {
        var samples = new[] { 0f, 0.25f, -0.75f, 0.5f, 0.1f, -0.2f };
        var copied = new AudioClip("copied", samples, 22050, 2);
        var taken = AudioClip.TakeOver("taken", samples, 22050, 2);

        // TakeOver shares the array, so a caller that writes to it afterwards changes the clip.
        // The constructor copies it.
        Assert.Same(samples, taken.Samples);
        Assert.NotSame(samples, copied.Samples);
        Assert.Equal((copied.Frames, copied.Channels, copied.Peak, copied.Length), (taken.Frames, taken.Channels, taken.Peak, taken.Length));
        // Six samples in two channels are three frames, and the peak is the largest absolute
        // value, here from -0.75.
        Assert.Equal((3, 0.75f), (taken.Frames, taken.Peak));
    }

    [Fact]
    public void A_clip_keeps_its_own_samples_and_turns_them_into_clipped_pcm()
    {
        var samples = new[] { 0f, 1f, -1f, 2f, -7f, float.NaN, 0.5f, float.PositiveInfinity };
        var clip = new AudioClip("stereo", samples, 22050, 2);
        // Changes the source array after the clip is made; the clip must still begin with 0.
        samples[0] = 0.9f;

        Assert.Equal((4, 2, 0f), (clip.Frames, clip.Channels, clip.Samples[0]));
        Assert.Equal(4f / 22050f, clip.Length, 6);
        var pcm = AudioClip.ToPcm16(clip.Samples);
        var values = Enumerable.Range(0, samples.Length).Select(i => BitConverter.ToInt16(pcm, 2 * i));
        // Values are cut to ±1 and multiplied by 32,767, so -1 gives -32,767 and not -32,768. 0.5
        // gives 16,383.5, rounded to 16,384. NaN becomes silence, and infinity becomes full scale.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 0, 16384, 32767 }, values);
    }

    [Fact]
    public void Synth_tones_last_as_asked_stay_in_range_and_fade_at_the_ends()
    {
        var sine = Synth.Sine(440f, 0.25f, 0.8f);
        var noise = Synth.Noise(0.25f, seed: 9);

        // 0.25 s gives 11,025 samples, which means that Synth works at 44,100 a second, not at
        // this class's Rate.
        Assert.Equal(11025, sine.Length);
        Assert.InRange(sine.Max(), 0.79f, 0.8f);
        // Starting at zero avoids a click when the sound begins.
        Assert.Equal((0f, 0f), (sine[0], noise[0]));
        Assert.All(noise, s => Assert.InRange(s, -0.5f, 0.5f));
        // The same seed must give the same noise, so a sound made from it can be reproduced.
        Assert.Equal(noise, Synth.Noise(0.25f, seed: 9));
        Assert.NotEqual(noise, Synth.Noise(0.25f, seed: 10));
    }

    // The real device, in a child process (opening it lasts a process) --------------------------------

    [Fact]
    public void With_the_null_driver_the_real_device_plays_and_nothing_is_warned()
    {
        var report = RunAudioCheck(nullDriver: true);

        Assert.Equal("True", report["device"]);
        Assert.Equal("True", report["playing"]);
        Assert.Equal("2", report["heard"]); // the tone and the one-shot
        // Both voices must survive the change to slow motion and the change back; a voice lost
        // while moving to its copy would give 1 here.
        Assert.Equal("2", report["slowed"]);
        Assert.Equal("2", report["restored"]);
        Assert.Equal("True", report["ended"]);
        Assert.Equal("0", report["heardAfterEnd"]);
        // The check prints a logged problem under its level's name in lower case, so a missing key
        // means that nothing of that level was logged.
        Assert.DoesNotContain("warning", report.Keys);
        Assert.DoesNotContain("error", report.Keys);
    }

    [Fact]
    public void Without_a_usable_device_the_game_runs_silent_after_one_warning()
    {
        var report = RunAudioCheck(nullDriver: false);

        // Players behave the same either way; only what the device hears differs.
        Assert.Equal(("True", "True"), (report["playing"], report["ended"]));
        Assert.DoesNotContain("error", report.Keys);
        // Whether a device opens depends on the machine, so the test accepts both outcomes and
        // checks that the rest of the report agrees with the one it got.
        if (report["device"] == "True")
        {
            Assert.Equal("2", report["heard"]); // this machine has a sound card
            Assert.DoesNotContain("warning", report.Keys);
        }
        else
        {
            Assert.Equal(("0", "0"), (report["heard"], report["slowed"]));
            // Single also fails on a second warning, so trying to open the device again and
            // warning each time would show up here.
            Assert.StartsWith("no sound device could be opened (", Assert.Single(report.Lines, l => l.Key == "warning").Value);
        }
    }

    // Helpers ----------------------------------------------------------------------------------------

    private static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)Math.Round(seconds * Rate)], Rate);

    private static AudioSource Player(Engine engine, AudioClip? clip, string name = "Player", SceneObject? parent = null)
    {
        var source = engine.CreateObject(name, parent).AddComponent<AudioSource>();
        // Must be set before the first frame, or the player would start by itself and upset the
        // frame counts.
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }

    /// <summary>Frames run until the player falls silent.</summary>
    private static int FramesUntilSilent(HeadlessHost host, AudioSource player)
    {
        var frames = 0;
        // The limit ends the loop for a sound that never stops, so a broken test fails on its
        // count instead of hanging. A player that is already silent gives 0.
        while (player.IsPlaying && frames < 10_000)
        {
            host.RunFrame();
            frames++;
        }

        return frames;
    }

    private static (Engine Engine, HeadlessHost Host, RecordingAudioBackend Backend) FakeGame()
    {
        // Each call makes its own backend and engine, so a test sees no calls recorded by another.
        var backend = new RecordingAudioBackend();
        var engine = new Engine(new PreferenceStore(), new ScriptedRandom(0.5f), new FakeDevice(), new AudioSystem(backend));
        return (engine, new HeadlessHost(engine), backend);
    }

    private static CheckReport RunAudioCheck(bool nullDriver)
    {
        var run = ChildProcess.Run(
            ChildProcess.For("Brindle.AudioCheck.dll", environment: new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = nullDriver ? "null" : null }),
            timeoutSeconds: 60);
        // A non-zero exit code fails here with the child's output, before its report is read;
        // otherwise the tests would only show missing keys.
        Assert.True(run.ExitCode == 0, $"the check failed:\n{run.Output}\n{run.Errors}");
        return new CheckReport(run.Output);
    }

    /// <summary>The check's "key=value" lines; warnings and errors may come more than once.</summary>
    private sealed class CheckReport
    {
        public CheckReport(string output)
        {
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // Splits at the first "=", so a logged message may contain more of them. Lines
                // without one, or with nothing before it, are skipped.
                var eq = line.IndexOf('=');
                if (eq > 0)
                {
                    Lines.Add(new KeyValuePair<string, string>(line[..eq], line[(eq + 1)..]));
                }
            }
        }

        public List<KeyValuePair<string, string>> Lines { get; } = new();

        public IEnumerable<string> Keys => Lines.Select(l => l.Key);

        /// <summary>
        /// Returns the first value under the key. For a missing key the default pair has a null
        /// Value, and the text "(no heard)" then appears in the failed comparison instead of an
        /// exception.
        /// </summary>
        public string this[string key] => Lines.FirstOrDefault(l => l.Key == key).Value ?? $"(no {key})";
    }

    private sealed class Silencer : Component
    {
        protected override void Awake() => GetComponent<AudioSource>()!.PlayOnAwake = false;
    }

    /// <summary>Moves its player's volume and pitch every frame and fires a one-shot every tenth.</summary>
    private sealed class Wobbler : Component
    {
        private AudioSource player = null!;

        public AudioClip Shot { get; set; } = null!;

        protected override void Start() => player = GetComponent<AudioSource>()!;

        protected override void Update()
        {
            var f = Time.FrameCount;
            player.Volume = 0.5f + (0.4f * MathF.Sin(f * 0.1f));
            // Moves between 0.15 and 0.25. Below 1/6 the copy at a third of the speed would need a
            // shift down of more than an octave, so the measured frames also include changes from
            // one copy to another.
            player.Pitch = 0.2f + (0.05f * MathF.Sin(f * 0.07f));
            // A 0.2 s shot at about a fifth of the speed lasts about a second, so one every ten
            // frames makes several overlap.
            if (f % 10 == 0)
            {
                player.PlayOneShot(Shot, 0.5f);
            }
        }
    }
}
