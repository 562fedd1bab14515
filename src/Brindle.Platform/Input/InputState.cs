using Brindle.Platform.Core;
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
}

/// <summary>Where a pointer event came from.</summary>
public enum PointerSource
{
    Mouse,
    Touch,

    /// <summary>A finger made up by a key or a gamepad button; it never presses interface widgets.</summary>
    Virtual,
}

/// <summary>
/// One change of the input devices, as a host saw it or a test injects it. Pointer positions are screen
/// pixels with the origin at the bottom left. Gamepad events carry the button or axis number in
/// <see cref="Code"/> and an axis value in <see cref="Value"/>.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Keys Key, Vector2 Position, PointerSource Source = PointerSource.Mouse, int Code = 0, float Value = 0f)
{
    public static InputEvent KeyDown(Keys key) => new(InputEventKind.KeyDown, key, default);

    public static InputEvent KeyUp(Keys key) => new(InputEventKind.KeyUp, key, default);

    public static InputEvent PointerDown(Vector2 position, PointerSource source = PointerSource.Mouse) => new(InputEventKind.PointerDown, Keys.None, position, source);

    public static InputEvent PointerMove(Vector2 position, PointerSource source = PointerSource.Mouse) => new(InputEventKind.PointerMove, Keys.None, position, source);

    public static InputEvent PointerUp(Vector2 position, PointerSource source = PointerSource.Mouse) => new(InputEventKind.PointerUp, Keys.None, position, source);

    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp;
}

/// <summary>
/// What the input devices say this frame. Hosts and tests feed it the same events, which take effect at the
/// start of the next frame; a press and a release inside one frame are both seen.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 256;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];
    private readonly List<InputEvent> queue = new(32);
    private readonly List<InputEvent> applied = new(32);
    private readonly Dictionary<string, Keys[]> buttons = new(StringComparer.Ordinal);
    private readonly List<bool> capturedByInterface = new(32);

    public InputState(ScreenInfo screen)
    {
        Screen = screen;
    }

    /// <summary>The screen the pointer positions refer to.</summary>
    public ScreenInfo Screen { get; }

    /// <summary>The key engines of this kind treat as the phone's back button.</summary>
    public Keys BackKey { get; set; } = Keys.Escape;

    /// <summary>The pointer (mouse as a finger) in screen pixels, origin at the bottom left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>The events that took effect this frame, in order (the gesture layer reads them).</summary>
    public IReadOnlyList<InputEvent> FrameEvents => applied;

    public bool BackPressed => GetKeyDown(BackKey);

    /// <summary>
    /// True when the pointer event at this index of <see cref="FrameEvents"/> belongs to the interface (it went
    /// down on an interactable widget and has not been released), so the gesture recognisers must not see it.
    /// </summary>
    public bool IsCapturedByInterface(int eventIndex) =>
        eventIndex >= 0 && eventIndex < capturedByInterface.Count && capturedByInterface[eventIndex];

    internal void MarkCapturedByInterface(int eventIndex)
    {
        if (eventIndex >= 0 && eventIndex < capturedByInterface.Count)
        {
            capturedByInterface[eventIndex] = true;
        }
    }

    /// <summary>Queues an event for the next frame.</summary>
    public void Enqueue(InputEvent e) => queue.Add(e);

    public bool GetKey(Keys key) => InRange(key) && held[(int)key];

    public bool GetKeyDown(Keys key) => InRange(key) && down[(int)key];

    public bool GetKeyUp(Keys key) => InRange(key) && up[(int)key];

    /// <summary>Binds a named button (such as "Restart") to keys.</summary>
    public void MapButton(string name, params Keys[] keys) => buttons[name] = keys;

    public bool GetButton(string name) => AnyKey(name, held);

    public bool GetButtonDown(string name) => AnyKey(name, down);

    public bool GetButtonUp(string name) => AnyKey(name, up);

    internal void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        PointerPressed = false;
        PointerReleased = false;
        applied.Clear();
        capturedByInterface.Clear();
        for (int i = 0; i < queue.Count; i++)
        {
            Apply(queue[i]);
            applied.Add(queue[i]);
            capturedByInterface.Add(false);
        }

        queue.Clear();
    }

    private static bool InRange(Keys key) => (int)key > 0 && (int)key < KeyCount;

    private bool AnyKey(string name, bool[] state)
    {
        if (!buttons.TryGetValue(name, out var keys))
        {
            return false;
        }

        for (int i = 0; i < keys.Length; i++)
        {
            if (InRange(keys[i]) && state[(int)keys[i]])
            {
                return true;
            }
        }

        return false;
    }

    private void Apply(InputEvent e)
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
            case InputEventKind.PointerDown:
                PointerPosition = e.Position;
                if (!PointerHeld)
                {
                    PointerPressed = true;
                }

                PointerHeld = true;
                break;
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.PointerUp:
                PointerPosition = e.Position;
                if (PointerHeld)
                {
                    PointerReleased = true;
                }

                PointerHeld = false;
                break;
        }
    }
}
