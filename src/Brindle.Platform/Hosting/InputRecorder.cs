using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Brindle.Platform.Input;
using Brindle.Platform.Services;
using static Brindle.Platform.Hosting.InputRecording;

namespace Brindle.Platform.Hosting;

/// <summary>
/// Writes a run's input to a recording, frame by frame (the format is described on <see cref="InputRecording"/>).
/// Start it on a fresh engine, before the first scene loads; then call <see cref="BeforeFrame"/> right before
/// every <c>Engine.RunFrame</c>, after the frame's input has been queued; dispose it when the run ends.
/// While recording, the engine's device clock reads the start time plus real time, so that a replay sees the
/// same dates. Writing allocates nothing per frame; a disk that refuses mid-run ends the recording with one
/// error and the game goes on.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly Engine engine;
    private readonly FileStream stream;
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Utf8JsonWriter writer;
    private readonly double? fixedFrameTime;
    private readonly Action onBackground;
    private readonly Action onForeground;
    private double expectedRealtime;
    private int width;
    private int height;
    private bool wroteThisFrame;
    private bool failed;
    private bool disposed;

    private InputRecorder(Engine engine, string path, FileStream stream, double? fixedFrameTime)
    {
        this.engine = engine;
        this.stream = stream;
        this.fixedFrameTime = fixedFrameTime;
        FilePath = path;
        writer = new Utf8JsonWriter(buffer);
        onBackground = () => WriteFocus(Background);
        onForeground = () => WriteFocus(Foreground);
    }

    public string FilePath { get; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>False once writing failed; the run goes on unrecorded.</summary>
    public bool IsRecording => !failed && !disposed;

    /// <summary>
    /// Creates the file and writes the header. <paramref name="fixedFrameTime"/> is the host's frame length
    /// when it never varies (the headless host); pass null for the window, whose frames are each recorded.
    /// </summary>
    /// <exception cref="InputRecordingException">The file cannot be created.</exception>
    public static InputRecorder Start(string path, Engine engine, double? fixedFrameTime)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Time.FrameCount > 0)
        {
            throw new InvalidOperationException("a recording must start before the first frame");
        }

        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 16 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputRecordingException($"cannot write the recording '{path}': {e.Message}", e);
        }

        var recorder = new InputRecorder(engine, path, stream, fixedFrameTime);
        try
        {
            recorder.Begin();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseQuietly(stream, tell: false);
            throw new InputRecordingException($"cannot write the recording '{path}': {e.Message}", e);
        }

        return recorder;
    }

    /// <summary>Writes down the frame about to run: its length, clock and screen changes, and queued input.</summary>
    public void BeforeFrame(double realDeltaSeconds)
    {
        if (!IsRecording)
        {
            return;
        }

        Frames++;
        try
        {
            if (engine.Screen.Width != width || engine.Screen.Height != height)
            {
                width = engine.Screen.Width;
                height = engine.Screen.Height;
                Line();
                writer.WriteStartArray(ScreenName);
                writer.WriteNumberValue(width);
                writer.WriteNumberValue(height);
                writer.WriteEndArray();
                EndLine();
            }

            // The window host may set the real clock from the wall clock; what the frame starts with counts.
            var realtime = engine.Time.RealtimeAsDouble;
            if (realtime != expectedRealtime)
            {
                Line();
                writer.WriteNumber(RealtimeName, realtime);
                EndLine();
            }

            // The clock takes a broken length as 0; so does the replay.
            var dt = double.IsFinite(realDeltaSeconds) && realDeltaSeconds >= 0 ? realDeltaSeconds : 0;
            expectedRealtime = realtime + dt;
            if (fixedFrameTime is not { } fixedDt || dt != fixedDt)
            {
                Line();
                writer.WriteNumber(DtName, dt);
                EndLine();
            }

            var events = engine.Input.PendingEvents;
            for (int i = 0; i < events.Count; i++)
            {
                WriteEvent(events[i]);
            }

            if (wroteThisFrame)
            {
                stream.Flush();
                wroteThisFrame = false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    /// <summary>Writes the closing line and closes the file.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        engine.WentToBackground -= onBackground;
        engine.ReturnedToForeground -= onForeground;
        try
        {
            if (!failed)
            {
                buffer.ResetWrittenCount();
                writer.Reset();
                writer.WriteStartObject();
                writer.WriteNumber(EndName, Frames);
                writer.WriteEndObject();
                Flush();
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
        finally
        {
            disposed = true;
            try
            {
                writer.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Told already, or told below: the file is what it is.
            }

            CloseQuietly(stream, tell: true);
        }
    }

    /// <summary>Closes a file whose buffered bytes a full disk may refuse once more; the loss was told already.</summary>
    private static void CloseQuietly(Stream stream, bool tell)
    {
        try
        {
            stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (tell)
            {
                Log.Warning($"the recording could not be closed cleanly: {e.Message}");
            }
        }
    }

    private void Begin()
    {
        var random = engine.Random as SeededRandom;
        if (random is null)
        {
            Log.Warning($"the random numbers are not seeded; a replay of '{FilePath}' will draw different ones");
        }
        else if (random.DrawCount > 0)
        {
            Log.Warning($"numbers were drawn before the recording '{FilePath}' began; its replay will draw different ones");
        }

        var device = engine.Device;
        var startUtc = device.UtcNow;
        var startLocal = device.LocalNow;
        var culture = device.Culture;
        var language = device.SystemLanguage;
        engine.Device = new RecordedClockDevice(startUtc, startLocal, culture, language, engine.Time);
        width = engine.Screen.Width;
        height = engine.Screen.Height;
        expectedRealtime = engine.Time.RealtimeAsDouble;

        writer.WriteStartObject();
        writer.WriteString(FormatName, FormatTag);
        writer.WriteNumber(VersionName, FormatVersion);
        if (random is null)
        {
            writer.WriteNull(SeedName);
        }
        else
        {
            writer.WriteNumber(SeedName, random.Seed);
        }

        writer.WriteNumber(WidthName, width);
        writer.WriteNumber(HeightName, height);
        writer.WriteString(StartUtcName, startUtc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
        writer.WriteString(StartLocalName, startLocal.ToString(LocalTimeFormat, CultureInfo.InvariantCulture));
        if (fixedFrameTime is { } frameTime)
        {
            writer.WriteNumber(FrameTimeName, frameTime);
        }
        else
        {
            writer.WriteNull(FrameTimeName);
        }

        writer.WriteString(CultureName, culture.Name);
        writer.WriteString(LanguageName, language);
        writer.WriteStartArray(PrefsName);
        foreach (var pref in PreferenceValue.Snapshot(engine.Prefs))
        {
            writer.WriteStartObject();
            writer.WriteString(KeyName, pref.Key);
            switch (pref.Kind)
            {
                case Storage.PreferenceKind.Int:
                    writer.WriteNumber(IntName, pref.Int);
                    break;
                case Storage.PreferenceKind.Float:
                    writer.WriteNumber(FloatName, pref.Float);
                    break;
                default:
                    writer.WriteString(StringName, pref.String);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
        Flush();
        stream.Flush();

        engine.WentToBackground += onBackground;
        engine.ReturnedToForeground += onForeground;
    }

    private void WriteEvent(in InputEvent e)
    {
        if (!Kinds.TryGet(e.Kind, out var kind))
        {
            return;
        }

        switch (e.Kind)
        {
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                if (!KeyNames.TryGet(e.Key, out var key))
                {
                    return;
                }

                Line();
                writer.WriteString(EventName, kind);
                writer.WriteString(KeyName, key);
                break;
            case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp:
                if (!ButtonNames.TryGet(e.Button, out var button))
                {
                    return;
                }

                Line();
                writer.WriteString(EventName, kind);
                writer.WriteString(ButtonName, button);
                break;
            case InputEventKind.TextInput:
                // The character as its number: half of a pair is no text a JSON writer takes.
                Line();
                writer.WriteString(EventName, kind);
                writer.WriteNumber(CodeName, (int)e.Character);
                break;
            case InputEventKind.GamepadAxis:
                if (!AxisNames.TryGet(e.Axis, out var axis))
                {
                    return;
                }

                Line();
                writer.WriteString(EventName, kind);
                writer.WriteString(AxisName, axis);
                writer.WriteNumber(ValueName, float.IsFinite(e.Value) ? e.Value : 0f);
                break;
            default:
                if (!SourceNames.TryGet(e.Source, out var source) || !float.IsFinite(e.Position.X) || !float.IsFinite(e.Position.Y))
                {
                    return;
                }

                Line();
                writer.WriteString(EventName, kind);
                writer.WriteNumber(XName, e.Position.X);
                writer.WriteNumber(YName, e.Position.Y);
                writer.WriteString(SourceName, source);
                writer.WriteNumber(IdName, e.PointerId);
                break;
        }

        EndLine();
    }

    private void WriteFocus(JsonEncodedText state)
    {
        if (!IsRecording)
        {
            return;
        }

        try
        {
            // Between frames: it belongs to the frame about to run.
            Line(Frames + 1);
            writer.WriteString(FocusName, state);
            EndLine();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private void Line() => Line(Frames);

    private void Line(int frame)
    {
        buffer.ResetWrittenCount();
        writer.Reset();
        writer.WriteStartObject();
        writer.WriteNumber(FrameName, frame);
    }

    private void EndLine()
    {
        writer.WriteEndObject();
        Flush();
        wroteThisFrame = true;
    }

    private void Flush()
    {
        writer.Flush();
        stream.Write(buffer.WrittenSpan);
        stream.WriteByte((byte)'\n');
    }

    private void Fail(Exception e)
    {
        failed = true;
        Log.Error($"the recording '{FilePath}' stopped at frame {Frames}: {e.Message}");
    }
}
