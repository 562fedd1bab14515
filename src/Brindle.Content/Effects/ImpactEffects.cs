using Brindle.Content.Art;
using Brindle.Content.Sound;
using Brindle.Platform;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Effects;

/// <summary>
/// What hard knocks look and sound like: puffs of dust and sparks where a body part hits something, tufts of
/// stuffing when a limb pops off the dummy, and the pop, rip and snap of it going.
/// </summary>
public static class ImpactEffects
{
    /// <summary>Seconds after which a hit burst goes, finished or not.</summary>
    public const float HitBurstLifetime = 2f;

    private static readonly Color Stuffing = new(252, 246, 228);
    private static readonly Color StuffingShade = new(226, 214, 190);

    /// <summary>A short burst of grey-brown dust with a few bright sparks in it, gone once it has settled.</summary>
    public static Template HitParticles { get; } = Template.From("hit particles", engine => HitBurst(
        engine,
        "hit particles",
        new Color(196, 184, 164),
        new Color(150, 136, 118),
        sparks: true));

    /// <summary>Grass hits throw up green bits with the dust.</summary>
    public static Template GrassHitParticles { get; } = Template.From("grass hit particles", engine => HitBurst(
        engine,
        "grass hit particles",
        Palette.GrassLight,
        Palette.Dirt,
        sparks: false));

    /// <summary>Bare soil: a brown puff.</summary>
    public static Template SoilHitParticles { get; } = Template.From("soil hit particles", engine => HitBurst(
        engine,
        "soil hit particles",
        Palette.Pebble,
        Palette.DirtDark,
        sparks: false));

    /// <summary>The sounds of a limb coming off: a stuffing pop, a cloth rip and a stitch snap.</summary>
    public static ClipList BreakSounds { get; } = new("LimbOff", 3, ImpactSoundRecipes.LimbOff);

