using System.Globalization;

namespace Brindle.Platform.Hosting;

/// <summary>The command line of the game.</summary>
public sealed class HostOptions
{
    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting; null runs until the game quits.</summary>
    public int? Frames { get; private set; }

    public string? DataDir { get; private set; }

    public int WindowWidth { get; private set; } = 1280;

    public int WindowHeight { get; private set; } = 720;

    public bool Fullscreen { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Write the last frame as a PNG here, after <see cref="Frames"/> frames.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>Write every input event with its frame number here, as JSON lines.</summary>
    public string? Record { get; private set; }

    /// <summary>Feed the input events of a recording back at the same frames.</summary>
    public string? Replay { get; private set; }

    public bool Mute { get; private set; }

    /// <summary>A TrueType font to use instead of the one found on the system.</summary>
    public string? Font { get; private set; }

    /// <summary>Print how long the frames took to work out and draw, when the window closes.</summary>
    public bool FrameStats { get; private set; }

    /// <summary>Fly a fixed pattern in the window for <see cref="Frames"/> frames (default 1200), then print the frame times.</summary>
    public bool WindowBench { get; private set; }

    /// <summary>Print the time from the process's start to the first frame of the start screen, then exit.</summary>
    public bool StartupTime { get; private set; }

    /// <summary>Play this run in a language (its code, such as "FI"), without storing the choice.</summary>
    public string? Language { get; private set; }

    /// <summary>The game plays flights by itself from the start.</summary>
    public bool Demo { get; private set; }

    public static string Usage => string.Join(
        Environment.NewLine,
        "usage: Brindle [options]",
        "  --headless         run without a window or sound, as fast as the machine goes",
        "  --frames N         run N frames, then save and exit",
        "  --data-dir DIR     keep saves in DIR (default: $BRINDLE_DATA_DIR, else $XDG_DATA_HOME/brindle,",
        "                     else ~/.local/share/brindle)",
        "  --window WxH       window size in pixels (default 1280x720)",
        "  --fullscreen       start in full screen (F11 toggles)",
        "  --screenshot FILE  with --frames: write the last frame as a PNG, then exit",
        "  --record FILE      write every input event to FILE (JSON lines)",
        "  --replay FILE      play back the input events recorded in FILE",
        "  --mute             no sound",
        "  --font FILE        use this TrueType font (default: DejaVu Sans, found with fc-match)",
        "  --lang CODE        try a language for this run: EN, FR, DE, FI, ES, PT or RU",
        "  --demo             the game plays by itself: flight after flight, as a player would",
        "  --frame-stats      print the frame times (median, 99th percentile) when the window closes",
        "  --window-bench     fly a fixed pattern in the window for --frames frames (default 1200) and",
        "                     print the median and 99th-percentile frame time",
        "  --startup-time     print the time from process start to the first frame of the start screen, then exit",
        "  --help             show this text");

    /// <summary>Reads the arguments; a malformed one is a clear error, never a guess.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    var frames = Value(args, ref i, arg);
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 0)
                    {
                        throw new HostOptionsException($"--frames needs a whole number of frames, not '{frames}'");
                    }

                    o.Frames = n;
                    break;
                case "--data-dir":
                    o.DataDir = Value(args, ref i, arg);
                    break;
                case "--window":
                    var size = Value(args, ref i, arg);
                    var parts = size.Split('x', 'X');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 160 || h < 120)
                    {
                        throw new HostOptionsException($"--window needs a size such as 1280x720, not '{size}'");
                    }

                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--screenshot":
                    o.Screenshot = Value(args, ref i, arg);
                    break;
                case "--record":
                    o.Record = Value(args, ref i, arg);
                    break;
                case "--replay":
                    o.Replay = Value(args, ref i, arg);
                    break;
                case "--mute":
                    o.Mute = true;
                    break;
                case "--font":
                    o.Font = Value(args, ref i, arg);
                    break;
                case "--demo":
                    o.Demo = true;
                    break;
                case "--frame-stats":
                    o.FrameStats = true;
                    break;
                case "--lang":
                    o.Language = Value(args, ref i, arg).ToUpperInvariant();
                    break;
                case "--window-bench":
                    o.WindowBench = true;
                    break;
                case "--startup-time":
                    o.StartupTime = true;
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                default:
                    throw new HostOptionsException($"unknown option '{arg}'");
            }
        }

        if (o.Record is not null && o.Replay is not null)
        {
            throw new HostOptionsException("--record and --replay cannot be used together");
        }

        if (o.Demo && o.Replay is not null)
        {
            throw new HostOptionsException("--demo and --replay cannot be used together");
        }

        if (o.Demo && o.WindowBench)
        {
            throw new HostOptionsException("--demo and --window-bench each fly by themselves: choose one");
        }

        if (o.WindowBench && o.Headless)
        {
            throw new HostOptionsException("--window-bench needs the window, not --headless");
        }

        if (o.WindowBench && (o.Replay is not null || o.Record is not null))
        {
            throw new HostOptionsException("--window-bench plays by itself: no --record or --replay");
        }

        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new HostOptionsException($"{option} needs a value");
        }

        i++;
        return args[i];
    }
}

public sealed class HostOptionsException : Exception
{
    public HostOptionsException(string message)
        : base(message)
    {
    }
}
