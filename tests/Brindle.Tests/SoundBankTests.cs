/*
 * Checks the clips a SoundBank makes by measuring their samples, and plays a few of them through
 * an AudioSource in a headless TestGame. The theories receive a clip's name from the member data
 * and turn it into a clip through Select, so one name can be asked of different banks. Clips adds
 * the permitted lengths, and LoopNames decides which of the two edge checks a clip gets. Tests
 * that only read share the static Bank, while those about building and threading make banks of
 * their own. Peak and Rms give the levels that the assertions compare.
 */
using Brindle.Content.Sound;
using Brindle.Platform.Audio;

namespace Brindle.Tests;

/// <summary>
/// xUnit makes a new instance of this class for each test case, so the bank and the tables are
/// static to outlive a single case.
/// </summary>
public class SoundBankTests
{
    // Loud enough to hear, never at the edge of clipping.
    private const float MinPeak = 0.3f;
    /// <summary>
    /// Both peak limits are absolute sample values, where 1 is full scale.
    /// </summary>
    private const float MaxPeak = 0.95f;

    /// <summary>
    /// The mean of a clip's samples is its constant offset from zero. The limit applies on both
    /// sides, so -0.004 passes and -0.006 fails.
    /// </summary>
    private const float MaxMean = 0.005f;

    // The first and last half millisecond of a one-shot, where a hard edge would click.
    private const int EdgeSamples = 22;

    // Fifty milliseconds either side of a loop's seam, to hear whether it dips or swells there.
    private const int SeamSamples = 2205;

    // One bank for the checks that only read; building every clip once is the slow part of these tests.
    private static readonly SoundBank Bank = new();

    /// <summary>
    /// Each entry takes the bank as an argument instead of reading Bank, so the tests can compare
    /// the same clip from two banks. A name added here needs a row in Clips too, and one in
    /// LoopNames if it loops.
    /// </summary>
    private static readonly Dictionary<string, Func<SoundBank, AudioClip>> Select = new()
    {
        ["Swoosh"] = b => b.Swoosh,
        ["Thrust"] = b => b.Thrust,
        ["ParachuteOpen"] = b => b.ParachuteOpen,
        ["ParachuteClose"] = b => b.ParachuteClose,
        ["AirbagInflate"] = b => b.AirbagInflate,
        ["AirbagDeflate"] = b => b.AirbagDeflate,
        ["LowFuelBeep"] = b => b.LowFuelBeep,
        ["OutOfFuel"] = b => b.OutOfFuel,
        ["Win"] = b => b.Win,
        ["WinRecord"] = b => b.WinRecord,
        ["LevelUp"] = b => b.LevelUp,
        ["Coin"] = b => b.Coin,
        ["Coins"] = b => b.Coins,
        ["Buy"] = b => b.Buy,
        ["Click"] = b => b.Click,
        ["Appear"] = b => b.Appear,
        ["Breaks 1"] = b => b.Breaks[0],
        ["Breaks 2"] = b => b.Breaks[1],
        ["Breaks 3"] = b => b.Breaks[2],
        ["SoftHits 1"] = b => b.SoftHits[0],
        ["SoftHits 2"] = b => b.SoftHits[1],
        ["SoftHits 3"] = b => b.SoftHits[2],
        ["HardHits 1"] = b => b.HardHits[0],
        ["HardHits 2"] = b => b.HardHits[1],
        ["HardHits 3"] = b => b.HardHits[2],
        ["Explosion"] = b => b.Explosion,
        ["Songs 1"] = b => b.Songs[0],
        ["Songs 2"] = b => b.Songs[1],
        ["Songs 3"] = b => b.Songs[2],
    };

    // The clips the game plays on a loop; every other clip is a one-shot.
    private static readonly string[] LoopNames = { "Swoosh", "Thrust", "Songs 1", "Songs 2", "Songs 3" };

