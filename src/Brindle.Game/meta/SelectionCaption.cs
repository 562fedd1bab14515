using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;

namespace Brindle.Meta;

/// <summary>
/// The caption of a roster label's select button: "Select", or "Selected" while the button wears the face of
/// the chosen character.
/// </summary>
public sealed class SelectionCaption : Component
{
    public UIImage? face;
    public Sprite? selectedFace;
    public LocalizedTextMesh? caption;
    public string selectKey = TextKeys.MenuSelect;
    public string selectedKey = TextKeys.MenuSelected;

    protected override void LateUpdate()
    {
        if (face is null || caption is null)
        {
            return;
        }

        var key = selectedFace is not null && face.Sprite == selectedFace ? selectedKey : selectKey;
        if (caption.key != key)
        {
            caption.key = key;
            caption.UpdateText();
        }
    }
}
