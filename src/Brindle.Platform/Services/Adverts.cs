namespace Brindle.Platform.Services;

/// <summary>How a shown advert ended.</summary>
public enum AdvertResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>Where a placement stands.</summary>
public enum PlacementState
{
    Ready = 0,
    NotAvailable = 1,
    Disabled = 2,
    Waiting = 3,
    NoFill = 4,
}

/// <summary>Told what happens to the adverts; every report comes on the main thread.</summary>
public interface IAdvertListener
{
    void OnAdvertReady(string placement);

    void OnAdvertStart(string placement);

    void OnAdvertFinish(string placement, AdvertResult result);

    void OnAdvertError(string message);
}

/// <summary>An advert network with named placements that are loaded, then shown when ready.</summary>
public interface IAdvertService
{
    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode);

    void AddListener(IAdvertListener listener);

    void RemoveListener(IAdvertListener listener);

    void Load(string placement);

    bool IsReady(string placement);

    PlacementState GetPlacementState(string placement);

    void Show(string placement);
}

/// <summary>No advert network: nothing is ever ready, so nothing is ever shown.</summary>
public sealed class NullAdverts : IAdvertService
{
    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode) => IsInitialized = true;

    public void AddListener(IAdvertListener listener)
    {
    }

    public void RemoveListener(IAdvertListener listener)
    {
    }

    public void Load(string placement)
    {
    }

    public bool IsReady(string placement) => false;

    public PlacementState GetPlacementState(string placement) => PlacementState.NotAvailable;

    public void Show(string placement)
    {
    }
}
