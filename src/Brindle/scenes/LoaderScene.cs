using Brindle.Platform;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Platform.Scenes;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>Scene 0: the small loader that chooses between the tutorial and the flight.</summary>
public sealed class LoaderScene : SceneBuilder
{
    public override string Name => "Loader";

    public override void Build(Engine engine)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(74, 144, 226);

        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var title = engine.CreateObject("Title", canvas);
        title.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1200, 200));
        var text = title.AddComponent<UIText>();
        text.Text = "Brindle";
        text.FontSize = 160;
        text.Bold = true;
        text.ShadowColor = new Color(20, 40, 80, 140);
        text.ShadowOffset = new Vector2(6, -8);
    }
}
