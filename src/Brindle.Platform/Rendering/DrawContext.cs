using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brindle.Platform.Rendering;

/// <summary>
/// What a renderer draws into during a frame: antialiased shapes (a one-pixel soft fringe round every
/// edge, so edges stay smooth without multisampling), textured quads, strips and text, all batched.
/// Scratch buffers are reused from frame to frame.
/// </summary>
public sealed class DrawContext
{
    private Vector2[] outline = new Vector2[256];
    private Vector2[] expanded = new Vector2[256];
    private Vector2[] mapped = new Vector2[256];
    private Vector2[] mappedRim = new Vector2[256];
    private Vector2[] insidePoints = new Vector2[256];
    private Vector2[] stripPoints = new Vector2[256];
    private float[] stripWidths = new float[256];
    private Color[] stripColors = new Color[256];
    private Vector2[] offsets = new Vector2[256];
    private Vector2[] rimOffsets = new Vector2[256];
    private int[] trimKept = new int[256];

    /// <summary>
    /// Opaque shapes of at least this many pixels fill their inside without blending, which a software
    /// driver does several times faster; for smaller ones the extra draw call costs more than it saves.
    /// </summary>
    private const float OpaqueInsidePixels = 16384f;

    internal DrawContext(Batcher batch, FontLibrary? fonts)
    {
        Batch = batch;
        Fonts = fonts;
    }

    /// <summary>World (or interface) units covered by one screen pixel in the pass being drawn.</summary>
    internal float PixelSize { get; set; } = 1f;

    /// <summary>The part of the world (or interface) the pass shows: min x, min y, max x, max y.</summary>
    internal Vector4 View { get; set; } = new(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);

    /// <summary>Multiplies every alpha drawn (group fades of the interface).</summary>
    internal float AlphaMultiplier { get; set; } = 1f;

    internal Batcher Batch { get; }

    internal FontLibrary? Fonts { get; }

    /// <summary>Frame time of the pass, for renderers that animate while drawing.</summary>
    internal float Time { get; set; }

    /// <summary>The number of the draw pass under way (see <see cref="RenderRegistry.BeginPass"/>).</summary>
    internal int Pass { get; set; }

    internal Span<Vector2> StripPoints(int count) => Grow(ref stripPoints, count).AsSpan(0, count);

    internal Span<float> StripWidths(int count) => Grow(ref stripWidths, count).AsSpan(0, count);

    internal Span<Color> StripColors(int count) => Grow(ref stripColors, count).AsSpan(0, count);

    /// <summary>
    /// Fills a shape of <paramref name="size"/> local units whose pivot (0 … 1 of the size, from the bottom
    /// left) sits at the local origin, mapped into the world by <paramref name="m"/>. An outline of
    /// <paramref name="outlineWidth"/> local units is drawn round it first.
    /// </summary>
    internal void FillShape(ShapeKind kind, in Affine2 m, Vector2 size, Vector2 pivot, float cornerRadius, ReadOnlySpan<Vector2> polygon, Color color, float outlineWidth = 0f, Color outlineColor = default, ShapeGeometry? kept = null, int shapeVersion = 0)
    {
        var scale = m.Scale;
        var outlined = outlineWidth > 0f && outlineColor.A > 0;
        int rimCount;
        int count;
        if (kept is not null && m.IsSimilarity)
        {
            // The outline and its soft edge's directions, worked out in the shape's own space while the shape
            // stays as it is (and its arcs keep their number of points); only the map is applied here.
            kept.Prepare(this, shapeVersion, kind, size, pivot, cornerRadius, polygon, scale, outlined ? outlineWidth : 0f);
            var half = PixelSize * 0.5f / scale;
            rimCount = outlined ? MapKept(kept.Rim, m, half, ref mappedRim, ref rimOffsets) : 0;
            count = MapKept(kept.Body, m, half, ref mapped, ref offsets);
        }
        else
        {
            rimCount = 0;
            if (outlined)
            {
                var grown = size + new Vector2(outlineWidth * 2f);
                var pivotShift = (pivot * grown) - (pivot * size) - new Vector2(outlineWidth);
                var n = BuildOutline(kind, grown, pivot, cornerRadius + outlineWidth, polygon, scale, outlineWidth, pivotShift);
                rimCount = MapOutline(n, m, ref mappedRim);
                EdgeOffsets(mappedRim.AsSpan(0, rimCount), ref rimOffsets);
            }

            count = MapOutline(BuildOutline(kind, size, pivot, cornerRadius, polygon, scale, 0f, Vector2.Zero), m, ref mapped);
            EdgeOffsets(mapped.AsSpan(0, count), ref offsets);
        }

        rimCount = TrimToView(mappedRim.AsSpan(0, rimCount), rimOffsets.AsSpan(0, rimCount));
        count = TrimToView(mapped.AsSpan(0, count), offsets.AsSpan(0, count));
        var rim = mappedRim.AsSpan(0, rimCount);
        var rimOff = rimOffsets.AsSpan(0, rimCount);
        var body = mapped.AsSpan(0, count);
        var bodyOff = offsets.AsSpan(0, count);
        if (rimCount >= 3 && count >= 3 && color.A > 0 && Fade(color).A == 255 && Fade(outlineColor).A == 255 && PixelArea(body) >= OpaqueInsidePixels)
        {
            // Both insides first, rim then body, then both soft edges. The rim's edge lies outside everything
            // else of the shape, so nothing that overlaps changes order.
            Inside(rim, rimOff, Fade(outlineColor));
            Inside(body, bodyOff, Fade(color));
            Edge(rim, rimOff, Fade(outlineColor));
            Edge(body, bodyOff, Fade(color));
            return;
        }

        FillConvex(rim, rimOff, outlineColor);
        FillConvex(body, bodyOff, color);
    }

