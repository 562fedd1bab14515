namespace Brindle.Platform.Storage;

/// <summary>
/// One thread of the game's own for the writes handed off the game's frame (the saves, the ghosts, the
/// analytics, the profile). Handing work to the thread pool from the frame allocates in the runtime whenever
/// the pool is busy enough that its queue must grow; here the work waits in a ring made once, so handing it
/// over makes no garbage however long the writes take. The jobs run one at a time, in the order given. With
/// the ring full (hundreds of writes behind), a job goes to the thread pool instead, so none is lost.
/// </summary>
public static class WriterThread
{
    /// <summary>Jobs that can wait for the thread at once.</summary>
    public const int Capacity = 256;

    private static readonly object Gate = new();
    private static readonly IThreadPoolWorkItem?[] Ring = new IThreadPoolWorkItem?[Capacity];
    private static int head;
    private static int count;
    private static Thread? thread;

    /// <summary>Starts the thread now, so the first job handed over in a frame does not make it.</summary>
    public static void Start()
    {
        lock (Gate)
        {
            if (thread is not null)
            {
                return;
            }

            thread = new Thread(Run) { IsBackground = true, Name = "Brindle writer" };
            thread.Start();
        }
    }

    /// <summary>Has <paramref name="job"/> run on the writer thread after the jobs handed over before it.</summary>
    public static void Queue(IThreadPoolWorkItem job)
    {
        ArgumentNullException.ThrowIfNull(job);
        if (thread is null)
        {
            Start();
        }

        lock (Gate)
        {
            if (count < Capacity)
            {
                Ring[(head + count) % Capacity] = job;
                count++;
                Monitor.Pulse(Gate);
                return;
            }
        }

        ThreadPool.UnsafeQueueUserWorkItem(job, preferLocal: false);
    }

    private static void Run()
    {
        while (true)
        {
            RunNext();
        }
    }

    // A frame of its own for each job, so that none is still held while the thread waits for the next: a
    // finished game's objects must not stay reachable through its last write.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void RunNext()
    {
        IThreadPoolWorkItem job;
        lock (Gate)
        {
            while (count == 0)
            {
                Monitor.Wait(Gate);
            }

            job = Ring[head]!;
            Ring[head] = null;
            head = (head + 1) % Capacity;
            count--;
        }

        try
        {
            job.Execute();
        }
        catch (Exception e)
        {
            // A job reports its own failures; one that throws must not stop the writes after it.
            Services.Log.Error($"a background write failed: {e}");
        }
    }
}
