using System.Globalization;

namespace Brindle.Flight;

/// <summary>
/// Distances as the game writes them: whole kilometres and " km " when there is at least one, then the
/// metres (the kilometres are taken first, and only then the rest is rounded), then the unit. Written into
/// a caller's buffer so a read-out that changes every frame makes no new strings.
/// </summary>
public static class DistanceFormat
{
    /// <summary>Writes e.g. "1 km 234.50 m" for 1234.5 with "F2"; returns the length written.</summary>
    public static int Write(Span<char> buffer, float value, string restFormat, string suffix, IFormatProvider? culture)
    {
        var km = (int)MathF.Floor(value / 1000f);
        var rest = value - (km * 1000f);
        var n = 0;
        if (km > 0)
        {
            km.TryFormat(buffer, out var written, default, CultureInfo.InvariantCulture);
            n += written;
            " km ".AsSpan().CopyTo(buffer[n..]);
            n += 4;
        }

        rest.TryFormat(buffer[n..], out var restWritten, restFormat, culture);
        n += restWritten;
        suffix.AsSpan().CopyTo(buffer[n..]);
        return n + suffix.Length;
    }

    public static string Text(float value, string restFormat, string suffix, IFormatProvider? culture = null)
    {
        Span<char> buffer = stackalloc char[64 + suffix.Length];
        var n = Write(buffer, value, restFormat, suffix, culture ?? CultureInfo.InvariantCulture);
        return new string(buffer[..n]);
    }

    /// <summary>A height in whole metres: "1 km 500 m" for 1500.</summary>
    public static string HeightText(float value, string suffix, IFormatProvider? culture = null) => Text(value, "F0", suffix, culture);
}
