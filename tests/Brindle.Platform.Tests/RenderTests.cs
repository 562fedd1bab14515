/*
 * Checks rendering by sampling real pixels, and checks camera conversions, polygon bounds and
 * frame allocations by number. BuildScene lays out one scene with known colours at known places;
 * the large test runs it for 40 frames, renders it offscreen into a colour array, and compares
 * single pixels or pixel counts with what was placed. World positions reach that array through the
 * main camera and then Pixel, which flips the rows because screen coordinates start at the bottom
 * left. Positions, sizes and object names in BuildScene are therefore tied to the numbers in the
 * assertions and have to change together with them.
 */
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

public class RenderTests
{
    /// <summary>
    /// Pixel indexes the rendered array with these two constants, so the engine's screen and the
    /// render have to use this same size.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Any two of these nine colours differ by more than 12, the default tolerance of Close, in at
    /// least one channel. Orange and Yellow, for instance, are only 5 apart in red but 70 in green.
    /// A new colour should keep that distance.
    /// </summary>
    private static readonly Color Sky = new(90, 160, 230);
    private static readonly Color Red = new(220, 50, 50);
    private static readonly Color Green = new(60, 180, 80);
    private static readonly Color Yellow = new(250, 210, 60);
    private static readonly Color Purple = new(140, 80, 200);
    private static readonly Color Orange = new(245, 140, 40);
    private static readonly Color ButtonFace = new(60, 120, 240);
    private static readonly Color Pink = new(250, 90, 170);
    private static readonly Color Teal = new(30, 200, 190);

