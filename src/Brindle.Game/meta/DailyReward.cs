using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;

namespace Brindle.Meta;

public enum DailyRewardType
{
    coins = 0,
    character = 1,
    upgrade = 2,
}

/// <summary>One slot of the daily chest: what it pays, its pictures and the marks the chest puts on it.</summary>
public sealed class DailyReward : Component
{
    public DailyRewardType rewardType;

    /// <summary>The upgrade stat an upgrade reward raises by a level.</summary>
    public int upgradeIndex;

    /// <summary>The characters a character reward unlocks, in order; the last one is chosen.</summary>
    public List<int> characterIndices = new();

    /// <summary>Coins paid with any type of reward.</summary>
    public int coins;

    /// <summary>The language key of the description; every lowercase "x" in it becomes the coins.</summary>
    public string descriptionText = string.Empty;

    public Sprite? iconSprite;
    public Sprite? openedIconSprite;
    public SceneObject? claimedMarker;
    public SceneObject? lockOverlay;

    /// <summary>The slot's frame, coloured by whether it is claimed, current or still to come.</summary>
    public UIImage? edge;
}
