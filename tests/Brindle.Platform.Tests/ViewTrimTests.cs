using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

/// <summary>A shape far larger than the view sends only the corners near the view, and shows the same pixels.</summary>
public class ViewTrimTests
{
    private const float Pixel = 0.05f; // world units a pixel

    public static TheoryData<string, float, float, float, bool> Cases => new()
    {
        // name, circle centre x, centre y, radius, expect fewer corners
        { "a hill whose top crosses the view", 0f, -60f, 62f, true },
        { "the view wholly inside a huge disc", 3f, 2f, 200f, true },
        { "a disc off to the side with one edge in view", 70f, 0f, 65f, true },
        { "a disc wholly in view", 1f, 1f, 4f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_edge_near_the_view_stays_and_the_inside_in_view_is_the_same(string name, float cx, float cy, float radius, bool fewer)
    {
        var context = Context();
        var original = Circle(new Vector2(cx, cy), radius, 96);
        var offsets = Offsets(original);
        var points = (Vector2[])original.Clone();
        var edge = (Vector2[])offsets.Clone();

        var n = context.TrimToView(points, edge);

        Assert.True(n >= 3, name);
        Assert.Equal(fewer, n < original.Length);
        if (fewer)
        {
            Assert.True(n < original.Length / 2, $"{name}: {n} of {original.Length} corners left");
        }

        var kept = points.AsSpan(0, n).ToArray();

        // Each corner keeps its own soft edge offset, in the outline's own order.
        var last = -1;
        for (int k = 0; k < n; k++)
        {
            var i = Array.IndexOf(original, kept[k]);
            Assert.True(i > last, $"{name}: corner {k} out of order");
            Assert.Equal(offsets[i], edge[k]);
            last = i;
        }

        // Every edge with an end within reach of the view (its soft edge included) is still an edge.
        var near = new Vector4(context.View.X - (3f * Pixel), context.View.Y - (3f * Pixel), context.View.Z + (3f * Pixel), context.View.W + (3f * Pixel));
        for (int i = 0; i < original.Length; i++)
        {
            var a = original[i];
            var b = original[(i + 1) % original.Length];
            if (!Within(a, near) && !Within(b, near))
            {
                continue;
            }

            var ka = Array.IndexOf(kept, a);
            Assert.True(ka >= 0 && kept[(ka + 1) % n] == b, $"{name}: the edge from corner {i} is gone");
        }

        // The filled inside is the same all over the view and a little round it.
        for (var x = near.X; x <= near.Z; x += 0.37f)
        {
            for (var y = near.Y; y <= near.W; y += 0.37f)
            {
                var p = new Vector2(x, y);
                Assert.True(Inside(original, p) == Inside(kept, p), $"{name}: ({x}, {y}) changed sides");
            }
        }
    }

    [Fact]
    public void A_shape_that_is_not_convex_is_left_as_it_is()
    {
        var context = Context();

        // A big star: every other corner pulled in, so the cut would not keep it as it was.
        var star = Circle(new Vector2(0f, -60f), 62f, 96);
        for (int i = 0; i < star.Length; i += 2)
        {
            star[i] = new Vector2(0f, -60f) + ((star[i] - new Vector2(0f, -60f)) * 0.9f);
        }

        var edge = Offsets(star);
        Assert.Equal(star.Length, context.TrimToView((Vector2[])star.Clone(), edge));
    }

    private static DrawContext Context() => new(null!, null)
    {
        PixelSize = Pixel,
        View = new Vector4(-16f, -9f, 16f, 9f),
    };

    private static Vector2[] Circle(Vector2 centre, float radius, int n)
    {
        var points = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / n);
            points[i] = centre + new Vector2(cos * radius, sin * radius);
        }

        return points;
    }

    private static Vector2[] Offsets(Vector2[] points)
    {
        var n = points.Length;
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            result[i] = DrawContext.MiterOffset(points[(i + n - 1) % n], points[i], points[(i + 1) % n]) * (Pixel * 0.5f);
        }

        return result;
    }

    private static bool Within(Vector2 p, Vector4 box) => p.X >= box.X && p.X <= box.Z && p.Y >= box.Y && p.Y <= box.W;

    // Counter-clockwise convex outline: inside when left of every edge.
    private static bool Inside(Vector2[] outline, Vector2 p)
    {
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            if (((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X)) < 0f)
            {
                return false;
            }
        }

        return true;
    }
}
