using Brindle.Flight;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Microsoft.Xna.Framework;

namespace Brindle.Tests.Flight;

public class InterfaceLayoutTests
{
    /// <summary>
    /// The frame's layout pass hands each element its parent's rectangle and visits only what changed; an
    /// element placing itself asks up the tree instead. After a stretch of real play, both must put every
    /// element of the real screens on the very same spot.
    /// </summary>
    [Theory]
    [InlineData("start screen", 1280, 720)]
    [InlineData("in flight", 1280, 720)]
    [InlineData("in flight", 1920, 1080)]
    [InlineData("in flight", 720, 1280)]
    [InlineData("after the flight", 1280, 720)]
    public void The_layout_pass_places_every_element_as_the_element_itself_would(string moment, int width, int height)
    {
        using var game = new FlightGame();
        if (moment != "start screen")
        {
            game.PressPlay();
            game.SwingAndRelease();
            game.Hold(1);
        }

        if (moment == "after the flight")
        {
            Assert.True(game.Host.RunUntil(() => LevelController.gameState != LevelController.GameState.play, 60 * 60));
            game.Seconds(3);
        }

        game.Engine.Screen.Resize(width, height);
        game.Frames(1);

        // Frame code has changed bars and labels since the frame's pass: lay out again, then compare.
        var placed = new List<(UIRect Rect, Vector3 At)>();
        foreach (var canvas in game.Engine.Interface.Canvases)
        {
            game.Engine.Interface.Layout(canvas);
            foreach (var rect in canvas.Object.GetComponentsInChildren<UIRect>())
            {
                if (rect.Object.GetComponent<Canvas>() is null)
                {
                    placed.Add((rect, rect.Transform.LocalPosition));
                }
            }
        }

        Assert.True(placed.Count > 50, $"only {placed.Count} elements laid out");
        foreach (var (rect, _) in placed)
        {
            rect.Apply();
        }

        foreach (var (rect, at) in placed)
        {
            Assert.True(rect.Transform.LocalPosition == at, $"{rect.Object.Name}: {at} laid out, {rect.Transform.LocalPosition} by itself");
        }
    }
}
