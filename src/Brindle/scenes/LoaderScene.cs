using Brindle.Content.Art;
using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Platform.Scenes;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// Scene 0, the first thing a player sees: the title and a bar on the sky while the tutorial or the flight
/// loads behind them. It draws nothing that takes long to make, so its first frame comes at once.
/// </summary>
public sealed class LoaderScene : SceneBuilder
{
    public const string BarName = "Loading Bar";

    public override string Name => "Loader";

    public override void Build(Engine engine)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>().BackgroundColor = WorldArt.SkyColor;

        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>().SortingOrder = 10;
        var title = UiKit.Text(engine, canvas, "Title", UiKit.Centre, new Vector2(0f, 120f), new Vector2(1400f, 240f), 200f, Palette.UiTitle, bold: true);
        title.Text = "Brindle";
        title.ShadowColor = Palette.UiTitleShadow;
        title.ShadowOffset = new Vector2(8f, -10f);

        var track = UiKit.Panel(engine, canvas, "Loading Track", UiKit.Centre, new Vector2(0f, -120f), new Vector2(820f, 44f), Palette.UiTrack, 22f);
        track.GetComponent<UIImage>()!.RaycastTarget = false;
        var bar = UiKit.Bar(engine, track, BarName, Palette.UiRecord, 22f);

        var loader = engine.CreateObject("Loader").AddComponent<LevelLoader>();
        loader.progressSlider = bar;
        loader.tutorialLevel = SceneIndex.Tutorial;
        loader.level = SceneIndex.Flight;
    }
}
