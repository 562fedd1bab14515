/*
 * Renders small scenes off screen and checks that the drawing shortcuts do not change the picture
 * and that culling skips the right shapes. The first two tests draw the same thing in two ways and
 * compare pixels by the largest channel difference. The other two render through SceneRenderer
 * directly and read how many shapes it culled. They share the Camera and Shape helpers, which set
 * a view 8 units high, so at 640 by 360 pixels one unit is 45 pixels and the view reaches about
 * 7.11 units to either side. Each test sizes the screen and runs two frames before it renders.
 */
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

/// <summary>The cheaper ways of drawing big shapes and gradients give the picture the plain ways give.</summary>
public class FillPathTests
{
    private const int Width = 640;
    private const int Height = 360;

    private static readonly Color Backdrop = new(40, 60, 90);

    [Fact]
    public void An_upright_gradient_picture_looks_as_the_same_picture_sampled_from_its_texture()
    {
        // Eight rows of one colour each, stretched over most of the view: the left copy is drawn upright (as
        // bands), the right one turned a full circle, which is drawn from the texture.
        var rows = new[] { Color.Red, Color.Orange, Color.Yellow, new Color(20, 200, 60), Color.Cyan, new Color(30, 60, 230), Color.Purple, Color.White };
        // The colour depends on y alone, so any column of a copy shows the same run of bands.
        var picture = Picture.Generate("bands", 3, rows.Length, (_, y) => rows[y]);
        var sprite = new Sprite(picture);
        using var game = new TestGame(engine =>
        {
            Camera(engine);
            foreach (var (x, turn) in new[] { (-2.5f, 0f), (2.5f, 360f) })
            {
                var obj = engine.CreateObject("Gradient");
                obj.Transform.Position = new Vector3(x, 0f, 0f);
                obj.Transform.Rotation = turn;
                var r = obj.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.UseSizeForSprite = true;
                // At 9 units the copies are taller than the 8 unit view, so each pixel row
                // compared below falls inside both.
                r.Size = new Vector2(4f, 9f);
            }
        });
        game.Engine.Screen.Resize(Width, Height);
        game.Frames(2);
        var pixels = OffscreenGraphics.Shared.Render(game.Engine, Width, Height);

        var worst = 0;
        for (int y = 0; y < Height; y++)
        {
            // Columns 160 and 480 lie at about x = -3.56 and 3.56. The copies span -4.5 to -0.5
            // and 0.5 to 4.5, so the columns are well inside and mirror each other.
            var upright = pixels[(y * Width) + (Width / 4)];
            var sampled = pixels[(y * Width) + (Width * 3 / 4)];
            worst = Math.Max(worst, Difference(upright, sampled));
        }

        // Leaves room for rounding between the two ways of drawing, on a scale of 255.
        Assert.True(worst <= 2, $"the two copies differ by {worst} in some row");
        // Two columns of bare backdrop would agree as well, so the middle of the left copy must
        // differ clearly from it.
        Assert.True(Difference(pixels[(Height / 2 * Width) + (Width / 4)], Backdrop) > 40, "the gradient was drawn");
    }

    [Fact]
    public void Large_opaque_shapes_with_outlines_look_as_they_do_when_blended()
    {
        // Opaque shapes this large fill their insides without blending; a colour one step short of opaque
        // takes the blended way. Overlapping, outlined and under a see-through shape, the two pictures agree.
        using var game = new TestGame(engine =>
        {
            Camera(engine);
            Shape(engine, "Hill", ShapeKind.Circle, new Vector2(-2f, -1f), new Vector2(9f, 5f), new Color(90, 170, 110), 0.15f);
            Shape(engine, "Peak", ShapeKind.Polygon, new Vector2(1.5f, 0f), Vector2.One, new Color(120, 140, 210), 0.1f).Points =
                new[] { new Vector2(-3f, -3f), new Vector2(3.5f, -3f), new Vector2(0.5f, 3.5f) };
            Shape(engine, "Panel", ShapeKind.RoundedRectangle, new Vector2(0f, 2f), new Vector2(7f, 2f), new Color(250, 250, 250, 120), 0f);
        });
        game.Engine.Screen.Resize(Width, Height);
        game.Frames(2);
        var opaque = OffscreenGraphics.Shared.Render(game.Engine, Width, Height);
        // The panel is see-through in both pictures and needs no change. No frame runs between the
        // two renders, so the alpha set here is the only difference in the scene.
        foreach (var name in new[] { "Hill", "Peak" })
        {
            var r = game.Find(name).GetComponent<SpriteRenderer>()!;
            r.Color = new Color(r.Color.R, r.Color.G, r.Color.B, (byte)254);
            r.OutlineColor = new Color(r.OutlineColor.R, r.OutlineColor.G, r.OutlineColor.B, (byte)254);
        }

        var blended = OffscreenGraphics.Shared.Render(game.Engine, Width, Height);
        var worst = 0;
        for (int i = 0; i < opaque.Length; i++)
        {
            // Compares the whole picture, edges and overlaps included, and keeps the largest
            // difference found.
            worst = Math.Max(worst, Difference(opaque[i], blended[i]));
        }

        // An alpha of 254 lets about 1/255 of what lies behind show through, roughly one step for
        // each layer, and a few layers overlap here.
        Assert.True(worst <= 3, $"the pictures differ by {worst} somewhere");
    }

