/*
 * Checks how ShapeGeometry thins a polygon's outline to suit its size on screen. The tests build a
 * rounded box or a plain square, call Prepare with a DrawContext whose PixelSize sets the scale,
 * and examine the kept Body and Rim outlines or the Builds count. The helpers at the end work out
 * the expected rim and the distances on their own, so the outline is measured against the full
 * polygon.
 */
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

/// <summary>A polygon's kept outline has no more corners than its size on screen shows.</summary>
public class PolygonDetailTests
{
    public static TheoryData<string, float, int, int> Cases => new()
    {
        // name, screen pixels per local unit, fewest and most corners expected of the 36
        { "a limb about eight pixels wide", 40f, 8, 20 },
        { "the same limb filling the screen", 4000f, 30, 36 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_kept_outline_stays_within_a_fifth_of_a_pixel_of_every_corner(string name, float pixelsPerUnit, int fewest, int most)
    {
        var polygon = Capsule(new Vector2(0.2f, 0.5f), 8);
        // PixelSize is local units per pixel, the inverse of the case's number: 40 gives 0.025, so
        // a limb 0.2 wide covers 8 pixels.
        var context = new DrawContext(null!, null) { PixelSize = 1f / pixelsPerUnit };
        var kept = new ShapeGeometry();
        kept.Prepare(context, 1, ShapeKind.Polygon, Vector2.One, Vector2.Zero, 0f, polygon, 1f, 0.02f);

        // The rim is held against the polygon grown by 0.02, the same width that Prepare was
        // given.
        foreach (var (part, outline, source) in new[] { ("body", kept.Body, polygon), ("rim", kept.Rim, Grown(polygon, 0.02f)) })
        {
            var n = outline.Count;
            Assert.InRange(n, fewest, most);
            var points = outline.Points.AsSpan(0, n).ToArray();

            // Corners are the polygon's own, in its order.
            var last = -1;
            foreach (var p in points)
            {
                // FindIndex gives -1 for a point that matches no corner, which fails the check
                // below even for the first point, because last starts at -1. The strict comparison
                // also rejects a corner kept twice.
                var i = Array.FindIndex(source, q => Vector2.Distance(p, q) < 1e-6f);
                Assert.True(i > last, $"{name} {part}: a corner that is not the polygon's, or out of order");
                last = i;
            }

            // None of the polygon's corners lies further from the kept outline than the tolerance.
            var tolerance = ShapeGeometry.PolygonTolerancePixels / pixelsPerUnit;
            foreach (var q in source)
            {
                var nearest = float.MaxValue;
                for (int k = 0; k < n; k++)
                {
                    // The modulo closes the outline, adding the segment from the last kept corner
                    // back to the first.
                    nearest = MathF.Min(nearest, SegmentDistance(q, points[k], points[(k + 1) % n]));
                }

                // The factor 1.001 leaves room for float rounding; the message turns the distance
                // back into pixels.
                Assert.True(nearest <= tolerance * 1.001f, $"{name} {part}: a corner {nearest * pixelsPerUnit:F3} px off the outline");
            }
        }
    }

    [Fact]
    public void The_outline_is_worked_out_again_only_when_the_size_on_screen_passes_a_step()
    {
        var polygon = Capsule(new Vector2(0.2f, 0.5f), 8);
        var context = new DrawContext(null!, null) { PixelSize = 1f / 40f };
        var kept = new ShapeGeometry();
        // Later calls repeat these arguments exactly, so a second build can come only from the
        // changed PixelSize.
        kept.Prepare(context, 1, ShapeKind.Polygon, Vector2.One, Vector2.Zero, 0f, polygon, 1f, 0f);
        var coarse = kept.Body.Count;

        context.PixelSize = 1f / 41f; // the same step
        kept.Prepare(context, 1, ShapeKind.Polygon, Vector2.One, Vector2.Zero, 0f, polygon, 1f, 0f);
        Assert.Equal(1, kept.Builds);

        context.PixelSize = 1f / 400f; // ten times the size on screen
        kept.Prepare(context, 1, ShapeKind.Polygon, Vector2.One, Vector2.Zero, 0f, polygon, 1f, 0f);
        Assert.Equal(2, kept.Builds);
        Assert.True(kept.Body.Count > coarse, $"{kept.Body.Count} corners at ten times the size, {coarse} before");
    }

    [Fact]
    public void A_box_keeps_its_four_corners_however_small()
    {
        var box = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f) };
        var context = new DrawContext(null!, null) { PixelSize = 10f }; // a tenth of a pixel across
        var kept = new ShapeGeometry();
        // The whole box is far smaller than a pixel here, so thinning by distance alone could
        // collapse it to fewer than four corners.
        kept.Prepare(context, 1, ShapeKind.Polygon, Vector2.One, Vector2.Zero, 0f, box, 1f, 0f);
        Assert.Equal(4, kept.Body.Count);
    }

    // A box with rounded ends as the character art makes its limbs: corners points a corner, counter-clockwise.
    private static Vector2[] Capsule(Vector2 size, int perCorner)
    {
        // The radius is half the shorter side. For 0.2 by 0.5 it is 0.1, and the four centres fall
        // together in pairs at (0, 0.15) and (0, -0.15).
        var r = MathF.Min(size.X, size.Y) * 0.5f;
        var half = size * 0.5f;
        var centres = new[] { new Vector2(half.X - r, -half.Y + r), new Vector2(half.X - r, half.Y - r), new Vector2(-half.X + r, half.Y - r), new Vector2(-half.X + r, -half.Y + r) };
        var points = new List<Vector2>();
        for (int c = 0; c < 4; c++)
        {
            for (int i = 0; i <= perCorner; i++)
            {
                // Arc c starts at -90 + 90c degrees and includes both its ends, so 8 steps give 9
                // points.
                var a = (-MathF.PI / 2f) + (c * MathF.PI / 2f) + (i * (MathF.PI / 2f) / perCorner);
                var p = centres[c] + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                // Where two centres coincide, one arc starts on the point where the last one
                // ended, and that point is kept once. A repeated point would leave a side of no
                // length.
                if (points.Count == 0 || Vector2.Distance(points[^1], p) > 1e-5f)
                {
                    points.Add(p);
                }
            }
        }

        // The last arc can end on the very first point too. For the 0.2 by 0.5 limb, four arcs of
        // 9 points less one repeat at the top and one here leave 34 corners.
        if (Vector2.Distance(points[^1], points[0]) <= 1e-5f)
        {
            points.RemoveAt(points.Count - 1);
        }

        return points.ToArray();
    }

    /// <summary>
    /// Moves each corner along its miter offset and keeps the count and order, so the rim's corners
    /// can be looked up by index just like the body's.
    /// </summary>
    private static Vector2[] Grown(Vector2[] polygon, float by)
    {
        var n = polygon.Length;
        var grown = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // Adding n before the modulo keeps the previous index from going negative: for corner
            // 0 it is n - 1.
            grown[i] = polygon[i] + (DrawContext.MiterOffset(polygon[(i + n - 1) % n], polygon[i], polygon[(i + 1) % n]) * by);
        }

        return grown;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        // Clamping t measures to the segment and not to the endless line through it. A segment of
        // almost no length counts as the point a, which avoids dividing by zero.
        var t = d.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (d * t));
    }
}
