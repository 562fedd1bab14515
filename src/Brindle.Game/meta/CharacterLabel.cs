using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;

namespace Brindle.Meta;

/// <summary>One entry of the roster: name, portrait, frame, lock, price and its buttons. The menu drives it.</summary>
public sealed class CharacterLabel : Component
{
    public UIText? nameText;
    public UIText? priceText;
    public UIText? discountText;
    public UIImage? icon;

    /// <summary>The coloured frame of the label.</summary>
    public UIImage? edge;
    public Sprite? enabledUnlockButton;
    public Sprite? disabledUnlockButton;
    public Sprite? selectedSelectionButton;
    public Sprite? normalSelectionButton;
    public SceneObject? lockOverlay;
    public Button? selectButton;
    public Button? unlockButton;
    public Button? adButton;
}
