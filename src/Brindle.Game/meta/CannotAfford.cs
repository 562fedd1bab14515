using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>
/// A buy button that cannot be pressed yet (too few coins) still answers a press: it shakes and plays a short
/// refusal, so the player knows the press was heard and why nothing was bought.
/// </summary>
public sealed class CannotAfford : Component, IPointerDownHandler
{
    /// <summary>Real seconds of the shake.</summary>
    public const float ShakeSeconds = 0.35f;

    /// <summary>Canvas units either side.</summary>
    public const float ShakeWidth = 14f;

    public Button? button;
    public AudioSource? refusal;

    private float shakeLeft;
    private Vector2 restPosition;

    public bool Shaking => shakeLeft > 0f;

    public void OnPointerDown(in PointerData pointer)
    {
        if (button is null || button.IsInteractable || !button.Object.ActiveInHierarchy)
        {
            return;
        }

        var rect = button.Object.GetComponent<UIRect>();
        if (rect is null)
        {
            return;
        }

        if (!Shaking)
        {
            restPosition = rect.AnchoredPosition;
        }

        shakeLeft = ShakeSeconds;
        if (refusal is not null)
        {
            SoundVolume.PlayEffect(refusal);
        }
    }

    protected override void Update()
    {
        if (!Shaking || button?.Object.GetComponent<UIRect>() is not { } rect)
        {
            return;
        }

        shakeLeft -= Time.UnscaledDeltaTime;
        var done = shakeLeft <= 0f;
        var t = ShakeSeconds - shakeLeft;
        var offset = done ? 0f : MathF.Sin(t * 60f) * ShakeWidth * (shakeLeft / ShakeSeconds);
        rect.AnchoredPosition = restPosition + new Vector2(offset, 0f);
        if (done)
        {
            shakeLeft = 0f;
        }
    }
}
