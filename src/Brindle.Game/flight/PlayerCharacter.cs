using Brindle.Platform.Rendering;

namespace Brindle.Flight;

/// <summary>One playable character; identified everywhere by its index in the character list.</summary>
public sealed class PlayerCharacter
{
    public bool unlocked;
    public bool isReward;
    public int level;

    /// <summary>Also the key of its localised name and its id in analytics.</summary>
    public string characterName = string.Empty;
    public string characterDescription = string.Empty;
    public Sprite? characterAvatar;
    public int unlockPrice;
}

/// <summary>One local achievement.</summary>
public sealed class Achievement
{
    public bool unlocked;
    public string title = "Achievement";
    public string description = string.Empty;
}

/// <summary>A per-level star record; declared with its defaults, used by no level yet.</summary>
public sealed class LevelPrefs
{
    public bool unlocked;
    public bool completed;
    public float timeLimitOneStar;
    public float timeLimitTwoStars;
    public float timeLimitThreeStars;
    public float recordTime = 99.99f;
    public int starRating;
}
