using Brindle.Platform.Services;

namespace Brindle.Meta;

/// <summary>
/// Achievements and leaderboards, through the engine's game services. Each call is also written to the debug
/// log; while the game plays by itself nothing is reported.
/// </summary>
public static class PlayServices
{
    // The game does nothing with a report's outcome.
    private static readonly Action<bool> Ignore = _ => { };

    /// <summary>True while the game plays by itself: the demo's flights earn the player no scores or achievements.</summary>
    public static bool suspended { get => GameRun.Current.gameServicesSuspended; set => GameRun.Current.gameServicesSuspended = value; }

    private static IGameServices? Services => GameRun.Current.Engine?.GameServices;

    public static void UnlockAchievement(string id)
    {
        if (!suspended)
        {
            Log.Debug("Achievement unlocked: " + id);
            Services?.ReportProgress(id, 100.0, Ignore);
        }
    }

    public static void IncrementAchievement(string id, int steps)
    {
        if (!suspended)
        {
            Log.Debug("Achievement " + id + " advanced by " + steps);
            Services?.IncrementAchievement(id, steps, Ignore);
        }
    }

    public static void AddScoreToLeaderboard(string id, long score)
    {
        if (!suspended)
        {
            Log.Debug("Score " + score + " posted to " + id);
            Services?.ReportScore(score, id, Ignore);
        }
    }

    public static void ShowLeaderboard(string id)
    {
        Log.Debug("Leaderboard shown: " + id);
        Services?.ShowLeaderboard(id);
    }
}
