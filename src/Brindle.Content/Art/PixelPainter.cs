using System.Runtime.CompilerServices;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

/// <summary>
/// Paints a picture in floating point (straight alpha, y down, pixel centres at +0.5) with antialiased
/// coverage, for the few pieces of art that are pictures rather than shapes: clouds, the airbag, rope and
/// ground strips.
/// </summary>
/// <remarks>
/// Its loops run millions of times while the game starts, before the runtime would get round to optimising
/// them, and precompiled code cannot inline the framework's vector and colour maths: the loops are compiled
/// fully optimised on first use.
/// The painter's working pixels (four floats each, four times the picture they become) are borrowed from the
/// spare arrays and handed back by <see cref="ToPicture"/>, which ends the painter: the start paints dozens of
/// pictures one after another, and each would otherwise leave a large array behind for the collector.
/// </remarks>
public sealed class PixelPainter
{
    private readonly int length;
    private Vector4[] pixels;

    public PixelPainter(int width, int height)
    {
        Width = width;
        Height = height;
        length = width * height;
        pixels = SpareArrays<Vector4>.Borrow(length);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Coverage of a pixel by a shape whose signed distance (pixels, negative inside) is <paramref name="distance"/>.</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    /// <summary>Lays <paramref name="color"/> over a pixel with a coverage 0 … 1.</summary>
    public void Blend(int x, int y, Color color, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0f)
        {
            return;
        }

        var src = color.ToVector4();
        var a = src.W * Math.Clamp(coverage, 0f, 1f);
        ref var dst = ref pixels[(y * Width) + x];
        var outA = a + (dst.W * (1f - a));
        if (outA <= 1e-6f)
        {
            dst = Vector4.Zero;
            return;
        }

        var rgb = ((new Vector3(src.X, src.Y, src.Z) * a) + (new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a))) / outA;
        dst = new Vector4(rgb, outA);
    }

    /// <summary>Paints every pixel from a function of its centre giving a colour and a coverage.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Paint(Func<float, float, (Color Color, float Coverage)> shader)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var (c, cover) = shader(x + 0.5f, y + 0.5f);
                Blend(x, y, c, cover);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Circle(float cx, float cy, float r, Color color)
    {
        var x0 = Math.Max(0, (int)(cx - r - 1));
        var x1 = Math.Min(Width - 1, (int)(cx + r + 1));
        var y0 = Math.Max(0, (int)(cy - r - 1));
        var y1 = Math.Min(Height - 1, (int)(cy + r + 1));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy)) - r;
                Blend(x, y, color, Coverage(d));
            }
        }
    }

    /// <summary>An axis-aligned ellipse.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Ellipse(float cx, float cy, float rx, float ry, Color color)
    {
        var x0 = Math.Max(0, (int)(cx - rx - 1));
        var x1 = Math.Min(Width - 1, (int)(cx + rx + 1));
        var y0 = Math.Max(0, (int)(cy - ry - 1));
        var y1 = Math.Min(Height - 1, (int)(cy + ry + 1));
        var scale = MathF.Min(rx, ry);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var dx = (x + 0.5f - cx) / rx;
                var dy = (y + 0.5f - cy) / ry;
                var d = (MathF.Sqrt((dx * dx) + (dy * dy)) - 1f) * scale;
                Blend(x, y, color, Coverage(d));
            }
        }
    }

    /// <summary>The painted picture. The painter is done with: its working pixels go back to the pool.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Picture ToPicture(string name, bool repeat = false)
    {
        if (pixels.Length == 0)
        {
            throw Finished();
        }

        BleedColours();
        var picture = new Picture(name, Width, Height) { Repeat = repeat };
        var colors = picture.Pixels;
        for (int i = 0; i < length; i++)
        {
            colors[i] = new Color(pixels[i]);
        }

        SpareArrays<Vector4>.GiveBack(pixels);
        pixels = [];
        return picture;
    }

    private static InvalidOperationException Finished() => new("the painter has made its picture already; paint the next one with a new painter");

    /// <summary>
    /// Gives clear pixels the colour of their painted neighbours, so that smooth scaling does not blend a
    /// dark fringe in from the invisible black around a shape.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BleedColours()
    {
        var known = SpareArrays<bool>.Borrow(length);
        var next = SpareArrays<bool>.Borrow(length);
        for (int i = 0; i < length; i++)
        {
            known[i] = pixels[i].W > 0.004f;
        }

        for (int pass = 0; pass < 6; pass++)
        {
            Array.Copy(known, next, length);
            var any = false;
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    var i = (y * Width) + x;
                    if (known[i])
                    {
                        continue;
                    }

                    var sum = Vector3.Zero;
                    var n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            if ((uint)nx < (uint)Width && (uint)ny < (uint)Height && known[(ny * Width) + nx])
                            {
                                var p = pixels[(ny * Width) + nx];
                                sum += new Vector3(p.X, p.Y, p.Z);
                                n++;
                            }
                        }
                    }

                    if (n > 0)
                    {
                        pixels[i] = new Vector4(sum / n, 0f);
                        next[i] = true;
                        any = true;
                    }
                }
            }

            Array.Copy(next, known, length);
            if (!any)
            {
                break;
            }
        }

        SpareArrays<bool>.GiveBack(known);
        SpareArrays<bool>.GiveBack(next);
    }
}
