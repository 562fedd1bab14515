/*
 * Exercises the options and controls pages and the stored settings behind them: key and gamepad
 * bindings, jetpack mode, interface size, reduced motion and the ghost. The tests either write a
 * setting into a PreferenceStore before the game starts or click their way to it with OpenOptions
 * and OpenControls, then check the stored value, the running game or both. One test needs no game
 * and works on the bindings and a store alone.
 */
using Brindle.Character;
using Brindle.Flight;
using Brindle.Platform.Input;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Brindle.Services;
using Brindle.Platform.Tests;
using Brindle.Tests.Flight;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Tests;

public class OptionsTests
{
    [Fact]
    public void A_key_chosen_on_the_controls_page_drives_the_action_and_the_old_key_no_longer_does()
    {
        using var game = new FlightGame(Past());
        OpenControls(game);

        game.ClickButton(OptionsPage.KeyButtonName(ControlAction.Spin));
        Assert.Equal(ControlAction.Spin, game.Engine.FindFirst<ControlsPageScreen>()!.Waiting);
        game.Key(Keys.Q);
        Assert.Equal("Q", game.Prefs.GetString(ControlBindings.KeyEntry(ControlAction.Spin)));
        Assert.Equal("Q", Caption(game, OptionsPage.KeyButtonName(ControlAction.Spin)));

        // The gamepad likewise: the next button pressed.
        game.ClickButton(OptionsPage.PadButtonName(ControlAction.Spin));
        // The press and its release go into separate frames, so the page here, and the flight
        // further down, sees the button go down and come up again.
        game.Engine.Input.Enqueue(InputEvent.GamepadButtonDown(Buttons.LeftShoulder));
        game.Frame();
        game.Engine.Input.Enqueue(InputEvent.GamepadButtonUp(Buttons.LeftShoulder));
        game.Frame();
        Assert.Equal(Buttons.LeftShoulder, ControlBindings.PadOf(game.Prefs, ControlAction.Spin));

        game.Key(Keys.Escape); // the controls page, then the options page, then the settings page close
        game.Key(Keys.Escape);
        game.Key(Keys.Escape);
        Assert.True(game.IsShown(ControlNames.Play));

        game.PressPlay();
        game.SwingAndRelease();
        var manager = game.Manager;
        var spins = manager.counter;
        // The 3 key made the dummy spin until Q replaced it, so the counter must stand still here.
        // After that Q and the gamepad button must add exactly one each.
        game.Key(Keys.D3);
        Assert.Equal(spins, manager.counter);
        game.Key(Keys.Q);
        Assert.Equal(spins + 1, manager.counter);
        game.Engine.Input.Enqueue(InputEvent.GamepadButtonDown(Buttons.LeftShoulder));
        game.Frame();
        game.Engine.Input.Enqueue(InputEvent.GamepadButtonUp(Buttons.LeftShoulder));
        game.Frame();
        Assert.Equal(spins + 2, manager.counter);
    }

    [Fact]
    public void A_key_taken_from_another_action_hands_that_one_the_old_key_and_reset_puts_every_key_back()
    {
        var prefs = new PreferenceStore();

        // Spin takes 1 from the parachute, which receives 3, the key Spin held before. This swap
        // keeps each action on a key of its own, which the Distinct count confirms after F11 has
        // been refused.
        Assert.True(ControlBindings.SetKey(prefs, ControlAction.Spin, Keys.D1));
        Assert.Equal(Keys.D1, ControlBindings.KeyOf(prefs, ControlAction.Spin));
        Assert.Equal(Keys.D3, ControlBindings.KeyOf(prefs, ControlAction.Parachute));
        Assert.False(ControlBindings.SetKey(prefs, ControlAction.Pause, Keys.F11)); // the window's own
        Assert.Equal(ControlBindings.Actions.Length, ControlBindings.Actions.Select(a => ControlBindings.KeyOf(prefs, a)).Distinct().Count());

        ControlBindings.Reset(prefs);
        Assert.All(ControlBindings.Actions, a => Assert.Equal(ControlBindings.DefaultKey(a), ControlBindings.KeyOf(prefs, a)));
    }

