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
        var n = WriteKilometres(buffer, km);
        rest.TryFormat(buffer[n..], out var restWritten, restFormat, culture);
        n += restWritten;
        suffix.AsSpan().CopyTo(buffer[n..]);
        return n + suffix.Length;
    }

    /// <summary>
    /// A milestone's whole metres: "1 km 500 m" for 1500, "2 km " for 2000 (no metres when there are none),
    /// "300 m" for 300. The buffer holds at least 32 characters; returns the length written.
    /// </summary>
    public static int WriteMilestone(Span<char> buffer, int metres)
    {
        var km = metres / 1000;
        var rest = metres - (km * 1000);
        var n = WriteKilometres(buffer, km);
        if (rest != 0)
        {
            rest.TryFormat(buffer[n..], out var written, default, CultureInfo.InvariantCulture);
            n += written;
            var unit = MetreSuffix;
            unit.AsSpan().CopyTo(buffer[n..]);
            n += unit.Length;
        }

        return n;
    }

    /// <summary>" m" in the language in use (" м" in Russian): what follows the metres of every distance shown.</summary>
    public static string MetreSuffix => GameRun.Current.metreSuffix;

    public static string Text(float value, string restFormat, string suffix, IFormatProvider? culture = null)
    {
        Span<char> buffer = stackalloc char[64 + suffix.Length];
        var n = Write(buffer, value, restFormat, suffix, culture ?? CultureInfo.InvariantCulture);
        return new string(buffer[..n]);
    }

    /// <summary>A height in whole metres: "1 km 500 m" for 1500.</summary>
    public static string HeightText(float value, string suffix, IFormatProvider? culture = null) => Text(value, "F0", suffix, culture);

    /// <summary>Whole kilometres and " km " when there is at least one, else nothing.</summary>
    private static int WriteKilometres(Span<char> buffer, int km)
    {
        if (km <= 0)
        {
            return 0;
        }

        km.TryFormat(buffer, out var written, default, CultureInfo.InvariantCulture);
        var unit = GameRun.Current.kilometreSuffix;
        unit.AsSpan().CopyTo(buffer[written..]);
        return written + unit.Length;
    }
}
