using System.Collections;
using System.Globalization;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Routines;

namespace Brindle.Services;

/// <summary>
/// The game's own screen that stands in for an interstitial that did not come: 15 seconds of game time,
/// closable after 5, then the next flight.
/// </summary>
public sealed class LocalAdController : Component
{
    public SceneObject? closeButton;
    public UIText? adTimeText;
    public UIText? adHeadline;
    public UIText? adText;
    public float adTimeLeft = 15f;
    public bool isEnabled;

    /// <summary>The screen's own texts, by language key.</summary>
    public string headlineKey = TextKeys.LocalAdHeadline;
    public string textKey = TextKeys.LocalAdText;

    private int shownSeconds = -1;
    private bool closed;

    public void CloseAd()
    {
        if (closed)
        {
            return;
        }

        // The close button and the screen's own end can meet in one frame: one reload is enough.
        closed = true;
        MonetizationManager.lastAdTime = Time.Time;
        Scenes.ReloadActiveScene();
    }

    protected override void OnEnable()
    {
        closeButton?.SetActive(false);
        var localization = FindFirst<Localization>();
        if (adHeadline is not null)
        {
            adHeadline.Text = Localization.TextOr(localization, headlineKey, headlineKey);
        }

        if (adText is not null)
        {
            adText.Text = Localization.TextOr(localization, textKey, textKey);
        }

        isEnabled = true;
        closed = false;
        adTimeLeft = 15f;
        shownSeconds = -1;
        StartRoutine(Run());
    }

    protected override void Update()
    {
        var seconds = (int)MathF.Round(adTimeLeft);
        if (adTimeText is not null && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            adTimeText.Block.SetNumber(seconds);
        }

        if (isEnabled)
        {
            adTimeLeft = MathF.Max(0f, adTimeLeft - Time.DeltaTime);
        }
    }

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(5f);
        closeButton?.SetActive(true);
        yield return new WaitForSeconds(10f);
        CloseAd();
    }
}
