using Microsoft.Xna.Framework.Graphics;

namespace Brindle.Platform.Rendering;

/// <summary>Turns pictures into textures on first use and again after they change.</summary>
internal static class TextureCache
{
    public static Texture2D Get(GraphicsDevice device, Picture picture)
    {
        if (picture.Texture is Texture2D existing && !existing.IsDisposed && existing.GraphicsDevice == device)
        {
            if (picture.TextureVersion != picture.Version)
            {
                existing.SetData(picture.Pixels);
                picture.TextureVersion = picture.Version;
            }

            return existing;
        }

        var texture = new Texture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color);
        texture.SetData(picture.Pixels);
        picture.Texture = texture;
        picture.TextureVersion = picture.Version;
        return texture;
    }

    public static SamplerState SamplerFor(Picture picture) => (picture.Repeat, picture.Smooth) switch
    {
        (true, true) => SamplerState.LinearWrap,
        (true, false) => SamplerState.PointWrap,
        (false, false) => SamplerState.PointClamp,
        _ => SamplerState.LinearClamp,
    };
}
