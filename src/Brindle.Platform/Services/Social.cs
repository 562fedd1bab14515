namespace Brindle.Platform.Services;

/// <summary>A social service that is told when the app is activated and logs its app events by itself.</summary>
public interface ISocialService
{
    bool IsInitialized { get; }

    bool AutoLogAppEventsEnabled { get; set; }

    /// <summary>
    /// Starts the service; <paramref name="onInitComplete"/> follows whether or not it succeeded, and
    /// <paramref name="onHideGame"/> is told false while the service's own screens cover the game, true after.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    void ActivateApp();
}

/// <summary>No social service: it never starts.</summary>
public sealed class NullSocial : ISocialService
{
    public bool IsInitialized => false;

    public bool AutoLogAppEventsEnabled { get; set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame) => onInitComplete?.Invoke();

    public void ActivateApp()
    {
    }
}
