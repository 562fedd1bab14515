using Brindle.Platform;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Scenes;

/// <summary>Everything the game registers with a fresh engine before the first scene loads.</summary>
public static class GameSetup
{
    /// <summary>A new app run on this engine: fresh process-wide state, the scenes and the bindings.</summary>
    public static void Configure(Engine engine)
    {
        GameRun.Begin(engine);
        engine.Scenes.Register(SceneIndex.Loader, new LoaderScene());
        engine.Scenes.Register(SceneIndex.Tutorial, new TutorialScene());
        engine.Scenes.Register(SceneIndex.Flight, new FlightScene());

        // The named buttons the game reads.
        engine.Input.MapButton("Restart", new[] { Keys.R }, Buttons.Back);
    }
}
