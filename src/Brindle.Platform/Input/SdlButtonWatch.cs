using System.Runtime.InteropServices;
using Brindle.Platform.Services;

namespace Brindle.Platform.Input;

/// <summary>
/// Hears every left-button press and release of the mouse as SDL queues it, so that a click shorter than a
/// frame is not lost between two polls of the mouse's state. SDL calls the watch on the thread that pumps its
/// events, which is MonoGame's main loop, just before the update that polls. Without SDL nothing is heard and
/// the polled state alone is used.
/// </summary>
internal sealed class SdlButtonWatch : IDisposable
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then button, state, clicks,
    // padding (1 byte each), then x and y.
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;

    private readonly EventFilter filter;
    private readonly Action<bool, int, int> onButton;
    private readonly DelEventWatch? remove;

    private SdlButtonWatch(Action<bool, int, int> onButton, AddEventWatch add, DelEventWatch remove)
    {
        this.onButton = onButton;
        filter = OnEvent; // kept in a field: SDL holds only the native pointer
        this.remove = remove;
        add(Marshal.GetFunctionPointerForDelegate(filter), IntPtr.Zero);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(IntPtr filter, IntPtr userdata);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void DelEventWatch(IntPtr filter, IntPtr userdata);

    /// <summary>A watch that reports (down, x, y) in window pixels, top-left origin; null when SDL is not there.</summary>
    public static SdlButtonWatch? Open(Action<bool, int, int> onButton)
    {
        if (Hosting.SdlLibrary.TryLoad(out var library)
            && NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var add)
            && NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out var del))
        {
            return new SdlButtonWatch(
                onButton,
                Marshal.GetDelegateForFunctionPointer<AddEventWatch>(add),
                Marshal.GetDelegateForFunctionPointer<DelEventWatch>(del));
        }

        Log.Debug("SDL's event watch was not found; clicks shorter than a frame may be missed");
        return null;
    }

    public void Dispose() => remove?.Invoke(Marshal.GetFunctionPointerForDelegate(filter), IntPtr.Zero);

    private int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        var type = (uint)Marshal.ReadInt32(sdlEvent);
        if ((type == MouseButtonDown || type == MouseButtonUp) && Marshal.ReadByte(sdlEvent, ButtonOffset) == LeftButton)
        {
            onButton(type == MouseButtonDown, Marshal.ReadInt32(sdlEvent, XOffset), Marshal.ReadInt32(sdlEvent, YOffset));
        }

        return 1;
    }
}
