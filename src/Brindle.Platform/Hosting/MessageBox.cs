using System.Runtime.InteropServices;

namespace Brindle.Platform.Hosting;

/// <summary>
/// A message in a small window of its own, through the SDL library the window host uses; for what must be told
/// on screen before (or instead of) the game's own window.
/// </summary>
public static class MessageBox
{
    private const uint WarningFlag = 0x20;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ShowSimpleMessageBox(uint flags, [MarshalAs(UnmanagedType.LPUTF8Str)] string title, [MarshalAs(UnmanagedType.LPUTF8Str)] string message, IntPtr window);

    /// <summary>Shows the message and waits for the player to close it; false when no window can be shown.</summary>
    public static bool TryShowWarning(string title, string message)
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll", "SDL2" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(MessageBox).Assembly, null, out var library))
            {
                continue;
            }

            if (!NativeLibrary.TryGetExport(library, "SDL_ShowSimpleMessageBox", out var export))
            {
                return false;
            }

            var show = Marshal.GetDelegateForFunctionPointer<ShowSimpleMessageBox>(export);
            return show(WarningFlag, title, message, IntPtr.Zero) == 0;
        }

        return false;
    }
}
