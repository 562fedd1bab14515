/*
 * Exercises the interface layer end to end: canvas scaling, anchored layout, text fitting, pointer
 * input and the stock controls. Each test builds its own TestGame, usually with a callback that
 * creates a small object tree, so no state passes between tests. Control then runs in a fixed
 * rhythm: resize the screen or send pointer events through the Host, run a Frame so that the
 * engine handles them, and read the components back. Positions for clicks come from laid-out
 * rectangles, so a frame has to run before Centre or ScreenBounds is asked. The private helpers at
 * the end build the shared button and scroller trees, take layout snapshots and record drag
 * events.
 */
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Input;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

public class InterfaceTests
{
    /// <summary>
    /// The expected numbers follow from taking the smaller of width / 1920 and height / 1080 as the
    /// scale and dividing the screen by it. At 800 x 600 the ratios are 0.4167 and 0.5556; the
    /// smaller wins, giving 800 / 0.4167 = 1920 across and 600 / 0.4167 = 1440 up. At 2560 x 1080
    /// the height's ratio of 1 wins and the spare width becomes canvas.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(800, 600, 800f / 1920f, 1920f, 1440f)]   // squarer: taller, never narrower
    [InlineData(720, 1000, 720f / 1920f, 1920f, 2666.67f)]
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]           // wider: more room across
    public void An_expanding_canvas_always_holds_the_whole_reference_area(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var game = new TestGame(engine => engine.CreateObject("Canvas").AddComponent<Canvas>().Expand = true);
        game.Engine.Screen.Resize(width, height);
        game.Frame();
        var canvas = game.Find("Canvas").GetComponent<Canvas>()!;

        // The last argument is the number of decimals compared: four for the scale, none for the
        // sizes, which are in the thousands and carry the rounding of a division.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(canvasWidth, canvas.CanvasSize.X, 0);
        Assert.Equal(canvasHeight, canvas.CanvasSize.Y, 0);
        // States the rule itself, apart from the table's numbers: neither side may drop below 1920
        // x 1080. The tenth of a unit allows for float error.
        Assert.True(canvas.CanvasSize.X >= 1919.9f && canvas.CanvasSize.Y >= 1079.9f);
    }

    [Fact]
    public void A_rectangle_s_size_follows_its_parents_rectangles_and_canvas_as_they_come_and_go()
    {
        // The bar hangs two levels down, so its size depends on a chain: canvas, panel, bar.
        // "Other" is a second possible parent with a fixed 300 x 200 size, used once the bar is
        // moved.
        using var game = new TestGame(engine =>
        {
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRect>();
            var panel = engine.CreateObject("Panel", canvas);
            panel.AddComponent<UIRect>().Stretch(left: 100, right: 100, top: 40, bottom: 40);
            var bar = engine.CreateObject("Bar", panel);
            bar.AddComponent<UIRect>().Stretch(left: 10, right: 10, top: 10, bottom: 10);
            var other = engine.CreateObject("Other", canvas);
            other.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        });
        game.Engine.Screen.Resize(1920, 1080);
        game.Frame();
        var panel = game.Find("Panel");
        var bar = game.Find("Bar").GetComponent<UIRect>()!;
        // Margins add up down the chain: 1920 - 200 - 20 = 1700 across and 1080 - 80 - 20 = 980
        // up.
        Assert.Equal(new Vector2(1700, 980), bar.Size);

        // The panel's rectangle goes: the bar stretches over nothing but its own margins.
        panel.GetComponent<UIRect>()!.Destroy(panel.GetComponent<UIRect>()!);
        // Removals in this test are checked only after a frame has run, while additions and a
        // change of parent are checked at once. Keep that difference when adding steps.
        game.Frame();
        Assert.Null(bar.ParentRect);
        // With no parent rectangle the bar stretches over a size of zero, so only its margins are
        // left: 0 - 10 - 10 = -20 each way. A negative size is the expected result here and is not
        // clamped.
        Assert.Equal(new Vector2(-20, -20), bar.Size);

        // A new one comes: the bar follows it.
        panel.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 400));
        // No frame runs between adding the rectangle and this check, so the bar must find its new
        // parent, and the size that follows from it, when asked and not at the next layout pass.
        // 500 - 20 = 480 and 400 - 20 = 380.
        Assert.Same(panel.GetComponent<UIRect>(), bar.ParentRect);
        Assert.Equal(new Vector2(480, 380), bar.Size);

        // Taken under another parent, it stretches over that one.
        bar.Transform.SetParent(game.Find("Other").Transform, worldPositionStays: false);
        // The margins of 10 are unchanged by the move; only the parent's size differs: 300 - 20 =
        // 280 and 200 - 20 = 180.
        Assert.Equal(new Vector2(280, 180), bar.Size);

        // A canvas put on the bar's own object makes its size the canvas's; gone again, the anchors count.
        var own = bar.Object.AddComponent<Canvas>();
        Assert.Equal(own.CanvasSize, bar.Size);
        own.Destroy(own);
        game.Frame();
        // The same size as before the canvas was added, which shows that the canvas overrode the
        // anchors without overwriting them.
        Assert.Equal(new Vector2(280, 180), bar.Size);

        // Destroyed with its whole tree, the parent's rectangle is no longer found.
        var other = game.Find("Other");
        other.Destroy();
        game.Frame();
        Assert.Null(bar.ParentRect);
    }

    /// <summary>
    /// The three screens share the 16:9 shape of the 1920 x 1080 reference, so width and height
    /// give the same ratio: 1280 / 1920 and 720 / 1080 are both 2/3. The canvas is left without
    /// Expand here.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    public void The_canvas_scales_the_reference_layout_to_the_screen(int width, int height, float scale)
    {
        using var game = new TestGame(engine =>
        {
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var corner = engine.CreateObject("Corner", canvas);
            // The centre lies 50 units in from the corner and the box is 100 units wide, so its
            // outer edges fall exactly on the screen's edges. Changing the offset, size or pivot
            // alone would break the bounds checked below.
            corner.AddComponent<UIRect>().Place(new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(100, 100), new Vector2(0.5f, 0.5f));
            var bar = engine.CreateObject("Bar", canvas);
            bar.AddComponent<UIRect>().Stretch(left: 100, right: 100);
        });
        game.Engine.Screen.Resize(width, height);
        game.Frame();

        Assert.Equal(scale, game.Find("Canvas").GetComponent<Canvas>()!.ScaleFactor, 4);

        // A 100-unit box anchored in the top right corner sits in the corner at every size.
        var corner = game.Find("Corner").GetComponent<UIRect>()!;
        var bounds = corner.ScreenBounds();
        Assert.InRange(bounds.Right, width - 1, width + 1);
        // An anchor y of 1 comes out at the rectangle's larger y, which is its Bottom, so the
        // box's top edge is compared with the screen height here. The pixel either way allows for
        // rounding to whole pixels.
        Assert.InRange(bounds.Bottom, height - 1, height + 1);
        Assert.InRange(bounds.Width, (100 * scale) - 1, (100 * scale) + 1);

        // A stretched bar is the canvas's width less its margins, readable by code.
        var bar = game.Find("Bar").GetComponent<UIRect>()!;
        // Bar.Width is in canvas units, not pixels. Width / scale is 1920 for each of the three
        // screens, so the expected value is 1920 - 200 = 1720 every time.
        Assert.Equal((width / scale) - 200, bar.Width, 1);
    }

    /// <summary>
    /// A text that shrinks to its box fits it at every window size: letters' advances are whole pixels, so
    /// at small sizes a line scaled down by its width alone still ran a few pixels over.
    /// </summary>
    [Theory]
    [InlineData(800, 600, "Maniquí de pruebas", 64f, 420f)]
    [InlineData(720, 1000, "Звуковые эффекты", 44f, 340f)]
    [InlineData(720, 1000, "12 km 345.60 m", 110f, 820f)]
    [InlineData(800, 600, "Tutorial wiederholen", 36f, 311f)]
    [InlineData(1920, 1080, "Potencia de la mochila cohete", 48f, 520f)]
    public void A_shrinking_text_fits_its_box_at_every_window_size(int width, int height, string words, float fontSize, float boxWidth)
    {
        // Font size and box width are in canvas units and shrink with the window. At 800 x 600 the
        // expanding canvas scales by 0.4167, so a size of 64 comes to about 26.7 pixels and a box
        // of 420 to 175 pixels; rounding each letter to a whole pixel weighs far more there than
        // at full size.
        using var game = new TestGame(engine =>
        {
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent<Canvas>().Expand = true;
            var label = engine.CreateObject("Label", canvas);
            // The height is 1.3 times the font size, which leaves room for one line, so that the
            // width is what forces the text to shrink.
            label.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(boxWidth, fontSize * 1.3f));
            var text = label.AddComponent<UIText>();
            text.FontSize = fontSize;
            text.Bold = true;
            text.ShrinkToFit = true;
            text.Text = words;
        });
        game.Engine.Screen.Resize(width, height);
        game.Frame();

        var text = game.Find("Label").GetComponent<UIText>()!;
        var drawn = text.Measure(game.Engine.Fonts);
        var box = text.Rect.ScreenBounds();
        // Both sides are compared in screen pixels, with one pixel of slack on each. The message
        // prints the two rectangles, since a bare failed condition would not tell how far the text
        // ran over.
        Assert.True(drawn.Box.Left >= box.Left - 1 && drawn.Box.Right <= box.Right + 1, $"{drawn.Box} in {box}");
        // Guards the test data: the line must come out smaller than the font size asked for at
        // this scale. Words that fitted unshrunk would pass the check above without testing
        // anything, so a new row needs a text too wide for its box.
        Assert.True(drawn.LinePixels < fontSize * text.Transform.LossyScale.Y, "the line was not shrunk at all");
    }

    [Fact]
    public void A_click_fires_on_release_over_the_button_and_its_events_never_reach_the_gestures()
    {
        using var game = new TestGame(engine => BuildButton(engine));
        var button = game.Find("Button").GetComponent<Button>()!;
        var clicks = 0;
        button.Clicked += () => clicks++;
        game.Frame();
        var centre = Centre(game, "Button");

        // The press gets a frame of its own so that the pressed state can be seen before the
        // release ends it.
        game.Host.PointerDown(centre);
        game.Frame();
        Assert.True(button.IsPressed);
        Assert.True(game.Engine.Input.IsCapturedByInterface(0));
        // A small move between press and release must not cost the click: 5 pixels stays well
        // inside a button 300 units wide.
        game.Host.PointerMove(centre + new Vector2(5, 0));
        game.Host.PointerUp(centre + new Vector2(5, 0));
        game.Frame();

        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
        // The move and the release were handled in the same frame, so there are two events to ask
        // about, 0 and 1. Both must still count as the interface's although the button is no
        // longer pressed by now.
        Assert.True(game.Engine.Input.IsCapturedByInterface(0));
        Assert.True(game.Engine.Input.IsCapturedByInterface(1));

        // A press elsewhere is not the interface's.
        game.Host.PointerDown(new Vector2(5, 5));
        game.Frame();
        // Index 0 now means this frame's press. It has to be judged afresh: capture left over from
        // the earlier click would keep the gestures from ever seeing this touch.
        Assert.False(game.Engine.Input.IsCapturedByInterface(0));
        Assert.False(game.Engine.Interface.PointerCaptured);
    }

    [Fact]
    public void A_press_on_a_button_never_reaches_the_tap_and_pan_recognisers()
    {
        using var game = new TestGame(engine => BuildButton(engine));
        var states = new List<string>();
        var tap = new TapGesture { RunsWithAll = true };
        // With a threshold of zero the pan needs no movement to begin, so even the motionless
        // touch further down makes it report. That makes it a sensitive detector for events that
        // leak past the button.
        var pan = new PanGesture { MovementThreshold = 0f, RunsWithAll = true };
        // Both recognisers write to one list, so the order between them is recorded as well as
        // their states.
        tap.StateChanged += g => states.Add("tap " + (int)g.State);
        pan.StateChanged += g => states.Add("pan " + (int)g.State);
        game.Engine.Gestures.Add(tap);
        game.Engine.Gestures.Add(pan);
        var clicks = 0;
        game.Find("Button").GetComponent<Button>()!.Clicked += () => clicks++;
        game.Frame();
        var centre = Centre(game, "Button");

        // A press on the button, dragged off it and released: the button's alone.
        game.Host.PointerDown(centre);
        game.Frame();
        // The pointer ends far outside the button. The touch belongs to the button because of
        // where it began, so leaving it must not hand the rest of the touch to the gestures.
        game.Host.PointerMove(centre + new Vector2(300, 200));
        game.Frame();
        game.Host.PointerUp(centre + new Vector2(300, 200));
        game.Frame();
        Assert.Empty(states);

        // The same touch beside the button reaches them: a short touch is a tap and a pan.
        game.Host.PointerDown(new Vector2(100, 100));
        game.Frame();
        game.Host.PointerUp(new Vector2(100, 100));
        game.Frame();
        // The list was empty until now, so these three entries come from this one touch and their
        // order matters.
        Assert.Equal(new[] { "pan 2", "tap 8", "pan 8" }, states);

        // A click on the button still counts as one.
        Click(game, centre);
        // The count of one covers the whole test: the earlier press that was dragged off added
        // nothing, and only this click did. The list staying at three entries shows that the click
        // did not reach the gestures either.
        Assert.Equal(1, clicks);
        Assert.Equal(3, states.Count);
    }

    [Fact]
    public void Releasing_off_the_button_or_pressing_a_disabled_one_clicks_nothing()
    {
        using var game = new TestGame(engine => BuildButton(engine));
        var button = game.Find("Button").GetComponent<Button>()!;
        var clicks = 0;
        button.Clicked += () => clicks++;
        game.Frame();
        var centre = Centre(game, "Button");

        game.Host.PointerDown(centre);
        game.Frame();
        game.Host.PointerMove(new Vector2(5, 5));
        game.Frame();
        Assert.False(button.IsPressed); // still held, but no longer over it
        game.Host.PointerUp(new Vector2(5, 5));
        game.Frame();

        // Press and release both land on the button this time, so only Interactable can be what
        // prevents the click.
        button.Interactable = false;
        game.Host.PointerDown(centre);
        game.Host.PointerUp(centre);
        game.Frame();
        Assert.Equal(0, clicks);
        // A disabled button does not claim the press either, in contrast to an enabled one.
        Assert.False(game.Engine.Input.IsCapturedByInterface(0));
    }

    [Fact]
    public void A_slider_reports_changes_made_by_code_and_by_dragging()
    {
        using var game = new TestGame(engine =>
        {
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var s = engine.CreateObject("Slider", canvas);
            s.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 40));
            s.AddComponent<UIImage>();
            s.AddComponent<Slider>();
        });
        var slider = game.Find("Slider").GetComponent<Slider>()!;
        var seen = new List<float>();
        slider.ValueChanged += v => seen.Add(v);
        game.Frame();

        // This is the first of the three expected events. Setting the same value again and
        // SetValueWithoutNotify both stay silent, so the list still has one entry when the pointer
        // goes down.
        slider.Value = 0.25f;
        slider.Value = 0.25f; // no change, no event
        slider.SetValueWithoutNotify(0.4f);
        var bounds = game.Find("Slider").GetComponent<UIRect>()!.ScreenBounds();
        // Pressing the middle moves the value straight to 0.5 without any drag. It differs from
        // the silently set 0.4, so it counts as a change and raises the second event.
        game.Host.PointerDown(new Vector2(bounds.Left + (bounds.Width * 0.5f), bounds.Center.Y));
        game.Frame();
        // The pointer goes 50 pixels past the right end, so the value has to stop at 1. Move and
        // release share a frame and a position, and together they may raise only one event.
        game.Host.PointerMove(new Vector2(bounds.Right + 50, bounds.Center.Y));
        game.Host.PointerUp(new Vector2(bounds.Right + 50, bounds.Center.Y));
        game.Frame();

        Assert.Equal(3, seen.Count);
        Assert.Equal(0.25f, seen[0]);
        // Compared to two decimals only, because this value comes from a pointer position on
        // screen; the other two are exact, one set by code and one held at the end of the range.
        Assert.Equal(0.5f, seen[1], 2);
        Assert.Equal(1f, seen[2]);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark()
    {
        using var game = new TestGame(engine =>
        {
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var t = engine.CreateObject("Toggle", canvas);
            t.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
            t.AddComponent<UIImage>();
            var check = engine.CreateObject("Check", t);
            check.AddComponent<UIRect>().Stretch(10, 10, 10, 10);
            var mark = check.AddComponent<UIImage>();
            // The mark covers the middle of the toggle, just where the test clicks. Taking it out
            // of pointer hits leaves the click to the toggle beneath it.
            mark.RaycastTarget = false;
            t.AddComponent<Toggle>().Checkmark = mark;
        });
        var toggle = game.Find("Toggle").GetComponent<Toggle>()!;
        var mark = game.Find("Check").GetComponent<UIImage>()!;
        var values = new List<bool>();
        toggle.ValueChanged += values.Add;
        game.Frame();
        // A new toggle is off, and the mark, enabled when it was added, has been switched off to
        // match by the end of the first frame.
        Assert.False(mark.Enabled);

        Click(game, Centre(game, "Toggle"));
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        toggle.IsOn = false;
        // The second entry comes from the assignment just above, so code that sets IsOn is
        // reported like a click.
        Assert.Equal(new[] { true, false }, values);
    }

    [Fact]
    public void A_drop_down_opens_its_list_and_a_chosen_item_becomes_its_value()
    {
        using var game = new TestGame(engine =>
        {
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var d = engine.CreateObject("Languages", canvas);
            d.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(400, 70));
            d.AddComponent<UIImage>();
            var caption = engine.CreateObject("Caption", d);
            caption.AddComponent<UIRect>().Stretch();
            var dropdown = d.AddComponent<Dropdown>();
            dropdown.CaptionText = caption.AddComponent<UIText>();
            dropdown.Options.AddRange(new[] { "English", "Suomi", "Русский" });
        });
        var dropdown = game.Find("Languages").GetComponent<Dropdown>()!;
        var chosen = new List<int>();
        dropdown.ValueChanged += chosen.Add;
        game.Frame();
        // Nothing set the caption; the drop-down filled it in from its first option.
        Assert.Equal("English", dropdown.CaptionText!.Text);

        Click(game, Centre(game, "Languages"));
        Assert.True(dropdown.IsOpen);
        // The items exist only once the list is open, and this extra frame lets them be laid out
        // before the centre of one is read.
        game.Frame();
        Click(game, Centre(game, "Item 2"));
        game.Frame();

        Assert.False(dropdown.IsOpen);
        // Items are numbered from zero, so "Item 2" is the third option and the reported value is
        // 2. Opening the list reported nothing.
        Assert.Equal(new[] { 2 }, chosen);
        Assert.Equal("Русский", dropdown.CaptionText.Text);

        // A click beside the open list closes it and changes nothing.
        Click(game, Centre(game, "Languages"));
        game.Frame();
        Click(game, new Vector2(10, 10));
        game.Frame();
        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_tells_its_listeners_and_keeps_the_button_from_clicking()
    {
        using var game = new TestGame(BuildScroller);
        var content = game.Find("Content").GetComponent<UIRect>()!;
        var listener = game.Find("Scroller").GetComponent<DragListener>()!;
        var clicks = 0;
        game.Find("Page button").GetComponent<Button>()!.Clicked += () => clicks++;
        game.Frame();
        var start = Centre(game, "Page button");
        var before = content.AnchoredPosition;

        // The drag starts on a button inside the content, so one press has two possible takers:
        // the button as a click and the view as a scroll.
        game.Host.PointerDown(start);
        game.Frame();
        // Ten steps of 20 pixels, each with its own frame, make 200 pixels to the left. The steps
        // give the listener a run of separate drag events and the view a speed to glide on with.
        for (int i = 1; i <= 10; i++)
        {
            game.Host.PointerMove(start - new Vector2(i * 20, 0));
            game.Frame();
        }

        // The content stayed under the finger.
        var scale = game.Find("Canvas").GetComponent<Canvas>()!.ScaleFactor;
        // The pointer moves in pixels but AnchoredPosition is in canvas units, hence the division
        // by the scale. The vertical position is compared exactly, because the view has Vertical
        // switched off.
        Assert.Equal(before.X - (200 / scale), content.AnchoredPosition.X, 1);
        Assert.Equal(before.Y, content.AnchoredPosition.Y);

        game.Host.PointerUp(start - new Vector2(200, 0));
        game.Frame();
        // One begin and one end, in that order, whatever number of drags lies between them. At
        // least nine of the ten moves must arrive as drags, which leaves one to be spent on
        // starting.
        Assert.Equal(new[] { "begin", "end" }, listener.Journal.Where(j => j != "drag"));
        Assert.True(listener.Journal.Count(j => j == "drag") >= 9);
        // The button travelled with the content, so the pointer is still over it at release. It is
        // the drag that has to suppress the click, not the pointer's position.
        Assert.Equal(0, clicks);

        // Let go, it glides on a little and then stops.
        var released = content.AnchoredPosition.X;
        game.Frames(300);
        Assert.True(content.AnchoredPosition.X < released);
        // Exactly zero, so the glide must come to a real stop within the 300 frames and not merely
        // fade towards one.
        Assert.Equal(Vector2.Zero, game.Find("Scroller").GetComponent<ScrollView>()!.Velocity);
    }

    [Fact]
    public void Code_that_moves_an_element_moves_its_anchored_position()
    {
        using var game = new TestGame(engine => BuildButton(engine));
        game.Frame();
        var rect = game.Find("Button").GetComponent<UIRect>()!;
        var before = rect.AnchoredPosition;

        // The transform is written directly, behind the rectangle's back. The next layout pass
        // must take this over as a new anchored position; if it placed the element from the old
        // one, the move would be undone.
        rect.Transform.LocalPosition += new Vector3(0, 20, 0);
        game.Frame();

        Assert.Equal(before + new Vector2(0, 20), rect.AnchoredPosition);
    }

    [Theory]
    [InlineData("panel resized")]
    [InlineData("child re-anchored")]
    [InlineData("child pivot moved")]
    [InlineData("child sized")]
    [InlineData("child moved by code")]
    [InlineData("panel resized while off")]
    [InlineData("panel resized while the child is off")]
    [InlineData("holder given a rectangle")]
    [InlineData("child moved under the side panel")]
    [InlineData("screen resized")]
    public void The_frame_lays_out_again_whatever_changed_since_the_last(string change)
    {
        // The tree gives a change several ways to spread: a stretched panel, a child anchored to
        // its corner, a grandchild below that, and a leaf whose direct parent, "Holder", has no
        // rectangle at first. "Side" stands beside the panel as another parent.
        using var game = new TestGame(engine =>
        {
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = engine.CreateObject("Panel", canvas);
            panel.AddComponent<UIRect>().Stretch(left: 100, bottom: 50, right: 300, top: 20);
            var child = engine.CreateObject("Child", panel);
            child.AddComponent<UIRect>().Place(Vector2.One, new Vector2(-10, -10), new Vector2(200, 80));
            engine.CreateObject("Grandchild", child).AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(5, 5), new Vector2(20, 20));
            var holder = engine.CreateObject("Holder", panel);
            engine.CreateObject("Leaf", holder).AddComponent<UIRect>().Place(new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(40, 40));
            engine.CreateObject("Side", canvas).AddComponent<UIRect>().Place(new Vector2(0f, 0.5f), new Vector2(150, 0), new Vector2(250, 600));
        });
        game.Frame();
        var before = Placed(game);
        // Objects are looked up by name once, before the change, so the cases below can switch
        // them off or move them without searching again. "Holder" is added by hand because Placed
        // lists only objects with a rectangle.
        var objects = before.ToDictionary(p => p.Rect.Object.Name, p => p.Rect.Object);
        objects["Holder"] = game.Find("Holder");
        UIRect Rect(string name) => objects[name].GetComponent<UIRect>()!;
        // A name that matches no case changes nothing, and the NotEqual check below then fails, so
        // a misspelt row cannot pass unnoticed.
        switch (change)
        {
            case "panel resized":
                Rect("Panel").SizeDelta += new Vector2(-120, -40);
                break;
            case "child re-anchored":
                Rect("Child").AnchorMin = new Vector2(0.5f, 0f);
                Rect("Child").AnchorMax = new Vector2(0.5f, 1f);
                break;
            case "child pivot moved":
                Rect("Child").Pivot = new Vector2(0f, 1f);
                break;
            case "child sized":
                Rect("Child").SetSize(new Vector2(300, 120));
                break;
            case "child moved by code":
                objects["Child"].Transform.LocalPosition += new Vector3(-40, 25, 0);
                break;
            case "panel resized while off":
                objects["Panel"].SetActive(false);
                // This frame passes with the panel off, and so does the one after the resize. The
                // change is thus made and gone by while the panel takes no part, and must still be
                // picked up when it returns.
                game.Frame();
                Rect("Panel").SizeDelta += new Vector2(-120, -40);
                game.Frame();
                objects["Panel"].SetActive(true);
                break;
            case "panel resized while the child is off":
                objects["Child"].SetActive(false);
                Rect("Panel").SizeDelta += new Vector2(-120, -40);
                // The panel is laid out at its new size in this frame while the child is off. The
                // child itself was not altered, so on its return it must notice that its parent
                // changed in the meantime.
                game.Frame();
                objects["Child"].SetActive(true);
                break;
            case "holder given a rectangle":
                // The holder now appears in the snapshot too, so the later list is longer by one,
                // and the leaf gets a nearer rectangle to anchor to.
                objects["Holder"].AddComponent<UIRect>().Stretch();
                break;
            case "child moved under the side panel":
                objects["Child"].Transform.SetParent(objects["Side"].Transform, worldPositionStays: false);
                break;
            case "screen resized":
                game.Engine.Screen.Resize(900, 1400);
                break;
        }

        game.Frame();
        var after = Placed(game);
        // Makes sure the change had a visible effect; otherwise the comparison below would agree
        // even if the frame had laid out nothing again.
        Assert.NotEqual(before.Select(p => p.At), after.Select(p => p.At));

        // Each element placing itself, asking up the tree, lands where the frame's pass put it.
        foreach (var (rect, _) in after)
        {
            rect.Apply();
        }

        // Compared exactly, with no tolerance: the frame's pass and Apply have to arrive at the
        // same numbers. A stale position left by the frame would be corrected by Apply and show up
        // here as a difference.
        Assert.Equal(after.Select(p => (p.Rect.Object.Name, p.At)), Placed(game).Select(p => (p.Rect.Object.Name, p.At)));
    }

    [Fact]
    public void Text_can_be_measured_without_a_graphics_device()
    {
        using var game = new TestGame(engine =>
        {
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var t = engine.CreateObject("Label", canvas);
            t.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
            var text = t.AddComponent<UIText>();
            text.FontSize = 40;
            text.Text = "Configuração";
        });
        var label = game.Find("Label").GetComponent<UIText>()!;

        // The test runs no frame of its own before measuring. The ranges are wide on purpose, so
        // the check holds the size to a sensible scale for a font size of 40 without fixing the
        // font's exact widths.
        var single = label.PreferredSize(game.Engine.Fonts);
        Assert.InRange(single.X, 150f, 400f);
        Assert.InRange(single.Y, 35f, 60f);

        label.Text = "Äänenvoimakkuus Äänenvoimakkuus Äänenvoimakkuus";
        label.Wrap = true;
        var wrapped = label.PreferredSize(game.Engine.Fonts);
        Assert.True(wrapped.X <= 300f);
        // Three long words in a box 300 units wide must each take a line, so the height is at
        // least three times the 35 used as the lowest single-line height above: 105.
        Assert.True(wrapped.Y >= 3 * 35f);
    }

    private static void BuildButton(Engine engine)
    {
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var b = engine.CreateObject("Button", canvas);
        // Set 300 units right of the middle and 300 x 120 in size, which keeps it clear of the
        // points near the screen's corner that tests press to miss it.
        b.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(300, 0), new Vector2(300, 120));
        b.AddComponent<UIImage>();
        b.AddComponent<Button>();
    }

    private static void BuildScroller(Engine engine)
    {
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var scroller = engine.CreateObject("Scroller", canvas);
        scroller.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 400));
        scroller.AddComponent<UIImage>();
        scroller.AddComponent<RectMask>();
        var content = engine.CreateObject("Content", scroller);
        var contentRect = content.AddComponent<UIRect>();
        // Anchor and pivot are both at the left middle, so the content starts flush with the
        // view's left edge. At 4000 units in a view of 800 it has room for the drag and the glide
        // to the left without meeting its end.
        contentRect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(4000, 400), new Vector2(0f, 0.5f));
        var page = engine.CreateObject("Page button", content);
        page.AddComponent<UIRect>().Place(new Vector2(0f, 0.5f), new Vector2(400, 0), new Vector2(300, 200));
        page.AddComponent<UIImage>();
        page.AddComponent<Button>();
        var view = scroller.AddComponent<ScrollView>();
        view.Content = contentRect;
        view.Vertical = false;
        // Sits on the same object as the ScrollView, so its journal shows that the view's own
        // handling of a drag does not keep it from other handlers there.
        scroller.AddComponent<DragListener>();
    }

    /// <summary>Every element of the canvas, parents first, with where its transform is now.</summary>
    private static List<(UIRect Rect, Vector3 At)> Placed(TestGame game)
    {
        var placed = new List<(UIRect, Vector3)>();
        foreach (var rect in game.Find("Canvas").GetComponentsInChildren<UIRect>())
        {
            // Objects that carry a canvas are left out, because a canvas sets its own object's
            // size and the anchors do not count there.
            if (rect.Object.GetComponent<Canvas>() is null)
            {
                // Vector3 is a value type, so the list keeps the position of this moment and an
                // earlier snapshot can be compared with a later one.
                placed.Add((rect, rect.Transform.LocalPosition));
            }
        }

        return placed;
    }

    private static Vector2 Centre(TestGame game, string name) => PointerClicks.CentreOf(game.Find(name));

    /// <summary>
    /// Press and release go into a single frame, so a control never shows its pressed state in
    /// between. Tests that look at that state send the two events themselves with a frame after
    /// each.
    /// </summary>
    private static void Click(TestGame game, Vector2 at)
    {
        game.Host.PointerDown(at);
        game.Host.PointerUp(at);
        game.Frame();
    }

    private sealed class DragListener : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Journal { get; } = new();

        public void OnBeginDrag(in PointerData pointer) => Journal.Add("begin");

        public void OnDrag(in PointerData pointer) => Journal.Add("drag");

        public void OnEndDrag(in PointerData pointer) => Journal.Add("end");
    }
}
