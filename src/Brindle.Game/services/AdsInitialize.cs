using Brindle.Platform.Core;

namespace Brindle.Services;

/// <summary>Starts the advert network once for the app run; later scenes find it started.</summary>
public sealed class AdsInitialize : Component
{
    /// <summary>The desktop build's name with the game's own advert network.</summary>
    public const string DesktopGameId = "brindle-desktop";

    public string gameId = DesktopGameId;

    /// <summary>Test adverts only.</summary>
    public bool testMode;

    protected override void Start()
    {
        gameId = DesktopGameId;
        if (!Engine.Adverts.IsInitialized)
        {
            Engine.Adverts.Initialize(gameId, testMode);
        }
    }
}
