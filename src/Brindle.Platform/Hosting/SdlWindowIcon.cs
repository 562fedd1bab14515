using System.Runtime.InteropServices;
using Brindle.Platform.Services;
using Brindle.Platform.Rendering;

namespace Brindle.Platform.Hosting;

/// <summary>Gives the SDL window a picture of ours as its icon (the title bar, the task switcher, the dock).</summary>
internal static class SdlWindowIcon
{
    // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on a little-endian machine, as Color stores them.
    private const uint Abgr8888 = 0x16762004;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    /// <summary>True when the window took the icon; false (with one debug line) where SDL cannot be reached.</summary>
    public static bool TrySet(IntPtr window, Picture icon)
    {
        if (window == IntPtr.Zero || !BitConverter.IsLittleEndian)
        {
            return false;
        }

        if (SdlLibrary.TryLoad(out var library)
            && NativeLibrary.TryGetExport(library, "SDL_CreateRGBSurfaceWithFormatFrom", out var create)
            && NativeLibrary.TryGetExport(library, "SDL_SetWindowIcon", out var set)
            && NativeLibrary.TryGetExport(library, "SDL_FreeSurface", out var free))
        {
            var pinned = GCHandle.Alloc(icon.Pixels, GCHandleType.Pinned);
            try
            {
                var surface = Marshal.GetDelegateForFunctionPointer<CreateSurfaceFrom>(create)(pinned.AddrOfPinnedObject(), icon.Width, icon.Height, 32, icon.Width * 4, Abgr8888);
                if (surface != IntPtr.Zero)
                {
                    // SDL copies the pixels into the window's icon; the surface can go at once.
                    Marshal.GetDelegateForFunctionPointer<SetWindowIcon>(set)(window, surface);
                    Marshal.GetDelegateForFunctionPointer<FreeSurface>(free)(surface);
                    return true;
                }
            }
            finally
            {
                pinned.Free();
            }
        }

        Log.Debug("the window icon could not be set (SDL not found)");
        return false;
    }
}
