using System.Globalization;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;

namespace Brindle.Services;

/// <summary>
/// Plays the adverts of the game's own advert network over the whole window: 15 real seconds with a
/// countdown. The interstitial can be closed after 5 seconds (it counts as watched); the rewarded one closed
/// before its end is skipped and pays nothing. The game's sound is held while it plays.
/// </summary>
public sealed class AdvertPlayer : Component, IAdvertPresenter
{
    public const float Length = 15f;
    public const float InterstitialClosableAfter = 5f;

    public SceneObject? screen;
    public UIText? countdownText;
    public SceneObject? closeButton;
    public UIText? closeCaption;

    /// <summary>The placement on screen, or null.</summary>
    public string? placement;
    public float timeLeft;

    private bool wasMuted;
    private int shownSeconds = -1;

    private bool Interstitial => placement == MonetizationManager.InterstitialPlacement;

    /// <summary>The player closes the advert: watched when it may be closed, else skipped.</summary>
    public void Close()
    {
        if (placement is null)
        {
            return;
        }

        End(Interstitial || timeLeft <= 0f ? AdvertResult.Finished : AdvertResult.Skipped);
    }

    public void Present(string shown)
    {
        placement = shown;
        timeLeft = Length;
        shownSeconds = -1;
        screen?.SetActive(true);
        closeButton?.SetActive(!Interstitial);
        if (closeCaption is not null)
        {
            var key = Interstitial ? TextKeys.AdClose : TextKeys.AdSkip;
            closeCaption.Text = Localization.TextOr(FindFirst<Localization>(), key, key);
        }

        wasMuted = Engine.Audio.Muted;
        Engine.Audio.Muted = true;
    }

    protected override void Awake()
    {
        if (Engine.Adverts is LocalAdverts network)
        {
            network.Presenter = this;
        }

        screen?.SetActive(false);
    }

    protected override void Update()
    {
        if (placement is null)
        {
            return;
        }

        // Real time: the advert plays on while the game is paused or slowed.
        timeLeft = MathF.Max(0f, timeLeft - Time.UnscaledDeltaTime);
        var seconds = (int)MathF.Ceiling(timeLeft);
        if (countdownText is not null && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            countdownText.Block.SetNumber(seconds);
        }

        if (Interstitial && timeLeft <= Length - InterstitialClosableAfter)
        {
            closeButton?.SetActive(true);
        }

        if (timeLeft <= 0f)
        {
            End(AdvertResult.Finished);
        }
    }

    protected override void OnDestroy()
    {
        if (Engine.Adverts is LocalAdverts network)
        {
            // Gone with its scene in mid-advert: the advert ends unreported, and nothing is granted.
            if (placement is not null)
            {
                network.Abandon(placement);
                Engine.Audio.Muted = wasMuted;
            }

            if (network.Presenter == this)
            {
                network.Presenter = null;
            }
        }
    }

    private void End(AdvertResult result)
    {
        var ended = placement!;
        placement = null;
        screen?.SetActive(false);
        Engine.Audio.Muted = wasMuted;
        (Engine.Adverts as LocalAdverts)?.Ended(ended, result);
    }
}
