using System.Collections.Concurrent;
using Brindle.Platform.Storage;

namespace Brindle.Platform.Tests;

public class WriterThreadTests
{
    private sealed class Job(ConcurrentQueue<int> done, int number, ManualResetEventSlim? hold = null) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            hold?.Wait(TimeSpan.FromSeconds(30));
            done.Enqueue(number);
        }
    }

    [Fact]
    public void Writes_handed_over_while_the_thread_is_busy_wait_in_order_and_cost_the_caller_nothing()
    {
        // The writer thread is held by a slow first job while more are handed over, as a frame hands over its
        // writes while a ghost is still being written; past the ring's room the rest go to the thread pool.
        var done = new ConcurrentQueue<int>();
        var hold = new ManualResetEventSlim(false);
        var jobs = new Job[WriterThread.Capacity + 10];
        for (int i = 0; i < jobs.Length; i++)
        {
            jobs[i] = new Job(done, i);
        }

        WriterThread.Start();
        WriterThread.Queue(new Job(done, -1, hold));
        var inRing = WriterThread.Capacity / 2;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < inRing; i++)
        {
            WriterThread.Queue(jobs[i]);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = inRing; i < jobs.Length; i++)
        {
            WriterThread.Queue(jobs[i]); // the ring fills: none is lost
        }

        hold.Set();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (done.Count < jobs.Length + 1 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        Assert.Equal(0, bytes);
        var order = done.ToArray();
        Assert.Equal(jobs.Length + 1, order.Length);
        // The ring's jobs (all but the last one or two handed over, which may have found it full) ran after
        // the slow one, in the order given; the rest ran too.
        var surelyInRing = WriterThread.Capacity - 1;
        Assert.Equal(Enumerable.Range(-1, surelyInRing + 1), order.Where(n => n < surelyInRing));
        Assert.Equal(Enumerable.Range(-1, jobs.Length + 1), order.Order());
    }
}
