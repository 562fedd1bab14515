using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// Draws a sprite or a flat shape (rectangle, rounded rectangle, circle, capsule, convex polygon) at its
/// object, tinted by <see cref="Renderer.Color"/>, optionally with an outline.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? sprite;

    // The box round the polygon's points, kept for the array it was found for (culling asks every frame).
    private Vector2[]? boxedPoints;
    private Vector2 pointsMin;
    private Vector2 pointsMax;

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

    /// <summary>The corners of a polygon shape, in local units (either winding). To change them, hand in a new array: the box round them is kept for the array.</summary>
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

    /// <summary>
    /// The box of the shape (or the polygon's points) with its outline, carried into the world through the
    /// same map it is drawn with, so that a long flat shape is not kept for a camera it lies beside.
    /// </summary>
    internal override bool TryGetBounds(out Vector4 bounds)
    {
        Vector2 min;
        Vector2 max;
        var grow = OutlineWidth;
        if (Shape == ShapeKind.Polygon)
        {
            var points = Points;
            if (points.Length == 0)
            {
                bounds = default;
                return false;
            }

            if (!ReferenceEquals(boxedPoints, points))
            {
                pointsMin = points[0];
                pointsMax = points[0];
                for (int i = 1; i < points.Length; i++)
                {
                    pointsMin = Vector2.Min(pointsMin, points[i]);
                    pointsMax = Vector2.Max(pointsMax, points[i]);
                }

                boxedPoints = points;
            }

            min = pointsMin;
            max = pointsMax;

            // An outline grows a sharp corner by up to four times its width.
            grow *= 4f;
        }
        else
        {
            var size = Shape == ShapeKind.Sprite && sprite is not null && !UseSizeForSprite ? sprite.WorldSize : Size;
            var pivot = Shape == ShapeKind.Sprite && sprite is not null && !UseSizeForSprite ? sprite.Pivot : Pivot;
            var a = -pivot * size;
            var b = a + size;
            min = Vector2.Min(a, b);
            max = Vector2.Max(a, b);
        }

        min -= new Vector2(grow);
        max += new Vector2(grow);
        var m = Map();
        var c0 = m.Apply(min.X, min.Y);
        var c1 = m.Apply(max.X, min.Y);
        var c2 = m.Apply(max.X, max.Y);
        var c3 = m.Apply(min.X, max.Y);
        var lo = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3));
        var hi = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3));
        bounds = new Vector4(lo.X, lo.Y, hi.X, hi.Y);
        return true;
    }

    private Affine2 Map()
    {
        var m = Affine2.Of(Transform);
        return FlipX || FlipY ? m.Then(new Affine2(FlipX ? -1f : 1f, 0f, 0f, FlipY ? -1f : 1f, 0f, 0f)) : m;
    }

    internal override void Draw(DrawContext context)
    {
        var m = Map();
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
