using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// A picture made at run time: straight (not premultiplied) RGBA pixels, row 0 at the top. It becomes a
/// texture the first time a window draws it; on the headless host it stays pixels only.
/// </summary>
public sealed class Picture
{
    private Color[] pixels;
    private volatile Task<Color[]>? painting;
    private int version;

    public Picture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a picture needs at least one pixel");
        }

        Name = name;
        Width = width;
        Height = height;
        pixels = new Color[width * height];
    }

    private Picture(string name, int width, int height, Task<Color[]> painting)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a picture needs at least one pixel");
        }

        Name = name;
        Width = width;
        Height = height;
        pixels = Array.Empty<Color>();
        this.painting = painting;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Row-major, top row first. After changing pixels call <see cref="MarkChanged"/>. A picture still being
    /// painted elsewhere (<see cref="Painted"/>) makes the reader wait for it.
    /// </summary>
    public Color[] Pixels => painting is null ? pixels : Finish();

    /// <summary>False while the pixels are still being painted on another thread.</summary>
    public bool IsReady => painting is not { IsCompleted: false };

    /// <summary>Repeat the picture across a surface (lines and scrolling textures) instead of clamping.</summary>
    public bool Repeat { get; set; }

    /// <summary>Smooth scaling (the default) rather than hard pixels.</summary>
    public bool Smooth { get; set; } = true;

    internal int Version => version;

    /// <summary>The drawing side's texture for this picture, made when first drawn.</summary>
    internal object? Texture { get; set; }

    internal int TextureVersion { get; set; } = -1;

    /// <summary>Fills every pixel from a function of (x, y), with y = 0 at the top.</summary>
    public static Picture Generate(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var picture = new Picture(name, width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                picture.pixels[(y * width) + x] = pixel(x, y);
            }
        }

        return picture;
    }

    /// <summary>
    /// A picture whose pixels are being made by a task, usually on another thread, so that work the first
    /// frame does not show need not hold it up. The size is known at once; the pixels, when first read.
    /// </summary>
    public static Picture Painted(string name, int width, int height, Task<Color[]> painting)
    {
        ArgumentNullException.ThrowIfNull(painting);
        return new Picture(name, width, height, painting);
    }

    public Color this[int x, int y]
    {
        get => Pixels[(y * Width) + x];
        set => Pixels[(y * Width) + x] = value;
    }

    public void MarkChanged() => version++;

    private Color[] Finish()
    {
        lock (this)
        {
            if (painting is { } task)
            {
                var painted = task.GetAwaiter().GetResult();
                if (painted.Length != Width * Height)
                {
                    throw new InvalidOperationException($"the picture {Name} was painted with {painted.Length} pixels instead of {Width}x{Height}");
                }

                pixels = painted;
                painting = null;
            }

            return pixels;
        }
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
