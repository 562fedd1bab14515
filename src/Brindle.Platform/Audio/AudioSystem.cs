using Brindle.Platform.Timing;

namespace Brindle.Platform.Audio;

/// <summary>Placeholder until the sound system lands: every sound is silent.</summary>
public sealed class AudioSystem
{
    public static AudioSystem CreateSilent() => new();

    /// <summary>Called by the engine once per frame, at the end of the frame.</summary>
    internal void Update(Clock clock)
    {
    }
}
