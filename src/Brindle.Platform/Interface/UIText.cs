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

    internal override void DrawInterface(DrawContext context, in Affine2 m, Vector4 rect, float canvasScale)
    {
        if (context.Fonts is null || Block.Length == 0)
        {
            return;
        }

        var size = FontSize;
        var pixels = Math.Clamp(size * canvasScale, 4f, 300f);
        var font = context.Fonts.Get(pixels, Bold);
        var unitsPerPixel = size / font.LineHeight;
        Block.Layout(font, pixels, Bold, Wrap ? rect.Z / unitsPerPixel : 0f);
        if (ShrinkToFit && !Wrap && Block.Extent.X * unitsPerPixel > rect.Z && Block.Extent.X > 0f)
        {
            size = MathF.Max(size * 0.5f, size * rect.Z / (Block.Extent.X * unitsPerPixel));
            pixels = Math.Clamp(size * canvasScale, 4f, 300f);
            font = context.Fonts.Get(pixels, Bold);
            unitsPerPixel = size / font.LineHeight;
            Block.Layout(font, pixels, Bold, 0f);
        }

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
}
