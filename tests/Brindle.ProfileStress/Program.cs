using Brindle.Desktop;
using Brindle.Meta;

// Posts the scores 1, 2, 3, ... with a flight's increment each, until killed. Prints "ready" once the first
// ones are in the file, so the test knows that the profile exists.
var profile = new ProfileGameServices(args[0], () => DateTime.UtcNow);
profile.Initialize();
var next = profile.Scores(PlayGamesConstants.leaderboard_alltimebest).Count + 1L;
while (true)
{
    profile.IncrementAchievement(PlayGamesConstants.achievement_nolife, 1, _ => { });
    profile.ReportScore(next, PlayGamesConstants.leaderboard_alltimebest, _ => { });
    if (next % 25 == 0)
    {
        profile.Flush();
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }

    next++;
}
