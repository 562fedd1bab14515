using Brindle.Flight;
using Brindle.Platform.Core;
using Brindle.Platform.Input;
using Brindle.Platform.Interface;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Services;

/// <summary>
/// The settings' second page: the ghost, the jetpack's hold or toggle, reduced motion and the interface's size,
/// each stored at once; and the way to the controls. While it is open the keyboard is its own, so the back key
/// closes it (and nothing behind it).
/// </summary>
public sealed class OptionsPageScreen : Component
{
    /// <summary>One step of the interface size buttons.</summary>
    public const float ScaleStep = 0.05f;

    public Toggle? ghostToggle;
    public Toggle? jetpackToggle;
    public Toggle? reducedMotionToggle;
    public UIText? scaleText;
    public SceneObject? controlsPage;
    public ControlsPageScreen? controls;

    protected override void OnEnable()
    {
        Engine.Input.TakeKeyboard(this);
        var prefs = Engine.Prefs;
        ghostToggle?.SetIsOnWithoutNotify(GhostController.ShownBySettings(prefs));
        jetpackToggle?.SetIsOnWithoutNotify(ComfortOptions.JetpackToggle(prefs));
        reducedMotionToggle?.SetIsOnWithoutNotify(ComfortOptions.ReducedMotion(prefs));
        ShowScale();
    }

    protected override void OnDisable() => Engine.Input.ReleaseKeyboard(this);

    protected override void Update()
    {
        if (Engine.Input.BackPressedFor(this) && controlsPage is not { ActiveSelf: true } && controls?.closedAt != Time.FrameCount)
        {
            Close();
        }
    }

    public void Close() => Object.SetActive(false);

    public void SetGhost(bool on)
    {
        Engine.Prefs.SetInt(StoredKeys.GhostShown, on ? 1 : 0);
        FindFirst<GhostController>()?.Fit();
    }

    public void SetJetpackToggle(bool on) => Engine.Prefs.SetInt(StoredKeys.JetpackToggle, on ? 1 : 0);

    public void SetReducedMotion(bool on) => Engine.Prefs.SetInt(StoredKeys.ReducedMotion, on ? 1 : 0);

    /// <summary>The interface a step larger (or smaller, negative), within its range; the flight's displays follow at once.</summary>
    public void StepScale(int steps)
    {
        var prefs = Engine.Prefs;
        var helpers = GameRun.Current.canvasHelpers;
        var shown = helpers.Count > 0 ? helpers[0].InterfaceScale : ComfortOptions.InterfaceScale(prefs);
        var next = MathF.Round((shown + (steps * ScaleStep)) / ScaleStep) * ScaleStep;
        // Larger than this window takes would change nothing on the screen: the buttons stop there.
        var largest = helpers.Count > 0 ? MathF.Floor((helpers[0].LargestInterfaceScale / ScaleStep) + 0.001f) * ScaleStep : ComfortOptions.MaxInterfaceScale;
        next = Math.Clamp(next, ComfortOptions.MinInterfaceScale, Math.Clamp(largest, ComfortOptions.MinInterfaceScale, ComfortOptions.MaxInterfaceScale));
        prefs.SetFloat(StoredKeys.InterfaceScale, next);
        foreach (var helper in helpers)
        {
            helper.ApplySafeArea();
        }

        ShowScale();
    }

    public void OpenControls()
    {
        controlsPage?.SetActive(true);
    }

    private void ShowScale()
    {
        if (scaleText is not null)
        {
            // The size in effect: the one chosen, or less where this window cannot take it.
            var helpers = GameRun.Current.canvasHelpers;
            var percent = (int)MathF.Round((helpers.Count > 0 ? helpers[0].InterfaceScale : ComfortOptions.InterfaceScale(Engine.Prefs)) * 100f);
            Span<char> text = stackalloc char[8];
            percent.TryFormat(text, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
            text[n++] = '\u00a0';
            text[n++] = '%';
            scaleText.Block.SetText(text[..n]);
        }
    }
}

/// <summary>
/// The controls: each action's key and gamepad button, shown by name. Pressing one waits for the next key (or
/// button), which becomes the action's; Escape while waiting keeps the old one. Reset puts back the defaults.
/// </summary>
public sealed class ControlsPageScreen : Component
{
    public readonly List<(ControlAction Action, UIText Key, UIText Pad)> rows = new();
    public Localization? localization;

    /// <summary>The page under this one, which holds the keyboard for both while they are open.</summary>
    public object? keyboardOwner;

    private ControlAction? waitingForKey;
    private ControlAction? waitingForPad;

