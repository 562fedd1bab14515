/*
 * Builds the ribbon from the head back to the oldest recorded point, setting width and colour by
 * each point's age, not its distance along the trail.
 */
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

public sealed partial class TrailRenderer
{
    internal override void Draw(DrawContext context)
    {
        var stored = PositionCount;
        var count = stored + (HasHead ? 1 : 0);
        if (count < 2)
        {
            return;
        }

        var points = context.StripPoints(count);
        var widths = context.StripWidths(count);
        var colors = context.StripColors(count);
        var tint = Color.ToVector4();
        var n = 0;
        if (HasHead)
        {
            Put(points, widths, colors, n++, HeadPosition, 0f, tint);
        }

        // Index 0 is the newest, so the strip runs on from the head; with Time 2, a point 0.5
        // seconds old gets fraction 0.25.
        for (int i = 0; i < stored; i++)
        {
            Put(points, widths, colors, n++, GetPoint(i), GetAgeFraction(i), tint);
        }

        context.Strip(points, widths, colors);
    }

    private void Put(Span<Vector2> points, Span<float> widths, Span<Color> colors, int at, Vector2 point, float fraction, Vector4 tint)
    {
        points[at] = point;
        widths[at] = WidthAt(fraction);
        // The product is per channel, alpha included, so the tint can fade the whole trail.
        colors[at] = new Color(ColorGradient.EvaluateVector(fraction) * tint);
    }
}
