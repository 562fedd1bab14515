using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Brindle.Platform.Input;

/// <summary>
/// Turns MonoGame's polled device states into input events. The window host calls <see cref="Poll"/> once per
/// update with the window's client size; each call compares the devices with the previous call and queues
/// what changed. The left mouse button is the finger; positions become bottom-left pixels (the mouse's pixel
/// row y becomes height − 1 − y, a touch's continuous y becomes height − y). While the button is held, every
/// poll in which the mouse moved reports a move; without a button held the mouse is not reported (a phone has
/// no hover). A press that starts outside the client area (the title bar, another window) is ignored until
/// the button comes up.
/// <para>
/// Touch: fingers that MonoGame's touch panel reports become touch pointers with their own ids. SDL also
/// turns touches into mouse presses, so while fingers are down (and in the poll after) the mouse button is
/// ignored. The SDL backend of MonoGame 3.8.6 does not feed the touch panel, so on this build a touch
/// screen arrives as the mouse, which plays the same.
/// </para>
/// <para>While the window is not active everything held is released and nothing is read.</para>
/// <para>
/// A poll sees only where the devices are now, so a click or a key tap that goes down and up between two
/// polls would vanish. The window hands every press and release to <see cref="RecordKey"/> and
/// <see cref="RecordMouseButton"/>, and every typed character to <see cref="RecordText"/>, as it happens; the
/// next poll replays them in order before it compares the states, so a 0 ms click still arrives as a press
/// and a release, and the letters of a name arrive in the order they were typed.
/// </para>
/// </summary>
public sealed class DesktopInputPoller
{
    private const int KeyCount = 256;
    private const int MaxTouches = 10;

    /// <summary>Axis changes smaller than this are not reported (sticks jitter).</summary>
    private const float AxisStep = 0.01f;

    /// <summary>Presses and releases kept between two polls; more than this in one frame is not a player.</summary>
    private const int MaxRecorded = 64;

    private static readonly Buttons[] PadButtons =
    {
        Buttons.A, Buttons.B, Buttons.X, Buttons.Y, Buttons.Back, Buttons.Start, Buttons.BigButton,
        Buttons.LeftShoulder, Buttons.RightShoulder, Buttons.LeftStick, Buttons.RightStick,
        Buttons.DPadUp, Buttons.DPadDown, Buttons.DPadLeft, Buttons.DPadRight,
    };

    private readonly InputState input;
    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly float[] axesSent = new float[6];
    private readonly int[] touchIds = new int[MaxTouches];
    private readonly Vector2[] touchPositions = new Vector2[MaxTouches];
    private readonly bool[] touchSeen = new bool[MaxTouches];
    private int touchCount;
    private bool touchesLastPoll;
    private uint padHeld;
    private bool mouseHeld;
    private bool mouseIgnoredUntilRelease;
    private Vector2 mousePosition;
    private SdlPointer? sdlPointer;
    private readonly Transition[] recorded = new Transition[MaxRecorded];
    private int recordedCount;

    public DesktopInputPoller(InputState input)
    {
        this.input = input;
    }

    /// <summary>Reads keyboard, mouse, player one's gamepad and the touch panel, and queues the changes.</summary>
    /// <param name="window">The SDL window, whose pointer is read from the system while the button is held
    /// (see <see cref="SdlPointer"/>); zero uses MonoGame's position throughout.</param>
    public void Poll(int clientWidth, int clientHeight, bool isActive, IntPtr window = default)
    {
        if (!isActive)
        {
            recordedCount = 0;
            ReleaseAll();
            return;
        }

        var touches = TouchPanel.GetState();
        var touchScale = Vector2.One;
        if (touches.Count > 0 && TouchPanel.DisplayWidth > 0 && TouchPanel.DisplayHeight > 0)
        {
            touchScale = new Vector2((float)clientWidth / TouchPanel.DisplayWidth, (float)clientHeight / TouchPanel.DisplayHeight);
        }

        var mouse = Mouse.GetState();
        if (mouseHeld && mouse.LeftButton == ButtonState.Pressed && window != IntPtr.Zero && (sdlPointer ??= SdlPointer.Open()).TryRead(window, out var x, out var y))
        {
            mouse = new MouseState(x, y, mouse.ScrollWheelValue, mouse.LeftButton, mouse.MiddleButton, mouse.RightButton, mouse.XButton1, mouse.XButton2, mouse.HorizontalScrollWheelValue);
        }

        Update(
            Keyboard.GetState(),
            mouse,
            GamePad.GetState(PlayerIndex.One, GamePadDeadZone.None),
            touches,
            touchScale,
            clientWidth,
            clientHeight);
    }