    /// <summary>
    /// A tuft of stuffing and a few cloth scraps in the part's colour, on a hidden child of the part, which
    /// its damage controller shows and plays when the part tears off.
    /// </summary>
    public static ParticleEffect BreakParticles(Engine engine, SceneObject part, Color cloth)
    {
        var obj = engine.CreateObject("break particles", part);
        var fx = obj.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Looping = false;
        fx.Duration = 0.3f;
        fx.SimulationSpace = ParticleSpace.World;
        fx.EmitterShape = EmitterShape.Circle;
        fx.EmitterRadius = 0.06f;
        fx.RateOverTime = 0f;
        fx.AddBurst(0f, 14);
        fx.AddBurst(0.08f, 6);
        fx.MaxParticles = 24;
        fx.Reserve(fx.MaxParticles); // shown when the limb tears off, in the slow motion of a landing
        fx.StartLifetime = new FloatRange(0.5f, 1.1f);
        fx.StartSpeed = new FloatRange(1.5f, 4.5f);
        fx.StartSize = new FloatRange(0.07f, 0.16f);
        fx.StartRotation = new FloatRange(0f, 360f);
        fx.RotationSpeed = new FloatRange(-360f, 360f);
        fx.GravityModifier = 0.35f;
        fx.Drag = 1.5f;
        fx.Shape = ParticleShape.Circle;
        fx.StartColor = Color.White;
        fx.ColorOverLifetime = new Gradient
        {
            ColorKeys = new[] { new GradientColorKey(Stuffing, 0f), new GradientColorKey(Color.Lerp(Stuffing, cloth, 0.35f), 0.5f), new GradientColorKey(StuffingShade, 1f) },
            AlphaKeys = new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f) },
        };
        fx.SizeOverLifetime = new FloatCurve(new FloatCurve.Key(0f, 0.6f), new FloatCurve.Key(0.25f, 1.2f), new FloatCurve.Key(1f, 0.8f));
        fx.SortingLayer = WorldArt.EffectLayer;

        // A few square scraps of the part's own cloth.
        var scrapsObject = engine.CreateObject("scraps", obj);
        var scraps = scrapsObject.AddComponent<ParticleEffect>();
        scraps.PlayOnAwake = false;
        scraps.Looping = false;
        scraps.Duration = 0.2f;
        scraps.SimulationSpace = ParticleSpace.World;
        scraps.EmitterShape = EmitterShape.Point;
        scraps.RateOverTime = 0f;
        scraps.AddBurst(0f, 4);
        scraps.MaxParticles = 4;
        scraps.StartLifetime = new FloatRange(0.6f, 1f);
        scraps.StartSpeed = new FloatRange(2f, 4f);
        scraps.StartSize = new FloatRange(0.06f, 0.1f);
        scraps.StartRotation = new FloatRange(0f, 360f);
        scraps.RotationSpeed = new FloatRange(-540f, 540f);
        scraps.GravityModifier = 0.8f;
        scraps.Shape = ParticleShape.Square;
        scraps.StartColor = cloth;
        scraps.ColorOverLifetime = new Gradient
        {
            ColorKeys = new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
            AlphaKeys = new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.7f), new GradientAlphaKey(0f, 1f) },
        };
        scraps.SortingLayer = WorldArt.EffectLayer;
        return fx;
    }

    private static SceneObject HitBurst(Engine engine, string name, Color dust, Color dustShade, bool sparks)
    {
        var obj = engine.CreateObject(name);
        var fx = obj.AddComponent<ParticleEffect>();
        fx.Looping = false;
        fx.Duration = 0.2f;
        fx.SimulationSpace = ParticleSpace.World;
        fx.EmitterShape = EmitterShape.Cone;
        fx.EmitterDirection = Vector2.UnitY;
        fx.EmitterAngle = 70f;
        fx.EmitterRadius = 0.1f;
        fx.RateOverTime = 0f;
        fx.AddBurst(0f, 10);
        fx.MaxParticles = 12;
        fx.StartLifetime = new FloatRange(0.35f, 0.7f);
        fx.StartSpeed = new FloatRange(1f, 3f);
        fx.StartSize = new FloatRange(0.12f, 0.26f);
        fx.GravityModifier = 0.15f;
        fx.Drag = 2.5f;
        fx.StartColor = Color.White;
        fx.ColorOverLifetime = new Gradient
        {
            ColorKeys = new[] { new GradientColorKey(dust, 0f), new GradientColorKey(dustShade, 1f) },
            AlphaKeys = new[] { new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0f, 1f) },
        };
        fx.SizeOverLifetime = new FloatCurve(new FloatCurve.Key(0f, 0.5f), new FloatCurve.Key(1f, 1.6f));
        fx.SortingLayer = WorldArt.EffectLayer;

        if (sparks)
        {
            var sparkObject = engine.CreateObject("sparks", obj);
            var spark = sparkObject.AddComponent<ParticleEffect>();
            spark.Looping = false;
            spark.Duration = 0.1f;
            spark.SimulationSpace = ParticleSpace.World;
            spark.EmitterShape = EmitterShape.Cone;
            spark.EmitterDirection = Vector2.UnitY;
            spark.EmitterAngle = 60f;
            spark.RateOverTime = 0f;
            spark.AddBurst(0f, 5);
            spark.MaxParticles = 5;
            spark.StartLifetime = new FloatRange(0.15f, 0.3f);
            spark.StartSpeed = new FloatRange(4f, 7f);
            spark.StartSize = new FloatRange(0.04f, 0.07f);
            spark.GravityModifier = 0.6f;
            spark.StartColor = new Color(255, 240, 170);
            spark.ColorOverLifetime = new Gradient
            {
                ColorKeys = new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(new Color(255, 170, 60), 1f) },
                AlphaKeys = new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) },
            };
            spark.SortingLayer = WorldArt.EffectLayer;
            spark.SortingOrder = 1;
        }

        obj.AddComponent<VanishWhenDone>().lifetime = HitBurstLifetime;
        return obj;
    }

    /// <summary>
    /// Sets a hit burst off at a position: a copy kept in <paramref name="pool"/> if one is free, else a fresh
    /// one, which goes back to the pool once it has settled instead of being destroyed.
    /// </summary>
    public static SceneObject Burst(Engine engine, Template template, TemplatePool pool, Vector3 position)
    {
        if (pool.TryReuse(position, 0f, null, out var kept))
        {
            return kept;
        }

        var root = template.Create(engine, position);
        if (root.GetComponent<VanishWhenDone>() is { } vanish)
        {
            vanish.pool = pool;
        }

        return root;
    }

    /// <summary>Makes <paramref name="count"/> copies of a hit burst ahead, kept switched off in the pool.</summary>
    public static void Stock(Engine engine, Template template, TemplatePool pool, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var root = template.Create(engine, Vector3.Zero);
            if (root.GetComponent<VanishWhenDone>() is not { } vanish)
            {
                root.Destroy(); // not a burst that knows how to come back
                return;
            }

            vanish.pool = pool;
            pool.Return(root);
        }
    }

    /// <summary>Removes a finished one-shot effect's object (or one that has outstayed its lifetime), or puts it back in its pool.</summary>
    private sealed class VanishWhenDone : Component
    {
        public float lifetime = HitBurstLifetime;
        public TemplatePool? pool;
        private float age;
        private ParticleEffect? effect;

        protected override void OnEnable() => age = 0f;

        protected override void Update()
        {
            effect ??= GetComponent<ParticleEffect>();
            age += Time.DeltaTime;
            if (age >= lifetime || effect is null || (age > 0f && !effect.IsAlive()))
            {
                if (pool is not null)
                {
                    pool.Return(Object);
                }
                else
                {
                    Destroy(Object);
                }
            }
        }
    }
}
