using System.Globalization;
using System.Text.Json;
using Brindle.Platform.Input;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Platform.Timing;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Platform.Hosting;

/// <summary>
/// An input recording is a text file of JSON lines. The first line is the header (<see cref="InputRecordingHeader"/>);
/// then, frame by frame, one line per thing that happened before that frame ran ("frame" counts from 1):
/// <code>
/// {"frame":3,"dt":0.0171}                                     the frame's real length (when it was not the header's)
/// {"frame":3,"realtime":12.5}                                 the host set the real clock
/// {"frame":3,"screen":[1920,1080]}                            the window was resized
/// {"frame":3,"focus":"background"}                            the app lost focus ("foreground": got it back)
/// {"frame":3,"event":"KeyDown","key":"Space"}
/// {"frame":3,"event":"PointerDown","x":640,"y":360,"source":"Mouse","id":0}
/// {"frame":3,"event":"GamepadButtonDown","button":"A"}
/// {"frame":3,"event":"GamepadAxis","axis":"LeftStickX","value":0.5}
/// {"end":1200}                                                the number of frames recorded
/// </code>
/// Events are recorded as the devices gave them (the virtual finger is made again from Space and A).
/// </summary>
public static class InputRecording
{
    public const string FormatTag = "brindle-input";
    public const int FormatVersion = 1;

    internal const string LocalTimeFormat = "yyyy-MM-ddTHH:mm:ss.fffffff";

    internal static readonly JsonEncodedText FormatName = JsonEncodedText.Encode("format");
    internal static readonly JsonEncodedText VersionName = JsonEncodedText.Encode("version");
    internal static readonly JsonEncodedText SeedName = JsonEncodedText.Encode("seed");
    internal static readonly JsonEncodedText WidthName = JsonEncodedText.Encode("width");
    internal static readonly JsonEncodedText HeightName = JsonEncodedText.Encode("height");
    internal static readonly JsonEncodedText StartUtcName = JsonEncodedText.Encode("startUtc");
    internal static readonly JsonEncodedText StartLocalName = JsonEncodedText.Encode("startLocal");
    internal static readonly JsonEncodedText FrameTimeName = JsonEncodedText.Encode("frameTime");
    internal static readonly JsonEncodedText CultureName = JsonEncodedText.Encode("culture");
    internal static readonly JsonEncodedText LanguageName = JsonEncodedText.Encode("language");
    internal static readonly JsonEncodedText PrefsName = JsonEncodedText.Encode("prefs");
    internal static readonly JsonEncodedText KeyName = JsonEncodedText.Encode("key");
    internal static readonly JsonEncodedText IntName = JsonEncodedText.Encode("int");
    internal static readonly JsonEncodedText FloatName = JsonEncodedText.Encode("float");
    internal static readonly JsonEncodedText StringName = JsonEncodedText.Encode("string");
    internal static readonly JsonEncodedText FrameName = JsonEncodedText.Encode("frame");
    internal static readonly JsonEncodedText DtName = JsonEncodedText.Encode("dt");
    internal static readonly JsonEncodedText RealtimeName = JsonEncodedText.Encode("realtime");
    internal static readonly JsonEncodedText ScreenName = JsonEncodedText.Encode("screen");
    internal static readonly JsonEncodedText FocusName = JsonEncodedText.Encode("focus");
    internal static readonly JsonEncodedText EventName = JsonEncodedText.Encode("event");
    internal static readonly JsonEncodedText XName = JsonEncodedText.Encode("x");
    internal static readonly JsonEncodedText YName = JsonEncodedText.Encode("y");
    internal static readonly JsonEncodedText SourceName = JsonEncodedText.Encode("source");
    internal static readonly JsonEncodedText IdName = JsonEncodedText.Encode("id");
    internal static readonly JsonEncodedText ButtonName = JsonEncodedText.Encode("button");
    internal static readonly JsonEncodedText AxisName = JsonEncodedText.Encode("axis");
    internal static readonly JsonEncodedText ValueName = JsonEncodedText.Encode("value");
    internal static readonly JsonEncodedText CodeName = JsonEncodedText.Encode("code");
    internal static readonly JsonEncodedText EndName = JsonEncodedText.Encode("end");
    internal static readonly JsonEncodedText Background = JsonEncodedText.Encode("background");
    internal static readonly JsonEncodedText Foreground = JsonEncodedText.Encode("foreground");

    internal static readonly Names<InputEventKind> Kinds = new();
    internal static readonly Names<Keys> KeyNames = new();
    internal static readonly Names<Buttons> ButtonNames = new();
    internal static readonly Names<GamepadAxis> AxisNames = new();
    internal static readonly Names<PointerSource> SourceNames = new();

