namespace Brindle.Content.Sound;

/// <summary>A one-pole low-pass (and the high-pass left over): gentle, 6 dB per octave, cheap to sweep.</summary>
internal struct OnePole
{
    private float coefficient;
    private float state;

    public OnePole(float cutoff)
    {
        coefficient = 0f;
        state = 0f;
        SetCutoff(cutoff);
    }

    public void SetCutoff(float cutoff) => coefficient = 1f - MathF.Exp(-Dsp.TwoPi * cutoff / Dsp.Rate);

    public float Low(float x) => state += coefficient * (x - state);

    public float High(float x) => x - Low(x);
}
