using System.Runtime.InteropServices;

namespace Brindle.Platform.Rendering;

/// <summary>
/// Keeps the C heap that the graphics driver allocates from from shrinking after every frame. A software
/// driver (Mesa's llvmpipe) takes fresh buffers for each frame's vertices and its sorted triangles and frees them
/// when the frame is drawn; glibc then hands the top of the heap back to the system, and the next frame grows it
/// again, paying a page fault for every page it copies into and a flush of every core's address cache each
/// time it shrinks, all on the thread that draws. Asked once, before the first device is made: keep up to
/// <see cref="TrimBytes"/> free at the top of the heap and take blocks below <see cref="MapBytes"/> from the heap
/// (setting the one makes glibc stop adjusting the other by itself). Only glibc has these knobs; anywhere else
/// this does nothing.
/// </summary>
internal static class DriverHeap
{
    /// <summary>Free bytes the heap may keep at its top before it gives memory back.</summary>
    internal const int TrimBytes = 64 << 20;

    /// <summary>Blocks this large and larger get mappings of their own (glibc's own largest automatic choice).</summary>
    internal const int MapBytes = 32 << 20;

    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    private static int state; // 0 not asked, 1 set, -1 not available

    /// <summary>True once the heap keeps its memory (it was set here, now or before).</summary>
    public static bool Keeps => state == 1;

    /// <summary>Sets the heap to keep what a frame frees; returns whether it does. Safe to call again.</summary>
    public static bool Keep()
    {
        if (state != 0)
        {
            return state == 1;
        }

        state = -1;
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            if (MallOpt(MmapThreshold, MapBytes) == 1 && MallOpt(TrimThreshold, TrimBytes) == 1)
            {
                state = 1;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no mallopt worth the name): its own behaviour stands.
        }

        return state == 1;
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);
}
