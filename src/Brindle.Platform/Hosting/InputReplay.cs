/*
 * Turns a recording, one JSON object per line, into a header and a flat list of entries sorted by
 * frame, then feeds that list to an engine one frame at a time. Load checks that the file exists
 * and has an acceptable size, then hands it to the nested Reader, which validates each line and
 * builds the replay. Attach applies the header to the engine and must come before BeforeFrame,
 * which throws without it. BeforeFrame moves a single cursor forward through the entries, which
 * works because the Reader refuses frames that go backwards. Nothing resets the cursor or the
 * frame counter, so one instance plays once.
 */
using System.Globalization;
using System.Text.Json;
using Brindle.Platform.Input;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Microsoft.Xna.Framework;
using static Brindle.Platform.Hosting.InputRecording;

namespace Brindle.Platform.Hosting;

/// <summary>
/// Plays a recording back. <see cref="Load"/> reads and checks the whole file first, so a damaged one is
/// refused before the game starts. To reproduce the run: build the engine with
/// <see cref="CreatePreferenceStore"/>, <see cref="Attach"/> it before the first scene loads, and call
/// <see cref="BeforeFrame"/> before every frame (the headless host does when its <c>Replay</c> is set).
/// </summary>
public sealed class InputReplay
{
    /// <summary>A day of play is a few hundred megabytes at most; anything larger is no recording.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    /// <summary>The longest line a recording has: its first, which carries the saves it started from.</summary>
    public const int MaxLineChars = 16 * 1024 * 1024;

    /// <summary>
    /// In ascending frame order, as Read guarantees; entries of the same frame keep their order in
    /// the file.
    /// </summary>
    private readonly List<Entry> entries;
    private Engine? engine;
    /// <summary>
    /// Index of the first entry not yet applied. It only moves forward.
    /// </summary>
    private int next;
    /// <summary>
    /// Length given to the latest frame, carried over to the next one when the header fixes none.
    /// </summary>
    private double lastFrameTime;

    private InputReplay(string path, InputRecordingHeader header, List<Entry> entries, int frameCount, bool complete)
    {
        FilePath = path;
        Header = header;
        this.entries = entries;
        FrameCount = frameCount;
        IsComplete = complete;
        // Without a fixed length in the header, frames before the first "dt" entry run at the
        // headless host's default.
        lastFrameTime = header.FrameTime ?? HeadlessHost.DefaultFrameTime;
    }

    private enum EntryKind
    {
        Event,
        FrameTime,
        Realtime,
        Screen,
        Background,
        Foreground,
    }

    public string FilePath { get; }

    public InputRecordingHeader Header { get; }

    /// <summary>Frames the recorded run lasted.</summary>
    public int FrameCount { get; }

    /// <summary>False when the recording was cut short (it has no closing line); it plays as far as it goes.</summary>
    public bool IsComplete { get; }

    /// <summary>
    /// Raised before entries are matched, so the first frame played is number 1, the lowest frame
    /// number the reader accepts.
    /// </summary>
    public int FramesPlayed { get; private set; }

    /// <summary>
    /// True from the start when FrameCount is 0, as for a recording with only a header; the first
    /// BeforeFrame then returns false.
    /// </summary>
    public bool IsFinished => FramesPlayed >= FrameCount;

    /// <summary>Reads a recording.</summary>
    /// <exception cref="InputReplayException">The file is missing, unreadable or damaged.</exception>
    public static InputReplay Load(string path)
    {
        // Also false for a folder, so a path to one is reported here rather than as a read error.
        if (!File.Exists(path))
        {
            throw new InputReplayException(path, 0, "no such file");
        }

        try
        {
            // Pipes and devices report no length: one could block for ever, another never end.
            var length = new FileInfo(path).Length;
            if (length == 0)
            {
                throw new InputReplayException(path, 0, "is empty or not a plain file");
            }

            if (length > MaxBytes)
            {
                throw new InputReplayException(path, 0, $"is larger than {MaxBytes / (1024 * 1024)} MB, more than any recording");
            }

            return new Reader(path).Read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputReplayException(path, 0, $"cannot be read: {e.Message}", e);
        }
    }

