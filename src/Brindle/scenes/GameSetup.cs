using Brindle.Content.Art;
using Brindle.Content.Sound;
using Brindle.Desktop;
using Brindle.Platform;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Scenes;

/// <summary>Everything the game registers with a fresh engine before the first scene loads.</summary>
public static class GameSetup
{
    private static int warmingUp;

    /// <summary>
    /// Starts making the generated art and sound of the flight scene on the thread pool, while the process
    /// loads its fonts and opens its window, so that the scene's first build finds most of it done; then the
    /// roster's portraits, which the first screen does not show. Nothing waits for it: whatever the game asks
    /// for first is made there, or waited for if it is on its way. Only the first call of a process does anything.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref warmingUp, 1) != 0)
        {
            return;
        }

        Task.Run(Services.Localization.WarmUpReader);
        var world = Task.Run(WorldArt.Prepare);
        var sounds = Task.Run(SoundBank.Shared.Prepare);
        Task.WhenAll(world, sounds).ContinueWith(_ => Roster.PaintPortraits(), TaskScheduler.Default);
    }

    /// <summary>
    /// A new app run on this engine: a fresh run state (with the command line's language and demo, when given),
    /// the desktop's services where none were handed in, the scenes and the bindings.
    /// </summary>
    public static void Configure(Engine engine, GameOptions? options = null)
    {
        GameRun.Begin(engine, options?.Language, options?.Demo ?? false);
        DesktopServices.Install(engine);
        if (options is { ClockOffsetMinutes: not 0 })
        {
            engine.Device.ClockOffset = TimeSpan.FromMinutes(options.ClockOffsetMinutes);
        }
        engine.Scenes.Register(SceneIndex.Loader, new LoaderScene());
        engine.Scenes.Register(SceneIndex.Tutorial, new TutorialScene());
        engine.Scenes.Register(SceneIndex.Flight, new FlightScene());

        // The named buttons the game reads.
        engine.Input.MapButton("Restart", new[] { Keys.R }, Buttons.Back);
    }
}
