using Brindle.Character;
using Brindle.Content.Art;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// The speed dial on the left of the flight screen, under the pause button, where nothing else lives: a ring
/// that fills with the speed, the speed needle, the shorter thrust needle in the jetpack's colour, the speed in
/// big figures and the best speed under it. It takes no touches, so a finger on it still fires the jetpack.
/// </summary>
public static class SpeedDial
{
    public const float Size = 270f;

    /// <summary>The needles' angle at rest: the ring starts at about eight o'clock and runs clockwise.</summary>
    public const float ZeroAngle = 115f;

    /// <summary>The full-scale angle, where the ring's filled part ends (at about four o'clock).</summary>
    public const float FullAngle = ZeroAngle - (Speedometer.BarFullFill * 360f);

    /// <summary>The full-scale speed in km/h.</summary>
    public const float FullScale = 250f;

    public static Speedometer Build(Engine engine, SceneObject displays, SceneObject meterObject)
    {
        var speedometer = meterObject.AddComponent<Speedometer>();
        speedometer.maxVelocity = FullScale;
        speedometer.minAngle = ZeroAngle;
        speedometer.maxAngle = FullAngle;
        speedometer.maxAngle2 = FullAngle - 6f;

        var dial = engine.CreateObject("Speed Dial", displays);
        dial.AddComponent<UIRect>().Place(UiKit.TopLeft, new Vector2(175f, -390f), new Vector2(Size, Size), new Vector2(0.5f, 0.5f));
        Circle(dial, Palette.UiPanel, Palette.UiOutline, 5f);

        // The track of the ring and the fill over it, both turned so that their start lies at the needles' zero.
        var track = Ring(engine, dial, "Track", Size - 26f, Palette.UiTrack);
        track.FillAmount = Speedometer.BarFullFill;
        var red = Ring(engine, dial, "Red Zone", Size - 26f, Palette.UiWarning);
        red.FillAmount = 1f - Speedometer.BarFullFill;
        red.Object.Transform.LocalRotation = FullAngle;
        var fill = Ring(engine, dial, "Speed Fill", Size - 26f, Palette.UiFuel);
        fill.FillAmount = 0f;
        speedometer.topSpeedFill = fill;
        var hole = engine.CreateObject("Face", dial);
        hole.AddComponent<UIRect>().Place(UiKit.Centre, Vector2.Zero, new Vector2(Size - 66f, Size - 66f), new Vector2(0.5f, 0.5f));
        Circle(hole, Palette.UiPanel, Color.Transparent, 0f);

        speedometer.accelerationNeedle = Needle(engine, dial, "Thrust Needle", 84f, 12f, Palette.UiPowerJetpack);
        speedometer.velocityNeedle = Needle(engine, dial, "Speed Needle", 112f, 9f, Palette.UiText);
        var hub = engine.CreateObject("Hub", dial);
        hub.AddComponent<UIRect>().Place(UiKit.Centre, Vector2.Zero, new Vector2(30f, 30f), new Vector2(0.5f, 0.5f));
        Circle(hub, Palette.UiOutline, Color.Transparent, 0f);

        speedometer.velocityText = UiKit.Text(engine, dial, "Speed", UiKit.Centre, new Vector2(0f, -58f), new Vector2(150f, 60f), 54f, Palette.UiTitle, bold: true);
        speedometer.velocityText.Text = "0";
        UiKit.Text(engine, dial, "Unit", UiKit.Centre, new Vector2(0f, -98f), new Vector2(110f, 30f), 26f, Palette.UiTextSoft).Text = "km/h";
        speedometer.velocityMaxText = UiKit.Text(engine, dial, "Best Speed", UiKit.Bottom, new Vector2(0f, -28f), new Vector2(320f, 44f), 32f, Palette.UiRecord, bold: true);

        var parts = new List<Graphic>();
        dial.GetComponentsInChildren(parts);
        foreach (var graphic in parts)
        {
            graphic.RaycastTarget = false;
        }

        return speedometer;
    }

    private static UIImage Ring(Engine engine, SceneObject dial, string name, float size, Color color)
    {
        var obj = engine.CreateObject(name, dial);
        obj.AddComponent<UIRect>().Place(UiKit.Centre, Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        obj.Transform.LocalRotation = ZeroAngle;
        var image = obj.AddComponent<UIImage>();
        image.Shape = ShapeKind.Circle;
        image.Color = color;
        image.FillMethod = FillMethod.Radial360;
        return image;
    }

    private static SceneObject Needle(Engine engine, SceneObject dial, string name, float length, float width, Color color)
    {
        var obj = engine.CreateObject(name, dial);
        obj.AddComponent<UIRect>().Place(UiKit.Centre, Vector2.Zero, new Vector2(width, length), new Vector2(0.5f, 0.1f));
        obj.Transform.LocalRotation = ZeroAngle;
        var image = obj.AddComponent<UIImage>();
        image.Shape = ShapeKind.RoundedRectangle;
        image.CornerRadius = width * 0.5f;
        image.Color = color;
        image.OutlineWidth = 2f;
        image.OutlineColor = Palette.UiOutline;
        return obj;
    }

    private static void Circle(SceneObject obj, Color color, Color outline, float outlineWidth)
    {
        var image = obj.AddComponent<UIImage>();
        image.Shape = ShapeKind.Circle;
        image.Color = color;
        image.OutlineWidth = outlineWidth;
        image.OutlineColor = outline;
    }
}
