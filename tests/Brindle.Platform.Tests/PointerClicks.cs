using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Interface;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

/// <summary>Mouse clicks as a player makes them: press over a widget for a frame, then let go.</summary>
internal static class PointerClicks
{
    /// <summary>The middle of a widget on the screen, in pixels.</summary>
    public static Vector2 CentreOf(SceneObject widget) =>
        (widget.GetComponent<UIRect>() ?? throw new InvalidOperationException($"'{widget.Name}' has no rectangle")).ScreenBounds().Center.ToVector2();

    /// <summary>Presses at the point, runs a frame, lets go and runs another.</summary>
    public static void ClickAt(this HeadlessHost host, Vector2 at)
    {
        host.PointerDown(at);
        host.RunFrame();
        host.PointerUp(at);
        host.RunFrame();
    }

    /// <summary>Clicks the middle of the widget.</summary>
    public static void ClickOn(this HeadlessHost host, SceneObject widget) => host.ClickAt(CentreOf(widget));

    /// <summary>Clicks the button on the object of that name; an error names it when it is not on screen.</summary>
    public static void ClickButton(this HeadlessHost host, string name)
    {
        var button = host.Engine.FindByName(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button '{name}' on screen");
        host.ClickOn(button.Object);
    }
}
