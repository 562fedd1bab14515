/*
 * Drives the desktop game-services profile through sign-in, achievements, scores and damaged or
 * locked storage, with a SQLite database in a temporary folder. xUnit builds a new
 * GameServicesTests for each test case, so the folder field keeps cases apart. Storage tests
 * typically get a profile from the Profile helper, report something, call Flush, then call Profile
 * again on the same folder to act out a restart of the game. Dispose flushes and deletes what is
 * left. GameServicesTextTests shares none of this state and checks the catalogue against the
 * embedded language texts.
 */
using System.Diagnostics;
using Brindle.Desktop;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Hosting;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Tests.Flight;
using Microsoft.Data.Sqlite;

namespace Brindle.Tests;

/// <summary>Signing in, unlocking, incrementing and posting scores on the desktop's own game-services profile.</summary>
public sealed class GameServicesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brindle-profile-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Filled by the Profile helper alone; a profile that a test constructs directly, or gets from
    /// a FlightGame, is not flushed by Dispose.
    /// </summary>
    private readonly List<ProfileGameServices> opened = new();

    /// <summary>
    /// The order matters: pending writes go out first, then the pooled connections let go of the
    /// database file, and only then can the folder be deleted. Some tests never create the folder,
    /// hence the check.
    /// </summary>
    public void Dispose()
    {
        opened.ForEach(p => p.Flush());
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_signed_out_player_gets_the_failure_line_on_the_first_show_while_sign_in_runs_and_the_screen_on_the_next()
    {
        using var game = new FlightGame();
        var profile = Assert.IsType<ProfileGameServices>(game.Engine.GameServices);
        var signIns = 0;
        var screens = new List<(ProfileScreen, string)>();
        profile.SignInRequested += () => signIns++;
        profile.ScreenRequested += (screen, board) => screens.Add((screen, board));
        Assert.False(profile.IsAuthenticated);
        Assert.Equal(0, signIns); // nobody is asked to sign in as the game starts

        PlayServices.ShowAchievements();
        // Exactly two lines: the attempt and its failure. Sign-in has only been requested at this
        // point, so the show does not wait for it and no screen opens later on its behalf.
        Assert.Equal(new[] { "Attempting to show achievements", "Failed to show achievements: Google Play authentication failed" }, ShowLines(game));
        Assert.Equal(1, signIns);
        Assert.Empty(screens);

        Assert.True(profile.CompleteSignIn("Ada"));
        PlayServices.ShowAchievements();
        Assert.Equal((ProfileScreen.Achievements, string.Empty), Assert.Single(screens));
        Assert.Equal("Showing achievements", ShowLines(game).Last());

        // Signed in: no sign-in attempt from either show operation.
        PlayServices.ShowLeaderboard(PlayGamesConstants.leaderboard_ninja_leaderboard);
        // An empty board identifier asks for the list of boards, so the screen is Leaderboards
        // rather than Leaderboard.
        PlayServices.ShowLeaderboard(string.Empty);
        Assert.Equal(1, signIns);
        Assert.Equal((ProfileScreen.Leaderboard, PlayGamesConstants.leaderboard_ninja_leaderboard), screens[1]);
        Assert.Equal((ProfileScreen.Leaderboards, string.Empty), screens[2]);
    }

    /// <summary>
    /// The profile and its handler are in place before any frame runs, so a request raised during
    /// the first three frames is counted. A request alone signs nobody in: IsAuthenticated stays
    /// false in both cases, because CompleteSignIn is not called.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Only_a_scene_that_asks_for_it_signs_the_player_in_at_start(bool signInAtStart, int expected)
    {
        var engine = new Engine(new PreferenceStore(), device: new FakeDevice());
        using var log = Log.Capture();
        GameRun.Begin(engine);
        var profile = new ProfileGameServices(null, () => engine.Device.UtcNow);
        engine.GameServices = profile;
        var signIns = 0;
        profile.SignInRequested += () => signIns++;
        engine.CreateObject("Play Services").AddComponent<PlayServices>().signInAtStart = signInAtStart;
        new HeadlessHost(engine).RunFrames(3);

        // The test does not call Initialize, as the Profile helper does, so this has to come from
        // running the scene.
        Assert.True(profile.IsInitialized);
        Assert.Equal(expected, signIns);
        Assert.False(profile.IsAuthenticated);
        GameRun.End(engine);
    }

    [Fact]
    public void The_chosen_name_is_remembered_and_a_returning_player_is_signed_in()
    {
        var first = Profile();
        first.SignInRequested += () => { };
        first.Authenticate(_ => { });
        Assert.True(first.SignInInProgress);
        // A right-to-left mark, a bell character and spaces clean down to nothing, so the name is
        // refused and sign-in stays open for another try.
        Assert.False(first.CompleteSignIn("\u200F\u0007  "));
        Assert.True(first.SignInInProgress); // nothing printable: the card stays up
        // Cleaning trims the ends, drops the direction override, turns the tab into a space and
        // folds the double space into one, which gives "Zoë the flyer".
        Assert.True(first.CompleteSignIn("  Zoë\u202E  the\tflyer "));
        first.Flush();

        // Neither Authenticate nor CompleteSignIn is called on this second profile; the stored
        // name alone signs the player in.
        var again = Profile();
        Assert.True(again.IsAuthenticated);
        Assert.Equal("Zoë the flyer", again.ProfileNameInUse);
    }

    /// <summary>
    /// Control and direction characters and lone surrogates vanish, while tabs, line breaks and the
    /// line separator count as spaces; a name with nothing left gives null. The limit counts
    /// letters as a reader sees them: "Robert'); DROP TABLE" is exactly twenty characters, and an e
    /// followed by a combining accent counts as one, so twenty accented letters survive.
    /// </summary>
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("", null)]
    [InlineData("   \t\n ", null)]
    [InlineData("\u200E\u200F\u202B\u2066", null)]
    [InlineData("a\u0000b\u001Bc", "abc")]
    [InlineData("\u202Egnihton\u202C", "gnihton")]
    [InlineData("Robert'); DROP TABLE scores;--", "Robert'); DROP TABLE")]
    [InlineData("ÉéÅå Добрый день", "ÉéÅå Добрый день")]
    [InlineData("pilot\uD800\u2028one", "pilot one")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "éééééééééééééééééééé")]
    public void A_profile_name_keeps_only_what_can_be_read_and_at_most_twenty_letters(string typed, string? kept)
    {
        Assert.Equal(kept, ProfileName.Clean(typed));
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 123.456 m is 12345.6 hundredths and posts 12345, and
    /// 2999.999 m posts 299999 where rounding would give 300000.
    /// </summary>
    [Theory]
    [InlineData(123.456f, 12345L)]
    [InlineData(0.009f, 0L)]
    [InlineData(1.5f, 150L)]
    [InlineData(2999.999f, 299999L)]
    [InlineData(250000f, 25000000L)]
    public void A_distance_is_posted_as_hundredths_of_a_metre_cut_towards_zero(float metres, long score)
    {
        Assert.Equal(score, GameServicesCatalogue.Score(metres));
    }

    [Fact]
    public void An_achievement_unlocks_once_and_keeps_its_first_date_whatever_the_clock_does()
    {
        var clock = new DateTime(2026, 3, 4, 10, 0, 0, DateTimeKind.Utc);
        // The lambda reads the variable, so each later assignment to clock moves the profile's
        // time: first back to 2 February 2026, then on to 2 February 2028.
        var profile = Profile(() => clock);
        var unlocked = new List<string>();
        profile.Unlocked += a => unlocked.Add(a.Id);

        profile.ReportProgress(PlayGamesConstants.achievement_lets_glide, 100.0, _ => { });
        clock = clock.AddDays(-30);
        profile.ReportProgress(PlayGamesConstants.achievement_lets_glide, 100.0, _ => { });
        clock = clock.AddYears(2);
        profile.ReportProgress(PlayGamesConstants.achievement_lets_glide, 100.0, _ => { });
        profile.Flush();

        Assert.Equal(new[] { PlayGamesConstants.achievement_lets_glide }, unlocked);
        var reopened = Profile(() => clock);
        reopened.Unlocked += a => unlocked.Add(a.Id);
        reopened.ReportProgress(PlayGamesConstants.achievement_lets_glide, 100.0, _ => { });
        // Still one entry after the reopened profile got the same report, so the unlock is
        // remembered on disk and the event is not raised again.
        Assert.Single(unlocked);
        Assert.Equal(new DateTime(2026, 3, 4, 10, 0, 0, DateTimeKind.Utc), reopened.Progress(PlayGamesConstants.achievement_lets_glide).UnlockedUtc);
    }

    [Fact]
    public void Flights_add_up_their_steps_across_restarts_of_the_game_and_post_to_the_characters_board()
    {
        for (int run = 1; run <= 2; run++)
        {
            // Both runs open the same folder, so the second starts from the steps and scores the
            // first one left.
            using var game = new FlightGame(PreferenceStore.Open(folder));
            var profile = Assert.IsType<ProfileGameServices>(game.Engine.GameServices);
            for (int flight = 1; flight <= 2; flight++)
            {
                if (flight == 1)
                {
                    game.PressPlay();
                }
                else
                {
                    game.Controller.Restart();
                    game.Frames(3);
                }

                game.SwingAndRelease();
                // The limit keeps a flight that never reaches the win state from running forever;
                // the test fails instead.
                Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60));
                var distance = game.Engine.FindFirst<DistanceMeter>()!.distanceTraveled;
                // Worked out here by hand, without GameServicesCatalogue.Score, so a change to
                // that conversion shows up as a missing score.
                var expected = (long)(distance * 100f);
                Assert.True(expected > 0);
                Assert.Contains(expected, profile.Scores(PlayGamesConstants.leaderboard_dummy_leaderboard).Select(s => s.Score));
                game.Seconds(2);
            }

            // Each run adds two flights, so the total is 2 after the first run and 4 after the
            // second.
            var steps = ((run - 1) * 2) + 2;
            Assert.Equal(steps, profile.Progress(PlayGamesConstants.achievement_keep_going).Steps);
            Assert.Equal(steps, profile.Progress(PlayGamesConstants.achievement_nolife).Steps);
            Assert.Equal(steps, profile.Scores(PlayGamesConstants.leaderboard_alltimebest).Count);
            Assert.Equal(steps, profile.Scores(PlayGamesConstants.leaderboard_dummy_leaderboard).Count);
            // Scores come best first, so the entry at index 0 has to match the record distance.
            Assert.Equal(GameServicesCatalogue.Score(GameManager.recordDistance), profile.Scores(PlayGamesConstants.leaderboard_alltimebest)[0].Score);
            // The next run counts on this run's steps and opens the same folder, so the engine is
            // shut down before the loop goes round.
            game.Engine.Shutdown();
        }
    }

    [Fact]
    public void An_incremental_achievement_unlocks_at_its_total_and_counts_no_further()
    {
        var profile = Profile();
        var unlocked = 0;
        profile.Unlocked += _ => unlocked++;
        // The achievement takes ten steps. Nine leave it at 90 percent and locked, the tenth
        // unlocks it, and the further five neither raise the event again nor lift the count above
        // 10.
        for (int i = 0; i < 9; i++)
        {
            profile.IncrementAchievement(PlayGamesConstants.achievement_keep_going, 1, _ => { });
        }

        Assert.Equal(0, unlocked);
        Assert.Equal(90.0, profile.Progress(PlayGamesConstants.achievement_keep_going).Percent, 6);
        profile.IncrementAchievement(PlayGamesConstants.achievement_keep_going, 1, _ => { });
        profile.IncrementAchievement(PlayGamesConstants.achievement_keep_going, 5, _ => { });
        Assert.Equal(1, unlocked);
        Assert.Equal(10, profile.Progress(PlayGamesConstants.achievement_keep_going).Steps);
    }

    [Fact]
    public void Reports_for_identifiers_the_profile_does_not_know_are_dropped_with_one_warning()
    {
        using var log = Log.Capture();
        var profile = Profile();
        var results = new List<bool>();
        profile.ReportScore(5, "no-such-board", results.Add);
        profile.ReportScore(6, "no-such-board", results.Add);
        profile.ReportProgress("no-such-achievement", 100.0, results.Add);
        profile.ReportScore(7, string.Empty, results.Add);

        Assert.All(results, Assert.False);
        // Four reports but three different identifiers: the second "no-such-board" adds no
        // warning, and the empty identifier counts as one of its own.
        Assert.Equal(3, log.Messages(LogLevel.Warning).Count());
        Assert.Empty(profile.Scores("no-such-board"));
    }

    [Fact]
    public void A_damaged_profile_is_set_aside_with_one_warning_and_a_new_one_keeps_what_comes_next()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, ProfileDatabase.FileName);
        File.WriteAllBytes(path, "this is not a database at all, only some text that came from somewhere".Select(c => (byte)c).ToArray());

        using var log = Log.Capture();
        var profile = Profile();
        profile.ReportScore(4200, PlayGamesConstants.leaderboard_alltimebest, _ => { });
        profile.Flush();

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("damaged", warning, StringComparison.Ordinal);
        Assert.True(File.Exists(path + ProfileDatabase.DamagedSuffix));
        Assert.Equal(4200, Assert.Single(Profile().Scores(PlayGamesConstants.leaderboard_alltimebest)).Score);
        // The count is still one after the profile was opened again, so the replacement database
        // reads back without complaint.
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_database_whose_pages_were_overwritten_is_set_aside_too()
    {
        var profile = Profile();
        for (int i = 1; i <= 300; i++)
        {
            profile.ReportScore(i, PlayGamesConstants.leaderboard_alltimebest, _ => { });
        }

        profile.Flush();
        // Pooled connections could keep the file open and get in the way of the checkpoint and the
        // overwrite below.
        SqliteConnection.ClearAllPools();
        var path = Path.Combine(folder, ProfileDatabase.FileName);
        using (var checkpoint = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            checkpoint.Open();
            using var command = checkpoint.CreateCommand();
            // Moves everything from the write-ahead log into the main file and ends that mode.
            // Otherwise recent pages could still be read from the log, and overwriting the main
            // file would not damage them.
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode = DELETE;";
            command.ExecuteNonQuery();
        }

        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 8192);
        // The first 4096 bytes, which include the SQLite header, stay as they were, so the file
        // still looks like a database and the damage lies further in. The fixed seed gives the
        // same bytes on each run.
        new Random(3).NextBytes(bytes.AsSpan(4096, bytes.Length - 4096));
        File.WriteAllBytes(path, bytes);

        using var log = Log.Capture();
        var fresh = Profile();
        Assert.Empty(fresh.Scores(PlayGamesConstants.leaderboard_alltimebest));
        Assert.Contains("damaged", Assert.Single(log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        Assert.True(File.Exists(path + ProfileDatabase.DamagedSuffix));
    }

    [Fact]
    public void A_profile_held_by_another_program_is_left_alone_and_the_run_keeps_its_reports_in_memory()
    {
        Profile().Flush();
        var path = Path.Combine(folder, ProfileDatabase.FileName);
        using var holder = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        holder.Open();
        using (var command = holder.CreateCommand())
        {
            // The open transaction keeps the lock until holder is disposed at the end of the test,
            // which is before Dispose deletes the folder.
            command.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;";
            command.ExecuteNonQuery();
        }

        using var log = Log.Capture();
        var profile = Profile();
        profile.ReportScore(77, PlayGamesConstants.leaderboard_alltimebest, _ => { });

        Assert.Contains("in use", Assert.Single(log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        Assert.Equal(77, Assert.Single(profile.Scores(PlayGamesConstants.leaderboard_alltimebest)).Score);
        // A locked file is not a damaged one, so it must not be renamed.
        Assert.False(File.Exists(path + ProfileDatabase.DamagedSuffix));
    }

    [Fact]
    public void A_game_killed_while_it_writes_leaves_a_whole_profile_with_every_score_up_to_the_last_one_kept()
    {
        var random = new Random(5);
        var last = 0L;
        for (int attempt = 0; attempt < 6; attempt++)
        {
            using (var child = Process.Start(ChildProcess.For("Brindle.ProfileStress.dll", new[] { folder }))!)
            {
                // Waits until the child reports that it is running, so the random delay of 0 to 39
                // ms is not spent on process start-up.
                Assert.Equal("ready", child.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 40));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            using var log = Log.Capture();
            var profile = Profile();
            Assert.Empty(log.Messages(LogLevel.Warning));
            var scores = profile.Scores(PlayGamesConstants.leaderboard_alltimebest).Select(s => s.Score).OrderBy(s => s).ToList();
            // Every attempt has to add at least one score to those kept earlier, since all six
            // write to the same folder.
            Assert.True(scores.Count > last, $"{scores.Count} scores after {last}");
            // The scores must run 1, 2, 3 and so on without a gap or repeat: 1, 2, 4 would be
            // compared with 1, 2, 3 and fail, showing a lost write before a kept one.
            Assert.Equal(Enumerable.Range(1, scores.Count).Select(i => (long)i), scores);
            last = scores.Count;
        }

        Assert.Empty(Directory.GetFiles(folder, "*.damaged*"));
    }

    private static IEnumerable<string> ShowLines(FlightGame game) =>
        game.Log.Messages(LogLevel.Debug).Where(m => m.Contains("show", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Each call opens the same folder, so a second call stands for a later start of the game. The
    /// default clock is fixed, which keeps dates independent of the machine.
    /// </summary>
    private ProfileGameServices Profile(Func<DateTime>? clock = null)
    {
        var profile = new ProfileGameServices(folder, clock ?? (() => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)));
        profile.Initialize();
        opened.Add(profile);
        return profile;
    }
}

/// <summary>Every achievement and board has its texts in every language.</summary>
public sealed class GameServicesTextTests
{
    [Theory]
    [InlineData("EN")]
    [InlineData("FR")]
    [InlineData("DE")]
    [InlineData("FI")]
    [InlineData("ES")]
    [InlineData("PT")]
    [InlineData("RU")]
    public void Every_achievement_and_board_has_a_title_and_a_description(string language)
    {
        using var stream = typeof(GameRun).Assembly.GetManifestResourceStream("Brindle/Localization/" + language)!;
        using var doc = System.Text.Json.JsonDocument.Parse(stream);
        // A set of the keys alone: the test proves that an entry exists in the language, not that
        // its text is filled in.
        var keys = doc.RootElement.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("key").GetString()).ToHashSet();
        var needed = GameServicesCatalogue.Achievements.SelectMany(a => new[] { a.TitleKey, a.DescriptionKey })
            .Concat(GameServicesCatalogue.Boards.SelectMany(b => new[] { b.TitleKey, b.DescriptionKey }));

        Assert.All(needed, key => Assert.Contains(key, keys));
        // The counts are pinned, so adding or removing an achievement or board means changing
        // these numbers along with the texts in all seven languages.
        Assert.Equal(22, GameServicesCatalogue.Achievements.Length);
        Assert.Equal(20, GameServicesCatalogue.Boards.Length);
        Assert.Equal(GameServicesCatalogue.Boards.Length, GameServicesCatalogue.Boards.Select(b => b.Id).Distinct().Count());
    }
}
