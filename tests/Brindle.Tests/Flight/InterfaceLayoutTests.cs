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

    /// <summary>Every page and card fits the window across: nothing of it is cut off at the sides or the top and bottom.</summary>
    [Theory]
    [InlineData("main page", 800, 600)]
    [InlineData("main page", 720, 1000)]
    [InlineData("main page", 1280, 720)]
    [InlineData("upgrades", 800, 600)]
    [InlineData("upgrades", 720, 1000)]
    [InlineData("upgrades", 1920, 1080)]
    [InlineData("settings", 800, 600)]
    [InlineData("settings", 720, 1000)]
    [InlineData("roster", 800, 600)]
    [InlineData("roster", 720, 1000)]
    public void Every_page_fits_the_window(string page, int width, int height)
    {
        using var game = new FlightGame();
        game.Engine.Screen.Resize(width, height);
        game.Frames(2);
        switch (page)
        {
            case "upgrades":
                game.ClickButton(Scenes.UpgradeMenu.OpenButtonName);
                break;
            case "settings":
                game.ClickButton(Scenes.MenuPages.SettingsButtonName);
                break;
            case "roster":
                game.ClickButton(Scenes.MenuPages.CharactersButtonName);
                break;
        }

        game.Frames(3);
        var screen = new Rectangle(-1, -1, width + 2, height + 2);
        var canvas = game.Engine.FindByName("Canvas")!;
        var outside = new List<string>();
        foreach (var graphic in canvas.GetComponentsInChildren<Graphic>())
        {
            // The roster's cards slide past the edges on purpose; the small map's inset is the world's.
            if (!graphic.Enabled || graphic.Object.Transform.Parent is null || Under(graphic.Object, "Roster Scroll") || Under(graphic.Object, "Minimap Frame"))
            {
                continue;
            }

            var box = graphic.Rect.ScreenBounds();
            if (box.Width > 0 && box.Height > 0 && !screen.Contains(box))
            {
                outside.Add($"{graphic.Object.Name} {box}");
            }
        }

        Assert.True(outside.Count == 0, $"{page} at {width}x{height}: {string.Join("; ", outside.Take(8))}");
    }

    private static bool Under(SceneObject obj, string name)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.Name == name)
            {
                return true;
            }
        }

        return false;
    }
}
