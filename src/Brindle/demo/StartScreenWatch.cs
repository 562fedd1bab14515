using System.Diagnostics;
using Brindle.Platform;

namespace Brindle.Demo;

/// <summary>
/// Notices the first frame the player sees (the loader's, in front of the tutorial or the start screen) and
/// prints how long after the process's start it ended.
/// </summary>
internal sealed class StartScreenWatch
{
    private readonly Engine engine;
    private bool activeBefore;

    public StartScreenWatch(Engine engine)
    {
        this.engine = engine;
    }

    public bool Seen { get; private set; }

    public void BeforeFrame() => activeBefore = engine.Scenes.ActiveSceneIndex >= SceneIndex.Loader;

    public void AfterFrame()
    {
        if (Seen || !activeBefore)
        {
            return;
        }

        Seen = true;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"startup: first frame of the start screen after {since.TotalMilliseconds:F0} ms");
    }
}
