using Brindle.Platform.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Platform.Input;

/// <summary>
/// What the input devices say this frame. Hosts and tests feed it the same events, which take effect at the
/// start of the next frame; a press and a release inside one frame are both seen.
/// <para>
/// The virtual finger: <see cref="VirtualFingerKey"/> (Space) and <see cref="VirtualFingerButton"/> (the
/// gamepad's A) hold a finger at the centre of the screen, so the game plays without a mouse. It is made here,
/// from the key and button events, so replays and tests see exactly what a player saw. A press while a real
/// pointer is down is ignored (the two would fight over the same gestures) until the key is pressed again.
/// </para>
/// </summary>
public sealed class InputState
{
    public const float DefaultStickDeadZone = 0.2f;

    private const int KeyCount = 256;
    private const int MaxTouches = 10;

    /// <summary>Characters kept from one frame's typing; more than this in one frame is not a player.</summary>
    private const int MaxTyped = 256;
    private static readonly Keys[] NoKeys = Array.Empty<Keys>();

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];
    private readonly float[] axes = new float[6];
    private readonly int[] touchesHeld = new int[MaxTouches];
    private readonly char[] typed = new char[MaxTyped];
    private int typedCount;
    private readonly List<InputEvent> queue = new(32);
    private readonly List<InputEvent> applied = new(32);
    private readonly List<bool> capturedByInterface = new(32);
    private readonly Dictionary<string, ButtonBinding> buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AxisBinding> axisBindings = new(StringComparer.Ordinal);
    private uint padHeld;
    private uint padDown;
    private uint padUp;
    private int touchCount;
    private bool mouseHeld;
    private bool scriptedHeld;
    private object? keyboardOwner;
    private object? keyboardReleasing;

    public InputState(ScreenInfo screen)
    {
        Screen = screen;
        MapAxis("Horizontal", new[] { Keys.Left, Keys.A }, new[] { Keys.Right, Keys.D }, Buttons.DPadLeft, Buttons.DPadRight, GamepadAxis.LeftStickX);
        MapAxis("Vertical", new[] { Keys.Down, Keys.S }, new[] { Keys.Up, Keys.W }, Buttons.DPadDown, Buttons.DPadUp, GamepadAxis.LeftStickY);
    }

    /// <summary>The screen the pointer positions refer to.</summary>
    public ScreenInfo Screen { get; }

    /// <summary>The key engines of this kind treat as the phone's back button.</summary>
    public Keys BackKey { get; set; } = Keys.Escape;

    /// <summary>
    /// The gamepad's back: B, the button every console player expects to step out of a menu. A is the finger,
    /// so the two never clash. <see cref="Buttons.None"/> turns it off.
    /// </summary>
    public Buttons BackButton { get; set; } = Buttons.B;

    /// <summary>The key that holds the virtual finger; <see cref="Keys.None"/> turns it off.</summary>
    public Keys VirtualFingerKey { get; set; } = Keys.Space;

    /// <summary>The gamepad button that holds the virtual finger; <see cref="Buttons.None"/> turns it off.</summary>
    public Buttons VirtualFingerButton { get; set; } = Buttons.A;

    /// <summary>Stick deflections below this (as a length, 0 to 1) read as 0; the rest is stretched to 0 … 1.</summary>
    public float StickDeadZone { get; set; } = DefaultStickDeadZone;

    /// <summary>Where the last pointer event happened, in screen pixels, origin at the bottom left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Any finger is down: the mouse, a touch, the virtual finger or a scripted one.</summary>
    public bool PointerHeld => mouseHeld || touchCount > 0 || VirtualFingerHeld || scriptedHeld;

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public bool VirtualFingerHeld { get; private set; }

    /// <summary>The events that took effect this frame, in order, with the virtual finger's among them.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => applied;

    public bool BackPressed => keyboardOwner is null && (GetKeyDown(BackKey) || GetGamepadButtonDown(BackButton));

    /// <summary>
    /// The host delivers typed characters (<see cref="InputEventKind.TextInput"/>), so a text field takes its
    /// letters from <see cref="TextFor"/> rather than from the keys.
    /// </summary>
    public bool DeliversText { get; set; }

    /// <summary>Someone types (a name on a card): the keyboard and the back key are theirs alone.</summary>
    public bool KeyboardTaken => keyboardOwner is not null;

    /// <summary>Events queued for the next frame (the recorder writes them down before the frame runs).</summary>
    internal IReadOnlyList<InputEvent> PendingEvents => queue;

    private bool RealPointerHeld => mouseHeld || touchCount > 0 || scriptedHeld;

    private bool FingerControlHeld => GetKey(VirtualFingerKey) || GetGamepadButton(VirtualFingerButton);

    /// <summary>
    /// True when the pointer event at this index of <see cref="FrameEvents"/> belongs to the interface (it went
    /// down on an interactable widget and has not been released), so the gesture recognisers must not see it.
    /// </summary>
    public bool IsCapturedByInterface(int eventIndex) =>
        eventIndex >= 0 && eventIndex < capturedByInterface.Count && capturedByInterface[eventIndex];

    /// <summary>Queues an event for the next frame.</summary>
    public void Enqueue(InputEvent e) => queue.Add(e);

    // Keys ------------------------------------------------------------------------------------------

    public bool GetKey(Keys key) => keyboardOwner is null && InRange(key) && held[(int)key];

    public bool GetKeyDown(Keys key) => keyboardOwner is null && InRange(key) && down[(int)key];

    public bool GetKeyUp(Keys key) => keyboardOwner is null && InRange(key) && up[(int)key];

    /// <summary>
    /// Gives every key, and the back key and button, to <paramref name="owner"/> alone, for typing: everyone else
    /// (named buttons, axes, the virtual finger) reads the keyboard as idle until it is given back.
    /// </summary>
    public void TakeKeyboard(object owner)
    {
        keyboardOwner = owner;
        keyboardReleasing = null;
    }

    /// <summary>Gives the keyboard back from the next frame on, so a key that closed a card acts on nothing else.</summary>
    public void ReleaseKeyboard(object owner)
    {
        if (ReferenceEquals(keyboardOwner, owner))
        {
            keyboardReleasing = owner;
        }
    }

    /// <summary>The characters typed this frame, in order, for the keyboard's owner only; empty for anyone else.</summary>
    public ReadOnlySpan<char> TextFor(object owner) => ReferenceEquals(keyboardOwner, owner) ? typed.AsSpan(0, typedCount) : ReadOnlySpan<char>.Empty;

    public bool KeyDownFor(object owner, Keys key) => ReferenceEquals(keyboardOwner, owner) && InRange(key) && down[(int)key];

    public bool KeyHeldFor(object owner, Keys key) => ReferenceEquals(keyboardOwner, owner) && InRange(key) && held[(int)key];

    public bool BackPressedFor(object owner) => KeyDownFor(owner, BackKey) || (ReferenceEquals(keyboardOwner, owner) && GetGamepadButtonDown(BackButton));

    // Gamepad (player one) --------------------------------------------------------------------------

    /// <summary>True while any of the given buttons is held.</summary>
    public bool GetGamepadButton(Buttons button) => (padHeld & (uint)button) != 0;

    public bool GetGamepadButtonDown(Buttons button) => (padDown & (uint)button) != 0;

    public bool GetGamepadButtonUp(Buttons button) => (padUp & (uint)button) != 0;

    /// <summary>The axis as the pad reports it, before the dead zone.</summary>
    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)axes.Length ? axes[(int)axis] : 0f;

    // Named buttons and axes ------------------------------------------------------------------------

    /// <summary>Binds a named button (such as "Restart") to keys.</summary>
    public void MapButton(string name, params Keys[] keys) => MapButton(name, keys, Buttons.None);

    /// <summary>Binds a named button to keys and to gamepad buttons (flags, any of which counts).</summary>
    public void MapButton(string name, Keys[] keys, Buttons gamepadButtons) =>
        buttons[name] = new ButtonBinding(Copy(keys), (uint)gamepadButtons);

    public bool GetButton(string name) => ButtonIn(name, held, padHeld);

    public bool GetButtonDown(string name) => ButtonIn(name, down, padDown);

    public bool GetButtonUp(string name) => ButtonIn(name, up, padUp);

    /// <summary>
    /// Binds a named axis: the keys and pad buttons give −1 or +1 at once (no smoothing), the stick adds its
    /// deflection past the dead zone; the sum is clamped to −1 … 1. "Horizontal" and "Vertical" are bound
    /// from the start to the arrows, WASD, the d-pad and the left stick.
    /// </summary>
    public void MapAxis(string name, Keys[] negative, Keys[] positive, Buttons negativeButtons = Buttons.None, Buttons positiveButtons = Buttons.None, GamepadAxis? stick = null) =>
        axisBindings[name] = new AxisBinding(Copy(negative), Copy(positive), (uint)negativeButtons, (uint)positiveButtons, stick);

    /// <summary>The named axis in −1 … 1; 0 for an axis that is not bound.</summary>
    public float GetAxis(string name)
    {
        if (!axisBindings.TryGetValue(name, out var b))
        {
            return 0f;
        }

        var value = 0f;
        if (AnyHeld(b.Positive) || (padHeld & b.PositiveButtons) != 0)
        {
            value += 1f;
        }

        if (AnyHeld(b.Negative) || (padHeld & b.NegativeButtons) != 0)
        {
            value -= 1f;
        }

        if (b.Stick is { } stick)
        {
            value += StickValue(stick);
        }

        return Math.Clamp(value, -1f, 1f);
    }

    // The frame ---------------------------------------------------------------------------------------

    internal void MarkCapturedByInterface(int eventIndex)
    {
        // The virtual finger stands for the whole screen, never for a widget.
        if (eventIndex >= 0 && eventIndex < capturedByInterface.Count && applied[eventIndex].Source != PointerSource.Virtual)
        {
            capturedByInterface[eventIndex] = true;
        }
    }

    internal void BeginFrame()
    {
        if (keyboardReleasing is not null && ReferenceEquals(keyboardOwner, keyboardReleasing))
        {
            keyboardOwner = null;
        }

        keyboardReleasing = null;
        Array.Clear(down);
        Array.Clear(up);
        padDown = 0;
        padUp = 0;
        typedCount = 0;
        PointerPressed = false;
        PointerReleased = false;
        applied.Clear();
        capturedByInterface.Clear();
        for (int i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            var fingerWasHeld = FingerControlHeld;
            Take(e);
            var fingerIsHeld = FingerControlHeld;
            if (!fingerWasHeld && fingerIsHeld && !VirtualFingerHeld && !RealPointerHeld)
            {
                Take(InputEvent.PointerDown(ScreenCentre, PointerSource.Virtual));
            }
            else if (fingerWasHeld && !fingerIsHeld && VirtualFingerHeld)
            {
                Take(InputEvent.PointerUp(ScreenCentre, PointerSource.Virtual));
            }
        }

        queue.Clear();
    }

    private Vector2 ScreenCentre => new(Screen.Width * 0.5f, Screen.Height * 0.5f);

    private static bool InRange(Keys key) => (int)key > 0 && (int)key < KeyCount;

    private static Keys[] Copy(Keys[]? keys) => keys is null || keys.Length == 0 ? NoKeys : (Keys[])keys.Clone();

    private bool AnyHeld(Keys[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (GetKey(keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    private bool ButtonIn(string name, bool[] keyState, uint padState)
    {
        if (!buttons.TryGetValue(name, out var binding))
        {
            return false;
        }

        if ((padState & binding.Pad) != 0)
        {
            return true;
        }

        for (int i = 0; i < binding.Keys.Length; i++)
        {
            var key = binding.Keys[i];
            if (keyboardOwner is null && InRange(key) && keyState[(int)key])
            {
                return true;
            }
        }

        return false;
    }

    private float StickValue(GamepadAxis axis)
    {
        switch (axis)
        {
            case GamepadAxis.LeftStickX or GamepadAxis.LeftStickY:
                return Stick(axes[(int)GamepadAxis.LeftStickX], axes[(int)GamepadAxis.LeftStickY], axis == GamepadAxis.LeftStickY);
            case GamepadAxis.RightStickX or GamepadAxis.RightStickY:
                return Stick(axes[(int)GamepadAxis.RightStickX], axes[(int)GamepadAxis.RightStickY], axis == GamepadAxis.RightStickY);
            default:
                var v = GetGamepadAxis(axis);
                return Stick(v, 0f, wantY: false);
        }
    }

    // A round dead zone: the stick's direction is kept and its length stretched from the dead zone's edge.
    private float Stick(float x, float y, bool wantY)
    {
        var length = MathF.Sqrt((x * x) + (y * y));
        var dead = Math.Clamp(StickDeadZone, 0f, 0.99f);
        if (length <= dead || length == 0f)
        {
            return 0f;
        }

        var scale = Math.Min(1f, (length - dead) / (1f - dead)) / length;
        return (wantY ? y : x) * scale;
    }

    private void Take(in InputEvent e)
    {
        Apply(e);
        applied.Add(e);
        capturedByInterface.Add(false);
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown when InRange(e.Key):
                if (!held[(int)e.Key])
                {
                    down[(int)e.Key] = true;
                }

                held[(int)e.Key] = true;
                break;
            case InputEventKind.KeyUp when InRange(e.Key):
                if (held[(int)e.Key])
                {
                    up[(int)e.Key] = true;
                }

                held[(int)e.Key] = false;
                break;
            case InputEventKind.GamepadButtonDown:
                padDown |= (uint)e.Code & ~padHeld;
                padHeld |= (uint)e.Code;
                break;
            case InputEventKind.GamepadButtonUp:
                padUp |= (uint)e.Code & padHeld;
                padHeld &= ~(uint)e.Code;
                break;
            case InputEventKind.TextInput:
                if (typedCount < MaxTyped)
                {
                    typed[typedCount++] = e.Character;
                }

                break;
            case InputEventKind.GamepadAxis when (uint)e.Code < (uint)axes.Length:
                axes[e.Code] = float.IsFinite(e.Value) ? Math.Clamp(e.Value, -1f, 1f) : 0f;
                break;
            case InputEventKind.PointerDown:
                PointerPosition = e.Position;
                if (!PointerHeld)
                {
                    PointerPressed = true;
                }

                SetPointerHeld(e, true);
                break;
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.PointerUp:
                PointerPosition = e.Position;
                var wasHeld = PointerHeld;
                SetPointerHeld(e, false);
                if (wasHeld && !PointerHeld)
                {
                    PointerReleased = true;
                }

                break;
        }
    }

    private void SetPointerHeld(in InputEvent e, bool isDown)
    {
        switch (e.Source)
        {
            case PointerSource.Mouse:
                mouseHeld = isDown;
                break;
            case PointerSource.Virtual:
                VirtualFingerHeld = isDown;
                break;
            case PointerSource.Scripted:
                scriptedHeld = isDown;
                break;
            case PointerSource.Touch:
                var at = Array.IndexOf(touchesHeld, e.PointerId, 0, touchCount);
                if (isDown && at < 0 && touchCount < MaxTouches)
                {
                    touchesHeld[touchCount++] = e.PointerId;
                }
                else if (!isDown && at >= 0)
                {
                    touchesHeld[at] = touchesHeld[--touchCount];
                }

                break;
        }
    }

    private readonly record struct ButtonBinding(Keys[] Keys, uint Pad);

    private readonly record struct AxisBinding(Keys[] Negative, Keys[] Positive, uint NegativeButtons, uint PositiveButtons, GamepadAxis? Stick);
}
