using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// A shape renderer's outline (and its outline's rim) in the renderer's own space, with the direction its soft
/// edge grows at every corner, kept from frame to frame. It is worked out again only when the shape changes or
/// its arcs need another number of points (the shape grown or shrunk on screen); a frame then only carries the
/// points into the world. Only for maps that keep angles (see <see cref="Affine2.IsSimilarity"/>), under which
/// the soft edge's directions turn with the shape.
/// </summary>
internal sealed class ShapeGeometry
{
    private int version = -1;
    private ShapeKind kind;
    private int bodyArcs = -1;
    private int rimArcs = -1;
    private float rimWidth = -1f;
    private int detail = int.MinValue;

    /// <summary>How far (in screen pixels) a drawn polygon's outline may stray from its own points to save corners.</summary>
    internal const float PolygonTolerancePixels = 0.2f;

    /// <summary>Steps of screen size per doubling at which a polygon's outline is worked out again.</summary>
    private const float DetailSteps = 4f;

    public Outline Body { get; } = new();

    public Outline Rim { get; } = new();

    /// <summary>Times the outline was worked out.</summary>
    public int Builds { get; private set; }

    /// <summary>Makes sure the kept outline is the one <paramref name="context"/> would build for the shape now.</summary>
    public void Prepare(DrawContext context, int shapeVersion, ShapeKind shapeKind, Vector2 size, Vector2 pivot, float cornerRadius, ReadOnlySpan<Vector2> polygon, float scale, float outlineWidth)
    {
        var pixels = scale / MathF.Max(context.PixelSize, 1e-6f);
        var arcs = DrawContext.ArcPoints(shapeKind, size, cornerRadius, pixels);
        var grown = size + new Vector2(outlineWidth * 2f);
        var grownArcs = outlineWidth > 0f ? DrawContext.ArcPoints(shapeKind, grown, cornerRadius + outlineWidth, pixels) : -1;
        // A polygon's own corners are kept down to what its size on screen shows: it is worked out again when it
        // grows or shrinks past a step (about a fifth), for the largest size of its step. One of four corners or
        // fewer keeps them all, at any size.
        var simplifies = shapeKind == ShapeKind.Polygon && polygon.Length > 4;
        var step = simplifies ? (int)MathF.Floor(MathF.Log2(MathF.Max(pixels, 1e-6f)) * DetailSteps) : 0;
        if (shapeVersion == version && shapeKind == kind && arcs == bodyArcs && grownArcs == rimArcs && outlineWidth == rimWidth && step == detail)
        {
            return;
        }

        detail = step;
        var tolerance = simplifies ? PolygonTolerancePixels / MathF.Pow(2f, (step + 1) / DetailSteps) : 0f;

        version = shapeVersion;
        kind = shapeKind;
        bodyArcs = arcs;
        rimArcs = grownArcs;
        rimWidth = outlineWidth;
        Builds++;
        Body.Take(context.BuiltOutline(context.BuildOutline(shapeKind, size, pivot, cornerRadius, polygon, scale, 0f, Vector2.Zero)), tolerance);
        if (outlineWidth > 0f)
        {
            var pivotShift = (pivot * grown) - (pivot * size) - new Vector2(outlineWidth);
            Rim.Take(context.BuiltOutline(context.BuildOutline(shapeKind, grown, pivot, cornerRadius + outlineWidth, polygon, scale, outlineWidth, pivotShift)), tolerance);
        }
        else
        {
            Rim.Take(ReadOnlySpan<Vector2>.Empty);
        }
    }

    /// <summary>Points counter-clockwise in the renderer's own space, and at each the soft edge's outward offset for a unit of width.</summary>
    public sealed class Outline
    {
        public Vector2[] Points { get; private set; } = Array.Empty<Vector2>();

        public Vector2[] Miters { get; private set; } = Array.Empty<Vector2>();

        public int Count { get; private set; }

        /// <summary>
        /// Keeps <paramref name="outline"/>; with a <paramref name="tolerance"/> (local units), leaves out each corner
        /// that the straight line past it would miss by less, along with every corner left out since the last one kept.
        /// </summary>
        public void Take(ReadOnlySpan<Vector2> outline, float tolerance = 0f)
        {
            if (Points.Length < outline.Length)
            {
                Points = new Vector2[outline.Length];
                Miters = new Vector2[outline.Length];
            }

            // Arcs that meet (a capsule's ends, a circle's seam) leave points a rounding error apart. Carried into
            // the world such a pair becomes one point and its edge drops out; here, near the shape's own origin,
            // the tiny edge would point anywhere and swing the soft edge out at that corner. Keep one of each.
            var lo = outline.Length > 0 ? outline[0] : Vector2.Zero;
            var hi = lo;
            for (int i = 1; i < outline.Length; i++)
            {
                lo = Vector2.Min(lo, outline[i]);
                hi = Vector2.Max(hi, outline[i]);
            }

            var near = MathF.Max(hi.X - lo.X, hi.Y - lo.Y) * 1e-6f;
            var n = 0;
            for (int i = 0; i < outline.Length; i++)
            {
                if (n > 0 && Vector2.DistanceSquared(outline[i], Points[n - 1]) <= near * near)
                {
                    continue;
                }

                Points[n++] = outline[i];
            }

            while (n > 1 && Vector2.DistanceSquared(Points[n - 1], Points[0]) <= near * near)
            {
                n--;
            }

            if (tolerance > 0f && n > 4)
            {
                n = Simplify(n, tolerance);
            }

            for (int i = 0; i < n; i++)
            {
                Miters[i] = DrawContext.MiterOffset(Points[(i + n - 1) % n], Points[i], Points[(i + 1) % n]);
            }

            Count = n < 3 ? 0 : n;
        }

        /// <summary>
        /// Walks the closed outline from its first point, leaving out a corner while every corner left out since
        /// the last one kept lies within <paramref name="tolerance"/> of the line from that one to the next.
        /// </summary>
        private int Simplify(int n, float tolerance)
        {
            var kept = 1;
            var anchor = 0;
            for (int i = 1; i < n; i++)
            {
                var next = Points[(i + 1) % n];
                var fits = true;
                for (int j = anchor + 1; j <= i && fits; j++)
                {
                    fits = Distance(Points[j], Points[anchor], next) <= tolerance;
                }

                if (fits && (n - (i - kept)) > 3)
                {
                    continue; // corner i left out
                }

                Points[kept++] = Points[i];
                anchor = i;
            }

            return kept;
        }

        private static float Distance(Vector2 p, Vector2 a, Vector2 b)
        {
            var d = b - a;
            var len = d.Length();
            if (len < 1e-12f)
            {
                return Vector2.Distance(p, a);
            }

            return MathF.Abs(((p.X - a.X) * d.Y) - ((p.Y - a.Y) * d.X)) / len;
        }
    }
}