    /// <summary>A store in memory holding the progress the recording started from (the player's saves stay untouched).</summary>
    public PreferenceStore CreatePreferenceStore()
    {
        // A new store per call, so progress made in one run does not leak into the next one built
        // from the same replay.
        var store = new PreferenceStore();
        foreach (var value in Header.Preferences)
        {
            value.WriteTo(store);
        }

        return store;
    }

    /// <summary>Gives a fresh engine the recording's random seed, screen size and device clock.</summary>
    public void Attach(Engine target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Recorded frame 1 has to be the engine's first frame; attached later, each input would
        // arrive at a shifted frame.
        if (target.Time.FrameCount > 0)
        {
            throw new InvalidOperationException("a replay must be attached before the first frame");
        }

        engine = target;
        // Matches any seed that is present, 0 included. With a null seed the engine keeps the
        // random source it already has.
        if (Header.Seed is { } seed)
        {
            target.Random = new SeededRandom(seed);
        }
        else
        {
            Log.Warning($"replay '{FilePath}' was recorded without a seed; its random numbers will differ");
        }

        // Only the starting size; later Screen entries resize it again during play.
        target.Screen.Resize(Header.Width, Header.Height);
        // The culture lookup repeats the one ReadHeader made while loading, where an unknown name
        // is turned into an error naming the line.
        target.Device = new RecordedClockDevice(Header.StartUtc, Header.StartLocal, CultureInfo.GetCultureInfo(Header.Culture), Header.Language, target.Time);
    }

    /// <summary>
    /// Queues the next frame's recorded input and applies its clock, screen and focus changes. Returns false
    /// (and queues nothing) once the recording is over; <paramref name="frameTime"/> is the length to run the
    /// frame with.
    /// </summary>
    public bool BeforeFrame(out double frameTime)
    {
        var target = engine ?? throw new InvalidOperationException("attach the replay to an engine first");
        // Set before the finished check, so a caller that keeps running after the end still gets
        // the last frame's length.
        frameTime = lastFrameTime;
        if (IsFinished)
        {
            return false;
        }

        FramesPlayed++;
        // A fixed header length is restored each frame, so a "dt" then covers one frame only.
        // Without it a "dt" lasts until the next: with 0.02 at frame 5 and none at frame 6, frame
        // 6 also runs at 0.02.
        frameTime = Header.FrameTime ?? lastFrameTime;
        // Comparing for equality is enough because entries are sorted, start at frame 1 or later,
        // and each frame is drained before the next. With entries at frames 1, 1 and 3, the first
        // call applies two, the second none and the third the last.
        for (; next < entries.Count && entries[next].Frame == FramesPlayed; next++)
        {
            var entry = entries[next];
            // Entries take effect in file order, so an event listed before a resize is queued
            // before the screen changes.
            switch (entry.Kind)
            {
                case EntryKind.Event:
                    target.Input.Enqueue(entry.Event);
                    break;
                case EntryKind.FrameTime:
                    // If a frame has several of these, the last one wins.
                    frameTime = entry.Number;
                    break;
                case EntryKind.Realtime:
                    target.Time.SetRealtime(entry.Number);
                    break;
                case EntryKind.Screen:
                    target.Screen.Resize(entry.Width, entry.Height);
                    break;
                case EntryKind.Background:
                    target.NotifyBackground();
                    break;
                case EntryKind.Foreground:
                    target.NotifyForeground();
                    break;
            }
        }

        lastFrameTime = frameTime;
        return true;
    }

    /// <summary>
    /// Kind decides which fields carry meaning: Event uses Event, FrameTime and Realtime use
    /// Number, Screen uses Width and Height, and the focus kinds use none. The rest stay at their
    /// defaults.
    /// </summary>
    private readonly record struct Entry(int Frame, EntryKind Kind, InputEvent Event = default, double Number = 0, int Width = 0, int Height = 0);

    /// <summary>Reads the file line by line; every problem names its line.</summary>
    private sealed class Reader
    {
        private readonly string path;
        private readonly List<Entry> entries = new();
        /// <summary>
        /// Number of the line being read, counted from 1 with blank lines included, so that it
        /// matches what a text editor shows. Problem puts it in the exception.
        /// </summary>
        private int line;

        public Reader(string path)
        {
            this.path = path;
        }

