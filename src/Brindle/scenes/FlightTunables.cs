using Brindle.Character;
using Brindle.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// Every tunable of the flight scene in one place: where things stand, how the camera follows, how long
/// slow motion lasts, what the milestones and the stats are. Balancing the game means editing this file.
/// </summary>
public static partial class FlightTunables
{
    // The world.
    public static readonly Vector2 Gravity = new(0f, -9.81f);
    public static readonly Vector2 Anchor = new(0f, 13f);
    public const float RopeLength = 6f;
    /// <summary>The ground runs far back too: a jetpack fired the wrong way can carry a body a long way behind the crane.</summary>
    public const float GroundStart = -30000f;
    public const float GroundEnd = 30000f;
    public const float GroundDepth = 40f;

    /// <summary>The ground trigger's top sits this far below the surface (parts resting on the ground reach into it).</summary>
    public const float GroundTriggerDepth = 0.01f;

    public static readonly PhysicsMaterial Grass = new("matGrass", friction: 0.7f, bounciness: 0.15f);
    public static readonly PhysicsMaterial Flesh = new("matFlesh", friction: 0.6f, bounciness: 0.1f);
    public static readonly PhysicsMaterial Airbag = new("matGeneric", friction: 0.3f, bounciness: 0.75f);

    // The camera follower. Close in, so that the rag-doll is drawn some 60 to 80 px tall at 1280x720 (a
    // standing figure; 57 px at full speed) and its attitude reads. A lead of one second puts the aim where
    // the body will be as fast as the camera eases toward it, so at any steady speed the body stays near
    // the screen's middle; the narrow window catches what acceleration leaves, and keeps the body in the open
    // part of the screen between the distance bar above, the power buttons below, the speed dial on the
    // left and the height meter on the right. `bench --framing` measures it.
    public const float ScrollLimitX = 0.2f;
    public const float ScrollLimitY = 0.1f;
    public const float TargetTrackingMult = 1f;
    public const float CameraMinZoom = 6.5f;
    public const float CameraMaxZoom = 12f;
    public const float CameraStartZoom = 12f;
    public const float TargetZoomMult = 70f;
    public const float CameraDistance = 10f;

    /// <summary>
    /// The swing area the camera frames before the release, relative to the anchor: with the start zoom the
    /// whole circle, feet over the top included, stays in view above a strip of ground.
    /// </summary>
    public static readonly Vector2 SwingAreaOffset = new(2.5f, -3.5f);

    /// <summary>The minimap's corner of the screen: x, y of its lower left corner, width and height, as fractions.</summary>
    public static readonly Vector4 MinimapViewport = new(0.8f, 0.74f, 0.18f, 0.22f);

    // The end of a flight.
    public const float SlowMoLength = 1f;
    public const float ReturnSpeed = 2.5f;

    // The distance meter: world metres are shown as metres.
    public static readonly Vector3 DistanceMultiplier = Vector3.One;

    // The flight's result.
    public const float CurrencyRewardDistance = 0.5f;

    /// <summary>
    /// Distance milestones in metres (entry 0 is the base and never tested): a first flight passes two or
    /// three, each better flight one or two more, stretching later.
    /// </summary>
    public static readonly int[] Milestones =
    {
        0, 40, 100, 180, 280, 400, 550, 750, 1000, 1300, 1700, 2200, 2800, 3500, 4300, 5200, 6200, 7500, 9000,
        11000, 13000, 15500, 18000, 21000, 25000, 30000,
    };

    /// <summary>
    /// Height milestones in metres, likewise; the first lies above the top of the swing, so it takes a flight.
    /// They pay their full height, the income of a flight that climbs more than it travels.
    /// </summary>
    public static readonly int[] HeightMilestones = { 0, 30, 60, 100, 150, 200, 275, 350, 450, 550, 650, 800, 1000, 1250, 1500, 2000, 2500, 3000 };

    // The powers.
    public const float JetpackBaseForce = 110f;
    public const float JetpackBaseFuel = 3f;
    public const bool SpinAutoCorrect = true;
    public const bool StopSpinWhenThrottling = true;

    /// <summary>
    /// The four stats, in their fixed order: jetpack force, fuel, parachute time, airbag time. The first levels
    /// cost less than a short flight pays (half a coin a metre, and the milestones it passes), and the prices
    /// grow by a fifth a level, about as fast as a player's flights, so that every one of the first flights
    /// buys something, newcomer or not. Every level adds a share of the base the player notices in the next
    /// flight (about a fourteenth more thrust, a tenth more fuel), and the parachute and airbag open up at the
    /// 100 m and 180 m milestones (player levels 2 and 3). `bench --pacing` shows the curves.
    /// </summary>
    public static UpgradeStat[] Stats() => new[]
    {
        new UpgradeStat { name = "jetpackForce", minLevel = 0, maxLevels = 25, basePrice = 40, priceMultiplier = 1.22f, levelMultiplier = 8f },
        new UpgradeStat { name = "jetpackFuel", minLevel = 0, maxLevels = 25, basePrice = 30, priceMultiplier = 1.22f, levelMultiplier = 0.3f },
        new UpgradeStat { name = "parachuteTime", minLevel = 2, maxLevels = 15, basePrice = 60, priceMultiplier = 1.3f, levelMultiplier = 1.5f },
        new UpgradeStat { name = "airbagTime", minLevel = 3, maxLevels = 15, basePrice = 90, priceMultiplier = 1.35f, levelMultiplier = 0.6f },
    };
}
