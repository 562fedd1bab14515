namespace Brindle.Platform.Services;

/// <summary>Shows an advert the game draws itself, and tells the network how it ended.</summary>
public interface IAdvertPresenter
{
    void Present(string placement);
}

/// <summary>
/// An advert network of the game's own: nothing is fetched, an advert is a screen the game draws. A load
/// takes <see cref="LoadSeconds"/> of real time and brings an advert with the chance <see cref="FillRate"/>;
/// a shown advert is handed to the <see cref="Presenter"/>, which reports its end through <see cref="Ended"/>.
/// Every call comes from the main thread, and the listeners hear of it there, during the call.
/// </summary>
public sealed class LocalAdverts : IAdvertService
{
    private readonly Func<double> realTime;
    private readonly Random fill;
    private readonly Dictionary<string, Placement> placements = new(StringComparer.Ordinal);
    private readonly List<IAdvertListener> listeners = new();

    public LocalAdverts(Func<double> realTime, int seed = 1)
    {
        this.realTime = realTime;
        fill = new Random(seed);
    }

    public bool IsInitialized { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>Real seconds a load takes.</summary>
    public double LoadSeconds { get; set; } = 1.0;

    /// <summary>The share of loads that bring an advert, 0 to 1.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>When set, every advert ends with this result whatever the player did.</summary>
    public AdvertResult? ForcedResult { get; set; }

    public IAdvertPresenter? Presenter { get; set; }

    /// <summary>The placement on screen, or null.</summary>
    public string? Showing { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        TestMode = testMode;
    }

    public void AddListener(IAdvertListener listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    public void RemoveListener(IAdvertListener listener) => listeners.Remove(listener);

    public void Load(string placement)
    {
        var p = Get(placement);
        if (p.State is PlacementState.Ready or PlacementState.Waiting || Showing == placement)
        {
            return;
        }

        p.State = PlacementState.Waiting;
        p.ReadyAt = realTime() + Math.Max(0.0, LoadSeconds);
        p.Fills = FillRate >= 1f || (FillRate > 0f && fill.NextDouble() < FillRate);
    }

    public bool IsReady(string placement) => GetPlacementState(placement) == PlacementState.Ready;

    public PlacementState GetPlacementState(string placement)
    {
        var p = Get(placement);
        if (p.State == PlacementState.Waiting && realTime() >= p.ReadyAt)
        {
            p.State = p.Fills ? PlacementState.Ready : PlacementState.NoFill;
            TellLoaded(placement, p.Fills);
        }

        return p.State;
    }

    // Apart from the asking, so that asking makes no closure (the result screen asks at every landing).
    private void TellLoaded(string placement, bool fills) => Tell(l =>
    {
        if (fills)
        {
            l.OnAdvertReady(placement);
        }
        else
        {
            l.OnAdvertError("no advert to show for " + placement);
        }
    });

    public void Show(string placement)
    {
        if (Showing is not null || !IsReady(placement) || Presenter is null)
        {
            var why = Showing is not null ? "another advert is on screen" : Presenter is null ? "nothing can show it" : "it is not ready";
            Tell(l => l.OnAdvertError($"{placement} cannot be shown: {why}"));
            Tell(l => l.OnAdvertFinish(placement, AdvertResult.Failed));
            return;
        }

        Get(placement).State = PlacementState.NotAvailable;
        Showing = placement;
        Tell(l => l.OnAdvertStart(placement));
        Presenter.Present(placement);
    }

    /// <summary>The presenter's report: the advert left the screen with this result (or the forced one).</summary>
    public void Ended(string placement, AdvertResult result)
    {
        if (Showing != placement)
        {
            return;
        }

        Showing = null;
        var final = ForcedResult ?? result;
        Tell(l => l.OnAdvertFinish(placement, final));
    }

    /// <summary>The screen showing the advert went away with its scene: the advert ends without a report.</summary>
    public void Abandon(string placement)
    {
        if (Showing == placement)
        {
            Showing = null;
        }
    }

    private Placement Get(string placement)
    {
        if (!placements.TryGetValue(placement, out var p))
        {
            p = new Placement();
            placements[placement] = p;
        }

        return p;
    }

    // A listener may register or leave while it is told something.
    private void Tell(Action<IAdvertListener> report)
    {
        foreach (var listener in listeners.ToArray())
        {
            if (listeners.Contains(listener))
            {
                report(listener);
            }
        }
    }

    private sealed class Placement
    {
        public PlacementState State = PlacementState.NotAvailable;
        public double ReadyAt;
        public bool Fills;
    }
}