        /// <summary>
        /// Expects the header on the first line that is not blank, then entries, then at most one
        /// closing line. Entries and the line count pile up in fields, so a Reader serves for one
        /// call.
        /// </summary>
        public InputReplay Read()
        {
            InputRecordingHeader? header = null;
            int? end = null;
            var lastFrame = 0;
            foreach (var text in File.ReadLines(path))
            {
                line++;
                if (text.Length > MaxLineChars)
                {
                    throw Problem($"is longer than {MaxLineChars} characters, more than any recorded line");
                }

                if (string.IsNullOrWhiteSpace(text))
                {
                    continue;
                }

                // Blank lines were skipped above, so they may still follow the closing line.
                if (end is not null)
                {
                    throw Problem("comes after the closing line");
                }

                // Disposed at the end of each pass, so whatever is kept from a line must be copied
                // out as strings and numbers, not held as a JsonElement.
                using var doc = Parse(text);
                var root = doc.RootElement;
                if (header is null)
                {
                    header = ReadHeader(root);
                    continue;
                }

                // Tested before "frame" is required, because a closing line need not have one.
                if (root.TryGetProperty("end", out var endValue))
                {
                    end = Int(endValue, "end", 0);
                    // The end may lie beyond the last entry: with the last entry at frame 120 and
                    // an end of 300, the final 180 frames play without recorded changes. An end of
                    // 0 is accepted when there are no entries.
                    if (end < lastFrame)
                    {
                        throw Problem($"says the recording ends at frame {end}, but frame {lastFrame} came before");
                    }

                    continue;
                }

                var frame = Int(Required(root, "frame"), "frame", 1);
                // Equal numbers pass, since one frame may have several entries. A step back is
                // refused because BeforeFrame's forward-only cursor would stop at such an entry
                // and apply nothing after it.
                if (frame < lastFrame)
                {
                    throw Problem($"frame {frame} comes after frame {lastFrame}");
                }

                lastFrame = frame;
                entries.Add(ReadEntry(root, frame));
            }

            // Reached when the file holds nothing but blank lines.
            if (header is null)
            {
                throw new InputReplayException(path, 0, "is empty");
            }

            if (end is null)
            {
                Log.Warning($"replay '{path}' has no closing line (the recording was cut short); it plays up to frame {lastFrame}");
            }

            return new InputReplay(path, header, entries, end ?? lastFrame, end is not null);
        }

        private InputRecordingHeader ReadHeader(JsonElement root)
        {
            // The order of the tests matters: TryGetProperty throws on anything but an object, and
            // GetString on a value that is neither text nor null.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatTag)
            {
                throw Problem("is not the header of an input recording");
            }

            // Versions from 1 up to FormatVersion are accepted and read by the same code below, so
            // a format change must keep older recordings readable here.
            var version = Int(Required(root, "version"), "version", 1);
            if (version > FormatVersion)
            {
                throw Problem($"was recorded by a newer version of the game (format {version}; this one reads {FormatVersion})");
            }

            // Seed and frame time must be present but may be null: a null seed means none was
            // recorded, a null frame time that lengths come from "dt" entries.
            var seed = Required(root, "seed");
            var frameTime = Required(root, "frameTime");
            double? fixedFrameTime = frameTime.ValueKind == JsonValueKind.Null ? null : Number(frameTime, "frameTime");
            // False for null, so a recording without a fixed length passes.
            if (fixedFrameTime is <= 0)
            {
                throw Problem("has a frame time that is not above 0");
            }

            var cultureName = Text(Required(root, "culture"), "culture");
            try
            {
                // Called only for its exception: a bad culture name has to fail during loading,
                // not later in Attach.
                CultureInfo.GetCultureInfo(cultureName);
            }
            catch (CultureNotFoundException)
            {
                throw Problem($"names an unknown culture '{cultureName}'");
            }

            // Missing "prefs" gives an empty list, but "prefs" that is present and null is refused
            // by ReadPreferences.
            return new InputRecordingHeader
            {
                Seed = seed.ValueKind == JsonValueKind.Null ? null : Int(seed, "seed", int.MinValue),
                Width = Int(Required(root, "width"), "width", 1),
                Height = Int(Required(root, "height"), "height", 1),
                StartUtc = Time(Required(root, "startUtc"), "startUtc", DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, DateTimeKind.Utc),
                StartLocal = Time(Required(root, "startLocal"), "startLocal", DateTimeStyles.None, DateTimeKind.Local),
                FrameTime = fixedFrameTime,
                Culture = cultureName,
                Language = Text(Required(root, "language"), "language"),
                Preferences = root.TryGetProperty("prefs", out var prefs) ? ReadPreferences(prefs) : Array.Empty<PreferenceValue>(),
            };
        }

