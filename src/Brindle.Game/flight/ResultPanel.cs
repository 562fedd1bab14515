using Brindle.Platform.Core;
using Brindle.Platform.Interface;

namespace Brindle.Flight;

/// <summary>The result screen's read-outs: how far and how high this flight went.</summary>
public sealed class ResultPanel : Component
{
    public UIText? distanceText;
    public UIText? heightText;
    public DistanceMeter? meter;

    protected override void OnEnable()
    {
        meter ??= FindFirst<DistanceMeter>();
        if (meter is null)
        {
            return;
        }

        if (distanceText is not null)
        {
            distanceText.Text = DistanceFormat.Text(meter.distanceTraveled, "F2", DistanceFormat.MetreSuffix, Device.Culture);
        }

        if (heightText is not null)
        {
            heightText.Text = "↑ " + DistanceFormat.HeightText(meter.distanceTraveledUp, DistanceFormat.MetreSuffix, Device.Culture);
        }
    }
}
