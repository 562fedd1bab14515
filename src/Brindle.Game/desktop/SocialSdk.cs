using Brindle.Platform.Services;

namespace Brindle.Desktop;

/// <summary>
/// Our stand-in for the social SDK: it only says in the debug log what it was asked to do. A test can make
/// its initialisation fail and can play the SDK covering or uncovering the game.
/// </summary>
public sealed class SocialSdk : ISocialService
{
    private Action<bool>? hideCallback;

    public bool IsInitialized { get; private set; }

    /// <summary>The next initialisation fails (as it does without a network or an app identifier).</summary>
    public bool FailNextInit { get; set; }

    public int Activations { get; private set; }

    public int InitAttempts { get; private set; }

    public bool AutoLogAppEventsEnabled
    {
        get => autoLog;
        set
        {
            autoLog = value;
            Log.Debug("social SDK: automatic app events " + (value ? "on" : "off"));
        }
    }

    private bool autoLog;

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        InitAttempts++;
        hideCallback = onHideUnity;
        IsInitialized = !FailNextInit;
        FailNextInit = false;
        Log.Debug(IsInitialized ? "social SDK: initialised" : "social SDK: initialisation failed");
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        Activations++;
        Log.Debug("social SDK: app activated");
    }

    /// <summary>The SDK's own interface covers (false) or uncovers (true) the game.</summary>
    public void ShowGame(bool shown) => hideCallback?.Invoke(shown);
}
