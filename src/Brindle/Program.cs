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
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine("brindle: " + e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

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
        var prefs = PreferenceStore.Open(dataFolder);
        return options.Headless
            ? RunHeadless(options, prefs, fonts, dataFolder)
            : RunWindow(options, prefs, fonts, dataFolder);
    }

    private static Engine CreateEngine(PreferenceStore prefs, FontLibrary fonts, AudioSystem audio)
    {
        var engine = new Engine(prefs, new SeededRandom(Environment.TickCount), new DesktopDevice(), audio) { Fonts = fonts };
        GameSetup.Configure(engine);
        return engine;
    }

    private static int RunHeadless(HostOptions options, PreferenceStore prefs, FontLibrary fonts, string dataFolder)
    {
        var engine = CreateEngine(prefs, fonts, AudioSystem.CreateSilent());
        engine.Scenes.LoadNow(SceneIndex.Loader);
        var host = new HeadlessHost(engine);
        host.RunFrames(options.Frames ?? DefaultHeadlessFrames);
        if (options.Screenshot is not null && !TryScreenshot(engine, options.Screenshot))
        {
            engine.Shutdown();
            return 1;
        }

        engine.Shutdown();
        Log.Debug($"ran {host.FramesRun} frames; saves in {dataFolder}");
        return 0;
    }

    private static int RunWindow(HostOptions options, PreferenceStore prefs, FontLibrary fonts, string dataFolder)
    {
        var engine = CreateEngine(prefs, fonts, AudioSystem.CreateDesktop(options.Mute));
        engine.Scenes.LoadNow(SceneIndex.Loader);
        using var host = new WindowHost(engine, options, dataFolder);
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
        catch (Exception e) when (e.GetType().Name.Contains("GraphicsDevice", StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"brindle: no graphics device could be made for the screenshot ({e.Message})");
            return false;
        }
    }
}
