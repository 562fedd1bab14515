/*
 * Gives the art builders one-line calls that each create a scene object with a configured
 * SpriteRenderer and return that renderer for further changes. The shape methods reduce their
 * arguments to a centre, a full size and a rotation in degrees and go through Shape, which creates
 * the object and applies layer, order and outline; Sprite does the like for pictures, without
 * rotation or outline. Layer and the outline settings are read at each call, so changing them
 * affects later shapes and leaves earlier ones alone.
 */
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

/// <summary>
/// Adds shapes as child objects of one parent, each on a sorting layer with an order and, by default, the
/// soft outline. Positions and points are in the parent's local units.
/// </summary>
internal sealed class Sketch
{
    private readonly Engine engine;
    private readonly SceneObject parent;

    public Sketch(Engine engine, SceneObject parent, int layer, float outlineWidth, Color? outlineColor = null)
    {
        this.engine = engine;
        this.parent = parent;
        Layer = layer;
        OutlineWidth = outlineWidth;
        OutlineColor = outlineColor ?? Palette.Outline;
    }

    public int Layer { get; set; }

    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; }

    public SceneObject Parent => parent;

    public Engine Engine => engine;

    /// <summary>
    /// Shape takes full extents, so the radius is doubled: 0.5 gives a size of 1 by 1.
    /// </summary>
    public SpriteRenderer Circle(string name, Vector2 centre, float radius, Color color, int order, bool outline = true) =>
        Shape(name, ShapeKind.Circle, centre, new Vector2(radius * 2f), color, order, 0f, outline);

    public SpriteRenderer Ellipse(string name, Vector2 centre, Vector2 size, Color color, int order, float rotation = 0f, bool outline = true) =>
        Shape(name, ShapeKind.Circle, centre, size, color, order, rotation, outline);

    public SpriteRenderer Rect(string name, Vector2 centre, Vector2 size, Color color, int order, float rotation = 0f, bool outline = true) =>
        Shape(name, ShapeKind.Rectangle, centre, size, color, order, rotation, outline);

    public SpriteRenderer Rounded(string name, Vector2 centre, Vector2 size, float corner, Color color, int order, float rotation = 0f, bool outline = true)
    {
        var r = Shape(name, ShapeKind.RoundedRectangle, centre, size, color, order, rotation, outline);
        r.CornerRadius = corner;
        return r;
    }

    public SpriteRenderer Capsule(string name, Vector2 centre, Vector2 size, Color color, int order, float rotation = 0f, bool outline = true) =>
        Shape(name, ShapeKind.Capsule, centre, size, color, order, rotation, outline);

    /// <summary>A capsule from one point to another, <paramref name="thickness"/> across.</summary>
    public SpriteRenderer Bar(string name, Vector2 from, Vector2 to, float thickness, Color color, int order, bool outline = true, bool round = true)
    {
        var d = to - from;
        var length = d.Length();
        var angle = MathHelper.ToDegrees(MathF.Atan2(d.Y, d.X));
        var kind = round ? ShapeKind.Capsule : ShapeKind.Rectangle;
        // The shape lies centred between the points and is turned to their angle. Round ends need
        // the extra thickness so that the caps' centres, not their tips, fall on the two points:
        // (0, 0) to (3, 4) at thickness 1 gives centre (1.5, 2), about 53 degrees and size 6 by 1,
        // or 5 by 1 with flat ends. Equal points give a dot when round and zero length when flat.
        return Shape(name, kind, (from + to) * 0.5f, new Vector2(round ? length + thickness : length, thickness), color, order, angle, outline);
    }

    /// <summary>A convex polygon through points given in the parent's units.</summary>
    public SpriteRenderer Polygon(string name, Vector2[] points, Color color, int order, bool outline = true)
    {
        // Position zero and size one leave the points unshifted and unscaled, so they can be
        // written directly in the parent's units.
        var r = Shape(name, ShapeKind.Polygon, Vector2.Zero, Vector2.One, color, order, 0f, outline);
        r.Points = Geometry.Clean(points);
        return r;
    }

    public SpriteRenderer Sprite(string name, Sprite sprite, Vector2 centre, Vector2 size, Color color, int order)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(centre, 0f);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.UseSizeForSprite = true;
        r.Size = size;
        r.Color = color;
        r.SortingLayer = Layer;
        r.SortingOrder = order;
        return r;
    }

    private SpriteRenderer Shape(string name, ShapeKind kind, Vector2 centre, Vector2 size, Color color, int order, float rotation, bool outline)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(centre, 0f);
        obj.Transform.LocalRotation = rotation;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Shape = kind;
        r.Size = size;
        r.Color = color;
        r.SortingLayer = Layer;
        r.SortingOrder = order;
        // Both the caller's flag and a positive width are needed; otherwise the renderer keeps its
        // own outline settings. A sketch of width 0 thus draws plain shapes even where outline is
        // left at true.
        if (outline && OutlineWidth > 0f)
        {
            r.OutlineWidth = OutlineWidth;
            r.OutlineColor = OutlineColor;
        }

        return r;
    }
}