    [Fact]
    public void A_stored_key_that_is_no_key_reads_as_the_default_with_one_warning()
    {
        var prefs = Past();
        prefs.SetString(ControlBindings.KeyEntry(ControlAction.Pause), "Banana");
        using var game = new FlightGame(prefs);

        Assert.Equal(Keys.P, ControlBindings.KeyOf(game.Prefs, ControlAction.Pause));
        // The unreadable entry is answered with P, and the log may mention it only once, however
        // often it has been read by then.
        Assert.Single(game.Log.Messages(LogLevel.Warning), m => m.Contains("Banana", StringComparison.Ordinal));
        game.PressPlay();
        game.Key(Keys.P);
        Assert.True(game.Controller.paused);
    }

    /// <summary>
    /// Without toggle mode the jetpack runs only while the button is held, so it is off once Hold
    /// has let go. With it, that press leaves the jetpack on, and the tap is the second press that
    /// switches it off.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void In_toggle_mode_a_press_switches_the_jetpack_on_and_the_next_one_off(bool toggle, bool onAfterLifting)
    {
        var prefs = Past();
        prefs.SetInt(StoredKeys.JetpackToggle, toggle ? 1 : 0);
        using var game = new FlightGame(prefs);
        game.PressPlay();
        game.SwingAndRelease();
        game.Frames(5);
        var powers = game.Powers!;

        game.Hold(0.3);
        Assert.Equal(onAfterLifting, powers.jetpackEnabled);
        game.Frames(10);
        Assert.Equal(onAfterLifting, powers.jetpackEnabled);

        game.Tap();
        game.Frames(2);
        Assert.False(powers.jetpackEnabled);
    }

    /// <summary>
    /// The size in effect can differ from the stored one: at 1280 by 720 a stored 1.5 is held to
    /// 1.05 and 0.9 passes unchanged, while 0.1 is raised to 0.75.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.5f, 1.05f)] // held where the flight's displays would crowd each other
    [InlineData(1280, 720, 1.05f, 1.05f)]
    [InlineData(1280, 720, 0.9f, 0.9f)]
    [InlineData(1280, 720, 0.75f, 0.75f)]
    [InlineData(1024, 768, 1.5f, 1.05f)]
    [InlineData(2560, 1080, 1.3f, 1.05f)]
    [InlineData(1920, 1080, 9f, 1.05f)] // out of range: the largest there is, then held
    [InlineData(1920, 1080, 0.1f, 0.75f)]
    public void The_interface_size_grows_the_flight_s_displays_in_their_corners_within_its_range(int width, int height, float chosen, float expected)
    {
        // Two games run in the same window size, one at scale 1 and one at the chosen scale, so
        // the pause button can be measured against its normal width. A row that chose 1 itself
        // would compare the button with itself.
        var sizes = new Dictionary<float, Rectangle>();
        foreach (var size in new[] { 1f, chosen })
        {
            var prefs = Past();
            prefs.SetFloat(StoredKeys.InterfaceScale, size);
            using var game = new FlightGame(prefs);
            game.Engine.Screen.Resize(width, height);
            game.Frame(); // laid out for the new size before anything is clicked
            game.PressPlay();
            game.Frames(2);
            var helper = game.Engine.FindFirst<Meta.CanvasHelper>()!;
            sizes[size] = game.Engine.FindByName("Pause Button")!.GetComponent<UIRect>()!.ScreenBounds();
            if (size == chosen)
            {
                Assert.Equal(expected, helper.InterfaceScale, 2);
                Assert.Equal(expected, game.Engine.FindByName(Meta.CanvasHelper.SafeAreaName)!.Transform.LocalScale.X, 2);
            }
        }

        // Larger (or smaller) by the size in effect, and still in the window's corner.
        Assert.InRange(sizes[chosen].Width / (float)sizes[1f].Width, expected - 0.03f, expected + 0.03f); // whole pixels
        var pause = sizes[chosen];
        Assert.True(pause.Left >= 0 && pause.Right <= width && pause.Top >= 0 && pause.Bottom <= height, pause.ToString());
        // Screen y grows downwards, so a top edge beyond half the height and a left edge within
        // the first quarter mean the lower left corner.
        Assert.True(pause.Left < width / 4 && pause.Top > height / 2, $"the pause button left its corner: {pause}");
    }