        private List<PreferenceValue> ReadPreferences(JsonElement prefs)
        {
            if (prefs.ValueKind != JsonValueKind.Array)
            {
                throw Problem("has 'prefs' that is not a list");
            }

            var values = new List<PreferenceValue>();
            foreach (var item in prefs.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw Problem("has a preference that is not an object");
                }

                var key = Text(Required(item, "key"), "key");
                // The first of int, float and string that is present decides the kind; others on
                // the same item are not looked at.
                if (item.TryGetProperty("int", out var i))
                {
                    values.Add(new PreferenceValue(key, PreferenceKind.Int, Int(i, "int", int.MinValue), 0f, null));
                }
                else if (item.TryGetProperty("float", out var f))
                {
                    values.Add(new PreferenceValue(key, PreferenceKind.Float, 0, Single(f, "float"), null));
                }
                else if (item.TryGetProperty("string", out var s))
                {
                    values.Add(new PreferenceValue(key, PreferenceKind.String, 0, 0f, Text(s, "string")));
                }
                else
                {
                    throw Problem($"has a preference '{key}' with no int, float or string value");
                }
            }

            return values;
        }

        /// <summary>
        /// The first property found, in the order tested here, decides the kind. A line yields one
        /// entry, so a frame with both a new length and a key press needs two lines with the same
        /// frame number.
        /// </summary>
        private Entry ReadEntry(JsonElement root, int frame)
        {
            if (root.TryGetProperty("event", out var kindValue))
            {
                return new Entry(frame, EntryKind.Event, ReadEvent(root, kindValue));
            }

            if (root.TryGetProperty("dt", out var dt))
            {
                var seconds = Number(dt, "dt");
                // Zero is allowed here, unlike the header's fixed frame time, which must be above
                // 0.
                return seconds >= 0 ? new Entry(frame, EntryKind.FrameTime, Number: seconds) : throw Problem("has a negative frame length");
            }

            if (root.TryGetProperty("realtime", out var realtime))
            {
                var seconds = Number(realtime, "realtime");
                return seconds >= 0 ? new Entry(frame, EntryKind.Realtime, Number: seconds) : throw Problem("has a negative real time");
            }

            if (root.TryGetProperty("screen", out var screen))
            {
                // The kind is checked first because GetArrayLength throws on anything but an
                // array; the length check then covers the two index reads below.
                if (screen.ValueKind != JsonValueKind.Array || screen.GetArrayLength() != 2)
                {
                    throw Problem("has a 'screen' that is not [width, height]");
                }

                return new Entry(frame, EntryKind.Screen, Width: Int(screen[0], "screen width", 1), Height: Int(screen[1], "screen height", 1));
            }

            if (root.TryGetProperty("focus", out var focus))
            {
                return Text(focus, "focus") switch
                {
                    "background" => new Entry(frame, EntryKind.Background),
                    "foreground" => new Entry(frame, EntryKind.Foreground),
                    var other => throw Problem($"has an unknown focus '{other}'"),
                };
            }

            throw Problem("is neither an event nor a frame change");
        }

