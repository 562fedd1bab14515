using Brindle.Flight;
using Brindle.Platform.Hosting;

namespace Brindle.Demo;

/// <summary>
/// Flies the fixed pattern in the window, flight after flight, and times a set number of frames from the
/// first flight on (the work of each: update, draw and present; beside it the draw pass's submission and the
/// frame-to-frame interval), then prints the figures and closes.
/// </summary>
internal static class WindowBench
{
    public const int DefaultFrames = 1200;

    public static void Attach(WindowHost host, int frames)
    {
        var pattern = new FlightPattern { FlyAgain = true };
        var times = new double[Math.Max(1, frames)];
        var submits = new double[times.Length];
        var intervals = new double[times.Length];
        var count = 0;
        var tally = new InFlightTally();
        var started = false;
        host.BeforeFrame = pattern.BeforeFrame;
        host.FramePresented = ms =>
        {
            if (!started)
            {
                started = LevelController.gameState == LevelController.GameState.play;
                tally.Start(started);
                return;
            }

            tally.AfterFrame(LevelController.gameState == LevelController.GameState.play);

            if (count < times.Length)
            {
                submits[count] = host.LastSubmitMs;
                intervals[count] = host.LastIntervalMs;
                times[count++] = ms;
            }

            if (count == times.Length)
            {
                count++;
                var bytesPerFrame = tally.FlightFrames > 0 ? tally.Bytes / (double)tally.FlightFrames : 0;
                Print(times, tally.Collections + tally.Between, tally.Collections, bytesPerFrame, pattern.FlightsStarted, host.AdapterDescription);
                PrintParts(submits, intervals);
                host.Exit();
            }
        };
    }

    /// <summary>The draw pass's submission on the main thread and the frame-to-frame interval (work and waiting).</summary>
    internal static void PrintParts(double[] submits, double[] intervals)
    {
        Array.Sort(submits);
        Array.Sort(intervals);
        double At(double[] t, double q) => t[Math.Min(t.Length - 1, (int)(q * t.Length))];
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"window-bench: submission median {At(submits, 0.5):F3} ms p99 {At(submits, 0.99):F3} ms interval median {At(intervals, 0.5):F3} ms p99 {At(intervals, 0.99):F3} ms"));
    }

    private static void Print(double[] times, int collections, int inFlight, double bytesPerFrame, int flights, string adapter)
    {
        Array.Sort(times);
        double At(double q) => times[Math.Min(times.Length - 1, (int)(q * times.Length))];
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"window-bench: frames {times.Length} median {At(0.5):F3} ms p99 {At(0.99):F3} ms worst {times[^1]:F3} ms collections {collections} in-flight {inFlight} bytes/flight-frame {bytesPerFrame:F1} flights {flights}"));
        Console.WriteLine("window-bench: renderer " + (adapter.Length > 0 ? adapter : "unknown"));
    }
}
