using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Core;
using Brindle.Platform.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Character;

/// <summary>
/// Ten full turns about the rope's anchor before letting go (3600 degrees swept, either way) unlock their
/// achievement. Counts only while the character hangs on the rope; a pause stops the count, not resets it.
/// </summary>
public sealed class SpinAchievement : Component
{
    public const float TurnsNeeded = 3600f;

    public SceneObject? centerPoint;
    public SceneObject? player;
    public LevelController? lc;
    public LongJump? lj;
    public float angle;
    public float prevAngle;
    public Vector2 prevVector;
    public bool spinning = true;

    protected override void Start()
    {
        lc = FindFirst<LevelController>();
        centerPoint = lc?.initialAttachPoint ?? centerPoint;
        lj = FindFirst<LongJump>() ?? lj;
        player = lj?.Object ?? player;
        prevVector = new Vector2(0f, -1f);
    }

    protected override void Update()
    {
        if (lj is null || player is null || player.IsDestroyed)
        {
            lj = FindFirst<LongJump>();
            player = lj?.Object;
        }

        if (player is null || centerPoint is null || lj is null || (lc?.paused ?? false) || lj.detached || !spinning)
        {
            return;
        }

        var p = player.Transform.Position;
        var c = centerPoint.Transform.Position;
        var v = new Vector2(p.X - c.X, p.Y - c.Y);
        angle += SweptDegrees(prevVector, v);
        prevVector = v;
        if (angle >= TurnsNeeded)
        {
            Log.Debug("10 spins completed");
            PlayServices.UnlockAchievement(PlayGamesConstants.achievement_spin_me_right_round);
            spinning = false;
        }
    }

    /// <summary>The unsigned angle between two directions in degrees; 0 when either is too short to have one.</summary>
    public static float SweptDegrees(Vector2 from, Vector2 to)
    {
        var m = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (m < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / m, -1f, 1f)) * 57.29578f;
    }
}
