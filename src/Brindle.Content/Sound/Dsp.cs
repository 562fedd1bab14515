using Brindle.Platform.Audio;

namespace Brindle.Content.Sound;

/// <summary>
/// Small sound-shaping helpers for the recipes: envelopes, sweeps, soft clipping and the finishing steps that
/// every clip goes through (no DC, no clicks at the edges, a chosen peak, seamless loops).
/// </summary>
internal static class Dsp
{
    public const int Rate = Synth.DefaultSampleRate;

    public const float TwoPi = MathF.PI * 2f;

    // Long enough to hide the edge of a sharp attack, short enough not to blunt it.
    private const float OneShotFadeIn = 0.004f;

    private const float OneShotFadeOut = 0.02f;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float Seconds(int sample) => sample / (float)Rate;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Exponential decay that falls to 1/e after <paramref name="time"/> seconds.</summary>
    public static float Decay(float t, float time) => t < 0f ? 0f : MathF.Exp(-t / time);

    /// <summary>A linear rise over <paramref name="attack"/>, then an exponential decay.</summary>
    public static float AttackDecay(float t, float attack, float decay)
    {
        if (t < 0f)
        {
            return 0f;
        }

        return t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds, evenly in octaves, then holding.</summary>
    public static float Sweep(float t, float from, float to, float duration)
    {
        var x = Math.Clamp(t / duration, 0f, 1f);
        return from * MathF.Pow(to / from, x);
    }

    /// <summary>A smooth limiter: linear near 0, never beyond ±1.</summary>
    public static float SoftClip(float x) => MathF.Tanh(x);

    /// <summary>
    /// Grit for impacts and engines: the samples are brought to a peak of 1 and pushed through the soft clip
    /// <paramref name="drive"/> times harder, which flattens the loudest moments and lifts the rest.
    /// </summary>
    public static void Saturate(float[] samples, float drive)
    {
        Normalize(samples, 1f);
        var gain = 1f / MathF.Tanh(drive);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = SoftClip(samples[i] * drive) * gain;
        }
    }

    /// <summary>Raised-cosine fades at both ends, in place.</summary>
    public static void FadeEdges(float[] samples, float fadeIn, float fadeOut)
    {
        var up = Math.Min(Samples(fadeIn), samples.Length);
        var down = Math.Min(Samples(fadeOut), samples.Length);
        for (int i = 0; i < up; i++)
        {
            samples[i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / up));
        }

        for (int i = 0; i < down; i++)
        {
            samples[samples.Length - 1 - i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / down));
        }
    }

    /// <summary>Scales the samples so that the loudest is <paramref name="peak"/>, in place.</summary>
    public static void Normalize(float[] samples, float peak)
    {
        var max = PeakOf(samples);
        if (max <= 0f)
        {
            return;
        }

        var gain = peak / max;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>Scales a layer to unit RMS, so that recipes mix layers by weight, whatever their filtering.</summary>
    public static float[] UnitRms(float[] samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        if (sum > 0)
        {
            var gain = (float)(1.0 / Math.Sqrt(sum / samples.Length));
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
            }
        }

        return samples;
    }

    public static float PeakOf(float[] samples)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        return max;
    }

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/> from <paramref name="at"/>.</summary>
    public static void MixInto(float[] target, float[] source, float gain, int at = 0)
    {
        var end = Math.Min(source.Length, target.Length - at);
        for (int i = Math.Max(0, -at); i < end; i++)
        {
            target[at + i] += source[i] * gain;
        }
    }

    /// <summary>
    /// The last step of every one-shot: a high-pass well below hearing takes out any DC, raised-cosine fades
    /// keep the ends from clicking, and the peak is set.
    /// </summary>
    public static float[] FinishOneShot(float[] samples, float peak, float fadeOut = OneShotFadeOut)
    {
        var dc = new OnePole(15f);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = dc.High(samples[i]);
        }

        FadeEdges(samples, OneShotFadeIn, fadeOut);
        Normalize(samples, peak);
        return samples;
    }

    /// <summary>
    /// Turns a render of <paramref name="length"/> samples plus an overlap into a loop of
    /// <paramref name="length"/>: the overlap past the end is faded into the start with equal power, so the
    /// last sample runs straight on into the first. Then the offset is taken out and the peak set.
    /// </summary>
    public static float[] FinishLoop(float[] rendered, int length, float peak)
    {
        var overlap = rendered.Length - length;
        if (overlap <= 0 || overlap > length)
        {
            throw new ArgumentException("a loop needs an overlap of up to its own length", nameof(rendered));
        }

        var loop = new float[length];
        Array.Copy(rendered, loop, length);
        for (int i = 0; i < overlap; i++)
        {
            var x = (float)i / overlap * MathF.PI * 0.5f;
            loop[i] = (rendered[i] * MathF.Sin(x)) + (rendered[length + i] * MathF.Cos(x));
        }

        RemoveMean(loop);
        Normalize(loop, peak);
        return loop;
    }

    /// <summary>Takes out a constant offset; on a loop it keeps the seam intact, where a filter would not.</summary>
    public static void RemoveMean(float[] samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s;
        }

        var mean = (float)(sum / Math.Max(1, samples.Length));
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] -= mean;
        }
    }
}
