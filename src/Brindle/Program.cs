using System.Runtime.InteropServices;
using Brindle.Demo;
using Brindle.Desktop;
using Brindle.Platform;
using Brindle.Platform.Audio;
using Brindle.Platform.Hosting;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Scenes;

namespace Brindle;

public static class Program
{
    /// <summary>Frames the headless host runs when no --frames is given (ten seconds of game).</summary>
    private const int DefaultHeadlessFrames = 600;

    public static int Main(string[] args)
    {
        // First of all: a Ctrl+C or a request to stop during the start would otherwise end the process at once.
        using var quitOnSignal = new QuitOnSignals();
        GameOptions game;
        try
        {
            game = GameOptions.Parse(args);
        }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine($"brindle: {e.Message} (--help lists the options)");
            return 2;
        }

        if (game.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }

        if (game.Version)
        {
            Console.WriteLine("Brindle " + GameVersion.Text);
            return 0;
        }

        var options = game.Host;
        if (game.BareWindow)
        {
            return BareWindow.Bench(options.WindowWidth, options.WindowHeight, options.Frames ?? WindowBench.DefaultFrames);
        }

        GameSetup.WarmUp();

        FontLibrary fonts;
        try
        {
            fonts = FontLibrary.Load(options.Font);
        }
        catch (FontMissingException e)
        {
            Console.Error.WriteLine("brindle: " + e.Message);
            return 1;
        }

        var dataFolder = DataFolder.Resolve(options.DataDir);
        if (File.Exists(dataFolder))
        {
            Console.Error.WriteLine($"brindle: the data folder {dataFolder} is a file, not a folder");
            return 2;
        }

        // Two copies saving into one folder would lose each other's progress: the second one stops here.
        // A replay plays on a copy of its own and writes nothing there.
        DataFolderLock? folderLock = null;
        if (options.Replay is null)
        {
            folderLock = DataFolderLock.TryAcquire(dataFolder, out var inUse, out var lockProblem);
            if (inUse)
            {
                Console.Error.WriteLine("brindle: " + lockProblem);
                if (!options.Headless && options.Frames is null && options.Screenshot is null && !game.StartupTime)
                {
                    // A player who started it from a menu sees no terminal: they are told in a window.
                    MessageBox.TryShowWarning("Brindle", Services.SaveNoticeTexts.FolderInUse(dataFolder, game.Language));
                }

                return 3;
            }

            if (folderLock is null)
            {
                Log.Warning(lockProblem + "; playing on without the lock");
            }
        }

