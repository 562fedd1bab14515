using Brindle.Content;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Tests;

public class ArtGalleryTests
{
    private const int Width = 1920;
    private const int Height = 1080;

    // A colour no art uses: wherever it shows, something failed to cover the view.
    private static readonly Color Magenta = new(255, 0, 255);

    [Fact]
    public void The_gallery_draws_the_world_the_characters_and_the_icons()
    {
        using var game = new TestGame(BuildGallery);
        game.Engine.Screen.Resize(Width, Height);
        game.Frames(3);
        var pixels = Draw(game, "art-gallery.png");
        var camera = game.Engine.Rendering.Main!;

        // The sky fills the top of the view with its colour for that height.
        var top = camera.ScreenToWorldPoint(new Vector3(Width - 5, Height - 5, 0)).Y;
        Assert.True(Close(WorldArt.SkyColorAt(top), Pixel(pixels, Width - 5, Height - 5), 10), "sky at the top right");
        Assert.True(Close(WorldArt.SkyColorAt(top), Pixel(pixels, 700, Height - 200), 10), "sky at the top middle");

        // The grass's top edge is y = 0: grass just below it, not just above.
        var below = At(pixels, camera, 8.9f, -0.04f);
        var above = At(pixels, camera, 8.9f, 0.06f);
        Assert.True(Close(Palette.GrassLight, below, 16), $"grass below y = 0: {below}");
        Assert.False(Close(Palette.GrassLight, above, 30), $"grass above y = 0: {above}");
    }

    private static Color[] Draw(TestGame game, string file, int width = Width, int height = Height)
    {
        // The first drawing makes the pictures' textures; making one in the middle of a frame upsets the
        // texture bound for the shapes before it, so the frame that is judged is the second.
        OffscreenGraphics.Shared.Render(game.Engine, width, height);
        return OffscreenGraphics.Shared.Render(game.Engine, width, height, Path.Combine(AppContext.BaseDirectory, file));
    }

    private static void BuildGallery(Engine engine)
    {
        Camera(engine, new Vector2(3f, 7f), 9.5f);
        var world = engine.CreateObject("World");
        WorldArt.BuildSky(engine, world);
        WorldArt.BuildMountains(engine, world);
        WorldArt.BuildClouds(engine, world);
        WorldArt.BuildHills(engine, world);
        WorldArt.BuildGround(engine, world);

        WorldArt.AnchorPost.Create(engine, new Vector3(0f, 13f, 0f));
        Line(engine, new Vector2(0f, 13f), new Vector2(0.6f, 7.1f), WorldArt.RopeWidth, WorldArt.RopeTexture, 6f / WorldArt.RopeRepeatLength);
        var swinging = CharacterArt.BuildStandingFigure(engine, CharacterLook.Dummy);
        swinging.Transform.SetPositionAndRotation(new Vector3(0.85f, 4.9f, 0f), 8f);

        WorldArt.Barn.Create(engine, new Vector3(-6f, 0f, 0f));
        Place(engine, WorldArt.PineTree, -13f);
        Place(engine, WorldArt.RoundTree, -11f);
        Place(engine, WorldArt.Fence, -2.2f);
        Place(engine, WorldArt.GrassTuft, -0.6f);
        Place(engine, WorldArt.Flowers, 1f);
        var x = 2f;
        foreach (var look in CharacterLook.Presets)
        {
            CharacterArt.BuildStandingFigure(engine, look).Transform.Position = new Vector3(x, 0f, 0f);
            x += 1.25f;
        }

        Place(engine, WorldArt.Bush, 9.6f);
        Place(engine, WorldArt.DistanceSign(50), 10.8f);
        Place(engine, WorldArt.AutumnTree, 12.5f);
        Place(engine, WorldArt.Rock, 14.6f);
        Place(engine, WorldArt.BirchTree, 16.2f);
        Place(engine, WorldArt.DistanceSign(12350), 19.3f);

        // A parachutist, the canopy's lines drawn as the game draws them, and a landing in the airbag.
        var chute = engine.CreateObject("Parachute");
        chute.Transform.Position = new Vector3(12.4f, 9.6f, 0f);
        CharacterArt.DressParachute(chute, CharacterLook.Daredevil, CharacterArt.ParachuteWidth);
        var flyer = CharacterArt.BuildStandingFigure(engine, CharacterLook.Daredevil);
        flyer.Transform.Position = new Vector3(12.4f, 5.4f, 0f);
        foreach (var side in new[] { -1f, -0.33f, 0.33f, 1f })
        {
            Line(engine, new Vector2(12.4f + (side * CharacterArt.ParachuteWidth * 0.5f), 9.6f), new Vector2(12.4f + (side * 0.08f), 6.85f), 0.02f, null, 1f);
        }

        var bag = engine.CreateObject("Airbag");
        bag.Transform.Position = new Vector3(17.6f, 2.2f, 0f);
        CharacterArt.BuildStandingFigure(engine, CharacterLook.Spaceman, jetpack: false).Transform.SetPositionAndRotation(new Vector3(17.3f, 1.4f, 0f), -20f);
        CharacterArt.DressAirbag(bag, CharacterArt.AirbagRadius);
    }

    private static Camera Camera(Engine engine, Vector2 at, float halfHeight)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Brindle.Platform.Rendering.Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(at, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = halfHeight;
        camera.BackgroundColor = Magenta;
        return camera;
    }

    private static void Place(Engine engine, Template template, float x) => template.Create(engine, new Vector3(x, 0f, 0f));

    private static void Line(Engine engine, Vector2 from, Vector2 to, float width, Picture? texture, float repeats)
    {
        var line = engine.CreateObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(from, 0f), new Vector3(to, 0f) });
        line.Width = width;
        line.Texture = texture;
        line.TextureScale = new Vector2(repeats, 1f);
        line.StartColor = texture is null ? Palette.Outline : Color.White;
        line.EndColor = line.StartColor;
        line.SortingLayer = WorldArt.CharacterLayer;
        line.SortingOrder = CharacterArt.ParachuteOrder - 1;
    }

    private static Color At(Color[] pixels, Camera camera, float worldX, float worldY)
    {
        var s = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0));
        return Pixel(pixels, (int)s.X, (int)s.Y);
    }

    /// <summary>A pixel by screen coordinates (origin bottom left).</summary>
    private static Color Pixel(Color[] pixels, int x, int y, int width = Width, int height = Height) => pixels[((height - 1 - y) * width) + x];

    private static bool Close(Color want, Color got, int tolerance = 12) =>
        Math.Abs(want.R - got.R) <= tolerance && Math.Abs(want.G - got.G) <= tolerance && Math.Abs(want.B - got.B) <= tolerance;
}
