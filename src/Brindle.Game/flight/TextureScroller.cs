using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>
/// Slides the texture of its line along on real time, so it keeps moving at the same pace through slow
/// motion and the pause.
/// </summary>
public sealed class TextureScroller : Component
{
    public Vector2 scrollSpeed;
    public LineRenderer? material;

    protected override void Start()
    {
        material = GetComponent<LineRenderer>();
    }

    protected override void Update()
    {
        if (material is not null)
        {
            var t = Time.RealtimeSinceStartup;
            material.TextureOffset = new Vector2(Wrap(scrollSpeed.X * t), Wrap(scrollSpeed.Y * t));
        }
    }

    // The offset only matters modulo one repeat; keeping it small keeps its precision over a long session.
    private static float Wrap(float v) => v - MathF.Floor(v);
}
