/*
 * Renders through the shared offscreen device from two threads, one after the other, and checks
 * that an exception thrown in work run on the device comes out at the caller with its type and
 * message.
 */
using Brindle.Platform.Hosting;

namespace Brindle.Platform.Tests;

public class OffscreenGraphicsTests
{
    [Fact]
    public void The_offscreen_device_draws_for_whichever_thread_asks_and_passes_its_failures_back()
    {
        using var game = new TestGame(e => { });
        game.Frame();

        // Threads that did not make the device: before, the second one waited for ever for a game loop.
        var drawn = new int[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() => drawn[i] = OffscreenGraphics.Shared.Render(game.Engine, 32, 16).Length) { IsBackground = true }).ToList();
        foreach (var thread in threads)
        {
            // Joined before the next one starts, so the second draws after the first has ended;
            // the time limit turns a hang into a failure.
            thread.Start();
            Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "drawing from another thread did not come back");
        }

        Assert.Equal(new[] { 32 * 16, 32 * 16 }, drawn);
        var failure = Assert.Throws<InvalidOperationException>(() => OffscreenGraphics.Shared.Run<int>(_ => throw new InvalidOperationException("from the device's thread")));
        Assert.Equal("from the device's thread", failure.Message);
    }
}
