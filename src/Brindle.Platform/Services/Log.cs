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

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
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
        Console.Error.WriteLine(prefix + message);
    }
}

/// <summary>Collects the log lines of one thread in memory, for tests.</summary>
public sealed class LogCapture : ILogSink, IDisposable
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

    public void Write(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId != thread)
        {
            return;
        }

        lock (lines)
        {
            lines.Add((level, message));
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
