using System.Reflection;
using System.Runtime.InteropServices;
using Brindle.Platform.Services;

namespace Brindle.Platform.Input;

/// <summary>
/// Asks SDL where the mouse is right now, in window pixels. MonoGame moves its mouse position only on SDL's
/// motion events, and on some X servers no motion arrives while a button is held, so a drag would seem to
/// stand still until the button came up. The pointer's real position is read from the system instead (the X
/// server's pointer, or SDL_GetGlobalMouseState elsewhere, less the window's position). When SDL cannot be found, <see cref="TryRead"/>
/// answers false and MonoGame's own position is used.
/// </summary>
internal sealed class SdlPointer
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GlobalMouseState(out int x, out int y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WindowPosition(IntPtr window, out int x, out int y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int QueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int x, out int y, out uint mask);

    private readonly GlobalMouseState? globalState;
    private readonly WindowPosition? windowPosition;
    private readonly QueryPointer? queryPointer;
    private readonly IntPtr display;
    private readonly IntPtr rootWindow;

    private SdlPointer(GlobalMouseState? globalState, WindowPosition? windowPosition, bool askX11 = false)
    {
        this.globalState = globalState;
        this.windowPosition = windowPosition;

        // On X11, SDL answers from a cache that some servers do not refresh during a drag; the X server itself
        // always knows. A connection of our own asks it directly (only when SDL itself draws through X11).
        if (askX11 && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && NativeLibrary.TryLoad("libX11.so.6", out var x11)
            && NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            && NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out var root)
            && NativeLibrary.TryGetExport(x11, "XQueryPointer", out var query))
        {
            display = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(IntPtr.Zero);
            if (display != IntPtr.Zero)
            {
                rootWindow = Marshal.GetDelegateForFunctionPointer<DefaultRootWindow>(root)(display);
                queryPointer = Marshal.GetDelegateForFunctionPointer<QueryPointer>(query);
            }
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr VideoDriver();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr DefaultRootWindow(IntPtr display);

    /// <summary>SDL's functions from the library MonoGame has loaded, or a reader that always declines.</summary>
    public static SdlPointer Open()
    {
        if (Hosting.SdlLibrary.TryLoad(out var library)
            && NativeLibrary.TryGetExport(library, "SDL_GetGlobalMouseState", out var state)
            && NativeLibrary.TryGetExport(library, "SDL_GetWindowPosition", out var position))
        {
            var driver = NativeLibrary.TryGetExport(library, "SDL_GetCurrentVideoDriver", out var current)
                ? Marshal.PtrToStringUTF8(Marshal.GetDelegateForFunctionPointer<VideoDriver>(current)())
                : null;
            return new SdlPointer(
                Marshal.GetDelegateForFunctionPointer<GlobalMouseState>(state),
                Marshal.GetDelegateForFunctionPointer<WindowPosition>(position),
                askX11: driver == "x11");
        }

        Log.Debug("SDL's pointer functions were not found; drags follow MonoGame's mouse position");
        return new SdlPointer(null, null);
    }

    /// <summary>The pointer in the window's pixels (top-left origin), when SDL can tell.</summary>
    public bool TryRead(IntPtr window, out int x, out int y)
    {
        x = y = 0;
        if (globalState is null || windowPosition is null || window == IntPtr.Zero)
        {
            return false;
        }

        int gx, gy;
        if (queryPointer is null || queryPointer(display, rootWindow, out _, out _, out gx, out gy, out _, out _, out _) == 0)
        {
            globalState(out gx, out gy);
        }

        windowPosition(window, out var wx, out var wy);
        x = gx - wx;
        y = gy - wy;
        return true;
    }
}
