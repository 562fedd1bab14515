namespace Brindle.Platform.Interface;

/// <summary>A push button: <see cref="Clicked"/> fires when the pointer is released over it.</summary>
public class Button : Selectable
{
    public event Action? Clicked;

    /// <summary>Fires the click as if the player had pressed the button (also what keyboard shortcuts use).</summary>
    public void Press()
    {
        if (IsInteractable)
        {
            Clicked?.Invoke();
        }
    }

    // A button shut while it was held (a buy that spent the last coins) does not fire on release.
    internal override void Click(in PointerData pointer) => Press();
}
