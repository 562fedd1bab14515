/*
 * Each time the panel is enabled, it formats the distance meter's two totals in one reused buffer
 * and passes them to the text blocks; without a meter the texts stay as they were.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Interface;

namespace Brindle.Flight;

/// <summary>The result screen's read-outs: how far and how high this flight went.</summary>
public sealed class ResultPanel : Component
{
    public UIText? distanceText;
    public UIText? heightText;
    public DistanceMeter? meter;

    // The read-outs are written here, not into new strings.
    private readonly char[] buffer = new char[96];

    protected override void OnEnable()
    {
        meter ??= FindFirst<DistanceMeter>();
        if (meter is null)
        {
            return;
        }

        if (distanceText is not null)
        {
            distanceText.Block.SetText(buffer.AsSpan(0, DistanceFormat.Write(buffer, meter.distanceTraveled, "F2", DistanceFormat.MetreSuffix, Device.Culture ?? System.Globalization.CultureInfo.InvariantCulture)));
        }

        if (heightText is not null)
        {
            const string Up = "↑ ";
            Up.AsSpan().CopyTo(buffer);
            // The arrow and its space fill the first two characters, so the number is written from
            // index 2, and n counts both parts to keep older buffer contents out.
            var n = Up.Length + DistanceFormat.Write(buffer.AsSpan(Up.Length), meter.distanceTraveledUp, "F0", DistanceFormat.MetreSuffix, Device.Culture ?? System.Globalization.CultureInfo.InvariantCulture);
            heightText.Block.SetText(buffer.AsSpan(0, n));
        }
    }
}
