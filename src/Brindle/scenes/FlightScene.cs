using Brindle.Character;
using Brindle.Content.Art;
using Brindle.Content.Effects;
using Brindle.Content.Sound;
using Brindle.Demo;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Brindle.Platform.Scenes;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// Scene 2: the flight, rebuilt for every flight but for the backdrop layers' shapes, which a restart takes back from
/// the last flight's scene (<see cref="WorldBuilder"/>). Every tunable comes from <see cref="FlightTunables"/>.
/// </summary>
public sealed class FlightScene : SceneBuilder
{
    public override string Name => "Flight";

    /// <summary>The characters the game knows, in roster order; index 0 is the first one.</summary>
    public static List<PlayerCharacter> DefaultCharacters() => Roster.Characters();

    /// <summary>What the shared set-up makes that a scene wires further.</summary>
    public sealed record Flight(LevelController Controller, GameManager Game, PlayerPowersManager Powers, WorldBuilder.World World, SceneObject Canvas, Localization Localization);

    public override IEnumerable<float> Prepare(Engine engine) => PrepareFlight(engine);

    /// <summary>
    /// The pictures and sounds of a flight, made while the loader shows: the loader's frame first, then the
    /// world's pictures, then the clips (most of both already made by the start-up warm-up, which these wait for).
    /// The songs only with a sound device: without one the music plays none, and they are the bulk of the bank
    /// (half a minute each, and several times that in the parts mixed into them while they are made).
    /// </summary>
    public static IEnumerable<float> PrepareFlight(Engine engine) => PrepareFlight(engine, SoundBank.Shared);

    /// <summary>The same with the clips made in <paramref name="sounds"/>.</summary>
    public static IEnumerable<float> PrepareFlight(Engine engine, SoundBank sounds)
    {
        yield return 0f;
        WorldArt.Prepare();
        yield return 0.5f;
        sounds.Prepare(songs: engine.Audio.HasDevice);
        yield return 1f;
    }

    public override void Build(Engine engine)
    {
        BuildFlight(engine);
        engine.CreateObject("First Launch Tracker").AddComponent<FirstLaunchTracker>();
        AttractMode.Ensure(engine);
    }

    /// <summary>
    /// The world, the crane, the character's template, the controller and every screen of a flight: the
    /// flight scene and the tutorial scene both start from this.
    /// </summary>
    public static Flight BuildFlight(Engine engine)
    {
        engine.Physics.Gravity = FlightTunables.Gravity;
        engine.Physics.SetLayerCollision(CharacterTemplate.PlayerLayer, CharacterTemplate.PlayerLayer, false);

        var localization = engine.CreateObject("Localization").AddComponent<Localization>();

        var managers = engine.CreateObject("GameManager");
        var game = managers.AddComponent<GameManager>();
        game.defaultCharacters = DefaultCharacters();
        var templates = Roster.Templates();
        var characterTemplate = templates[0];
        managers.AddComponent<CharacterList>().playerPrototypes.AddRange(templates);

        var controllerObject = engine.CreateObject("LevelController");
        var lc = controllerObject.AddComponent<LevelController>();
        var slow = controllerObject.AddComponent<SlowMotion>();
        slow.slowMoLength = FlightTunables.SlowMoLength;
        slow.returnSpeed = FlightTunables.ReturnSpeed;
        var resultSound = controllerObject.AddComponent<AudioSource>();
        resultSound.PlayOnAwake = false;
        lc.winClip = SoundBank.Shared.Win;
        lc.winClipRecord = SoundBank.Shared.WinRecord;
        lc.levelUpClip = SoundBank.Shared.LevelUp;
        lc.moneyClip = SoundBank.Shared.Coins;
        lc.currencyRewardDistance = FlightTunables.CurrencyRewardDistance;
        lc.milestones.AddRange(FlightTunables.Milestones);
        lc.heightMilestones.AddRange(FlightTunables.HeightMilestones);
        lc.playerPrototypeFallback = characterTemplate;

        var powers = BuildPowersManager(engine);
        var meterObject = engine.CreateObject("Distance Meter");
        var meter = meterObject.AddComponent<DistanceMeter>();
        meter.multiplier = FlightTunables.DistanceMultiplier;
        engine.CreateObject("Touch Controls").AddComponent<TouchGestures>();
        engine.CreateObject("Keyboard").AddComponent<KeyboardShortcuts>();

        var (camera, follow) = BuildCameras(engine, lc);
        var world = WorldBuilder.Build(engine, camera, characterTemplate.HandHeight);
        HazardsBuilder.Build(engine, camera.Object);
        lc.initialAttachPoint = world.Anchor;
        lc.spawnPoint = world.SpawnPoint;
        world.GroundTrigger.levelControllerScript = lc;
        follow.defaultTarget = world.SwingArea;

        WorldBuilder.BuildRecordFlag(engine);
        BuildImpactParticles(engine);
        CoinPickups.Build(engine);
        GameServicesSetup.Build(engine, lc);

        var (canvas, settings) = FlightHud.Build(engine, game, lc, powers, meter);
        if (engine.FindFirst<Minimap>() is { } map && lc.claimLabel is not null)
        {
            map.hiddenBy.Add(lc.claimLabel);
            map.frame = engine.FindByName("Minimap Frame");
        }
        localization.languageDropdown = settings.languageDropdown;
        AdScreens.Build(engine, canvas, lc, powers);
        ProfileScreens.Build(engine, canvas);

        SettingsPage.BuildSoundPlayers(engine, canvas, "Jetpack Button", "Spin Button", "Parachute Button", "Airbag Button");
        engine.CreateObject("Analytics").AddComponent<GameAnalyticsIntegration>();
        engine.CreateObject("Facebook Services").AddComponent<FacebookServices>();

        // The best flight flown again beside the player; off the minimap's layers like the character's clothes.
        GhostScreens.Build(engine, canvas, engine.FindFirst<CameraScroller>()!.GetComponent<Camera>()!, WorldBuilder.MinimapOnlyLayer, CharacterTemplate.PlayerLayer);
        return new Flight(lc, game, powers, world, canvas, localization);
    }

