/*
 * Checks that a StaticRenderGroup changes how a layer of still shapes is drawn but not what is
 * seen. The same layer is built in two games, one with the group and one without; both get the
 * same change and a frame, and their pictures are compared pixel by pixel. The group's Learned
 * count shows whether it had to take in its shapes again: moving the whole layer or the camera
 * must not cause that, a change inside the layer must cause it once. A last test counts how often
 * single shapes rebuild their outlines, without a group.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

public class StaticRenderGroupTests
{
    /// <summary>
    /// At an orthographic size of 3 the view is 6 units high, so 180 rows give 30 pixels to a unit
    /// and 320 columns show about 10.7 units.
    /// </summary>
    private const int Width = 320;
    private const int Height = 180;

    /// <summary>A long layer of still shapes of every kind, scrolled under the camera, drawn with or without a group over it.</summary>
    private static Action<Engine> Layer(bool grouped) => engine =>
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 3f;
        camera.BackgroundColor = new Color(90, 160, 230);

        var root = engine.CreateObject("Layer");
        if (grouped)
        {
            root.AddComponent<StaticRenderGroup>();
        }

        var inner = engine.CreateObject("Inner", root);
        inner.Transform.LocalPosition = new Vector3(0.5f, -1f, 0f);
        var picture = Picture.Generate("stripes", 4, 4, (x, y) => x % 2 == 0 ? Color.Orange : Color.Purple);
        // Shape i takes kind i % 6, and the tests pick shapes by that: Shape 0 is a rectangle,
        // Shape 2 a circle, Shape 4 a polygon. Changing the order here changes what they test.
        var kinds = new[] { ShapeKind.Rectangle, ShapeKind.RoundedRectangle, ShapeKind.Circle, ShapeKind.Capsule, ShapeKind.Polygon, ShapeKind.Sprite };
        for (int i = 0; i < 60; i++)
        {
            var shape = engine.CreateObject("Shape " + i, inner).AddComponent<SpriteRenderer>();
            // Shapes run from x = 0 to 59 * 1.7 = 100.3 in three rows, so only a small part of the
            // layer is in view at once.
            shape.Transform.LocalPosition = new Vector3(i * 1.7f, (i % 3) * 0.9f, 0f);
            shape.Transform.LocalRotation = i * 17f;
            shape.Color = new Color(40 + (i * 3), 200 - (i * 2), 90 + (i % 5 * 30));
            // Six kinds and an even-odd choice fall in step: rectangles, circles and polygons get
            // an outline, the other kinds do not.
            shape.OutlineWidth = i % 2 == 0 ? 0.05f : 0f;
            shape.OutlineColor = new Color(30, 30, 40);
            // Neighbours get different orders from 0 to 3, so where they overlap a group that lost
            // the sorting would give a different picture.
            shape.SortingOrder = i % 4;
            var kind = kinds[i % kinds.Length];
            if (kind == ShapeKind.Sprite)
            {
                shape.Sprite = new Sprite(picture, pixelsPerUnit: 4f);
            }
            else
            {
                shape.Shape = kind;
                shape.Size = new Vector2(1.2f, 0.5f + (i % 4 * 0.2f));
                shape.CornerRadius = 0.15f;
                shape.Points = new[] { new Vector2(100f, 0f), new Vector2(101.2f, 0f), new Vector2(100.6f, 1f) };
                if (kind == ShapeKind.Polygon)
                {
                    // Drawn in the layer's units, well away from the object itself.
                    shape.Transform.LocalPosition -= new Vector3(100f, 0f, 0f);
                    // Turning the object would swing points 100 units away far out of place.
                    // Unturned, Shape 4 sits at 6.8 - 100 = -93.2 and its points land at 6.8 to 8,
                    // where the other kinds would be.
                    shape.Transform.LocalRotation = 0f;
                }
            }
        }

        // A band along the whole layer, far wider than the rest.
        var band = engine.CreateObject("Band", root).AddComponent<SpriteRenderer>();
        // Centred on 50 and 140 wide, it spans -20 to 120 and stays in view wherever the camera
        // looks along the shapes. Order -1 puts it behind them.
        band.Transform.LocalPosition = new Vector3(50f, -2.5f, 0f);
        band.Size = new Vector2(140f, 1f);
        band.Color = new Color(60, 120, 60);
        band.SortingOrder = -1;
    };

    private static Color[] Draw(TestGame game) => OffscreenGraphics.Shared.Render(game.Engine, Width, Height);

    /// <summary>
    /// Compares red, green and blue and leaves alpha out. A pixel counts as different when its
    /// largest channel gap is over 2, so 100 against 103 counts and 100 against 102 does not; worst
    /// takes in the small gaps too. At most 12 of the 57,600 pixels may differ.
    /// </summary>
    private static void AssertSame(Color[] expected, Color[] actual, string what)
    {
        var worst = 0;
        var differ = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            var e = expected[i];
            var a = actual[i];
            var d = Math.Max(Math.Max(Math.Abs(e.R - a.R), Math.Abs(e.G - a.G)), Math.Abs(e.B - a.B));
            worst = Math.Max(worst, d);
            differ += d > 2 ? 1 : 0;
        }

        // Rounding in the group's map may move an edge by a hair: a few soft-edge pixels a shade apart at most.
        Assert.True(differ <= 12 && worst <= 40, $"{what}: {differ} pixels differ by more than 2, worst by {worst}");
    }

    /// <summary>
    /// The change runs once for each game, so it must find its objects through the game it is
    /// given. The frame afterwards lets both engines take the change in before they are drawn.
    /// </summary>
    private static void Both(Action<TestGame> change, TestGame loose, TestGame grouped)
    {
        change(loose);
        change(grouped);
        loose.Frame();
        grouped.Frame();
    }

    [Fact]
    public void A_group_draws_what_its_shapes_draw_on_their_own_as_the_layer_and_the_camera_move()
    {
        using var loose = new TestGame(Layer(grouped: false));
        using var grouped = new TestGame(Layer(grouped: true));
        loose.Frame();
        grouped.Frame();
        Draw(loose);
        Draw(grouped); // pictures become textures in the first drawing
        var group = grouped.Find("Layer").GetComponent<StaticRenderGroup>()!;

        for (int step = 0; step < 6; step++)
        {
            Both(g =>
            {
                g.Find("Layer").Transform.Position = new Vector3(-step * 13.3f, step * 0.2f, 0f);
                // Steps 4 and 5 add a scale and a turn to the plain scrolling, so the group is
                // also tried under those.
                g.Find("Layer").Transform.Rotation = step == 5 ? 8f : 0f;
                g.Find("Layer").Transform.LocalScale = step == 4 ? new Vector3(1.3f, 1.3f, 1f) : Vector3.One;
                g.Find("Main Camera").Transform.Position = new Vector3(step * 2.1f, 0f, 0f);
            }, loose, grouped);
            AssertSame(Draw(loose), Draw(grouped), $"step {step}");
        }

        // Still 1 after six moves of the layer: the group did not learn its shapes again. The
        // members are the 60 shapes and the band.
        Assert.Equal(1, group.Learned);
        Assert.Equal(61, group.MemberCount);

        // The camera's few are found without testing the rest: 61 shapes along 100 m, 10 m of them in view.
        grouped.Find("Layer").Transform.SetPositionAndRotation(new Vector3(-20f, 0f, 0f), 0f);
        grouped.Find("Layer").Transform.LocalScale = Vector3.One;
        grouped.Frame();
        var culled = OffscreenGraphics.Shared.Run(device =>
        {
            var renderer = new SceneRenderer(device, null);
            using var target = new Microsoft.Xna.Framework.Graphics.RenderTarget2D(device, Width, Height);
            renderer.Render(grouped.Engine, target);
            // Unbinds the target before the using declaration disposes it on return.
            device.SetRenderTarget(null);
            return renderer.Culled;
        });
        Assert.InRange(culled, 45, 57);
        Assert.Equal(1, group.Learned);
    }

    /// <summary>
    /// Each name needs a case in the switch below. One without a case would change nothing, and the
    /// test would fail because Learned stays at 1.
    /// </summary>
    public static TheoryData<string> Changes => new() { "move", "hide", "resize", "repoint", "add", "take out", "deactivate", "layer" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_inside_a_group_is_drawn_from_the_next_frame(string change)
    {
        using var loose = new TestGame(Layer(grouped: false));
        using var grouped = new TestGame(Layer(grouped: true));
        loose.Frame();
        grouped.Frame();
        Draw(loose);
        Draw(grouped);
        var group = grouped.Find("Layer").GetComponent<StaticRenderGroup>()!;
        Assert.Equal(1, group.Learned);

        Both(g =>
        {
            var camera = g.Engine.Rendering.Main!;
            switch (change)
            {
                case "move":
                    g.Find("Shape 1").Transform.LocalPosition = new Vector3(0.3f, 1.4f, 0f);
                    break;
                case "hide":
                    g.Find("Shape 2").GetComponent<SpriteRenderer>()!.Visible = false;
                    break;
                case "resize":
                    g.Find("Shape 0").GetComponent<SpriteRenderer>()!.Size = new Vector2(2.5f, 1.5f);
                    break;
                case "repoint":
                    g.Find("Shape 4").GetComponent<SpriteRenderer>()!.Points = new[] { new Vector2(95f, 0f), new Vector2(104f, 0f), new Vector2(100f, 2.5f) };
                    break;
                case "add":
                    var added = g.Engine.CreateObject("Added", g.Find("Inner")).AddComponent<SpriteRenderer>();
                    added.Shape = ShapeKind.Circle;
                    added.Transform.LocalPosition = new Vector3(2f, 1.5f, 0f);
                    added.Color = Color.Red;
                    break;
                case "take out":
                    // Leaves the group's subtree first and is then placed by world position,
                    // inside the view, so a group that went on drawing it at its old place would
                    // show.
                    g.Find("Shape 3").Transform.SetParent(null);
                    g.Find("Shape 3").Transform.Position = new Vector3(-2f, 1.5f, 0f);
                    break;
                case "deactivate":
                    g.Find("Inner").SetActive(false);
                    break;
                case "layer":
                    // Clears bit 5 of the mask, so the shape moved to layer 5 must vanish for this
                    // camera.
                    camera.CullingMask = ~(1 << 5);
                    g.Find("Shape 1").Layer = 5;
                    break;
            }
        }, loose, grouped);
        AssertSame(Draw(loose), Draw(grouped), change);
        // One more than before the change: the group noticed it and learned its shapes a single
        // time.
        Assert.Equal(2, group.Learned);
    }

    [Fact]
    public void A_still_shape_works_out_its_outline_once_however_it_moves_and_again_when_reshaped()
    {
        using var game = new TestGame(Layer(grouped: false));
        game.Frame();
        var circle = game.Find("Shape 2").GetComponent<SpriteRenderer>()!;
        var polygon = game.Find("Shape 4").GetComponent<SpriteRenderer>()!;
        var camera = game.Engine.Rendering.Main!;
        // The view now runs from about -1.3 to 9.3, which keeps both the circle at 3.9 and the
        // polygon at about 3 to 4.3 in the picture, so their outlines are really needed.
        camera.Transform.Position = new Vector3(4f, 0f, 0f);
        for (int i = 0; i < 10; i++)
        {
            circle.Transform.Rotation = i * 31f;
            polygon.Transform.Position = new Vector3(-97f + (i * 0.01f), 0f, 0f); // its points lie 100 to the right
            game.Frame();
            Draw(game);
        }

        Assert.Equal(1, circle.OutlinesBuilt);
        Assert.Equal(1, polygon.OutlinesBuilt);

        circle.Size = new Vector2(1.4f, 1.4f);
        polygon.Points = new[] { new Vector2(100f, 0f), new Vector2(102f, 0f), new Vector2(101f, 1f) };
        Draw(game);
        Assert.Equal(2, circle.OutlinesBuilt);
        Assert.Equal(2, polygon.OutlinesBuilt);

        // Zoomed far in, the circle needs more points round it.
        camera.OrthographicSize = 0.4f;
        camera.Transform.Position = circle.Transform.Position;
        Draw(game);
        Assert.Equal(3, circle.OutlinesBuilt);
        // The polygon is in this close view too, but its corners are given, so zooming in asks for
        // no new outline.
        Assert.Equal(2, polygon.OutlinesBuilt);
    }
}