    [Fact]
    public void The_size_buttons_step_within_what_the_window_takes_and_say_the_size_in_effect()
    {
        using var game = new FlightGame(Past());
        OpenOptions(game);
        // Twenty presses are enough to run into the upper limit, so the stored value shows whether
        // the button stops there. The forty presses below do the same at the lower end.
        for (int i = 0; i < 20; i++)
        {
            game.ClickButton(OptionsPage.LargerButtonName);
        }

        // A 16:9 window takes 105 %: the buttons go no further.
        Assert.Equal(1.05f, game.Prefs.GetFloat(StoredKeys.InterfaceScale), 3);
        // The caption gives the scale as a percentage, with a no-break space before the sign: 1.05
        // becomes 105.
        Assert.Equal("105\u00a0%", Caption(game, "Value"));

        for (int i = 0; i < 40; i++)
        {
            game.ClickButton(OptionsPage.SmallerButtonName);
        }

        Assert.Equal(0.75f, game.Prefs.GetFloat(StoredKeys.InterfaceScale), 3);
        Assert.Equal("75\u00a0%", Caption(game, "Value"));
        Assert.Equal(0.75f, game.Engine.FindFirst<Meta.CanvasHelper>()!.InterfaceScale, 3);
    }

    [Fact]
    public void Reduced_motion_takes_the_shake_and_the_landing_zoom_away()
    {
        var prefs = Past();
        prefs.SetInt(StoredKeys.ReducedMotion, 1);
        using var game = new FlightGame(prefs);
        var camera = game.Engine.FindFirst<CameraScroller>()!;
        // The camera may have no shake component yet, so one is added for the test to call
        // directly.
        var shake = camera.Object.GetComponent<CameraShake>() ?? camera.Object.AddComponent<CameraShake>();
        var zoom = camera.Object.GetComponent<Platform.Rendering.Camera>()!.OrthographicSize;

        shake.Shake(1f);
        camera.PunchIn();
        game.Frame();

        Assert.Equal(0f, shake.shakeStrength);
        Assert.Equal(Vector3.Zero, shake.Offset);
        Assert.Equal(zoom, camera.Object.GetComponent<Platform.Rendering.Camera>()!.OrthographicSize, 3);
    }

    [Fact]
    public void The_ghost_switch_hides_the_ghost_at_once_and_is_stored()
    {
        using var game = new FlightGame(Past());
        OpenOptions(game);

        game.Host.ClickOn(game.Engine.FindByName(OptionsPage.GhostSwitchName)!);

        // The fallback of 1 matters: if the switch had stored nothing, GetInt would answer 1 and
        // the test would fail.
        Assert.Equal(0, game.Prefs.GetInt(StoredKeys.GhostShown, 1));
        Assert.False(GhostController.ShownBySettings(game.Prefs));
        game.Host.ClickOn(game.Engine.FindByName(OptionsPage.GhostSwitchName)!);
        Assert.True(GhostController.ShownBySettings(game.Prefs));
    }

    /// <summary>
    /// Preferences with the tutorial done and the chest taken, so that neither gets in the way of
    /// the pages and flights under test.
    /// </summary>
    private static PreferenceStore Past()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt(StoredKeys.TutorialDone, 1);
        return FlightGame.ChestTaken(prefs);
    }

    /// <summary>
    /// The options page is reached through the settings page, with a frame after each click before
    /// the next step. The assertion stops a test here if the page did not open.
    /// </summary>
    private static void OpenOptions(FlightGame game)
    {
        game.ClickButton(MenuPages.SettingsButtonName);
        game.Frame();
        game.ClickButton(OptionsPage.OpenButtonName);
        game.Frame();
        Assert.True(game.IsShown(OptionsPage.PageName));
    }

    private static void OpenControls(FlightGame game)
    {
        OpenOptions(game);
        game.ClickButton(OptionsPage.ControlsButtonName);
        game.Frame();
        Assert.True(game.IsShown(OptionsPage.ControlsPageName));
    }

    private static string Caption(FlightGame game, string name) =>
        game.Engine.FindByName(name)!.GetComponentInChildren<UIText>()!.Text;
}