    /// <summary>
    /// Drops the corners of a convex world outline that lie well beyond the view, for a shape far larger than
    /// the view (a hill, the sun's glow): it would send the driver every point round the whole shape for the few
    /// it shows. A corner goes when it and the corners on either side of it (the last one kept, the next one) lie
    /// beyond the same side of the view by more than the soft edge reaches (its offsets grow to two pixels at a
    /// sharp corner): the triangle cut off with it lies wholly out of sight, and what is left is still convex, so
    /// every pixel in view is drawn as before. The soft edge's offsets move with their points. Returns the count left.
    /// </summary>
    internal int TrimToView(Span<Vector2> points, Span<Vector2> edge)
    {
        var n = points.Length;
        if (n < 8)
        {
            return n; // nothing worth the test
        }

        var margin = PixelSize * 4f;
        var lo = new Vector2(View.X - margin, View.Y - margin);
        var hi = new Vector2(View.Z + margin, View.W + margin);
        var start = -1;
        var any = 0;
        for (int i = 0; i < n; i++)
        {
            var side = Beyond(points[i], lo, hi);
            any |= side;
            if (side == 0 && start < 0)
            {
                start = i;
            }
        }

        if (any == 0 || !IsStrictlyConvex(points))
        {
            return n; // wholly in view, or not a shape the cut keeps as it was
        }

        start = Math.Max(start, 0);
        var keep = Grow(ref trimKept, n).AsSpan(0, n);
        var kept = 0;
        keep[kept++] = start;
        var lastSide = Beyond(points[start], lo, hi);
        for (int k = 1; k < n; k++)
        {
            var i = (start + k) % n;
            var side = Beyond(points[i], lo, hi);
            var next = Beyond(points[(i + 1) % n], lo, hi);
            if ((lastSide & side & next) != 0)
            {
                continue;
            }

            keep[kept++] = i;
            lastSide = side;
        }

        if (kept < 3 || kept == n)
        {
            return n;
        }

        // Keep the points in their own order (start may lie anywhere) so the outline still winds the same way.
        keep[..kept].Sort();
        for (int k = 0; k < kept; k++)
        {
            points[k] = points[keep[k]];
            edge[k] = edge[keep[k]];
        }

        return kept;
    }

    private static int Beyond(Vector2 p, Vector2 lo, Vector2 hi) =>
        (p.X < lo.X ? 1 : 0) | (p.X > hi.X ? 2 : 0) | (p.Y < lo.Y ? 4 : 0) | (p.Y > hi.Y ? 8 : 0);

    /// <summary>Carries a kept outline into the world: its points, and its soft edge's offsets for this pass's pixel size.</summary>
    private static int MapKept(ShapeGeometry.Outline outline, in Affine2 m, float half, ref Vector2[] points, ref Vector2[] edge)
    {
        var n = outline.Count;
        if (n < 3)
        {
            return 0;
        }

        var dst = Grow(ref points, n);
        var off = Grow(ref edge, n);
        var local = outline.Points;
        var miters = outline.Miters;
        for (int i = 0; i < n; i++)
        {
            dst[i] = m.Apply(local[i]);
            off[i] = m.ApplyLinear(miters[i]) * half;
        }

        return n;
    }

    /// <summary>Half the soft edge's width at every corner of a world outline, pointing out.</summary>
    private void EdgeOffsets(ReadOnlySpan<Vector2> points, ref Vector2[] buffer)
    {
        var dst = Grow(ref buffer, points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            dst[i] = EdgeOffset(points, i);
        }
    }

