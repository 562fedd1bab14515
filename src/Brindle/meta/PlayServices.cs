namespace Brindle.Meta;

/// <summary>
/// Achievements and leaderboards. The game makes its calls from the start; on the desktop they are kept
/// for the game-services screens that come later.
/// </summary>
public static class PlayServices
{
    public static void UnlockAchievement(string id)
    {
    }

    public static void IncrementAchievement(string id, int steps)
    {
    }

    public static void AddScoreToLeaderboard(string id, long score)
    {
    }

    public static void ShowLeaderboard(string id)
    {
    }
}
