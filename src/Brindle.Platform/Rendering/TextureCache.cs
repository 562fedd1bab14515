using Microsoft.Xna.Framework.Graphics;

namespace Brindle.Platform.Rendering;

/// <summary>Turns pictures into textures on first use and again after they change.</summary>
internal static class TextureCache
{
    public static Texture2D Get(Batcher batch, Picture picture)
    {
        var device = batch.GraphicsDevice;
        if (picture.Texture is Texture2D existing && !existing.IsDisposed && existing.GraphicsDevice == device)
        {
            if (picture.TextureVersion != picture.Version)
            {
                Upload(batch, existing, picture);
            }

            return existing;
        }

        var texture = new Texture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color);
        Upload(batch, texture, picture);
        picture.Texture = texture;
        return texture;
    }

    /// <summary>
    /// Writing a texture binds it behind the device's back: draw what is queued first, and make the device
    /// bind its texture again afterwards, or queued shapes would come out in the new picture's colours.
    /// </summary>
    private static void Upload(Batcher batch, Texture2D texture, Picture picture)
    {
        batch.Flush();
        texture.SetData(picture.Pixels);
        batch.GraphicsDevice.Textures[0] = null;
        picture.TextureVersion = picture.Version;
    }

    public static SamplerState SamplerFor(Picture picture) => (picture.Repeat, picture.Smooth) switch
    {
        (true, true) => SamplerState.LinearWrap,
        (true, false) => SamplerState.PointWrap,
        (false, false) => SamplerState.PointClamp,
        _ => SamplerState.LinearClamp,
    };
}
