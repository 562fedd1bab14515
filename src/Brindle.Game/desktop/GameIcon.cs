using System.Buffers.Binary;
using System.IO.Compression;
using Brindle.Content.Art;

namespace Brindle.Desktop;

/// <summary>
/// The game's icon, the crash dummy's portrait on a patch of sky, as "icon.png" in the data folder: the picture
/// the desktop shows beside a reminder. Written once, when a reminder first needs it. The window and the
/// release's desktop entry show the same picture.
/// </summary>
public static class GameIcon
{
    public const string FileName = "icon.png";

    /// <summary>The size the window's icon is painted at (the desktop scales it for the title bar).</summary>
    public const int WindowSize = 128;

    /// <summary>The sizes the release installs for the desktop's menus.</summary>
    public static readonly int[] DesktopSizes = [48, 128, 256];

    /// <summary>The icon as a PNG, <paramref name="size"/> pixels square.</summary>
    public static byte[] PngOf(int size)
    {
        var picture = CharacterArt.Icon(size);
        return Png(picture.Width, picture.Height, picture.Pixels);
    }

    /// <summary>The icon's file, written if it is not there yet; null when it cannot be.</summary>
    public static string? Ensure(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path))
            {
                var temporary = path + ".tmp";
                File.WriteAllBytes(temporary, PngOf(WindowSize));
                File.Move(temporary, path, overwrite: true);
            }

            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>An RGBA PNG of pixels stored top row first, as the game's pictures are.</summary>
    public static byte[] Png(int width, int height, Microsoft.Xna.Framework.Color[] pixels)
    {
        var raw = new byte[height * ((width * 4) + 1)];
        var at = 0;
        for (int y = 0; y < height; y++)
        {
            raw[at++] = 0; // no filter
            for (int x = 0; x < width; x++)
            {
                var c = pixels[(y * width) + x];
                raw[at++] = c.R;
                raw[at++] = c.G;
                raw[at++] = c.B;
                raw[at++] = c.A;
            }
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // red, green, blue, alpha
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                z.Write(raw);
            }

            Chunk(png, "IDAT", packed.ToArray());
        }

        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++)
        {
            typed[i] = (byte)type[i];
        }

        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Platform.Storage.Crc32.Of(typed));
        png.Write(word);
    }
}
