using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

/// <summary>
/// Keeps the sky's tall gradient behind the main camera's whole view every late frame. The gradient is pinned
/// to world heights, so the sky deepens as the camera climbs; the sun stays put on the screen, as anything
/// infinitely far away does.
/// </summary>
public sealed class SkyBackdrop : Component
{
    /// <summary>How far past the view's edges the sky reaches, as a fraction of the view, so a camera that moves after us cannot open a gap.</summary>
    public float Margin { get; set; } = 0.25f;

    /// <summary>Where the sun sits in the view (0 … 1 from the bottom left).</summary>
    public Vector2 SunViewportPoint { get; set; } = new(0.8f, 0.8f);

    /// <summary>The sun's radius as a fraction of the view's half height.</summary>
    public float SunSize { get; set; } = 0.1f;

    /// <summary>The sun, moved with the camera; none draws no sun.</summary>
    public Transform? Sun { get; set; }

    public SpriteRenderer? Renderer { get; private set; }

    protected override void Awake()
    {
        Renderer = Object.GetComponent<SpriteRenderer>() ?? Object.AddComponent<SpriteRenderer>();
        Renderer.Sprite ??= WorldArt.SkySprite;
        Renderer.UseSizeForSprite = true;
        Renderer.SortingLayer = WorldArt.SkyLayer;
        Renderer.SortingOrder = 0;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Fits the sky to the main camera now (also done every late frame).</summary>
    public void Follow()
    {
        var camera = Engine.Rendering.Main;
        if (camera is null || Renderer is null)
        {
            return;
        }

        var centre = camera.Transform.Position;
        var halfH = camera.OrthographicSize;
        var halfW = halfH * camera.Aspect;
        var grow = 1f + Margin;
        var bottom = MathF.Min(WorldArt.SkyBottom, centre.Y - (halfH * grow));
        var top = MathF.Max(WorldArt.SkyTop, centre.Y + (halfH * grow));
        Transform.Position = new Vector3(centre.X, (bottom + top) * 0.5f, Transform.Position.Z);
        Renderer.Size = new Vector2(2f * halfW * grow, top - bottom);

        if (Sun is not null)
        {
            var p = SunViewportPoint;
            Sun.Position = new Vector3(centre.X + ((p.X - 0.5f) * 2f * halfW), centre.Y + ((p.Y - 0.5f) * 2f * halfH), Sun.Position.Z);
            var s = halfH * SunSize;
            Sun.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
