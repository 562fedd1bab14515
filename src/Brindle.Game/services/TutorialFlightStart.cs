using System.Collections;
using Brindle.Flight;
using Brindle.Platform.Core;
using Brindle.Platform.Routines;

namespace Brindle.Services;

/// <summary>
/// The tutorial scene has no start screen: play starts as soon as the scene does, or, on a first start, once
/// the privacy card has been answered, so that the guide does not talk behind it.
/// </summary>
public sealed class TutorialFlightStart : Component
{
    public LevelController? lc;

    protected override void Start()
    {
        lc ??= FindFirst<LevelController>();

        // Nothing to press before the character hangs from the rope.
        FindFirst<Character.PlayerPowersManager>()?.HideControls();
        StartRoutine(StartWhenClear());
    }

    private IEnumerator StartWhenClear()
    {
        yield return new WaitWhile(() => FindByName(ControlNames.ConsentDialog) is { ActiveInHierarchy: true });
        if (lc is not null && !lc.IsDestroyed && LevelController.gameState == LevelController.GameState.intro)
        {
            lc.StartPlay();
        }
    }
}
