using Brindle.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>The tunables of the world's surfaces, hazards, movers and feel.</summary>
public static partial class FlightTunables
{
    // The surfaces beyond turf and the rag-doll: each has its own knock and its own hit burst.
    public static readonly PhysicsMaterial Wood = new("matWood", friction: 0.6f, bounciness: 0.1f);
    public static readonly PhysicsMaterial Metal = new("matMetal", friction: 0.35f, bounciness: 0.2f);
    public static readonly PhysicsMaterial Stone = new("matStone", friction: 0.8f, bounciness: 0.05f);
    public static readonly PhysicsMaterial Straw = new("matLeaves", friction: 0.5f, bounciness: 0.85f);

    // Contact sounds: slower contacts are silent, faster ones use the banks' hard lists.
    public const float LowImpactThreshold = 1.5f;
    public const float HighImpactThreshold = 9f;

    /// <summary>Contacts of the rag-doll faster than this shake the view by a fifteenth of their speed.</summary>
    public const float ShakeThreshold = 14f;
    public const float ShakeMaxStrength = 1.2f;
    public const float ShakeDampening = 2.4f;

    /// <summary>The torso's speed trail fades in from the first speed (m/s) and is at its strongest from the second.</summary>
    public const float TrailMinSpeed = 12f;
    public const float TrailMaxSpeed = 40f;

    // The explosive hazards along the road: one every 45 to 110 m, from 70 m on.
    public const float HazardFirst = 70f;
    public const float HazardMinSpacing = 45f;
    public const float HazardMaxSpacing = 110f;
    public const float ExplosionForce = 1400f;
    public const float ExplosionRadius = 6f;
    public const float ExplosionTrigger = 3f;
    public const float ExplosionShake = 1.2f;

    /// <summary>
    /// Where the roadside pieces' feet may not stand (world x, from and to): the crane, from its counter-jib
    /// to the rope, the start screen's middle, behind its texts, and the chest's timer on the left. Each stretch is widened by
    /// <see cref="WidestPropHalfWidth"/>, so that no part of a wide piece reaches in.
    /// </summary>
    public static readonly Vector2[] SceneryKeepClear = { new(-17f, 14f) };

    /// <summary>Half the width of the widest roadside piece (the barn with its silo, the windmill's sails).</summary>
    public const float WidestPropHalfWidth = 4f;
}
