using Brindle.Platform.Audio;

namespace Brindle.Character;

/// <summary>
/// The contact sounds of one material, soft and hard, each for slow and fast contacts; the higher priority wins.
/// The lists may make their clips when first played.
/// </summary>
public sealed class ImpactSoundsBank
{
    public string matName = string.Empty;
    public int priority;
    public IReadOnlyList<AudioClip> softHitsLow = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> softHitsHigh = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> hardHitsLow = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> hardHitsHigh = Array.Empty<AudioClip>();
}