    /// <summary>Fills a convex polygon given in world points, counter-clockwise, with a soft edge.</summary>
    internal void FillConvex(ReadOnlySpan<Vector2> points, Color color)
    {
        EdgeOffsets(points, ref offsets);
        FillConvex(points, offsets.AsSpan(0, points.Length), color);
    }

    /// <summary>As <see cref="FillConvex(ReadOnlySpan{Vector2}, Color)"/>, with the soft edge's offsets at the corners given.</summary>
    private void FillConvex(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> edge, Color color)
    {
        var n = points.Length;
        if (n < 3 || color.A == 0)
        {
            return;
        }

        color = Fade(color);
        if (color.A == 255 && PixelArea(points) >= OpaqueInsidePixels)
        {
            Inside(points, edge, color);
            Edge(points, edge, color);
            return;
        }

        var clear = new Color(color.R, color.G, color.B, (byte)0);
        var first = Batch.Reserve(null, SamplerState.LinearClamp, n * 2, (n - 2) * 3 + (n * 6));
        for (int i = 0; i < n; i++)
        {
            var offset = edge[i];
            Batch.Vertex(points[i] - offset, color, Vector2.Zero);
            Batch.Vertex(points[i] + offset, clear, Vector2.Zero);
        }

        for (int i = 1; i + 1 < n; i++)
        {
            Batch.Triangle(first, first + (i * 2), first + ((i + 1) * 2));
        }

        for (int i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Batch.Quad(first + (i * 2), first + (i * 2) + 1, first + (j * 2) + 1, first + (j * 2));
        }
    }

    /// <summary>The opaque inside of a large polygon (up to its soft edge), drawn without blending.</summary>
    private void Inside(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> edge, Color color)
    {
        var n = points.Length;
        var first = Batch.Reserve(null, SamplerState.LinearClamp, n, (n - 2) * 3, isOpaque: true);
        var inner = Grow(ref insidePoints, n);
        for (int i = 0; i < n; i++)
        {
            inner[i] = points[i] - edge[i];
            Batch.Vertex(inner[i], color, Vector2.Zero);
        }

        if (IsStrictlyConvex(inner.AsSpan(0, n)))
        {
            Zigzag(first, n);
        }
        else
        {
            for (int i = 1; i + 1 < n; i++)
            {
                Batch.Triangle(first, first + i, first + i + 1);
            }
        }
    }

    /// <summary>The soft edge of a polygon whose inside was drawn by <see cref="Inside"/>, on the very same points.</summary>
    private void Edge(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> edge, Color color)
    {
        var n = points.Length;
        var clear = new Color(color.R, color.G, color.B, (byte)0);
        var first = Batch.Reserve(null, SamplerState.LinearClamp, n * 2, n * 6);
        for (int i = 0; i < n; i++)
        {
            var offset = edge[i];
            Batch.Vertex(points[i] - offset, color, Vector2.Zero);
            Batch.Vertex(points[i] + offset, clear, Vector2.Zero);
        }

        for (int i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Batch.Quad(first + (i * 2), first + (i * 2) + 1, first + (j * 2) + 1, first + (j * 2));
        }
    }

    /// <summary>
    /// Triangles over a convex polygon's <paramref name="n"/> vertices from <paramref name="first"/>, zigzagging
    /// from the first point across to the far side. A fan from one point covers the same pixels with slivers
    /// that each reach across the whole shape, and a software driver pays for every tile a triangle touches;
    /// the zigzag's triangles stay short and narrow.
    /// </summary>
    private void Zigzag(int first, int n)
    {
        int V(int i) => first + i;
        var lo = 1;
        var hi = n - 1;
        Batch.Triangle(V(0), V(lo), V(hi));
        var advanceLow = true;
        while (hi - lo > 1)
        {
            if (advanceLow)
            {
                Batch.Triangle(V(lo), V(lo + 1), V(hi));
                lo++;
            }
            else
            {
                Batch.Triangle(V(lo), V(hi - 1), V(hi));
                hi--;
            }

            advanceLow = !advanceLow;
        }
    }

