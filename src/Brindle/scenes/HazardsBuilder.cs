using Brindle.Character;
using Brindle.Content.Art;
using Brindle.Content.Effects;
using Brindle.Content.Sound;
using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// How the flight feels when things meet: the scene's contact-sound banks per surface, the camera's shake,
/// the knocks and shakes of the rag-doll's parts, and the row of explosive hazards and bales along the road.
/// </summary>
public static class HazardsBuilder
{
    /// <summary>The rag-doll's own material: its parts' knocks sound soft, whatever they hit.</summary>
    public const string SoftMaterial = "matFlesh";

    /// <summary>The hazards are drawn this much larger than life, so they read from the flight's zoom.</summary>
    public const float HazardScale = 1.4f;

    /// <summary>The scene's sound banks and the shake on the main camera.</summary>
    public static void Build(Engine engine, SceneObject camera)
    {
        BuildSoundBanks(engine);
        var shake = camera.AddComponent<CameraShake>();
        shake.shakeMaxStrength = FlightTunables.ShakeMaxStrength;
        shake.dampening = FlightTunables.ShakeDampening;
        BuildHazardRow(engine);
    }

    public static ImpactSoundsManager BuildSoundBanks(Engine engine)
    {
        var bank = SoundBank.Shared;
        var m = MaterialSounds.Shared;
        var manager = engine.CreateObject("Impact Sounds").AddComponent<ImpactSoundsManager>();
        manager.lowImpactThreshold = FlightTunables.LowImpactThreshold;
        manager.highImpactThreshold = FlightTunables.HighImpactThreshold;
        manager.softMaterials = new[] { SoftMaterial };
        manager.hardMaterials = new[] { FlightTunables.Wood.Name, FlightTunables.Metal.Name, FlightTunables.Stone.Name };
        manager.soundBankGeneric = Bank(PhysicsMaterial.GenericName, 0, bank.SoftHits, bank.HardHits);
        manager.soundBanks = new[]
        {
            Bank(SoftMaterial, 1, bank.SoftHits, bank.HardHits),
            Bank(FlightTunables.Grass.Name, 2, m.GrassSoft, m.GrassHard),
            Bank(FlightTunables.Straw.Name, 2, m.GrassSoft, m.GrassSoft),
            Bank(FlightTunables.Wood.Name, 3, m.WoodSoft, m.WoodHard),
            Bank(FlightTunables.Metal.Name, 3, m.MetalSoft, m.MetalHard),
            Bank(FlightTunables.Stone.Name, 3, m.StoneSoft, m.StoneHard),
        };
        return manager;
    }

    /// <summary>The hit bursts of the surfaces the world has beyond turf and soil; flesh keeps the generic one.</summary>
    public static void DressImpactParticles(ImpactParticles particles)
    {
        particles.particlesWood = MaterialHitEffects.WoodHitParticles;
        particles.particlesMetal = MaterialHitEffects.MetalHitParticles;
        particles.particlesStone = MaterialHitEffects.StoneHitParticles;
        particles.particlesLeaves = MaterialHitEffects.LeavesHitParticles;
    }

    /// <summary>A rag-doll part: its own player for its knocks, and hard knocks shake the view.</summary>
    public static void AddImpactFeel(SceneObject part)
    {
        var knock = part.AddComponent<AudioSource>();
        knock.PlayOnAwake = false;
        part.AddComponent<ImpactSounds>().audioSource = knock;
        part.AddComponent<Shaker>().shakeThreshold = FlightTunables.ShakeThreshold;
    }

    /// <summary>A material's bank: the soft list for slow knocks, the hard one for fast knocks, whoever makes them.</summary>
    // The lists go in as they are, so each clip is made the first time a contact plays it, not at every build.
    private static ImpactSoundsBank Bank(string material, int priority, ClipList slow, ClipList fast) =>
        new() { matName = material, priority = priority, softHitsLow = slow, softHitsHigh = fast, hardHitsLow = slow, hardHitsHigh = fast };

