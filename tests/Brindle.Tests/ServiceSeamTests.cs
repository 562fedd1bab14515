/*
 * Checks that the game talks to scores, achievements, analytics, adverts and web requests through
 * the engine's service properties. One test hands in two services before GameSetup.Configure and
 * expects them to survive while the other slots are filled. Another plays a flight to its win and
 * reads what the nested recorder collected, and the last asks the web service for an address it
 * must refuse. The recorder answers its callbacks with true before returning, so its lists can be
 * read without waiting.
 */
using Brindle.Desktop;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Services;
using Brindle.Scenes;
using Brindle.Tests.Flight;

namespace Brindle.Tests;

/// <summary>The game reaches the phone's services only through the engine, where a test hands in its own.</summary>
public class ServiceSeamTests
{
    [Fact]
    public void Configuring_the_game_fills_in_the_desktop_services_but_keeps_those_handed_in()
    {
        var engine = new Engine();
        var social = new SocialSdk();
        var services = new RecordingGameServices();
        // Both must be in place before Configure runs, because the test is about what Configure
        // does with slots already taken.
        engine.Social = social;
        engine.GameServices = services;

        GameSetup.Configure(engine);

        Assert.Same(social, engine.Social);
        Assert.Same(services, engine.GameServices);
        Assert.IsType<AnalyticsSdk>(engine.Analytics);
        Assert.IsType<HttpWebRequests>(engine.Web);
        Assert.IsType<LocalAdverts>(engine.Adverts);
        // No game wrapper owns this bare engine, so the test ends the run itself.
        GameRun.End(engine);
    }

    [Fact]
    public void A_flight_reports_its_scores_and_achievements_to_the_engines_game_services_and_none_while_the_demo_plays()
    {
        using var game = new FlightGame();
        var services = new RecordingGameServices();
        game.Engine.GameServices = services;
        game.PressPlay();
        game.SwingAndRelease();
        // The flight has to be won within the limit of 3600, or RunUntil returns false and the
        // test stops here.
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60));

        Assert.Contains(services.Scores, s => s.Board == PlayGamesConstants.leaderboard_alltimebest && s.Score > 0);
        Assert.Contains(services.Increments, id => id == PlayGamesConstants.achievement_keep_going);

        // Taken after the flight as the baseline; one unlock or score getting through below would
        // raise the total and break the equality.
        var reported = services.Calls;
        PlayServices.suspended = true;
        PlayServices.UnlockAchievement(PlayGamesConstants.achievement_lets_glide);
        PlayServices.AddScoreToLeaderboard(PlayGamesConstants.leaderboard_alltimebest, 1);
        Assert.Equal(reported, services.Calls);
    }

    [Fact]
    public void A_request_to_an_address_that_is_not_http_fails_at_once_and_says_why()
    {
        var request = new HttpWebRequests(TimeSpan.FromSeconds(1)).GetText("file:///etc/passwd");

        Assert.True(request.IsDone);
        Assert.Null(request.Text);
        Assert.Contains("http", request.Error, StringComparison.Ordinal);
    }

    private sealed class RecordingGameServices : IGameServices
    {
        public List<(string Board, long Score)> Scores { get; } = new();

        public List<string> Increments { get; } = new();

        public List<string> Unlocked { get; } = new();

        /// <summary>
        /// Sums the three lists, so a report of any kind changes it, while the Show methods leave
        /// it alone.
        /// </summary>
        public int Calls => Scores.Count + Increments.Count + Unlocked.Count;

        public bool IsInitialized => true;

        public bool IsAuthenticated => true;

        public void Initialize()
        {
        }

        public void Authenticate(Action<bool> done) => done(true);

        public void ReportProgress(string achievementId, double percent, Action<bool> done)
        {
            Unlocked.Add(achievementId);
            done(true);
        }

        public void IncrementAchievement(string achievementId, int steps, Action<bool> done)
        {
            Increments.Add(achievementId);
            done(true);
        }

        public void ReportScore(long score, string leaderboardId, Action<bool> done)
        {
            Scores.Add((leaderboardId, score));
            done(true);
        }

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
}
