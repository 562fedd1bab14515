using Brindle.Platform.Input;
using Brindle.Scenes;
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
        Assert.False(input.GetButtonUp("Restart"));
        input.Enqueue(Press(false));
        game.Frame();
        Assert.Equal(restart, input.GetButtonUp("Restart"));
    }
}
