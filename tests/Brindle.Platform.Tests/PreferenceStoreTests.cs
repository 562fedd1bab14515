/*
 * Exercises PreferenceStore against real files in a temporary folder. Many tests set values, save,
 * and open a second store on the same folder, so that they check what reached the disk and not
 * what memory holds. Others put damaged or hand-written files in place before opening, then look
 * at the recovered values, the captured log and the copies kept aside. Two start child processes,
 * to cut saves off by a kill and to let two savers compete. The lock that keeps a data folder to
 * one holder is tested here as well.
 */
using System.Diagnostics;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;

namespace Brindle.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of a theory also starts with an
    /// empty folder of its own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("brindle-prefs-").FullName;

    private string FilePath => Path.Combine(folder, PreferenceStore.FileName);

    /// <summary>
    /// Runs after each test case. The delete is recursive because backups, damaged copies and
    /// subfolders may be left inside.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_save_on_the_thread_pool_reaches_the_file_and_tells_how_it_went()
    {
        var store = PreferenceStore.Open(folder);
        store.SetInt("coins", 484);
        store.SetString("name", "Élodie");
        using var written = new ManualResetEventSlim();
        var outcome = false;
        store.SaveInBackground(saved =>
        {
            // The outcome is stored before the event is set, so the waiting test thread is sure to
            // see it.
            outcome = saved;
            written.Set();
        });

        // The time limit turns a callback that never comes into a failed test instead of one that
        // hangs.
        Assert.True(written.Wait(TimeSpan.FromSeconds(30)), "the background save ended");
        Assert.True(outcome);
        var reopened = PreferenceStore.Open(folder);
        Assert.Equal((484, "Élodie"), (reopened.GetInt("coins"), reopened.GetString("name")));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_background_save_copies_the_values_without_allocating_and_a_save_after_it_writes_the_newest()
    {
        var store = PreferenceStore.Open(folder);
        // The key strings are made up front, so building them does not count in the allocation
        // measured below.
        var keys = Enumerable.Range(0, 60).Select(i => "key" + i).ToArray();
        for (int i = 0; i < keys.Length; i++)
        {
            store.SetInt(keys[i], i);
        }

        store.SaveInBackground(); // the first makes what the store's background saves use
        // Waits for the first background write to end, so the measured call does not meet one
        // still running.
        Assert.True(store.Save());

        // Without a change the next background save would have nothing to copy, and the
        // measurement would prove nothing.
        store.SetInt(keys[0], 100);
        // This counter covers the calling thread only; what the pool thread allocates while
        // writing is not part of the promise.
        var before = GC.GetAllocatedBytesForCurrentThread();
        store.SaveInBackground();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} B allocated by the caller of a background save");

        // Changed after the copy was taken: the save that follows (the one at the game's end) waits for the
        // background write and then writes this too, never the older copy over it.
        store.SetInt(keys[1], 200);
        Assert.True(store.Save());
        var reopened = PreferenceStore.Open(folder);
        // Key 0 was changed before the background copy, key 1 after it, and key 59 not at all, so
        // all three paths to the file are covered.
        Assert.Equal((100, 200, 59), (reopened.GetInt(keys[0]), reopened.GetInt(keys[1]), reopened.GetInt(keys[59])));

        // Nothing changed since: a background save has nothing to do, and the file stays as it is.
        var written = File.GetLastWriteTimeUtc(FilePath);
        store.SaveInBackground();
        // Save also reports success when there is nothing to write.
        Assert.True(store.Save());
        Assert.Equal(written, File.GetLastWriteTimeUtc(FilePath));
    }

    [Fact]
    public void Every_kind_of_value_survives_a_save_and_a_reload_exactly()
    {
        var ints = new[] { 0, 1, -1, int.MinValue, int.MaxValue };
        var floats = new[] { 0f, -0f, 0.1f, 1f / 3f, float.Epsilon, 1e-30f, float.MaxValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        var strings = new[] { string.Empty, "EN", "héllo wörld ёжик Ő", "quote \" backslash \\ newline \n tab \t", "🚀" };
        // The fixed seed gives the same 500 floats on each run, so a failure can be repeated.
        var random = new Random(7);
        var store = PreferenceStore.Open(folder);
        for (int i = 0; i < ints.Length; i++)
        {
            store.SetInt("int" + i, ints[i]);
        }

        for (int i = 0; i < floats.Length; i++)
        {
            store.SetFloat("float" + i, floats[i]);
        }

        for (int i = 0; i < strings.Length; i++)
        {
            store.SetString("string" + i, strings[i]);
        }

        var randomFloats = Enumerable.Range(0, 500).Select(_ => RandomFinite(random)).ToArray();
        for (int i = 0; i < randomFloats.Length; i++)
        {
            store.SetFloat("random" + i, randomFloats[i]);
        }

        Assert.True(store.Save());
        var back = PreferenceStore.Open(folder);

        // The default 12345 is none of the stored values, so a lost key shows up even where 0 was
        // stored.
        Assert.Equal(ints, ints.Select((_, i) => back.GetInt("int" + i, 12345)));
        // Floats are compared by their bits, because -0 and 0 count as equal by value although
        // their sign bits differ. A NaN has to come back with its exact pattern too.
        Assert.Equal(floats.Select(Bits), floats.Select((_, i) => Bits(back.GetFloat("float" + i, 12345f))));
        Assert.Equal(strings, strings.Select((_, i) => back.GetString("string" + i, "missing")));
        Assert.Equal(randomFloats.Select(Bits), randomFloats.Select((_, i) => Bits(back.GetFloat("random" + i))));
        Assert.Contains("\"recordDistance\"", SaveOne("recordDistance", 87.25f)); // the file is plain, readable JSON
    }

    [Fact]
    public void Missing_keys_and_other_kinds_read_as_the_default()
    {
        var store = new PreferenceStore();
        Assert.Equal(0, store.GetInt("none"));
        Assert.Equal(0f, store.GetFloat("none"));
        Assert.Equal(string.Empty, store.GetString("none"));
        Assert.Equal("null", store.GetString("language", "null"));
        Assert.Equal(7, store.GetInt("none", 7));
        Assert.False(store.HasKey("none"));

        // A plain getter does not convert between kinds: a key that holds a float reads as the
        // default through GetInt and GetString. Conversion is left to GetOrStoreInt and
        // GetOrStoreFloat.
        store.SetFloat("volume", 0.8f);
        Assert.Equal(0, store.GetInt("volume"));
        Assert.Equal(string.Empty, store.GetString("volume"));
        Assert.Equal(PreferenceKind.Float, store.KindOf("volume"));

        store.SetInt("volume", 1); // a key holds one kind: the new one replaces the old
        Assert.Equal(0f, store.GetFloat("volume"));
        Assert.Equal(1, store.GetInt("volume"));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_reach_the_file()
    {
        var store = PreferenceStore.Open(folder);
        store.SetInt("tutorialDone", 1);
        store.SetString("language", "FI");
        store.SetFloat("sfxVolume", 0.5f);
        store.Save();

        // The key is already in the file by now, so the next save has to take it out and not
        // merely leave it unwritten.
        store.DeleteKey("language");
        store.Save();
        var reopened = PreferenceStore.Open(folder);
        Assert.False(reopened.HasKey("language"));
        Assert.Equal(1, reopened.GetInt("tutorialDone"));

        // The values in memory go at once; the save below is what carries the empty set to the
        // file.
        reopened.DeleteAll();
        Assert.Equal(0, reopened.Count);
        reopened.Save();
        Assert.Equal(0, PreferenceStore.Open(folder).Count);
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_the_backup()
    {
        var store = PreferenceStore.Open(folder);
        store.SetInt("totalFlights", 1);
        store.Save();
        store.SetInt("totalFlights", 2);
        store.Save();

        // The match includes the single space after the colon, so a change to how the JSON is laid
        // out breaks these two checks.
        Assert.Contains("\"int\": 1", File.ReadAllText(FilePath + ".bak"));
        Assert.Contains("\"int\": 2", File.ReadAllText(FilePath));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp")); // no temporary file is left behind
    }

    /// <summary>
    /// The columns are the kind of damage, whether a good backup remains, and a piece of the reason
    /// expected in the warning. The wrong shape is valid JSON, so its reason names the key instead
    /// of the syntax.
    /// </summary>
    public static TheoryData<string, bool, string> DamagedFiles => new()
    {
        { "truncated", true, "not valid JSON" },
        { "truncated", false, "not valid JSON" },
        { "garbage", true, "not valid JSON" },
        { "garbage", false, "not valid JSON" },
        { "wrong shape", true, "key \"totalFlights\"" },
        { "empty", false, "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_backup_or_an_empty_store_takes_over(string damage, bool goodBackup, string reason)
    {
        var store = PreferenceStore.Open(folder);
        store.SetInt("totalFlights", 3);
        store.SetString("language", "DE");
        store.Save();
        store.SetInt("totalFlights", 4);
        store.Save(); // the backup now holds 3, the file 4
        if (!goodBackup)
        {
            File.Delete(FilePath + ".bak");
        }

        var whole = File.ReadAllBytes(FilePath);
        // Half of the file leaves its JSON unclosed. The garbage starts with byte 11, which cannot
        // begin a JSON text. The wrong shape gives totalFlights a bare 5 where an object naming
        // the kind belongs. The case called empty takes the last arm and becomes a file of no
        // bytes.
        byte[] damaged = damage switch
        {
            "truncated" => whole[..(whole.Length / 2)],
            "garbage" => Enumerable.Range(0, 300).Select(i => (byte)((i * 37) + 11)).ToArray(),
            "wrong shape" => System.Text.Encoding.UTF8.GetBytes("{\"values\": {\"totalFlights\": 5}}"),
            _ => Array.Empty<byte>(),
        };
        File.WriteAllBytes(FilePath, damaged);

        // Capturing starts before Open, because the damage is found and reported while opening.
        using var log = Log.Capture();
        var recovered = PreferenceStore.Open(folder);

        // Recovery goes back one save: the backup gives 3, and the 4 in the damaged file is lost.
        // With no backup the store is empty and the getters return their defaults.
        Assert.Equal(goodBackup ? 3 : 0, recovered.GetInt("totalFlights"));
        Assert.Equal(goodBackup ? "DE" : string.Empty, recovered.GetString("language"));
        var warning = Assert.Single(log.Messages(LogLevel.Warning), w => w.Contains("damaged"));
        Assert.Contains(FilePath, warning);
        Assert.Contains(reason, warning);
        Assert.Equal(damaged, File.ReadAllBytes(FilePath + ".damaged")); // kept, byte for byte
        Assert.Empty(log.Messages(LogLevel.Error));

        // The next save writes a sound file again and leaves the damaged one alone.
        recovered.SetInt("totalFlights", 9);
        Assert.True(recovered.Save());
        Assert.Equal(9, PreferenceStore.Open(folder).GetInt("totalFlights"));
        Assert.True(File.Exists(FilePath + ".damaged"));
    }

    /// <summary>
    /// There are two sorts of damage here. Some rows hold raw bytes that are not valid UTF-8; the
    /// others are plain ASCII whose escape names half of a surrogate pair, which shows only when
    /// the escape is decoded. Both sorts occur in keys as well as in values.
    /// </summary>
    public static TheoryData<string, string> UndecodableFiles => new()
    {
        { "a byte that is not UTF-8 in a string", "{\"values\": {\"language\": {\"string\": \"D\xFFE\"}}}" },
        { "a byte that is not UTF-8 in a key", "{\"values\": {\"lang\xFEuage\": {\"string\": \"DE\"}}}" },
        { "a lone surrogate escape", "{\"values\": {\"language\": {\"string\": \"\\ud800\"}}}" },
        { "a lone surrogate escape in a key", "{\"values\": {\"\\udc00\": {\"int\": 1}}}" },
        { "a cut-off UTF-8 sequence", "{\"values\": {\"language\": {\"string\": \"\xE2\x82\"}}}" },
    };

    [Theory]
    [MemberData(nameof(UndecodableFiles))]
    public void A_file_that_cannot_be_decoded_is_damaged_and_the_backup_takes_over(string what, string text)
    {
        var store = PreferenceStore.Open(folder);
        store.SetInt("totalFlights", 3);
        store.Save();
        store.SetInt("totalFlights", 4);
        store.Save(); // the backup now holds 3
        var damaged = text.Select(c => (byte)c).ToArray(); // each char is one byte, as written
        // Written as bytes, because File.WriteAllText would encode the characters as valid UTF-8
        // and leave nothing undecodable.
        File.WriteAllBytes(FilePath, damaged);

        using var log = Log.Capture();
        var recovered = PreferenceStore.Open(folder);

        // The value 3 was only ever in the backup, so reading it proves where the store came from.
        // Assert.True is used so that a failure names the case.
        Assert.True(3 == recovered.GetInt("totalFlights"), what);
        Assert.Contains(log.Messages(LogLevel.Warning), w => w.Contains("damaged") && w.Contains(FilePath));
        Assert.Equal(damaged, File.ReadAllBytes(FilePath + ".damaged"));
    }

    /// <summary>
    /// Each row is the value put under one key: text or a boolean where a number belongs, a number
    /// too large or not whole for an int, a string that cannot be decoded, a number as a string,
    /// two kinds at once, and something that is no object.
    /// </summary>
    public static TheoryData<string> BadEntries => new()
    {
        "{\"int\": \"500\"}",
        "{\"int\": 1e308}",
        "{\"int\": 0.5}",
        "{\"float\": true}",
        "{\"string\": \"\\ud800\"}",
        "{\"string\": 5}",
        "{\"int\": 1, \"float\": 2}",
        "[]",
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void One_bad_entry_is_left_out_with_a_warning_naming_it_and_the_good_ones_are_kept(string bad)
    {
        // Good entries stand on both sides of the bad one, so the reader has to carry on past it.
        var text = "{\"format\": \"brindle-prefs\", \"version\": 1, \"values\": {"
            + "\"currencyAmount\": {\"int\": 484}, \"recordDistance\": " + bad + ", \"language\": {\"string\": \"DE\"}}}";
        // No save has been made in this folder, so there is no backup and the good values can come
        // only from this file.
        File.WriteAllText(FilePath, text);

        using var log = Log.Capture();
        var store = PreferenceStore.Open(folder);

        Assert.Equal(484, store.GetInt("currencyAmount"));
        Assert.Equal("DE", store.GetString("language"));
        Assert.False(store.HasKey("recordDistance"));
        Assert.Equal(1, store.SetAsideEntries);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("\"recordDistance\"", warning);
        Assert.Equal(text, File.ReadAllText(FilePath + ".damaged")); // the bad entry is kept, as it was

        // This save writes the good entries alone, which is why opening the file again below gives
        // no warning.
        Assert.True(store.Save());
        using var quiet = Log.Capture();
        Assert.Equal(484, PreferenceStore.Open(folder).GetInt("currencyAmount"));
        Assert.Empty(quiet.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_loads_whole()
    {
        var store = PreferenceStore.Open(folder);
        store.SetInt("currencyAmount", 484);
        store.Save();
        // EF BB BF is the UTF-8 byte order mark, placed before an otherwise sound file.
        File.WriteAllBytes(FilePath, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(File.ReadAllBytes(FilePath)).ToArray());

        using var log = Log.Capture();
        Assert.Equal(484, PreferenceStore.Open(folder).GetInt("currencyAmount"));
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(folder, "*.damaged*"));
    }

    /// <summary>
    /// A conversion counts only when it is exact. 16777217 is 2^24 + 1, the first whole number a
    /// float cannot hold; 3e9 is above int.MaxValue, 2147483647; 0.5 and NaN have no int. Text is
    /// not parsed, even when it spells a number. The rows that warn return the default, 0.
    /// </summary>
    public static TheoryData<string, string, bool, float, bool> Conversions => new()
    {
        // stored, read as int?, expected, warned
        { "{\"float\": 1234.0}", "int", true, 1234f, false },
        { "{\"float\": -3}", "int", true, -3f, false },
        { "{\"int\": 500}", "float", false, 500f, false },
        { "{\"int\": 500.0}", "float", false, 500f, false },
        { "{\"int\": 16777217}", "float", false, 0f, true },
        { "{\"float\": 0.5}", "int", true, 0f, true },
        { "{\"float\": \"NaN\"}", "int", true, 0f, true },
        { "{\"float\": 3e9}", "int", true, 0f, true },
        { "{\"string\": \"500\"}", "int", true, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void A_number_stored_as_another_kind_reads_as_that_number_where_it_converts_exactly(string stored, string kind, bool asInt, float expected, bool warned)
    {
        // The file holds nothing but its values, so this also shows that a file without the format
        // and version fields loads.
        File.WriteAllText(FilePath, "{\"values\": {\"key\": " + stored + "}}");
        var store = PreferenceStore.Open(folder);

        // Capturing starts after Open, so only warnings from the read itself are counted.
        using var log = Log.Capture();
        // These methods change the store as well as read it: the result, or the default when the
        // value does not convert, is stored in the kind asked for. An int result widens to float
        // here to be compared with the expected number.
        var read = asInt ? store.GetOrStoreInt("key", 0) : store.GetOrStoreFloat("key", 0f);

        Assert.True(expected == read, $"{stored} as {kind}: {read}");
        Assert.Equal(asInt ? PreferenceKind.Int : PreferenceKind.Float, store.KindOf("key")); // stored in its own kind now
        Assert.Equal(warned, log.Messages(LogLevel.Warning).Any(w => w.Contains("\"key\"")));
    }

    [Fact]
    public void A_second_damage_does_not_overwrite_the_first_kept_file()
    {
        File.WriteAllText(FilePath, "first");
        // Opened only for its side effect: text that is not JSON is set aside under the first free
        // name, first .damaged and then .damaged.1.
        PreferenceStore.Open(folder);
        File.WriteAllText(FilePath, "second");
        PreferenceStore.Open(folder);

        Assert.Equal("first", File.ReadAllText(FilePath + ".damaged"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".damaged.1"));
    }

    [Fact]
    public void A_save_the_disk_refuses_keeps_the_values_and_says_why()
    {
        // A file stands where the folder should be, so writing fails without any need to change
        // permissions. Open must still return a usable store.
        var blocked = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocked, "a file where the data folder should be");
        var store = PreferenceStore.Open(blocked);
        store.SetInt("currencyAmount", 250);

        using var log = Log.Capture();
        Assert.False(store.Save());
        Assert.Equal(250, store.GetInt("currencyAmount"));
        // The values still count as unsaved after the failure, so they are not mistaken for
        // written ones.
        Assert.True(store.IsDirty);
        Assert.Contains(log.Messages(LogLevel.Warning), w => w.Contains("could not save") && w.Contains(blocked));
    }

    [Fact]
    public void A_process_killed_while_saving_always_leaves_a_file_that_loads_and_a_whole_backup()
    {
        // 200 kills at random moments, in eight folders side by side to keep the time down.
        const int Lanes = 8;
        const int KillsPerLane = 25;
        // Each lane has folders of its own, so a kill in one cannot disturb the files another is
        // checking.
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            var laneFolder = Path.Combine(folder, "lane" + lane);
            var check = Path.Combine(folder, "check" + lane);
            Directory.CreateDirectory(laneFolder);
            Directory.CreateDirectory(check);
            // A different seed for each lane spreads the kills over different moments.
            var random = new Random(11 + lane);
            var lastRound = 0;
            for (int kill = 0; kill < KillsPerLane; kill++)
            {
                using (var child = Process.Start(ChildProcess.For("Brindle.PrefsStress.dll", new[] { laneFolder }))!)
                {
                    // Waiting for this line keeps the kill from landing while the child is still
                    // starting up.
                    Assert.Equal("ready", child.StandardOutput.ReadLine());
                    // Waits 0 to 39 ms, so the kill can fall at any point of a save.
                    Thread.Sleep(random.Next(0, 40));
                    child.Kill(entireProcessTree: true);
                    child.WaitForExit();
                }

                // The backup, read on its own, is a whole earlier save.
                var backupRound = 0;
                // There may be no backup yet if the child was killed early; backupRound then stays
                // 0 and the comparison below holds.
                if (File.Exists(Path.Combine(laneFolder, PreferenceStore.FileName + ".bak")))
                {
                    // The backup is copied in under the main file's name, into a folder with no
                    // backup of its own. Opened in place, a bad backup would go unnoticed behind a
                    // good main file.
                    File.Copy(Path.Combine(laneFolder, PreferenceStore.FileName + ".bak"), Path.Combine(check, PreferenceStore.FileName), overwrite: true);
                    var (backup, backupWarnings) = OpenQuietly(check);
                    Assert.True(backupWarnings.Count == 0, $"kill {kill}: the backup is damaged: {string.Join("; ", backupWarnings)}");
                    backupRound = backup.GetInt("round");
                    AssertConsistent(backup, backupRound);
                }

                var (store, warnings) = OpenQuietly(laneFolder);
                Assert.True(warnings.Count == 0, $"kill {kill}: {string.Join("; ", warnings)}");

                // Old or new values, never a mixture; the backup is never ahead of the file.
                var round = store.GetInt("round");
                // A round may repeat but never go back, for a finished save must outlive the kill.
                // That it is above 0 relies on one save being complete before the kill, even when
                // the wait is 0 ms.
                Assert.True(round >= lastRound && round > 0, $"round {round} after {lastRound}");
                Assert.True(backupRound <= round, $"backup round {backupRound} ahead of {round}");
                AssertConsistent(store, round);
                lastRound = round;
            }
        });

        // The search takes in the lane and check folders, so a file set aside in any round fails
        // the test.
        Assert.Empty(Directory.GetFiles(folder, "*.damaged*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Opens the store and returns the warnings logged while doing so. The list is filled before
    /// the capture ends on return.
    /// </summary>
    private static (PreferenceStore Store, List<string> Warnings) OpenQuietly(string dataFolder)
    {
        using var log = Log.Capture();
        var store = PreferenceStore.Open(dataFolder);
        return (store, log.Messages(LogLevel.Warning).ToList());
    }

    /// <summary>
    /// Tells a whole save from a mixture of two, since all the values derive from one round number.
    /// Round 8 means roundFloat 4, a text that starts with "round 8 " and 8 in each of key0 to
    /// key49. The space after the number keeps round 8 from matching round 80.
    /// </summary>
    private static void AssertConsistent(PreferenceStore store, int round)
    {
        Assert.Equal(round * 0.5f, store.GetFloat("roundFloat"));
        Assert.StartsWith("round " + round + " ", store.GetString("roundText"));
        Assert.All(Enumerable.Range(0, 50), i => Assert.Equal(round, store.GetInt("key" + i)));
    }

    [Fact]
    public void A_backup_that_cannot_be_written_never_stops_the_save()
    {
        var store = PreferenceStore.Open(folder);
        store.SetInt("totalFlights", 1);
        Assert.True(store.Save());
        // A folder under the backup's name makes writing the backup fail while the main file can
        // still be written.
        Directory.CreateDirectory(FilePath + ".bak"); // something that is no file where the backup goes

        using var log = Log.Capture();
        for (int flights = 2; flights <= 4; flights++)
        {
            store.SetInt("totalFlights", flights);
            Assert.True(store.Save());
            Assert.Equal(flights, PreferenceStore.Open(folder).GetInt("totalFlights"));
        }

        // Three saves failed to make a backup, but the warning is given once and not repeated for
        // each.
        Assert.Single(log.Messages(LogLevel.Warning), w => w.Contains("backup"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Two_processes_saving_into_one_folder_never_spoil_each_others_saves()
    {
        // The game keeps a second copy out of a folder; the store itself must still never hand one
        // process's half-written file to the other.
        var savers = Enumerable.Range(0, 2).Select(_ => Process.Start(ChildProcess.For("Brindle.PrefsStress.dll", new[] { folder, "300" }))!).ToArray();
        // Reading starts before the wait below: a child that filled its output pipe with nobody
        // reading would block and never exit.
        var outputs = savers.Select(p => p.StandardOutput.ReadToEndAsync()).ToArray();
        foreach (var saver in savers)
        {
            saver.WaitForExit();
            Assert.Equal(0, saver.ExitCode);
            saver.Dispose();
        }

        Assert.All(outputs, o => Assert.DoesNotContain("failed", o.Result));
        Assert.Empty(Directory.GetFiles(folder, "*.damaged*"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        using var log = Log.Capture();
        // Whichever process saved last, the file must hold a finished round and load without a
        // warning.
        Assert.True(PreferenceStore.Open(folder).GetInt("round") > 0);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_temporary_file_left_by_a_process_that_died_is_cleared_and_one_of_a_live_process_kept()
    {
        // The name carries the number of the process that writes the file. Both files here are
        // equally new, so age cannot be what tells them apart.
        var dead = FilePath + ".999999999.0123456789abcdef.tmp"; // no process has that number
        // This is the test's own process, which is certain to be running.
        var live = $"{FilePath}.{Environment.ProcessId}.fedcba9876543210.tmp";
        File.WriteAllText(dead, "cut off");
        File.WriteAllText(live, "being written");

        // Opening is enough to clear leftovers; no save is needed.
        PreferenceStore.Open(folder);

        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
    }

    [Fact]
    public void The_data_folder_lock_keeps_a_second_holder_out_until_the_first_lets_go()
    {
        using (var first = Hosting.DataFolderLock.TryAcquire(folder, out var firstInUse, out _))
        {
            Assert.NotNull(first);
            Assert.False(firstInUse);

            // The second attempt comes from the same process and must fail all the same. The
            // result is null, and inUse tells a held lock from other problems.
            Assert.Null(Hosting.DataFolderLock.TryAcquire(folder, out var inUse, out var problem));
            Assert.True(inUse);
            Assert.Contains(folder, problem);
            Assert.Contains("in use", problem);
        }

        // Leaving the block above disposed the first holder, and that alone must free the folder.
        using var again = Hosting.DataFolderLock.TryAcquire(folder, out var againInUse, out _);
        Assert.NotNull(again);
        Assert.False(againInUse);
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// Draws random bit patterns rather than evenly spread values, so very small and very large
    /// numbers turn up too. About one pattern in 256 is an infinity or NaN and is drawn again. Next
    /// leaves out int.MaxValue, but that pattern is a NaN, so no finite float is missed.
    /// </summary>
    private static float RandomFinite(Random random)
    {
        while (true)
        {
            var f = BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));
            if (float.IsFinite(f))
            {
                return f;
            }
        }
    }

    /// <summary>
    /// Adds the value to whatever the folder's file already holds and returns the whole text of the
    /// file, not just the new entry.
    /// </summary>
    private string SaveOne(string key, float value)
    {
        var store = PreferenceStore.Open(folder);
        store.SetFloat(key, value);
        store.Save();
        return File.ReadAllText(FilePath);
    }

    private Process StartSaver() => Process.Start(ChildProcess.For("Brindle.PrefsStress.dll", new[] { folder }))!;
}
