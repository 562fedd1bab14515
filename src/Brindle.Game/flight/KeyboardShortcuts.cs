using Brindle.Character;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Flight;

/// <summary>The flight on the keyboard: P pauses, 1, 2 and 3 press the parachute, airbag and spin buttons.</summary>
public sealed class KeyboardShortcuts : Component
{
    public LevelController? lc;
    public PlayerPowersManager? powers;

    protected override void Start()
    {
        lc ??= FindFirst<LevelController>();
        powers ??= FindFirst<PlayerPowersManager>();
    }

    protected override void Update()
    {
        if (Input.GetButtonDown(Services.ControlBindings.PauseButton))
        {
            lc?.Pause();
        }

        if (powers is null)
        {
            return;
        }

        // A key works exactly when its button could be pressed: shown and interactable.
        if (Input.GetButtonDown(Services.ControlBindings.ParachuteButton))
        {
            Press(powers.parachuteButton);
        }

        if (Input.GetButtonDown(Services.ControlBindings.AirbagButton))
        {
            Press(powers.airbagButton);
        }

        if (Input.GetButtonDown(Services.ControlBindings.SpinButton))
        {
            Press(powers.spinButton);
        }
    }

    private void Press(Button? button)
    {
        if (button is not null && button.Object.ActiveInHierarchy && (lc is null || !lc.paused) && Uncovered(button))
        {
            button.Press();
        }
    }

    /// <summary>Nothing lies over the button's centre (the tutorial's overlay blocks the power buttons so).</summary>
    private bool Uncovered(Button button)
    {
        var rect = button.Object.GetComponent<UIRect>();
        if (rect is null)
        {
            return true;
        }

        var hit = Engine.Interface.Raycast(rect.ScreenBounds().Center.ToVector2());
        for (var t = hit?.Object.Transform; t is not null; t = t.Parent)
        {
            if (t.Object == button.Object)
            {
                return true;
            }
        }

        return false;
    }
}
