using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Brindle.Platform.Storage;

namespace Brindle.Flight;

/// <summary>
/// A flight kept to be flown again: the rag-doll's parts (position and angle) and whether the jetpack fired, at
/// each physics step from the first swing to the landing. Stored compactly: every value on a fixed grid (a
/// millimetre, a ten-thousandth of a radian), each step as the change of its change from the step before,
/// then deflated: a few hundred kilobytes for a flight of minutes.
/// </summary>
public sealed class GhostFlight
{
    /// <summary>The layout of the file; a file of another version is set aside and a new ghost is flown.</summary>
    public const ushort FormatVersion = 1;

    /// <summary>Metres and radians to whole numbers: a millimetre and a ten-thousandth of a radian.</summary>
    public const float PositionUnit = 0.001f;

    public const float AngleUnit = 0.0001f;

    /// <summary>The most parts a rag-doll has (the file is refused beyond).</summary>
    public const int MaxParts = 32;

    /// <summary>An hour at the physics' rate: a longer file is damaged, not a flight.</summary>
    public const int MaxSteps = 180_000;

    private static readonly byte[] Magic = "BRGH"u8.ToArray();

    public GhostFlight(string character, int partCount, float stepLength, float distance, int[] values, byte[] flags, int stepCount)
    {
        Character = character;
        PartCount = partCount;
        StepLength = stepLength;
        Distance = distance;
        Values = values;
        Flags = flags;
        StepCount = stepCount;
    }

    /// <summary>The character it was flown with.</summary>
    public string Character { get; }

    public int PartCount { get; }

    /// <summary>Game seconds between two steps.</summary>
    public float StepLength { get; }

    /// <summary>The flight's distance, metres.</summary>
    public float Distance { get; }

    public int StepCount { get; }

    /// <summary>The flight's length in game seconds.</summary>
    public float Duration => Math.Max(0, StepCount - 1) * StepLength;

    /// <summary>x, y and angle of each part at each step, on the grid: [(step * parts + part) * 3 + k].</summary>
    public int[] Values { get; }

    /// <summary>Per step: bit 0, the jetpack firing.</summary>
    public byte[] Flags { get; }

    /// <summary>Part <paramref name="part"/>'s position (metres) and angle (radians) at game time <paramref name="time"/> after the first swing, between steps by straight blending; the last pose after the end.</summary>
    public (float X, float Y, float Angle) Pose(int part, float time)
    {
        if (StepCount == 0)
        {
            return default;
        }

        var at = Math.Clamp(time / StepLength, 0f, StepCount - 1);
        var step = Math.Min((int)at, StepCount - 1);
        var next = Math.Min(step + 1, StepCount - 1);
        var t = at - step;
        var a = ((step * PartCount) + part) * 3;
        var b = ((next * PartCount) + part) * 3;
        return (
            Blend(Values[a], Values[b], t) * PositionUnit,
            Blend(Values[a + 1], Values[b + 1], t) * PositionUnit,
            Blend(Values[a + 2], Values[b + 2], t) * AngleUnit);
    }

    /// <summary>Whether the jetpack fired at game time <paramref name="time"/>.</summary>
    public bool Firing(float time) =>
        StepCount > 0 && time >= 0f && time <= Duration && (Flags[Math.Clamp((int)(time / StepLength), 0, StepCount - 1)] & 1) != 0;

