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
