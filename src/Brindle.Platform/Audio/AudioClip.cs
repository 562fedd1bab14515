namespace Brindle.Platform.Audio;

/// <summary>
/// A sound made of generated samples in -1 … 1 (interleaved left, right when stereo). The clip keeps its own
/// copy, so the array passed in may be reused (or, made by <see cref="TakeOver"/>, the array itself). The sound
/// device's copy is made the first time it plays.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The sample rates the sound device accepts.</summary>
    public const int MinSampleRate = 8000;

    public const int MaxSampleRate = 48000;

    private readonly AudioClip?[] slowed = new AudioClip?[PitchMapping.MaxSlowSteps + 1];

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
        : this(name, samples, sampleRate, channels, copy: true)
    {
    }

    private AudioClip(string name, float[] samples, int sampleRate, int channels, bool copy)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"the sample rate of '{name}' must be {MinSampleRate} … {MaxSampleRate}");
        }

        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"'{name}' must be mono or stereo");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"the stereo clip '{name}' has an odd number of samples", nameof(samples));
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = copy ? (float[])samples.Clone() : samples;
        Duration = (double)Frames / sampleRate;
        for (int i = 0; i < Samples.Length; i++)
        {
            var s = MathF.Abs(Samples[i]);
            if (s > Peak)
            {
                Peak = s;
            }
        }
    }

    /// <summary>
    /// A clip of samples made for it alone: it keeps the array itself instead of a copy, so the array must not
    /// be changed after. For generated sounds, whose freshly made samples would otherwise be thrown away
    /// the moment they are copied.
    /// </summary>
    public static AudioClip TakeOver(string name, float[] samples, int sampleRate = 44100, int channels = 1) =>
        new(name, samples, sampleRate, channels, copy: false);

    /// <summary>The loudest sample, 0 … 1 for a clean clip (the mix keeps the sum of what plays under full scale).</summary>
    public float Peak { get; }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => (float)Duration;

    internal double Duration { get; }

    /// <summary>Samples per channel.</summary>
    internal int Frames => Samples.Length / Channels;

    internal float[] Samples { get; }

    /// <summary>The sound device's copy of this clip, made on first play.</summary>
    internal object? DeviceData { get; set; }

    public override string ToString() => Name;

    /// <summary>This clip slowed by the given step of the pitch ladder (resampled once, then kept).</summary>
    internal AudioClip Slowed(int step)
    {
        if (step <= 0)
        {
            return this;
        }

        if (slowed[step] is { } made)
        {
            return made;
        }

        // Made on the thread pool ahead or by the game when first played: the first one made is kept.
        var fresh = Resampled(PitchMapping.StepFactor(step), $"{Name} (slowed {step})");
        return Interlocked.CompareExchange(ref slowed[step], fresh, null) ?? fresh;
    }

    /// <summary>
    /// Makes now the slowed copy a voice at <paramref name="pitch"/> would play, so that slow motion does not
    /// resample the clip in the frame it starts; nothing for a pitch the device reaches by itself. Safe beside
    /// the game playing the clip.
    /// </summary>
    public void PrepareFor(float pitch)
    {
        var plan = PitchMapping.Plan(pitch, Samples.Length);
        if (plan.Step > 0)
        {
            _ = Slowed(plan.Step);
        }
    }

    /// <summary>16-bit little-endian PCM of the samples; out-of-range values are clipped and NaN is silence.</summary>
    internal static byte[] ToPcm16(float[] samples)
    {
        var pcm = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            var v = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
            pcm[2 * i] = (byte)v;
            pcm[(2 * i) + 1] = (byte)(v >> 8);
        }

        return pcm;
    }

    // Stretches the clip by 1 / speed with linear interpolation, so that playing it at the normal rate
    // sounds like the original at the given speed.
    private AudioClip Resampled(double speed, string name)
    {
        var frames = Frames;
        var outFrames = (int)Math.Ceiling(frames / speed);
        var data = new float[outFrames * Channels];
        for (int j = 0; j < outFrames; j++)
        {
            var at = j * speed;
            var i0 = (int)at;
            var i1 = Math.Min(i0 + 1, frames - 1);
            var t = (float)(at - i0);
            for (int c = 0; c < Channels; c++)
            {
                var a = Samples[(i0 * Channels) + c];
                var b = Samples[(i1 * Channels) + c];
                data[(j * Channels) + c] = a + ((b - a) * t);
            }
        }

        return TakeOver(name, data, SampleRate, Channels);
    }
}
