using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;

namespace Brindle.Services;

/// <summary>
/// Keeps the text widget of its object (an interface <see cref="UIText"/> or a <see cref="WorldText"/>) showing
/// the text of <see cref="key"/> in the current language. Until the key resolves the widget keeps the text the
/// scene gave it, and the lookup is tried again every frame.
/// </summary>
public sealed class LocalizedTextMesh : Component
{
    /// <summary>The table key of this text; set in the scene.</summary>
    public string key = string.Empty;

    /// <summary>The text widget on this object: a <see cref="UIText"/> or a <see cref="WorldText"/>.</summary>
    public Component? tMesh;

    /// <summary>The scene's localisation, found on first use.</summary>
    public Localization? l;

    /// <summary>True once the widget shows the table's text.</summary>
    public bool ready;

    private readonly Localization.LanguageChange languageChanged;
    private bool subscribed;
    private bool started;

    public LocalizedTextMesh()
    {
        languageChanged = OnLanguageChanged;
    }

    /// <summary>Sets the widget's text from the table; leaves it as it is while the key does not resolve.</summary>
    public void UpdateText()
    {
        if (l is null || l.IsDestroyed)
        {
            // The language may change before this text's first frame, or after a reload left it a stale table.
            l = FindFirst<Localization>();
        }

        Show();
    }

    protected override void Start()
    {
        started = true;
        Subscribe();
        tMesh = (Component?)GetComponent<UIText>() ?? GetComponent<WorldText>();
        if (tMesh is null)
        {
            Log.Warning($"the localized text \"{key}\" on '{Name}' has no text widget on its object to show it in");
        }
    }

    protected override void Update()
    {
        if (ready)
        {
            return;
        }

        l = FindFirst<Localization>();
        Show();
    }

    protected override void OnEnable()
    {
        if (started)
        {
            // The language may have changed while this text was hidden: look it up again.
            Subscribe();
            ready = false;
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    // A hidden text stays subscribed until it is destroyed, but pays no heed while hidden: hints come and go in
    // flight, and subscribing anew each time would make garbage. Shown again, it looks its words up anyway.
    private void OnLanguageChanged()
    {
        if (IsActiveAndEnabled)
        {
            UpdateText();
        }
    }

    private void Show()
    {
        if (l is null)
        {
            Log.Debug("localization instance not found!");
            return;
        }

        if (!l.TryGetText(key, out var text))
        {
            ready = false;
            return;
        }

        switch (tMesh)
        {
            case UIText ui:
                ui.Text = text;
                break;
            case WorldText world:
                world.Text = text;
                break;
        }

        ready = true;
    }

    private void Subscribe()
    {
        if (!subscribed)
        {
            Localization.OnLanguageChanged += languageChanged;
            subscribed = true;
        }
    }

    private void Unsubscribe()
    {
        if (subscribed)
        {
            Localization.OnLanguageChanged -= languageChanged;
            subscribed = false;
        }
    }
}
