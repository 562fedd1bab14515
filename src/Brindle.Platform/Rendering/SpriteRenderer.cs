using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// Draws a sprite or a flat shape (rectangle, rounded rectangle, circle, capsule, convex polygon) at its
/// object, tinted by <see cref="Renderer.Color"/>, optionally with an outline.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? sprite;

    public ShapeKind Shape { get; set; } = ShapeKind.Rectangle;

    /// <summary>Setting a sprite makes the renderer draw it.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            if (value is not null)
            {
                Shape = ShapeKind.Sprite;
            }
        }
    }

    /// <summary>Size in world units (for a sprite, null = its natural size).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Whether a sprite is drawn at <see cref="Size"/> instead of its natural size.</summary>
    public bool UseSizeForSprite { get; set; }

    /// <summary>The point of the shape placed at the object, as fractions of the size from the bottom left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public float CornerRadius { get; set; } = 0.1f;

    /// <summary>The corners of a polygon shape, in local units (either winding).</summary>
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>An outline round the shape, in local units (0: none).</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(30, 30, 40);

    /// <summary>Takes on everything another renderer draws with (the points are shared, not copied), and whether it is on.</summary>
    public void CopyLookFrom(SpriteRenderer other)
    {
        Shape = other.Shape;
        sprite = other.sprite;
        Size = other.Size;
        UseSizeForSprite = other.UseSizeForSprite;
        Pivot = other.Pivot;
        CornerRadius = other.CornerRadius;
        Points = other.Points;
        FlipX = other.FlipX;
        FlipY = other.FlipY;
        OutlineWidth = other.OutlineWidth;
        OutlineColor = other.OutlineColor;
        Color = other.Color;
        SortingLayer = other.SortingLayer;
        SortingOrder = other.SortingOrder;
        Enabled = other.Enabled;
    }

    internal override bool TryGetBounds(out Vector4 bounds)
    {
        if (Shape == ShapeKind.Polygon)
        {
            return PolygonBounds(out bounds);
        }

        var size = Shape == ShapeKind.Sprite && sprite is not null && !UseSizeForSprite ? sprite.WorldSize : Size;
        var pivot = Shape == ShapeKind.Sprite && sprite is not null && !UseSizeForSprite ? sprite.Pivot : Pivot;
        var extent = MathF.Max(MathF.Abs(size.X) * MathF.Max(pivot.X, 1f - pivot.X), MathF.Abs(size.Y) * MathF.Max(pivot.Y, 1f - pivot.Y)) * 1.42f;
        var scale = Transform.LossyScale;
        extent = (extent + OutlineWidth) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var p = Transform.Position;
        bounds = new Vector4(p.X - extent, p.Y - extent, p.X + extent, p.Y + extent);
        return true;
    }

    /// <summary>
    /// A polygon's points may lie far from its object (scenery drawn in its layer's own units), so its box
    /// comes from the points themselves: the circle round their box, carried into the world.
    /// </summary>
    private bool PolygonBounds(out Vector4 bounds)
    {
        var points = Points;
        if (points.Length == 0)
        {
            bounds = default;
            return false;
        }

        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }

        var centre = (min + max) * 0.5f;
        var scale = Transform.LossyScale;
        var extent = (((max - min).Length() * 0.5f) + OutlineWidth) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var c = Transform.TransformPoint(new Vector3(FlipX ? -centre.X : centre.X, FlipY ? -centre.Y : centre.Y, 0f));
        bounds = new Vector4(c.X - extent, c.Y - extent, c.X + extent, c.Y + extent);
        return true;
    }

    internal override void Draw(DrawContext context)
    {
        var m = Affine2.Of(Transform);
        if (FlipX || FlipY)
        {
            m = m.Then(new Affine2(FlipX ? -1f : 1f, 0f, 0f, FlipY ? -1f : 1f, 0f, 0f));
        }

        if (Shape == ShapeKind.Sprite)
        {
            if (sprite is null)
            {
                return;
            }

            var size = UseSizeForSprite ? Size : sprite.WorldSize;
            context.DrawSprite(sprite, m, size, Color, false, false, UseSizeForSprite ? Pivot : null);
            return;
        }

        context.FillShape(Shape, m, Size, Pivot, CornerRadius, Points, Color, OutlineWidth, OutlineColor);
    }
}
