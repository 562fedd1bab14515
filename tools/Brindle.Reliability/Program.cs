/*
 * Stresses the game and its save store and prints one Markdown table row per kind of attack. The
 * first argument without leading dashes picks the attack, and without one they all run in turn.
 * Attacks that kill processes, spoil saves or pass bad options start child processes through
 * Dotnet, Game and Run, and judge them by exit code, error output and the save left behind. The
 * soak and the fuzzing build an engine inside this process and drive it with a headless host. Each
 * attack returns its finished row as text, so the table is printed at the end, after the shared
 * temporary folder is gone.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Brindle;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Hosting;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

// The game attacked from outside, by hand: kills while saving, damaged save files, bad options, a long soak
// of the demo and random input on every screen. Prints one table; docs/reliability.md keeps the last one.
//   dotnet run -c Release --project tools/Brindle.Reliability -- [all|kills|gamekills|damaged|options|soak|fuzz] [--quick]
var what = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "all";
// Quick only lowers the counts and durations; the checks stay the same, and the options attack
// ignores it.
var quick = args.Contains("--quick");
// One step above Error keeps even the errors of the in-process engines off the console, where they
// would break up the table. The attacks gather errors through their own sinks instead.
Log.ConsoleLevel = LogLevel.Error + 1;
// One root for the attacks that need files. Each uses its own subfolder names below it, so that
// they cannot read each other's saves.
var work = Directory.CreateTempSubdirectory("brindle-reliability-").FullName;
var rows = new List<string>();
try
{
    // A word that matches no attack runs nothing and leaves a table with only its heading.
    if (what is "all" or "kills")
    {
        rows.Add(Attacks.StoreKills(work, quick ? 40 : 456));
    }

    if (what is "all" or "gamekills")
    {
        rows.Add(Attacks.GameKills(work, quick ? 16 : 120));
    }

    if (what is "all" or "damaged")
    {
        rows.Add(Attacks.DamagedFiles(work, quick ? 40 : 400));
    }

    if (what is "all" or "options")
    {
        rows.Add(Attacks.Options(work));
    }

    if (what is "all" or "soak")
    {
        rows.Add(Attacks.Soak(quick ? 30 : 600));
    }

    if (what is "all" or "fuzz")
    {
        rows.Add(Attacks.Fuzz(quick ? 8 : 96, quick ? 600 : 13000));
    }
}
finally
{
    // Runs even when an attack throws; the exception then goes on and no table is printed.
    Directory.Delete(work, recursive: true);
}

Console.WriteLine();
Console.WriteLine("| Attack | Tried | Held | Notes |");
Console.WriteLine("|---|---|---|---|");
foreach (var row in rows)
{
    Console.WriteLine(row);
}

/// <summary>
/// Holds the attacks and the process helpers they share. The rows have the same four columns: what
/// was done, how much was tried, how much held, and notes.
/// </summary>
internal static class Attacks
{
    /// <summary>
    /// The tool's own output folder; the game's and the stress program's assemblies are expected
    /// beside it.
    /// </summary>
    private static readonly string Here = AppContext.BaseDirectory;

    /// <summary>kill -9 of the store's save loop at random moments; the file and its backup must load whole.</summary>
    public static string StoreKills(string work, int kills)
    {
        // Each lane keeps one folder for all its kills, one after another, so every save must
        // survive on top of the last one, while the lanes run side by side.
        const int Lanes = 12;
        var losses = 0;
        var backupLosses = 0;
        Parallel.For(0, Lanes, lane =>
        {
            var folder = Path.Combine(work, "kills" + lane);
            var check = Path.Combine(work, "killcheck" + lane);
            Directory.CreateDirectory(folder);
            Directory.CreateDirectory(check);
            // Seeded by lane, so the planned delays repeat from run to run, though the exact
            // moment of the kill still depends on the machine.
            var random = new Random(lane);
            var last = 0;
            // Lanes take every twelfth kill: with 40 kills, lane 0 gets 0, 12, 24 and 36, and lane
            // 4 gets 4, 16 and 28, so the total is exact even when it does not divide evenly.
            for (int k = lane; k < kills; k += Lanes)
            {
                using (var child = Process.Start(Dotnet("Brindle.PrefsStress.dll", folder))!)
                {
                    // Waits for the child's first line, so that start-up time does not use up the
                    // short random delay. The zero check on the round below relies on a save
                    // having been made by then.
                    child.StandardOutput.ReadLine();
                    Thread.Sleep(random.Next(0, 60));
                    child.Kill(entireProcessTree: true);
                    // Kill only asks for the end; the files are read once the process is really
                    // gone.
                    child.WaitForExit();
                }

                var backup = Path.Combine(folder, "prefs.json.bak");
                if (File.Exists(backup))
                {
                    // The backup is opened under the main file's name in a folder of its own, so a
                    // good main file cannot hide a damaged backup. Damaged backups appear in the
                    // notes and do not lower the held count.
                    File.Copy(backup, Path.Combine(check, "prefs.json"), overwrite: true);
                    if (Open(check).Warnings > 0)
                    {
                        Interlocked.Increment(ref backupLosses);
                    }
                }

                var (store, warnings) = Open(folder);
                var round = store.GetInt("round");
                // A save is lost if loading it warns, if no round is stored, or if the round went
                // back. After round 120, loading 118 is a loss, while loading 120 again is not.
                if (warnings > 0 || round < last || round == 0)
                {
                    Interlocked.Increment(ref losses);
                }

                // Takes the loaded round even after a loss, so one step back is counted once and
                // not again on every later kill.
                last = round;
            }
        });

        return Row("kill -9 during saves (store)", kills, kills - losses, $"{losses} lost saves, {backupLosses} damaged backups");
    }

    /// <summary>kill -9 of the game itself while the demo flies and saves; its saves must load and never go back.</summary>
    public static string GameKills(string work, int kills)
    {
        // Fewer lanes than for the bare store, since each one runs a whole game; 120 kills make 15
        // for each lane.
        const int Lanes = 8;
        var losses = 0;
        Parallel.For(0, Lanes, lane =>
        {
            var folder = Path.Combine(work, "gamekills" + lane);
            var random = new Random(100 + lane);
            var last = 0;
            for (int k = lane; k < kills; k += Lanes)
            {
                // The frame limit is far beyond what three seconds can reach, so that the kill
                // ends the demo and not the limit.
                using (var game = Process.Start(Game("--headless", "--demo", "--frames", "10000000", "--data-dir", folder))!)
                {
                    // Both streams are drained without waiting; a child whose pipe fills up would
                    // block and stop saving.
                    game.StandardOutput.ReadToEndAsync();
                    game.StandardError.ReadToEndAsync();
                    Thread.Sleep(random.Next(300, 3000));
                    game.Kill(entireProcessTree: true);
                    game.WaitForExit();
                }

                if (!File.Exists(Path.Combine(folder, "prefs.json")))
                {
                    // Counts as held and leaves the last flight total as it was.
                    continue; // killed before its first save
                }

                var (store, warnings) = Open(folder);
                var flights = store.GetInt("totalFlights");
                // An equal total is fine, because a kill can come before the next flight has
                // ended.
                if (warnings > 0 || flights < last)
                {
                    Interlocked.Increment(ref losses);
                }

                last = flights;
            }
        });

        return Row("kill -9 of the game during the demo", kills, kills - losses, $"{losses} lost or damaged saves");
    }

    /// <summary>Spoiled prefs.json files of many kinds and single-bit flips of a real one: the game must start every time.</summary>
    public static string DamagedFiles(string work, int flips)
    {
        // A save written by the game itself is the base for the cut, re-encoded and bit-flipped
        // cases.
        var real = RealSave(work);
        var cases = new List<(string Name, byte[] Bytes)>();
        void Add(string name, string text) => cases.Add((name, Encoding.UTF8.GetBytes(text)));
        void AddBytes(string name, byte[] bytes) => cases.Add((name, bytes));
        AddBytes("empty", Array.Empty<byte>());
        AddBytes("half", real[..(real.Length / 2)]);
        AddBytes("one byte short", real[..^2]);
        AddBytes("zeros", new byte[real.Length]);
        // The bytes only look random and are the same on every run: index 1 gives 7919 >> 3 = 989,
        // which is 221 as a byte.
        AddBytes("random", Enumerable.Range(0, 4096).Select(i => (byte)((i * 7919) >> 3)).ToArray());
        AddBytes("byte-order mark", new byte[] { 0xEF, 0xBB, 0xBF }.Concat(real).ToArray());
        AddBytes("UTF-16", Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(real)));
        // The byte 0xFF never occurs in valid UTF-8, so swapping it in for each letter a spoils
        // the encoding but keeps the length.
        AddBytes("not UTF-8", real.Select(b => b == (byte)'a' ? (byte)0xFF : b).ToArray());
        AddBytes("twice", real.Concat(real).ToArray());
        // The doubled backslash puts a JSON escape into the file, so the bytes are valid UTF-8 and
        // the lone surrogate appears only once the text is parsed.
        Add("lone surrogate", "{\"values\": {\"language\": {\"string\": \"\\ud800\"}}}");
        Add("surrogate key", "{\"values\": {\"\\udc00\": {\"int\": 1}}}");
        Add("null", "null");
        Add("array", "[]");
        Add("number", "42");
        Add("string", "\"prefs\"");
        Add("no values", "{\"format\": \"brindle-prefs\"}");
        Add("values array", "{\"values\": []}");
        Add("values null", "{\"values\": null}");
        // From here on, most cases are well-formed JSON with an entry of the wrong shape, the
        // wrong type or a value out of range, so they get past the parser and test how the game
        // reads its values.
        Add("entry number", "{\"values\": {\"currencyAmount\": 5}}");
        Add("entry null", "{\"values\": {\"currencyAmount\": null}}");
        Add("int as text", "{\"values\": {\"currencyAmount\": {\"int\": \"500\"}}}");
        Add("int huge", "{\"values\": {\"currencyAmount\": {\"int\": 1e308}}}");
        Add("int fraction", "{\"values\": {\"currencyAmount\": {\"int\": 0.5}}}");
        Add("float as int", "{\"values\": {\"currencyAmount\": {\"float\": 1234.0}}}");
        Add("int as float", "{\"values\": {\"recordDistance\": {\"int\": 500}}}");
        Add("negative coins", "{\"values\": {\"currencyAmount\": {\"int\": -500}}}");
        Add("NaN record", "{\"values\": {\"recordDistance\": {\"float\": \"NaN\"}}}");
        Add("infinite record", "{\"values\": {\"recordDistance\": {\"float\": \"Infinity\"}}}");
        Add("negative record", "{\"values\": {\"heightRecord\": {\"float\": -5}}}");
        Add("level negative", "{\"values\": {\"playerLevel\": {\"int\": -5}}}");
        Add("level huge", "{\"values\": {\"playerLevel\": {\"int\": 2147483647}}}");
        Add("height level negative", "{\"values\": {\"playerHeightLevel\": {\"int\": -1}}}");
        Add("jetpack 9999", "{\"values\": {\"jetpackForce\": {\"int\": 9999}}}");
        Add("fuel negative", "{\"values\": {\"jetpackFuel\": {\"int\": -9}}}");
        Add("locked character", "{\"values\": {\"selectedPlayer\": {\"int\": 5}}}");
        Add("no such character", "{\"values\": {\"selectedPlayer\": {\"int\": -3}}}");
        Add("volume 7", "{\"values\": {\"sfxVolume\": {\"float\": 7}}}");
        Add("volume NaN", "{\"values\": {\"musicVolume\": {\"float\": \"NaN\"}}}");
        Add("language unknown", "{\"values\": {\"language\": {\"string\": \"XX\"}}}");
        Add("two values", "{\"values\": {\"currencyAmount\": {\"int\": 1, \"float\": 2}}}");
        // Brackets are balanced, so only the depth of 5000 is unusual.
        Add("deep nesting", new string('[', 5000) + new string(']', 5000));
        Add("trailing garbage", Encoding.UTF8.GetString(real) + "garbage");
        Add("next reward garbage", "{\"values\": {\"nextRewardTime\": {\"string\": \"not a date\"}}}");
        // A fixed seed makes the same choices for a save of the same length.
        var random = new Random(5);
        for (int i = 0; i < flips; i++)
        {
            var flipped = (byte[])real.Clone();
            var bit = random.Next(flipped.Length * 8);
            // The bit number is split into a byte and a place within it: bit 19 is byte 2, bit 3,
            // so the mask is 8. The clone above keeps the real save whole for the next flip.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            AddBytes($"bit flip {bit}", flipped);
        }

        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // The index names the folder, so parallel starts never share a save, even when two cases
        // have the same name.
        Parallel.ForEach(cases.Select((c, i) => (c, i)), new ParallelOptions { MaxDegreeOfParallelism = 14 }, item =>
        {
            var folder = Path.Combine(work, "damaged" + item.i);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "prefs.json"), item.c.Bytes);
            var (code, _, errors) = Run(Game("--headless", "--frames", "120", "--data-dir", folder));
            // A start holds if it ends with 0, reports neither an unhandled exception nor an error
            // line, and a prefs.json is there afterwards. A timeout fails too, as Run then gives
            // -1.
            if (code != 0 || errors.Contains("Unhandled", StringComparison.Ordinal) || errors.Contains("[error]", StringComparison.Ordinal)
                || !File.Exists(Path.Combine(folder, "prefs.json")))
            {
                failures.Add($"{item.c.Name}: exit {code}");
            }
        });

        // The list already holds the flips, so they are taken off to count the handmade kinds.
        var kinds = cases.Count - flips;
        return Row("damaged prefs.json", $"{kinds} kinds + {flips} bit flips", cases.Count - failures.Count, failures.IsEmpty ? "every start went on" : string.Join("; ", failures.Take(5)));
    }

    /// <summary>Bad arguments and environments: each is one line and a failed start, or a start that goes on; never a crash.</summary>
    public static string Options(string work)
    {
        var folder = Path.Combine(work, "options");
        Directory.CreateDirectory(folder);
        // Builds the bad inputs the cases below point to, before any game starts.
        File.WriteAllBytes(Path.Combine(folder, "random.ttf"), Enumerable.Range(0, 9000).Select(i => (byte)((i * 131) + 7)).ToArray());
        File.WriteAllBytes(Path.Combine(folder, "header-only.ttf"), new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 });
        // Needs this font on the machine; without it the read throws and the whole run stops.
        var font = File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        File.WriteAllBytes(Path.Combine(folder, "cut.ttf"), font[..(font.Length / 3)]);
        File.WriteAllText(Path.Combine(folder, "text.jsonl"), "hello\n");
        // One character over the limit, the shortest line that must be refused.
        File.WriteAllText(Path.Combine(folder, "long.jsonl"), new string('x', InputReplay.MaxLineChars + 1));
        // A named pipe with no writer blocks whoever opens it for reading. A game that tried would
        // hang until Run's time limit and be counted as a failure.
        Run(new ProcessStartInfo("mkfifo", Path.Combine(folder, "pipe")) { RedirectStandardError = true, RedirectStandardOutput = true });
        string F(string name) => Path.Combine(folder, name);
        var data = F("data");
        // Each of these must stop the start with a failing exit code and exactly one line of error
        // output that begins with the program's name.
        var refused = new List<string[]>
        {
            new[] { "--font", F("random.ttf") }, new[] { "--font", F("header-only.ttf") }, new[] { "--font", F("cut.ttf") },
            new[] { "--font", "/dev/zero" }, new[] { "--font", F("pipe") }, new[] { "--font", folder }, new[] { "--font", F("none.ttf") },
            new[] { "--font", "" }, new[] { "--record", "/dev/full" }, new[] { "--record", folder }, new[] { "--record", "/proc/none/x" },
            new[] { "--record", "" }, new[] { "--replay", "/dev/zero" }, new[] { "--replay", F("pipe") }, new[] { "--replay", F("long.jsonl") },
            new[] { "--replay", F("text.jsonl") }, new[] { "--replay", F("none.jsonl") }, new[] { "--replay", folder }, new[] { "--replay", "" },
            new[] { "--window", "40000x40000" }, new[] { "--window", "8193x720" }, new[] { "--window", "0x0" }, new[] { "--window", "-5x10" },
            new[] { "--window", "1280" }, new[] { "--window", "axb" }, new[] { "--window", "99999999999x1" }, new[] { "--window" },
            new[] { "--frames", "-1" }, new[] { "--frames", "x" }, new[] { "--frames", "99999999999" }, new[] { "--frames" },
            new[] { "--data-dir", "" }, new[] { "--data-dir", " " }, new[] { "--data-dir" }, new[] { "--screenshot", "" },
            new[] { "--lang" }, new[] { "--bogus" }, new[] { "-x" }, new[] { "--demo", "--replay", F("text.jsonl") },
            new[] { "--record", F("r.jsonl"), "--replay", F("text.jsonl") }, new[] { "--window-bench", "--headless" },
            new[] { "--data-dir", "/dev/null" }, new[] { "--data-dir", "/proc/version" },
        };
        // These must not crash the game. A null value removes the variable from the child's
        // environment, which differs from setting it to an empty text.
        var tolerated = new List<(string[] Args, Dictionary<string, string?> Env)>
        {
            (new[] { "--lang", "XX" }, new()), (new[] { "--lang", "" }, new()), (new[] { "--screenshot", "/dev/full", "--frames", "2" }, new()),
            (Array.Empty<string>(), new() { ["BRINDLE_DATA_DIR"] = string.Empty }), (Array.Empty<string>(), new() { ["HOME"] = null, ["BRINDLE_DATA_DIR"] = null, ["XDG_DATA_HOME"] = F("xdg") }),
            (Array.Empty<string>(), new() { ["XDG_DATA_HOME"] = "relative/path", ["BRINDLE_DATA_DIR"] = null, ["HOME"] = F("home") }),
            (Array.Empty<string>(), new() { ["LANG"] = "xx_XX.bogus" }), (Array.Empty<string>(), new() { ["LC_ALL"] = "C" }),
            (Array.Empty<string>(), new() { ["LANG"] = "fi_FI.UTF-8" }), (Array.Empty<string>(), new() { ["BRINDLE_SITE_URL"] = "javascript:alert(1)" }),
            (Array.Empty<string>(), new() { ["BRINDLE_SITE_URL"] = "file:///etc/passwd" }), (Array.Empty<string>(), new() { ["ALSOFT_DRIVERS"] = "bogus" }),
            (Array.Empty<string>(), new() { ["DISPLAY"] = ":999" }), (Array.Empty<string>(), new() { ["TZ"] = "Nowhere/Bogus" }),
            (Array.Empty<string>(), new() { ["PATH"] = "/nonexistent" }),
        };
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(refused, new ParallelOptions { MaxDegreeOfParallelism = 14 }, a =>
        {
            // The shared data folder is added only when the case does not test that option itself.
            // The case's own arguments come last, so a bad --frames follows the good one.
            var all = a.Any(x => x == "--data-dir") ? new[] { "--headless", "--frames", "3" }.Concat(a) : new[] { "--headless", "--frames", "3", "--data-dir", data }.Concat(a);
            var (code, _, errors) = Run(Game(all.ToArray()));
            var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Code 0 means the bad option was accepted, and -1 is Run's timeout. More than one
            // line, as a stack trace would give, fails as well.
            if (code is 0 or 134 or 139 or -1 || lines.Length != 1 || !lines[0].StartsWith("brindle: ", StringComparison.Ordinal))
            {
                failures.Add($"{string.Join(' ', a)}: exit {code}, {lines.Length} lines");
            }
        });
        Parallel.ForEach(tolerated, new ParallelOptions { MaxDegreeOfParallelism = 14 }, t =>
        {
            var env = new Dictionary<string, string?>(t.Env);
            var all = t.Args.Concat(new[] { "--headless", "--frames", "30" });
            // A fresh folder keeps the parallel runs apart, but an explicit option would defeat
            // the cases that choose the folder through the environment, so those go without it.
            if (!env.ContainsKey("BRINDLE_DATA_DIR") && !env.ContainsKey("XDG_DATA_HOME"))
            {
                all = all.Concat(new[] { "--data-dir", Path.Combine(data, Guid.NewGuid().ToString("N")) });
            }

            var (code, _, errors) = Run(Game(env, all.ToArray()));
            // Looser than for the refused cases: other non-zero exit codes pass, and only the
            // listed codes or an unhandled exception count against the game.
            if (code is 134 or 139 or -1 || errors.Contains("Unhandled", StringComparison.Ordinal))
            {
                failures.Add($"{string.Join(' ', t.Args)} {string.Join(' ', t.Env.Select(e => e.Key + "=" + e.Value))}: exit {code}");
            }
        });

        var tried = refused.Count + tolerated.Count;
        return Row("bad options and environments", tried, tried - failures.Count, failures.IsEmpty ? $"{refused.Count} refused in one line, {tolerated.Count} played on" : string.Join("; ", failures.Take(5)));
    }

    /// <summary>The demo flying for a while in one process: flights, memory at start and end, errors.</summary>
    public static string Soak(int seconds)
    {
        // Errors are counted as they are logged, so a long run does not pile up messages that
        // would distort the memory figures.
        var errors = new CountingSink();
        Log.AddSink(errors);
        var folder = Directory.CreateTempSubdirectory("brindle-soak-").FullName;
        try
        {
            var engine = new Engine(PreferenceStore.Open(folder), new SeededRandom(1), null, Brindle.Platform.Audio.AudioSystem.CreateSilent());
            engine.Screen.Resize(1280, 720);
            // The options are parsed as from a command line, so the demo is switched on the same
            // way as in a real start.
            GameSetup.Configure(engine, GameOptions.Parse(new[] { "--headless", "--demo" }));
            var host = new HeadlessHost(engine);
            engine.Scenes.LoadNow(SceneIndex.Loader);
            var clock = Stopwatch.StartNew();
            long startMemory = 0;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                // The clock is looked at only between batches of 600 frames, so the run may last
                // up to one batch longer than asked.
                host.RunFrames(600);
                // Takes the first memory reading once, after a warm-up of a fifth of the run but
                // at most 20 s: 6 s for a run of 30 s, 20 s for one of 600 s. Zero marks that it
                // has not been taken yet.
                if (startMemory == 0 && clock.Elapsed.TotalSeconds > Math.Min(20, seconds / 5.0))
                {
                    startMemory = Memory();
                }
            }

            // Flights and memory are read before the shutdown, while the game's state is still in
            // place.
            var flights = GameManager.totalFlights;
            var endMemory = Memory();
            engine.Shutdown();
            GameRun.End(engine);
            // A single error sets the held count to zero, since the errors are not tied to
            // particular flights.
            return Row($"soak: the demo for {seconds} s", $"{flights} flights", errors.Count == 0 ? flights : 0, $"memory {startMemory / (1024 * 1024)} MB after warm-up, {endMemory / (1024 * 1024)} MB at the end; {errors.Count} errors");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Random input on every screen; after every frame the coins, records and totals must make sense.</summary>
    public static string Fuzz(int sessions, int framesEach)
    {
        long inputs = 0;
        var broken = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, sessions, new ParallelOptions { MaxDegreeOfParallelism = 12 }, session =>
        {
            // Each session counts its inputs locally and adds them to the shared total once, at
            // its end.
            var sent = 0L;
            var problem = FuzzOne(session, framesEach, ref sent);
            Interlocked.Add(ref inputs, sent);
            if (problem is not null)
            {
                // The session number is also the seed, so a reported problem names the input
                // sequence that led to it.
                broken.Add($"session {session}: {problem}");
            }
        });

        return Row("fuzz: random input on every screen", $"{sessions} sessions, {inputs} inputs", sessions - broken.Count, broken.IsEmpty ? "no exception, no error; coins, records and totals consistent after every frame" : string.Join("; ", broken.Take(3)));
    }

    /// <summary>
    /// Repeats do not matter here; a key is drawn from this list with equal chance for each entry.
    /// </summary>
    private static readonly Keys[] FuzzKeys = { Keys.Space, Keys.Escape, Keys.P, Keys.R, Keys.D1, Keys.D2, Keys.D3, Keys.Left, Keys.Right, Keys.Enter, Keys.Up, Keys.Down, Keys.Tab, Keys.A };

    /// <summary>
    /// Plays one session and returns null if all held, or a text for the first problem found. The
    /// count of inputs goes out by reference, so it is right even when the session ends early.
    /// </summary>
    private static string? FuzzOne(int session, int frames, ref long sent)
    {
        using var log = Log.Capture();
        // The engine and the input generator get the same seed but are separate, so the game's own
        // draws do not shift the input.
        var engine = new Engine(new PreferenceStore(), new SeededRandom(session), null, Brindle.Platform.Audio.AudioSystem.CreateSilent());
        engine.Screen.Resize(1280, 720);
        GameSetup.Configure(engine);
        var host = new HeadlessHost(engine);
        var random = new Random(session);
        try
        {
            engine.Scenes.LoadNow(SceneIndex.Loader);
            // Remembers whether the pointer is down, so that a release is sent only after a press.
            var down = false;
            // Random input may reach a quit button; the session then ends early and still gets its
            // final error check.
            for (int f = 0; f < frames && !engine.IsQuitRequested; f++)
            {
                var at = new Vector2(random.Next(1280), random.Next(720));
                // Out of ten draws, two press, two release if the pointer is down, and one moves.
                // A key needs a 5 and then a one-in-four chance, so it comes about once in 40
                // frames. All other draws let the frame pass without input.
                switch (random.Next(10))
                {
                    case 0 or 1:
                        host.PointerDown(at);
                        down = true;
                        sent++;
                        break;
                    case 2 or 3:
                        if (down)
                        {
                            host.PointerUp(at);
                            down = false;
                            sent++;
                        }

                        break;
                    case 4:
                        host.PointerMove(at);
                        sent++;
                        break;
                    case 5 when random.Next(4) == 0:
                        var key = FuzzKeys[random.Next(FuzzKeys.Length)];
                        host.KeyDown(key);
                        // Down and up are both sent before the frame runs, so the game has to cope
                        // with a whole key tap inside one frame.
                        host.KeyUp(key);
                        sent += 2;
                        break;
                }

                host.RunFrame();
                // Checked after each frame, so that the message names the frame on which a value
                // first went wrong.
                var coins = InGameStore.currencyAmount;
                var record = GameManager.recordDistance;
                if (coins < 0 || !float.IsFinite(record) || record < 0f || GameManager.totalFlights < 0 || !float.IsFinite(GameManager.totalDistance))
                {
                    return $"frame {f}: coins {coins}, record {record}, totals {GameManager.totalDistance}/{GameManager.totalFlights}";
                }

                // Between flights: the record is one of the flights the total adds up, and the stored coins are the wallet's.
                if (LevelController.gameState == LevelController.GameState.intro
                    && (GameManager.totalDistance + 0.01f < record || (GameManager.totalFlights == 0 && record > 0f)
                        || engine.Prefs.GetInt(StoredKeys.CurrencyAmount) != coins))
                {
                    // The 0.01 in the check allows for float rounding in the summed distances: a
                    // record of 812.5 passes with a total of 812.495 but not with 800. Stored
                    // coins are compared only in the intro state, not during a flight.
                    return $"frame {f}: between flights record {record}, total {GameManager.totalDistance} over {GameManager.totalFlights} flights, coins {coins} (stored {engine.Prefs.GetInt(StoredKeys.CurrencyAmount)})";
                }
            }

            // This one message is left out of the errors, as it is in CountingSink, so a change to
            // its text must be made in both places.
            var errors = log.Messages(LogLevel.Error).Where(e => e != "PLAYER INSIDEGROUND!").ToList();
            return errors.Count > 0 ? errors[0] : null;
        }
        catch (Exception e)
        {
            // The exception becomes the session's result, because one thrown out of the parallel
            // loop would end the whole attack.
            return e.GetType().Name + ": " + e.Message;
        }
        finally
        {
            // Ends the run on every way out, including the early returns above.
            GameRun.End(engine);
        }
    }

    private static long Memory()
    {
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second frees what they held. The figure then shows live managed objects rather than
        // garbage; native memory is not in it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static byte[] RealSave(string work)
    {
        var folder = Path.Combine(work, "real");
        // The result is not looked at: if the demo wrote no save, the read below throws and the
        // attack stops.
        Run(Game("--headless", "--demo", "--frames", "3000", "--data-dir", folder));
        return File.ReadAllBytes(Path.Combine(folder, "prefs.json"));
    }

    private static (PreferenceStore Store, int Warnings) Open(string folder)
    {
        // The capture is in place before the store opens, because its warnings are how callers
        // learn that a save was damaged or replaced.
        using var log = Log.Capture();
        var store = PreferenceStore.Open(folder);
        return (store, log.Messages(LogLevel.Warning).Count());
    }

    /// <summary>
    /// The invariant culture keeps numbers passed as such the same on every machine; texts come in
    /// already formatted.
    /// </summary>
    private static string Row(string attack, object tried, int held, string notes) =>
        string.Create(CultureInfo.InvariantCulture, $"| {attack} | {tried} | {held} | {notes} |");

    private static ProcessStartInfo Dotnet(string dll, params string[] args)
    {
        // Both streams are redirected, so whoever starts the process must read them or kill it
        // before a pipe fills up.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(Here, dll));
        foreach (var a in args)
        {
            // Adding arguments one by one passes empty and blank ones on unchanged, which the
            // cases for empty option values depend on.
            info.ArgumentList.Add(a);
        }

        // Sends sound to OpenAL Soft's null output, so no run needs a sound device.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        return info;
    }

    private static ProcessStartInfo Game(params string[] args) => Game(new Dictionary<string, string?>(), args);

    private static ProcessStartInfo Game(Dictionary<string, string?> environment, params string[] args)
    {
        var info = Dotnet("Brindle.dll", args);
        // Applied after Dotnet has set its own variable, so a case can override the sound driver.
        // The child starts from a copy of this process's environment, and changes here do not
        // touch the tool itself.
        foreach (var (key, value) in environment)
        {
            if (value is null)
            {
                info.Environment.Remove(key);
            }
            else
            {
                info.Environment[key] = value;
            }
        }

        return info;
    }

    /// <summary>
    /// Runs a process to its end and returns its exit code and both outputs, or -1 and a short text
    /// when it takes over two minutes.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(ProcessStartInfo info)
    {
        using var process = Process.Start(info)!;
        // Both reads start before the wait; otherwise a child that fills one pipe would block and
        // look like a timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, string.Empty, "timed out");
        }

        // The process has exited, so these only wait for the last of the buffered output.
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// Keeps a number and no messages. The count is raised atomically, so messages logged from
    /// several threads are not lost.
    /// </summary>
    private sealed class CountingSink : ILogSink
    {
        private int count;

        public int Count => count;

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error && message != "PLAYER INSIDEGROUND!")
            {
                Interlocked.Increment(ref count);
            }
        }
    }
}
