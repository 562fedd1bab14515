using Brindle.Platform.Core;
using Brindle.Platform.Services;

namespace Brindle.Meta;

/// <summary>
/// Achievements and leaderboards, through the engine's game services. Static operations, so any part of the
/// game reaches them without a reference; the scene's one copy starts the service and, when told to, signs the
/// player in at start. While the game plays by itself nothing is reported.
/// </summary>
public sealed class PlayServices : Component
{
    // The game does nothing with a report's outcome.
    private static readonly Action<bool> Ignore = _ => { };

    public bool signInAtStart;

    /// <summary>True while the game plays by itself: the demo's flights earn the player no scores or achievements.</summary>
    public static bool suspended { get => GameRun.Current.gameServicesSuspended; set => GameRun.Current.gameServicesSuspended = value; }

    private static IGameServices? Services => GameRun.Current.Engine?.GameServices;

    private static bool Authenticated => Services?.IsAuthenticated ?? false;

    /// <summary>Starts a sign-in unless the player is signed in; its outcome is not waited for.</summary>
    public static void SignInToGooglePlay()
    {
        var services = Services;
        if (services is null || services.IsAuthenticated)
        {
            return;
        }

        services.Authenticate(Ignore);
    }

    /// <summary>One board, or the list of all boards when <paramref name="leaderBoardID"/> is empty.</summary>
    public static void ShowLeaderboard(string leaderBoardID)
    {
        Log.Debug("Attempting to show leaderboard");
        if (!Authenticated)
        {
            SignInToGooglePlay();
        }

        if (!Authenticated)
        {
            Log.Debug("Failed to show leaderboards: Google Play authentication failed");
            return;
        }

        Log.Debug("Showing leaderboard");
        if (!string.IsNullOrEmpty(leaderBoardID))
        {
            Services!.ShowLeaderboard(leaderBoardID);
        }
        else
        {
            Services!.ShowLeaderboards();
        }
    }

    public static void ShowAchievements()
    {
        Log.Debug("Attempting to show achievements");
        if (!Authenticated)
        {
            SignInToGooglePlay();
        }

        if (!Authenticated)
        {
            Log.Debug("Failed to show achievements: Google Play authentication failed");
            return;
        }

        Log.Debug("Showing achievements");
        Services!.ShowAchievements();
    }

    /// <summary>Unlocks at once, signed in or not.</summary>
    public static void UnlockAchievement(string id)
    {
        if (!suspended)
        {
            Log.Debug($"Achievement unlocked: {id}");
            Services?.ReportProgress(id, 100.0, Ignore);
        }
    }

    public static void IncrementAchievement(string id, int steps)
    {
        if (!suspended)
        {
            Log.Debug($"Achievement {id} advanced by {steps}");
            Services?.IncrementAchievement(id, steps, Ignore);
        }
    }

    /// <summary>Hands the score over and returns at once; the service keeps it in its own time.</summary>
    public static void AddScoreToLeaderboard(string leaderboardId, long score)
    {
        if (!suspended)
        {
            Log.Debug($"Score {score} posted to {leaderboardId}");
            Services?.ReportScore(score, leaderboardId, Ignore);
        }
    }

    protected override void Start()
    {
        var services = Services;
        if (services is null)
        {
            return;
        }

        if (!services.IsInitialized)
        {
            services.Initialize();
        }

        if (signInAtStart)
        {
            SignInToGooglePlay();
        }
    }
}
