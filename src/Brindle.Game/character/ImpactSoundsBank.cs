using Brindle.Platform.Audio;

namespace Brindle.Character;

/// <summary>The contact sounds of one material, soft and hard, each for slow and fast contacts; the higher priority wins.</summary>
public sealed class ImpactSoundsBank
{
    public string matName = string.Empty;
    public int priority;
    public AudioClip[] softHitsLow = Array.Empty<AudioClip>();
    public AudioClip[] softHitsHigh = Array.Empty<AudioClip>();
    public AudioClip[] hardHitsLow = Array.Empty<AudioClip>();
    public AudioClip[] hardHitsHigh = Array.Empty<AudioClip>();
}
