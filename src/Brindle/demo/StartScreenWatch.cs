using System.Diagnostics;
using Brindle.Platform;
using Brindle.Scenes;

namespace Brindle.Demo;

/// <summary>
/// Notices the first frame the player sees (the loader's, in front of the tutorial or the start screen) and
/// prints how long after the process's start it ended; then, once the loader has handed over to the scene it
/// loaded and the art and sound made in the background at start are done too (the start screen fully ready),
/// prints that time and the process's peak memory so far.
/// </summary>
internal sealed class StartScreenWatch
{
    private readonly Engine engine;
    private readonly bool waitInPlace;
    private bool activeBefore;
    private bool firstFrameSeen;

    /// <param name="waitInPlace">Wait for the background work without running more frames once the scene is
    /// shown (headless, where frames run back to back and the start screen's idle demo would soon begin).</param>
    public StartScreenWatch(Engine engine, bool waitInPlace = false)
    {
        this.engine = engine;
        this.waitInPlace = waitInPlace;
    }

    /// <summary>True once the start screen is fully ready and both lines are printed.</summary>
    public bool Seen { get; private set; }

    public void BeforeFrame() => activeBefore = engine.Scenes.ActiveSceneIndex >= SceneIndex.Loader;

    public void AfterFrame()
    {
        if (Seen || !activeBefore)
        {
            return;
        }

        if (!firstFrameSeen)
        {
            firstFrameSeen = true;
            Console.WriteLine($"startup: first frame of the start screen after {SinceStart():F0} ms");
        }

        if (engine.Scenes.ActiveSceneIndex == SceneIndex.Loader)
        {
            return; // the loader is still loading what comes next
        }

        var warmedUp = GameSetup.WarmedUp;
        if (waitInPlace)
        {
            warmedUp.Wait();
        }
        else if (!warmedUp.IsCompleted)
        {
            return;
        }

        Seen = true;
        using var self = Process.GetCurrentProcess();
        var peak = self.PeakWorkingSet64 / (1024.0 * 1024.0);
        Console.WriteLine($"startup: start screen fully ready after {SinceStart():F0} ms; peak memory {peak:F0} MB");
    }

    private static double SinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
