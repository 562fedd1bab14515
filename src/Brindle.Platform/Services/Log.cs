using System.Runtime.CompilerServices;

namespace Brindle.Platform.Services;

public enum LogLevel
{
    Debug,
    Warning,
    Error,
}

/// <summary>Receives every log line; the console sink and the test capture are the two we have.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>A sink that takes a line as the characters it was written into, so a line costs it no string.</summary>
public interface ILogSpanSink : ILogSink
{
    void Write(LogLevel level, ReadOnlySpan<char> message);
}

/// <summary>
/// The game's log: debug, warning and error lines to the console (standard error), never to a file.
/// Sinks are process-wide; a test swaps in a capture for its duration.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new() { new ConsoleLogSink() };
    private static readonly object Gate = new();

    /// <summary>Lines below this level are not written to the console (captures still see everything).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Debug;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>A line put together from its parts in a buffer the thread keeps: no string is made for it on the way to the console.</summary>
    public static void Debug(ref LogLine line)
    {
        Write(LogLevel.Debug, line.Text);
        line.GiveBack();
    }

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            for (int i = 0; i < Sinks.Count; i++)
            {
                Sinks[i].Write(level, message);
            }
        }
    }

    public static void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        lock (Gate)
        {
            for (int i = 0; i < Sinks.Count; i++)
            {
                if (Sinks[i] is ILogSpanSink spans)
                {
                    spans.Write(level, message);
                }
                else
                {
                    Sinks[i].Write(level, message.ToString());
                }
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    /// <summary>
    /// Starts collecting the lines written on the calling thread until the returned capture is disposed; a game
    /// runs on one thread, so games side by side (tests running in parallel) each see only their own lines.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        AddSink(capture);
        return capture;
    }
}

public sealed class ConsoleLogSink : ILogSpanSink
{
    // The line with its prefix, put together here (under the log's lock) and written in one go.
    private char[] line = new char[256];

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level < Log.ConsoleLevel)
        {
            return;
        }

        var prefix = level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "[debug] ",
        };
        var length = prefix.Length + message.Length;
        if (line.Length < length)
        {
            line = new char[Math.Max(length, line.Length * 2)];
        }

        prefix.CopyTo(line);
        message.CopyTo(line.AsSpan(prefix.Length));
        Console.Error.WriteLine(line.AsSpan(0, length));
    }
}

/// <summary>
/// Puts a log line together from an interpolated string, in a buffer the thread keeps: texts are copied, numbers
/// written as the current culture writes them (as joining them to a string would), so the line costs no string.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    [ThreadStatic]
    private static char[]? kept;

    private char[] chars;
    private int length;

    public LogLine(int literalLength, int formattedCount)
    {
        // Taken while the line is put together: a line written from inside another's parts gets one of its own.
        chars = kept ?? new char[256];
        kept = null;
        length = 0;
    }

    public readonly ReadOnlySpan<char> Text => chars.AsSpan(0, length);

    public void AppendLiteral(string text) => Append(text.AsSpan());

    public void AppendFormatted(string? text) => Append(text.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> text) => Append(text);

    public void AppendFormatted(int value) => AppendFormatted(value, null);

    public void AppendFormatted(int value, string? format) => Put(value, format, 32);

    public void AppendFormatted(long value) => AppendFormatted(value, null);

    public void AppendFormatted(long value, string? format) => Put(value, format, 32);

    public void AppendFormatted(float value) => AppendFormatted(value, null);

    public void AppendFormatted(float value, string? format) => Put(value, format, 64);

    public void AppendFormatted(double value) => AppendFormatted(value, null);

    public void AppendFormatted(double value, string? format) => Put(value, format, 64);

    /// <summary>A number written straight into the line, the buffer grown by <paramref name="room"/> until it fits.</summary>
    private void Put<T>(T value, string? format, int room)
        where T : struct, ISpanFormattable
    {
        int written;
        while (!value.TryFormat(chars.AsSpan(length), out written, format, null))
        {
            Grow(room);
        }

        length += written;
    }

    /// <summary>Anything else as its own text (which may be a new string).</summary>
    public void AppendFormatted<T>(T value) => Append((value?.ToString()).AsSpan());

    private void Append(ReadOnlySpan<char> text)
    {
        if (chars.Length - length < text.Length)
        {
            Grow(text.Length);
        }

        text.CopyTo(chars.AsSpan(length));
        length += text.Length;
    }

    /// <summary>The line is written: its buffer goes back to the thread for the next.</summary>
    internal readonly void GiveBack() => kept = chars;

    private void Grow(int more)
    {
        var bigger = new char[Math.Max(chars.Length * 2, length + more)];
        chars.AsSpan(0, length).CopyTo(bigger);
        chars = bigger;
    }
}

/// <summary>
/// Collects the log lines of one thread in memory, for tests. What it allocates to keep them is counted apart
/// (<see cref="AllocatedBytes"/>), so that a test of the game's allocations can leave its own instrument out.
/// </summary>
public sealed class LogCapture : ILogSpanSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = new();
    private readonly int thread = Environment.CurrentManagedThreadId;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) =>
        Lines.Where(l => l.Level == level).Select(l => l.Message);

    public bool Contains(string message) => Lines.Any(l => l.Message == message);

    /// <summary>Bytes this capture has allocated on the game's thread to keep its lines.</summary>
    public long AllocatedBytes { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId != thread)
        {
            return;
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        lock (lines)
        {
            lines.Add((level, message));
        }

        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (Environment.CurrentManagedThreadId != thread)
        {
            return;
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var text = message.ToString();
        lock (lines)
        {
            lines.Add((level, text));
        }

        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Dispose() => Log.RemoveSink(this);
}
