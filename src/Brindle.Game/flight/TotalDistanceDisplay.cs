using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;

namespace Brindle.Flight;

/// <summary>The lifetime distance, written when the scene starts and again in every new language.</summary>
public sealed class TotalDistanceDisplay : Component
{
    public UIText? distanceText;
    public WorldText? distanceTextMesh;

    private readonly Localization.LanguageChange languageChanged;
    private bool subscribed;

    public TotalDistanceDisplay()
    {
        languageChanged = UpdateText;
    }

    public void UpdateText()
    {
        var total = Prefs.GetFloat(StoredKeys.TotalDistance);

        // The caption comes from the language files, like every text the player reads.
        var caption = Localization.TextOr(FindFirst<Localization>(), TextKeys.TotalDistance, "Total distance flown");
        var text = caption + ": " + DistanceFormat.Text(total, "F2", DistanceFormat.MetreSuffix, Device.Culture);
        if (distanceText is not null)
        {
            distanceText.Text = text;
        }

        if (distanceTextMesh is not null)
        {
            distanceTextMesh.Text = text;
        }
    }

    protected override void Start()
    {
        distanceText ??= GetComponent<UIText>();
        distanceTextMesh ??= GetComponent<WorldText>();
        Subscribe();
        UpdateText();
    }

    protected override void OnDestroy()
    {
        // The event outlives the scene: a display left on it would be kept alive by every later language change.
        if (subscribed)
        {
            Localization.OnLanguageChanged -= languageChanged;
            subscribed = false;
        }
    }

    private void Subscribe()
    {
        if (!subscribed)
        {
            Localization.OnLanguageChanged += languageChanged;
            subscribed = true;
        }
    }
}