    /// <summary>The frame the page closed in: the same key press does not close the page under it too.</summary>
    public int closedAt = -1;

    /// <summary>The action waiting for its new key or button, if any.</summary>
    public ControlAction? Waiting => waitingForKey ?? waitingForPad;

    private object Owner => keyboardOwner ?? this;

    protected override void OnEnable()
    {
        if (keyboardOwner is null)
        {
            Engine.Input.TakeKeyboard(this);
        }

        waitingForKey = null;
        waitingForPad = null;
        Show();
    }

    protected override void OnDisable()
    {
        if (keyboardOwner is null)
        {
            Engine.Input.ReleaseKeyboard(this);
        }
    }

    public void ListenForKey(ControlAction action)
    {
        waitingForKey = action;
        waitingForPad = null;
        Show();
    }

    public void ListenForPad(ControlAction action)
    {
        waitingForPad = action;
        waitingForKey = null;
        Show();
    }

    public void ResetAll()
    {
        ControlBindings.Reset(Engine.Prefs);
        ControlBindings.Apply(Engine);
        waitingForKey = null;
        waitingForPad = null;
        Show();
    }

    public void Close() => Object.SetActive(false);

    protected override void Update()
    {
        var input = Engine.Input;
        if (waitingForKey is { } keyAction)
        {
            foreach (var e in input.FrameEvents)
            {
                if (e.Kind != InputEventKind.KeyDown)
                {
                    continue;
                }

                // Escape while waiting keeps the key as it was (unless the back key itself is being chosen).
                if (e.Key == Keys.Escape && keyAction != ControlAction.Back)
                {
                    waitingForKey = null;
                }
                else if (ControlBindings.SetKey(Engine.Prefs, keyAction, e.Key))
                {
                    ControlBindings.Apply(Engine);
                    waitingForKey = null;
                }

                Show();
                break;
            }

            return;
        }

        if (waitingForPad is { } padAction)
        {
            foreach (var e in input.FrameEvents)
            {
                if (e.Kind == InputEventKind.KeyDown && e.Key == Keys.Escape)
                {
                    waitingForPad = null;
                    Show();
                    break;
                }

                if (e.Kind == InputEventKind.GamepadButtonDown && e.Button != 0)
                {
                    ControlBindings.SetPad(Engine.Prefs, padAction, e.Button);
                    ControlBindings.Apply(Engine);
                    waitingForPad = null;
                    Show();
                    break;
                }
            }

            return;
        }

        if (input.KeyDownFor(Owner, Keys.Escape) || input.KeyDownFor(Owner, ControlBindings.KeyOf(Engine.Prefs, ControlAction.Back)))
        {
            Close();
            closedAt = Time.FrameCount;
        }
    }

    /// <summary>Writes every row's key and button, or the prompt where one is awaited.</summary>
    public void Show()
    {
        var prefs = Engine.Prefs;
        localization ??= FindFirst<Localization>();
        foreach (var (action, key, pad) in rows)
        {
            key.Text = waitingForKey == action ? Localization.TextOr(localization, TextKeys.OptionsPressKey, "Press a key") : KeyName(ControlBindings.KeyOf(prefs, action));
            pad.Text = waitingForPad == action ? Localization.TextOr(localization, TextKeys.OptionsPressButton, "Press a button") : PadName(ControlBindings.PadOf(prefs, action));
        }
    }

    /// <summary>A key as a keyboard shows it: "1" for D1, "Esc", "Num 1".</summary>
    public static string KeyName(Keys key) => key switch
    {
        >= Keys.D0 and <= Keys.D9 => ((char)('0' + (key - Keys.D0))).ToString(),
        >= Keys.NumPad0 and <= Keys.NumPad9 => "Num " + (char)('0' + (key - Keys.NumPad0)),
        Keys.Escape => "Esc",
        Keys.LeftShift => "Shift",
        Keys.RightShift => "Right Shift",
        Keys.LeftControl => "Ctrl",
        Keys.RightControl => "Right Ctrl",
        Keys.LeftAlt => "Alt",
        Keys.Back => "Backspace",
        _ => key.ToString(),
    };

    public static string PadName(Microsoft.Xna.Framework.Input.Buttons button) => button switch
    {
        Microsoft.Xna.Framework.Input.Buttons.RightShoulder => "RB",
        Microsoft.Xna.Framework.Input.Buttons.LeftShoulder => "LB",
        Microsoft.Xna.Framework.Input.Buttons.RightTrigger => "RT",
        Microsoft.Xna.Framework.Input.Buttons.LeftTrigger => "LT",
        _ => button.ToString(),
    };
}
