using System.Globalization;
using System.Text;
using System.Text.Json;
using Brindle.Platform.Services;

namespace Brindle.Platform.Storage;

public enum PreferenceKind
{
    Int,
    Float,
    String,
}

/// <summary>
/// The persistent key-value store: integers, floats and strings by key (a bool is the integer 1 or 0). A key
/// holds one kind; reading it as another kind gives the default. Writes live in memory until
/// <see cref="Save"/>, which replaces prefs.json atomically and keeps the previous file as prefs.json.bak.
/// A damaged file is set aside (never deleted) and the backup, or else an empty store, is used instead.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private const string FormatTag = "brindle-prefs";
    private const int FormatVersion = 1;

    private static ReadOnlySpan<byte> Utf8Bom => new byte[] { 0xEF, 0xBB, 0xBF };

    // Far beyond any real save; a bigger file is not one of ours and would only fill the memory.
    private const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private bool dirty;
    private bool backupWarned;

    // The save on the writer thread: the values copied in the caller's frame wait in one list, the writer takes
    // them into the other (the two swap), and one file write runs at a time, a save on the caller's thread too.
    private readonly object fileGate = new();
    private readonly object copyGate = new();
    private List<KeyValuePair<string, Entry>> waitingCopy = new(256);
    private List<KeyValuePair<string, Entry>> writingCopy = new(256);
    private bool copyWaits;
    private bool writerQueued;
    private Action<bool>? copyDone;
    private BackgroundWriter? writer;

    /// <summary>A store kept in memory only (tests, or when the data folder cannot be used).</summary>
    public PreferenceStore()
    {
    }

    private PreferenceStore(string filePath)
    {
        FilePath = filePath;
    }

    /// <summary>The file the store saves to, or null for a store in memory.</summary>
    public string? FilePath { get; }

    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    public int Count => values.Count;

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>Files set aside as damaged when the store was opened (the file itself, or its backup too).</summary>
    public int SetAsideFiles { get; private set; }

    /// <summary>Single entries left out when the store was opened, because they could not be read.</summary>
    public int SetAsideEntries { get; private set; }

    /// <summary>True while the last save the disk was asked for failed; false again once one succeeds.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>True when something changed since the last load or save.</summary>
    public bool IsDirty => dirty;

    /// <summary>Opens the store in a data folder, loading whatever can be recovered there.</summary>
    public static PreferenceStore Open(string dataFolder)
    {
        var store = new PreferenceStore(Path.Combine(dataFolder, FileName));
        store.Load();
        return store;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public PreferenceKind? KindOf(string key) => values.TryGetValue(key, out var e) ? e.Kind : null;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.String ? e.String! : defaultValue;

    /// <summary>
    /// The stored integer when the key is there (a float of a whole value reads as that integer, and is stored
    /// as one from now on); otherwise, or when the stored value is no integer at all, the default, stored now.
    /// </summary>
    public int GetOrStoreInt(string key, int defaultValue)
    {
        if (values.TryGetValue(key, out var e))
        {
            if (e.Kind == PreferenceKind.Int)
            {
                return e.Int;
            }

            if (e.Kind == PreferenceKind.Float && AsExactInt(e.Float) is int converted)
            {
                SetInt(key, converted);
                return converted;
            }

            Log.Warning($"the stored \"{key}\" holds {Describe(e)}, not a whole number; it starts again from {defaultValue}");
        }

        SetInt(key, defaultValue);
        return defaultValue;
    }

    /// <summary>
    /// The stored float when the key is there (an integer reads as that number when a float holds it exactly,
    /// and is stored as a float from now on); otherwise, or when the stored value is no number, the default, stored now.
    /// </summary>
    public float GetOrStoreFloat(string key, float defaultValue)
    {
        if (values.TryGetValue(key, out var e))
        {
            if (e.Kind == PreferenceKind.Float)
            {
                return e.Float;
            }

            if (e.Kind == PreferenceKind.Int && AsExactFloat(e.Int) is float converted)
            {
                SetFloat(key, converted);
                return converted;
            }

            Log.Warning($"the stored \"{key}\" holds {Describe(e)}, not a number; it starts again from {defaultValue.ToString(CultureInfo.InvariantCulture)}");
        }

        SetFloat(key, defaultValue);
        return defaultValue;
    }

    private static int? AsExactInt(double d) =>
        double.IsFinite(d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue ? (int)d : null;

    private static float? AsExactFloat(int i) => (int)(float)i == i && i != int.MinValue ? i : null;

    private static string Describe(Entry e) => e.Kind switch
    {
        PreferenceKind.Int => "the whole number " + e.Int.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => "the number " + e.Float.ToString(CultureInfo.InvariantCulture),
        _ => "a text",
    };

    public void SetInt(string key, int value) => Put(key, new Entry(PreferenceKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(PreferenceKind.Float, 0, value, null));

    public void SetString(string key, string? value) =>
        Put(key, new Entry(PreferenceKind.String, 0, 0f, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
        }

        dirty = true;
    }

    /// <summary>A copy of every value as it is now, to put back later with <see cref="Restore"/>.</summary>
    public Snapshot TakeSnapshot() => new(new Dictionary<string, Entry>(values, StringComparer.Ordinal));

    /// <summary>Puts every value back as it was when the snapshot was taken; keys added since are removed.</summary>
    public void Restore(Snapshot snapshot)
    {
        values.Clear();
        foreach (var (key, entry) in snapshot.Values)
        {
            values[key] = entry;
        }

        dirty = true;
    }

    /// <summary>The values of a store at one moment (see <see cref="TakeSnapshot"/>).</summary>
    public sealed class Snapshot
    {
        internal Snapshot(Dictionary<string, Entry> values) => Values = values;

        internal IReadOnlyDictionary<string, Entry> Values { get; }
    }

    /// <summary>
    /// Writes the store to disk if anything changed: a temporary file, flushed to the device, then renamed over
    /// the old file, whose previous contents stay behind as the backup. Returns false (and keeps the values in
    /// memory) when the disk refuses.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            dirty = false;
            return true;
        }

        // After a write under way on the writer thread; a copy still waiting for it is written now, as it stands.
        lock (fileGate)
        {
            Action<bool>? done;
            lock (copyGate)
            {
                done = copyWaits ? copyDone : null;
                dirty |= copyWaits;
                copyWaits = false;
                copyDone = null;
            }

            if (!dirty && File.Exists(FilePath))
            {
                return true;
            }

            var saved = Write(Serialize());
            if (saved)
            {
                dirty = false;
            }

            done?.Invoke(saved);
            return saved;
        }
    }

    /// <summary>
    /// Saves as <see cref="Save"/> does, but on the writer thread: the caller's frame only copies the values
    /// (into a list kept for it) and hands the store to the writer thread. <paramref name="done"/> hears on that
    /// thread whether the file was written. A save or a background save that follows waits for this one, so
    /// the file never goes back to older values; a failed write leaves the store changed, for the next save.
    /// </summary>
    public void SaveInBackground(Action<bool>? done = null)
    {
        if (FilePath is null)
        {
            dirty = false;
            done?.Invoke(true);
            return;
        }

        if (!dirty)
        {
            done?.Invoke(true);
            return;
        }

        bool start;
        lock (copyGate)
        {
            waitingCopy.Clear();
            foreach (var pair in values)
            {
                waitingCopy.Add(pair);
            }

            copyWaits = true;
            copyDone = done;
            dirty = false;
            start = !writerQueued;
            writerQueued = true;
        }

        if (start)
        {
            WriterThread.Queue(writer ??= new BackgroundWriter(this));
        }
    }

    /// <summary>Waits for a background save under way and writes, on the calling thread, a copy still waiting for the writer thread.</summary>
    public void FinishBackgroundSave() => WriteWaitingCopy();

    /// <summary>The writer thread's turn: writes the copy waiting, if a save on the game's thread has not already.</summary>
    private void WriteWaitingCopy()
    {
        lock (fileGate)
        {
            Action<bool>? done;
            lock (copyGate)
            {
                writerQueued = false;
                if (!copyWaits)
                {
                    return;
                }

                (waitingCopy, writingCopy) = (writingCopy, waitingCopy);
                copyWaits = false;
                done = copyDone;
                copyDone = null;
            }

            var saved = Write(Serialize(writingCopy));
            if (!saved)
            {
                dirty = true; // the next save tries again with everything
            }

            done?.Invoke(saved);
        }
    }

    /// <summary>The file written whole from <paramref name="bytes"/>, the old one kept as the backup; false (and a warning) when the disk refuses.</summary>
    private bool Write(byte[] bytes)
    {
        var temp = TempName(FilePath!);
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(FilePath))
            {
                KeepBackup();
            }

            File.Move(temp, FilePath!, overwrite: true);
            LastSaveFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not save the preferences to {FilePath}: {e.Message}; the values stay in memory");
            TryDelete(temp);
            LastSaveFailed = true;
            return false;
        }
    }

    /// <summary>
    /// Makes the file about to be replaced the backup: a second name for it (a hard link, or a copy where links
    /// cannot be made), renamed over the old backup in one step, so the backup is always one whole file. A backup
    /// that cannot be made is told once and never stops the save.
    /// </summary>
    private void KeepBackup()
    {
        var path = FilePath!;
        var temp = TempName(BackupPath!);
        try
        {
            if (!HardLink.TryCreate(path, temp))
            {
                File.Copy(path, temp, overwrite: false);
                using var copy = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                copy.Flush(flushToDisk: true);
            }

            File.Move(temp, BackupPath!, overwrite: true);

            // A rename onto a name of the same file changes nothing and leaves the temporary name behind.
            TryDelete(temp);
            backupWarned = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (!backupWarned)
            {
                backupWarned = true;
                Log.Warning($"could not keep the backup {BackupPath}: {e.Message}; the saves go on without it");
            }
        }
    }

    /// <summary>A temporary file no other save (of this process or another) writes to.</summary>
    private static string TempName(string path) =>
        $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next start clears it.
        }
    }

    /// <summary>Deletes temporary files that saves of processes no longer running left behind.</summary>
    private static void ClearStaleTemps(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return;
        }

        try
        {
            foreach (var temp in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*.tmp"))
            {
                var parts = Path.GetFileName(temp).Split('.');
                if (parts.Length >= 3 && int.TryParse(parts[^3], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && !IsRunning(pid))
                {
                    TryDelete(temp);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing to clear where nothing can be listed.
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    internal byte[] Serialize()
    {
        var pairs = new List<KeyValuePair<string, Entry>>(values);
        return Serialize(pairs);
    }

    /// <summary>The file's bytes for these values (sorted here by key, in place).</summary>
    private static byte[] Serialize(List<KeyValuePair<string, Entry>> pairs)
    {
        pairs.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatTag);
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, e) in pairs)
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case PreferenceKind.Int:
                        w.WriteNumber("int", e.Int);
                        break;
                    case PreferenceKind.Float when float.IsFinite(e.Float):
                        w.WriteNumber("float", e.Float);
                        break;
                    case PreferenceKind.Float:
                        w.WriteString("float", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", e.String);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = entry;
        dirty = true;
    }

    private void Load()
    {
        var path = FilePath!;
        var backup = BackupPath!;
        ClearStaleTemps(path);
        if (File.Exists(path))
        {
            var problem = TryRead(path);
            if (problem is null)
            {
                return;
            }

            var aside = SetAside(path);
            SetAsideFiles++;
            Log.Warning($"the preferences file {path} is damaged ({problem}); it was kept as {aside}");
        }
        else if (!File.Exists(backup))
        {
            return; // first start
        }

        if (File.Exists(backup))
        {
            var problem = TryRead(backup);
            if (problem is null)
            {
                Log.Warning($"the preferences were restored from the backup {backup}");
                dirty = true;
                return;
            }

            var aside = SetAside(backup);
            SetAsideFiles++;
            Log.Warning($"the preferences backup {backup} is damaged too ({problem}); it was kept as {aside}");
        }

        Log.Warning($"starting with empty preferences in {path}");
        values.Clear();
        dirty = true;
    }

    /// <summary>Reads a file into the store; returns what was wrong, or null when it loaded.</summary>
    private string? TryRead(string path)
    {
        byte[] bytes;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                return $"it is larger than {MaxFileBytes / (1024 * 1024)} MB";
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + e.Message;
        }

        var parsed = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var badEntries = new List<string>();
        try
        {
            var text = bytes.AsMemory();
            if (text.Span.StartsWith(Utf8Bom))
            {
                text = text[Utf8Bom.Length..]; // an editor's byte-order mark is no damage
            }

            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "it is not a JSON object";
            }

            if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                return "it has no \"values\" object";
            }

            foreach (var property in entries.EnumerateObject())
            {
                string name;
                try
                {
                    name = property.Name;
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException)
                {
                    badEntries.Add("an entry whose name cannot be read");
                    continue;
                }

                string? problem;
                Entry entry;
                try
                {
                    problem = ReadEntry(property, out entry);
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
                {
                    problem = "its text cannot be decoded";
                    entry = default;
                }

                if (problem is not null)
                {
                    badEntries.Add($"key \"{name}\": {problem}");
                    continue;
                }

                parsed[name] = entry;
            }
        }
        catch (JsonException e)
        {
            return "it is not valid JSON: " + e.Message;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // Text that is not UTF-8, or an escape that makes no character, fails only when it is read.
            return "its text cannot be decoded: " + e.Message;
        }

        if (badEntries.Count > 0 && parsed.Count == 0)
        {
            return "no entry can be read: " + string.Join(", ", badEntries);
        }

        values.Clear();
        foreach (var pair in parsed)
        {
            values[pair.Key] = pair.Value;
        }

        dirty = false;
        if (badEntries.Count > 0)
        {
            // The good entries are kept; the file as it was stays beside the next save, for the bad ones.
            var kept = KeepCopyAside(path);
            foreach (var bad in badEntries)
            {
                Log.Warning($"an entry of {path} cannot be read ({bad}); it was left out, and the file as it was kept as {kept}");
            }

            SetAsideEntries += badEntries.Count;
            dirty = true;
        }

        return null;
    }

    private static string? ReadEntry(JsonProperty property, out Entry entry)
    {
        entry = default;
        var value = property.Value;
        if (value.ValueKind != JsonValueKind.Object)
        {
            return "not an object";
        }

        string? problem = "no int, float or string value";
        var found = 0;
        foreach (var field in value.EnumerateObject())
        {
            found++;
            switch (field.Name)
            {
                case "int" when field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out var i):
                    entry = new Entry(PreferenceKind.Int, i, 0f, null);
                    problem = null;
                    break;
                case "int" when field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetDouble(out var d) && AsExactInt(d) is int whole:
                    entry = new Entry(PreferenceKind.Int, whole, 0f, null); // 500.0 is 500
                    problem = null;
                    break;
                case "float" when field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetSingle(out var f):
                    entry = new Entry(PreferenceKind.Float, 0, f, null);
                    problem = null;
                    break;
                case "float" when field.Value.ValueKind == JsonValueKind.String
                    && float.TryParse(field.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special):
                    entry = new Entry(PreferenceKind.Float, 0, special, null);
                    problem = null;
                    break;
                case "string" when field.Value.ValueKind == JsonValueKind.String:
                    entry = new Entry(PreferenceKind.String, 0, 0f, field.Value.GetString());
                    problem = null;
                    break;
                default:
                    return $"unreadable field \"{field.Name}\"";
            }
        }

        return found > 1 ? "more than one value" : problem;
    }

    /// <summary>Copies a file with a bad entry to a name not yet taken, leaving the file itself in place.</summary>
    private static string KeepCopyAside(string path)
    {
        var target = FreeDamagedName(path);
        try
        {
            File.Copy(path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not keep a copy of {path}: {e.Message}");
            return path;
        }
    }

    private static string FreeDamagedName(string path)
    {
        var target = path + ".damaged";
        for (int n = 1; File.Exists(target); n++)
        {
            target = $"{path}.damaged.{n}";
        }

        return target;
    }

    /// <summary>Renames a damaged file out of the way under a name not yet taken.</summary>
    private static string SetAside(string path)
    {
        var target = FreeDamagedName(path);

        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not move {path} aside: {e.Message}");
            return path;
        }
    }

    /// <summary>What the writer thread is handed: the store's background save.</summary>
    private sealed class BackgroundWriter(PreferenceStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.WriteWaitingCopy();
    }

    internal readonly record struct Entry(PreferenceKind Kind, int Int, float Float, string? String);
}
