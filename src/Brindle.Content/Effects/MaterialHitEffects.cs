/*
 * Builds the particle bursts shown when something hits wood, metal, stone or leaves. Each property
 * holds a template whose factory calls one shared builder with its own colours, particle shape,
 * gravity and count, while the rest of the look is common. The builder also attaches a small
 * component that destroys the object once its particles are gone. These bursts lack the component
 * that ImpactEffects looks for when pooling, so they are destroyed rather than reused.
 */
using Brindle.Content.Art;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Effects;

/// <summary>
/// Hit bursts of the surfaces beyond turf and soil: splinters off wood, sparks off metal, chips off stone,
/// bits of straw and leaf off a bale or a hedge. Each goes once it has settled.
/// </summary>
public static class MaterialHitEffects
{
    public static Template WoodHitParticles { get; } = Template.From("wood hit particles", e => Burst(e, "wood hit particles", Palette.WoodLight, Palette.WoodDark, ParticleShape.Square, 0.5f, 8));

    public static Template MetalHitParticles { get; } = Template.From("metal hit particles", e => Burst(e, "metal hit particles", new Color(255, 240, 170), new Color(255, 150, 40), ParticleShape.Circle, 0.8f, 10));

    public static Template StoneHitParticles { get; } = Template.From("stone hit particles", e => Burst(e, "stone hit particles", Palette.RockLight, Palette.RockDark, ParticleShape.Square, 0.7f, 9));

    public static Template LeavesHitParticles { get; } = Template.From("leaves hit particles", e => Burst(e, "leaves hit particles", new Color(236, 208, 120), Palette.TreeGreen, ParticleShape.Square, 0.25f, 10));

    private static SceneObject Burst(Engine engine, string name, Color first, Color last, ParticleShape shape, float gravity, int count)
    {
        var obj = engine.CreateObject(name);
        var fx = obj.AddComponent<ParticleEffect>();
        fx.Looping = false;
        fx.Duration = 0.15f;
        fx.SimulationSpace = ParticleSpace.World;
        fx.EmitterShape = EmitterShape.Cone;
        fx.EmitterDirection = Vector2.UnitY;
        fx.EmitterAngle = 70f;
        fx.EmitterRadius = 0.1f;
        fx.RateOverTime = 0f;
        fx.AddBurst(0f, count);
        // The cap equals the burst size, so the whole burst fits; both follow count.
        fx.MaxParticles = count;
        fx.StartLifetime = new FloatRange(0.3f, 0.7f);
        fx.StartSpeed = new FloatRange(2f, 5f);
        fx.StartSize = new FloatRange(0.06f, 0.14f);
        fx.StartRotation = new FloatRange(0f, 360f);
        fx.RotationSpeed = new FloatRange(-400f, 400f);
        fx.GravityModifier = gravity;
        fx.Drag = 1.5f;
        fx.Shape = shape;
        fx.StartColor = Color.White;
        // Colour runs from first to last over a particle's life, while alpha holds at full for 60%
        // of it: a particle living 0.7 s starts to fade at 0.42 s.
        fx.ColorOverLifetime = new Gradient
        {
            ColorKeys = new[] { new GradientColorKey(first, 0f), new GradientColorKey(last, 1f) },
            AlphaKeys = new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f) },
        };
        fx.SortingLayer = WorldArt.EffectLayer;
        obj.AddComponent<GoneWhenSettled>();
        return obj;
    }

    /// <summary>Removes the burst once its last bit has gone, or after the same time as the other hit bursts.</summary>
    private sealed class GoneWhenSettled : Component
    {
        private float age;
        private ParticleEffect? effect;

        protected override void Start() => effect = GetComponent<ParticleEffect>();

        protected override void Update()
        {
            age += Time.DeltaTime;
            // The longest particle lives 0.7 s, so the 2 s limit is normally a backstop. The age
            // test keeps an update with no elapsed time from taking a burst that has not begun for
            // a finished one.
            if (age >= ImpactEffects.HitBurstLifetime || effect is null || (age > 0f && !effect.IsAlive()))
            {
                Destroy(Object);
            }
        }
    }
}
