using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace Brindle.Platform.Physics;

/// <summary>A rectangle of <see cref="Size"/> metres centred on the object (plus the offset).</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            Rebuild();
        }
    }

    protected override void BuildShapes(List<ShapePart> parts)
    {
        var h = size * 0.5f;
        var o = Offset;
        parts.Add(ShapePart.Polygon(new[]
        {
            o + new Vector2(-h.X, -h.Y),
            o + new Vector2(h.X, -h.Y),
            o + new Vector2(h.X, h.Y),
            o + new Vector2(-h.X, h.Y),
        }));
    }
}

public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Rebuild();
        }
    }

    protected override void BuildShapes(List<ShapePart> parts) => parts.Add(ShapePart.Circle(Offset, radius));
}

public enum CapsuleDirection
{
    Vertical,
    Horizontal,
}

/// <summary>
/// A rectangle with round ends: <see cref="Size"/> is the whole width and height in metres. The solver sees
/// one eight-sided outline inside it (a rectangle and two circles would be three shapes to move and test
/// every step), carrying the mass, centre and inertia of the rectangle and the two circles.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector2 size = new(0.5f, 1f);
    private CapsuleDirection direction = CapsuleDirection.Vertical;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            Rebuild();
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            Rebuild();
        }
    }

    protected override void BuildShapes(List<ShapePart> parts)
    {
        var (o, axis, side, r, half) = Frame();
        if (half <= 0f)
        {
            parts.Add(ShapePart.Circle(o, r));
            return;
        }

        // Each round end by four points on its half circle: the two sides and two at 60 degrees from them.
        var (sin60, cos60) = (0.8660254f, 0.5f);
        parts.Add(ShapePart.Polygon(new[]
        {
            o - (axis * half) + (side * r),
            o - (axis * (half + (r * sin60))) + (side * (r * cos60)),
            o - (axis * (half + (r * sin60))) - (side * (r * cos60)),
            o - (axis * half) - (side * r),
            o + (axis * half) - (side * r),
            o + (axis * (half + (r * sin60))) - (side * (r * cos60)),
            o + (axis * (half + (r * sin60))) + (side * (r * cos60)),
            o + (axis * half) + (side * r),
        }));
    }

    /// <summary>The rectangle between the centres of the ends and a full circle at each end.</summary>
    protected override void BuildMassShapes(List<ShapePart> parts)
    {
        var (o, axis, side, r, half) = Frame();
        if (half <= 0f)
        {
            return;
        }

        parts.Add(ShapePart.Polygon(new[]
        {
            o - (axis * half) - (side * r),
            o - (axis * half) + (side * r),
            o + (axis * half) + (side * r),
            o + (axis * half) - (side * r),
        }));
        parts.Add(ShapePart.Circle(o + (axis * half), r));
        parts.Add(ShapePart.Circle(o - (axis * half), r));
    }

    private (Vector2 Centre, Vector2 Axis, Vector2 Side, float Radius, float Half) Frame()
    {
        var vertical = direction == CapsuleDirection.Vertical;
        var across = vertical ? size.X : size.Y;
        var along = vertical ? size.Y : size.X;
        var r = across * 0.5f;
        var half = MathF.Max(0f, (along * 0.5f) - r);
        return (Offset, vertical ? Vector2.UnitY : Vector2.UnitX, vertical ? Vector2.UnitX : Vector2.UnitY, r, half);
    }
}

/// <summary>A polygon through <see cref="Points"/> (metres, object axes); concave outlines are split into convex parts.</summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f) };

    public Vector2[] Points
    {
        get => points;
        set
        {
            points = value;
            Rebuild();
        }
    }

    protected override void BuildShapes(List<ShapePart> parts)
    {
        if (points.Length < 3)
        {
            return;
        }

        var outline = new Vertices(points.Length);
        foreach (var p in points)
        {
            outline.Add(p + Offset);
        }

        outline.ForceCounterClockWise();
        if (outline.IsConvex() && outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            parts.Add(ShapePart.Polygon(outline.ToArray()));
            return;
        }

        foreach (var piece in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
        {
            parts.Add(ShapePart.Polygon(piece.ToArray()));
        }
    }
}
