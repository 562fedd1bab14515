using Brindle.Platform;
using Brindle.Platform.Hosting;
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

        var dataFolder = DataFolder.Resolve(options.DataDir);
        var engine = new Engine(PreferenceStore.Open(dataFolder), new SeededRandom(Environment.TickCount), new DesktopDevice());
        GameSetup.Configure(engine);
        engine.Scenes.LoadNow(SceneIndex.Loader);

        if (!options.Headless)
        {
            Log.Warning("the window is not built yet; running on the headless host");
        }

        var host = new HeadlessHost(engine);
        host.RunAndShutdown(options.Frames ?? DefaultHeadlessFrames);
        Log.Debug($"ran {host.FramesRun} frames; saves in {dataFolder}");
        return 0;
    }
}