    /// <summary>A white streak behind the body that shows from a brisk speed on and is strongest when it flies fast.</summary>
    public static void AddSpeedTrail(SceneObject body)
    {
        var trail = body.AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        trail.StartWidth = 0.32f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.15f;
        trail.ColorGradient = Gradient.Between(Color.White, Color.White);
        trail.SortingLayer = WorldArt.CharacterLayer - 1;
        var fade = body.AddComponent<SpeedTrails>();
        fade.minVelocity = FlightTunables.TrailMinSpeed;
        fade.maxVelocity = FlightTunables.TrailMaxSpeed;
        fade.trailMinOpacity = 0f;
        fade.trailMaxOpacity = 0.55f;
    }

    private static void BuildHazardRow(Engine engine)
    {
        var row = engine.CreateObject("Hazards").AddComponent<HazardRow>();
        row.firstPos = FlightTunables.HazardFirst;
        row.minSpacing = FlightTunables.HazardMinSpacing;
        row.maxSpacing = FlightTunables.HazardMaxSpacing;
        row.passedDistance = 60f;

        // Enough for the stretch from 60 m behind the camera to beyond its view at the widest zoom.
        var kinds = new[] { "Barrel", "Firework Crate", "Hay Bale", "Gas Tank", "Barrel", "Hay Bale" };
        foreach (var kind in kinds)
        {
            var piece = kind switch
            {
                "Barrel" => Explosive(engine, kind, HazardArt.DrawBarrel, HazardArt.BarrelSize, FlightTunables.Metal, Palette.Steel),
                "Firework Crate" => Explosive(engine, kind, HazardArt.DrawFireworkCrate, HazardArt.CrateSize, FlightTunables.Wood, Palette.Wood),
                "Gas Tank" => Explosive(engine, kind, HazardArt.DrawGasTank, HazardArt.GasTankSize, FlightTunables.Metal, Palette.Steel),
                _ => Bale(engine),
            };
            piece.Transform.SetParent(row.Transform, worldPositionStays: true);
            row.pieces.Add(piece);
        }
    }

    private static SceneObject Explosive(Engine engine, string name, Action<Engine, SceneObject> draw, Vector2 size, PhysicsMaterial material, Color debris)
    {
        var piece = engine.CreateObject(name);
        var look = engine.CreateObject("look", piece);
        draw(engine, look);
        look.Transform.LocalScale = new Vector3(HazardScale, HazardScale, 1f);
        var box = piece.AddComponent<BoxCollider>();
        box.Size = size * HazardScale;
        box.Offset = new Vector2(0f, size.Y * HazardScale * 0.5f);
        box.Material = material;
        var bang = piece.AddComponent<ExplosiveObject>();
        bang.look = look;
        bang.explosionForce = FlightTunables.ExplosionForce;
        bang.explosionRadius = FlightTunables.ExplosionRadius;
        bang.minCollisionForce = FlightTunables.ExplosionTrigger;
        bang.shake = FlightTunables.ExplosionShake;
        bang.explosionSounds = new[] { SoundBank.Shared.Explosion };
        bang.explosionEffect = ExplosionEffects.Blast(engine, piece, debris);
        piece.AddComponent<AudioSource>().PlayOnAwake = false;
        return piece;
    }

    private static SceneObject Bale(Engine engine)
    {
        var piece = engine.CreateObject("Hay Bale");
        var look = engine.CreateObject("look", piece);
        HazardArt.DrawBale(engine, look);
        look.Transform.LocalScale = new Vector3(HazardScale, HazardScale, 1f);
        var box = piece.AddComponent<BoxCollider>();
        box.Size = HazardArt.BaleSize * HazardScale;
        box.Offset = new Vector2(0f, HazardArt.BaleSize.Y * HazardScale * 0.5f);
        box.Material = FlightTunables.Straw;
        piece.AddComponent<BounceTrigger>();
        return piece;
    }
}
