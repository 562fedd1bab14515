using Brindle.Platform.Hosting;

namespace Brindle;

/// <summary>The game's command line: the host's options (window, frames, files, sound) and the game's own.</summary>
public sealed class GameOptions
{
    public HostOptions Host { get; } = new();

    public bool Help { get; private set; }

    /// <summary>Print the game's version and exit.</summary>
    public bool Version { get; private set; }

    /// <summary>Play this run in a language (its code, such as "FI"), without storing the choice.</summary>
    public string? Language { get; private set; }

    /// <summary>The game plays flights by itself from the start.</summary>
    public bool Demo { get; private set; }

    /// <summary>Minutes the game's clock runs ahead of the device's (behind when negative).</summary>
    public double ClockOffsetMinutes { get; private set; }

    /// <summary>Fly a fixed pattern in the window for --frames frames (default 1200), then print the frame times.</summary>
    public bool WindowBench { get; private set; }

    /// <summary>With --window-bench: time a bare window that only clears and presents, instead of the game.</summary>
    public bool BareWindow { get; private set; }

    /// <summary>Print the time from the process's start to the first frame of the start screen, then exit.</summary>
    public bool StartupTime { get; private set; }

    public static string Usage => string.Join(
        Environment.NewLine,
        new[] { "usage: Brindle [options]" }
            .Concat(HostOptions.UsageLines)
            .Concat(new[]
            {
                "  --lang CODE        try a language for this run: EN, FR, DE, FI, ES, PT or RU",
                "  --demo             the game plays by itself: flight after flight, as a player would",
                "  --clock-offset MINUTES  move the game's clock forward (or back, when negative) to try the chest",
                "  --window-bench     fly a fixed pattern in the window for --frames frames (default 1200) and",
                "                     print the median and 99th-percentile frame time",
                "  --bare-window      with --window-bench: time a window that only clears and presents",
                "  --startup-time     print the times from process start to the start screen's first frame and to it fully ready (with peak memory), then exit",
                "  --version          print the game's version",
                "  --help             show this text",
            }));

    /// <summary>Reads the arguments; a malformed one is a clear error, never a guess.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            if (o.Host.TryTake(args, ref i))
            {
                continue;
            }

            var arg = args[i];
            switch (arg)
            {
                case "--demo":
                    o.Demo = true;
                    break;
                case "--lang":
                    o.Language = HostOptions.Value(args, ref i, arg).ToUpperInvariant();
                    break;
                case "--clock-offset":
                    o.ClockOffsetMinutes = ClockOffset(HostOptions.Value(args, ref i, arg));
                    break;
                case "--window-bench":
                    o.WindowBench = true;
                    break;
                case "--startup-time":
                    o.StartupTime = true;
                    break;
                case "--bare-window":
                    o.BareWindow = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                default:
                    throw new HostOptionsException($"unknown option '{arg}'");
            }
        }

        o.Host.Check();
        o.Check();
        return o;
    }

    /// <summary>Up to ten years either way: further, the dates the game writes would leave the calendar.</summary>
    private static double ClockOffset(string text)
    {
        if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var minutes) || !double.IsFinite(minutes) || Math.Abs(minutes) > 10 * 366 * 24 * 60)
        {
            throw new HostOptionsException($"--clock-offset needs a number of minutes (up to ten years either way), not '{text}'");
        }

        return minutes;
    }

    private void Check()
    {
        if (Demo && Host.Replay is not null)
        {
            throw new HostOptionsException("--demo and --replay cannot be used together");
        }

        if (Demo && WindowBench)
        {
            throw new HostOptionsException("--demo and --window-bench each fly by themselves: choose one");
        }

        if (BareWindow && !WindowBench)
        {
            throw new HostOptionsException("--bare-window goes with --window-bench");
        }

        if (WindowBench && Host.Headless)
        {
            throw new HostOptionsException("--window-bench needs the window, not --headless");
        }

        if (WindowBench && (Host.Replay is not null || Host.Record is not null))
        {
            throw new HostOptionsException("--window-bench plays by itself: no --record or --replay");
        }
    }
}
