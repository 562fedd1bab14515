/*
 * Adds frame time to the elapsed time held in GameRun.Current and shows the sum with two decimals,
 * as long as a level controller was found, it is not paused and its timer has started.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Interface;

namespace Brindle.Flight;

/// <summary>A flight timer read-out; it counts only once something starts the timer.</summary>
public sealed class LevelTimer : Component
{
    public static float elapsedTime { get => GameRun.Current.elapsedTime; set => GameRun.Current.elapsedTime = value; }

    public UIText? timerText;
    public LevelController? lc;

    protected override void Start()
    {
        lc = FindFirst<LevelController>();
        // The value is held by the current run, not by this component, so it is cleared here.
        elapsedTime = 0f;
    }

    protected override void Update()
    {
        if (lc is null || lc.paused || !LevelController.timerStarted)
        {
            return;
        }

        if (LevelController.gameState is LevelController.GameState.play or LevelController.GameState.tutorial)
        {
            elapsedTime += Time.DeltaTime;
            timerText?.Block.SetNumber(elapsedTime, "F2", Device.Culture);
        }
    }
}