    /// <summary>The scene's one publisher of hit-particle templates.</summary>
    private static ImpactParticles BuildImpactParticles(Engine engine)
    {
        var particles = engine.CreateObject("Impact Particles").AddComponent<ImpactParticles>();
        particles.particlesGeneric = ImpactEffects.HitParticles;
        particles.particlesGrass = ImpactEffects.GrassHitParticles;
        particles.particlesSoil = ImpactEffects.SoilHitParticles;
        HazardsBuilder.DressImpactParticles(particles);
        return particles;
    }

    private static PlayerPowersManager BuildPowersManager(Engine engine)
    {
        var obj = engine.CreateObject("Player Powers Manager");
        var powers = obj.AddComponent<PlayerPowersManager>();
        powers.spinAutoCorrect = FlightTunables.SpinAutoCorrect;
        powers.stopSpinWhenThrottling = FlightTunables.StopSpinWhenThrottling;
        powers.jetpackBaseForce = FlightTunables.JetpackBaseForce;
        powers.jetpackBaseFuel = FlightTunables.JetpackBaseFuel;
        powers.playerStats = obj.AddComponent<PlayerPowersStats>();
        powers.playerStats.stats = FlightTunables.Stats();
        powers.jetpackSound = SoundBank.Shared.Thrust;
        powers.outOfFuelSound = SoundBank.Shared.OutOfFuel;
        powers.parachuteEnableSound = SoundBank.Shared.ParachuteOpen;
        powers.parachuteDisableSound = SoundBank.Shared.ParachuteClose;
        powers.airbagEnableSound = SoundBank.Shared.AirbagInflate;
        powers.airbagDisableSound = SoundBank.Shared.AirbagDeflate;
        var beep = obj.AddComponent<AudioSource>();
        beep.Clip = SoundBank.Shared.LowFuelBeep;
        beep.PlayOnAwake = false;
        powers.jetpackAudio = beep;
        return powers;
    }

    private static (Camera Main, CameraScroller Follow) BuildCameras(Engine engine, LevelController lc)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(FlightTunables.Anchor + FlightTunables.SwingAreaOffset, -FlightTunables.CameraDistance);
        var camera = cameraObject.AddComponent<Camera>();
        camera.CullingMask = ~(1 << WorldBuilder.MinimapOnlyLayer);
        camera.OrthographicSize = FlightTunables.CameraStartZoom;
        var follow = cameraObject.AddComponent<CameraScroller>();
        follow.scrollLimitX = FlightTunables.ScrollLimitX;
        follow.scrollLimitY = FlightTunables.ScrollLimitY;
        follow.targetTrackingMult = FlightTunables.TargetTrackingMult;
        follow.cameraMinZoom = FlightTunables.CameraMinZoom;
        follow.cameraMaxZoom = FlightTunables.CameraMaxZoom;
        follow.cameraStartZoom = FlightTunables.CameraStartZoom;
        follow.targetZoomMult = FlightTunables.TargetZoomMult;
        follow.cameraDistance = FlightTunables.CameraDistance;
        lc.cam = follow;

        // A small map in the corner that keeps the whole flight in view.
        var mapObject = engine.CreateObject("Minimap Camera");
        var map = mapObject.AddComponent<Camera>();
        map.Viewport = FlightTunables.MinimapViewport;
        map.Depth = 1f;
        map.OrthographicSize = 45f;
        map.BackgroundColor = Palette.MinimapBackground;

        // The sky and the parallax layers follow the main camera, so on the map they would stand in the
        // wrong place: it shows the world itself over a flat sky.
        // The character is drawn there as its marker, and the roadside scenery not at all.
        map.CullingMask = ~((1 << WorldBuilder.BackdropLayer) | (1 << WorldBuilder.SceneryLayer) | (1 << CharacterTemplate.PlayerLayer));
        mapObject.AddComponent<Minimap>().cameraDistance = FlightTunables.CameraDistance;
        return (camera, follow);
    }
}
