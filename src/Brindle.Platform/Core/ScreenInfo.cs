using Microsoft.Xna.Framework;

namespace Brindle.Platform.Core;

/// <summary>
/// The size of the screen (the window's drawing area) in pixels. Screen coordinates have their origin at the
/// bottom left, x to the right and y up, as the game's maths expects.
/// </summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Raised after the size changed (a resize, entering or leaving full screen).</summary>
    public event Action? Changed;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>
    /// The part of the screen free of notches and rounded corners, in pixels from the bottom left; the whole
    /// screen unless the device says otherwise.
    /// </summary>
    public Rectangle SafeArea => safeArea ?? new Rectangle(0, 0, Width, Height);

    private Rectangle? safeArea;

    /// <summary>Sets the safe area (null: the whole screen again).</summary>
    public void SetSafeArea(Rectangle? area)
    {
        if (area == safeArea)
        {
            return;
        }

        safeArea = area;
        Changed?.Invoke();
    }

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Changed?.Invoke();
    }
}
