/*
 * Reads the toggle afresh in each LateUpdate and sets track colour and knob place from it, so no
 * change event is needed and either part may be missing.
 */
using Brindle.Content.Art;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>Slides a switch's knob and colours its track to follow the switch.</summary>
public sealed class SwitchLook : Component
{
    public Toggle? toggle;
    public UIImage? track;
    public UIRect? knob;

    private static readonly Color OnColor = Palette.UiPlay;
    private static readonly Color OffColor = new(96, 90, 110);

    protected override void LateUpdate()
    {
        if (toggle is null)
        {
            return;
        }

        var on = toggle.IsOn;
        if (track is not null)
        {
            track.Color = on ? OnColor : OffColor;
        }

        if (knob is not null)
        {
            // Anchor and offset change together: on gives x 1 with -38, off gives x 0 with 38,
            // keeping the knob the same distance inside either end.
            knob.AnchorMin = knob.AnchorMax = new Vector2(on ? 1f : 0f, 0.5f);
            knob.AnchoredPosition = new Vector2(on ? -38f : 38f, 0f);
        }
    }
}
