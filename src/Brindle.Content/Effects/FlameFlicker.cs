using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Effects;

/// <summary>Stretches and narrows the flame cone a little every frame, out of step, so it burns rather than sits.</summary>
internal sealed class FlameFlicker : Component
{
    protected override void Update()
    {
        var t = Time.Time;
        var length = 1f + (0.16f * MathF.Sin(t * 41f)) + (0.09f * MathF.Sin(t * 67f + 1.3f));
        var width = 1f + (0.08f * MathF.Sin(t * 53f + 0.4f));
        Transform.LocalScale = new Vector3(width, length, 1f);
    }
}
