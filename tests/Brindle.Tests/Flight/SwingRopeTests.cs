/*
 * Lets each character of the roster hang on the rope for a minute without input and checks that
 * the rope keeps its length and the flight neither starts nor ends.
 */
using Brindle.Flight;
using Brindle.Scenes;
using Microsoft.Xna.Framework;

namespace Brindle.Tests.Flight;

public class SwingRopeTests
{
    public static TheoryData<int> EveryCharacter()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Roster.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    /// <summary>A player who presses Play and then leaves the mouse alone: a minute on the rope.</summary>
    [Theory]
    [MemberData(nameof(EveryCharacter))]
    public void A_minute_of_swinging_keeps_the_rope_its_length_and_the_character_off_the_ground(int character)
    {
        using var game = new FlightGame();
        // Chosen after the game is built and before Play, so that the swing is set up with this
        // character.
        GameManager.selectedPlayer = character;
        game.PressPlay();
        var swing = game.Swing!;
        var anchor = game.Controller.initialAttachPoint!.Transform.Position;
        var grip = swing.ropeStartPoint!;
        float Length() => Vector2.Distance(new Vector2(grip.Transform.Position.X, grip.Transform.Position.Y), new Vector2(anchor.X, anchor.Y));
        var rope = swing.joint!.Distance;
        // Starting at opposite extremes lets the first frame's length replace both.
        var (shortest, longest) = (float.MaxValue, 0f);
        for (int i = 0; i < 60 * 60 && LevelController.gameState == LevelController.GameState.play; i++)
        {
            game.Frame();
            var now = Length();
            (shortest, longest) = (MathF.Min(shortest, now), MathF.Max(longest, now));
        }

        // Leaving play ends the loop early, so this catches a run cut short before the lengths are
        // judged.
        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        Assert.False(swing.detached);
        Assert.InRange(shortest, rope * 0.97f, rope * 1.03f);
        Assert.InRange(longest, rope * 0.97f, rope * 1.03f);
    }
}
