using Brindle.Platform.Core;
using Brindle.Platform.Physics;

namespace Brindle.Flight;

/// <summary>A goal area: the first character part to enter it during play ends the flight, once per scene.</summary>
public sealed class LevelGoal : Component, ITriggerEnterHandler
{
    public bool isEnabled;
    public bool triggered;
    public LevelController? lc;

    public void OnTriggerEnter(Collider other)
    {
        if (LevelController.gameState == LevelController.GameState.play && isEnabled && !triggered && other.Object.CompareTag("Player"))
        {
            lc?.Win();
            triggered = true;
        }
    }

    protected override void Start() => lc = FindFirst<LevelController>();
}
