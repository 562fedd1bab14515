using Brindle.Character;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;

namespace Brindle.Scenes;

/// <summary>
/// The flight scene's game services and its three stunts, made afresh with every flight, and the reminders'
/// manager, whose first copy stays for the whole run.
/// </summary>
public static class GameServicesSetup
{
    /// <summary>Whether a newcomer is asked to sign in as the game starts; otherwise the first screen asks.</summary>
    public const bool SignInAtStart = false;

    public static void Build(Engine engine, LevelController lc)
    {
        var services = engine.CreateObject("Play Services");
        services.AddComponent<PlayServices>().signInAtStart = SignInAtStart;

        engine.CreateObject("Notification Manager").AddComponent<NotificationManager>();

        var stunts = engine.CreateObject("Stunts");
        stunts.AddComponent<GlideAchievement>();
        stunts.AddComponent<BounceAchievement>();
        var spin = stunts.AddComponent<SpinAchievement>();
        spin.centerPoint = lc.initialAttachPoint;
    }
}
