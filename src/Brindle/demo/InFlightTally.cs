namespace Brindle.Demo;

/// <summary>
/// For the benchmarks: garbage collections and allocated bytes of the frames that began and ended in the air,
/// with the collections of every other frame (results, reloads, the frames where a flight starts or ends)
/// counted apart. Call <see cref="Start"/> once, then <see cref="AfterFrame"/> after each frame.
/// </summary>
public sealed class InFlightTally
{
    private int gen0;
    private int gen1;
    private int gen2;
    private long allocated;
    private bool flying;

    /// <summary>Collections in flight frames (every generation).</summary>
    public int Collections { get; private set; }

    /// <summary>Of those, the ones that reached the middle generation.</summary>
    public int Gen1 { get; private set; }

    /// <summary>Of those, the full ones.</summary>
    public int Gen2 { get; private set; }

    /// <summary>Collections in all other frames.</summary>
    public int Between { get; private set; }

    /// <summary>Bytes allocated on this thread in flight frames.</summary>
    public long Bytes { get; private set; }

    public int FlightFrames { get; private set; }

    /// <summary>Whether the last frame began and ended in the air.</summary>
    public bool LastFrameInFlight { get; private set; }

    public void Start(bool flyingNow) => Take(flyingNow);

    public void AfterFrame(bool flyingNow)
    {
        var (g0, g1, g2, bytes) = (gen0, gen1, gen2, allocated);
        var wasFlying = flying;
        Take(flyingNow);
        LastFrameInFlight = wasFlying && flyingNow;
        if (LastFrameInFlight)
        {
            Collections += gen0 - g0;
            Gen1 += gen1 - g1;
            Gen2 += gen2 - g2;
            Bytes += allocated - bytes;
            FlightFrames++;
        }
        else
        {
            Between += gen0 - g0;
        }
    }

    private void Take(bool flyingNow)
    {
        (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        allocated = GC.GetAllocatedBytesForCurrentThread();
        flying = flyingNow;
    }
}
