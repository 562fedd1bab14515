/*
 * Builds a one-shot explosion from four particle emitters that share one setup helper and one fade
 * helper, then differ in speed, drag, gravity, size and colour. The flash sits on the root object,
 * and the fireball, debris and smoke sit on children of it. Sorting orders run from 3 for the
 * flash down to 0 for the smoke, all in the effect layer. The root is left inactive and no emitter
 * plays on awake, so the caller has to activate it as well as play it.
 */
using Brindle.Content.Art;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Effects;

/// <summary>A blast: a white-yellow flash, a fireball, debris flying out and falling, and smoke rolling up after.</summary>
public static class ExplosionEffects
{
    /// <summary>The blast, built hidden under <paramref name="parent"/> and played when the piece goes off.</summary>
    public static ParticleEffect Blast(Engine engine, SceneObject parent, Color debris)
    {
        var obj = engine.CreateObject("blast", parent);
        // A single particle with zero speed: the flash swells where it spawns, a size of 10 going
        // from 6 to 13 over its life.
        var flash = Effect(engine, obj, 0.1f, 1, new FloatRange(0.14f, 0.18f), new FloatRange(0f, 0f), new FloatRange(9f, 10f));
        flash.ColorOverLifetime = Fade(new Color(255, 255, 230), new Color(255, 220, 120), 1f);
        flash.SizeOverLifetime = new FloatCurve(new FloatCurve.Key(0f, 0.6f), new FloatCurve.Key(1f, 1.3f));
        flash.SortingOrder = 3;

        var fire = Effect(engine, engine.CreateObject("fireball", obj), 0.1f, 14, new FloatRange(0.3f, 0.6f), new FloatRange(3f, 8f), new FloatRange(1.6f, 3f));
        fire.ColorOverLifetime = Fade(new Color(255, 236, 140), new Color(230, 80, 30), 0.95f);
        fire.SizeOverLifetime = new FloatCurve(new FloatCurve.Key(0f, 0.7f), new FloatCurve.Key(1f, 1.4f));
        fire.Drag = 4f;
        fire.SortingOrder = 2;

        var bits = Effect(engine, engine.CreateObject("debris", obj), 0.05f, 16, new FloatRange(0.8f, 1.6f), new FloatRange(7f, 15f), new FloatRange(0.2f, 0.45f));
        bits.Shape = ParticleShape.Square;
        bits.StartRotation = new FloatRange(0f, 360f);
        bits.RotationSpeed = new FloatRange(-720f, 720f);
        bits.GravityModifier = 1f;
        bits.Drag = 0.4f;
        // Holding until 0.8 keeps the pieces solid for most of their flight: one living 1.5 s
        // starts to fade at 1.2 s.
        bits.ColorOverLifetime = Fade(debris, Palette.Outline, 1f, holdTill: 0.8f);
        bits.SortingOrder = 1;

        var smoke = Effect(engine, engine.CreateObject("smoke", obj), 0.4f, 12, new FloatRange(1.4f, 2.6f), new FloatRange(0.8f, 2.5f), new FloatRange(2f, 3.5f));
        // Negative gravity makes the smoke rise, while the drag soon slows its outward push.
        smoke.GravityModifier = -0.12f;
        smoke.Drag = 1.2f;
        smoke.ColorOverLifetime = Fade(new Color(110, 104, 100), new Color(190, 186, 180), 0.75f);
        smoke.SizeOverLifetime = new FloatCurve(new FloatCurve.Key(0f, 0.5f), new FloatCurve.Key(1f, 2.2f));
        smoke.SortingOrder = 0;

        obj.SetActive(false);
        // The flash's object is the blast's root, so the caller reaches the children through it.
        return flash;
    }

    private static ParticleEffect Effect(Engine engine, SceneObject obj, float duration, int count, FloatRange life, FloatRange speed, FloatRange size)
    {
        var fx = obj.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Looping = false;
        fx.Duration = duration;
        fx.SimulationSpace = ParticleSpace.World;
        fx.EmitterShape = EmitterShape.Circle;
        fx.EmitterRadius = 0.3f;
        fx.RateOverTime = 0f;
        // With no steady rate, this burst is the whole emission; the particle cap below equals it,
        // so both must change together.
        fx.AddBurst(0f, count);
        fx.MaxParticles = count;
        fx.StartLifetime = life;
        fx.StartSpeed = speed;
        fx.StartSize = size;
        fx.Shape = ParticleShape.Circle;
        fx.StartColor = Color.White;
        fx.SortingLayer = WorldArt.EffectLayer;
        return fx;
    }

    private static Gradient Fade(Color from, Color to, float alpha, float holdTill = 0.3f) => new()
    {
        ColorKeys = new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
        AlphaKeys = new[] { new GradientAlphaKey(alpha, 0f), new GradientAlphaKey(alpha, holdTill), new GradientAlphaKey(0f, 1f) },
    };
}
