using System.Buffers.Binary;

namespace Brindle.Platform.Rendering;

/// <summary>
/// Looks at a font file before the rasteriser does: the rasteriser trusts the file's table directory, and a
/// file that only claims to be a font can make it read outside its memory.
/// </summary>
public static class FontFile
{
    /// <summary>Larger than any font the game would use, and small enough to read at once.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private static readonly string[] NeededTables = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>What is wrong with the file as a TrueType or OpenType font, or null when it looks sound.</summary>
    public static string? Problem(string path)
    {
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists)
            {
                return "there is no such file";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }

        // Pipes and devices report no length; neither is a font file.
        if (info.Length < 12)
        {
            return "it is empty, too short or not a plain file";
        }

        if (info.Length > MaxBytes)
        {
            return $"it is larger than {MaxBytes / (1024 * 1024)} MB";
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }

        return TableProblem(bytes);
    }

    /// <summary>Checks the font's header and that every table it lists lies inside the file.</summary>
    public static string? TableProblem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
        {
            return "it is too short to be a font";
        }

        var offset = 0;
        if (font[..4].SequenceEqual("ttcf"u8))
        {
            // A collection: the first font in it is the one used.
            if (font.Length < 16)
            {
                return "its font collection header is cut off";
            }

            var first = BinaryPrimitives.ReadUInt32BigEndian(font[12..]);
            if (first > font.Length - 12)
            {
                return "its font collection points outside the file";
            }

            offset = (int)first;
        }

        var tag = BinaryPrimitives.ReadUInt32BigEndian(font[offset..]);
        if (tag != 0x00010000 && !font.Slice(offset, 4).SequenceEqual("true"u8) && !font.Slice(offset, 4).SequenceEqual("OTTO"u8))
        {
            return "it is not a TrueType or OpenType font";
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[(offset + 4)..]);
        var directory = offset + 12;
        if (tables == 0 || directory + (16L * tables) > font.Length)
        {
            return "its table directory is cut off";
        }

        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int t = 0; t < tables; t++)
        {
            var record = font.Slice(directory + (16 * t), 16);
            var name = System.Text.Encoding.ASCII.GetString(record[..4]);
            var start = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((long)start + length > font.Length)
            {
                return $"its table '{name}' lies outside the file";
            }

            found.Add(name);
        }

        var missing = NeededTables.Where(n => !found.Contains(n)).ToArray();
        if (missing.Length > 0)
        {
            return "it lacks the tables " + string.Join(", ", missing);
        }

        return found.Contains("glyf") && found.Contains("loca") || found.Contains("CFF ") ? null : "it has no glyph outlines";
    }
}
