/*
 * Draws the game's art off screen and judges it by the colours of the pixels. A test builds its
 * scene in a TestGame, sets the screen size, runs a few frames and calls Draw for the pixels. The
 * camera turns world positions into screen positions, At and Count look pixels up there, and Close
 * compares colours within a tolerance. The Camera helper clears to a magenta that stands for a gap
 * in the art. Screen.Resize and Draw must be given the same size, or world positions land on the
 * wrong pixels.
 */
using Brindle.Content.Art;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Tests;

public class ArtGalleryTests
{
    /// <summary>
    /// Draw and Pixel take this size by default, and At and Count pass no other, so those two work
    /// just on full-size pictures. The smaller flight pictures are searched as whole arrays
    /// instead.
    /// </summary>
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

        // The sky fills the top of the view with its colour for that height, round the clouds and the crane.
        var top = camera.ScreenToWorldPoint(new Vector3(0, Height - 3, 0)).Y;
        // Counts one row, the third from the top, against the sky colour at that row's own world
        // height, since the colour changes with height.
        var sky = Count(pixels, new Rectangle(0, Height - 3, Width, 1), p => Close(WorldArt.SkyColorAt(top), p, 10));
        Assert.True(sky > Width / 3, $"the sky shows in {sky} pixels of the top row");

        // The grass's top edge is y = 0: grass just below it, not just above.
        var below = At(pixels, camera, -4f, -0.04f);
        // The view is 17 units high on 1080 pixels, about 63.5 pixels a unit, so the samples lie
        // roughly 2.5 pixels below the edge and 4 above it.
        var above = At(pixels, camera, -4f, 0.06f);
        Assert.True(Close(Palette.GrassLight, below, 16), $"grass below y = 0: {below}");
        // The wider tolerance makes this check stricter: even a colour roughly like grass fails
        // it.
        Assert.False(Close(Palette.GrassLight, above, 30), $"grass above y = 0: {above}");

        // Nothing let the camera's background through.
        Assert.DoesNotContain(pixels, p => Close(Magenta, p, 40));

