using Brindle.Platform.Core;
using Brindle.Platform.Rendering;

namespace Brindle.Character;

/// <summary>One upgradeable stat; its name is also the key its level is stored under.</summary>
public sealed class UpgradeStat
{
    public string name = string.Empty;
    public Sprite? icon;
    public int level;
    public int minLevel;
    public int maxLevels;
    public int basePrice;
    public float priceMultiplier = 1f;
    public float levelMultiplier;
}

/// <summary>The four stats, in their fixed order: jetpack force, fuel, parachute time, airbag time.</summary>
public sealed class PlayerPowersStats : Component
{
    public UpgradeStat[] stats = Array.Empty<UpgradeStat>();
}
