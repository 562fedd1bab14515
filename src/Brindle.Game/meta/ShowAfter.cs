using Brindle.Platform.Core;
using Brindle.Platform.Interface;

namespace Brindle.Meta;

/// <summary>
/// Lets a screen that comes up at a crash wait a moment on real time and then fade in, so the landing
/// itself stays in view. It takes no touches until it has faded in.
/// </summary>
public sealed class ShowAfter : Component
{
    public float delay = 1.4f;
    public float fadeTime = 0.35f;

    private CanvasGroup? group;
    private float shownFor;

    protected override void OnEnable()
    {
        group ??= Object.GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
        shownFor = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (shownFor < delay + fadeTime)
        {
            shownFor += Time.UnscaledDeltaTime;
            Apply();
        }
    }

    private void Apply()
    {
        var t = fadeTime > 0f ? Math.Clamp((shownFor - delay) / fadeTime, 0f, 1f) : (shownFor >= delay ? 1f : 0f);
        group!.Alpha = t;
        group.BlocksRaycasts = t >= 1f;
    }
}
