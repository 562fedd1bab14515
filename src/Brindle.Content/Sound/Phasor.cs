namespace Brindle.Content.Sound;

/// <summary>A running phase for tones whose pitch moves (sweeps, vibrato, FM).</summary>
internal struct Phasor
{
    private double phase;

    /// <summary>Advances by one sample at <paramref name="frequency"/> and returns the phase before it, in radians.</summary>
    public float Advance(float frequency)
    {
        var before = phase;
        phase += 2.0 * Math.PI * frequency / Dsp.Rate;
        if (phase > 2.0 * Math.PI)
        {
            phase -= 2.0 * Math.PI;
        }

        return (float)before;
    }

    public float Sine(float frequency) => MathF.Sin(Advance(frequency));
}
