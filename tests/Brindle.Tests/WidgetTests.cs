/*
 * Runs the interface widgets on a headless game and checks their timing and layout frame by frame.
 * Most tests hand TestGame a callback that builds a tiny scene, look the objects up by name, then
 * drive them through the host's pointer, the engine's clock and screen, or a direct Step call with
 * a chosen time. The last test uses the full flight scene instead, to see that the same components
 * are wired up there. Widget and SafeCanvas build the scene pieces, and Centre turns a widget into
 * the screen point to press. CanvasHelper keeps static state, so its tests depend on what is
 * registered there at that moment.
 */
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Tests.Flight;
using Microsoft.Xna.Framework;

namespace Brindle.Tests;

public class WidgetTests
{
    [Fact]
    public void A_held_button_repeats_its_click_every_frame_and_a_plain_one_clicks_once()
    {
        // The two widgets are 200 units wide and centred 800 apart, so a press in the middle of
        // one cannot land on the other.
        using var game = new TestGame(e =>
        {
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Widget<HoldableButton>(e, canvas, "held", new Vector2(-400f, 0f));
            Widget<Button>(e, canvas, "plain", new Vector2(400f, 0f));
        });
        game.Frame();
        var held = game.Find("held").GetComponent<HoldableButton>()!;
        var plain = game.Find("plain").GetComponent<Button>()!;
        int heldClicks = 0, plainClicks = 0;
        // Handlers are attached after the first frame and before the first press, so the counts
        // hold only clicks caused by the presses below.
        held.Clicked += () => heldClicks++;
        plain.Clicked += () => plainClicks++;

        // Both widgets get the same treatment: ten frames held, then two frames for the release to
        // take effect. Only the object of each pair is used; the number is discarded.
        foreach (var (obj, _) in new[] { (held.Object, 0), (plain.Object, 1) })
        {
            var at = Centre(obj);
            game.Host.PointerDown(at);
            game.Frames(10);
            game.Host.PointerUp(at);
            game.Frames(2);
        }

        // The range leaves room for whether the press frame and the release frame each count as a
        // repeat.
        Assert.InRange(heldClicks, 9, 12); // about one a frame while held, and the click on release
        Assert.Equal(1, plainClicks);
        var before = heldClicks;
        game.Frames(5);
        Assert.Equal(before, heldClicks); // released: no more
    }

    /// <summary>
    /// Repeats come at the delay and then once per rate interval, and the release adds one click of
    /// its own. Held for 1.0 s with a delay of 0.5 and a rate of 0.15, the button repeats four
    /// times, so the handler has run five times once the finger is up.
    /// </summary>
    [Theory]
    [InlineData(0.3, 0)] // shorter than the delay: only the click on release
    [InlineData(0.55, 1)] // past the delay: one repeat
    [InlineData(1.0, 4)] // at 0.5, 0.65, 0.8 and 0.95 s
    public void A_held_button_with_a_delay_repeats_after_it_at_its_rate_on_real_time(double seconds, int repeats)
    {
        using var game = new TestGame(e =>
        {
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // The delay and rate are set while the scene is built, before the button has seen a
            // frame or a press.
            var button = Widget<HoldableButton>(e, canvas, "held", Vector2.Zero);
            (button.repeatDelay, button.repeatRate) = (0.5f, 0.15f);
        });
        game.Frame();
        game.Engine.Time.TimeScale = 0f; // a stopped game: the hold still counts
        var held = game.Find("held").GetComponent<HoldableButton>()!;
        int clicks = 0;
        held.Clicked += () => clicks++;
        var at = Centre(held.Object);

        game.Host.PointerDown(at);
        game.Frame(); // the press itself
        game.Host.RunSeconds(seconds);
        // Read while the finger is still down, so the click on release is not yet in the count and
        // both numbers must agree.
        Assert.Equal(repeats, clicks);
        Assert.Equal(repeats, held.Repeats);
        game.Host.PointerUp(at);
        game.Frames(3);
        Assert.Equal(repeats + 1, clicks);
        // Letting go clears the repeat count, so the next hold starts again from the full delay.
        Assert.Equal(0, held.Repeats);
    }

