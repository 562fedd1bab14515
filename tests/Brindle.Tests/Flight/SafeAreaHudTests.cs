/*
 * Plays a flight at several window sizes and safe areas and checks that its displays and controls
 * stay inside the area. Each case starts play first, then resizes the screen and sets the area,
 * and runs more frames so that the layout is measured in its new shape. Two checks follow: the
 * named displays must be active descendants of the safe area object, and the visible graphics
 * below that object must lie within the rectangle.
 */
using Brindle.Meta;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Microsoft.Xna.Framework;

namespace Brindle.Tests.Flight;

public class SafeAreaHudTests
{
    /// <summary>The flight's displays and controls, by name: each must be on the screen and inside its safe area.</summary>
    private static readonly string[] Hud =
    {
        "Pause Button", "Coins", "Distance", "Height", "Speed Dial", "Jetpack Button", "Fuel Meter", "Spin Button",
    };

    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1024, 768, 0, 0, 1024, 768)] // 4:3
    [InlineData(2560, 1080, 0, 0, 2560, 1080)] // 21:9
    [InlineData(1680, 720, 0, 0, 1680, 720)] // 21:9, smaller
    [InlineData(2400, 1080, 120, 60, 2160, 1020)] // a notch at the left and a bar along the bottom
    [InlineData(1024, 768, 0, 0, 1024, 700)] // a strip at the top kept free
    public void In_flight_every_display_and_control_stays_inside_the_safe_area(int width, int height, int x, int y, int w, int h)
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.Engine.Screen.Resize(width, height);
        game.Engine.Screen.SetSafeArea(new Rectangle(x, y, w, h));
        game.SwingAndRelease();
        game.Hold(1);
        game.Frame();

        // One pixel of overhang is allowed on each side: the case 120, 60, 2160, 1020 is tested
        // against 119, 59, 2162, 1022.
        var safe = new Rectangle(x - 1, y - 1, w + 2, h + 2);
        var area = game.Engine.FindByName(CanvasHelper.SafeAreaName)!;
        foreach (var name in Hud)
        {
            var obj = game.Engine.FindByName(name);
            Assert.True(obj is not null && obj.ActiveInHierarchy, $"{name} not on the screen");
            Assert.True(Under(obj!, area), $"{name} is not under the safe area");
        }

        var outside = new List<string>();
        foreach (var graphic in area.GetComponentsInChildren<Graphic>())
        {
            if (!graphic.Enabled || !graphic.Object.ActiveInHierarchy)
            {
                continue;
            }

            var box = graphic.Rect.ScreenBounds();
            // A box without width or height covers no pixels, so it cannot stick out and is passed
            // over.
            if (box.Width > 0 && box.Height > 0 && !safe.Contains(box))
            {
                outside.Add($"{graphic.Object.Name} {box}");
            }
        }

        Assert.True(outside.Count == 0, $"{width}x{height}, safe {safe}: {string.Join("; ", outside.Take(8))}");
    }

    /// <summary>
    /// Walks up from the object itself, so an object counts as under itself; the answer is false
    /// once the root has been passed.
    /// </summary>
    private static bool Under(SceneObject obj, SceneObject parent)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object == parent)
            {
                return true;
            }
        }

        return false;
    }
}
