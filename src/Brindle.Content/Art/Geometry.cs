using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

/// <summary>Outlines for convex shapes, and cutting them with straight lines (the result stays convex).</summary>
internal static class Geometry
{
    public static Vector2[] Circle(Vector2 centre, float radius, int segments = 32) => Ellipse(centre, radius, radius, segments);

    public static Vector2[] Ellipse(Vector2 centre, float rx, float ry, int segments = 32)
    {
        var points = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / segments);
            points[i] = centre + new Vector2(cos * rx, sin * ry);
        }

        return points;
    }

    /// <summary>An arc from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (counter-clockwise) closed by its chord.</summary>
    public static Vector2[] Segment(Vector2 centre, float radius, float fromDegrees, float toDegrees, int segments = 20)
    {
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            var a = MathHelper.ToRadians(MathHelper.Lerp(fromDegrees, toDegrees, i / (float)segments));
            points[i] = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }

        return points;
    }

    /// <summary>A pie slice from the centre.</summary>
    public static Vector2[] Pie(Vector2 centre, float radius, float fromDegrees, float toDegrees, int segments = 12)
    {
        var arc = Segment(centre, radius, fromDegrees, toDegrees, segments);
        var points = new Vector2[arc.Length + 1];
        points[0] = centre;
        arc.CopyTo(points, 1);
        return points;
    }

    /// <summary>A box centred on the origin with rounded corners.</summary>
    public static Vector2[] RoundedBox(Vector2 centre, Vector2 size, float corner, int perCorner = 6)
    {
        corner = Math.Clamp(corner, 0f, MathF.Min(size.X, size.Y) * 0.5f);
        var half = size * 0.5f;
        var points = new List<Vector2>((perCorner + 1) * 4);
        Span<Vector2> centres =
        [
            new(half.X - corner, -half.Y + corner),
            new(half.X - corner, half.Y - corner),
            new(-half.X + corner, half.Y - corner),
            new(-half.X + corner, -half.Y + corner),
        ];
        for (int c = 0; c < 4; c++)
        {
            var start = (-MathF.PI / 2f) + (c * MathF.PI / 2f);
            for (int i = 0; i <= perCorner; i++)
            {
                var a = start + (i * (MathF.PI / 2f) / perCorner);
                points.Add(centre + centres[c] + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * corner));
            }
        }

        return points.ToArray();
    }

    /// <summary>The capsule of a limb part: round ends along its longer side.</summary>
    public static Vector2[] Capsule(Vector2 centre, Vector2 size) => RoundedBox(centre, size, MathF.Min(size.X, size.Y) * 0.5f, 8);

    /// <summary>The convex hull round a set of circles (x, y, radius): rounded trapezoids and the like.</summary>
    public static Vector2[] HullOfCircles(ReadOnlySpan<Vector3> circles, int segments = 24)
    {
        var points = new List<Vector2>(circles.Length * segments);
        foreach (var c in circles)
        {
            points.AddRange(Circle(new Vector2(c.X, c.Y), c.Z, segments));
        }

        return Hull(points);
    }

    /// <summary>The convex hull of points, counter-clockwise (Andrew's monotone chain).</summary>
    public static Vector2[] Hull(List<Vector2> points)
    {
        points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[points.Count * 2];
        var k = 0;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
        for (int i = 0; i < points.Count; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f)
            {
                k--;
            }

            hull[k++] = points[i];
        }

        for (int i = points.Count - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f)
            {
                k--;
            }

            hull[k++] = points[i];
        }

        return hull.AsSpan(0, Math.Max(0, k - 1)).ToArray();
    }

    /// <summary>Keeps the part of a convex polygon where dot(p, normal) ≤ offset.</summary>
    public static Vector2[] Clip(Vector2[] polygon, Vector2 normal, float offset)
    {
        var result = new List<Vector2>(polygon.Length + 2);
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var da = Vector2.Dot(a, normal) - offset;
            var db = Vector2.Dot(b, normal) - offset;
            if (da <= 0f)
            {
                result.Add(a);
            }

            if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
            {
                result.Add(Vector2.Lerp(a, b, da / (da - db)));
            }
        }

        return result.ToArray();
    }

    /// <summary>The part of a convex polygon between two heights.</summary>
    public static Vector2[] Band(Vector2[] polygon, float fromY, float toY) =>
        Clip(Clip(polygon, -Vector2.UnitY, -fromY), Vector2.UnitY, toY);

    /// <summary>The part of a convex polygon between two x positions.</summary>
    public static Vector2[] Column(Vector2[] polygon, float fromX, float toX) =>
        Clip(Clip(polygon, -Vector2.UnitX, -fromX), Vector2.UnitX, toX);

    /// <summary>The part of a convex polygon to the left of the line from a to b.</summary>
    public static Vector2[] LeftOf(Vector2[] polygon, Vector2 a, Vector2 b)
    {
        var d = b - a;
        var normal = new Vector2(d.Y, -d.X);
        return Clip(polygon, normal, Vector2.Dot(a, normal));
    }

    /// <summary>
    /// Drops points that repeat their neighbour: an outline's corner offset is undefined on a zero-length edge
    /// and would draw a spike.
    /// </summary>
    public static Vector2[] Clean(Vector2[] polygon)
    {
        var scale = 0f;
        foreach (var p in polygon)
        {
            scale = MathF.Max(scale, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        }

        var epsilon = MathF.Max(scale, 1e-3f) * 1e-3f;
        var result = new List<Vector2>(polygon.Length);
        foreach (var p in polygon)
        {
            if (result.Count == 0 || Vector2.Distance(result[^1], p) > epsilon)
            {
                result.Add(p);
            }
        }

        while (result.Count > 1 && Vector2.Distance(result[0], result[^1]) <= epsilon)
        {
            result.RemoveAt(result.Count - 1);
        }

        return result.Count == polygon.Length ? polygon : result.ToArray();
    }

    public static Vector2[] Offset(Vector2[] polygon, Vector2 by)
    {
        var result = new Vector2[polygon.Length];
        for (int i = 0; i < polygon.Length; i++)
        {
            result[i] = polygon[i] + by;
        }

        return result;
    }
}
