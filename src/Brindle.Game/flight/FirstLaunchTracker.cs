using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>
/// Decides at every load of the flight scene: the first load of the app run shows the start screen, every
/// later one starts play at once (unless the start screen was asked for). The first tracker is kept for the whole run and remembers the start
/// screen's camera view, from which every flight begins.
/// </summary>
public sealed class FirstLaunchTracker : Component
{
    public LevelController? lc;
    public Vector3 cameraPos;
    public float cameraZoom;

    public static FirstLaunchTracker? Retained => GameRun.Current.retainedTracker is { IsDestroyed: false } t ? t : null;

    /// <summary>The next load of the flight scene shows the start screen, as the first one does.</summary>
    public static void ShowStartScreenOnNextLoad() => GameRun.Current.startScreenNext = true;

    protected override void Start()
    {
        Record();
        lc = FindFirst<LevelController>();
        if (Retained is not null && Retained != this)
        {
            var run = GameRun.Current;
            if (run.startScreenNext)
            {
                run.startScreenNext = false;
                lc?.ShowStartScreen();
            }
            else
            {
                lc?.StartPlay();
            }

            Destroy(this);
            return;
        }

        lc?.ShowStartScreen();
        GameRun.Current.retainedTracker = this;
        if (Transform.Parent is not null)
        {
            Transform.SetParent(null);
        }

        Object.MarkKeepAlive();
    }

    protected override void Update()
    {
        if (LevelController.gameState == LevelController.GameState.intro)
        {
            Record();
        }
    }

    private void Record()
    {
        var camera = Engine.Rendering.Main;
        if (camera is not null)
        {
            cameraPos = camera.Transform.Position;
            cameraZoom = camera.OrthographicSize;
        }
    }
}