    /// <summary>
    /// The bar is 40 by 0.6 and the view ends at y = 4. At y = 4.6 the bar's lower edge is at 4.3,
    /// outside even with its outline; at 4.2 it is at 3.9, inside. Stood on end at x = 9 it begins
    /// at 8.7, past the view's 7.11. Lying at x = 7.5 it reaches from -12.5 to 27.5, so its centre
    /// is outside while the bar itself crosses the view.
    /// </summary>
    [Theory]
    [InlineData(0f, 4.6f, 0f, true)] // a long flat bar just above the view
    [InlineData(0f, 4.2f, 0f, false)] // its lower edge in view
    [InlineData(9f, 0f, 90f, true)] // stood on end beside the view
    [InlineData(7.5f, 0f, 0f, false)] // lying across the view's edge
    public void A_camera_skips_a_shape_whose_box_lies_outside_its_view(float x, float y, float rotation, bool skipped)
    {
        using var game = new TestGame(engine =>
        {
            Camera(engine);
            var bar = Shape(engine, "Bar", ShapeKind.Rectangle, new Vector2(x, y), new Vector2(40f, 0.6f), Color.Orange, 0.05f);
            bar.Transform.Rotation = rotation;
        });
        game.Engine.Screen.Resize(Width, Height);
        game.Frames(2);
        var culled = OffscreenGraphics.Shared.Run(device =>
        {
            var renderer = new SceneRenderer(device, null);
            using var target = new Microsoft.Xna.Framework.Graphics.RenderTarget2D(device, Width, Height);
            renderer.Render(game.Engine, target);
            // Unbinds the target before the using statement disposes of it at the end of the
            // lambda.
            device.SetRenderTarget(null);
            return renderer.Culled;
        });
        Assert.Equal(skipped ? 1 : 0, culled);
    }

    [Fact]
    public void A_shape_moved_between_frames_is_culled_where_it_now_is_by_every_renderer_of_the_engine()
    {
        using var game = new TestGame(engine =>
        {
            Camera(engine);
            Shape(engine, "Box", ShapeKind.Rectangle, Vector2.Zero, new Vector2(1f, 1f), Color.Orange, 0.05f);
        });
        game.Engine.Screen.Resize(Width, Height);
        game.Frames(2);
        var box = game.Find("Box");
        var culled = OffscreenGraphics.Shared.Run(device =>
        {
            // Two renderers over one engine, so that whatever one of them has worked out about the
            // box cannot hide a move from the other.
            var one = new SceneRenderer(device, null);
            var other = new SceneRenderer(device, null);
            using var target = new Microsoft.Xna.Framework.Graphics.RenderTarget2D(device, Width, Height);
            var counts = new List<int>();
            // The order carries the test. The second renderer first meets the box at 50, after the
            // first has drawn it there; then the box goes back to 0 under the second, and the
            // first must notice although it last saw it at 50.
            foreach (var (x, renderer) in new[] { (0f, one), (50f, one), (50f, other), (0f, other), (0f, one), (50f, one) })
            {
                box.Transform.Position = new Vector3(x, 0f, 0f);
                renderer.Render(game.Engine, target);
                // Culled counts a single Render call: the expected numbers fall back to 0 when the
                // box returns instead of adding up.
                counts.Add(renderer.Culled);
            }

            device.SetRenderTarget(null);
            return counts;
        });
        Assert.Equal(new[] { 0, 1, 1, 0, 0, 1 }, culled);
    }

    private static void Camera(Engine engine)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        // Written out in full because a plain Camera in an expression here means the method around
        // it, not the component type.
        cameraObject.Tag = Platform.Rendering.Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        // Half the height of the view in world units; the positions and sizes in these tests are
        // worked out from it.
        camera.OrthographicSize = 4f;
        camera.BackgroundColor = Backdrop;
    }

    /// <summary>
    /// Returns the renderer so that callers can add what only some shapes need, such as a polygon's
    /// points or a rotation.
    /// </summary>
    private static SpriteRenderer Shape(Engine engine, string name, ShapeKind kind, Vector2 at, Vector2 size, Color color, float outline)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.Position = new Vector3(at, 0f);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Shape = kind;
        r.Size = size;
        r.Color = color;
        r.OutlineWidth = outline;
        r.OutlineColor = new Color(30, 40, 60);
        return r;
    }

    /// <summary>
    /// The largest gap in red, green or blue, with alpha left out: (250, 10, 0) against (247, 10,
    /// 1) gives 3. The bytes widen to int before the subtraction, so a negative gap survives until
    /// Abs.
    /// </summary>
    private static int Difference(Color a, Color b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
