/*
 * Keeps an ordered list of points in a growable array and, on Draw, turns it into per-point
 * positions, widths and colours for the context's strip call. Callers set the number of points
 * first and then fill them by index, or hand over the whole list at once. The same points give the
 * bounds, but only while they are world positions.
 */
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// A strip through a list of points (a rope, a wire, an aim line), with a width and colour that run from
/// start to end, and optionally a texture repeated <see cref="TextureScale"/>.X times along it.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>
    /// Only the first count entries belong to the line; the rest is spare room that may hold old
    /// points.
    /// </summary>
    private Vector3[] positions = new Vector3[2];
    private int count = 2;

    public int PositionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value > positions.Length)
            {
                // Doubling keeps point-by-point growth cheap: going from 2 to 3 points allocates
                // 4, while a jump from 2 to 9 allocates exactly 9.
                Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            }

            count = value;
        }
    }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Points are world positions (true) or in the object's own space (false).</summary>
    public bool UseWorldSpace { get; set; } = true;

    public Picture? Texture { get; set; }

    /// <summary>How often the texture repeats along (x) and across (y) the line.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    public void SetPosition(int index, Vector3 position)
    {
        // As an unsigned number a negative index becomes huge, so one comparison rejects both
        // ends, spare room included.
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"the line has {count} points");
        }

        positions[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)count ? positions[index] : throw new ArgumentOutOfRangeException(nameof(index), $"the line has {count} points");

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        // Must come before the copy, which throws if the array is shorter than the source.
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    internal override bool TryGetBounds(out Vector4 bounds)
    {
        bounds = default;
        if (!UseWorldSpace || count == 0)
        {
            return false;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            min = Vector2.Min(min, new Vector2(positions[i].X, positions[i].Y));
            max = Vector2.Max(max, new Vector2(positions[i].X, positions[i].Y));
        }

        // Pads every side by the larger width, so the thickness of the strip stays inside the box.
        var w = MathF.Max(StartWidth, EndWidth);
        bounds = new Vector4(min.X - w, min.Y - w, max.X + w, max.Y + w);
        return true;
    }

    internal override void Draw(DrawContext context)
    {
        if (count < 2)
        {
            return;
        }

        var points = context.StripPoints(count);
        var widths = context.StripWidths(count);
        var colors = context.StripColors(count);
        var m = UseWorldSpace ? Affine2.Identity : Affine2.Of(Transform);
        var tint = Color.ToVector4();
        for (int i = 0; i < count; i++)
        {
            // Spread by index, not by distance: with 5 points, point 1 gets 0.25, so widths 0.1 to
            // 0.5 give 0.2 there however far apart the points lie.
            var t = count == 1 ? 0f : (float)i / (count - 1);
            points[i] = m.Apply(new Vector2(positions[i].X, positions[i].Y));
            widths[i] = MathHelper.Lerp(StartWidth, EndWidth, t);
            colors[i] = new Color(Vector4.Lerp(StartColor.ToVector4(), EndColor.ToVector4(), t) * tint);
        }

        context.Strip(points, widths, colors, Texture, TextureScale, TextureOffset);
    }
}