    /// <summary>Lets go of everything held (focus lost): keys and buttons up, fingers lifted, axes at rest.</summary>
    public void ReleaseAll()
    {
        for (int k = 1; k < KeyCount; k++)
        {
            if (keysHeld[k])
            {
                keysHeld[k] = false;
                input.Enqueue(InputEvent.KeyUp((Keys)k));
            }
        }

        ReleasePad();
        for (int i = touchCount - 1; i >= 0; i--)
        {
            input.Enqueue(InputEvent.PointerUp(touchPositions[i], PointerSource.Touch, touchIds[i]));
        }

        touchCount = 0;
        touchesLastPoll = false;
        if (mouseHeld)
        {
            mouseHeld = false;
            input.Enqueue(InputEvent.PointerUp(mousePosition));
        }

        mouseIgnoredUntilRelease = false;
    }

    /// <summary>A key went down or up (the window's key events, repeats included), to be replayed at the next poll.</summary>
    internal void RecordKey(Keys key, bool down) => Record(new Transition(down, (int)key, 0, 0, IsMouse: false));

    /// <summary>A character was typed (the window's text input), to be replayed at the next poll among the keys.</summary>
    internal void RecordText(char character)
    {
        if (character != '\0')
        {
            Record(new Transition(false, 0, 0, 0, IsMouse: false, Text: character));
        }
    }

    /// <summary>The left button went down or up at a window pixel (top-left origin), to be replayed at the next poll.</summary>
    internal void RecordMouseButton(bool down, int x, int y) => Record(new Transition(down, 0, x, y, IsMouse: true));

    /// <summary>One poll from given device states (the seam the tests use).</summary>
    internal void Update(in KeyboardState keyboard, in MouseState mouse, in GamePadState pad, TouchCollection touches, Vector2 touchScale, int width, int height)
    {
        ReplayRecorded(width, height, touchesLastPoll);
        PollKeys(keyboard);
        PollPad(pad);
        var touching = PollTouches(touches, touchScale, height);
        PollMouse(mouse, width, height, touching || touchesLastPoll);
        touchesLastPoll = touching;
    }

    private void Record(in Transition transition)
    {
        if (recordedCount < MaxRecorded)
        {
            recorded[recordedCount++] = transition;
        }
    }

    // The presses and releases since the last poll, in the order they happened; the states read afterwards
    // then agree with them and add only what no event told.
    private void ReplayRecorded(int width, int height, bool touchActive)
    {
        for (int i = 0; i < recordedCount; i++)
        {
            var t = recorded[i];
            if (t.Text != '\0')
            {
                input.Enqueue(InputEvent.TextInput(t.Text));
                continue;
            }

            if (!t.IsMouse)
            {
                if (t.Key > 0 && t.Key < KeyCount && keysHeld[t.Key] != t.Down)
                {
                    keysHeld[t.Key] = t.Down;
                    input.Enqueue(t.Down ? InputEvent.KeyDown((Keys)t.Key) : InputEvent.KeyUp((Keys)t.Key));
                }

                continue;
            }

            var position = new Vector2(t.X, height - 1 - t.Y);
            if (!t.Down)
            {
                mouseIgnoredUntilRelease = false;
                if (mouseHeld)
                {
                    if (position != mousePosition)
                    {
                        input.Enqueue(InputEvent.PointerMove(position));
                    }

                    mouseHeld = false;
                    mousePosition = position;
                    input.Enqueue(InputEvent.PointerUp(position));
                }
            }
            else if (!mouseHeld && !mouseIgnoredUntilRelease)
            {
                if (touchActive || t.X < 0 || t.Y < 0 || t.X >= width || t.Y >= height)
                {
                    mouseIgnoredUntilRelease = true;
                    continue;
                }

                mouseHeld = true;
                mousePosition = position;
                input.Enqueue(InputEvent.PointerDown(position));
            }
        }

        recordedCount = 0;
    }

    private void PollKeys(in KeyboardState keyboard)
    {
        for (int k = 1; k < KeyCount; k++)
        {
            var now = keyboard.IsKeyDown((Keys)k);
            if (now != keysHeld[k])
            {
                keysHeld[k] = now;
                input.Enqueue(now ? InputEvent.KeyDown((Keys)k) : InputEvent.KeyUp((Keys)k));
            }
        }
    }

    private void PollPad(in GamePadState pad)
    {
        if (!pad.IsConnected)
        {
            ReleasePad();
            return;
        }

        for (int i = 0; i < PadButtons.Length; i++)
        {
            var button = PadButtons[i];
            var now = pad.IsButtonDown(button);
            var was = (padHeld & (uint)button) != 0;
            if (now != was)
            {
                padHeld ^= (uint)button;
                input.Enqueue(now ? InputEvent.GamepadButtonDown(button) : InputEvent.GamepadButtonUp(button));
            }
        }

        SendAxis(GamepadAxis.LeftStickX, pad.ThumbSticks.Left.X);
        SendAxis(GamepadAxis.LeftStickY, pad.ThumbSticks.Left.Y);
        SendAxis(GamepadAxis.RightStickX, pad.ThumbSticks.Right.X);
        SendAxis(GamepadAxis.RightStickY, pad.ThumbSticks.Right.Y);
        SendAxis(GamepadAxis.LeftTrigger, pad.Triggers.Left);
        SendAxis(GamepadAxis.RightTrigger, pad.Triggers.Right);
    }

