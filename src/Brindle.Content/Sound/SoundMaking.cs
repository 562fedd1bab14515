using Brindle.Platform.Audio;

namespace Brindle.Content.Sound;

/// <summary>How the game's generated clips are kept, for the whole process.</summary>
public static class SoundMaking
{
    /// <summary>
    /// True (the default) to keep every clip's samples for the sound device. A game that has no sound device for
    /// its whole run (headless, or started muted) sets it false before any clip is made: a clip then keeps only
    /// its length and peak, which is all the silent mixer reads, and the samples go as soon as they are measured.
    /// </summary>
    public static bool KeepSamples { get; set; } = true;

    internal static AudioClip Clip(string name, float[] samples) =>
        KeepSamples ? AudioClip.TakeOver(name, samples, Dsp.Rate) : AudioClip.LengthOnly(name, samples, Dsp.Rate);
}
