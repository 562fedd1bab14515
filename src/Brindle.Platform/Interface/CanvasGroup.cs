using Brindle.Platform.Core;
using Brindle.Platform.Rendering;

namespace Brindle.Platform.Interface;

/// <summary>Fades a whole branch of the interface and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Widgets of the branch react to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The branch catches the pointer at all (off: clicks pass through it).</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
