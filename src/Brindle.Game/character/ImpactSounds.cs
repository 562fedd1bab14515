using Brindle.Platform.Core;

namespace Brindle.Character;

/// <summary>Contact sounds of a body; the airbag mutes them while it is inflated.</summary>
public sealed class ImpactSounds : Component
{
    public bool isEnabled = true;
}
