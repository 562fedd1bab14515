using Brindle.Platform;
using Brindle.Platform.Scenes;

namespace Brindle.Scenes;

/// <summary>Scene 0: the small loader that chooses between the tutorial and the flight.</summary>
public sealed class LoaderScene : SceneBuilder
{
    public override string Name => "Loader";

    public override void Build(Engine engine)
    {
        engine.CreateObject("Loader");
    }
}
