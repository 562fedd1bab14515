using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

/// <summary>Painted faces for the menu's buttons and the roster's page dots.</summary>
public static class MenuFaces
{
    private const int FaceWidth = 400;
    private const int FaceHeight = 120;
    private const float Radius = 36f;

    /// <summary>A rounded face with a soft top-to-bottom shade, a dark rim and a lip at the bottom.</summary>
    public static Sprite Face(string name, Color top, Color bottom, int width = FaceWidth, int height = FaceHeight, float radius = Radius)
    {
        var rim = Palette.UiOutline;
        var lip = Palette.Darken(bottom, 0.3f);
        var painter = new PixelPainter(width, height);
        painter.Paint((x, y) =>
        {
            var d = RoundedBoxDistance(x, y, width, height, radius);
            if (d > 0.5f)
            {
                return (Color.Transparent, 0f);
            }

            // y runs down from the top; the face sits above a lip of 14 pixels.
            Color c;
            if (d > -4f)
            {
                c = rim;
            }
            else if (y > height - 14f)
            {
                c = lip;
            }
            else
            {
                c = Color.Lerp(top, bottom, Math.Clamp(y / (height - 14f), 0f, 1f));
                if (y < 30f && d < -12f)
                {
                    c = Color.Lerp(c, Color.White, 0.14f);
                }
            }

            return (c, PixelPainter.Coverage(d));
        });
        return new Sprite(painter.ToPicture(name), pixelsPerUnit: 100f);
    }

    /// <summary>A round page dot with a dark rim; its picture's size is the size it shows at.</summary>
    public static Sprite Dot(string name, int size, Color color)
    {
        var painter = new PixelPainter(size, size);
        var r = size * 0.5f;
        painter.Circle(r, r, r - 0.5f, Palette.UiOutline);
        painter.Circle(r, r, r - 3.5f, color);
        return new Sprite(painter.ToPicture(name), pixelsPerUnit: 100f);
    }

    private static float RoundedBoxDistance(float x, float y, int w, int h, float r)
    {
        var qx = MathF.Abs(x - (w * 0.5f)) - ((w * 0.5f) - r);
        var qy = MathF.Abs(y - (h * 0.5f)) - ((h * 0.5f) - r);
        var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}