    private void ReleasePad()
    {
        for (int i = 0; i < PadButtons.Length; i++)
        {
            if ((padHeld & (uint)PadButtons[i]) != 0)
            {
                input.Enqueue(InputEvent.GamepadButtonUp(PadButtons[i]));
            }
        }

        padHeld = 0;
        for (int a = 0; a < axesSent.Length; a++)
        {
            SendAxis((GamepadAxis)a, 0f);
        }
    }

    private void SendAxis(GamepadAxis axis, float value)
    {
        value = Math.Clamp(value, -1f, 1f);
        if (MathF.Abs(value) < AxisStep)
        {
            value = 0f;
        }

        var sent = axesSent[(int)axis];
        var changed = MathF.Abs(value - sent) >= AxisStep
            || (value != sent && (value == 0f || MathF.Abs(value) == 1f));
        if (changed)
        {
            axesSent[(int)axis] = value;
            input.Enqueue(InputEvent.GamepadAxisMoved(axis, value));
        }
    }

    /// <summary>Returns whether any finger is on the panel.</summary>
    private bool PollTouches(TouchCollection touches, Vector2 scale, int height)
    {
        Array.Clear(touchSeen);
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.State == TouchLocationState.Invalid)
            {
                continue;
            }

            var position = new Vector2(touch.Position.X * scale.X, height - (touch.Position.Y * scale.Y));
            var slot = Array.IndexOf(touchIds, touch.Id, 0, touchCount);
            if (touch.State == TouchLocationState.Released)
            {
                if (slot >= 0)
                {
                    input.Enqueue(InputEvent.PointerUp(position, PointerSource.Touch, touch.Id));
                    RemoveTouch(slot);
                }

                continue;
            }

            if (slot < 0)
            {
                if (touchCount < MaxTouches)
                {
                    touchIds[touchCount] = touch.Id;
                    touchPositions[touchCount] = position;
                    touchSeen[touchCount] = true;
                    touchCount++;
                    input.Enqueue(InputEvent.PointerDown(position, PointerSource.Touch, touch.Id));
                }

                continue;
            }

            touchSeen[slot] = true;
            if (position != touchPositions[slot])
            {
                touchPositions[slot] = position;
                input.Enqueue(InputEvent.PointerMove(position, PointerSource.Touch, touch.Id));
            }
        }

        // A finger that vanished without a release still lifts.
        for (int slot = touchCount - 1; slot >= 0; slot--)
        {
            if (!touchSeen[slot])
            {
                input.Enqueue(InputEvent.PointerUp(touchPositions[slot], PointerSource.Touch, touchIds[slot]));
                RemoveTouch(slot);
            }
        }

        return touchCount > 0 || touches.Count > 0;
    }

    private void RemoveTouch(int slot)
    {
        touchCount--;
        touchIds[slot] = touchIds[touchCount];
        touchPositions[slot] = touchPositions[touchCount];
        touchSeen[slot] = touchSeen[touchCount];
    }

    private void PollMouse(in MouseState mouse, int width, int height, bool touchActive)
    {
        var pressed = mouse.LeftButton == ButtonState.Pressed;
        var position = new Vector2(mouse.X, height - 1 - mouse.Y);
        if (!pressed)
        {
            mouseIgnoredUntilRelease = false;
        }
        else if (!mouseHeld && touchActive)
        {
            // SDL's copy of a touch: the touch itself has been reported.
            mouseIgnoredUntilRelease = true;
        }

        if (mouseHeld)
        {
            if (!pressed)
            {
                mouseHeld = false;
                input.Enqueue(InputEvent.PointerUp(position));
            }
            else if (position != mousePosition)
            {
                input.Enqueue(InputEvent.PointerMove(position));
            }

            mousePosition = position;
            return;
        }

        if (!pressed || mouseIgnoredUntilRelease)
        {
            return;
        }

        if (mouse.X < 0 || mouse.Y < 0 || mouse.X >= width || mouse.Y >= height)
        {
            mouseIgnoredUntilRelease = true;
            return;
        }

        mouseHeld = true;
        mousePosition = position;
        input.Enqueue(InputEvent.PointerDown(position));
    }

    private readonly record struct Transition(bool Down, int Key, int X, int Y, bool IsMouse, char Text = '\0');
}
