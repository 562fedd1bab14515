using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Interface;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// A widget the player can press: it looks normal, hovered, pressed or disabled by tinting its target
/// graphic. A pointer that goes down on an interactable widget belongs to the interface until released.
/// </summary>
public abstract class Selectable : Component
{
    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The graphic tinted by the state (by default the first graphic on the object).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(235, 235, 235);

    public Color PressedColor { get; set; } = new(190, 190, 190);

    public Color DisabledColor { get; set; } = new(200, 200, 200, 128);

    public SelectionState State { get; internal set; }

    /// <summary>True while a pointer is down on the widget and still over it.</summary>
    public bool IsPressed => State == SelectionState.Pressed;

    /// <summary>Interactable, and not inside a group that switches interaction off.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!interactable || !IsActiveAndEnabled)
            {
                return false;
            }

            for (var t = Transform; t is not null; t = t.Parent)
            {
                var group = t.Object.GetComponent<CanvasGroup>();
                if (group is not null && !group.Interactable)
                {
                    return false;
                }
            }

            return true;
        }
    }

    internal virtual void PointerDown(in PointerData pointer)
    {
    }

    internal virtual void PointerDrag(in PointerData pointer)
    {
    }

    internal virtual void PointerUp(in PointerData pointer)
    {
    }

    /// <summary>Released over the widget it went down on.</summary>
    internal virtual void Click(in PointerData pointer)
    {
    }

    internal void ApplyState(SelectionState state)
    {
        State = state;
        var target = TargetGraphic ??= Object.GetComponent<Graphic>();
        if (target is null)
        {
            return;
        }

        target.Tint = state switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
    }
}
