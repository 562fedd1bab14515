using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>Text standing in the world at its object, <see cref="CharacterSize"/> world units per line.</summary>
public sealed class WorldText : Renderer
{
    public TextBlock Block { get; } = new();

    public string Text
    {
        get => Block.Text;
        set => Block.Text = value;
    }

    /// <summary>Height of a line in world units.</summary>
    public float CharacterSize { get; set; } = 1f;

    public bool Bold { get; set; }

    /// <summary>Which point of the text block sits at the object.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Wrap lines longer than this many world units (0: never).</summary>
    public float MaxWidth { get; set; }

    internal override bool TryGetBounds(out Vector4 bounds)
    {
        // Generous: a line is never wider than about one character height per letter.
        var scale = Transform.LossyScale;
        var extent = CharacterSize * MathF.Max(Block.Length, 1) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var p = Transform.Position;
        bounds = new Vector4(p.X - extent, p.Y - extent, p.X + extent, p.Y + extent);
        return true;
    }

    internal override void Draw(DrawContext context)
    {
        if (context.Fonts is null || Block.Length == 0)
        {
            return;
        }

        var pixels = Math.Clamp(CharacterSize / context.PixelSize * Transform.LossyScale.Y, 4f, 256f);
        var font = context.Fonts.Get(pixels, Bold);
        var unitsPerPixel = CharacterSize / font.LineHeight;
        Block.Layout(font, pixels, Bold, MaxWidth > 0f ? MaxWidth / unitsPerPixel : 0f);
        var m = Affine2.Of(Transform);
        var h = Alignment.Horizontal();
        var v = Alignment.Vertical();
        var blockHeight = Block.Extent.Y * unitsPerPixel;
        var top = (1f - v) * blockHeight;
        var lines = Block.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = -h * line.Width * unitsPerPixel;
            var y = top - (i * Block.LineHeight * unitsPerPixel);
            var origin = new Vector2(x, y);
            if (Block.SingleLine)
            {
                context.Text(font, Block.Content, m, origin, unitsPerPixel, Color);
            }
            else
            {
                context.Text(font, Block.LayoutString, line.Start, line.Length, m, origin, unitsPerPixel, Color);
            }
        }
    }
}
