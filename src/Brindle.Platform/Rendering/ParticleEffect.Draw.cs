using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

public sealed partial class ParticleEffect
{
    // Round particles up to this size on screen are one textured quad each instead of a fanned circle with
    // a soft rim: a jetpack's worth of sparks is then a few hundred triangles, not thousands.
    private const int DiscPixels = 64;

    private static Sprite? disc;

    /// <summary>A white disc with a soft rim, for round particles.</summary>
    internal static Sprite Disc => disc ??= MakeDisc();

    private static Sprite MakeDisc()
    {
        var half = DiscPixels * 0.5f;
        var picture = Picture.Generate("particle disc", DiscPixels, DiscPixels, (x, y) =>
        {
            var d = new Vector2(x + 0.5f - half, y + 0.5f - half).Length();
            var a = Math.Clamp(half - 1f - d, 0f, 1f);
            return new Color(1f, 1f, 1f, a);
        });
        return new Sprite(picture);
    }

    internal override void Draw(DrawContext context)
    {
        var live = Live;
        if (live.Length == 0)
        {
            return;
        }

        GetSimulationToWorld(out var origin, out var axisX, out var axisY);
        var tint = Color.ToVector4();
        var kind = Shape == ParticleShape.Square ? ShapeKind.Rectangle : ShapeKind.Circle;
        var pivot = new Vector2(0.5f, 0.5f);
        var discUpTo = kind == ShapeKind.Circle ? DiscPixels * context.PixelSize : 0f;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            if (p.Size <= 0f)
            {
                continue;
            }

            var at = origin + (axisX * p.Position.X) + (axisY * p.Position.Y);
            var color = new Color(p.Color.ToVector4() * tint);
            if (color.A == 0)
            {
                continue;
            }

            var m = Affine2.Create(at, p.Rotation, Vector2.One);
            var size = new Vector2(p.Size);
            if (Sprite is not null)
            {
                context.DrawSprite(Sprite, m, size, color, pivotOverride: pivot);
            }
            else if (p.Size <= discUpTo)
            {
                context.DrawSprite(Disc, m, size, color, pivotOverride: pivot);
            }
            else
            {
                context.FillShape(kind, m, size, pivot, 0f, ReadOnlySpan<Vector2>.Empty, color);
            }
        }
    }
}
