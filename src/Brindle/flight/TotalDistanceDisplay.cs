using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;

namespace Brindle.Flight;

/// <summary>The lifetime distance, written once when the scene starts.</summary>
public sealed class TotalDistanceDisplay : Component
{
    public UIText? distanceText;
    public WorldText? distanceTextMesh;

    protected override void Start()
    {
        distanceText ??= GetComponent<UIText>();
        distanceTextMesh ??= GetComponent<WorldText>();
        var total = Prefs.GetFloat("totalDistance");

        // The caption comes from the language files, like every text the player reads.
        var caption = FindFirst<Localization>()?.GetLocalizedValue(TextKeys.TotalDistance) ?? "Total distance flown";
        var text = caption + ": " + DistanceFormat.Text(total, "F2", " m", Device.Culture);
        if (distanceText is not null)
        {
            distanceText.Text = text;
        }

        if (distanceTextMesh is not null)
        {
            distanceTextMesh.Text = text;
        }
    }
}
