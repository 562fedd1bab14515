using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

/// <summary>
/// The daily chest's pictures, painted in code: a closed chest and the same chest opened, with coins glowing
/// inside, in four finishes that grow richer along the chest's slots (wood, iron, gold, royal).
/// </summary>
public static class ChestArt
{
    public const int Finishes = 4;
    private const int Size = 256;

    private static readonly Lazy<Sprite[]> Pictures = new(Paint, LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly (Color Body, Color Band, Color Trim)[] Looks =
    {
        (new Color(160, 100, 52), new Color(110, 64, 30), new Color(200, 200, 210)),
        (new Color(118, 128, 146), new Color(70, 78, 96), new Color(230, 200, 90)),
        (new Color(236, 180, 50), new Color(176, 116, 20), new Color(255, 246, 200)),
        (new Color(132, 60, 170), new Color(80, 30, 110), new Color(255, 214, 80)),
    };

    public static Sprite Closed(int finish) => Pictures.Value[Math.Clamp(finish, 0, Finishes - 1) * 2];

    public static Sprite Opened(int finish) => Pictures.Value[(Math.Clamp(finish, 0, Finishes - 1) * 2) + 1];

    private static Sprite[] Paint()
    {
        var sprites = new Sprite[Finishes * 2];
        for (int i = 0; i < Finishes; i++)
        {
            sprites[i * 2] = new Sprite(Chest(Looks[i], opened: false).ToPicture("chest" + i), pixelsPerUnit: 100f);
            sprites[(i * 2) + 1] = new Sprite(Chest(Looks[i], opened: true).ToPicture("chest_open" + i), pixelsPerUnit: 100f);
        }

        return sprites;
    }

    private static PixelPainter Chest((Color Body, Color Band, Color Trim) look, bool opened)
    {
        var p = new PixelPainter(Size, Size);
        var rim = Palette.UiOutline;
        var shade = Palette.Darken(look.Body, 0.25f);

        // The shadow on the floor.
        p.Ellipse(128f, 226f, 100f, 14f, new Color(0, 0, 0, 70));

        if (opened)
        {
            // The lid thrown back, seen from inside, and the glow of the coins.
            Box(p, 40f, 40f, 216f, 108f, 18f, rim, Palette.Darken(look.Body, 0.45f));
            Box(p, 50f, 50f, 206f, 100f, 12f, Palette.Darken(look.Body, 0.3f), Palette.Darken(look.Body, 0.3f));
            p.Ellipse(128f, 124f, 96f, 40f, new Color(255, 236, 140, 150));
            for (int c = 0; c < 7; c++)
            {
                var x = 64f + (c * 21f);
                var y = 124f + (MathF.Sin(c * 1.7f) * 6f);
                p.Circle(x, y, 15f, new Color(170, 110, 10));
                p.Circle(x, y - 1.5f, 12.5f, new Color(255, 206, 40));
                p.Circle(x - 3f, y - 5f, 4f, new Color(255, 250, 200));
            }
        }
        else
        {
            // The curved lid.
            Box(p, 28f, 70f, 228f, 138f, 34f, rim, look.Body);
            Box(p, 38f, 78f, 218f, 96f, 20f, Palette.Lighten(look.Body, 0.2f), Palette.Lighten(look.Body, 0.2f));
        }

        // The body with its two bands and the lock plate.
        Box(p, 28f, 128f, 228f, 220f, 14f, rim, look.Body);
        Box(p, 36f, 196f, 220f, 212f, 6f, shade, shade);
        Box(p, 58f, opened ? 128f : 70f, 82f, 220f, 4f, rim, look.Band);
        Box(p, 174f, opened ? 128f : 70f, 198f, 220f, 4f, rim, look.Band);
        Box(p, 108f, 118f, 148f, 168f, 8f, rim, look.Trim);
        p.Circle(128f, 138f, 7f, rim);
        Box(p, 125f, 138f, 131f, 156f, 2f, rim, rim);
        return p;
    }

    /// <summary>A rounded box from (x0, y0) to (x1, y1), y down, with a rim three pixels wide.</summary>
    private static void Box(PixelPainter p, float x0, float y0, float x1, float y1, float radius, Color rim, Color fill)
    {
        var cx = (x0 + x1) * 0.5f;
        var cy = (y0 + y1) * 0.5f;
        var hx = (x1 - x0) * 0.5f;
        var hy = (y1 - y0) * 0.5f;
        for (int y = Math.Max(0, (int)y0 - 1); y <= Math.Min(p.Height - 1, (int)y1 + 1); y++)
        {
            for (int x = Math.Max(0, (int)x0 - 1); x <= Math.Min(p.Width - 1, (int)x1 + 1); x++)
            {
                var qx = MathF.Abs(x + 0.5f - cx) - hx + radius;
                var qy = MathF.Abs(y + 0.5f - cy) - hy + radius;
                var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
                var d = outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
                var cover = PixelPainter.Coverage(d);
                if (cover > 0f)
                {
                    p.Blend(x, y, d > -3f ? rim : fill, cover);
                }
            }
        }
    }
}
