namespace Brindle.Scenes;

/// <summary>
/// Everything that makes one character fly the way it does: its swing, its body and the strength of its
/// joints. The roster's characters differ here as well as in their looks.
/// </summary>
public sealed record CharacterPhysique
{
    public string Name { get; init; } = "dummy";

    public string LeaderBoardId { get; init; } = Meta.PlayGamesConstants.leaderboard_dummy_leaderboard;

    /// <summary>
    /// Swing push in newtons, always round the anchor. Near the character's weight (about 118 N) it only
    /// just carries the body over the top, so the first circle is a slow climb and the speed builds over
    /// the next two; much less and the body stalls on the way up.
    /// </summary>
    public float StartForce { get; init; } = 110f;

    /// <summary>
    /// The speed (m/s) above which the swing stops pushing: reached in the second circle. A release at this
    /// speed at the best moment flies some 60 to 90 m without the jetpack.
    /// </summary>
    public float MaxVelocity { get; init; } = 27f;

    /// <summary>Whole-body size: 1 is a 1.9 m figure.</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>Kilograms of the torso; the limbs follow in proportion.</summary>
    public float TorsoMass { get; init; } = 4f;

    /// <summary>Air drag of every part (the solver's linear damping per second).</summary>
    public float Drag { get; init; } = 0.02f;

    /// <summary>
    /// Newtons a leg joint takes before it tears. A landing straight from the swing (some 30 m/s) tears
    /// off a leg or more; a soft one (10 m/s or less, feet first) none.
    /// </summary>
    public float LimbBreakForce { get; init; } = 1500f;

    /// <summary>The arms carry the whole body on the rope, so they hold far more than the legs.</summary>
    public float ArmBreakForce { get; init; } = 4000f;

    /// <summary>Enough that a dive onto the head from a few metres leaves it on.</summary>
    public float NeckBreakForce { get; init; } = 3600f;

    /// <summary>How the parachute pulls (newtons per 0.01 s of step; x back, y up).</summary>
    public Microsoft.Xna.Framework.Vector2 ParachuteForce { get; init; } = new(-4f, 45f);

    public static CharacterPhysique Dummy { get; } = new();
}
