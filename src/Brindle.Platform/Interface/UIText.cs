using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Interface;

/// <summary>A text in its rectangle: size in canvas units, alignment, optional wrapping and a drop shadow.</summary>
public sealed class UIText : Graphic
{
    public UIText()
    {
        RaycastTarget = false;
    }

    public TextBlock Block { get; } = new();

    public string Text
    {
        get => Block.Text;
        set => Block.Text = value;
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Break lines that are wider than the rectangle.</summary>
    public bool Wrap { get; set; }

    /// <summary>Shrink the font so the text fits the rectangle's width (down to half size).</summary>
    public bool ShrinkToFit { get; set; }

    public Color ShadowColor { get; set; } = Color.Transparent;

    public Vector2 ShadowOffset { get; set; } = new(2f, -3f);

    /// <summary>A rim round every letter, in canvas units (0: none), so text reads on any background.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>
    /// The rim's colour. A dark one (no channel above 64) is drawn as black by the font library's stroked
    /// glyphs, one quad per letter; any other is drawn as eight shifted copies of the text, which costs more.
    /// </summary>
    public Color OutlineColor { get; set; } = new(30, 24, 40);

    private bool StrokedRim => OutlineColor.R <= 64 && OutlineColor.G <= 64 && OutlineColor.B <= 64;

    /// <summary>Width and height of the text at its size, in canvas units (works without a graphics device).</summary>
    public Vector2 PreferredSize(Rendering.FontLibrary fonts)
    {
        var font = fonts.Get(FontSize, Bold);
        Block.Layout(font, FontSize, Bold, Wrap ? Rect.Width : 0f);
        var scale = FontSize / font.LineHeight;
        return Block.Extent * scale;
    }

    /// <summary>
    /// Where the text lands once drawn: the box round its lines in screen pixels (origin bottom left) and the
    /// height of one line in pixels, after wrapping and any shrinking. Works without a graphics device, so a
    /// test can check every text of a screen as the window would draw it. Empty when there is no text.
    /// </summary>
    public DrawnText Measure(FontLibrary fonts)
    {
        if (Block.Length == 0)
        {
            return default;
        }

        var scale = MathF.Abs(Transform.LossyScale.Y);
        var rect = Rect.Rect;
        var fit = Fit(fonts, rect, scale);
        var (x0, y0, x1, y1) = InkBox(rect, fit);
        var a = Transform.TransformPoint(new Vector3(x0, y0, 0f));
        var b = Transform.TransformPoint(new Vector3(x1, y1, 0f));
        var box = new Rectangle((int)MathF.Floor(MathF.Min(a.X, b.X)), (int)MathF.Floor(MathF.Min(a.Y, b.Y)), (int)MathF.Ceiling(MathF.Abs(b.X - a.X)), (int)MathF.Ceiling(MathF.Abs(b.Y - a.Y)));
        return new DrawnText(box, fit.Pixels, Block.Lines.Count);
    }

    /// <summary>The font, its size and the laid-out lines the text is drawn with in a rectangle.</summary>
    private Fitted Fit(FontLibrary fonts, Vector4 rect, float canvasScale)
    {
        // The same text in the same box at the same scale fits as it did: no measuring again each frame.
        var key = new FitKey(Block.Version, rect.Z, canvasScale, FontSize, Bold, Wrap, ShrinkToFit, fonts);
        if (fitted is { } known && key == fittedFor)
        {
            Block.Layout(known.Font, known.Pixels, Bold, Wrap ? rect.Z / known.UnitsPerPixel : 0f);
            return known;
        }

        var fit = FitNew(fonts, rect, canvasScale);
        fitted = fit;
        fittedFor = key;
        return fit;
    }

    private Fitted FitNew(FontLibrary fonts, Vector4 rect, float canvasScale)
    {
        var size = FontSize;
        var pixels = Math.Clamp(size * canvasScale, 4f, 300f);
        var font = fonts.Get(pixels, Bold);
        var unitsPerPixel = size / font.LineHeight;
        Block.Layout(font, pixels, Bold, Wrap ? rect.Z / unitsPerPixel : 0f);
        // Letters' advances are whole pixels, so a smaller size is not exactly a scaled copy: measure again
        // at the size chosen and shrink once more while the line still runs over.
        var smallest = size * 0.5f;
        for (int pass = 0; pass < 4 && ShrinkToFit && !Wrap && size > smallest && Block.Extent.X * unitsPerPixel > rect.Z && Block.Extent.X > 0f; pass++)
        {
            size = MathF.Max(smallest, size * rect.Z / (Block.Extent.X * unitsPerPixel) * (pass == 0 ? 1f : 0.98f));
            pixels = Math.Clamp(MathF.Floor(size * canvasScale * 2f) / 2f, 4f, 300f);
            font = fonts.Get(pixels, Bold);
            unitsPerPixel = size / font.LineHeight;
            Block.Layout(font, pixels, Bold, 0f);
        }

        return new Fitted(font, pixels, unitsPerPixel);
    }

    /// <summary>The box round the laid-out lines, in the rectangle's own units.</summary>
    private (float X0, float Y0, float X1, float Y1) InkBox(Vector4 rect, Fitted fit)
    {
        var h = Alignment.Horizontal();
        var v = Alignment.Vertical();
        var lineHeight = Block.LineHeight * fit.UnitsPerPixel;
        var blockHeight = Block.Lines.Count * lineHeight;
        var top = rect.Y + rect.W - ((rect.W - blockHeight) * (1f - v));
        var widest = 0f;
        for (int i = 0; i < Block.Lines.Count; i++)
        {
            widest = MathF.Max(widest, Block.Lines[i].Width * fit.UnitsPerPixel);
        }

        var left = rect.X + ((rect.Z - widest) * h);
        return (left, top - blockHeight, left + widest, top);
    }

    internal override void DrawInterface(DrawContext context, in Affine2 m, Vector4 rect, float canvasScale)
    {
        if (context.Fonts is null || Block.Length == 0)
        {
            return;
        }

        var (font, _, unitsPerPixel) = Fit(context.Fonts, rect, canvasScale);
        var h = Alignment.Horizontal();
        var v = Alignment.Vertical();
        var lineHeight = Block.LineHeight * unitsPerPixel;
        var blockHeight = Block.Lines.Count * lineHeight;
        var top = rect.Y + rect.W - ((rect.W - blockHeight) * (1f - v));
        var color = FinalColor;
        var shadow = ShadowColor.A > 0 ? new Color(ShadowColor.R, ShadowColor.G, ShadowColor.B, (byte)(ShadowColor.A * (color.A / 255f))) : Color.Transparent;
        var rim = OutlineWidth > 0f && OutlineColor.A > 0 ? new Color(OutlineColor.R, OutlineColor.G, OutlineColor.B, (byte)(OutlineColor.A * (color.A / 255f))) : Color.Transparent;
        var stroke = rim.A > 0 && StrokedRim ? Math.Max(1, (int)MathF.Round(OutlineWidth * canvasScale)) : 0;
        var copies = rim.A > 0 && stroke == 0;

        // Passes: the shadow, then the rim as eight copies round the letters (unless the letters carry it), then the letters.
        for (int pass = 0; pass < 10; pass++)
        {
            Vector2 shift;
            Color c;
            if (pass == 0)
            {
                if (shadow.A == 0)
                {
                    continue;
                }

                shift = ShadowOffset;
                c = shadow;
            }
            else if (pass < 9)
            {
                if (!copies)
                {
                    continue;
                }

                var (sin, cos) = MathF.SinCos((pass - 1) * MathF.PI / 4f);
                shift = new Vector2(cos, sin) * OutlineWidth;
                c = rim;
            }
            else
            {
                shift = Vector2.Zero;
                c = color;
            }

            var lines = Block.Lines;
            for (int i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                var x = rect.X + ((rect.Z - (line.Width * unitsPerPixel)) * h);
                var origin = new Vector2(x, top - (i * lineHeight)) + shift;
                if (Block.SingleLine)
                {
                    context.Text(font, Block.Content, m, origin, unitsPerPixel, c, pass == 9 ? stroke : 0);
                }
                else
                {
                    context.Text(font, Block.LayoutString, line.Start, line.Length, m, origin, unitsPerPixel, c, pass == 9 ? stroke : 0);
                }
            }
        }
    }

    private Fitted? fitted;
    private FitKey fittedFor;

    private readonly record struct Fitted(FontStashSharp.SpriteFontBase Font, float Pixels, float UnitsPerPixel);

    private readonly record struct FitKey(int Version, float Width, float Scale, float FontSize, bool Bold, bool Wrap, bool Shrink, FontLibrary Fonts);
}

/// <summary>A text as drawn: the box round its lines on the screen (pixels, origin bottom left), its line height in pixels and its line count.</summary>
public readonly record struct DrawnText(Rectangle Box, float LinePixels, int Lines);