    /// <summary>
    /// Steps the component by hand instead of running frames, so the times are exact. A sixteenth
    /// of a second has an exact binary form, which lets the summed floats be compared without a
    /// tolerance.
    /// </summary>
    [Fact]
    public void A_flashing_image_shows_half_a_second_and_hides_a_quarter_on_a_three_quarter_second_cycle()
    {
        using var game = new TestGame(e => e.CreateObject("icon").AddComponent<UIImage>().Object.AddComponent<FlashingImage>());
        game.Frame();
        var flash = game.Find("icon").GetComponent<FlashingImage>()!;
        var image = game.Find("icon").GetComponent<UIImage>()!;
        // Starts the cycle at zero, because the frame already run may have moved it on.
        flash.timeElapsed = 0f;
        var changes = new List<(float At, bool Shown)>();
        var t = 0f;
        // 48 steps make three seconds, enough for the six changes compared below; a seventh would
        // come at 3.1875 s.
        for (int i = 0; i < 48; i++)
        {
            var was = image.Enabled;
            flash.Step(0.0625f);
            t += 0.0625f;
            // Records only the steps on which visibility flipped, with the time after the step.
            // Eight steps reach exactly 0.5 s and change nothing; the ninth, at 0.5625, hides the
            // image. The next phase counts from zero: had the 0.0625 s of overshoot been carried
            // over, the image would return at 0.8125 instead of 0.875.
            if (image.Enabled != was)
            {
                changes.Add((t, image.Enabled));
            }
        }

        // Each phase ends on the first step after its time has passed.
        // Frames of a sixteenth of a second: shown for nine, hidden for five.
        Assert.Equal(new[] { (0.5625f, false), (0.875f, true), (1.4375f, false), (1.75f, true), (2.3125f, false), (2.625f, true) }, changes.Take(6));
    }

    /// <summary>
    /// Progress moves by step time over duration. From 0.2, a step of 0.6 s over 2 s adds 0.3 and
    /// gives 0.5, which puts the scale half-way from 1 to 3, at 2. A further 1 s lands on 1 without
    /// wrapping, and 0.2 s more passes it.
    /// </summary>
    [Fact]
    public void An_image_fader_climbs_by_the_frame_time_over_its_duration_and_wraps_after_passing_one()
    {
        using var game = new TestGame(e =>
        {
            var obj = e.CreateObject("fader");
            obj.AddComponent<UIImage>();
            var fader = obj.AddComponent<ImageFader>();
            fader.duration = 2f;
            fader.startTime = 0.2f;
            fader.startScale = Vector3.One;
            fader.endScale = new Vector3(3f, 3f, 1f);
            fader.colorOverTime = Gradient.Between(Color.White, Color.Black);
        });
        var fader = game.Find("fader").GetComponent<ImageFader>()!;
        Assert.Equal(0.2f, fader.progress);
        fader.Step(0.6f);
        Assert.Equal(0.5f, fader.progress, 4);
        Assert.Equal(2f, game.Find("fader").Transform.LocalScale.X, 4);
        Assert.InRange(game.Find("fader").GetComponent<UIImage>()!.Color.R, 126, 130); // half-way through the gradient
        fader.Step(1f);
        Assert.Equal(1f, fader.progress, 4); // not past one yet
        fader.Step(0.2f);
        Assert.Equal(0f, fader.progress); // wraps on the frame it passes one, after showing the end
        Assert.Equal(3f, game.Find("fader").Transform.LocalScale.X, 4);

        // Without looping, steps far beyond the duration must leave the end scale in place; two
        // are made so that a late wrap would show.
        fader.loop = false;
        fader.Step(4f);
        fader.Step(4f);
        Assert.Equal(3f, game.Find("fader").Transform.LocalScale.X, 4); // holds its end
    }

