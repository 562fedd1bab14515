using Brindle.Content.Art;
using Brindle.Content.Sound;
using Brindle.Desktop;
using Brindle.Platform;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Scenes;

/// <summary>Everything the game registers with a fresh engine before the first scene loads.</summary>
public static class GameSetup
{
    private static readonly object Gate = new();

    // The once-a-process warm-up: what was started, so that the start-up timing can wait for it.
    private static WarmUpWork? warmingUp;

    /// <summary>Done once every piece of warm-up started so far has finished (at once when none was).</summary>
    public static Task WarmedUp
    {
        get
        {
            lock (Gate)
            {
                return warmingUp is null ? Task.CompletedTask : Task.WhenAll(warmingUp.Art ?? Task.CompletedTask, warmingUp.Sounds ?? Task.CompletedTask);
            }
        }
    }

    /// <summary>
    /// Starts making the generated art of the flight scene on the thread pool, while the process loads its
    /// fonts and opens its window, so that the scene's first build finds most of it done; then the roster's
    /// portraits, which the first screen does not show. Nothing waits for it: whatever the game asks for first
    /// is made there, or waited for if it is on its way. Only the first call of a process does anything.
    /// </summary>
    public static void WarmUp()
    {
        lock (Gate)
        {
            warmingUp ??= new WarmUpWork();
            if (warmingUp.Art is not null)
            {
                return;
            }

            Task.Run(Services.Localization.WarmUpReader);
            warmingUp.Art = Task.Run(WorldArt.Prepare).ContinueWith(_ => Roster.PaintPortraits(), TaskScheduler.Default);
        }
    }

    /// <summary>
    /// With a sound device and the sound on, starts making the sound bank's clips on the thread pool: the
    /// effects (and their slow-motion copies) while the effects are on, the songs while the music is on. Muted (both volumes off) nothing is made ahead;
    /// a clip asked for later is made then. Only the first call of a process does anything.
    /// </summary>
    public static void WarmUpSounds(Platform.Storage.PreferenceStore prefs)
    {
        var effects = prefs.GetFloat(StoredKeys.SfxVolume, Services.BackgroundMusic.DefaultVolume) > Services.SoundVolume.OffThreshold;
        var music = prefs.GetFloat(StoredKeys.MusicVolume, Services.BackgroundMusic.DefaultVolume) > Services.SoundVolume.OffThreshold;
        if (!effects && !music)
        {
            return;
        }

        lock (Gate)
        {
            warmingUp ??= new WarmUpWork();
            // With the effects on, the copies slow motion plays too: made at a landing, they would hold up its frame.
            warmingUp.Sounds ??= Task.Run(() => SoundBank.Shared.Prepare(songs: music, slowMotionPitch: effects ? Flight.SlowMotion.DefaultTimeRate : 0f));
        }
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
        // A record's ghost still being written is waited for, so that quitting at once keeps it.
        engine.Quitting += Flight.GhostStore.Flush;
        engine.Scenes.Register(SceneIndex.Loader, new LoaderScene());
        engine.Scenes.Register(SceneIndex.Tutorial, new TutorialScene());
        engine.Scenes.Register(SceneIndex.Flight, new FlightScene());

        // The named buttons the game reads, on the keys and pad buttons the player chose.
        Services.ControlBindings.Apply(engine);
    }

    private sealed class WarmUpWork
    {
        public Task? Art;
        public Task? Sounds;
    }
}
