namespace Brindle.Platform.Audio;

/// <summary>
/// How a pitch (a speed multiplier) is played. The device shifts a voice by at most an octave either way, so
/// from 0.5 to 2 the clip plays as it is, shifted by log2(pitch) octaves, and above 2 it plays at 2. Below 0.5
/// (slow motion goes down to about 0.17) the clip is swapped for a copy resampled to a third, a ninth or a
/// twenty-seventh of its speed, and the device shifts that copy by the rest.
/// </summary>
internal static class PitchMapping
{
    public const float MaxPitch = 2f;

    /// <summary>The lowest pitch a voice really plays at; anything lower (above 0) plays at this.</summary>
    public const float MinPitch = 0.5f / 27f;

    public const int MaxSlowSteps = 3;

    /// <summary>A slowed copy longer than this (samples, all channels) is not made; the voice then stops at half speed.</summary>
    public const long MaxSlowedSamples = 4_000_000;

    private const double StepDivisor = 3.0;

    /// <summary>The speed of the clip's copy for a ladder step: 1, 1/3, 1/9, 1/27.</summary>
    public static double StepFactor(int step) => Math.Pow(StepDivisor, -step);

    /// <summary>
    /// The plan for a pitch. A voice already on a step keeps it while that step can still reach the pitch, so a
    /// pitch wandering around 0.5 does not swap copies back and forth.
    /// </summary>
    public static PitchPlan Plan(float pitch, long sampleCount, int currentStep = 0)
    {
        if (!(pitch > 0f))
        {
            return new PitchPlan(currentStep, 0f, 0.0);
        }

        var p = Math.Clamp(pitch, MinPitch, MaxPitch);
        var step = Reaches(p, currentStep) ? currentStep : BestStep(p, sampleCount);
        var octaves = (float)Math.Clamp(Math.Log2(p / StepFactor(step)), -1.0, 1.0);
        var rate = Math.Clamp((double)p, StepFactor(step) * 0.5, StepFactor(step) * 2.0);
        return new PitchPlan(step, octaves, rate);
    }

    private static bool Reaches(double pitch, int step)
    {
        var ratio = pitch / StepFactor(step);
        return ratio >= 0.5 && ratio <= 2.0;
    }

    // The least slowing that reaches the pitch, within the size a slowed copy may have.
    private static int BestStep(double pitch, long sampleCount)
    {
        var step = 0;
        while (step < MaxSlowSteps && pitch / StepFactor(step) < 0.5)
        {
            step++;
        }

        while (step > 0 && sampleCount / StepFactor(step) > MaxSlowedSamples)
        {
            step--;
        }

        return step;
    }
}

/// <summary>
/// A pitch as played: the ladder step of the clip's copy, the device's shift in octaves (-1 … 1), and the
/// resulting speed against the original, which the silent timing follows. A rate of 0 means held still.
/// </summary>
internal readonly record struct PitchPlan(int Step, float Octaves, double Rate)
{
    public bool Holds => Rate <= 0.0;
}
