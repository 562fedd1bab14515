using System.Globalization;

namespace Brindle.Platform.Hosting;

/// <summary>What a host is told on the command line: window, frames, data folder, input files, font, sound.</summary>
public sealed class HostOptions
{
    /// <summary>The longest side of a window: the drawing surface of most graphics cards ends there.</summary>
    public const int MaxWindowSide = 8192;

    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting; null runs until the game quits.</summary>
    public int? Frames { get; private set; }

    public string? DataDir { get; private set; }

    public int WindowWidth { get; private set; } = 1280;

    public int WindowHeight { get; private set; } = 720;

    public bool Fullscreen { get; private set; }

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

    /// <summary>The host's options for a usage text, one line each (continuations indented).</summary>
    public static IReadOnlyList<string> UsageLines { get; } = new[]
    {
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
        "  --frame-stats      print the frame times (median, 99th percentile) when the window closes",
    };

    /// <summary>
    /// Takes the host option at <paramref name="i"/> (and its value, moving <paramref name="i"/> past it);
    /// false when it is none of the host's, for the program to read. A malformed value is a clear error.
    /// </summary>
    public bool TryTake(IReadOnlyList<string> args, ref int i)
    {
        var arg = args[i];
        switch (arg)
        {
            case "--headless":
                Headless = true;
                return true;
            case "--frames":
                var frames = Value(args, ref i, arg);
                if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 0)
                {
                    throw new HostOptionsException($"--frames needs a whole number of frames, not '{frames}'");
                }

                Frames = n;
                return true;
            case "--data-dir":
                DataDir = Value(args, ref i, arg);
                if (string.IsNullOrWhiteSpace(DataDir))
                {
                    // An empty folder name would quietly mean the player's own saves.
                    throw new HostOptionsException("--data-dir needs a folder, not an empty name");
                }

                return true;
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

                if (w > MaxWindowSide || h > MaxWindowSide)
                {
                    throw new HostOptionsException($"--window {size} is larger than the {MaxWindowSide}x{MaxWindowSide} a graphics card can draw into");
                }

                WindowWidth = w;
                WindowHeight = h;
                return true;
            case "--fullscreen":
                Fullscreen = true;
                return true;
            case "--screenshot":
                Screenshot = FilePath(args, ref i, arg);
                return true;
            case "--record":
                Record = FilePath(args, ref i, arg);
                return true;
            case "--replay":
                Replay = FilePath(args, ref i, arg);
                return true;
            case "--mute":
                Mute = true;
                return true;
            case "--font":
                Font = FilePath(args, ref i, arg);
                return true;
            case "--frame-stats":
                FrameStats = true;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Options that cannot go together on any host.</summary>
    public void Check()
    {
        if (Record is not null && Replay is not null)
        {
            throw new HostOptionsException("--record and --replay cannot be used together");
        }
    }

    /// <summary>Reads a command line of host options only.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            if (!o.TryTake(args, ref i))
            {
                throw new HostOptionsException($"unknown option '{args[i]}'");
            }
        }

        o.Check();
        return o;
    }

    /// <summary>A file's name after an option; an empty one is refused.</summary>
    private static string FilePath(IReadOnlyList<string> args, ref int i, string option)
    {
        var path = Value(args, ref i, option);
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new HostOptionsException($"{option} needs a file, not an empty name");
        }

        return path;
    }

    /// <summary>The value after an option; an option's name in its place is a missing value.</summary>
    public static string Value(IReadOnlyList<string> args, ref int i, string option)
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
