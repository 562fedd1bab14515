using System.Runtime.InteropServices;

namespace Brindle.Platform.Hosting;

/// <summary>The SDL library MonoGame has loaded, for the few of its functions MonoGame does not wrap.</summary>
internal static class SdlLibrary
{
    private static readonly string[] Names = ["libSDL2-2.0.so.0", "libSDL2.so", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib"];

    /// <summary>The library's handle where it can be found (the first of its usual names that loads).</summary>
    public static bool TryLoad(out IntPtr library)
    {
        foreach (var name in Names)
        {
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out library))
            {
                return true;
            }
        }

        library = IntPtr.Zero;
        return false;
    }
}
