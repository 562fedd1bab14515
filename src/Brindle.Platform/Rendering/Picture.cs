using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// A picture made at run time: straight (not premultiplied) RGBA pixels, row 0 at the top. It becomes a
/// texture the first time a window draws it; on the headless host it stays pixels only.
/// </summary>
public sealed class Picture
{
    private Color[] pixels;
    private volatile Lazy<Color[]>? painting;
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

    private Picture(string name, int width, int height, Lazy<Color[]> painting)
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
    /// Row-major, top row first. After changing pixels call <see cref="MarkChanged"/>. The pixels of a
    /// <see cref="Deferred"/> picture are painted when first read, or waited for if another thread is at it.
    /// </summary>
    public Color[] Pixels => painting is null ? pixels : Finish();

    /// <summary>False until a <see cref="Deferred"/> picture has been painted.</summary>
    public bool IsPainted => painting is null;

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
                picture.pixels[(y * width) + x] = pixel(x, y);
            }
        }

        return picture;
    }

    /// <summary>
    /// A picture whose pixels are painted only when they are first needed (drawn or read), or earlier by
    /// <see cref="PaintNow"/> from a background thread, so that pictures the first frame does not show need
    /// not hold it up. The size is known at once. The painter runs once, on whichever thread gets there
    /// first; any other waits for it.
    /// </summary>
    public static Picture Deferred(string name, int width, int height, Func<Color[]> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Picture(name, width, height, new Lazy<Color[]>(paint, LazyThreadSafetyMode.ExecutionAndPublication));
    }

    /// <summary>Paints a <see cref="Deferred"/> picture now if nobody has yet; nothing for any other picture.</summary>
    public void PaintNow() => _ = Pixels;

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

    private Color[] Finish()
    {
        if (painting is not { } pending)
        {
            return pixels;
        }

        var painted = pending.Value;
        if (painted.Length != Width * Height)
        {
            throw new InvalidOperationException($"the picture {Name} was painted with {painted.Length} pixels instead of {Width}x{Height}");
        }

        // The pixels are in place before the painter is let go: a reader that finds no painter finds them.
        pixels = painted;
        painting = null;
        return painted;
    }
}
