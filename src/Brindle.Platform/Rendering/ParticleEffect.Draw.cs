using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

public sealed partial class ParticleEffect
{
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
            else
            {
                context.FillShape(kind, m, size, pivot, 0f, ReadOnlySpan<Vector2>.Empty, color);
            }
        }
    }
}