    /// <summary>The file: a header, the deflated steps, and a checksum of everything before it.</summary>
    public byte[] Encode()
    {
        using var file = new MemoryStream();
        var name = Encoding.UTF8.GetBytes(Character);
        Span<byte> header = stackalloc byte[4 + 2 + 2 + 4 + 4 + 4 + 1];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], FormatVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], (ushort)PartCount);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], StepCount);
        BinaryPrimitives.WriteSingleLittleEndian(header[12..], StepLength);
        BinaryPrimitives.WriteSingleLittleEndian(header[16..], Distance);
        header[20] = (byte)Math.Min(name.Length, 255);
        file.Write(header);
        file.Write(name, 0, header[20]);

        using (var deflate = new DeflateStream(file, CompressionLevel.Optimal, leaveOpen: true))
        {
            var perStep = PartCount * 3;
            Span<byte> varint = stackalloc byte[5];
            for (int s = 0; s < StepCount; s++)
            {
                deflate.WriteByte(Flags[s]);
                for (int k = 0; k < perStep; k++)
                {
                    var i = (s * perStep) + k;
                    deflate.Write(varint[..WriteVarint(varint, Change(Values, i, s, perStep))]);
                }
            }
        }

        var body = file.ToArray();
        var result = new byte[body.Length + 4];
        body.CopyTo(result, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(body.Length), Crc32.Of(body));
        return result;
    }

    /// <summary>The flight a file holds; null with the reason when it is damaged or of another version.</summary>
    public static GhostFlight? Decode(ReadOnlySpan<byte> file, out string problem)
    {
        const int HeaderLength = 21;
        if (file.Length < HeaderLength + 4 || !file[..4].SequenceEqual(Magic))
        {
            problem = "it is not a ghost file";
            return null;
        }

        var body = file[..^4];
        if (Crc32.Of(body) != BinaryPrimitives.ReadUInt32LittleEndian(file[^4..]))
        {
            problem = "its checksum does not match: it is damaged";
            return null;
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version != FormatVersion)
        {
            problem = $"it was written in format {version}, this game reads {FormatVersion}";
            return null;
        }

        var parts = BinaryPrimitives.ReadUInt16LittleEndian(file[6..]);
        var steps = BinaryPrimitives.ReadInt32LittleEndian(file[8..]);
        var stepLength = BinaryPrimitives.ReadSingleLittleEndian(file[12..]);
        var distance = BinaryPrimitives.ReadSingleLittleEndian(file[16..]);
        int nameLength = file[20];
        if (parts is < 1 or > MaxParts || steps is < 1 or > MaxSteps || !(stepLength is > 0f and <= 1f) || !float.IsFinite(distance) || HeaderLength + nameLength > body.Length)
        {
            problem = "its header is out of range";
            return null;
        }

        string character;
        try
        {
            character = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(file.Slice(HeaderLength, nameLength));
        }
        catch (DecoderFallbackException)
        {
            problem = "its character's name is not text";
            return null;
        }

        var perStep = parts * 3;
        var values = new int[steps * perStep];
        var flags = new byte[steps];
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(body[(HeaderLength + nameLength)..].ToArray()), CompressionMode.Decompress);
            using var reader = new BufferedStream(deflate);
            for (int s = 0; s < steps; s++)
            {
                flags[s] = (byte)ReadByte(reader);
                for (int k = 0; k < perStep; k++)
                {
                    var i = (s * perStep) + k;
                    values[i] = Undo(values, i, s, perStep, ReadVarint(reader));
                }
            }

            if (reader.ReadByte() != -1)
            {
                problem = "it holds more than its header says";
                return null;
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            problem = "its steps are cut short or garbled";
            return null;
        }

        problem = string.Empty;
        return new GhostFlight(character, parts, stepLength, distance, values, flags, steps);
    }

    private static float Blend(int a, int b, float t) => a + ((b - a) * t);

    // A body moves smoothly, so each value is kept as how much its step-to-step change changed: mostly a
    // number of one byte. The first step is kept whole, the second as its change. Wrapping arithmetic both ways.
    private static int Change(int[] v, int i, int step, int perStep) => unchecked(step switch
    {
        0 => v[i],
        1 => v[i] - v[i - perStep],
        _ => v[i] - (2 * v[i - perStep]) + v[i - (2 * perStep)],
    });

    private static int Undo(int[] v, int i, int step, int perStep, int change) => unchecked(step switch
    {
        0 => change,
        1 => v[i - perStep] + change,
        _ => change + (2 * v[i - perStep]) - v[i - (2 * perStep)],
    });

    private static int WriteVarint(Span<byte> to, int value)
    {
        var zigzag = (uint)((value << 1) ^ (value >> 31));
        var n = 0;
        while (zigzag >= 0x80)
        {
            to[n++] = (byte)(zigzag | 0x80);
            zigzag >>= 7;
        }

        to[n++] = (byte)zigzag;
        return n;
    }

    private static int ReadVarint(Stream from)
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte(from);
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return (int)(result >> 1) ^ -(int)(result & 1);
            }
        }

        throw new InvalidDataException("a number runs on too long");
    }

    private static int ReadByte(Stream from)
    {
        var b = from.ReadByte();
        return b < 0 ? throw new EndOfStreamException() : b;
    }
}
