using Brindle.Content.Art;
using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Rendering;
using Brindle.Platform.Scenes;

namespace Brindle.Scenes;

/// <summary>Scene 0: until the tutorial has its own scene, the loader goes straight to the flight.</summary>
public sealed class LoaderScene : SceneBuilder
{
    public override string Name => "Loader";

    public override void Build(Engine engine)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>().BackgroundColor = WorldArt.SkyColor;
        engine.CreateObject("Loader").AddComponent<StraightToFlight>();
    }
}