    [Fact]
    public void Every_drawable_kind_appears_where_it_was_put()
    {
        using var game = new TestGame(BuildScene);
        game.Engine.Screen.Resize(Width, Height);
        // Forty frames outlast the 30 in which the mover slides, so its trail has stopped growing
        // when the picture is taken.
        game.Frames(40);

        // Hold the pointer down on the button so it draws pressed.
        var button = game.Find("Button").GetComponent<Button>()!;
        var centre = PointerClicks.CentreOf(button.Object);
        // No release follows, so the button stays pressed through the render. The assertion below
        // makes a missed press fail here and not later as a puzzling colour mismatch.
        game.Host.PointerDown(centre);
        game.Frames(2);
        Assert.True(button.IsPressed);

        var png = Path.Combine(AppContext.BaseDirectory, "render-test.png");
        var pixels = OffscreenGraphics.Shared.Render(game.Engine, Width, Height, png);
        // Samples through the main camera only; the inset and the canvas are sampled by screen
        // pixel. Ten world units fill 720 pixels, so one unit is 72: At(-6, 2) reads x = 640 - 432
        // = 208 and y = 360 + 144 = 504.
        Color At(float worldX, float worldY)
        {
            var camera = game.Engine.Rendering.Main!;
            var s = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0));
            return Pixel(pixels, (int)s.X, (int)s.Y);
        }

        Assert.True(Close(Sky, At(-7.5f, -4.5f)), "background");
        Assert.True(Close(Red, At(-6f, 2f)), "rectangle");
        Assert.True(Close(Green, At(-3f, 2f)), "rounded rectangle");
        Assert.True(Close(Yellow, At(0f, 2f)), "circle");
        // The circle has radius 1 around (0, 2). This point is 0.95 away on both axes, inside the
        // 2 by 2 box, but about 1.34 from the centre, so sky here shows that the corners of the
        // box stay empty.
        Assert.True(Close(Sky, At(0.95f, 2.95f)), "outside the circle, inside its box");
        Assert.True(Close(Purple, At(3f, 2f)), "capsule");
        Assert.True(Close(Orange, At(6f, 1.7f)), "polygon");
        // This is the middle of the line's three points, where its two segments meet, so a gap at
        // the joint would show the sky.
        Assert.True(Close(Color.White, At(-4f, -1f), 40), "line");
        Assert.True(Close(Pink, At(-5f, -3f), 40), "particles");
        // With size 0.6 the quad reaches 0.3 from its centre. An offset of 0.27 on both axes is
        // still within the quad but about 0.38 from the centre, beyond the disc's radius of 0.3,
        // so it has to be sky.
        Assert.True(Close(Pink, At(-6.5f, -1.8f), 40) && Close(Sky, At(-6.5f + 0.27f, -1.8f + 0.27f), 20), "round particles");
        // The sprite is one unit wide around (-7, 3.5), so these two points are the centres of its
        // top left and top right squares. A picture drawn upside down would swap black and white.
        Assert.True(Close(Color.Black, At(-7.25f, 3.75f)) && Close(Color.White, At(-6.75f, 3.75f)), "generated checker sprite");
        Assert.True(Close(Sky, At(-3f, -3.5f)), "a hidden renderer draws nothing");
        // Both shapes are centred here; green would mean that the circle of order 1 covered the
        // rectangle of order 2.
        Assert.True(Close(Red, At(0f, -2f)), "the higher sorting order is drawn on top");

        // The inset camera draws its own background into the bottom right corner.
        Assert.True(Close(new Color(30, 30, 60), Pixel(pixels, Width - 10, 10)), "inset camera background");
        // The inset spans x 960 to 1280 and y 0 to 180, so its middle is (1120, 90). Its camera
        // stands at (0, 2), the centre of the yellow circle, which at 30 pixels per unit has a
        // radius of 30 pixels.
        Assert.True(Close(Yellow, Pixel(pixels, Width - 160, 90), 30), "inset camera sees the circle");

        // A radial fill of a quarter covers the top right quarter of its disc only.
        var dial = game.Find("Dial").GetComponent<UIRect>()!.ScreenBounds();
        // A quarter of the width along both axes is about 0.35 of the width from the centre,
        // inside the disc's radius of 0.5. The mirrored point below is just as far out, so only
        // the fill can make the two differ.
        Assert.True(Close(Purple, Pixel(pixels, dial.Center.X + (dial.Width / 4), dial.Center.Y + (dial.Height / 4))), "filled quarter");
        Assert.True(Close(Sky, Pixel(pixels, dial.Center.X - (dial.Width / 4), dial.Center.Y + (dial.Height / 4))), "empty quarter");
        Assert.True(Close(Teal, At(-2.5f, -2.5f), 60), "trail behind its head");

        // The bar is filled to 30 %: its left end has the fill colour, its right end the background of the bar.
        var bar = game.Find("Bar").GetComponent<UIRect>()!.ScreenBounds();
        Assert.True(Close(Green, Pixel(pixels, bar.Left + (bar.Width / 10), bar.Center.Y)), "filled part");
        Assert.True(Close(new Color(40, 40, 50), Pixel(pixels, bar.Right - (bar.Width / 10), bar.Center.Y)), "unfilled part");

        // A pressed button is drawn darker than its face colour.
        var pressedColour = Pixel(pixels, (int)centre.X - 60, (int)centre.Y);
        // The face has a blue of 240, so a pass needs 61 to 219: darker than the unpressed face,
        // yet not nearly black.
        Assert.True(pressedColour.B < ButtonFace.B - 20 && pressedColour.B > 60, $"pressed button {pressedColour}");

        // Text leaves dark glyph pixels inside its box, in all three languages.
        foreach (var label in new[] { "Russian", "Finnish", "Portuguese", "WorldLabel" })
        {
            // The world label has no UIRect, so its box is given in world units around its
            // position (2, -3.5): x from -1 to 5 and y from -4 to -3.
            var box = label == "WorldLabel" ? WorldBox(game, -1f, -4f, 6f, 1f) : game.Find(label).GetComponent<UIRect>()!.ScreenBounds();
            Assert.True(CountDark(pixels, box) > 50, $"{label} has no visible glyphs");
        }

        // White letters with a rim: a dark rim comes from stroked glyphs, any other colour from copies.
        var stroked = game.Find("Stroked").GetComponent<UIRect>()!.ScreenBounds();
        Assert.True(CountDark(pixels, stroked) > 150, "the dark rim is missing");
        // Letters and rim are counted separately, since a rim painted over the letters would pass
        // the dark count alone.
        Assert.True(Count(pixels, stroked, c => Close(Color.White, c, 20)) > 150, "the letters inside the dark rim are missing");
        var rimmed = game.Find("Rimmed").GetComponent<UIRect>()!.ScreenBounds();
        Assert.True(Count(pixels, rimmed, c => Close(Orange, c, 40)) > 150, "the orange rim is missing");
        Assert.True(Count(pixels, rimmed, c => Close(Color.White, c, 20)) > 150, "the letters inside the orange rim are missing");
    }

    [Fact]
    public void Cameras_convert_between_world_viewport_and_screen()
    {
        using var game = new TestGame(engine =>
        {
            var main = engine.CreateObject("Main");
            main.Transform.Position = new Vector3(10, 5, -10);
            main.AddComponent<Camera>().OrthographicSize = 5f;
            var inset = engine.CreateObject("Inset");
            var camera = inset.AddComponent<Camera>();
            camera.Viewport = new Vector4(0.5f, 0.5f, 0.5f, 0.5f);
            camera.OrthographicSize = 2f;
        });
        var main = game.Find("Main").GetComponent<Camera>()!;
        var inset = game.Find("Inset").GetComponent<Camera>()!;

        // The main camera shows 10 units of height centred on it, over 720 pixels.
        var halfWidth = 5f * 1280 / 720;
        // The z of a screen point is the distance in front of the camera: the camera is at z -10
        // and the point at 0, which gives 10.
        Assert.Equal(new Vector3(640, 360, 10), main.WorldToScreenPoint(new Vector3(10, 5, 0)));
        var topLeft = main.ViewportToWorldPoint(new Vector3(0, 1, 0));
        Assert.Equal(10 - halfWidth, topLeft.X, 3);
        Assert.Equal(10f, topLeft.Y, 3);
        // The same depth of 10 leads back to world z 0, and screen y 720 is the top edge, 5 units
        // above the camera's y of 5.
        var corner = main.ScreenToWorldPoint(new Vector3(0, 720, 10));
        Assert.Equal(10 - halfWidth, corner.X, 3);
        Assert.Equal(10f, corner.Y, 3);
        Assert.Equal(0f, corner.Z, 3);
        Assert.Equal(10f / 720, main.WorldPerPixel, 5);

        // The inset's view centre is the middle of its quarter of the screen.
        Assert.Equal(new Vector3(960, 540, 0), inset.WorldToScreenPoint(Vector3.Zero));
        // The inset shows 4 units over 360 pixels, 90 per unit, so the point goes to (1095, 472.5)
        // and has to come back unchanged. The offsets differ in size and sign so that swapped or
        // mirrored axes are caught.
        var round = inset.ScreenToWorldPoint(inset.WorldToScreenPoint(new Vector3(1.5f, -0.75f, 0)));
        Assert.Equal(1.5f, round.X, 3);
        Assert.Equal(-0.75f, round.Y, 3);
    }

    [Fact]
    public void A_polygon_drawn_far_from_its_object_is_boxed_where_its_points_are()
    {
        // Scenery is drawn in its layer's own units: the points lie a long way from the object itself.
        using var game = new TestGame(engine =>
        {
            var layer = engine.CreateObject("Layer");
            layer.Transform.Position = new Vector3(5f, 0f, 0f);
            layer.Transform.Rotation = 90f;
            var peak = engine.CreateObject("Peak", layer).AddComponent<SpriteRenderer>();
            peak.Shape = ShapeKind.Polygon;
            peak.Points = new[] { new Vector2(100f, 0f), new Vector2(104f, 0f), new Vector2(102f, 3f) };
        });
        game.Frame();
        var renderer = game.Find("Peak").GetComponent<SpriteRenderer>()!;

        // A quarter turn sends (x, y) to (-y, x), and the layer then adds 5 to x. The three points
        // land at (5, 100), (5, 104) and (2, 102), so a tight box runs from (2, 100) to (5, 104),
        // 3 by 4 units.
        Assert.True(renderer.TryGetBounds(out var box));

        // Turned a quarter, the points' middle (102, 1.5) lands at (5 - 1.5, 102); the box hugs it.
        Assert.InRange(3.5f, box.X, box.Z);
        Assert.InRange(102f, box.Y, box.W);
        Assert.True(box.Z - box.X < 6f && box.W - box.Y < 6f, $"box {box} is not tight");
        // The box touches x = 5, so it is the y range, starting near 100, that keeps the origin at
        // (5, 0) out.
        Assert.False(box.X <= 5f && 5f <= box.Z && box.Y <= 0f && 0f <= box.W, "the box still holds the object's origin");
    }

    [Fact]
    public void A_polygon_s_kept_box_follows_a_new_outline_and_the_object_moving()
    {
        using var game = new TestGame(engine =>
        {
            var hill = engine.CreateObject("Hill").AddComponent<SpriteRenderer>();
            hill.Shape = ShapeKind.Polygon;
            hill.Points = new[] { new Vector2(0f, 0f), new Vector2(2f, 0f), new Vector2(1f, 1f) };
        });
        game.Frame();
        var renderer = game.Find("Hill").GetComponent<SpriteRenderer>()!;
        Assert.True(renderer.TryGetBounds(out var first));
        // The box is packed as left, bottom, right, top.
        Assert.Equal(new Vector4(0f, 0f, 2f, 1f), first);

        // No frame runs between a change and the next query, so a kept box has to notice a new
        // outline or position by itself when it is asked.
        renderer.Points = new[] { new Vector2(-3f, 0f), new Vector2(5f, 0f), new Vector2(1f, 4f) };
        Assert.True(renderer.TryGetBounds(out var reshaped));
        Assert.Equal(new Vector4(-3f, 0f, 5f, 4f), reshaped);

        renderer.Transform.Position = new Vector3(10f, 20f, 0f);
        Assert.True(renderer.TryGetBounds(out var moved));
        // The outline's box (-3, 0, 5, 4) shifted by (10, 20).
        Assert.Equal(new Vector4(7f, 20f, 15f, 24f), moved);
    }

    [Fact]
    public void Drawing_a_steady_frame_allocates_nothing()
    {
        using var game = new TestGame(BuildScene);
        game.Engine.Screen.Resize(Width, Height);
        var graphics = OffscreenGraphics.Shared;
        // The device's work runs on its own thread: the frame's bytes are counted here, the drawing's there.
        var target = graphics.Run(d => new Microsoft.Xna.Framework.Graphics.RenderTarget2D(d, Width, Height));
        try
        {
            var counter = game.Find("WorldLabel").GetComponent<WorldText>()!;
            // Warm up: the font caches its kerning per pair of letters as it meets them.
            for (int i = 0; i < 150; i++)
            {
                counter.Block.SetNumber(i * 7919 % 100000);
                game.Frame();
                graphics.RenderInto(game.Engine, target);
            }

            long frames = 0, drawing = 0;
            for (int i = 0; i < 30; i++)
            {
                // Taken before the text changes, so the cost of setting a new number is counted
                // along with the frame. The counter covers only the calling thread.
                var before = GC.GetAllocatedBytesForCurrentThread();
                counter.Block.SetNumber(2000 + i); // text that changes every frame
                game.Frame();
                frames += GC.GetAllocatedBytesForCurrentThread() - before;
                // Start and end are both read inside the delegate, on the device's thread. Reading
                // them outside would measure the test's thread, which would also include the
                // delegate created for this call.
                drawing += graphics.Run(_ =>
                {
                    var start = GC.GetAllocatedBytesForCurrentThread();
                    graphics.RenderInto(game.Engine, target);
                    return GC.GetAllocatedBytesForCurrentThread() - start;
                });
            }

            // Sums over 30 frames, so an allocation in just one of them fails the test.
            Assert.Equal(0, frames);
            Assert.Equal(0, drawing);
        }
        finally
        {
            // Disposed through Run, as it was created, so that the device's own thread releases
            // it, even when an assertion has failed.
            graphics.Run(_ => target.Dispose());
        }
    }

    /// <summary>
    /// Builds the scene shared by the pixel test and the allocation test. Objects that a test looks
    /// up by name need a unique one, and a new object must not cover a sampled point.
    /// </summary>
    private static void BuildScene(Engine engine)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Sky;

        Shape(engine, ShapeKind.Rectangle, new Vector2(-6, 2), Red);
        Shape(engine, ShapeKind.RoundedRectangle, new Vector2(-3, 2), Green).CornerRadius = 0.4f;
        Shape(engine, ShapeKind.Circle, new Vector2(0, 2), Yellow).OutlineWidth = 0.05f;
        var capsule = Shape(engine, ShapeKind.Capsule, new Vector2(3, 2), Purple);
        capsule.Size = new Vector2(1f, 2.4f);
        var polygon = Shape(engine, ShapeKind.Polygon, new Vector2(6, 1.5f), Orange);
        polygon.Points = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(0, 1.2f) };

        var line = engine.CreateObject("Line").AddComponent<LineRenderer>();
        line.Width = 0.15f;
        line.SetPositions(new[] { new Vector3(-7, -1, 0), new Vector3(-4, -1, 0), new Vector3(-2, 0, 0) });

        // A sprite from a generated picture: a 2x2 checker, black at the top left.
        var checker = Picture.Generate("checker", 2, 2, (x, y) => (x + y) % 2 == 0 ? Color.Black : Color.White);
        checker.Smooth = false;
        var sprite = engine.CreateObject("Checker");
        sprite.Transform.Position = new Vector3(-7f, 3.5f, 0);
        // Two pixels at two per unit make a sprite one unit wide, each pixel a square of half a
        // unit.
        sprite.AddComponent<SpriteRenderer>().Sprite = new Sprite(checker, pixelsPerUnit: 2f);

        var hidden = Shape(engine, ShapeKind.Rectangle, new Vector2(-3, -3.5f), Red);
        hidden.Size = new Vector2(0.6f, 0.6f);
        hidden.Visible = false;
        var under = Shape(engine, ShapeKind.Circle, new Vector2(0, -2f), Green);
        under.SortingOrder = 1;
        under.Size = new Vector2(0.8f, 0.8f);
        var over = Shape(engine, ShapeKind.Rectangle, new Vector2(0, -2f), Red);
        over.SortingOrder = 2;
        over.Size = new Vector2(0.5f, 0.5f);

        // A second camera drawn into an inset, as a minimap is.
        var insetObject = engine.CreateObject("Inset Camera");
        insetObject.Transform.Position = new Vector3(0, 2, 0);
        var inset = insetObject.AddComponent<Camera>();
        // The viewport is x, y, width and height as fractions of the screen: 0.75 and 0.25 of 1280
        // give a left edge at 960 and a width of 320.
        inset.Viewport = new Vector4(0.75f, 0f, 0.25f, 0.25f);
        // The inset has to be drawn after the main camera, or the main camera's sky would cover
        // it.
        inset.Depth = 1;
        inset.OrthographicSize = 3f;
        inset.BackgroundColor = new Color(30, 30, 60);

        // A tight, still cloud of square particles, and a trail behind a mover.
        var sparks = engine.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(-5, -3, 0);
        var effect = sparks.AddComponent<ParticleEffect>();
        // No speed, no steady rate and a long lifetime leave a single burst lying still on one
        // point, so the sample doesn't depend on chance or on the exact frame.
        effect.StartSpeed = 0f;
        effect.StartSize = 0.8f;
        effect.StartLifetime = 100f;
        effect.RateOverTime = 0f;
        effect.StartColor = Pink;
        effect.Shape = ParticleShape.Square;
        effect.EmitterShape = EmitterShape.Point;
        effect.AddBurst(0f, 10);

        // And a round one, small on screen: drawn as a disc, not as its square quad.
        var puff = engine.CreateObject("Puff");
        puff.Transform.Position = new Vector3(-6.5f, -1.8f, 0);
        var round = puff.AddComponent<ParticleEffect>();
        round.StartSpeed = 0f;
        round.StartSize = 0.6f;
        round.StartLifetime = 100f;
        round.RateOverTime = 0f;
        round.StartColor = Pink;
        round.EmitterShape = EmitterShape.Point;
        round.AddBurst(0f, 3);
        var mover = engine.CreateObject("Mover");
        mover.Transform.Position = new Vector3(-3, -2.5f, 0);
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Time = 100f;
        trail.StartWidth = 0.3f;
        trail.EndWidth = 0.3f;
        // The mover advances about 0.033 a frame, less than this distance, so it takes two frames
        // of movement to earn a new trail point.
        trail.MinVertexDistance = 0.05f;
        trail.ColorGradient = Gradient.Constant(Teal);
        mover.AddComponent<SlideRight>();

        var label = engine.CreateObject("WorldLabel");
        label.Transform.Position = new Vector3(2, -3.5f, 0);
        var worldText = label.AddComponent<WorldText>();
        worldText.Text = "Distance 123.45 m";
        worldText.CharacterSize = 0.6f;
        worldText.Color = new Color(20, 20, 30);

        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Text(engine, canvas, "Russian", "Расстояние", new Vector2(-600, 420));
        Text(engine, canvas, "Finnish", "Äänenvoimakkuus", new Vector2(-600, 340));
        Text(engine, canvas, "Portuguese", "Configuração", new Vector2(-600, 260));
        Outlined(engine, canvas, "Stroked", new Color(30, 24, 40), new Vector2(-600, -150));
        Outlined(engine, canvas, "Rimmed", Orange, new Vector2(-600, -230));

        var bar = engine.CreateObject("Bar", canvas);
        bar.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(500, 400), new Vector2(500, 50));
        bar.AddComponent<UIImage>().Color = new Color(40, 40, 50);
        // The fill is stretched over the whole bar, so an amount of 0.3 ends at 30 % of the bar's
        // width and leaves the bar's own dark image visible beyond it.
        var fill = engine.CreateObject("Fill", bar);
        fill.AddComponent<UIRect>().Stretch();
        var fillImage = fill.AddComponent<UIImage>();
        fillImage.Color = Green;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0.3f;

        var dial = engine.CreateObject("Dial", canvas);
        dial.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(-100, -300), new Vector2(200, 200));
        var dialImage = dial.AddComponent<UIImage>();
        dialImage.Shape = ShapeKind.Circle;
        dialImage.Color = Purple;
        dialImage.FillMethod = FillMethod.Radial360;
        dialImage.FillAmount = 0.25f;

        var sliderObject = engine.CreateObject("Slider", canvas);
        sliderObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(500, 300), new Vector2(500, 30));
        sliderObject.AddComponent<UIImage>().Color = new Color(200, 200, 210);
        var handle = engine.CreateObject("Handle", sliderObject);
        handle.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        var knob = handle.AddComponent<UIImage>();
        knob.Shape = ShapeKind.Circle;
        knob.Color = Orange;
        // Added once the handle exists, so that the handle can be assigned before the value that
        // positions it.
        var slider = sliderObject.AddComponent<Slider>();
        slider.HandleRect = handle.GetComponent<UIRect>();
        slider.Value = 0.7f;

        var toggleObject = engine.CreateObject("Toggle", canvas);
        toggleObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(500, 200), new Vector2(60, 60));
        var box = toggleObject.AddComponent<UIImage>();
        box.Shape = ShapeKind.RoundedRectangle;
        box.Color = Color.White;
        var check = engine.CreateObject("Check", toggleObject);
        check.AddComponent<UIRect>().Stretch(12, 12, 12, 12);
        var checkImage = check.AddComponent<UIImage>();
        checkImage.Color = Green;
        var toggle = toggleObject.AddComponent<Toggle>();
        toggle.Checkmark = checkImage;
        toggle.IsOn = true;

        var buttonObject = engine.CreateObject("Button", canvas);
        buttonObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(500, 80), new Vector2(300, 100));
        var face = buttonObject.AddComponent<UIImage>();
        face.Shape = ShapeKind.RoundedRectangle;
        face.Color = ButtonFace;
        buttonObject.AddComponent<Button>();
        var caption = engine.CreateObject("Caption", buttonObject);
        caption.AddComponent<UIRect>().Stretch();
        var captionText = caption.AddComponent<UIText>();
        captionText.Text = "Play";
        captionText.FontSize = 44;
        captionText.Bold = true;
    }

    /// <summary>Moves its object one world unit to the right over its first 30 frames.</summary>
    private sealed class SlideRight : Component
    {
        private int frames;

        protected override void Update()
        {
            // The step is fixed per update and ignores the frame's length, so the mover ends at x
            // = -2, give or take rounding, whatever the frame rate.
            if (frames++ < 30)
            {
                Transform.Position += new Vector3(1f / 30f, 0, 0);
            }
        }
    }

    /// <summary>
    /// Returns the renderer so that callers can override the 2 by 2 default size or add a radius,
    /// outline or order. Objects are named after their kind, so two circles share a name and can't
    /// be told apart by Find.
    /// </summary>
    private static SpriteRenderer Shape(Engine engine, ShapeKind kind, Vector2 at, Color color)
    {
        var obj = engine.CreateObject(kind.ToString());
        obj.Transform.Position = new Vector3(at, 0);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Shape = kind;
        r.Size = new Vector2(2f, 2f);
        r.Color = color;
        return r;
    }

    /// <summary>
    /// The text colour adds up to 70 over its channels, well below the 150 under which CountDark
    /// counts a pixel.
    /// </summary>
    private static void Text(Engine engine, SceneObject canvas, string name, string text, Vector2 at)
    {
        var obj = engine.CreateObject(name, canvas);
        obj.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(600, 70), new Vector2(0, 0.5f));
        var t = obj.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = 56;
        t.Color = new Color(20, 20, 30);
        t.Alignment = TextAlignment.MiddleLeft;
    }

    private static void Outlined(Engine engine, SceneObject canvas, string name, Color rim, Vector2 at)
    {
        var obj = engine.CreateObject(name, canvas);
        obj.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(600, 70), new Vector2(0, 0.5f));
        var t = obj.AddComponent<UIText>();
        t.Text = "Outlined";
        t.FontSize = 56;
        t.Color = Color.White;
        t.OutlineWidth = 4f;
        t.OutlineColor = rim;
        t.Alignment = TextAlignment.MiddleLeft;
    }

    /// <summary>
    /// The rectangle keeps the screen's upward y, so its Top is the lower edge on screen. That
    /// suits Count and CountDark, which pass y on to Pixel; width and height must be positive or
    /// they count nothing.
    /// </summary>
    private static Rectangle WorldBox(TestGame game, float x, float y, float w, float h)
    {
        var camera = game.Engine.Rendering.Main!;
        var a = camera.WorldToScreenPoint(new Vector3(x, y, 0));
        var b = camera.WorldToScreenPoint(new Vector3(x + w, y + h, 0));
        return new Rectangle((int)a.X, (int)a.Y, (int)(b.X - a.X), (int)(b.Y - a.Y));
    }

    /// <summary>A pixel by screen coordinates (origin bottom left).</summary>
    private static Color Pixel(Color[] pixels, int x, int y) => pixels[((Height - 1 - y) * Width) + x];

    private static int Count(Color[] pixels, Rectangle box, Func<Color, bool> match)
    {
        var n = 0;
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
    /// The limit is on the sum of the channels: the dark rim (30, 24, 40) gives 94 and counts,
    /// while the sky gives 480 and the orange rim 425.
    /// </summary>
    private static int CountDark(Color[] pixels, Rectangle box)
    {
        var n = 0;
        for (int y = box.Top; y < box.Bottom; y++)
        {
            for (int x = box.Left; x < box.Right; x++)
            {
                var c = Pixel(pixels, x, y);
                if (c.R + c.G + c.B < 150)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Each channel is compared by itself with the limit included, and alpha is ignored. Callers
    /// raise the tolerance where edges or blending may soften the colour.
    /// </summary>
    private static bool Close(Color want, Color got, int tolerance = 12) =>
        Math.Abs(want.R - got.R) <= tolerance && Math.Abs(want.G - got.G) <= tolerance && Math.Abs(want.B - got.B) <= tolerance;
}
