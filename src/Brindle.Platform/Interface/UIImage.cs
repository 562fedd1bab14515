using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Interface;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,

    /// <summary>A pie slice growing round the centre, from the top, clockwise.</summary>
    Radial360,
}

/// <summary>
/// A picture or a flat shape filling its rectangle; a fill method and amount show part of it (bars, gauges,
/// round timers).
/// </summary>
public sealed class UIImage : Graphic
{
    private Sprite? sprite;

    public ShapeKind Shape { get; set; } = ShapeKind.Rectangle;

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

    public float CornerRadius { get; set; } = 12f;

    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0 … 1 of the image shown, from the left (horizontal), the bottom (vertical) or the top (radial).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Horizontal and vertical fills grow from the other end instead.</summary>
    public bool FillFromEnd { get; set; }

    public bool PreserveAspect { get; set; }

    /// <summary>An outline round the shape, in canvas units (0: none).</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(30, 30, 40);

    /// <summary>Sizes the rectangle to the sprite's pixels (one pixel per canvas unit).</summary>
    public void SetNativeSize()
    {
        if (sprite is not null)
        {
            Rect.SetSize(sprite.PixelSize);
        }
    }

    internal override void DrawInterface(DrawContext context, in Affine2 m, Vector4 rect, float canvasScale)
    {
        var amount = Math.Clamp(FillAmount, 0f, 1f);
        if (FillMethod != FillMethod.None && amount <= 0f)
        {
            return;
        }

        var color = FinalColor;
        var min = new Vector2(rect.X, rect.Y);
        var size = new Vector2(rect.Z, rect.W);
        if (PreserveAspect && sprite is not null && sprite.Source.Height > 0)
        {
            var aspect = (float)sprite.Source.Width / sprite.Source.Height;
            var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            min += (size - fitted) * 0.5f;
            size = fitted;
        }

        if (FillMethod == FillMethod.Radial360 && amount < 1f)
        {
            DrawRadial(context, m, min, size, amount, color);
            return;
        }

        var shown = size;
        var shownMin = min;
        if (FillMethod == FillMethod.Horizontal)
        {
            shown.X *= amount;
            if (FillFromEnd)
            {
                shownMin.X += size.X - shown.X;
            }
        }
        else if (FillMethod == FillMethod.Vertical)
        {
            shown.Y *= amount;
            if (FillFromEnd)
            {
                shownMin.Y += size.Y - shown.Y;
            }
        }

        if (Shape == ShapeKind.Sprite)
        {
            if (sprite is null)
            {
                return;
            }

            DrawSpritePart(context, m, min, size, shownMin, shown, color);
            return;
        }

        var placed = m.Then(Affine2.Translation(shownMin.X, shownMin.Y));
        context.FillShape(Shape, placed, shown, Vector2.Zero, FilledCorner(shown), Points, color, OutlineWidth, OutlineColor);
    }

    /// <summary>
    /// The corner radius a filled part is drawn with. A short part of a rounded bar keeps corners of at most
    /// a quarter of its length: with the bar's full rounding, a bar filled a little would shrink into a dot
    /// (a pill as tall as it is long) instead of reading as the start of a bar.
    /// </summary>
    internal float FilledCorner(Vector2 shown)
    {
        if (Shape != ShapeKind.RoundedRectangle || FillMethod is not (FillMethod.Horizontal or FillMethod.Vertical))
        {
            return CornerRadius;
        }

        var length = FillMethod == FillMethod.Horizontal ? shown.X : shown.Y;
        return MathF.Min(CornerRadius, length * 0.25f);
    }

    /// <summary>The part of the rectangle a fill shows: its corner, size and corner radius, in the rectangle's own units.</summary>
    internal (Vector2 Min, Vector2 Size, float Corner) FilledPart()
    {
        var r = Rect.Rect;
        var size = new Vector2(r.Z, r.W);
        var amount = Math.Clamp(FillAmount, 0f, 1f);
        var shown = FillMethod switch
        {
            FillMethod.Horizontal => new Vector2(size.X * amount, size.Y),
            FillMethod.Vertical => new Vector2(size.X, size.Y * amount),
            _ => size,
        };
        var min = new Vector2(r.X, r.Y);
        if (FillFromEnd)
        {
            min += size - shown;
        }

        return (min, shown, FilledCorner(shown));
    }

    private void DrawSpritePart(DrawContext context, in Affine2 m, Vector2 min, Vector2 size, Vector2 shownMin, Vector2 shown, Color color)
    {
        var s = sprite!;
        var texture = TextureCache.Get(context.Batch, s.Picture);
        var pw = (float)s.Picture.Width;
        var ph = (float)s.Picture.Height;
        var src = s.Source;

        // The part shown maps to the same part of the picture, so a bar's picture is cut, not squeezed.
        var f0 = (shownMin - min) / size;
        var f1 = (shownMin + shown - min) / size;
        var u0 = (src.Left + (f0.X * src.Width)) / pw;
        var u1 = (src.Left + (f1.X * src.Width)) / pw;
        var v0 = (src.Bottom - (f0.Y * src.Height)) / ph;
        var v1 = (src.Bottom - (f1.Y * src.Height)) / ph;
        var max = shownMin + shown;
        context.Quad(
            texture,
            TextureCache.SamplerFor(s.Picture),
            m.Apply(shownMin),
            m.Apply(max.X, shownMin.Y),
            m.Apply(max),
            m.Apply(shownMin.X, max.Y),
            new Vector2(u0, v0),
            new Vector2(u1, v0),
            new Vector2(u1, v1),
            new Vector2(u0, v1),
            color);
    }

    private static void DrawRadial(DrawContext context, in Affine2 m, Vector2 min, Vector2 size, float amount, Color color)
    {
        // The slice from twelve o'clock clockwise through amount × 360 degrees.
        var centre = min + (size * 0.5f);
        var radius = size * 0.5f;
        var steps = Math.Clamp((int)MathF.Ceiling(96 * amount), 2, 96);
        Span<Vector2> arc = stackalloc Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            var angle = (MathF.PI / 2f) - (MathF.Tau * amount * i / steps);
            var (sin, cos) = MathF.SinCos(angle);
            arc[i] = m.Apply(centre + new Vector2(cos * radius.X, sin * radius.Y));
        }

        context.FillFan(m.Apply(centre), arc, color);
    }
}
