using Brindle.Character;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;

namespace Brindle.Scenes;

/// <summary>
/// The flight scene's game services, its three stunts and the spin nudge, made afresh with every flight, and the reminders'
/// manager, whose first copy stays for the whole run.
/// </summary>
public static class GameServicesSetup
{
    /// <summary>Whether a newcomer is asked to sign in as the game starts; otherwise the first screen asks.</summary>
    public const bool SignInAtStart = false;

    /// <summary>The torque of the "o" key's nudge, before its factor of ten: the spin button's own.</summary>
    public const float SpinNudge = 100f;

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

        // The "o" key's spin nudge, as strong as the spin button's; each character made tells it its body.
        stunts.AddComponent<Enablerscript>().torgueamount = SpinNudge;
    }
}
