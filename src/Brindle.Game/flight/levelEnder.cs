/*
 * Checks on each trigger-stay call whether a part tagged "Player" should end the flight, and calls
 * Win on the level controller if so. Because the check repeats during the overlap, an airbag that
 * closes while the part is still inside lets a later call end the flight.
 */
using Brindle.Character;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Services;

namespace Brindle.Flight;

/// <summary>The ground trigger under the surface: a character part lying in it ends the flight, unless the airbag is open.</summary>
public sealed class levelEnder : Component, ITriggerStayHandler
{
    public LevelController? levelControllerScript;
    public PlayerPowers? playerPowersScript;

    public void OnTriggerStay(Collider other)
    {
        if (!other.Object.CompareTag("Player"))
        {
            return;
        }

        // Start's reference can outlive its character, so a destroyed one is looked up again.
        if (playerPowersScript is null || playerPowersScript.IsDestroyed)
        {
            playerPowersScript = FindFirst<PlayerPowers>();
        }

        levelControllerScript ??= FindFirst<LevelController>();
        // Once gameState has left play, further calls stop here and Win is not repeated.
        if (playerPowersScript is { airbagEnabled: true } || LevelController.gameState != LevelController.GameState.play)
        {
            return;
        }

        Log.Error("PLAYER INSIDEGROUND!");
        levelControllerScript?.Win();
    }

    protected override void Start()
    {
        levelControllerScript = FindFirst<LevelController>();
        playerPowersScript = FindFirst<PlayerPowers>();
    }
}