    /// <summary>Whether the points, counter-clockwise, turn left at every corner (then any triangulation covers the same pixels).</summary>
    private static bool IsStrictlyConvex(ReadOnlySpan<Vector2> points)
    {
        var n = points.Length;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var c = points[(i + 2) % n];
            if (Cross(b - a, c - b) <= 0f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Half the soft edge's width at a corner, pointing out: the edge runs from point - offset (opaque) to point + offset (clear).</summary>
    private Vector2 EdgeOffset(ReadOnlySpan<Vector2> points, int i)
    {
        var n = points.Length;
        return MiterOffset(points[(i + n - 1) % n], points[i], points[(i + 1) % n]) * (PixelSize * 0.5f);
    }

    /// <summary>The area of a polygon in screen pixels of the pass.</summary>
    private float PixelArea(ReadOnlySpan<Vector2> points)
    {
        var twice = 0f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            twice += (points[j].X * points[i].Y) - (points[i].X * points[j].Y);
        }

        return MathF.Abs(twice) * 0.5f / MathF.Max(PixelSize * PixelSize, 1e-12f);
    }

    /// <summary>
    /// A pie slice: a fan from <paramref name="centre"/> through the arc points (world space, in order),
    /// with soft edges along the arc and the two straight sides but none inside, so it shows no seams.
    /// </summary>
    internal void FillFan(Vector2 centre, ReadOnlySpan<Vector2> arc, Color color)
    {
        var n = arc.Length;
        if (n < 2 || color.A == 0)
        {
            return;
        }

        color = Fade(color);
        var clear = new Color(color.R, color.G, color.B, (byte)0);
        var half = PixelSize * 0.5f;

        // The arc runs one way or the other round the centre; the soft edge must face away from it.
        var turn = Cross(arc[0] - centre, arc[n - 1] - centre);
        var clockwise = turn < 0f || (MathF.Abs(turn) < 1e-9f && Cross(arc[0] - centre, arc[Math.Min(1, n - 1)] - centre) < 0f);
        var first = Batch.Reserve(null, SamplerState.LinearClamp, 1 + (n * 2) + 8, ((n - 1) * 3) + ((n - 1) * 6) + 12);
        Batch.Vertex(centre, color, Vector2.Zero);
        for (int i = 0; i < n; i++)
        {
            var outward = arc[i] - centre;
            if (outward.LengthSquared() > 1e-12f)
            {
                outward.Normalize();
            }

            Batch.Vertex(arc[i] - (outward * half), color, Vector2.Zero);
            Batch.Vertex(arc[i] + (outward * half), clear, Vector2.Zero);
        }

        for (int i = 0; i + 1 < n; i++)
        {
            var a = first + 1 + (i * 2);
            var b = a + 2;
            Batch.Triangle(first, a, b);
            Batch.Quad(a, a + 1, b + 1, b);
        }

        // The two straight sides, softened outwards.
        SoftSide(centre, arc[0], clockwise ? 1f : -1f, color, clear);
        SoftSide(centre, arc[n - 1], clockwise ? -1f : 1f, color, clear);
    }

    /// <summary>A textured quad: corners in world space from the bottom left, counter-clockwise.</summary>
    internal void Quad(Texture2D? texture, SamplerState sampler, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        color = Fade(color);
        var first = Batch.Reserve(texture, sampler, 4, 6);
        Batch.Vertex(p0, color, uv0);
        Batch.Vertex(p1, color, uv1);
        Batch.Vertex(p2, color, uv2);
        Batch.Vertex(p3, color, uv3);
        Batch.Quad(first, first + 1, first + 2, first + 3);
    }

    /// <summary>Draws a sprite of <paramref name="size"/> local units with its pivot at the local origin.</summary>
    internal void DrawSprite(Sprite sprite, in Affine2 m, Vector2 size, Color color, bool flipX = false, bool flipY = false, Vector2? pivotOverride = null)
    {
        var pivot = pivotOverride ?? sprite.Pivot;
        var min = -pivot * size;
        var max = min + size;
        var src = sprite.Source;
        var pw = (float)sprite.Picture.Width;
        var ph = (float)sprite.Picture.Height;
        var u0 = src.Left / pw;
        var u1 = src.Right / pw;
        var vTop = src.Top / ph;
        var vBottom = src.Bottom / ph;
        if (flipX)
        {
            (u0, u1) = (u1, u0);
        }

        if (flipY)
        {
            (vTop, vBottom) = (vBottom, vTop);
        }

        if (m.M12 == 0f && m.M21 == 0f && sprite.Picture.Smooth && !sprite.Picture.Repeat && sprite.Picture.RowsUniform)
        {
            var bottomLeft = m.Apply(min.X, min.Y);
            var topRight = m.Apply(max.X, max.Y);
            VerticalGradient(sprite.Picture, bottomLeft, topRight, vBottom, vTop, color);
            return;
        }

        var texture = TextureCache.Get(Batch, sprite.Picture);
        Quad(
            texture,
            TextureCache.SamplerFor(sprite.Picture),
            m.Apply(min.X, min.Y),
            m.Apply(max.X, min.Y),
            m.Apply(max.X, max.Y),
            m.Apply(min.X, max.Y),
            new Vector2(u0, vBottom),
            new Vector2(u1, vBottom),
            new Vector2(u1, vTop),
            new Vector2(u0, vTop),
            color);
    }

    /// <summary>
    /// A picture whose rows are each one colour, drawn upright, is a top-to-bottom gradient. Drawn as bands of
    /// vertex colours between the centres of its rows it comes out as smooth sampling would draw it, without
    /// a texture lookup for every pixel (on a software driver the dearest part of a pixel). Only the rows in
    /// view are drawn. <paramref name="a"/> and <paramref name="b"/> are opposite corners, with the texture's
    /// v at their heights.
    /// </summary>
    private void VerticalGradient(Picture picture, Vector2 a, Vector2 b, float vA, float vB, Color tint)
    {
        tint = Fade(tint);
        if (tint.A == 0 || a.Y == b.Y)
        {
            return;
        }

        // Two pixels past the view on every side, so no edge of the view is left uncovered.
        var view = View;
        var margin = PixelSize * 2f;
        var minX = MathF.Max(MathF.Min(a.X, b.X), view.X - margin);
        var maxX = MathF.Min(MathF.Max(a.X, b.X), view.Z + margin);
        var minY = MathF.Min(a.Y, b.Y);
        var maxY = MathF.Max(a.Y, b.Y);
        var lowY = MathF.Max(minY, view.Y - margin);
        var highY = MathF.Min(maxY, view.W + margin);
        if (minX >= maxX || lowY >= highY)
        {
            return;
        }

        // Row coordinate t (row centres at whole numbers) along y: t = t0 + (y * dt).
        var h = picture.Height;
        var dt = ((vB - vA) * h) / (b.Y - a.Y);
        var t0 = (vA * h) - 0.5f - (a.Y * dt);
        var tLow = t0 + (lowY * dt);
        var tHigh = t0 + (highY * dt);

        // The rows whose centres lie in view, and one more either side, so the bands reach past the view
        // with exact row colours at their ends; outside the first and last rows the colour holds.
        var first = Math.Clamp((int)MathF.Floor(MathF.Min(tLow, tHigh)), 0, h - 1);
        var last = Math.Clamp((int)MathF.Ceiling(MathF.Max(tLow, tHigh)), 0, h - 1);
        var opaque = tint.A == 255 && picture.Opaque;
        var rows = last - first + 1;
        var start = Batch.Reserve(null, SamplerState.LinearClamp, (rows + 2) * 2, (rows + 1) * 6, opaque);
        var count = 0;

        // Stops run bottom to top: the last row at or below the bottom of what is drawn (else that bottom),
        // the rows in between, then the first row at or above its top (else that top).
        var ascending = dt > 0f;
        float RowY(int i) => ((ascending ? first + i : last - i) - t0) / dt;
        Color Row(int i) => RowColor(picture, ascending ? first + i : last - i, tint);
        var below = -1;
        while (below + 1 < rows && RowY(below + 1) <= lowY)
        {
            below++;
        }

        if (below < 0)
        {
            GradientStop(minX, maxX, lowY, GradientColor(picture, t0 + (lowY * dt), tint), ref count);
        }
        else if (RowY(below) >= minY)
        {
            GradientStop(minX, maxX, RowY(below), Row(below), ref count);
        }
        else
        {
            GradientStop(minX, maxX, minY, GradientColor(picture, t0 + (minY * dt), tint), ref count);
        }

        var i = below + 1;
        for (; i < rows && RowY(i) < highY; i++)
        {
            GradientStop(minX, maxX, RowY(i), Row(i), ref count);
        }

        if (i == rows)
        {
            GradientStop(minX, maxX, highY, GradientColor(picture, t0 + (highY * dt), tint), ref count);
        }
        else if (RowY(i) <= maxY)
        {
            GradientStop(minX, maxX, RowY(i), Row(i), ref count);
        }
        else
        {
            GradientStop(minX, maxX, maxY, GradientColor(picture, t0 + (maxY * dt), tint), ref count);
        }

        for (int k = 0; k + 1 < count; k++)
        {
            var v = start + (k * 2);
            Batch.Quad(v, v + 1, v + 3, v + 2);
        }
    }

    private void GradientStop(float minX, float maxX, float y, Color color, ref int count)
    {
        Batch.Vertex(new Vector2(minX, y), color, Vector2.Zero);
        Batch.Vertex(new Vector2(maxX, y), color, Vector2.Zero);
        count++;
    }

    private static Color RowColor(Picture picture, int row, Color tint) => Tinted(picture.Pixels[row * picture.Width], tint);

    /// <summary>The colour smooth sampling gives at row coordinate t: clamped at the ends, blended between rows.</summary>
    private static Color GradientColor(Picture picture, float t, Color tint)
    {
        var last = picture.Height - 1;
        if (t <= 0f)
        {
            return RowColor(picture, 0, tint);
        }

        if (t >= last)
        {
            return RowColor(picture, last, tint);
        }

        var row = (int)MathF.Floor(t);
        var c = Color.Lerp(picture.Pixels[row * picture.Width], picture.Pixels[Math.Min(last, row + 1) * picture.Width], t - row);
        return Tinted(c, tint);
    }

    private static Color Tinted(Color c, Color tint) => tint == Color.White ? c : new Color(
        (byte)(((c.R * tint.R) + 127) / 255),
        (byte)(((c.G * tint.G) + 127) / 255),
        (byte)(((c.B * tint.B) + 127) / 255),
        (byte)(((c.A * tint.A) + 127) / 255));

    /// <summary>
    /// A strip through world points with a width and a colour per point and soft long edges; with a
    /// texture, u runs from 0 to <paramref name="textureScale"/>.X along the strip and v across it.
    /// </summary>
    internal void Strip(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, Picture? picture = null, Vector2 textureScale = default, Vector2 textureOffset = default)
    {
        var n = points.Length;
        if (n < 2)
        {
            return;
        }

        var texture = picture is null ? null : TextureCache.Get(Batch, picture);
        var sampler = picture is null ? SamplerState.LinearClamp : TextureCache.SamplerFor(picture);
        var total = 0f;
        for (int i = 1; i < n; i++)
        {
            total += Vector2.Distance(points[i - 1], points[i]);
        }

        if (total <= 0f)
        {
            return;
        }

        var fringe = PixelSize;
        var first = Batch.Reserve(texture, sampler, n * 4, (n - 1) * 18);
        var along = 0f;
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
            {
                along += Vector2.Distance(points[i - 1], points[i]);
            }

            var prev = i > 0 ? points[i - 1] : points[i] - (points[1] - points[0]);
            var next = i < n - 1 ? points[i + 1] : points[i] + (points[i] - points[i - 1]);
            var normal = StripNormal(prev, points[i], next);
            var half = MathF.Max(0f, widths[i] * 0.5f);
            var inner = MathF.Max(0f, half - (fringe * 0.5f));
            var outer = half + (fringe * 0.5f);
            var c = Fade(colors[i]);
            var clear = new Color(c.R, c.G, c.B, (byte)0);
            if (half < fringe * 0.5f)
            {
                // Thinner than a pixel: fade instead of vanishing, so hairlines stay visible.
                c = new Color(c.R, c.G, c.B, (byte)(c.A * (half * 2f / fringe)));
            }

            var u = textureOffset.X + (along / total * (textureScale.X == 0f ? 1f : textureScale.X));
            var v = textureScale.Y == 0f ? 1f : textureScale.Y;
            Batch.Vertex(points[i] + (normal * outer), clear, new Vector2(u, textureOffset.Y));
            Batch.Vertex(points[i] + (normal * inner), c, new Vector2(u, textureOffset.Y));
            Batch.Vertex(points[i] - (normal * inner), c, new Vector2(u, textureOffset.Y + v));
            Batch.Vertex(points[i] - (normal * outer), clear, new Vector2(u, textureOffset.Y + v));
        }

        for (int i = 0; i + 1 < n; i++)
        {
            var a = first + (i * 4);
            var b = a + 4;
            Batch.Quad(a, b, b + 1, a + 1);
            Batch.Quad(a + 1, b + 1, b + 2, a + 2);
            Batch.Quad(a + 2, b + 2, b + 3, a + 3);
        }
    }