    /// <summary>
    /// Two like effects differ only in the UnscaledParticle component, so any difference in their
    /// playback comes from it.
    /// </summary>
    [Fact]
    public void An_unscaled_effect_keeps_moving_while_paused_and_a_scaled_one_stops()
    {
        using var game = new TestGame(e =>
        {
            foreach (var name in new[] { "unscaled", "scaled" })
            {
                var fx = e.CreateObject(name).AddComponent<ParticleEffect>();
                fx.Looping = true;
                fx.RateOverTime = 30f;
                fx.StartLifetime = new FloatRange(5f, 5f);
                if (name == "unscaled")
                {
                    fx.Object.AddComponent<UnscaledParticle>();
                }
            }
        });
        game.Frames(2);
        game.Engine.Time.TimeScale = 0f;
        var unscaled = game.Find("unscaled").GetComponent<ParticleEffect>()!;
        var scaled = game.Find("scaled").GetComponent<ParticleEffect>()!;
        // Playback times are taken after the clock is stopped, so the scaled effect must match its
        // own exactly 30 frames later.
        var (u, s) = (unscaled.PlaybackTime, scaled.PlaybackTime);
        game.Frames(30);
        Assert.True(unscaled.PlaybackTime > u + 0.4f, $"{unscaled.PlaybackTime} after {u}");
        Assert.Equal(s, scaled.PlaybackTime);
    }

    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)] // a window: all of it
    [InlineData(1024, 768, 0, 0, 1024, 768)] // 4:3
    [InlineData(2560, 1080, 0, 0, 2560, 1080)] // 21:9
    [InlineData(2400, 1080, 120, 0, 2160, 1040)] // a phone with a notch on the left and a bar at the bottom
    public void The_safe_area_child_fits_the_safe_area_at_any_window_shape(int width, int height, int x, int y, int w, int h)
    {
        using var game = new TestGame(e => SafeCanvas(e, "Canvas", withSafeArea: true));
        game.Engine.Screen.Resize(width, height);
        game.Engine.Screen.SetSafeArea(new Rectangle(x, y, w, h));
        game.Frame();
        var rect = game.Find(CanvasHelper.SafeAreaName).GetComponent<UIRect>()!;
        // Anchors are the safe rectangle divided by the screen size. For the phone case, 120 /
        // 2400 gives a left anchor of 0.05, and (120 + 2160) / 2400 a right one of 0.95.
        Assert.Equal(new Vector2(x / (float)width, y / (float)height), rect.AnchorMin);
        Assert.Equal(new Vector2((x + w) / (float)width, (y + h) / (float)height), rect.AnchorMax);
        var bounds = rect.ScreenBounds();
        // The sides may be a pixel off, since the bounds come back from fractions through the
        // layout.
        Assert.InRange(bounds.Left, x - 1, x + 1);
        Assert.InRange(bounds.Right, x + w - 1, x + w + 1);
    }

    [Fact]
    public void A_turned_phone_tells_once_and_only_a_changed_safe_area_refits_and_a_plain_canvas_is_watched_but_untouched()
    {
        using var game = new TestGame(e =>
        {
            SafeCanvas(e, "Canvas", withSafeArea: true);
            SafeCanvas(e, "Plain", withSafeArea: false);
        });
        // Set before the first frame, so the helpers already treat the screen as a phone's when
        // they first see it upright.
        CanvasHelper.handheld = true;
        game.Engine.Screen.Resize(1080, 2400);
        game.Frame();
        // The list is static: two entries mean that both canvases signed up and no other helper is
        // alive.
        Assert.Equal(2, CanvasHelper.helpers.Count);
        Assert.Null(game.Find("Plain").GetComponent<CanvasHelper>()!.safeAreaTransform);
        var turns = 0;
        // Subscribed after the upright size has settled, so the counter sees only the turn that
        // follows. Two helpers watch the screen, yet the event must fire once.
        CanvasHelper.onOrientationChange += () => turns++;

        game.Engine.Screen.Resize(2400, 1080);
        game.Frames(3);
        Assert.Equal(1, turns);
        Assert.True(CanvasHelper.isLandscape);

        var rect = game.Find(CanvasHelper.SafeAreaName).GetComponent<UIRect>()!;
        rect.AnchorMax = new Vector2(0.5f, 0.5f); // moved by hand: not refitted while the safe area stays
        game.Frames(2);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.AnchorMax);
        // 2280 of 2400 pixels is 0.95, so the hand-set anchor is replaced as soon as the safe area
        // differs.
        game.Engine.Screen.SetSafeArea(new Rectangle(0, 0, 2280, 1080));
        game.Frame();
        Assert.Equal(new Vector2(0.95f, 1f), rect.AnchorMax);

        game.Find("Canvas").Destroy();
        game.Frame();
        // A destroyed canvas must leave the static list, and the plain one stays.
        Assert.Single(CanvasHelper.helpers);
    }

    [Fact]
    public void The_flight_canvas_keeps_its_helper_and_the_low_fuel_warning_blinks_on_real_time()
    {
        using var game = new FlightGame();
        game.PressPlay();
        Assert.Contains(CanvasHelper.helpers, h => h.Object.Name == "Canvas");
        // Several objects may carry this name; Single fails unless exactly one of them has the
        // flashing component.
        var flash = game.Engine.Objects.Where(o => o.Name == "Low Fuel").Select(o => o.GetComponent<FlashingImage>()).Single(f => f is not null)!;
        Assert.True(flash.realTime);
    }

    private static void SafeCanvas(Engine e, string name, bool withSafeArea)
    {
        var canvas = e.CreateObject(name);
        canvas.AddComponent<Canvas>();
        if (withSafeArea)
        {
            // The child is found by this name, so it must be the helper's own constant.
            e.CreateObject(CanvasHelper.SafeAreaName, canvas).AddComponent<UIRect>().Stretch();
        }

        // The helper goes on last, so the safe-area child already exists whenever it looks for
        // one.
        canvas.AddComponent<CanvasHelper>();
    }

    /// <summary>
    /// Builds a widget anchored to the middle of the canvas, with its rect and image in place
    /// before the component under test is added.
    /// </summary>
    private static T Widget<T>(Engine e, SceneObject canvas, string name, Vector2 at)
        where T : Component, new()
    {
        var obj = e.CreateObject(name, canvas);
        obj.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(200f, 200f));
        obj.AddComponent<UIImage>();
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Gives the screen point for the pointer. Callers run a frame first, so the bounds come from a
    /// laid-out canvas.
    /// </summary>
    private static Vector2 Centre(SceneObject obj)
    {
        var b = obj.GetComponent<UIRect>()!.ScreenBounds();
        return new Vector2(b.Center.X, b.Center.Y);
    }
}