        // Every icon drew something of its colour inside its box.
        foreach (var kind in Enum.GetValues<IconKind>())
        {
            var box = game.Find(kind + " Icon").GetComponent<UIRect>()!.ScreenBounds();
            var lit = Count(pixels, box, p => Close(Palette.White, p, 30));
            // Icons are thin shapes, so a twelfth of the box in white is enough to show that
            // something was drawn.
            Assert.True(lit > box.Width * box.Height / 12, $"{kind} drew {lit} pixels in {box}");
        }
    }

    [Fact]
    public void Icons_stay_crisp_from_small_to_large()
    {
        using var game = new TestGame(engine =>
        {
            // Replaces the magenta with the panel colour, which the edge count below takes as the
            // background.
            Camera(engine, Vector2.Zero, 5f).BackgroundColor = Palette.PanelDark;
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var kinds = Enum.GetValues<IconKind>();
            var y = 500f;
            foreach (var size in new[] { 48f, 96f, 160f })
            {
                // Half a size reaches the centre of the row and a fifth is the gap; the same step
                // after the last row leaves room for the next size.
                y -= size * 0.7f;
                // Slots stand 1.25 sizes apart over 1800 units, which gives 30, 15 and 9 icons a
                // row at sizes 48, 96 and 160.
                var perRow = (int)(1800f / (size * 1.25f));
                for (int i = 0; i < kinds.Length; i++)
                {
                    if (i > 0 && i % perRow == 0)
                    {
                        y -= size * 1.25f;
                    }

                    var slot = engine.CreateObject("Slot", canvas);
                    slot.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(-900f + (size * 0.6f) + (i % perRow * size * 1.25f), y), new Vector2(size));
                    // The colour goes round by index plus size, so a kind need not have the same
                    // colour at each size. The count below therefore accepts all three colours as
                    // solid.
                    var colour = ((i + (int)size) % 3) switch { 0 => Palette.White, 1 => Palette.Gold, _ => Palette.FuelGreen };
                    InterfaceIcons.Build(kinds[i], slot, size, colour);
                }

                y -= size * 0.7f;
            }
        });
        game.Engine.Screen.Resize(Width, Height);
        game.Frames(2);
        var pixels = Draw(game, "art-icons.png");

        // A crisp edge goes from the panel to the icon within a few pixels: count the in-between shades.
        var box = game.Engine.FindAll<UIRect>().First(r => r.Object.Name == "Play Icon" && r.Width > 150f).ScreenBounds();
        var solid = Count(pixels, box, p => Close(Palette.White, p, 8) || Close(Palette.Gold, p, 8) || Close(Palette.FuelGreen, p, 8));
        var blurred = Count(pixels, box, p => !Close(Palette.PanelDark, p, 8) && !(Close(Palette.White, p, 8) || Close(Palette.Gold, p, 8) || Close(Palette.FuelGreen, p, 8)));
        // Edge pixels grow with the outline's length and solid ones with the area, so on a large
        // icon fewer than one blurred pixel to twenty solid ones means a narrow edge.
        Assert.True(blurred < solid / 20, $"the large play icon has {blurred} blurred pixels against {solid} solid ones");
    }

    [Fact]
    public void The_layers_cover_a_whole_flight_at_any_height()
    {
        var cameraStart = new Vector2(0f, 13f);
        // Set inside the build callback and used after it, because the layers have to be moved for
        // each view.
        SceneObject? mountains = null, clouds = null, hills = null;
        using var game = new TestGame(engine =>
        {
            Camera(engine, cameraStart, 7f);
            WorldArt.BuildSky(engine);
            mountains = WorldArt.BuildMountains(engine);
            clouds = WorldArt.BuildClouds(engine);
            hills = WorldArt.BuildHills(engine);
            WorldArt.BuildGround(engine);
            CharacterArt.BuildStandingFigure(engine, CharacterLook.Dummy);
        });
        game.Engine.Screen.Resize(960, 540);
        var camera = game.Engine.Rendering.Main!;
        // The first view is the start, where no layer has moved; the others reach up to 320 high
        // and out to almost 30000.
        var views = new (Vector2 At, float HalfHeight)[] { (cameraStart, 7f), (new(80f, 25f), 16f), (new(3000f, 140f), 30f), (new(15000f, 320f), 30f), (new(29950f, 35f), 30f) };
        for (int i = 0; i < views.Length; i++)
        {
            // Move the camera and the layers as the game's parallax does.
            var (at, halfHeight) = views[i];
            camera.Transform.Position = new Vector3(at, -10f);
            camera.OrthographicSize = halfHeight;
            // A layer moves by its share of the camera's way from the start: for the second view
            // that way is (80, 12), and the three layers go that far times their own scroll
            // speeds.
            var moved = at - cameraStart;
            mountains!.Transform.Position = new Vector3(moved * WorldArt.MountainScrollSpeed, 0f);
            clouds!.Transform.Position = new Vector3(moved * WorldArt.CloudScrollSpeed, 0f);
            hills!.Transform.Position = new Vector3(moved * WorldArt.HillScrollSpeed, 0f);
            game.Frames(1);
            var pixels = Draw(game, $"art-flight-{i}.png", 960, 540);
            Assert.DoesNotContain(pixels, p => Close(Magenta, p, 40));
            var mountainPixels = pixels.Count(p => Close(Palette.MountainFar, p, 6) || Close(Palette.MountainNear, p, 6));
            // A picture has 518400 pixels, so more than 1728 of them must show a mountain colour.
            Assert.True(mountainPixels > pixels.Length / 300, $"view {i} at {at} shows {mountainPixels} mountain pixels");
        }
    }

    [Fact]
    public void Every_prop_stands_on_its_foot()
    {
        // Repeated entries in the list are dropped, so each template gets one place in the row.
        var templates = WorldArt.PropTemplates.Distinct().ToArray();
        var spacing = new Dictionary<string, float> { ["Barn"] = 12f, ["Windmill"] = 11f };
        var feet = new List<(string Name, float X)>();
        using var game = new TestGame(engine =>
        {
            var x = -26f;
            foreach (var template in templates)
            {
                // Half the gap goes before the prop and half after it, so a wide prop such as the
                // barn keeps its distance on both sides.
                var gap = spacing.GetValueOrDefault(template.Name, 3.2f);
                x += gap * 0.5f;
                template.Create(engine, new Vector3(x, 0f, 0f));
                feet.Add((template.Name, x));
                x += gap * 0.5f;
            }

            // The whole row in view, the ground along the bottom.
            var halfHeight = (x + 26f) * 0.5f / (16f / 9f) * 1.04f;
            // The row runs from -26 to x: the camera looks at its middle, half its width divided
            // by the 16:9 shape gives the half height, and 1.04 leaves a small margin. Setting the
            // centre 1.5 below the half height puts the view's bottom edge at y = -1.5.
            Camera(engine, new Vector2((x - 26f) * 0.5f, halfHeight - 1.5f), halfHeight);
            WorldArt.BuildSky(engine);
            WorldArt.BuildGround(engine);
        });
        game.Engine.Screen.Resize(Width, Height);
        game.Frames(2);
        var pixels = Draw(game, "art-props.png");
        var camera = game.Engine.Rendering.Main!;
        foreach (var (name, x) in feet)
        {
            // Just above the ground at the foot, the prop covers the sky.
            var a = camera.WorldToScreenPoint(new Vector3(x - 0.3f, 0.05f, 0f));
            // Screen y grows upwards, so a is the lower left corner, b the upper right, and the
            // box has a positive size.
            var b = camera.WorldToScreenPoint(new Vector3(x + 0.3f, 0.5f, 0f));
            var box = new Rectangle((int)a.X, (int)a.Y, (int)(b.X - a.X), (int)(b.Y - a.Y));
            var covered = Count(pixels, box, p => !Close(WorldArt.SkyColorAt(0.25f), p, 20));
            // A fifth of the box is enough, as a thin trunk or post fills little of its 0.6 units
            // of width.
            Assert.True(covered > box.Width * box.Height / 5, $"{name} covers {covered} pixels by its foot");
        }
    }

    [Fact]
    public void Every_character_reads_close_up_and_from_far_away()
    {
        // Six to a picture, close enough to see the faces.
        for (int page = 0; page * 6 < CharacterLook.Presets.Count; page++)
        {
            // The last page may hold fewer than six; the line-up then just ends earlier.
            var looks = CharacterLook.Presets.Skip(page * 6).Take(6).ToArray();
            using var game = new TestGame(engine => BuildLineup(engine, looks, 1.5f));
            game.Engine.Screen.Resize(Width, Height);
            game.Frames(2);
            var pixels = Draw(game, page == 0 ? "art-characters-close.png" : $"art-characters-close-{page + 1}.png");
            var camera = game.Engine.Rendering.Main!;

            // A spot on the cheek, between the eyes and above the mouth, shows the face's own colour.
            foreach (var look in looks)
            {
                var head = game.Find(look.Name).Transform.Find("Head")!;
                var r = CharacterArt.PartSizes(look).Head;
                // The offsets are shares of the head's radius, so the spot stays on the cheek for
                // heads of any size.
                var cheek = At(pixels, camera, head.Position.X + (r * 0.3f), head.Position.Y - (r * 0.22f));
                Assert.True(Close(look.FaceColor, cheek, 14), $"{look.Name}'s face shows {cheek}, not {look.FaceColor}");
            }
        }

        using var far = new TestGame(engine => BuildLineup(engine, CharacterLook.Presets.Take(6).ToArray(), 30f));
        far.Engine.Screen.Resize(Width, Height);
        far.Frames(2);
        Draw(far, "art-characters-far.png");
    }

    /// <summary>
    /// Six figures 0.92 apart from -2.3 end at 2.3, centred on the camera. At a half height of 1.5
    /// the view reaches about 2.67 to each side, so all six fit.
    /// </summary>
    private static void BuildLineup(Engine engine, CharacterLook[] looks, float halfHeight)
    {
        Camera(engine, new Vector2(0f, 1.05f), halfHeight);
        WorldArt.BuildSky(engine);
        WorldArt.BuildGround(engine);
        var x = -2.3f;
        foreach (var look in looks)
        {
            CharacterArt.BuildStandingFigure(engine, look).Transform.Position = new Vector3(x, 0f, 0f);
            x += 0.92f;
        }
    }

    private static Color[] Draw(TestGame game, string file, int width = Width, int height = Height)
    {
        // The first drawing makes the pictures' textures; making one in the middle of a frame upsets the
        // texture bound for the shapes before it, so the frame that is judged is the second.
        OffscreenGraphics.Shared.Render(game.Engine, width, height);
        // The picture's name is joined to the folder the tests run from. The pixels come row by
        // row from the top, which Pixel relies on.
        return OffscreenGraphics.Shared.Render(game.Engine, width, height, Path.Combine(AppContext.BaseDirectory, file));
    }

    private static void BuildGallery(Engine engine)
    {
        // On a 16:9 screen this shows about x = -11.1 to 19.1 and y = -1.7 to 15.3.
        Camera(engine, new Vector2(4f, 6.8f), 8.5f);
        var world = engine.CreateObject("World");
        WorldArt.BuildSky(engine, world);
        WorldArt.BuildMountains(engine, world);
        WorldArt.BuildClouds(engine, world);
        WorldArt.BuildHills(engine, world);
        WorldArt.BuildGround(engine, world);

        WorldArt.AnchorPost.Create(engine, new Vector3(0f, 13f, 0f));
        // The rope is about 5.9 units long, so 6 divided by the length of one repeat shows the
        // texture at nearly its natural scale.
        Line(engine, new Vector2(0f, 13f), new Vector2(0.6f, 7.1f), WorldArt.RopeWidth, WorldArt.RopeTexture, 6f / WorldArt.RopeRepeatLength);
        var swinging = CharacterArt.BuildStandingFigure(engine, CharacterLook.Dummy);
        swinging.Transform.SetPositionAndRotation(new Vector3(0.8f, 5.66f, 0f), 8f);

        WorldArt.Barn.Create(engine, new Vector3(-2.3f, 0f, 0f));
        Place(engine, WorldArt.Rock, -10.4f);
        Place(engine, WorldArt.BirchTree, 0.9f);
        Place(engine, WorldArt.GrassTuft, 1.6f);
        foreach (var fence in new[] { 3.6f, 6.2f, 8.8f })
        {
            Place(engine, WorldArt.Fence, fence);
        }

        var x = 2.6f;
        foreach (var look in CharacterLook.Presets.Take(6))
        {
            CharacterArt.BuildStandingFigure(engine, look).Transform.Position = new Vector3(x, 0f, 0f);
            x += 1.25f;
        }

        Place(engine, WorldArt.Flowers, 9.7f);
        Place(engine, WorldArt.Bush, 12.3f);
        Place(engine, WorldArt.DistanceSign(50), 10.8f);
        Place(engine, WorldArt.PineTree, 14.8f);
        Place(engine, WorldArt.AutumnTree, -7.4f);
        Place(engine, WorldArt.DistanceSign(12350), 23f);

        // A parachutist, the canopy's lines drawn as the game draws them, and a landing in the airbag.
        var chute = engine.CreateObject("Parachute");
        chute.Transform.Position = new Vector3(13.4f, 10.2f, 0f);
        CharacterArt.DressParachute(chute, CharacterLook.Daredevil, CharacterArt.ParachuteWidth);
        var flyer = CharacterArt.BuildStandingFigure(engine, CharacterLook.Daredevil);
        flyer.Transform.Position = new Vector3(13.4f, 6.0f, 0f);
        foreach (var side in new[] { -1f, -0.33f, 0.33f, 1f })
        {
            // The four lines start spread over the canopy's width and end within 0.08 of the
            // flyer's middle. Having no texture, they get the outline colour in Line.
            Line(engine, new Vector2(13.4f + (side * CharacterArt.ParachuteWidth * 0.5f), 10.2f), new Vector2(13.4f + (side * 0.08f), 7.45f), 0.02f, null, 1f);
        }

        var bag = engine.CreateObject("Airbag");
        bag.Transform.Position = new Vector3(17.5f, 1.7f, 0f);
        CharacterArt.BuildStandingFigure(engine, CharacterLook.Spaceman, jetpack: false).Transform.SetPositionAndRotation(new Vector3(17.2f, 0.9f, 0f), -20f);
        CharacterArt.DressAirbag(bag, CharacterArt.AirbagRadius);

        // Every icon in two rows on a panel at the top right.
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = engine.CreateObject("Icon Panel", canvas);
        // Thirteen columns and two rows of 76 units, with margins of 12 at the sides and 10 above
        // and below. That holds 26 icons; a 27th would start a third row beneath the panel.
        panel.AddComponent<UIRect>().Place(new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(13 * 76f + 24f, 2 * 76f + 20f));
        var face = panel.AddComponent<UIImage>();
        face.Shape = ShapeKind.RoundedRectangle;
        face.CornerRadius = 24f;
        face.Color = Palette.WithAlpha(Palette.PanelDark, 0.85f);
        var kinds = Enum.GetValues<IconKind>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var slot = engine.CreateObject("Slot", panel);
            // The offset leads to the slot's centre: margin plus half a cell (38), then 76 per
            // column and per row. Icon 14 has column 1 and row 1, so it lies at (126, -124).
            slot.AddComponent<UIRect>().Place(new Vector2(0f, 1f), new Vector2(12f + 38f + (i % 13 * 76f), -10f - 38f - (i / 13 * 76f)), new Vector2(64f), new Vector2(0.5f, 0.5f));
            InterfaceIcons.Build(kinds[i], slot, 64f, Palette.White);
        }
    }

    private static Camera Camera(Engine engine, Vector2 at, float halfHeight)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        // The full name is needed because this method is also called Camera and would be found
        // before the type. Rendering.Main depends on the tag.
        cameraObject.Tag = Brindle.Platform.Rendering.Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(at, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = halfHeight;
        // The camera is returned so that a caller can replace this colour.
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
        // A textured line is white so that its picture keeps its own colours; a plain one takes
        // the outline colour.
        line.StartColor = texture is null ? Palette.Outline : Color.White;
        line.EndColor = line.StartColor;
        line.SortingLayer = WorldArt.CharacterLayer;
        // One step below the parachute's order in the same layer, so the canopy covers the ends of
        // its lines.
        line.SortingOrder = CharacterArt.ParachuteOrder - 1;
    }

    /// <summary>
    /// The point must lie inside the view: one past the left or right edge would read a pixel of a
    /// neighbouring row, and one above or below it would leave the array.
    /// </summary>
    private static Color At(Color[] pixels, Camera camera, float worldX, float worldY)
    {
        var s = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0));
        return Pixel(pixels, (int)s.X, (int)s.Y);
    }

    /// <summary>A pixel by screen coordinates (origin bottom left).</summary>
    private static Color Pixel(Color[] pixels, int x, int y, int width = Width, int height = Height) => pixels[((height - 1 - y) * width) + x];

    private static int Count(Color[] pixels, Rectangle box, Func<Color, bool> match)
    {
        var n = 0;
        // The box has its origin at the bottom left, so Top, the smaller y, is its lowest row
        // here. Bottom and Right are not included, and a box without width or height counts 0.
        for (int y = box.Top; y < box.Bottom; y++)
        {
            for (int x = box.Left; x < box.Right; x++)
            {
                if (match(Pixel(pixels, x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Red, green and blue must each be within the tolerance, and alpha is ignored: at 12, a red of
    /// 100 matches 112 but not 113.
    /// </summary>
    private static bool Close(Color want, Color got, int tolerance = 12) =>
        Math.Abs(want.R - got.R) <= tolerance && Math.Abs(want.G - got.G) <= tolerance && Math.Abs(want.B - got.B) <= tolerance;
}
