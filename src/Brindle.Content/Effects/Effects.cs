using Brindle.Content.Art;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Effects;

/// <summary>The particle effects of the powers.</summary>
public static class Effects
{
    /// <summary>
    /// The jetpack's flame: a flickering cone fixed to the nozzle, so it reads at any speed, and sparks blown
    /// out of it into the world, yellow to red, that mark the path behind.
    /// </summary>
    public static ParticleEffect JetpackFlame(Engine engine, SceneObject nozzle)
    {
        var obj = engine.CreateObject("flame", nozzle);
        var flame = obj.AddComponent<ParticleEffect>();
        flame.PlayOnAwake = false;
        flame.SimulationSpace = ParticleSpace.World;
        flame.EmitterShape = EmitterShape.Cone;
        flame.EmitterDirection = -Vector2.UnitY;
        flame.EmitterAngle = 16f;
        flame.RateOverTime = 150f;
        flame.MaxParticles = 160;
        flame.Reserve(flame.MaxParticles); // it fills up on the first long burn: no growing mid-flight
        flame.StartLifetime = new FloatRange(0.18f, 0.34f);
        flame.StartSpeed = new FloatRange(4f, 7f);
        flame.StartSize = new FloatRange(0.2f, 0.34f);
        flame.StartColor = new Color(255, 236, 140);
        flame.ColorOverLifetime = new Gradient
        {
            ColorKeys = new[] { new GradientColorKey(new Color(255, 246, 190), 0f), new GradientColorKey(new Color(255, 150, 40), 0.4f), new GradientColorKey(new Color(200, 60, 40), 1f) },
            AlphaKeys = new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.85f, 0.5f), new GradientAlphaKey(0f, 1f) },
        };
        flame.SizeOverLifetime = new FloatCurve(new FloatCurve.Key(0f, 1f), new FloatCurve.Key(1f, 0.35f));
        flame.SortingLayer = WorldArt.CharacterLayer;
        flame.SortingOrder = -5;

        // The cone: nozzle at the origin, pointing down the nozzle's axis.
        var core = engine.CreateObject("flame core", obj);
        var s = new Sketch(engine, core, WorldArt.CharacterLayer, 0f);
        s.Polygon("outer", Teardrop(0.2f, 0.95f), Palette.WithAlpha(new Color(255, 130, 40), 0.92f), -4, outline: false);
        s.Polygon("inner", Teardrop(0.11f, 0.55f), new Color(255, 244, 170), -3, outline: false);
        core.AddComponent<FlameFlicker>();
        return flame;
    }

    /// <summary>A flame outline: round at the top (the nozzle), drawn out to a point <paramref name="length"/> below.</summary>
    private static Vector2[] Teardrop(float halfWidth, float length)
    {
        var points = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            var a = MathF.PI * i / 8f;
            points.Add(new Vector2(MathF.Cos(a) * halfWidth, MathF.Sin(a) * halfWidth * 0.6f));
        }

        points.Add(new Vector2(-halfWidth * 0.8f, -length * 0.35f));
        points.Add(new Vector2(0f, -length));
        points.Add(new Vector2(halfWidth * 0.8f, -length * 0.35f));
        points.Reverse();
        return points.ToArray();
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
        smoke.MaxParticles = 60;
        smoke.Reserve(smoke.MaxParticles);
        smoke.StartLifetime = new FloatRange(0.8f, 1.4f);
        smoke.StartSpeed = new FloatRange(0.5f, 1.5f);
        smoke.StartSize = new FloatRange(0.25f, 0.45f);
        smoke.StartColor = new Color(120, 120, 125);
        smoke.GravityModifier = -0.05f;
        smoke.ColorOverLifetime = new Gradient
        {
            ColorKeys = new[] { new GradientColorKey(new Color(110, 110, 115), 0f), new GradientColorKey(new Color(170, 170, 175), 1f) },
            AlphaKeys = new[] { new GradientAlphaKey(0.7f, 0f), new GradientAlphaKey(0f, 1f) },
        };
        smoke.SizeOverLifetime = new FloatCurve(new FloatCurve.Key(0f, 0.6f), new FloatCurve.Key(1f, 2.2f));
        smoke.SortingLayer = 10;
        smoke.SortingOrder = -6;
        return smoke;
    }
}
