namespace Brindle.Platform.Services;

/// <summary>Which way a resource event moves the currency.</summary>
public enum ResourceFlow
{
    Undefined,
    Source,
    Sink,
}

/// <summary>The stage a progression event reports.</summary>
public enum ProgressionStatus
{
    Undefined,
    Start,
    Complete,
    Fail,
}

/// <summary>A play-statistics service: events with two custom dimensions, sent and forgotten.</summary>
public interface IAnalyticsService
{
    bool IsInitialized { get; }

    void Initialize();

    void NewResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId);

    void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score);

    void NewDesignEvent(string eventId, float value);

    void SetCustomDimension01(string value);

    void SetCustomDimension02(string value);
}

/// <summary>No statistics service: it starts and takes every event, and nothing goes anywhere.</summary>
public sealed class NullAnalytics : IAnalyticsService
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void NewResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId)
    {
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score)
    {
    }

    public void NewDesignEvent(string eventId, float value)
    {
    }

    public void SetCustomDimension01(string value)
    {
    }

    public void SetCustomDimension02(string value)
    {
    }
}
