using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// An orthographic camera looking along +z. <see cref="OrthographicSize"/> is half the view height in world
/// units. Several cameras may draw, each into its viewport rectangle (0 … 1 of the screen, origin at the
/// bottom left), in order of <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.35f, 0.6f, 0.9f);

    /// <summary>Clear the viewport to the background colour before drawing (off for an overlay camera).</summary>
    public bool ClearBackground { get; set; } = true;

    /// <summary>The part of the screen drawn into: x, y, width, height as fractions, y from the bottom.</summary>
    public Vector4 Viewport { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Cameras draw from low depth to high.</summary>
    public float Depth { get; set; }

    /// <summary>The layers of objects this camera draws (a bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;

    private ScreenInfo Screen => Engine.Screen;

    /// <summary>The viewport in screen pixels: x, y from the bottom left, width, height.</summary>
    public Rectangle PixelRect
    {
        get
        {
            var v = Viewport;
            var x = (int)MathF.Round(v.X * Screen.Width);
            var y = (int)MathF.Round(v.Y * Screen.Height);
            var w = Math.Max(1, (int)MathF.Round(v.Z * Screen.Width));
            var h = Math.Max(1, (int)MathF.Round(v.W * Screen.Height));
            return new Rectangle(x, y, w, h);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return (float)r.Width / r.Height;
        }
    }

    /// <summary>World units per screen pixel.</summary>
    public float WorldPerPixel => 2f * OrthographicSize / PixelRect.Height;

    /// <summary>A world point to viewport coordinates (0 … 1 across the view); z is the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Transform.Position;
        var halfH = OrthographicSize;
        var halfW = halfH * Aspect;
        return new Vector3(((world.X - c.X) / (2f * halfW)) + 0.5f, ((world.Y - c.Y) / (2f * halfH)) + 0.5f, world.Z - c.Z);
    }

    /// <summary>Viewport coordinates to a world point; z is the depth in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var c = Transform.Position;
        var halfH = OrthographicSize;
        var halfW = halfH * Aspect;
        return new Vector3(c.X + ((viewport.X - 0.5f) * 2f * halfW), c.Y + ((viewport.Y - 0.5f) * 2f * halfH), c.Z + viewport.Z);
    }

    /// <summary>A world point to screen pixels (origin bottom left); z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + (v.X * r.Width), r.Y + (v.Y * r.Height), v.Z);
    }

    /// <summary>Screen pixels (origin bottom left) to a world point; z is the depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z));
    }

    protected override void OnEnable() => Engine.Rendering.Add(this);

    protected override void OnDisable() => Engine.Rendering.Remove(this);
}
