using Brindle.Platform.Core;
using Brindle.Platform.Services;

namespace Brindle.Services;

/// <summary>
/// Starts the social SDK, reports the app's activation (at start and at every return from the background)
/// and turns on its automatic app events. It does not look at the analytics consent. When the SDK's own
/// screens cover the game, the game holds still until they are gone.
/// </summary>
public sealed class FacebookServices : Component
{
    private Action? resumed;

    /// <summary>The SDK; one for the app run, shared by every scene.</summary>
    public static SocialSdk Sdk { get; set; } = new();

    protected override void Awake()
    {
        if (Sdk.IsInitialized)
        {
            ActivateAndLog();
        }
        else
        {
            Sdk.Init(InitCallback, OnHideUnity);
        }

        resumed = OnResume;
        Engine.ReturnedToForeground += resumed;
    }

    protected override void OnDestroy()
    {
        if (resumed is not null)
        {
            Engine.ReturnedToForeground -= resumed;
            resumed = null;
        }
    }

    private void InitCallback()
    {
        if (Sdk.IsInitialized)
        {
            ActivateAndLog();
        }
        else
        {
            Log.Debug("Failed to Initialize the Facebook SDK");
        }
    }

    /// <summary>The SDK shows (true) or hides (false) the game around its own screens.</summary>
    private void OnHideUnity(bool isGameShown)
    {
        if (!IsDestroyed)
        {
            Time.TimeScale = isGameShown ? 1f : 0f;
        }
    }

    private void OnResume()
    {
        if (Sdk.IsInitialized)
        {
            Sdk.ActivateApp();
        }
        else
        {
            Sdk.Init(() => Sdk.ActivateApp(), OnHideUnity);
        }
    }

    private static void ActivateAndLog()
    {
        Sdk.ActivateApp();
        Sdk.AutoLogAppEventsEnabled = true;
    }

    internal static void ResetProcessState() => Sdk = new SocialSdk();
}

/// <summary>
/// Our stand-in for the social SDK: it only says in the debug log what it was asked to do. A test can make
/// its initialisation fail and can play the SDK covering or uncovering the game.
/// </summary>
public sealed class SocialSdk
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