        private InputEvent ReadEvent(JsonElement root, JsonElement kindValue)
        {
            var kindName = Text(kindValue, "event");
            if (!Kinds.TryParse(kindName, out var kind))
            {
                throw Problem($"has an unknown event '{kindName}'");
            }

            switch (kind)
            {
                case InputEventKind.KeyDown or InputEventKind.KeyUp:
                    var keyName = Text(Required(root, "key"), "key");
                    return KeyNames.TryParse(keyName, out var key)
                        ? new InputEvent(kind, key, default)
                        : throw Problem($"has an unknown key '{keyName}'");
                case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp:
                    var buttonName = Text(Required(root, "button"), "button");
                    // The button travels as a number in Code, with the key left at its default.
                    return ButtonNames.TryParse(buttonName, out var button)
                        ? new InputEvent(kind, default, default, Code: (int)button)
                        : throw Problem($"has an unknown gamepad button '{buttonName}'");
                case InputEventKind.TextInput:
                    var code = Int(Required(root, "code"), "code", 1);
                    // One event carries one UTF-16 unit, so the range is 1 to 65535. Code 128512,
                    // an emoji, is refused; as text it takes two events, 55357 and 56832.
                    return code <= char.MaxValue ? InputEvent.TextInput((char)code) : throw Problem($"has a character code {code} beyond one UTF-16 unit");
                case InputEventKind.GamepadAxis:
                    var axisName = Text(Required(root, "axis"), "axis");
                    return AxisNames.TryParse(axisName, out var axis)
                        ? InputEvent.GamepadAxisMoved(axis, Single(Required(root, "value"), "value"))
                        : throw Problem($"has an unknown gamepad axis '{axisName}'");
                default:
                    // Any kind without a case above is read as a pointer event and must have a
                    // source, x and y. A new kind with other fields needs its own case.
                    var sourceName = Text(Required(root, "source"), "source");
                    if (!SourceNames.TryParse(sourceName, out var source))
                    {
                        throw Problem($"has an unknown pointer source '{sourceName}'");
                    }

                    var position = new Vector2(Single(Required(root, "x"), "x"), Single(Required(root, "y"), "y"));
                    // The id is optional and counts as 0 when missing; one that is present but not
                    // a whole number is refused.
                    var id = root.TryGetProperty("id", out var idValue) ? Int(idValue, "id", int.MinValue) : 0;
                    return new InputEvent(kind, default, position, source, id);
            }
        }

        /// <summary>
        /// The caller owns the returned document and must dispose it. The root is sure to be an
        /// object, which the TryGetProperty calls on it rely on.
        /// </summary>
        private JsonDocument Parse(string text)
        {
            try
            {
                var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    // The caller never receives this document, so it has to be released here.
                    doc.Dispose();
                    throw Problem("is not a JSON object");
                }

                return doc;
            }
            catch (JsonException e)
            {
                throw Problem($"is not valid JSON ({e.Message})", e);
            }
        }

        /// <summary>
        /// A property that is present but null passes; the typed readers below then refuse it,
        /// unless the caller tests for null first.
        /// </summary>
        private JsonElement Required(JsonElement obj, string name) =>
            obj.TryGetProperty(name, out var value) ? value : throw Problem($"has no '{name}'");

        /// <summary>
        /// The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        /// false for 2.5 or 3000000000, so both are refused. A min of int.MinValue means no lower
        /// bound and shortens the message to match.
        /// </summary>
        private int Int(JsonElement value, string name, int min) =>
            value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && n >= min
                ? n
                : throw Problem(min > int.MinValue ? $"needs a whole number of at least {min} for '{name}'" : $"needs a whole number for '{name}'");

        /// <summary>
        /// The finite check stops a number too large for a double, such as 1e999, from entering the
        /// replay as infinity.
        /// </summary>
        private double Number(JsonElement value, string name) =>
            value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && double.IsFinite(d)
                ? d
                : throw Problem($"needs a number for '{name}'");

        /// <summary>
        /// Checked against the float range, so 1e39 is refused here although Number would take it.
        /// </summary>
        private float Single(JsonElement value, string name) =>
            value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f)
                ? f
                : throw Problem($"needs a number for '{name}'");

        /// <summary>
        /// An empty text passes. GetString returns null only for a JSON null, which the kind check
        /// has already excluded.
        /// </summary>
        private string Text(JsonElement value, string name) =>
            value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Problem($"needs a text for '{name}'");

        /// <summary>
        /// SpecifyKind only sets the label and does not shift the time. With the styles used for
        /// "startUtc", 12:00+02:00 becomes 10:00 UTC, and a time without an offset is taken as UTC.
        /// A "startLocal" without an offset keeps its written clock time, whatever zone this
        /// machine is in.
        /// </summary>
        private DateTime Time(JsonElement value, string name, DateTimeStyles styles, DateTimeKind kind)
        {
            var text = Text(value, name);
            return DateTime.TryParse(text, CultureInfo.InvariantCulture, styles, out var time)
                ? DateTime.SpecifyKind(time, kind)
                : throw Problem($"has a '{name}' that is not a date and time: '{text}'");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Problem(...)"
        /// inside conditional and switch expressions.
        /// </summary>
        private InputReplayException Problem(string what, Exception? inner = null) => new(path, line, what, inner);
    }
}
