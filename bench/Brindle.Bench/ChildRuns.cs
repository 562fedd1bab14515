using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brindle.Bench;

/// <summary>Measurements of the game as its own process: start-up time and the window's frame times.</summary>
internal static partial class ChildRuns
{
    /// <summary>
    /// One window run: the work of a frame (update to present), the draw pass's submission on the main thread, the
    /// frame-to-frame interval (work and waiting); <paramref name="Bare"/> for the window that only clears and presents.
    /// </summary>
    public sealed record WindowFigures(string Size, int Frames, double MedianMs, double P99Ms, double WorstMs, int Collections, int CollectionsInFlight, double BytesPerFlightFrame, string Renderer, bool Bare = false, double SubmitMedianMs = double.NaN, double SubmitP99Ms = double.NaN, double IntervalMedianMs = double.NaN, double IntervalP99Ms = double.NaN);

    /// <summary>The game's own executable, built in Release beside this harness's build.</summary>
    public static string? GameExecutable(string root)
    {
        var path = Path.Combine(root, "src", "Brindle", "bin", "Release", "net10.0", "Brindle");
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// From Process.Start to the line the game prints once it has finished the first frame of the start screen.
    /// The game exits right after; its own count from the process's start time is returned beside.
    /// </summary>
    public static (double ParentMs, double ChildMs, double ReadyParentMs, double ReadyChildMs, double PeakMb)? StartUp(string exe, bool window)
    {
        var data = Directory.CreateTempSubdirectory("brindle-bench-");
        try
        {
            var info = new ProcessStartInfo(exe)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "--startup-time", "--mute", "--data-dir", data.FullName })
            {
                info.ArgumentList.Add(a);
            }

            if (!window)
            {
                info.ArgumentList.Add("--headless");
            }
            else
            {
                info.Environment.Remove("DISPLAY");
            }

            var start = Stopwatch.GetTimestamp();
            using var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            double? parent = null;
            double child = double.NaN;
            double? readyParent = null;
            double readyChild = double.NaN, peak = double.NaN;
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
            {
                var m = StartLine().Match(line);
                if (m.Success)
                {
                    parent = Measurements.Ms(Stopwatch.GetTimestamp() - start);
                    child = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                    continue;
                }

                var r = ReadyLine().Match(line);
                if (r.Success)
                {
                    readyParent = Measurements.Ms(Stopwatch.GetTimestamp() - start);
                    readyChild = double.Parse(r.Groups[1].Value, CultureInfo.InvariantCulture);
                    peak = double.Parse(r.Groups[2].Value, CultureInfo.InvariantCulture);
                    break;
                }
            }

            if (!process.WaitForExit(20000))
            {
                process.Kill();
            }

            return parent is null ? null : (parent.Value, child, readyParent ?? double.NaN, readyChild, peak);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The window bench in a window of the given size under a virtual X display (xvfb-run), or on the display
    /// already set when there is no xvfb-run; null with the reason when neither is there.
    /// </summary>
    public static WindowFigures? Window(string exe, int width, int height, int frames, out string note, bool bare = false)
    {
        note = string.Empty;
        var data = Directory.CreateTempSubdirectory("brindle-bench-");
        try
        {
            PastFirstFlight(data.FullName);
            ProcessStartInfo info;
            var xvfb = FindOnPath("xvfb-run");
            if (xvfb is not null)
            {
                info = new ProcessStartInfo(xvfb);
                info.ArgumentList.Add("-a");
                info.ArgumentList.Add("-s");
                info.ArgumentList.Add("-screen 0 1920x1080x24");
                info.ArgumentList.Add(exe);
                note = "xvfb-run, screen 1920x1080x24";
            }
            else if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                info = new ProcessStartInfo(exe);
                note = "existing display " + Environment.GetEnvironmentVariable("DISPLAY");
            }
            else
            {
                note = "skipped: no xvfb-run and no DISPLAY (Debian: apt-get install xvfb xauth)";
                return null;
            }

            foreach (var a in new[] { "--window-bench", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--window", $"{width}x{height}", "--mute", "--data-dir", data.FullName })
            {
                info.ArgumentList.Add(a);
            }

            if (bare)
            {
                info.ArgumentList.Add("--bare-window");
            }

            info.RedirectStandardOutput = true;
            info.RedirectStandardError = true;
            info.UseShellExecute = false;
            using var process = Process.Start(info)!;
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(120000))
            {
                process.Kill(entireProcessTree: true);
            }

            var m = WindowLine().Match(output);
            if (!m.Success)
            {
                note = $"the window bench printed no figures (exit {process.ExitCode}): {Last(errors.Result)}";
                return null;
            }

            var renderer = RendererLine().Match(output);
            var parts = PartsLine().Match(output);
            double Part(int g) => parts.Success ? double.Parse(parts.Groups[g].Value, CultureInfo.InvariantCulture) : double.NaN;
            return new WindowFigures(
                $"{width}x{height}",
                int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
                double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture),
                int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture),
                int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture),
                double.Parse(m.Groups[7].Value, CultureInfo.InvariantCulture),
                renderer.Success ? renderer.Groups[1].Value.Trim() : "unknown",
                bare,
                bare ? double.NaN : Part(1),
                bare ? double.NaN : Part(2),
                Part(3),
                Part(4));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A save past the guided first flight, its privacy card answered (statistics on, as the headless pattern leaves them) and today's chest taken, so that the window
    /// opens on the flight scene's start screen, where the fixed pattern presses Play: a fresh folder would start
    /// the guided flight, which the pattern does not fly.
    /// </summary>
    private static void PastFirstFlight(string folder)
    {
        var prefs = Brindle.Platform.Storage.PreferenceStore.Open(folder);
        prefs.SetInt(StoredKeys.TutorialDone, 1);
        prefs.SetInt(StoredKeys.AnalyticsConsent, 1);
        prefs.SetInt(StoredKeys.NextReward, 1);
        prefs.SetString(StoredKeys.NextRewardTime, DateTime.Now.AddHours(6).ToString("G", CultureInfo.InvariantCulture));
        if (!prefs.Save())
        {
            throw new IOException($"could not write a save into {folder}");
        }
    }

    private static string Last(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "(nothing on standard error)" : lines[^1];
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name))
            .FirstOrDefault(File.Exists);

    [GeneratedRegex(@"^startup: first frame of the start screen after ([0-9.]+) ms", RegexOptions.Multiline)]
    private static partial Regex StartLine();

    [GeneratedRegex(@"^startup: start screen fully ready after ([0-9.]+) ms; peak memory ([0-9.]+) MB", RegexOptions.Multiline)]
    private static partial Regex ReadyLine();

    [GeneratedRegex(@"^window-bench: frames (\d+) median ([0-9.]+) ms p99 ([0-9.]+) ms worst ([0-9.]+) ms collections (\d+) in-flight (\d+) bytes/flight-frame ([0-9.]+)", RegexOptions.Multiline)]
    private static partial Regex WindowLine();

    [GeneratedRegex(@"^window-bench: submission median ([0-9.]+) ms p99 ([0-9.]+) ms interval median ([0-9.]+) ms p99 ([0-9.]+) ms", RegexOptions.Multiline)]
    private static partial Regex PartsLine();

    [GeneratedRegex(@"^window-bench: renderer (.*)$", RegexOptions.Multiline)]
    private static partial Regex RendererLine();
}
