/*
 * Tests how the game treats its save folder when files are damaged, blocked, locked or out of
 * range. Some tests start the game as a child process and judge it by its exit code, its error
 * lines and the files it leaves; others build a FlightGame in this process and read its log, its
 * state and its store. They share only the temporary folder, which belongs to one test case at a
 * time. Tests that must catch the child at a certain moment hold it at a fifo or follow its error
 * output up to a known message, and only then signal or kill it.
 */
using System.Text;
using Brindle.Demo;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Hosting;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Tests.Flight;

namespace Brindle.Tests;

/// <summary>The game's saves under damage, a second copy, bad options and signals: each run as a child process.</summary>
public sealed class SaveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, each theory row included, so no
    /// case sees files of another. The full path also holds for a child process, whatever its
    /// working directory.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("brindle-saves-").FullName;

    private string PrefsPath => Path.Combine(folder, "prefs.json");

    /// <summary>
    /// Runs after the case whether it passed or failed. Games held by a using in the test body are
    /// disposed by then; recursive is needed because several tests make subfolders.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_save_that_is_not_utf8_is_set_aside_and_the_game_starts_from_the_backup()
    {
        // The 484 stands only in the backup, so finding it in prefs.json after the run shows that
        // the values came from there.
        File.WriteAllText(PrefsPath + ".bak", "{\"values\": {\"currencyAmount\": {\"int\": 484}}}\n");
        // The byte 0xFF occurs nowhere in valid UTF-8, and the JSON around it is complete, so the
        // encoding is the only damage. The file is put together from bytes because writing it as
        // text would encode the character properly.
        File.WriteAllBytes(PrefsPath, Encoding.ASCII.GetBytes("{\"values\": {\"language\": {\"string\": \"D").Concat(new byte[] { 0xFF }).Concat(Encoding.ASCII.GetBytes("E\"}}}")).ToArray());

        var run = GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", folder });

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.True(File.Exists(PrefsPath + ".damaged"));
        Assert.Contains("\"currencyAmount\"", File.ReadAllText(PrefsPath));
        Assert.Contains("484", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_in_one_line_and_stops()
    {
        File.WriteAllText(PrefsPath, "{\"values\": {\"currencyAmount\": {\"int\": 484}}}\n");
        var before = File.ReadAllBytes(PrefsPath);
        // The test plays the first copy itself by holding the lock in this process. The child is
        // then certain to meet a held lock, with no second game to wait for.
        using (var first = DataFolderLock.TryAcquire(folder, out _, out _))
        {
            Assert.NotNull(first);
            var run = GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", folder });

            Assert.NotEqual(0, run.ExitCode);
            // Single fails on no line as well as on two, and returns the line for the checks
            // below. Dropping empty entries keeps the final line break from counting as a line.
            var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("brindle: ", line);
            Assert.Contains(folder, line);
            Assert.Contains("in use", line);
            Assert.Equal(before, File.ReadAllBytes(PrefsPath)); // it wrote nothing
        }

        // Once the first copy is gone, the folder is free again.
        Assert.Equal(0, GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", folder }).ExitCode);
    }

    [Fact]
    public void A_landing_s_records_and_totals_written_on_the_thread_pool_are_in_the_file_when_the_game_quits_at_once()
    {
        using var game = new FlightGame(FlightGame.ChestTaken(PreferenceStore.Open(folder)));
        game.PressPlay();
        game.SwingAndRelease();
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60), "the flight ended");
        var flights = GameManager.totalFlights;
        var record = GameManager.recordDistance;
        // Guards the comparisons at the end: with zeros here they could agree although no flight
        // had been recorded.
        Assert.True(flights >= 1 && record > 0f, $"{flights} flights, record {record} m");

        game.Engine.Shutdown(); // the window closed in the frame after the landing

        // A second store opened on the same folder reads what reached the disk, not what the game
        // still holds in memory. The record is compared as an exact float, so it must come through
        // writing and reading unrounded.
        var stored = PreferenceStore.Open(folder);
        Assert.Equal(flights, stored.GetInt(StoredKeys.TotalFlights));
        Assert.Equal(record, stored.GetFloat(StoredKeys.RecordDistance));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_save_the_disk_refuses_is_reported_as_failed_not_as_saved()
    {
        // A plain file in the folder's place makes the save fail whatever rights the user has,
        // which a read-only folder would not do for root.
        var blocked = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var game = new FlightGame(PreferenceStore.Open(blocked));

        // Counted before and after, so that a message logged during the start does not decide the
        // result.
        var savedBefore = game.Log.Messages(LogLevel.Debug).Count(m => m.Contains("Game progress saved"));
        Assert.False(GameManager.SaveProgress());
        Assert.Equal(savedBefore, game.Log.Messages(LogLevel.Debug).Count(m => m.Contains("Game progress saved")));
        Assert.Contains(game.Log.Messages(LogLevel.Warning), m => m.Contains("could not be saved"));
    }

    [Fact]
    public void The_idle_demo_never_writes_the_players_save_file()
    {
        var seed = FlightGame.ChestTaken(PreferenceStore.Open(folder)); // no chest opens over the start screen
        seed.SetInt("currencyAmount", 484);
        seed.SetInt("totalFlights", 1);
        Assert.True(seed.Save());
        // Opened anew from the saved file, so this store holds what a normal start would load and
        // is a different object from the seed.
        var players = PreferenceStore.Open(folder);
        using var game = new FlightGame(players);
        // The player's progress is saved as the demo takes over; from then on the file stays as it is.
        game.Seconds(AttractMode.DefaultIdleSeconds + 0.5);
        Assert.True(game.Engine.FindFirst<Autopilot>()!.Engaged);
        var onDisk = File.ReadAllBytes(PrefsPath);

        // The demo flies, collects and saves a whole flight, then starts another: a kill at any moment now
        // finds only what the player left on disk.
        Assert.True(game.Host.RunUntil(() => GameManager.totalFlights == 2 && LevelController.gameState == LevelController.GameState.play, 3 * 60 * 60));
        // The demo counts on from the player's figures: the wait above ends at 2 flights, the
        // stored 1 and one of the demo's, and coins above 484 show that it really collected some.
        // Without that, an unchanged file would prove little.
        Assert.True(InGameStore.currencyAmount > 484);
        // While the demo plays, the game works on another store. The player's store must stay
        // unchanged in memory too, because it is the one put back at shutdown.
        Assert.NotSame(players, game.Prefs);
        Assert.Equal(onDisk, File.ReadAllBytes(PrefsPath));
        Assert.Equal((484, 1), (players.GetInt("currencyAmount"), players.GetInt("totalFlights")));

        // Closed in the middle of it: the player's own store is back, and the save on the way out is theirs.
        game.Engine.Shutdown();
        Assert.Same(players, game.Prefs);
        var after = PreferenceStore.Open(folder);
        Assert.Equal((484, 1), (after.GetInt("currencyAmount"), after.GetInt("totalFlights")));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Finite values beyond a range mostly go to its near end: -500 coins become 0, a volume of 7
    /// becomes 1, a jetpackForce of 9999 becomes 25. A selectedPlayer of 5 or 99 goes to 0 instead.
    /// Values that are not finite go to 0, or to 0.8 for the music volume; they are stored as
    /// strings because JSON has no number for them.
    /// </summary>
    public static TheoryData<string, string, string> StoredValues => new()
    {
        // key, stored entry, the value the game goes on with ("max" for the top of its range)
        { "currencyAmount", "{\"int\": -500}", "0" },
        { "currencyAmount", "{\"float\": 1234.0}", "1234" },
        { "recordDistance", "{\"int\": 500}", "500" },
        { "recordDistance", "{\"float\": \"NaN\"}", "0" },
        { "recordDistance", "{\"float\": \"Infinity\"}", "0" },
        { "heightRecord", "{\"float\": -3.5}", "0" },
        { "totalDistance", "{\"float\": \"-Infinity\"}", "0" },
        { "totalFlights", "{\"int\": -2}", "0" },
        { "playerLevel", "{\"int\": -5}", "0" },
        { "playerLevel", "{\"int\": 9999}", "max" },
        { "playerHeightLevel", "{\"int\": -1}", "0" },
        { "sfxVolume", "{\"float\": 7}", "1" },
        { "musicVolume", "{\"float\": \"NaN\"}", "0.8" },
        { "jetpackForce", "{\"int\": 9999}", "25" },
        { "jetpackFuel", "{\"int\": -4}", "0" },
        { "selectedPlayer", "{\"int\": 5}", "0" },
        { "selectedPlayer", "{\"int\": 99}", "0" },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_stored_value_out_of_its_range_is_brought_into_it_with_one_warning(string key, string entry, string expected)
    {
        // True for two rows, where the number is in range but of the other kind: 1234.0 for a
        // whole number and 500 for a float. They are taken over without a warning; the other rows
        // must give exactly one.
        var converted = entry.Contains("1234.0") || entry == "{\"int\": 500}";
        File.WriteAllText(PrefsPath, "{\"values\": {\"" + key + "\": " + entry + "}}");
        using var game = new FlightGame(PreferenceStore.Open(folder));
        var level = game.Controller;
        // The last arm serves jetpackForce and jetpackFuel, whose levels sit in the list of player
        // stats. Single throws if the name is missing or there twice, so a new row with an unknown
        // key fails here.
        var value = key switch
        {
            "currencyAmount" => InGameStore.currencyAmount,
            "recordDistance" => GameManager.recordDistance,
            "heightRecord" => GameManager.heightRecord,
            "totalDistance" => GameManager.totalDistance,
            "totalFlights" => GameManager.totalFlights,
            "playerLevel" => GameManager.playerLevel,
            "playerHeightLevel" => GameManager.playerHeightLevel,
            "sfxVolume" => game.Prefs.GetFloat(key),
            "musicVolume" => game.Prefs.GetFloat(key),
            "selectedPlayer" => GameManager.selectedPlayer,
            _ => game.Manager.playerStats!.stats.Single(s => s.name == key).level,
        };

        // The highest level is the last index of the milestones, so the row stays right when
        // milestones are added. The invariant culture makes "0.8" parse alike on a machine that
        // writes decimals with a comma.
        var want = expected == "max" ? level.milestones.Count - 1 : float.Parse(expected, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(want, Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture));
        // The quotes around the key keep warnings about a longer key containing the same word out
        // of the count.
        var warnings = game.Log.Messages(LogLevel.Warning).Where(w => w.Contains("\"" + key + "\"")).ToList();
        Assert.True((converted ? 0 : 1) == warnings.Count, string.Join("\n", warnings));

        // It plays on without a fault, and the value was stored fixed: the next load has nothing to tell.
        game.PressPlay();
        game.SwingAndRelease();
        game.Seconds(3);
        Assert.Empty(game.Errors);
        // The count covers the whole log since the start, so an equal number means the flight
        // added no further warning.
        Assert.True((converted ? 0 : 1) == game.Log.Messages(LogLevel.Warning).Count(w => w.Contains("\"" + key + "\"")));
        if (key == "jetpackForce")
        {
            // Checks the force that the level leads to, not just the level: 9999 was brought down
            // to 25, and the force in flight must stay moderate with it.
            Assert.True(game.Powers!.jetpackForce < 1000f, $"jetpack force {game.Powers.jetpackForce}");
        }
    }

    [Fact]
    public void A_failed_save_is_told_on_screen_once_until_a_save_succeeds_again()
    {
        var blocked = Path.Combine(folder, "data");
        File.WriteAllText(blocked, "a file where the data folder should be");
        var prefs = PreferenceStore.Open(blocked);
        // Sets the language in memory only, as the blocked folder takes no file. The notice is
        // therefore expected in Finnish.
        prefs.SetString("language", "FI");
        using var game = new FlightGame(prefs);
        Assert.False(NoticeShown(game));

        Assert.False(GameManager.SaveProgress());
        game.Frames(2);
        Assert.Equal("Edistymistäsi ei voitu tallentaa", NoticeText(game)); // in the player's language

        // It goes after a while, and the next failures of the same spell do not bring it back.
        game.Seconds(Services.SaveNotice.ShownSeconds + 1);
        Assert.False(NoticeShown(game));
        Assert.False(GameManager.SaveProgress());
        game.Frames(2);
        Assert.False(NoticeShown(game));

        // The disk takes a save again; a later failure is news again.
        File.Delete(blocked);
        // With the blocking file gone, this save makes the folder and prefs.json. Its success ends
        // the spell of failures, so the next failure may show the notice again.
        Assert.True(GameManager.SaveProgress());
        game.Frames(2);
        // Clears what the good save left, so that a plain file can take the folder's name once
        // more.
        File.Delete(Path.Combine(blocked, "prefs.json"));
        Directory.Delete(blocked, recursive: true);
        File.WriteAllText(blocked, "blocked again");
        // Gives the store a new value to write before the save that has to fail.
        prefs.SetInt("totalFlights", 5);
        Assert.False(GameManager.SaveProgress());
        game.Frames(2);
        Assert.Equal("Edistymistäsi ei voitu tallentaa", NoticeText(game));
    }

    [Fact]
    public void A_damaged_save_set_aside_at_start_is_told_on_screen()
    {
        File.WriteAllText(PrefsPath, "{ cut off");
        // The store is opened on the cut-off file first and only then marked as having its chest
        // taken. The consent card is left unanswered, so that the test can see the notice wait
        // behind it.
        using var game = new FlightGame(FlightGame.ChestTaken(PreferenceStore.Open(folder)), answerConsent: false);

        // The fresh start asks about statistics first; the notice waits for the answer, not to hide the card.
        game.Frames(2);
        Assert.True(game.IsShown(Scenes.ConsentDialog.DialogName));
        Assert.False(NoticeShown(game));
        game.ClickButton(Scenes.ConsentDialog.OkButtonName);
        game.Frames(2);

        Assert.Equal("A damaged save was set aside", NoticeText(game));
        game.Seconds(Services.SaveNotice.ShownSeconds + 1);
        Assert.False(NoticeShown(game));
        game.PressPlay(); // the scene loads again: told once a run
        game.Frames(2);
        Assert.False(NoticeShown(game));
    }

    /// <summary>
    /// The pattern is false both when no panel exists and when it exists but is hidden, so callers
    /// need not tell the two apart.
    /// </summary>
    private static bool NoticeShown(FlightGame game) => game.Engine.FindByName("Save Notice Panel") is { ActiveInHierarchy: true };

    private static string? NoticeText(FlightGame game)
    {
        Assert.True(NoticeShown(game), "no notice on screen");
        // The panel has one object for each kind of notice. Only the visible ones are kept, and
        // Single then fails if both show at once or neither does.
        var shown = new[] { "Save Failed", "Save Damaged" }.Select(game.Engine.FindByName).Where(o => o is { ActiveInHierarchy: true }).ToList();
        return Assert.Single(shown)!.GetComponent<Platform.Interface.UIText>()!.Text;
    }

    /// <summary>
    /// The devices and the pipe are there because simply reading them would never finish: /dev/zero
    /// has no end, and opening a pipe waits for a writer. /dev/full opens normally and refuses the
    /// write, so that failure comes later than the others.
    /// </summary>
    public static TheoryData<string, string, string> BadOptions => new()
    {
        // option, its value (a name below the test's folder unless it starts with '/'), what the line says
        { "--font", "random.ttf", "not a TrueType" },
        { "--font", "short.ttf", "too short" },
        { "--font", "/dev/zero", "not a plain file" },
        { "--font", "pipe", "not a plain file" },
        { "--record", "/dev/full", "No space left" },
        { "--replay", "/dev/zero", "not a plain file" },
        { "--replay", "pipe", "not a plain file" },
        { "--replay", "long.jsonl", "longer than" },
        { "--data-dir", "", "empty name" },
        { "--data-dir", "/dev/null", "not a folder" },
        { "--window", "40000x40000", "larger than" },
        { "--window", "8193x600", "larger than" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_tester_option_is_answered_with_one_line_and_a_failed_start(string option, string value, string says)
    {
        if (value.StartsWith("/dev/", StringComparison.Ordinal) && !File.Exists(value))
        {
            return; // a system without that device
        }

        switch (value)
        {
            case "random.ttf":
                // A fixed pattern, the same on each run. It begins 7, 138, 13, 144, which is not
                // the 0, 1, 0, 0 that opens a TrueType file.
                File.WriteAllBytes(Path.Combine(folder, value), Enumerable.Range(0, 5000).Select(i => (byte)((i * 131) + 7)).ToArray());
                break;
            case "short.ttf":
                // These four bytes are the TrueType version mark and nothing else, so the file can
                // be refused only for its length.
                File.WriteAllBytes(Path.Combine(folder, value), new byte[] { 0, 1, 0, 0 });
                break;
            case "long.jsonl":
                // One character over the limit, the shortest line that has to be refused.
                File.WriteAllText(Path.Combine(folder, value), new string('x', InputReplayMaxLine + 1) + "\n");
                break;
        }

        if (value == "pipe")
        {
            if (!GameProcess.OnPath("mkfifo"))
            {
                return;
            }

            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(folder, "pipe"))!;
            mkfifo.WaitForExit();
        }

        // Device paths, window sizes and the empty folder name go through as they are; other
        // values become paths in the test's folder. Joining the empty name to the folder would
        // give a valid path and lose the case.
        var path = value.StartsWith('/') || option is "--window" || (option == "--data-dir" && value.Length == 0) ? value : Path.Combine(folder, value);
        var dataDir = Path.Combine(folder, "data");
        // When --data-dir is itself under test it is passed only once, with the bad value.
        var args = option == "--data-dir"
            ? new[] { "--headless", "--frames", "3", option, path }
            : new[] { "--headless", "--frames", "3", "--data-dir", dataDir, option, path };
        var run = GameProcess.Run(args);

        // 134 is 128 plus signal 6, the abort with which an unhandled .NET exception ends a
        // process on Unix. A crash is thus not accepted as a refusal.
        Assert.True(run.ExitCode is not 0 and not 134, $"exit {run.ExitCode}: {run.Errors}");
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("brindle: ", line);
        Assert.Contains(says, line);
        Assert.False(File.Exists(Path.Combine(dataDir, "prefs.json")), "it started all the same");
    }

    /// <summary>
    /// Taken from the replay reader itself, so the overlong line grows with the limit.
    /// </summary>
    private const int InputReplayMaxLine = Platform.Hosting.InputReplay.MaxLineChars;

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_signal_while_the_game_is_still_starting_ends_it_cleanly_with_the_save(string signal)
    {
        if (OperatingSystem.IsWindows() || !GameProcess.OnPath("mkfifo") || !GameProcess.OnPath("kill") || !GameProcess.OnPath("fc-match"))
        {
            return; // the font lookup below is what holds the start; without these there is nothing to hold
        }

        // A font lookup that waits for the test: the game is caught early in its start, before the window,
        // the saves or the scenes exist.
        var bin = Directory.CreateDirectory(Path.Combine(folder, "bin")).FullName;
        // A fifo: a reader blocks on it until someone writes, which holds the game's start without
        // any timing.
        var gate = Path.Combine(folder, "gate");
        var reached = Path.Combine(folder, "reached");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", gate)!)
        {
            mkfifo.WaitForExit();
        }

        // The real tool is found by its full path before the bin folder goes in front of PATH. By
        // name alone the script would start itself again.
        var realFcMatch = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "fc-match")).First(File.Exists);
        var script = Path.Combine(bin, "fc-match");
        // The first call leaves the marker file and then blocks on the fifo. Later calls find the
        // marker and go straight to the real tool with the same arguments, so only one lookup is
        // held.
        File.WriteAllText(script, $"#!/bin/sh\nif [ ! -e '{reached}' ]; then touch '{reached}'; read line < '{gate}'; fi\nexec '{realFcMatch}' \"$@\"\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var data = Path.Combine(folder, "data");
        var info = GameProcess.StartInfo(new[] { "--headless", "--frames", "100000", "--data-dir", data }, new Dictionary<string, string?> { ["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH") });
        using var game = System.Diagnostics.Process.Start(info)!;
        // Both streams are read from the start, because a child whose output pipe fills up stops
        // until somebody empties it.
        var errors = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        while (!File.Exists(reached) && !game.HasExited)
        {
            Thread.Sleep(5); // waits for a state, asserts no time
        }

        // The error text is awaited only if the game has exited; with the game still running, that
        // read would not end.
        Assert.False(game.HasExited, game.HasExited ? await errors : null);
        // Process.Kill sends a signal that a program cannot handle on Unix, so the kill command is
        // used to send TERM or INT. Waiting for it makes sure the signal is sent before the lookup
        // is let go.
        using (var kill = System.Diagnostics.Process.Start("kill", new[] { "-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!)
        {
            kill.WaitForExit();
        }

        // Opening a fifo to write waits for its reader, so it does no harm that the marker appears
        // slightly before the script starts to read.
        File.WriteAllText(gate, "go\n"); // the lookup goes on
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await game.WaitForExitAsync(limit.Token);
        var said = await errors;
        await output;
        // Exit code 0 means the game handled the signal and left by its normal way out; ended by
        // the signal itself, it would report another code.
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {said}");
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "it ended without saving");
    }

    /// <summary>
    /// The rows fix the order: --lang wins over the language in the save, and that wins over the
    /// device's. A save that cannot be read counts as having none, so Russian comes from the
    /// device, and a device language without a text, here Japanese, gives English.
    /// </summary>
    public static TheoryData<string?, string?, string, string> FolderInUseTexts => new()
    {
        // stored save, --lang, the device's language, the text
        { "{\"values\": {\"language\": {\"string\": \"ES\"}}}", null, "en-US", "El juego ya se está ejecutando con estas partidas" },
        { "{\"values\": {\"language\": {\"string\": \"ES\"}}}", "FI", "en-US", "Peli on jo käynnissä näillä tallennuksilla" },
        { null, null, "de-DE", "Das Spiel läuft bereits mit diesen Spielständen" },
        { "{ cut off", null, "ru-RU", "Игра уже запущена с этими сохранениями" },
        { null, null, "ja-JP", "The game is already running on these saves" },
    };

    [Theory]
    [MemberData(nameof(FolderInUseTexts))]
    public void The_folder_in_use_window_speaks_the_language_the_game_would_and_touches_no_save(string? stored, string? trial, string device, string text)
    {
        if (stored is not null)
        {
            File.WriteAllText(PrefsPath, stored);
        }

        var culture = System.Globalization.CultureInfo.CurrentUICulture;
        System.Globalization.CultureInfo.CurrentUICulture = new System.Globalization.CultureInfo(device);
        // The culture belongs to the thread, which later tests may use, so it is put back even
        // when the assertion fails.
        try
        {
            Assert.Equal(text, Services.SaveNoticeTexts.FolderInUse(folder, trial));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentUICulture = culture;
        }

        // The one file allowed is the prefs.json written above. A lock file, a backup or a damaged
        // copy would raise the count.
        Assert.Equal(stored is null ? 0 : 1, Directory.GetFiles(folder).Length); // nothing set aside, nothing written
    }

    [Fact]
    public async Task The_folder_lock_of_a_copy_that_was_killed_is_free_again()
    {
        var data = Path.Combine(folder, "data");
        using var game = System.Diagnostics.Process.Start(GameProcess.StartInfo(new[] { "--headless", "--frames", "100000000", "--data-dir", data }))!;
        var output = game.StandardOutput.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        // After three minutes the kill closes the error stream, the loop below reads null, and the
        // test fails at NotNull instead of hanging.
        using var stop = patience.Token.Register(() => game.Kill(entireProcessTree: true)); // never wait for ever

        // Its texts are loaded once its start is well past taking the folder's lock.
        string? line;
        while ((line = await game.StandardError.ReadLineAsync()) is not null && !line.Contains("Data loaded", StringComparison.Ordinal))
        {
        }

        Assert.NotNull(line);
        // A null lock alone could have another cause; inUse tells that the folder is held by a
        // running copy.
        Assert.Null(DataFolderLock.TryAcquire(data, out var inUse, out _));
        Assert.True(inUse);

        // The killed game runs no clean-up of its own, so the lock has to come free through the
        // system closing its files.
        game.Kill(entireProcessTree: true);
        var rest = game.StandardError.ReadToEndAsync();
        await game.WaitForExitAsync();
        await Task.WhenAll(rest, output);

        using var after = DataFolderLock.TryAcquire(data, out var stillInUse, out var problem);
        Assert.False(stillInUse, problem);
        Assert.NotNull(after);
    }

    [Fact]
    public async Task A_game_killed_during_the_idle_demo_leaves_the_players_own_save()
    {
        var seed = PreferenceStore.Open(folder);
        seed.SetInt("currencyAmount", 484);
        seed.SetInt("totalFlights", 1);
        seed.SetInt("analyticsConsent", 0); // no privacy card: the start screen is left alone at once
        seed.SetInt(StoredKeys.TutorialDone, 1); // straight to the start screen, not the guided first flight
        seed.SetInt(StoredKeys.NextReward, 1); // the first chest taken a little while ago: none opens by itself
        seed.SetString(StoredKeys.NextRewardTime, DateTime.Now.AddMinutes(80).ToString("G", System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(seed.Save());
        using var game = System.Diagnostics.Process.Start(GameProcess.StartInfo(new[] { "--headless", "--frames", "100000000", "--data-dir", folder }))!;
        var output = game.StandardOutput.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        using var stop = patience.Token.Register(() => game.Kill(entireProcessTree: true)); // never wait for ever

        // The demo takes over, collects the coins of a flight and saves them (into its own store).
        var stage = 0;
        string? line;
        while ((line = await game.StandardError.ReadLineAsync()) is not null)
        {
            if (stage == 0 && line.Contains("the game plays by itself", StringComparison.Ordinal))
            {
                stage = 1;
            }
            else if (stage == 1 && line.Contains("resource event", StringComparison.Ordinal))
            {
                stage = 2; // the flight's coins were collected
            }
            else if (stage == 2 && line.Contains("Game progress saved", StringComparison.Ordinal))
            {
                break;
            }
        }

        Assert.NotNull(line);
        game.Kill(entireProcessTree: true);
        var rest = game.StandardError.ReadToEndAsync();
        await game.WaitForExitAsync();
        await Task.WhenAll(rest, output);

        var after = PreferenceStore.Open(folder);
        Assert.Equal((484, 1), (after.GetInt("currencyAmount"), after.GetInt("totalFlights")));
        // The backup has to be the player's too, since the game starts from it when prefs.json is
        // damaged. It need not exist, so it is checked only if it is there.
        var backup = Path.Combine(folder, "prefs.json.bak");
        if (File.Exists(backup))
        {
            // Open looks for prefs.json in a folder, so the backup is copied under that name into
            // a folder of its own and read like any save.
            var check = Directory.CreateDirectory(Path.Combine(folder, "check")).FullName;
            File.Copy(backup, Path.Combine(check, "prefs.json"));
            var kept = PreferenceStore.Open(check);
            Assert.Equal((484, 1), (kept.GetInt("currencyAmount"), kept.GetInt("totalFlights")));
        }
    }
}
