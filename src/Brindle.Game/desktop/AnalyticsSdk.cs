using System.Globalization;
using System.Text;
using System.Text.Json;
using Brindle.Platform.Services;

namespace Brindle.Desktop;

/// <summary>
/// Our stand-in for the analytics service's SDK: each event it receives, with the custom dimensions set at
/// that moment, is written as one JSON line to "analytics.jsonl" in the data folder (kept in memory only
/// when the game has no data folder). Sends and forgets: a file that cannot be written loses the event.
/// An event is taken down in the frame in an entry kept for reuse (its time, texts and numbers, no line yet)
/// and written on the writer thread, in the order the events came; <see cref="Flush"/> writes what is still
/// waiting (the game does before it ends), and reading <see cref="Lines"/> does too.
/// </summary>
public sealed class AnalyticsSdk : IAnalyticsService, IThreadPoolWorkItem
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Entries made up front: more than a flight's events, which the writer has long taken by the next.</summary>
    private const int KeptEntries = 16;

    private readonly string? folder;
    private readonly Func<DateTime> clock;
    private readonly object gate = new();
    private readonly object writer = new();
    private readonly Queue<Entry> waiting = new(KeptEntries);
    private readonly Stack<Entry> spare = new(KeptEntries);
    private readonly List<string> lines = new();
    private bool queued;
    private bool warned;
    private string? warning;

    public AnalyticsSdk(string? dataFolder, Func<DateTime> utcNow)
    {
        folder = dataFolder;
        clock = utcNow;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        for (int i = 0; i < KeptEntries; i++)
        {
            spare.Push(new Entry());
        }
    }

    private enum Kind
    {
        Resource,
        Progression,
        Design,
    }

    public bool IsInitialized { get; private set; }

    public string? Dimension01 { get; private set; }

    public string? Dimension02 { get; private set; }

    /// <summary>The file the events go to, or null without a data folder.</summary>
    public string? FilePath { get; }

    /// <summary>Every line written in this run, newest last (the events still waiting are written first).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Flush();
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    public bool IsFor(string? dataFolder) => string.Equals(folder, dataFolder, StringComparison.Ordinal);

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        Log.Debug("GameAnalytics initialised" + (FilePath is { } path ? ", events go to " + path : ", events kept in memory"));
    }

    public void NewResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId)
    {
        if (Take(Kind.Resource) is { } e)
        {
            e.Status = flow switch
            {
                ResourceFlow.Source => "Source",
                ResourceFlow.Sink => "Sink",
                ResourceFlow.Undefined => "Undefined",
                _ => flow.ToString(),
            };
            e.Text1 = currency;
            e.Number = amount;
            e.Text2 = itemType;
            e.Text3 = itemId;
            Send(e);
        }
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score)
    {
        if (Take(Kind.Progression) is { } e)
        {
            e.Status = status switch
            {
                ProgressionStatus.Start => "Start",
                ProgressionStatus.Complete => "Complete",
                ProgressionStatus.Fail => "Fail",
                ProgressionStatus.Undefined => "Undefined",
                _ => status.ToString(),
            };
            e.Text1 = progression01;
            e.Text2 = progression02;
            e.Number = score;
            Send(e);
        }
    }

    public void NewDesignEvent(string eventId, float value)
    {
        if (Take(Kind.Design) is { } e)
        {
            e.Text1 = eventId;
            e.Number = value;
            Send(e);
        }
    }

    public void SetCustomDimension01(string value) => Dimension01 = value;

    public void SetCustomDimension02(string value) => Dimension02 = value;

    /// <summary>Writes every event still waiting, on the calling thread, after any the writer thread is writing.</summary>
    public void Flush()
    {
        Drain();
        string? told;
        lock (gate)
        {
            told = warning;
            warning = null;
        }

        if (told is not null)
        {
            Log.Warning(told);
        }
    }

    /// <summary>The writer thread's turn: writes what is waiting.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        lock (gate)
        {
            queued = false;
        }

        Drain();
    }

    private static string CategoryOf(Kind kind) => kind switch
    {
        Kind.Resource => "resource",
        Kind.Progression => "progression",
        _ => "design",
    };

    /// <summary>An entry for an event of this kind, its time and dimensions taken now; null (and a warning) before the start.</summary>
    private Entry? Take(Kind kind)
    {
        if (!IsInitialized)
        {
            Log.Warning($"a {CategoryOf(kind)} event came before the analytics SDK was initialised; it is dropped");
            return null;
        }

        if (warning is not null)
        {
            Flush(); // a warning from the writer is told on the game's thread, where the log is read
        }

        Entry? e;
        lock (gate)
        {
            spare.TryPop(out e);
        }

        e ??= new Entry();
        e.Kind = kind;
        e.Time = clock();
        e.Dimension01 = Dimension01;
        e.Dimension02 = Dimension02;
        return e;
    }

    private void Send(Entry e)
    {
        bool start;
        lock (gate)
        {
            waiting.Enqueue(e);
            start = !queued;
            queued = true;
        }

        if (start)
        {
            Platform.Storage.WriterThread.Queue(this);
        }
    }

    /// <summary>Writes the waiting events one at a time in their order; one writer at a time.</summary>
    private void Drain()
    {
        lock (writer)
        {
            while (true)
            {
                Entry? e;
                lock (gate)
                {
                    if (!waiting.TryDequeue(out e))
                    {
                        return;
                    }
                }

                var line = Serialise(e);
                lock (gate)
                {
                    lines.Add(line);
                    e.Clear();
                    spare.Push(e);
                }

                Append(line);
            }
        }
    }

    private static string Serialise(Entry e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("category", CategoryOf(e.Kind));
            switch (e.Kind)
            {
                case Kind.Resource:
                    w.WriteString("flow", e.Status);
                    w.WriteString("currency", e.Text1);
                    w.WriteNumber("amount", (float)e.Number);
                    w.WriteString("itemType", e.Text2);
                    w.WriteString("itemId", e.Text3);
                    break;
                case Kind.Progression:
                    w.WriteString("status", e.Status);
                    w.WriteString("progression01", e.Text1);
                    w.WriteString("progression02", e.Text2);
                    w.WriteNumber("score", (int)e.Number);
                    break;
                default:
                    w.WriteString("eventId", e.Text1);
                    w.WriteNumber("value", (float)e.Number);
                    break;
            }

            if (e.Dimension01 is not null)
            {
                w.WriteString("dimension01", e.Dimension01);
            }

            if (e.Dimension02 is not null)
            {
                w.WriteString("dimension02", e.Dimension02);
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Append(string line)
    {
        if (FilePath is not { } path)
        {
            return;
        }

        try
        {
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (gate)
            {
                if (!warned)
                {
                    warned = true;
                    warning = $"analytics events cannot be written to {path} ({ex.Message}); they are dropped";
                }
            }
        }
    }

    /// <summary>One event as it came: its texts are the game's own strings, held, not copied.</summary>
    private sealed class Entry
    {
        public Kind Kind;
        public DateTime Time;
        public string Status = string.Empty;
        public string? Text1;
        public string? Text2;
        public string? Text3;
        public double Number;
        public string? Dimension01;
        public string? Dimension02;

        public void Clear()
        {
            Status = string.Empty;
            Text1 = Text2 = Text3 = Dimension01 = Dimension02 = null;
            Number = 0;
        }
    }
}
