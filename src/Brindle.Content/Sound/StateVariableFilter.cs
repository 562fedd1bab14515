namespace Brindle.Content.Sound;

/// <summary>
/// A resonant two-pole filter with low, band and high outputs (the trapezoidal state-variable form), stable
/// while its cutoff moves every sample, which is what gives wind and whooshes their motion.
/// </summary>
internal struct StateVariableFilter
{
    private float ic1;
    private float ic2;
    private float a1;
    private float a2;
    private float a3;
    private float k;

    public StateVariableFilter(float cutoff, float resonance)
    {
        ic1 = ic2 = a1 = a2 = a3 = k = 0f;
        Set(cutoff, resonance);
    }

    /// <summary>Cutoff in Hz; resonance is Q (0.7 is flat, higher rings).</summary>
    public void Set(float cutoff, float resonance)
    {
        var g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, Dsp.Rate * 0.45f) / Dsp.Rate);
        k = 1f / Math.Max(resonance, 0.1f);
        a1 = 1f / (1f + (g * (g + k)));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Low(float x)
    {
        Step(x, out var low, out _);
        return low;
    }

    /// <summary>Band-pass with unit gain at the centre, whatever the resonance.</summary>
    public float Band(float x)
    {
        Step(x, out _, out var band);
        return band * k;
    }

    public float High(float x)
    {
        Step(x, out var low, out var band);
        return x - (k * band) - low;
    }

    private void Step(float x, out float low, out float band)
    {
        var v3 = x - ic2;
        band = (a1 * ic1) + (a2 * v3);
        low = ic2 + (a2 * ic1) + (a3 * v3);
        ic1 = (2f * band) - ic1;
        ic2 = (2f * low) - ic2;
    }
}
