namespace Brindle.Content.Sound;

/// <summary>
/// An attack-decay-sustain-release envelope stepped sample by sample: a linear attack, an exponential fall to
/// the sustain level while the note is held for its gate, then an exponential release from wherever it was.
/// Stepping with multiplications keeps long songs quick to build.
/// </summary>
internal struct Envelope
{
    private readonly int attack;
    private readonly int gate;
    private readonly float sustain;
    private readonly float decayFactor;
    private readonly float releaseFactor;
    private int sample;
    private float fall;
    private float level;

    public Envelope(float gate, float attack, float decay, float sustain, float release)
    {
        this.attack = Math.Max(1, Dsp.Samples(attack));
        this.gate = Dsp.Samples(gate);
        this.sustain = sustain;
        decayFactor = MathF.Exp(-1f / (decay * Dsp.Rate));
        releaseFactor = MathF.Exp(-1f / (release * Dsp.Rate));
        sample = 0;
        fall = 1f;
        level = 0f;
    }

    /// <summary>The envelope has been released and is below hearing.</summary>
    public readonly bool Done => sample > gate && level < 1e-3f;

    public float Next()
    {
        if (sample >= gate)
        {
            level *= releaseFactor;
        }
        else if (sample < attack)
        {
            level = (float)sample / attack;
        }
        else
        {
            level = sustain + ((1f - sustain) * fall);
            fall *= decayFactor;
        }

        sample++;
        return level;
    }
}
