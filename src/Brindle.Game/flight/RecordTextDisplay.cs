/*
 * Builds one line from the record distance and localised words, and writes it to an interface
 * text, a world text or both. Start and later enables go through Listen, which rebuilds the line
 * and subscribes to the static language event; disabling and destroying unsubscribe. A non-null
 * handler means subscribed, so either call can be repeated.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;

namespace Brindle.Flight;

/// <summary>The best distance, in the player's language, kept current when the language changes.</summary>
public sealed class RecordTextDisplay : Component
{
    public string prefix = "Best: ";
    public UIText? recordText;
    public WorldText? recordTextMesh;

    private Localization.LanguageChange? handler;
    /// <summary>
    /// Keeps an OnEnable that comes before Start from writing before the text components are looked
    /// up.
    /// </summary>
    private bool started;

    public void UpdateRecord()
    {
        var localization = FindFirst<Localization>();
        string L(string key) => Localization.TextOr(localization, key, key);
        prefix = L(TextKeys.Best) + ": ";
        var r = GameManager.recordDistance;
        // A record of 2345.5 gives km 2 and rest 345.5; below 1000 the kilometre part is left out.
        var km = (int)MathF.Floor(r / 1000f);
        var rest = r - (km * 1000f);
        var text = prefix
            + (km > 0 ? km + " " + L(TextKeys.Kilometres) + " " : string.Empty)
            + rest.ToString("F2", Device.Culture) + " " + L(TextKeys.Metres);
        if (recordText is not null)
        {
            recordText.Text = text;
        }

        if (recordTextMesh is not null)
        {
            recordTextMesh.Text = text;
        }
    }

    protected override void Start()
    {
        recordText ??= GetComponent<UIText>();
        recordTextMesh ??= GetComponent<WorldText>();
        started = true;
        Listen();
    }

    protected override void OnEnable()
    {
        // Hidden behind a menu page, the display stops listening; shown again, it catches up.
        if (started)
        {
            Listen();
        }
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    private void Listen()
    {
        UpdateRecord();
        if (handler is null)
        {
            handler = UpdateRecord;
            Localization.OnLanguageChanged += handler;
        }
    }

    private void StopListening()
    {
        if (handler is not null)
        {
            // The event is static, so a handler left on it would keep this component reachable and
            // still called.
            Localization.OnLanguageChanged -= handler;
            handler = null;
        }
    }
}
