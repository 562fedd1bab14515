using System.Globalization;
using System.Text;
using System.Text.Json;
using Brindle.Platform.Services;

namespace Brindle.Desktop;

/// <summary>
/// Our stand-in for the analytics service's SDK: each event it receives, with the custom dimensions set at
/// that moment, is written as one JSON line to "analytics.jsonl" in the data folder (kept in memory only
/// when the game has no data folder). Sends and forgets: a file that cannot be written loses the event.
/// </summary>
public sealed class AnalyticsSdk : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly string? folder;
    private readonly Func<DateTime> clock;
    private readonly List<string> lines = new();
    private bool warned;

    public AnalyticsSdk(string? dataFolder, Func<DateTime> utcNow)
    {
        folder = dataFolder;
        clock = utcNow;
    }

    public bool IsInitialized { get; private set; }

    public string? Dimension01 { get; private set; }

    public string? Dimension02 { get; private set; }

    /// <summary>The file the events go to, or null without a data folder.</summary>
    public string? FilePath => folder is null ? null : Path.Combine(folder, FileName);

    /// <summary>Every line written in this run, newest last.</summary>
    public IReadOnlyList<string> Lines => lines;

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

    public void NewResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        Write("resource", w =>
        {
            w.WriteString("flow", flow.ToString());
            w.WriteString("currency", currency);
            w.WriteNumber("amount", amount);
            w.WriteString("itemType", itemType);
            w.WriteString("itemId", itemId);
        });

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) =>
        Write("progression", w =>
        {
            w.WriteString("status", status.ToString());
            w.WriteString("progression01", progression01);
            w.WriteString("progression02", progression02);
            w.WriteNumber("score", score);
        });

    public void NewDesignEvent(string eventId, float value) =>
        Write("design", w =>
        {
            w.WriteString("eventId", eventId);
            w.WriteNumber("value", value);
        });

    public void SetCustomDimension01(string value) => Dimension01 = value;

    public void SetCustomDimension02(string value) => Dimension02 = value;

    private void Write(string category, Action<Utf8JsonWriter> fields)
    {
        if (!IsInitialized)
        {
            Log.Warning($"a {category} event came before the analytics SDK was initialised; it is dropped");
            return;
        }

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", clock().ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("category", category);
            fields(w);
            if (Dimension01 is not null)
            {
                w.WriteString("dimension01", Dimension01);
            }

            if (Dimension02 is not null)
            {
                w.WriteString("dimension02", Dimension02);
            }

            w.WriteEndObject();
        }

        var line = Encoding.UTF8.GetString(buffer.ToArray());
        lines.Add(line);
        if (FilePath is not { } path)
        {
            return;
        }

        try
        {
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned)
            {
                warned = true;
                Log.Warning($"analytics events cannot be written to {path} ({e.Message}); they are dropped");
            }
        }
    }
}
