/*
 * Bounce marks the distance flown when DamageController reports a contact with the airbag open,
 * and Update unlocks the achievement once the meter reads more than 500 past that mark.
 */
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Core;
using Brindle.Platform.Services;

namespace Brindle.Character;

/// <summary>A bounce followed by 500 m of flight without thrust unlocks its achievement.</summary>
public sealed class BounceAchievement : Component
{
    public bool bounceInProgress;
    public float bounceDistance;
    public DistanceMeter? distanceMeter;

    public void Bounce()
    {
        // A further bounce moves the mark to the current reading: after one at 320, the unlock
        // needs more than 820.
        bounceInProgress = true;
        if (distanceMeter is not null)
        {
            bounceDistance = distanceMeter.distanceTraveled;
            Log.Debug("bounced at: " + bounceDistance);
        }
    }

    protected override void Start() => distanceMeter = FindFirst<DistanceMeter>();

    protected override void Update()
    {
        if (bounceInProgress && distanceMeter is not null && distanceMeter.distanceTraveled > bounceDistance + 500f)
        {
            Log.Debug("500m bounce! nice!");
            PlayServices.UnlockAchievement(PlayGamesConstants.achievement_lets_bounce);
            bounceInProgress = false;
        }
    }
}
