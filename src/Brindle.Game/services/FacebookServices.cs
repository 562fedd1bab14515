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

    /// <summary>The social service: the engine's, one for the app run, shared by every scene.</summary>
    private ISocialService Sdk => Engine.Social;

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

    private void ActivateAndLog()
    {
        Sdk.ActivateApp();
        Sdk.AutoLogAppEventsEnabled = true;
    }
}
