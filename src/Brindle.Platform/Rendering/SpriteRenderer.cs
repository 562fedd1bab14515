using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// Draws a sprite or a flat shape (rectangle, rounded rectangle, circle, capsule, convex polygon) at its
/// object, tinted by <see cref="Renderer.Color"/>, optionally with an outline.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? sprite;
    private ShapeKind shape = ShapeKind.Rectangle;
    private Vector2 size = Vector2.One;
    private bool useSizeForSprite;
    private Vector2 pivot = new(0.5f, 0.5f);
    private float cornerRadius = 0.1f;
    private Vector2[] points = Array.Empty<Vector2>();
    private bool flipX;
    private bool flipY;
    private float outlineWidth;

    // The box round the polygon's points, kept for the array it was found for (culling asks every frame).
    private Vector2[]? boxedPoints;
    private Vector2 pointsMin;
    private Vector2 pointsMax;

    // The outline worked out in the renderer's own space, kept while the shape stays as it is (made when first
    // drawn: a headless run never needs one).
    private ShapeGeometry? geometry;
    private int shapeVersion;

    // The map into the world a group of still shapes worked out for this draw pass.
    private int passMapPass = -1;
    private Affine2 passMap;

    public ShapeKind Shape
    {
        get => shape;
        set => Reshape(ref shape, value);
    }

    /// <summary>Setting a sprite makes the renderer draw it.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (!ReferenceEquals(sprite, value))
            {
                sprite = value;
                Reshaped();
            }

            if (value is not null)
            {
                Shape = ShapeKind.Sprite;
            }
        }
    }

    /// <summary>Size in world units (for a sprite, null = its natural size).</summary>
    public Vector2 Size
    {
        get => size;
        set => Reshape(ref size, value);
    }

    /// <summary>Whether a sprite is drawn at <see cref="Size"/> instead of its natural size.</summary>
    public bool UseSizeForSprite
    {
        get => useSizeForSprite;
        set => Reshape(ref useSizeForSprite, value);
    }

    /// <summary>The point of the shape placed at the object, as fractions of the size from the bottom left.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Reshape(ref pivot, value);
    }

    public float CornerRadius
    {
        get => cornerRadius;
        set => Reshape(ref cornerRadius, value);
    }

    /// <summary>
    /// The corners of a polygon shape, in local units (either winding). To change them, hand in a new array: the
    /// box round them and the outline drawn through them are kept for the array.
    /// </summary>
    public Vector2[] Points
    {
        get => points;
        set
        {
            if (!ReferenceEquals(points, value))
            {
                points = value;
                Reshaped();
            }
        }
    }

    public bool FlipX
    {
        get => flipX;
        set => Reshape(ref flipX, value);
    }

    public bool FlipY
    {
        get => flipY;
        set => Reshape(ref flipY, value);
    }

    /// <summary>An outline round the shape, in local units (0: none).</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set => Reshape(ref outlineWidth, value);
    }

    public Color OutlineColor { get; set; } = new(30, 30, 40);

    /// <summary>Times the kept outline was worked out again (a shape that does not change: once per size on screen).</summary>
    internal int OutlinesBuilt => geometry?.Builds ?? 0;

    /// <summary>Takes on everything another renderer draws with (the points are shared, not copied), and whether it is on.</summary>
    public void CopyLookFrom(SpriteRenderer other)
    {
        Shape = other.Shape;
        if (!ReferenceEquals(sprite, other.sprite))
        {
            sprite = other.sprite;
            Reshaped();
        }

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
        if (!TryGetLocalBox(out var min, out var max))
        {
            bounds = default;
            return false;
        }

        bounds = WorldMap().BoxOf(min, max);
        return true;
    }

    /// <summary>The box of the shape (or the polygon's points) with its outline, in the renderer's own space before <see cref="WorldMap"/>.</summary>
    internal bool TryGetLocalBox(out Vector2 min, out Vector2 max)
    {
        var grow = OutlineWidth;
        if (Shape == ShapeKind.Polygon)
        {
            var points = Points;
            if (points.Length == 0)
            {
                min = max = default;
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
        return true;
    }

    /// <summary>The map from the renderer's own space into the world: its transform, then any flips.</summary>
    internal Affine2 WorldMap()
    {
        var m = Affine2.Of(Transform);
        return FlipX || FlipY ? m.Then(new Affine2(FlipX ? -1f : 1f, 0f, 0f, FlipY ? -1f : 1f, 0f, 0f)) : m;
    }

    /// <summary>A group of still shapes hands over the map it worked out for this pass, which the draw then uses.</summary>
    internal void SetPassMap(int pass, in Affine2 map)
    {
        passMapPass = pass;
        passMap = map;
    }

    internal override void Draw(DrawContext context)
    {
        var m = passMapPass == context.Pass ? passMap : WorldMap();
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

        context.FillShape(Shape, m, Size, Pivot, CornerRadius, Points, Color, OutlineWidth, OutlineColor, geometry ??= new ShapeGeometry(), shapeVersion);
    }

    private void Reshape<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Reshaped();
        }
    }

    /// <summary>The shape changed: its kept outline is worked out again, and a group holding it learns it again.</summary>
    private void Reshaped()
    {
        shapeVersion++;
        Group?.MarkChanged();
    }
}
