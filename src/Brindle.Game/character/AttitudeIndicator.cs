using Brindle.Flight;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Character;

/// <summary>
/// A bead just above the character's head in the air that turns green while the head points up and ahead,
/// the window in which thrust helps; outside it the bead is a dim red. Hidden on the rope and after the flight. The
/// attitude decides a flight, and a newcomer cannot read it from a tumbling rag-doll alone.
/// </summary>
public sealed class AttitudeIndicator : Component
{
    public static readonly Color Good = new(80, 230, 90, 255);
    public static readonly Color Bad = new(200, 70, 60, 255);

    public SpriteRenderer? ring;
    public PlayerPowers? powers;
    public LongJump? swing;

    /// <summary>True while the bead shows the good window.</summary>
    public bool ShowsGood { get; private set; }

    protected override void Update()
    {
        if (ring is null)
        {
            return;
        }

        powers ??= FindFirst<PlayerPowers>();
        swing ??= FindFirst<LongJump>();
        var inAir = swing is { detached: true } && LevelController.gameState == LevelController.GameState.play;
        ring.Enabled = inAir;
        if (!inAir || powers is null)
        {
            ShowsGood = false;
            return;
        }

        ShowsGood = powers.HeadUpAndAhead;
        ring.Color = ShowsGood ? Good : Bad;
    }
}
