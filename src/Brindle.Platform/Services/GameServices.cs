namespace Brindle.Platform.Services;

/// <summary>
/// Achievements and leaderboards kept for the player by a game-services provider. Every call that reports
/// something takes a completion callback that is told whether it went through; callbacks come on the main thread.
/// </summary>
public interface IGameServices
{
    bool IsInitialized { get; }

    bool IsAuthenticated { get; }

    void Initialize();

    void Authenticate(Action<bool> done);

    /// <summary>Sets an achievement's progress; 100 unlocks it.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> done);

    void IncrementAchievement(string achievementId, int steps, Action<bool> done);

    void ReportScore(long score, string leaderboardId, Action<bool> done);

    void ShowLeaderboard(string leaderboardId);

    void ShowLeaderboards();

    void ShowAchievements();
}

/// <summary>No game services: nobody signs in and nothing is kept.</summary>
public sealed class NullGameServices : IGameServices
{
    public bool IsInitialized { get; private set; }

    public bool IsAuthenticated => false;

    public void Initialize() => IsInitialized = true;

    public void Authenticate(Action<bool> done) => done?.Invoke(false);

    public void ReportProgress(string achievementId, double percent, Action<bool> done) => done?.Invoke(false);

    public void IncrementAchievement(string achievementId, int steps, Action<bool> done) => done?.Invoke(false);

    public void ReportScore(long score, string leaderboardId, Action<bool> done) => done?.Invoke(false);

    public void ShowLeaderboard(string leaderboardId)
    {
    }

    public void ShowLeaderboards()
    {
    }

    public void ShowAchievements()
    {
    }
}
