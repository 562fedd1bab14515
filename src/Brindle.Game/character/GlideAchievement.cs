/*
 * Glide stores the meter's reading as a start mark, and Update compares the meter with it each
 * frame, unlocking the achievement once the gain exceeds 500.
 */
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Core;
using Brindle.Platform.Services;

namespace Brindle.Character;

/// <summary>500 m under the parachute without thrust unlocks its achievement.</summary>
public sealed class GlideAchievement : Component
{
    public bool glideInProgress;
    public float glideDistance;
    public DistanceMeter? distanceMeter;
    public LevelController? lc;
    public LongJump? lj;

    /// <summary>
    /// Calling this during a glide restarts the measurement from the current reading: from 200,
    /// exactly 700 is not yet enough.
    /// </summary>
    public void Glide()
    {
        glideInProgress = true;
        if (distanceMeter is not null)
        {
            glideDistance = distanceMeter.distanceTraveled;
            Log.Debug("started gliding at " + glideDistance);
        }
    }

    protected override void Start()
    {
        distanceMeter = FindFirst<DistanceMeter>();
        lc = FindFirst<LevelController>();
        lj = FindFirst<LongJump>();
    }

    protected override void Update()
    {
        if (glideInProgress && distanceMeter is not null && distanceMeter.distanceTraveled > glideDistance + 500f)
        {
            Log.Debug("500m glide! nice!");
            PlayServices.UnlockAchievement(PlayGamesConstants.achievement_lets_glide);
            // Ends the glide, since the distance stays past the mark and the unlock would
            // otherwise repeat every frame.
            glideInProgress = false;
        }
    }
}
