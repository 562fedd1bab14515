/*
 * Builds the jetpack's two particle emitters, a fast narrow flame and a slow wide smoke. Each
 * method creates a new object for the given nozzle, adds a ParticleEffect, sets it up and returns
 * it, so a second call makes a second emitter. Neither effect plays on awake: the caller keeps the
 * returned component and starts it when needed.
 */
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content;

/// <summary>The particle effects of the powers.</summary>
public static class Effects
{
    /// <summary>The jetpack's flame: short-lived sparks blown out of the nozzle, yellow to red, in the world.</summary>
    public static ParticleEffect JetpackFlame(Engine engine, SceneObject nozzle)
    {
        var obj = engine.CreateObject("flame", nozzle);
        var flame = obj.AddComponent<ParticleEffect>();
        flame.PlayOnAwake = false;
        // World space leaves sparks where they were emitted, so they trail behind a moving nozzle
        // instead of turning with it.
        flame.SimulationSpace = ParticleSpace.World;
        flame.EmitterShape = EmitterShape.Cone;
        flame.EmitterDirection = -Vector2.UnitY;
        flame.EmitterAngle = 14f;
        flame.RateOverTime = 90f;
        // Headroom, not the working limit: 90 a second living at most 0.22 s is about 20 sparks at
        // once.
        flame.MaxParticles = 120;
        flame.StartLifetime = new FloatRange(0.12f, 0.22f);
        flame.StartSpeed = new FloatRange(5f, 8f);
        flame.StartSize = new FloatRange(0.16f, 0.26f);
        flame.StartColor = new Color(255, 236, 140);
        flame.ColorOverLifetime = new Gradient
        {
            ColorKeys = new[] { new GradientColorKey(new Color(255, 246, 190), 0f), new GradientColorKey(new Color(255, 150, 40), 0.45f), new GradientColorKey(new Color(220, 60, 30), 1f) },
            AlphaKeys = new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.9f, 0.5f), new GradientAlphaKey(0f, 1f) },
        };
        flame.SizeOverLifetime = new FloatCurve(new FloatCurve.Key(0f, 1f), new FloatCurve.Key(1f, 0.3f));
        flame.SortingLayer = 10;
        flame.SortingOrder = -5;
        return flame;
    }

    /// <summary>Grey puffs the nearly empty jetpack coughs out.</summary>
    public static ParticleEffect JetpackSmoke(Engine engine, SceneObject nozzle)
    {
        var obj = engine.CreateObject("smoke", nozzle);
        var smoke = obj.AddComponent<ParticleEffect>();
        smoke.PlayOnAwake = false;
        smoke.SimulationSpace = ParticleSpace.World;
        smoke.EmitterShape = EmitterShape.Cone;
        smoke.EmitterDirection = -Vector2.UnitY;
        smoke.EmitterAngle = 30f;
        smoke.RateOverTime = 14f;
        // At 14 a second and at most 1.4 s of life about 20 puffs exist together; a much higher
        // rate or lifetime would need a higher cap.
        smoke.MaxParticles = 60;
        smoke.StartLifetime = new FloatRange(0.8f, 1.4f);
        smoke.StartSpeed = new FloatRange(0.5f, 1.5f);
        smoke.StartSize = new FloatRange(0.25f, 0.45f);
        smoke.StartColor = new Color(120, 120, 125);
        // Negative, so gravity acts upwards on the puffs and they drift up after leaving the
        // nozzle downwards.
        smoke.GravityModifier = -0.05f;
        smoke.ColorOverLifetime = new Gradient
        {
            ColorKeys = new[] { new GradientColorKey(new Color(110, 110, 115), 0f), new GradientColorKey(new Color(170, 170, 175), 1f) },
            AlphaKeys = new[] { new GradientAlphaKey(0.7f, 0f), new GradientAlphaKey(0f, 1f) },
        };
        smoke.SizeOverLifetime = new FloatCurve(new FloatCurve.Key(0f, 0.6f), new FloatCurve.Key(1f, 2.2f));
        smoke.SortingLayer = 10;
        // One below the flame's -5 on the same layer, which keeps the two in a fixed order; change
        // them together.
        smoke.SortingOrder = -6;
        return smoke;
    }
}
