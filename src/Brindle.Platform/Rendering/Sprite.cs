using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>A region of a picture with a pivot, drawn at <see cref="PixelsPerUnit"/> pixels per world unit.</summary>
public sealed class Sprite
{
    public Sprite(Picture picture, Rectangle? source = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        Picture = picture;
        Source = source ?? new Rectangle(0, 0, picture.Width, picture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public Picture Picture { get; }

    /// <summary>The region in picture pixels (y down from the top).</summary>
    public Rectangle Source { get; }

    /// <summary>The point the sprite is placed by, as fractions of its size from the bottom left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public string Name => Picture.Name;

    /// <summary>Its size in world units at its pixels per unit.</summary>
    public Vector2 WorldSize => new Vector2(Source.Width, Source.Height) / PixelsPerUnit;

    /// <summary>Its size in pixels (interface units).</summary>
    public Vector2 PixelSize => new(Source.Width, Source.Height);

    public override string ToString() => Name;
}