    /// <summary>The names of an enum's values, encoded once so that writing a line allocates nothing.</summary>
    internal sealed class Names<T>
        where T : struct, Enum
    {
        private readonly Dictionary<T, JsonEncodedText> encoded = new();
        private readonly Dictionary<string, T> parsed = new(StringComparer.Ordinal);

        public Names()
        {
            foreach (var value in Enum.GetValues<T>())
            {
                var name = Enum.GetName(value)!;
                encoded.TryAdd(value, JsonEncodedText.Encode(name));
                parsed.TryAdd(name, value);
            }
        }

        /// <summary>False for a value the enum does not name (such as two gamepad buttons at once).</summary>
        public bool TryGet(T value, out JsonEncodedText name) => encoded.TryGetValue(value, out name);

        public bool TryParse(string? name, out T value)
        {
            if (name is not null && parsed.TryGetValue(name, out value))
            {
                return true;
            }

            value = default;
            return false;
        }
    }
}

/// <summary>The first line of a recording: what a replay needs to start the same run.</summary>
public sealed class InputRecordingHeader
{
    /// <summary>The random service's seed; null when the recorded run's numbers were not seeded.</summary>
    public int? Seed { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    public DateTime StartUtc { get; init; }

    /// <summary>The local wall time at the start, as the player's clock showed it.</summary>
    public DateTime StartLocal { get; init; }

    /// <summary>The frame length when every frame had it (the headless host); null for the window.</summary>
    public double? FrameTime { get; init; }

    public string Culture { get; init; } = string.Empty;

    public string Language { get; init; } = string.Empty;

    /// <summary>The stored progress when the recording began.</summary>
    public IReadOnlyList<PreferenceValue> Preferences { get; init; } = Array.Empty<PreferenceValue>();
}

/// <summary>One key of the preference store as a recording keeps it.</summary>
public readonly record struct PreferenceValue(string Key, PreferenceKind Kind, int Int, float Float, string? String)
{
    internal static List<PreferenceValue> Snapshot(PreferenceStore store)
    {
        var keys = new List<string>(store.Keys);
        keys.Sort(StringComparer.Ordinal);
        var values = new List<PreferenceValue>(keys.Count);
        foreach (var key in keys)
        {
            var kind = store.KindOf(key) ?? PreferenceKind.String;
            values.Add(new PreferenceValue(key, kind, store.GetInt(key), store.GetFloat(key), kind == PreferenceKind.String ? store.GetString(key) : null));
        }

        return values;
    }

    internal void WriteTo(PreferenceStore store)
    {
        switch (Kind)
        {
            case PreferenceKind.Int:
                store.SetInt(Key, Int);
                break;
            case PreferenceKind.Float:
                store.SetFloat(Key, Float);
                break;
            default:
                store.SetString(Key, String);
                break;
        }
    }
}

/// <summary>
/// The device while a run is recorded or replayed: its clock reads the start time plus the engine's real
/// time, so both runs see the same dates to the tick; culture and language are those of the recording.
/// </summary>
public sealed class RecordedClockDevice : IDeviceService
{
    private readonly DateTime startUtc;
    private readonly DateTime startLocal;
    private readonly Clock clock;

    public RecordedClockDevice(DateTime startUtc, DateTime startLocal, CultureInfo culture, string systemLanguage, Clock clock)
    {
        this.startUtc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        this.startLocal = DateTime.SpecifyKind(startLocal, DateTimeKind.Local);
        Culture = culture;
        SystemLanguage = systemLanguage;
        this.clock = clock;
    }

    public DateTime UtcNow => startUtc + Elapsed + ClockOffset;

    public DateTime LocalNow => startLocal + Elapsed + ClockOffset;

    public TimeSpan ClockOffset { get; set; }

    public CultureInfo Culture { get; }

    public string SystemLanguage { get; }

    private TimeSpan Elapsed => TimeSpan.FromTicks((long)Math.Round(clock.RealtimeAsDouble * TimeSpan.TicksPerSecond));
}

/// <summary>A recording could not be written (the message names the file and the reason).</summary>
public sealed class InputRecordingException : Exception
{
    public InputRecordingException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}

/// <summary>A replay file is missing or damaged; the message names the file and, when known, the line.</summary>
public sealed class InputReplayException : Exception
{
    public InputReplayException(string filePath, int lineNumber, string problem, Exception? inner = null)
        : base(lineNumber > 0 ? $"replay '{filePath}', line {lineNumber}: {problem}" : $"replay '{filePath}': {problem}", inner)
    {
        FilePath = filePath;
        LineNumber = lineNumber;
    }

    public string FilePath { get; }

    /// <summary>The damaged line, counted from 1; 0 when the file as a whole is the problem.</summary>
    public int LineNumber { get; }
}
