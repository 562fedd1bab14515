using Brindle.Character;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Storage;
using Brindle.Services;

namespace Brindle;

/// <summary>
/// The one running game of this process, for the game's static operations (saving the progress, the
/// wallet) that reach the store without a scene object at hand.
/// </summary>
public static class GameRun
{
    private static Engine? engine;

    public static Engine Engine => engine ?? throw new InvalidOperationException("the game has not started");

    public static PreferenceStore Prefs => Engine.Prefs;

    public static bool IsRunning => engine is not null;

    /// <summary>A new app run: every process-wide value starts from zero, false or empty again.</summary>
    public static void Begin(Engine running)
    {
        engine = running;
        GameManager.ResetProcessState();
        LevelController.ResetProcessState();
        FirstLaunchTracker.ResetProcessState();
        InGameStore.ResetProcessState();
        CurrencyCounter.ResetProcessState();
        SoundVolume.ResetProcessState();
        MonetizationManager.ResetProcessState();
        DataPrivacy.ResetProcessState();
        GameAnalyticsIntegration.ResetProcessState();
        FacebookServices.ResetProcessState();
        BackgroundMusic.ResetProcessState();
        ButtonSound.ResetProcessState();
        PlayerPowersManager.ResetProcessState();
        ImpactParticles.ResetProcessState();
        AttractMode.ResetProcessState();
        PlayServices.ResetProcessState();
    }
}
