/*
 * Flies one whole flight with offscreen renders along the way, and checks that each render group
 * found at the start still has a Learned count of 1 at the end.
 */
using Brindle.Flight;
using Brindle.Platform.Hosting;
using Brindle.Platform.Rendering;

namespace Brindle.Tests.Flight;

public sealed class BackdropGroupTests
{
    [Fact]
    public void The_backdrop_layers_and_their_movers_learn_their_shapes_once_over_a_whole_flight()
    {
        using var game = new FlightGame(FlightGame.ChestTaken());
        game.PressPlay();
        game.Frame();
        OffscreenGraphics.Shared.Render(game.Engine, 320, 180);
        var groups = game.Engine.FindAll<StaticRenderGroup>();
        Assert.True(groups.Length >= 3, $"{groups.Length} groups");
        Assert.True(groups.Sum(g => g.MemberCount) > 1500, "the backdrop's shapes are held by the groups");

        game.SwingAndRelease();
        // Stops after 3600 frames if play goes on, and the state check below then fails. Renders
        // fall on frames 0, 15, 30 and so on, at most 240.
        for (int frame = 0; frame < 60 * 60 && LevelController.gameState == LevelController.GameState.play; frame++)
        {
            game.Frame();
            if (frame % 15 == 0)
            {
                OffscreenGraphics.Shared.Render(game.Engine, 320, 180);
            }
        }

        Assert.NotEqual(LevelController.GameState.play, LevelController.gameState);
        Assert.All(groups, g => Assert.Equal(1, g.Learned));
    }
}
