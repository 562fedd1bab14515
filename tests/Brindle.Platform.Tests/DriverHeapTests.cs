using System.Runtime.InteropServices;
using Brindle.Platform.Rendering;

namespace Brindle.Platform.Tests;

public class DriverHeapTests
{
    private const int Page = 4096;

    [Fact]
    public void A_block_freed_and_taken_again_comes_back_without_fresh_page_faults()
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // glibc's knobs only
        }

        Assert.True(DriverHeap.Keep());
        Assert.True(DriverHeap.Keep()); // asking again changes nothing
        Assert.True(DriverHeap.Keeps);

        // What a software driver does every frame: a few megabytes taken, written, freed.
        const int size = 8 << 20;
        Touch(size); // the first time the pages are new wherever they come from
        var faults = MinorFaults();
        Touch(size);
        var again = MinorFaults() - faults;

        // Given back to the system, every page would fault once more (2,048 of them).
        Assert.True(again < size / Page / 16, $"{again} page faults taking the block again");
    }

    private static void Touch(int size)
    {
        var p = Marshal.AllocHGlobal(size); // malloc, on Unix
        for (int i = 0; i < size; i += Page)
        {
            Marshal.WriteByte(p, i, 1);
        }

        Marshal.FreeHGlobal(p);
    }

    private static long MinorFaults()
    {
        var usage = new long[18];
        Assert.Equal(0, GetRUsage(1 /* RUSAGE_THREAD */, usage));
        return usage[8]; // after two timevals and four other counts: ru_minflt
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, [Out] long[] usage);
}