    /// <summary>Every clip with its shortest and longest length in seconds.</summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { "Swoosh", 1.8f, 2.2f },
        { "Thrust", 1.3f, 1.7f },
        { "ParachuteOpen", 0.4f, 0.6f },
        { "ParachuteClose", 0.2f, 0.4f },
        { "AirbagInflate", 0.3f, 0.5f },
        { "AirbagDeflate", 0.5f, 0.7f },
        { "LowFuelBeep", 0.3f, 0.4f },
        { "OutOfFuel", 0.6f, 0.8f },
        { "Win", 1f, 1.4f },
        { "WinRecord", 1.6f, 2f },
        { "LevelUp", 0.5f, 0.7f },
        { "Coin", 0.2f, 0.3f },
        { "Coins", 0.7f, 0.9f },
        { "Buy", 0.4f, 0.6f },
        { "Click", 0.04f, 0.08f },
        { "Appear", 0.4f, 0.6f },
        { "Breaks 1", 0.2f, 0.3f },
        { "Breaks 2", 0.2f, 0.3f },
        { "Breaks 3", 0.2f, 0.3f },
        { "SoftHits 1", 0.2f, 0.4f },
        { "SoftHits 2", 0.2f, 0.4f },
        { "SoftHits 3", 0.2f, 0.4f },
        { "HardHits 1", 0.3f, 0.6f },
        { "HardHits 2", 0.3f, 0.6f },
        { "HardHits 3", 0.3f, 0.6f },
        { "Explosion", 1f, 1.4f },
        { "Songs 1", 20f, 40f },
        { "Songs 2", 20f, 40f },
        { "Songs 3", 20f, 40f },
    };

    /// <summary>
    /// Whatever LoopNames leaves out counts as a one-shot: 29 names less 5 loops gives 24 cases. A
    /// new looping clip missing from LoopNames would be held to the silent edges of a one-shot.
    /// </summary>
    public static TheoryData<string> OneShots => new(Select.Keys.Except(LoopNames));

    public static TheoryData<string> Loops => new(LoopNames);

    public static TheoryData<string> AllClips => new(Select.Keys);

    [Fact]
    public void The_table_covers_every_clip_the_bank_offers()
    {
        // Reflection finds the public properties, so a clip added to the bank but not to the
        // tables makes this fail. Static properties such as Shared are left out, a ClipList counts
        // for each clip in it and any other property counts as one: 17 single clips and 4 lists of
        // 3 make 29.
        var offered = typeof(SoundBank).GetProperties()
            .Where(p => p.GetMethod!.IsStatic == false)
            .Sum(p => p.PropertyType == typeof(ClipList) ? ((ClipList)p.GetValue(Bank)!).Count : 1);

        Assert.Equal(offered, Clips.Count());
        // The count alone would not notice a misspelt or doubled name, so the names are compared
        // as well, sorted because the order of the rows does not matter.
        Assert.Equal(Select.Keys.Order(), Clips.Select(row => (string)row[0]).Order());
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_mono_lasts_as_meant_and_sits_at_a_clean_level(string name, float shortest, float longest)
    {
        var clip = Select[name](Bank);
        var samples = clip.Samples;

        // One comparison of both values as a pair, so a failure shows the rate and the channel
        // count together.
        Assert.Equal((44100, 1), (clip.SampleRate, clip.Channels));
        Assert.InRange(clip.Length, shortest, longest);
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1f, $"{name} has a sample of {s}"));
        Assert.InRange(Peak(samples), MinPeak, MaxPeak);
        // An offset moves the whole wave to one side of zero, which the peak check above could let
        // through.
        Assert.InRange(samples.Average(), -MaxMean, MaxMean);
    }

    [Fact]
    public void The_limb_sounds_made_outside_the_bank_stay_under_full_scale_too()
    {
        var breaks = Brindle.Content.Effects.ImpactEffects.BreakSounds;
        // An empty list would pass the loop below without checking anything.
        Assert.True(breaks.Count > 0);
        for (int i = 0; i < breaks.Count; i++)
        {
            Assert.InRange(breaks[i].Peak, MinPeak, MaxPeak);
        }
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_fades_in_from_silence_and_out_to_it(string name)
    {
        var samples = Select[name](Bank).Samples;
        var peak = Peak(samples);

        // The outermost samples are held to a fixed limit, whatever the clip's loudness.
        Assert.InRange(Math.Abs(samples[0]), 0f, 1e-3f);
        Assert.InRange(Math.Abs(samples[^1]), 0f, 1e-3f);
        // The edges are measured against the clip's own peak, so a quiet clip gets no more room
        // than a loud one: with a peak of 0.5, the first and last 22 samples must stay within
        // 0.05.
        Assert.InRange(Peak(samples.AsSpan(0, EdgeSamples)), 0f, 0.1f * peak);
        Assert.InRange(Peak(samples.AsSpan(samples.Length - EdgeSamples)), 0f, 0.1f * peak);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_runs_on_from_its_last_sample_into_its_first_without_a_dip(string name)
    {
        var samples = Select[name](Bank).Samples;

        // The seam is a step like any other in the clip, not a jump.
        var squares = 0.0;
        // Starts at 1 because each step needs the sample before it, which gives Length - 1 steps
        // to average over.
        for (int i = 1; i < samples.Length; i++)
        {
            squares += (samples[i] - samples[i - 1]) * (samples[i] - samples[i - 1]);
        }

        var typicalStep = Math.Sqrt(squares / (samples.Length - 1));
        // The step from the last sample back to the first may be up to four times the root mean
        // square step, since single steps in a normal wave also exceed that average.
        Assert.InRange(Math.Abs(samples[0] - samples[^1]), 0.0, 4 * typicalStep);

        // Nor is the sound faded out and in again round it.
        var seam = Rms(samples[^SeamSamples..].Concat(samples[..SeamSamples]));
        // The tail is put before the head, as playback meets them when it wraps, giving 4410
        // samples or a tenth of a second. Its level must lie between half and double that of the
        // whole clip.
        Assert.InRange(seam, 0.5 * Rms(samples), 2 * Rms(samples));
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void A_clip_is_built_once_per_bank_and_every_bank_builds_the_same_samples(string name)
    {
        // Two new banks, not the shared one, so that both clips are built within this test and
        // equal samples show that building is repeatable.
        var first = new SoundBank();
        var second = new SoundBank();

        var clip = Select[name](first);
        var again = Select[name](second);

        Assert.Same(clip, Select[name](first));
        Assert.NotSame(clip, again);
        Assert.True(clip.Samples.AsSpan().SequenceEqual(again.Samples), $"{name} came out differently the second time");
    }

    [Fact]
    public void A_bank_made_in_the_background_while_the_game_asks_for_clips_hands_each_over_once_as_it_sounds_alone()
    {
        // A plain thread, not a task: the tests keep to one thread, as the graphics device wants.
        var bank = new SoundBank();
        // Prepare runs beside the requests below, so both threads may want the same clip at the
        // same moment.
        var preparing = new Thread(bank.Prepare);
        preparing.Start();
        // ToDictionary asks for every clip at once, while the other thread may still be working.
        // The comparisons wait until after Join, when Prepare has finished.
        var asked = Select.ToDictionary(s => s.Key, s => s.Value(bank));
        preparing.Join();

        foreach (var (name, select) in Select)
        {
            // A clip handed out during the preparation must still be the bank's clip afterwards; a
            // second build replacing it would fail here even with equal samples.
            Assert.Same(asked[name], select(bank));
            Assert.True(asked[name].Samples.AsSpan().SequenceEqual(select(Bank).Samples), $"{name} came out differently beside the background work");
        }
    }

    [Fact]
    public void The_shared_bank_is_one_bank_for_the_whole_game()
    {
        Assert.Same(SoundBank.Shared, SoundBank.Shared);
        Assert.Same(SoundBank.Shared.Click, SoundBank.Shared.Click);
    }

    public static TheoryData<string, int> VariantLists => new()
    {
        { nameof(SoundBank.Breaks), 3 },
        { nameof(SoundBank.SoftHits), 3 },
        { nameof(SoundBank.HardHits), 3 },
        { nameof(SoundBank.Songs), 3 },
    };

    [Theory]
    [MemberData(nameof(VariantLists))]
    public void A_variant_list_holds_its_number_of_different_clips(string list, int count)
    {
        // The property is found by name, so the rows use nameof and a renamed list fails to
        // compile instead of failing here on null.
        var clips = (ClipList)typeof(SoundBank).GetProperty(list)!.GetValue(Bank)!;

        Assert.Equal(count, clips.Count);
        // Count and the enumerator are checked separately, as a list could report one number and
        // yield another.
        Assert.Equal(count, clips.ToList().Count);
        Assert.Equal(count, clips.Select(c => c.Name).Distinct().Count());
        for (int i = 0; i < count; i++)
        {
            Assert.Same(clips[i], clips.ElementAt(i));
            // Taking j below i compares each pair once: for three clips, 1 with 0, then 2 with 0
            // and 2 with 1.
            for (int j = 0; j < i; j++)
            {
                Assert.False(clips[i].Samples.AsSpan().SequenceEqual(clips[j].Samples), $"{clips[i]} sounds just like {clips[j]}");
            }
        }

        // The first index past the end must throw exactly this type; Assert.Throws does not accept
        // ArgumentOutOfRangeException in its place.
        Assert.Throws<IndexOutOfRangeException>(() => clips[count]);
    }

    [Fact]
    public void The_songs_differ_in_tempo_and_are_mixed_under_the_effects()
    {
        var songs = Bank.Songs.ToList();

        // The tempo is not read directly: different sample counts stand for it, so two songs of
        // equal length would fail.
        Assert.Equal(songs.Count, songs.Select(s => s.Samples.Length).Distinct().Count());
        Assert.All(songs, s => Assert.InRange(Peak(s.Samples), 0.4f, 0.55f));
    }

    [Theory]
    [InlineData("Coin")]
    [InlineData("LowFuelBeep")]
    [InlineData("WinRecord")]
    [InlineData("Explosion")]
    public void A_one_shot_plays_through_a_player_on_the_headless_host_for_its_length(string name)
    {
        using var game = new TestGame();
        var clip = Select[name](Bank);
        var player = game.Engine.CreateObject("Speaker").AddComponent<AudioSource>();
        player.PlayOnAwake = false;
        player.Clip = clip;

        player.Play();

        Assert.True(player.IsPlaying);
        // Counts the frames until the clip ends. At 60 frames a second a clip of 0.25 s should
        // take 15; the microsecond taken off below keeps a rounding error from lifting that to 16.
        var frames = 0;
        // The cap ends the test with a wrong count, instead of hanging, if the player never stops.
        while (player.IsPlaying && frames < 10_000)
        {
            game.Frame();
            frames++;
        }

        // The silent device keeps time as a real one would: the clip ends in the frame that passes its length.
        Assert.Equal((int)Math.Ceiling((clip.Duration - 1e-6) / game.Host.FrameTime), frames);
        Assert.Equal(0, game.Engine.Audio.ActiveVoices);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_jetpack_loop_plays_until_it_is_stopped()
    {
        using var game = new TestGame();
        var player = game.Engine.CreateObject("Jetpack").AddComponent<AudioSource>();
        player.PlayOnAwake = false;
        player.Clip = Bank.Thrust;
        player.Loop = true;

        player.Play();
        // Three lengths take the player past the loop's seam more than once, where a one-shot
        // would long have ended.
        game.Host.RunSeconds(3 * Bank.Thrust.Length);
        Assert.True(player.IsPlaying);

        player.Stop();
        // No frame runs between Stop and these checks, so the player and its voice must be
        // released at once.
        Assert.False(player.IsPlaying);
        Assert.Equal(0, game.Engine.Audio.ActiveVoices);
    }

    /// <summary>
    /// Takes absolute values, so a downward swing counts as much as an upward one: 0.2, -0.6, 0.4
    /// gives 0.6. An empty span gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        return max;
    }

    /// <summary>
    /// Squares in double to keep precision over the long songs. An empty sequence throws, because
    /// Average has nothing to divide by.
    /// </summary>
    private static double Rms(IEnumerable<float> samples) => Math.Sqrt(samples.Average(s => (double)s * s));
}
