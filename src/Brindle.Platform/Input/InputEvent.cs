using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Platform.Input;

public enum InputEventKind
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerMove,
    PointerUp,
    GamepadButtonDown,
    GamepadButtonUp,
    GamepadAxis,

    /// <summary>A character typed, as the keyboard layout and any composing made it (one UTF-16 unit).</summary>
    TextInput,
}

/// <summary>Where a pointer event came from.</summary>
public enum PointerSource
{
    Mouse,
    Touch,

    /// <summary>A finger made up by a key or a gamepad button; it never presses interface widgets.</summary>
    Virtual,

    /// <summary>
    /// A finger moved by code that plays the game itself: it presses widgets and drives gestures as the
    /// mouse does, but is never taken for the player's own hand.
    /// </summary>
    Scripted,
}

/// <summary>The analogue controls of a gamepad; sticks run from −1 to 1 (y up), triggers from 0 to 1.</summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>
/// One change of the input devices, as a host saw it or a test injects it. Pointer positions are screen
/// pixels with the origin at the bottom left. <see cref="Code"/> holds the gamepad button (a
/// <see cref="Buttons"/> flag), the gamepad axis, the pointer's id (a touch's finger number; 0 for the
/// mouse and the virtual finger) or a typed character; <see cref="Value"/> holds an axis value.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Keys Key, Vector2 Position, PointerSource Source = PointerSource.Mouse, int Code = 0, float Value = 0f)
{
    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp;

    public Buttons Button => (Buttons)Code;

    public GamepadAxis Axis => (GamepadAxis)Code;

    public int PointerId => Code;

    /// <summary>The character of a <see cref="InputEventKind.TextInput"/> event.</summary>
    public char Character => (char)Code;

    public static InputEvent KeyDown(Keys key) => new(InputEventKind.KeyDown, key, default);

    public static InputEvent KeyUp(Keys key) => new(InputEventKind.KeyUp, key, default);

    public static InputEvent PointerDown(Vector2 position, PointerSource source = PointerSource.Mouse, int pointerId = 0) =>
        new(InputEventKind.PointerDown, Keys.None, position, source, pointerId);

    public static InputEvent PointerMove(Vector2 position, PointerSource source = PointerSource.Mouse, int pointerId = 0) =>
        new(InputEventKind.PointerMove, Keys.None, position, source, pointerId);

    public static InputEvent PointerUp(Vector2 position, PointerSource source = PointerSource.Mouse, int pointerId = 0) =>
        new(InputEventKind.PointerUp, Keys.None, position, source, pointerId);

    public static InputEvent GamepadButtonDown(Buttons button) => new(InputEventKind.GamepadButtonDown, Keys.None, default, Code: (int)button);

    public static InputEvent GamepadButtonUp(Buttons button) => new(InputEventKind.GamepadButtonUp, Keys.None, default, Code: (int)button);

    public static InputEvent GamepadAxisMoved(GamepadAxis axis, float value) =>
        new(InputEventKind.GamepadAxis, Keys.None, default, Code: (int)axis, Value: value);

    public static InputEvent TextInput(char character) => new(InputEventKind.TextInput, Keys.None, default, Code: character);

    /// <summary>True when both events come from the same finger (same source and id).</summary>
    public bool SamePointerAs(in InputEvent other) => Source == other.Source && Code == other.Code;
}
