namespace Brindle.Platform.Rendering;

public enum ShapeKind
{
    /// <summary>Draws the renderer's sprite (a picture).</summary>
    Sprite,
    Rectangle,
    RoundedRectangle,
    Circle,

    /// <summary>A rectangle with round ends along its longer side.</summary>
    Capsule,

    /// <summary>A convex polygon through the renderer's points.</summary>
    Polygon,
}