    /// <summary>
    /// Draws one line of text whose top left corner is at <paramref name="origin"/> (local units, y up),
    /// <paramref name="unitsPerPixel"/> local units per font pixel, mapped into the world by <paramref name="m"/>.
    /// </summary>
    internal void Text(SpriteFontBase font, string text, int start, int length, in Affine2 m, Vector2 origin, float unitsPerPixel, Color color, int stroke = 0)
    {
        if (length <= 0 || color.A == 0)
        {
            return;
        }

        BeginText(m, origin, unitsPerPixel);
        font.DrawText(Batch, new StringSegment(text, start, length), Vector2.Zero, Fade(color), effect: stroke > 0 ? FontSystemEffect.Stroked : FontSystemEffect.None, effectAmount: stroke);
    }

    internal void Text(SpriteFontBase font, StringBuilder text, in Affine2 m, Vector2 origin, float unitsPerPixel, Color color, int stroke = 0)
    {
        if (text.Length == 0 || color.A == 0)
        {
            return;
        }

        BeginText(m, origin, unitsPerPixel);
        font.DrawText(Batch, text, Vector2.Zero, Fade(color), effect: stroke > 0 ? FontSystemEffect.Stroked : FontSystemEffect.None, effectAmount: stroke);
    }

    internal Color Fade(Color c) =>
        AlphaMultiplier >= 1f ? c : new Color(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(AlphaMultiplier, 0f, 1f)));

    private static T[] Grow<T>(ref T[] buffer, int count)
    {
        if (buffer.Length < count)
        {
            Array.Resize(ref buffer, Math.Max(count, buffer.Length * 2));
        }

        return buffer;
    }

    /// <summary>Outward offset at a corner of a counter-clockwise outline, of length 1 along each edge normal.</summary>
    internal static Vector2 MiterOffset(Vector2 prev, Vector2 p, Vector2 next)
    {
        var n0 = EdgeNormal(prev, p);
        var n1 = EdgeNormal(p, next);
        var sum = n0 + n1;
        var len = sum.Length();
        if (len < 1e-6f)
        {
            return n1;
        }

        var n = sum / len;
        var cos = Vector2.Dot(n, n1);
        return n * (1f / MathF.Max(cos, 0.25f));
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var len = d.Length();
        return len < 1e-9f ? Vector2.Zero : new Vector2(d.Y / len, -d.X / len);
    }

    private static Vector2 StripNormal(Vector2 prev, Vector2 p, Vector2 next)
    {
        var t0 = p - prev;
        var t1 = next - p;
        if (t0.LengthSquared() > 1e-12f)
        {
            t0.Normalize();
        }

        if (t1.LengthSquared() > 1e-12f)
        {
            t1.Normalize();
        }

        var t = t0 + t1;
        if (t.LengthSquared() < 1e-12f)
        {
            t = t1.LengthSquared() > 0 ? t1 : Vector2.UnitX;
        }

        t.Normalize();
        var normal = new Vector2(-t.Y, t.X);
        var segmentNormal = t1.LengthSquared() > 0 ? new Vector2(-t1.Y, t1.X) : normal;
        var cos = MathF.Abs(Vector2.Dot(normal, segmentNormal));
        return normal * (1f / MathF.Max(cos, 0.5f));
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private void SoftSide(Vector2 from, Vector2 to, float side, Color color, Color clear)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-12f)
        {
            return;
        }

        d.Normalize();
        var normal = new Vector2(-d.Y, d.X) * side * (PixelSize * 0.5f);
        var first = Batch.Reserve(null, SamplerState.LinearClamp, 4, 6);
        Batch.Vertex(from - normal, color, Vector2.Zero);
        Batch.Vertex(to - normal, color, Vector2.Zero);
        Batch.Vertex(to + normal, clear, Vector2.Zero);
        Batch.Vertex(from + normal, clear, Vector2.Zero);
        Batch.Quad(first, first + 1, first + 2, first + 3);
    }

    /// <summary>The outline last written by <see cref="BuildOutline"/>.</summary>
    internal ReadOnlySpan<Vector2> BuiltOutline(int count) => outline.AsSpan(0, count);

    /// <summary>
    /// The number of points <see cref="BuildOutline"/> gives a shape's arcs at this many pixels per local unit (0 for
    /// a shape without arcs): the outline it builds stays the same for as long as this does.
    /// </summary>
    internal static int ArcPoints(ShapeKind kind, Vector2 size, float corner, float pixels)
    {
        switch (kind)
        {
            case ShapeKind.Circle:
                return Segments(MathF.Min(size.X, size.Y) * 0.5f * pixels);
            case ShapeKind.Capsule:
            case ShapeKind.RoundedRectangle:
            {
                var r = kind == ShapeKind.Capsule ? MathF.Min(size.X, size.Y) * 0.5f : Math.Clamp(corner, 0f, MathF.Min(size.X, size.Y) * 0.5f);
                return r <= 0f ? 0 : Math.Max(2, Segments(r * pixels) / 4);
            }

            default:
                return 0;
        }
    }

    private static int Segments(float radiusInPixels)
    {
        // Enough segments that the flat between two points strays under half a pixel, which the soft edge
        // hides; every segment costs three triangles, and a software driver pays for each one.
        if (radiusInPixels <= 1f)
        {
            return 8;
        }

        var step = MathF.Acos(Math.Clamp(1f - (0.4f / radiusInPixels), -1f, 1f));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / step), 8, 96);
    }

    private void BeginText(in Affine2 m, Vector2 origin, float unitsPerPixel)
    {
        // Font space runs y down from the top of the line; ours runs y up.
        var local = new Affine2(unitsPerPixel, 0f, 0f, -unitsPerPixel, origin.X, origin.Y);
        Batch.SetTextTransform(m.Then(local));
    }

    /// <summary>Maps the scratch outline into the world, counter-clockwise, into <paramref name="buffer"/>; returns its point count.</summary>
    private int MapOutline(int count, in Affine2 m, ref Vector2[] buffer)
    {
        if (count < 3)
        {
            return 0;
        }

        var dst = Grow(ref buffer, count);
        for (int i = 0; i < count; i++)
        {
            dst[i] = m.Apply(outline[i]);
        }

        // A mirrored map turns the outline clockwise; the fringe must face outwards either way.
        if ((m.M11 * m.M22) - (m.M12 * m.M21) < 0f)
        {
            Array.Reverse(dst, 0, count);
        }

        return count;
    }

    /// <summary>Writes the outline of a shape (local units, counter-clockwise) into the scratch buffer.</summary>
    internal int BuildOutline(ShapeKind kind, Vector2 size, Vector2 pivot, float corner, ReadOnlySpan<Vector2> polygon, float scale, float grow, Vector2 shift)
    {
        var min = (-pivot * size) + shift;
        var max = min + size;
        var pixels = scale / MathF.Max(PixelSize, 1e-6f);
        switch (kind)
        {
            case ShapeKind.Circle:
            {
                var r = MathF.Min(size.X, size.Y) * 0.5f;
                var centre = (min + max) * 0.5f;
                var n = Segments(r * pixels);
                var buffer = Grow(ref outline, n);
                for (int i = 0; i < n; i++)
                {
                    var (sin, cos) = MathF.SinCos(i * MathF.Tau / n);
                    buffer[i] = centre + new Vector2(cos * (size.X * 0.5f), sin * (size.Y * 0.5f));
                }

                return n;
            }

            case ShapeKind.Capsule:
                return RoundedBox(min, max, MathF.Min(size.X, size.Y) * 0.5f, pixels);

            case ShapeKind.RoundedRectangle:
                return RoundedBox(min, max, Math.Clamp(corner, 0f, MathF.Min(size.X, size.Y) * 0.5f), pixels);

            case ShapeKind.Polygon:
            {
                var n = polygon.Length;
                var buffer = Grow(ref outline, n);
                var signed = 0f;
                for (int i = 0; i < n; i++)
                {
                    var a = polygon[i];
                    var b = polygon[(i + 1) % n];
                    signed += (a.X * b.Y) - (b.X * a.Y);
                }

                for (int i = 0; i < n; i++)
                {
                    buffer[i] = signed >= 0f ? polygon[i] : polygon[n - 1 - i];
                }

                if (grow > 0f)
                {
                    var g = Grow(ref expanded, n);
                    for (int i = 0; i < n; i++)
                    {
                        g[i] = buffer[i] + (MiterOffset(buffer[(i + n - 1) % n], buffer[i], buffer[(i + 1) % n]) * grow);
                    }

                    Array.Copy(g, buffer, n);
                }

                return n;
            }

            default:
            {
                var buffer = Grow(ref outline, 4);
                buffer[0] = min;
                buffer[1] = new Vector2(max.X, min.Y);
                buffer[2] = max;
                buffer[3] = new Vector2(min.X, max.Y);
                return 4;
            }
        }
    }

    private int RoundedBox(Vector2 min, Vector2 max, float r, float pixels)
    {
        if (r <= 0f)
        {
            var box = Grow(ref outline, 4);
            box[0] = min;
            box[1] = new Vector2(max.X, min.Y);
            box[2] = max;
            box[3] = new Vector2(min.X, max.Y);
            return 4;
        }

        var quarter = Math.Max(2, Segments(r * pixels) / 4);
        var buffer = Grow(ref outline, (quarter + 1) * 4);
        var count = 0;
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(max.X - r, min.Y + r),
            new(max.X - r, max.Y - r),
            new(min.X + r, max.Y - r),
            new(min.X + r, min.Y + r),
        };
        for (int c = 0; c < 4; c++)
        {
            var startAngle = (-MathF.PI / 2f) + (c * MathF.PI / 2f);
            for (int i = 0; i <= quarter; i++)
            {
                var (sin, cos) = MathF.SinCos(startAngle + (i * (MathF.PI / 2f) / quarter));
                buffer[count++] = centres[c] + new Vector2(cos * r, sin * r);
            }
        }

        return count;
    }
}
