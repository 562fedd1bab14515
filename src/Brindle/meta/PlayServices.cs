using Brindle.Platform.Services;

namespace Brindle.Meta;

/// <summary>
/// Achievements and leaderboards. The game makes its calls from the start; on the desktop each call is
/// written to the debug log until the game-services screens arrive.
/// </summary>
public static class PlayServices
{
    /// <summary>True while the game plays by itself: the demo's flights earn the player no scores or achievements.</summary>
    public static bool suspended;

    public static void UnlockAchievement(string id)
    {
        if (!suspended)
        {
            Log.Debug("Achievement unlocked: " + id);
        }
    }

    public static void IncrementAchievement(string id, int steps)
    {
        if (!suspended)
        {
            Log.Debug("Achievement " + id + " advanced by " + steps);
        }
    }

    public static void AddScoreToLeaderboard(string id, long score)
    {
        if (!suspended)
        {
            Log.Debug("Score " + score + " posted to " + id);
        }
    }

    internal static void ResetProcessState() => suspended = false;

    public static void ShowLeaderboard(string id) => Log.Debug("Leaderboard shown: " + id);
}
