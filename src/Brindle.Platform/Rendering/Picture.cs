using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// A picture made at run time: straight (not premultiplied) RGBA pixels, row 0 at the top. It becomes a
/// texture the first time a window draws it; on the headless host it stays pixels only.
/// </summary>
public sealed class Picture
{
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
        Pixels = new Color[width * height];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major, top row first. After changing pixels call <see cref="MarkChanged"/>.</summary>
    public Color[] Pixels { get; }

    /// <summary>Repeat the picture across a surface (lines and scrolling textures) instead of clamping.</summary>
    public bool Repeat { get; set; }

    /// <summary>Smooth scaling (the default) rather than hard pixels.</summary>
    public bool Smooth { get; set; } = true;

    internal int Version => version;

    /// <summary>The drawing side's texture for this picture, made when first drawn.</summary>
    internal object? Texture { get; set; }

    internal int TextureVersion { get; set; } = -1;

    private int shapeVersion = -1;
    private bool rowsUniform;
    private bool opaque;

    /// <summary>Whether every row is a single colour, so the picture is a top-to-bottom gradient.</summary>
    internal bool RowsUniform
    {
        get
        {
            Survey();
            return rowsUniform;
        }
    }

    /// <summary>Whether every pixel has full alpha.</summary>
    internal bool Opaque
    {
        get
        {
            Survey();
            return opaque;
        }
    }

    /// <summary>Fills every pixel from a function of (x, y), with y = 0 at the top.</summary>
    public static Picture Generate(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var picture = new Picture(name, width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                picture.Pixels[(y * width) + x] = pixel(x, y);
            }
        }

        return picture;
    }

    public Color this[int x, int y]
    {
        get => Pixels[(y * Width) + x];
        set => Pixels[(y * Width) + x] = value;
    }

    public void MarkChanged() => version++;

    private void Survey()
    {
        if (shapeVersion == version)
        {
            return;
        }

        shapeVersion = version;
        rowsUniform = true;
        opaque = true;
        for (int y = 0; y < Height; y++)
        {
            var first = Pixels[y * Width];
            for (int x = 0; x < Width; x++)
            {
                var p = Pixels[(y * Width) + x];
                rowsUniform &= p == first;
                opaque &= p.A == 255;
            }
        }
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
