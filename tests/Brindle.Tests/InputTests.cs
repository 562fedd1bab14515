/*
 * Drives the game engine with made-up input and checks how it reacts. One test queues key or
 * gamepad events straight into the input queue and reads the button state a frame later. The other
 * goes through the desktop mouse poller, so a click travels from window edges and a polled state
 * into the queue, and from there to the Play button and the rope. Input takes effect when a frame
 * runs, so each step queues first and then advances the game.
 */
using Brindle.Flight;
using Brindle.Platform.Input;
using Brindle.Platform.Tests;
using Brindle.Scenes;
using Brindle.Tests.Flight;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Tests;

public class InputTests
{
    [Theory]
    [InlineData("key", "R", true, false)]
    [InlineData("pad", "Back", true, false)]
    [InlineData("key", "Escape", false, true)]
    [InlineData("pad", "B", false, true)]
    [InlineData("key", "Space", false, false)]
    public void Restart_and_the_back_key_are_bound_as_the_game_binds_them(string device, string control, bool restart, bool back)
    {
        using var game = new TestGame();
        GameSetup.Configure(game.Engine);
        var input = game.Engine.Input;
        InputEvent Press(bool down) => device == "key"
            ? new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, Enum.Parse<Keys>(control), default)
            : down ? InputEvent.GamepadButtonDown(Enum.Parse<Buttons>(control)) : InputEvent.GamepadButtonUp(Enum.Parse<Buttons>(control));

        input.Enqueue(Press(true));
        game.Frame();
        Assert.Equal(back, input.BackPressed);
        // Restart answers to the release, so it must still read false in the frame of the press;
        // the row with R turns true after the second frame.
        Assert.False(input.GetButtonUp("Restart"));
        input.Enqueue(Press(false));
        game.Frame();
        Assert.Equal(restart, input.GetButtonUp("Restart"));
    }

    [Fact]
    public void Clicks_that_go_down_and_up_inside_one_frame_press_Play_and_let_go_of_the_rope()
    {
        using var game = new FlightGame();
        var poller = new DesktopInputPoller(game.Engine.Input);
        void QuickClick(Vector2 at)
        {
            // A 0 ms click: the window reports both edges before the next poll, whose state shows the button up.
            var (width, height) = (game.Engine.Screen.Width, game.Engine.Screen.Height);
            // The window counts y down from the top and the engine counts it up from the bottom:
            // with a height of 720, engine y 0 becomes window y 719.
            var (x, y) = ((int)at.X, height - 1 - (int)at.Y);
            poller.RecordMouseButton(true, x, y);
            poller.RecordMouseButton(false, x, y);
            poller.Update(default, new MouseState(x, y, 0, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released), default, default, Vector2.One, width, height);
            game.Frame();
        }

        QuickClick(PointerClicks.CentreOf(game.Engine.FindByName("Play")!));
        game.Frames(2);
        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        game.Seconds(2);
        Assert.False(game.Swing!.detached);
        QuickClick(new Vector2(game.Engine.Screen.Width * 0.5f, game.Engine.Screen.Height * 0.62f));
        Assert.True(game.Swing!.detached);
    }
}
