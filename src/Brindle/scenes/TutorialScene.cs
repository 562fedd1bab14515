using Brindle.Platform;
using Brindle.Platform.Scenes;

namespace Brindle.Scenes;

/// <summary>Scene 1: the first flight, guided.</summary>
public sealed class TutorialScene : SceneBuilder
{
    public override string Name => "Tutorial";

    public override void Build(Engine engine)
    {
        engine.CreateObject("Tutorial");
    }
}