        InputReplay? replay = null;
        InputRecorder? recorder = null;
        try
        {
            if (options.Replay is not null)
            {
                replay = InputReplay.Load(options.Replay);
            }

            // A replay plays on a copy of the recorded progress, so the player's own saves stay as they are.
            var prefs = replay?.CreatePreferenceStore() ?? PreferenceStore.Open(dataFolder);
            var engine = new Engine(prefs, new SeededRandom(Environment.TickCount), new DesktopDevice(), options.Headless || options.Mute ? AudioSystem.CreateSilent() : AudioSystem.CreateDesktop(mute: false))
            {
                Fonts = fonts,
            };
            if (!(options.Headless || options.Mute))
            {
                GameSetup.WarmUpSounds(prefs);
            }

            replay?.Attach(engine);
            quitOnSignal.Attach(engine);
            if (options.Record is not null)
            {
                recorder = InputRecorder.Start(options.Record, engine, options.Headless ? HeadlessHost.DefaultFrameTime : null);
            }

            GameSetup.Configure(engine, game);
            engine.Scenes.LoadNow(SceneIndex.Loader);
            if (options.Headless)
            {
                return RunHeadless(engine, game, replay, recorder, dataFolder);
            }

            // Reminders a closed game left with the session come back to the game while it runs.
            var timers = new UserTimers();
            // A demo, a replay or a run of so many frames is a tool at work, not a player.
            var ownReminders = !game.Demo && replay is null && options.Frames is null;
            if (ownReminders)
            {
                timers.Withdraw();
            }

            var code = RunWindow(engine, game, replay, recorder, dataFolder);
            if (ownReminders)
            {
                DesktopServices.HandOverReminders(engine, timers);
            }

            return code;
        }
        catch (Exception e) when (e is InputReplayException or InputRecordingException)
        {
            Console.Error.WriteLine("brindle: " + e.Message);
            return 2;
        }
        finally
        {
            recorder?.Dispose();
            folderLock?.Dispose();
        }
    }

    private static int RunHeadless(Engine engine, GameOptions game, InputReplay? replay, InputRecorder? recorder, string dataFolder)
    {
        var options = game.Host;
        var host = new HeadlessHost(engine, replay?.Header.FrameTime ?? HeadlessHost.DefaultFrameTime)
        {
            Replay = replay,
            Recorder = recorder,
        };
        if (game.StartupTime)
        {
            var firstFrame = new StartScreenWatch(engine, waitInPlace: true);
            while (!engine.IsQuitRequested && !firstFrame.Seen)
            {
                firstFrame.BeforeFrame();
                host.RunFrame();
                firstFrame.AfterFrame();
            }
        }
        else
        {
            host.RunFrames(options.Frames ?? replay?.FrameCount ?? DefaultHeadlessFrames);
        }

        var ok = options.Screenshot is null || TryScreenshot(engine, options.Screenshot);
        engine.Shutdown();
        Log.Debug($"ran {host.FramesRun} frames; saves in {dataFolder}");
        return ok ? 0 : 1;
    }

    private static int RunWindow(Engine engine, GameOptions game, InputReplay? replay, InputRecorder? recorder, string dataFolder)
    {
        var options = game.Host;
        using var host = new WindowHost(engine, options, dataFolder)
        {
            Replay = replay,
            Recorder = recorder,
            Icon = Task.Run(() => Content.Art.CharacterArt.Icon(GameIcon.WindowSize)),
        };
        if (game.StartupTime)
        {
            var firstFrame = new StartScreenWatch(engine);
            host.BeforeFrame = _ => firstFrame.BeforeFrame();
            host.FramePresented = _ =>
            {
                firstFrame.AfterFrame();
                if (firstFrame.Seen)
                {
                    host.Exit();
                }
            };
        }
        else if (game.WindowBench)
        {
            host.ExitAtFrameLimit = false;
            WindowBench.Attach(host, options.Frames ?? WindowBench.DefaultFrames);
        }

        return host.RunGame();
    }

    /// <summary>A picture of the headless run's last frame, drawn offscreen.</summary>
    private static bool TryScreenshot(Engine engine, string path)
    {
        try
        {
            OffscreenGraphics.Shared.Render(engine, engine.Screen.Width, engine.Screen.Height, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"brindle: could not write the screenshot {path}: {e.Message}");
            return false;
        }
        catch (Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException e)
        {
            Console.Error.WriteLine($"brindle: no graphics device could be made for the screenshot ({e.Message})");
            return false;
        }
    }

    /// <summary>
    /// A terminal's Ctrl+C or the system asking the game to stop ends it the way closing the window does:
    /// after the current frame, with the progress saved. A signal that comes before the game is built is kept
    /// and ends it after its first frame.
    /// </summary>
    private sealed class QuitOnSignals : IDisposable
    {
        private readonly List<PosixSignalRegistration> registrations = new();
        private volatile Engine? engine;
        private volatile bool requested;

        public QuitOnSignals()
        {
            registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle));
            registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle));
        }

        public void Attach(Engine target)
        {
            engine = target;
            if (requested)
            {
                target.Quit();
            }
        }

        public void Dispose()
        {
            foreach (var registration in registrations)
            {
                registration.Dispose();
            }
        }

        private void Handle(PosixSignalContext context)
        {
            context.Cancel = true;
            requested = true;
            engine?.Quit();
        }
    }
}
