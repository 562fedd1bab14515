/*
 * Puts a button and a readout on the given panel and wires them to a TimeManager on an object of
 * its own, so that a press runs the manager, which holds the readout.
 */
using Brindle.Content.Art;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>The settings page's button that asks the time service once, with the number it read beside it.</summary>
public static class NetworkTimeControl
{
    public const string ButtonName = "Network Time";
    public const string ReadoutName = "Network Time Readout";

    public static TimeManager Build(Engine engine, SceneObject panel)
    {
        var time = engine.CreateObject("Time Manager").AddComponent<TimeManager>();
        var button = UiKit.Button(engine, panel, ButtonName, UiKit.BottomLeft, new Vector2(230f, 80f), new Vector2(320f, 90f), Palette.UiButton, null, TextKeys.NetworkTime, 30f);
        // Button and readout share x 230 and width 320, so with both pivots centred their edges
        // line up, one above the other.
        button.Object.GetComponent<Platform.Interface.UIRect>()!.Pivot = UiKit.Centre;
        time.readout = UiKit.Text(engine, panel, ReadoutName, UiKit.BottomLeft, new Vector2(230f, 150f), new Vector2(320f, 44f), 28f, Palette.UiTitle);
        time.readout.Rect.Pivot = UiKit.Centre;
        button.Clicked += () => time.GetCurrentTime(0);
        return time;
    }
}
