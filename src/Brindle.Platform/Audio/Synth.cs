namespace Brindle.Platform.Audio;

/// <summary>
/// Raw material for the game's sound recipes: mono samples in -1 … 1 to shape, mix and make clips of.
/// Sounds end with a short fade so that they do not click.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    private const float EdgeFadeSeconds = 0.005f;

    public static float[] Sine(float frequency, float seconds, float amplitude = 0.5f, int sampleRate = DefaultSampleRate)
    {
        var samples = new float[SampleCount(seconds, sampleRate)];
        var step = 2.0 * Math.PI * frequency / sampleRate;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = amplitude * (float)Math.Sin(step * i);
        }

        return Envelope(samples, EdgeFadeSeconds, EdgeFadeSeconds, sampleRate);
    }

    /// <summary>White noise; the same seed gives the same noise.</summary>
    public static float[] Noise(float seconds, int seed, float amplitude = 0.5f, int sampleRate = DefaultSampleRate)
    {
        var samples = new float[SampleCount(seconds, sampleRate)];
        var state = (uint)seed | 1u;
        for (int i = 0; i < samples.Length; i++)
        {
            // xorshift32: cheap, and ours, so a recipe sounds the same on every run.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            samples[i] = amplitude * ((state / (float)uint.MaxValue * 2f) - 1f);
        }

        return Envelope(samples, EdgeFadeSeconds, EdgeFadeSeconds, sampleRate);
    }

    /// <summary>Fades the samples in over <paramref name="attack"/> seconds and out over the last <paramref name="release"/>, in place.</summary>
    public static float[] Envelope(float[] samples, float attack, float release, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var up = Math.Min(SampleCount(attack, sampleRate), samples.Length);
        var down = Math.Min(SampleCount(release, sampleRate), samples.Length);
        for (int i = 0; i < up; i++)
        {
            samples[i] *= (float)i / up;
        }

        for (int i = 0; i < down; i++)
        {
            samples[samples.Length - 1 - i] *= (float)i / down;
        }

        return samples;
    }

    private static int SampleCount(float seconds, int sampleRate) =>
        seconds > 0f && sampleRate > 0 ? (int)Math.Min(MathF.Round(seconds * sampleRate), int.MaxValue / 2) : 0;
}
