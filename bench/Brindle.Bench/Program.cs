/*
 * Times the game against a bare physics world and reports the results as a table on standard
 * output and a JSON file. Main reads the options, and three of them run a separate study and exit
 * at once. Otherwise it fills one Report step by step: the recorded flight first, since the bare
 * world replays it, then the untimed warm-up, the timed flights, allocations, restarts, and last
 * the game started as a child process. Table turns the finished Report into rows, leaving out
 * sections that stayed null or empty. Progress goes to standard error, so standard output holds
 * just the results.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Brindle.Platform.Storage;

namespace Brindle.Bench;

public static class Program
{
    /// <summary>
    /// Returns 0 after a full run and 2 for an argument it can't use; --pacing and --framing pass
    /// on their own result, which for pacing is 1 when a flight does not end.
    /// </summary>
    public static int Main(string[] args)
    {
        // The notes and table rows format numbers with the current culture, so it is pinned before
        // any text is built. Otherwise 12.5 could print as 12,5 on some machines.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var runs = 5;
        var warmUp = Measurements.DefaultWarmUpRounds;
        var windowFrames = 1200;
        var gcSeconds = 60.0;
        string? json = null;
        var window = true;
        var processes = true;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The value is checked in the guard, so a missing or bad one, such as "--runs 0",
                // matches no case and falls to the usage text. Runs must stay above zero because
                // the means below divide by it.
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    runs = n;
                    i++;
                    break;
                // Zero is allowed here, unlike for --runs: it skips the warm-up and leaves a note
                // saying so.
                case "--warm-up" when i + 1 < args.Length && int.TryParse(args[i + 1], out var w) && w >= 0:
                    warmUp = w;
                    i++;
                    break;
                case "--json" when i + 1 < args.Length:
                    json = args[++i];
                    break;
                case "--window-frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 60:
                    windowFrames = f;
                    i++;
                    break;
                case "--gc-seconds" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var g) && g >= 1:
                    gcSeconds = g;
                    i++;
                    break;
                case "--no-window":
                    window = false;
                    break;
                case "--no-process":
                    processes = false;
                    break;
                // This and the next two options act as soon as the loop reaches them: arguments
                // further right are not checked, and figures set by those further left play no
                // part. The argument after --sim-hash goes to the one-flight run only.
                case "--sim-hash":
                    HeadlessGame.QuietLog();
                    Console.WriteLine("one flight:  " + SimulationHash.Fly(1, i + 1 < args.Length ? args[i + 1] : null));
                    Console.WriteLine("two flights: " + SimulationHash.Fly(2));
                    return 0;
                // The count is optional: with nothing after it, or something that is not a
                // positive number, 30 flights are flown.
                case "--pacing":
                    HeadlessGame.QuietLog();
                    return Pacing.Run(i + 1 < args.Length && int.TryParse(args[i + 1], out var count) && count > 0 ? count : 30);
                case "--framing":
                    HeadlessGame.QuietLog();
                    return Framing.Run(i + 1 < args.Length && int.TryParse(args[i + 1], out var framed) && framed > 0 ? framed : 3);
                default:
                    Console.Error.WriteLine("usage: Brindle.Bench [--runs N] [--warm-up N] [--json FILE] [--window-frames N] [--gc-seconds N] [--no-window] [--no-process] [--sim-hash [PICTURE-FOLDER]] [--pacing [FLIGHTS]] [--framing [FLIGHTS]]");
                    return 2;
            }
        }

        var root = RepositoryRoot();
        json ??= Path.Combine(root, "bench", "results.json");
        HeadlessGame.QuietLog();
        // Started after the options are read, so the reported duration covers the measurements and
        // not the parsing.
        var total = Stopwatch.StartNew();
        var report = new Report();
        report.Machine = Machine.Describe();

        Console.Error.WriteLine("bench: recording a flight for the bare world ...");
        // This has to come first: both the warm-up and the timed bare worlds replay this script,
        // so they solve the steps the game's solver went through.
        var (script, recordedFrames) = Measurements.RecordFlight();
        report.Notes.Add($"recorded flight: {recordedFrames} frames, {script.Steps.Count} steps, {script.Bodies.Count} bodies, {script.Joints.Count} joints in the bare world");

        if (warmUp > 0)
        {
            Console.Error.WriteLine($"bench: {warmUp} untimed flights and bare worlds to warm the code up ...");
            var cold = Measurements.WarmUp(script, warmUp);
            report.Notes.Add($"warm-up: {warmUp} untimed rounds of a flight and a bare world before the timed ones; the first round (code still cold) cost {cold.FirstFlightUsPerStep:F1} us per step in the game, {cold.FirstBareUsPerStep:F1} us in the bare world, the last {cold.LastFlightUsPerStep:F1} and {cold.LastBareUsPerStep:F1} us");
        }
        else
        {
            report.Notes.Add("warm-up: none (--warm-up 0): the first timed rounds run partly cold code");
        }

        Console.Error.WriteLine($"bench: {runs} headless flights and bare worlds ...");
        var flights = new List<Measurements.FlightRun>();
        var bares = new List<Measurements.BareRun>();
        var pieceBares = new List<Measurements.BareRun>();
        // The three kinds of run alternate within each round, so that a machine slowing down or
        // speeding up midway touches all of them and not just one side of the ratios.
        for (int i = 0; i < runs; i++)
        {
            flights.Add(Measurements.Flight());
            bares.Add(Measurements.Bare(script));
            pieceBares.Add(Measurements.Bare(script, pieces: true));
        }

        // Costs per step are taken from totals, which weights each flight by its length. Two
        // flights of 1000 steps in 10 ms and 3000 steps in 60 ms give 70 * 1000 / 4000 = 17.5 us
        // per step, where averaging 10 and 20 would give 15.
        var sim = flights.Sum(r => r.SimulatedSeconds);
        var wall = flights.Sum(r => r.WallMs);
        var steps = flights.Sum(r => r.Steps);
        var frames = flights.Sum(r => r.Frames);
        var bareSteps = bares.Sum(b => b.Steps);
        var bareStepUs = bares.Sum(b => b.StepMs) * 1000.0 / bareSteps;
        var gameStepUs = wall * 1000.0 / steps;
        // Wall time is in milliseconds, hence the / 1000.0 for the speed: 40 simulated seconds in
        // 50 ms of wall time is 800x. Frames and steps per flight are integer divisions and drop
        // the fraction.
        report.Speed = new SpeedFigures(runs, frames / runs, steps / runs, sim / runs, sim / (wall / 1000.0), wall * 1000.0 / frames, gameStepUs, flights.Sum(r => r.SolveMs) * 1000.0 / steps);
        var pieceStepUs = pieceBares.Sum(b => b.StepMs) * 1000.0 / pieceBares.Sum(b => b.Steps);
        report.Overhead = new OverheadFigures(bareSteps / runs, bareStepUs, gameStepUs / bareStepUs, report.Speed.SolveUsPerStep / bareStepUs, pieceStepUs, pieceStepUs / bareStepUs);
        // The ratios above assume that both sides stepped through the same flight. A different
        // mean step count shows that the recording and the timed flights diverged, so the reader
        // is told.
        if (bareSteps / runs != steps / runs)
        {
            report.Notes.Add($"the bare world ran {bareSteps / runs} steps per flight, the game {steps / runs}: the recorded flight differed from the timed ones");
        }

        Console.Error.WriteLine("bench: allocations and collections ...");
        // Each call gets a store of its own, so nothing the first game writes to its preferences
        // changes how the second one flies.
        var alloc = Measurements.SteadyFlightAllocation(LongFlightProgress());
        var gc = Measurements.CollectionsOverFlight(LongFlightProgress(), gcSeconds);
        report.WholeFlight = Measurements.WholeFlightAllocation();
        Console.Error.WriteLine("bench: the ghost shown and hidden ...");
        // Shown and hidden are flown in pairs for the same reason as above: the table subtracts
        // their medians, and drift between two separate blocks would look like the ghost's cost.
        for (int i = 0; i < runs; i++)
        {
            report.GhostShown.Add(Measurements.Ghost(shown: true));
            report.GhostHidden.Add(Measurements.Ghost(shown: false));
        }
        // With no frame counted there is no mean, so NaN is stored instead of dividing by zero;
        // the JSON options further down let it through. The first three figures come from the
        // steady window, the rest from the longer run that counts collections.
        report.Allocations = new AllocationFigures(alloc.Frames, alloc.Frames > 0 ? (double)alloc.Bytes / alloc.Frames : double.NaN, alloc.Frames > 0 ? (double)alloc.SolverBytes / alloc.Frames : double.NaN, gc.FlightSeconds, gc.Flights, gc.Gen0, gc.Gen1, gc.Gen2, gc.Between, gc.Bytes);
        if (alloc.Frames < Measurements.AllocationWindow)
        {
            report.Notes.Add($"the allocation window ended with the flight after {alloc.Frames} of {Measurements.AllocationWindow} frames");
        }

        Console.Error.WriteLine("bench: restarts ...");
        // At least five restarts are timed even with --runs 1, as the table judges the worst of
        // them.
        var restarts = Measurements.Restarts(Math.Max(runs, 5));
        // Ascending order is what makes the two indexes below mean median and worst. With an even
        // count the upper of the two middle values is taken: for 6 times, index 3.
        restarts.Sort();
        report.Restart = new RestartFigures(restarts.Count, restarts.Average(), restarts[restarts.Count / 2], restarts[^1]);

        // Looked up outside the switch for process starts because the window runs need it too;
        // null leaves both out.
        var exe = ChildRuns.GameExecutable(root);
        if (processes)
        {
            if (exe is null)
            {
                report.Notes.Add("process start: the game is not built in Release (dotnet build src/Brindle -c Release)");
            }
            else
            {
                Console.Error.WriteLine("bench: process start ...");
                report.StartUp = StartUps(exe, window: false);
                report.StartUpOffscreenWindow = StartUps(exe, window: true);
            }
        }

        if (window && exe is not null)
        {
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            {
                // The game's window and a bare one that only clears and presents, one after the other.
                Console.Error.WriteLine($"bench: window {w}x{h} ...");
                // The note is kept whether or not figures came back, so a failed window run still
                // leaves its reason in the report. For the bare window just a failure is noted.
                var figures = ChildRuns.Window(exe, w, h, windowFrames, out var note);
                if (figures is not null)
                {
                    report.Window.Add(figures);
                }

                report.Notes.Add($"window {w}x{h}: {note}");
                var bare = ChildRuns.Window(exe, w, h, windowFrames, out var bareNote, bare: true);
                if (bare is not null)
                {
                    report.Window.Add(bare);
                }
                else
                {
                    report.Notes.Add($"bare window {w}x{h}: {bareNote}");
                }
            }

            // Describe can't know the renderer, so it is copied from the first window run that
            // gave figures. The record is replaced by a changed copy, as its properties can't be
            // set afterwards.
            if (report.Window.Count > 0)
            {
                report.Machine = report.Machine with { Renderer = report.Window[0].Renderer };
            }
        }

        // Must be set before Render, which prints it as the last line.
        report.TotalSeconds = total.Elapsed.TotalSeconds;
        var table = Table.Render(report);
        Console.WriteLine(table);
        // The full path is taken first because a plain name such as "out.json" has no directory
        // part to create. An existing directory is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(json))!);
        // Without the named literals the serializer throws on NaN or infinity, and the whole run's
        // figures would be lost at the last step. With them, NaN is written as a string.
        File.WriteAllText(json, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals }));
        Console.WriteLine($"figures written to {json}");
        return 0;
    }

    /// <summary>A player with the fuel tank bought up to its last level: the same pattern stays in the air for about 38 s.</summary>
    private static PreferenceStore LongFlightProgress()
    {
        var prefs = new PreferenceStore();
        // The key is spelled out here, not taken from StoredKeys, so it must be kept equal to the
        // one the game reads. With a shorter flight the allocation window would end early.
        prefs.SetInt("jetpackFuel", 25);
        return prefs;
    }

    /// <summary>
    /// Starts the game three times and sums up the starts that succeeded. If none did, the result
    /// is null and the table leaves out the rows.
    /// </summary>
    private static StartUpFigures? StartUps(string exe, bool window)
    {
        var parent = new List<double>();
        var child = new List<double>();
        var ready = new List<double>();
        var peak = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            if (ChildRuns.StartUp(exe, window) is { } t)
            {
                parent.Add(t.ParentMs);
                child.Add(t.ChildMs);
                ready.Add(t.ReadyParentMs);
                peak.Add(t.PeakMb);
            }
        }

        if (parent.Count == 0)
        {
            return null;
        }

        parent.Sort();
        child.Sort();
        ready.Sort();
        peak.Sort();
        // Each list was sorted by itself, so the medians may come from different starts. With
        // three successes index 1 is the middle one, with two it is the slower. Memory is reported
        // as the highest peak, not the median.
        return new StartUpFigures(parent.Count, parent[parent.Count / 2], parent[^1], child[child.Count / 2], ready[ready.Count / 2], peak[^1]);
    }

    /// <summary>
    /// Climbs from the program's own folder to the first one holding the solution file, so the
    /// result does not depend on where the command was typed. If no parent has it, the current
    /// directory is used.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Brindle.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }
}

internal sealed record MachineFigures(string Cpu, int Cores, string Os, string Dotnet, string Renderer);

/// <summary>
/// Counts and simulated seconds are means per flight; the last three are microseconds, taken over
/// the totals of all runs.
/// </summary>
internal sealed record SpeedFigures(int Runs, int FramesPerFlight, int StepsPerFlight, double SimulatedSecondsPerFlight, double SimulatedPerWallSecond, double FrameUs, double GameUsPerStep, double SolveUsPerStep);

/// <summary>
/// The two ToBare figures and PiecesToOne divide by BareUsPerStep, so 1.0 means equal cost: 12 us
/// in the game against 10 us bare gives 1.2.
/// </summary>
internal sealed record OverheadFigures(int StepsPerFlight, double BareUsPerStep, double GameToBare, double SolveToBare, double PiecesBareUsPerStep, double PiecesToOne);

internal sealed record AllocationFigures(int Frames, double BytesPerFrame, double SolverBytesPerFrame, double FlightSeconds, int Flights, int Gen0, int Gen1, int Gen2, int Between, long BytesAllocated);

internal sealed record RestartFigures(int Count, double MeanMs, double MedianMs, double WorstMs);

/// <summary>
/// ChildMedianMs is the game's own count and the others are timed from outside, so it leaves out
/// whatever passes before the game starts counting.
/// </summary>
internal sealed record StartUpFigures(int Count, double MedianMs, double WorstMs, double ChildMedianMs, double ReadyMedianMs, double PeakMb);

/// <summary>
/// Collects what Main measures and is also the root of the JSON file, so renaming a property here
/// or in the records it holds changes the file's keys. A null section means that it was not
/// measured.
/// </summary>
internal sealed class Report
{
    /// <summary>
    /// Main sets this straight after construction; Render reads it without a null check.
    /// </summary>
    public MachineFigures Machine { get; set; } = null!;

    public SpeedFigures? Speed { get; set; }

    public OverheadFigures? Overhead { get; set; }

    public AllocationFigures? Allocations { get; set; }

    public RestartFigures? Restart { get; set; }

    public Measurements.WholeFlight? WholeFlight { get; set; }

    public List<Measurements.GhostCost> GhostShown { get; } = new();

    public List<Measurements.GhostCost> GhostHidden { get; } = new();

    public StartUpFigures? StartUp { get; set; }

    public StartUpFigures? StartUpOffscreenWindow { get; set; }

    /// <summary>
    /// Holds game windows and bare ones together; Table tells them apart by Bare and pairs them by
    /// Size.
    /// </summary>
    public List<ChildRuns.WindowFigures> Window { get; } = new();

    public List<string> Notes { get; } = new();

    public double TotalSeconds { get; set; }
}

internal static class Machine
{
    public static MachineFigures Describe()
    {
        var cpu = "unknown";
        try
        {
            // Splitting into at most two parts cuts at the first colon and keeps later ones:
            // "model name : Foo: 2" gives "Foo: 2". With no such line the name stays "unknown", as
            // it does where the file is missing, since that raises an IOException.
            cpu = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? cpu;
        }
        catch (IOException)
        {
        }

        return new MachineFigures(cpu, Environment.ProcessorCount, RuntimeInformation.OSDescription, RuntimeInformation.FrameworkDescription, "unknown (no window run)");
    }
}

internal static class Table
{
    /// <summary>
    /// In each row the target's text and the comparison that judges it are separate arguments, so a
    /// changed limit has to be edited in both.
    /// </summary>
    public static string Render(Report r)
    {
        var s = new StringBuilder();
        var m = r.Machine;
        s.AppendLine($"Machine: {m.Cpu}, {m.Cores} cores; {m.Os}; {m.Dotnet}; renderer: {m.Renderer}");
        s.AppendLine();
        s.AppendLine("| Figure | Value | Target | Met |");
        s.AppendLine("|---|---|---|---|");
        if (r.Speed is { } sp)
        {
            Row(s, $"Headless flight: simulated s per wall s ({sp.Runs} flights, {sp.SimulatedSecondsPerFlight:F1} s, {sp.FramesPerFlight} frames, {sp.StepsPerFlight} steps each)", $"{sp.SimulatedPerWallSecond:F0}x", ">= 700x (1000x the aim)", sp.SimulatedPerWallSecond >= 700);
            Row(s, "Mean cost of a frame (headless)", $"{sp.FrameUs:F1} us", string.Empty, null);
            Row(s, "Mean cost per physics step, whole game", $"{sp.GameUsPerStep:F1} us", string.Empty, null);
            Row(s, "Mean Aether step inside the game", $"{sp.SolveUsPerStep:F1} us", string.Empty, null);
        }

        if (r.Overhead is { } o)
        {
            Row(s, $"Bare Aether world: cost per step ({o.StepsPerFlight} steps)", $"{o.BareUsPerStep:F1} us", string.Empty, null);
            Row(s, "Whole game per step / bare world per step", $"{o.GameToBare:F2}", "<= 1.25", o.GameToBare <= 1.25);
            Row(s, "Aether step in the game / bare world per step", $"{o.SolveToBare:F2}", string.Empty, null);
            Row(s, "Bare world with each limb as a box and two circles (the old rag-doll): cost per step", $"{o.PiecesBareUsPerStep:F1} us", string.Empty, null);
            Row(s, "Bare step, old rag-doll / one shape a limb", $"{o.PiecesToOne:F2}", ">= 1.7", o.PiecesToOne >= 1.7);
        }

        if (r.Allocations is { } a)
        {
            // The solver's allocations are part of the total, so they are subtracted to leave the
            // game's share. Both were divided by the same frame count, so equal byte counts give
            // exactly 0. With no frames the value is NaN, which counts as not met.
            var ours = a.BytesPerFrame - a.SolverBytesPerFrame;
            Row(s, $"Managed bytes per frame, steady flight ({a.Frames} frames in the air)", $"{a.BytesPerFrame:F1} B, {ours:F1} B of them in the game's code", "0 B in the game's code", ours == 0);
            Row(s, "  of which inside Aether's solver", $"{a.SolverBytesPerFrame:F1} B", string.Empty, null);
            // Gen0 counts collections of every generation, so zero there is enough to show that
            // none happened in flight.
            Row(s, $"Garbage collections in {a.FlightSeconds:F0} s of flight ({a.Flights} flights, {a.BytesAllocated / 1024.0 / 1024.0:F1} MB allocated)", $"{a.Gen0} (gen1 {a.Gen1}, gen2 {a.Gen2})", "0", a.Gen0 == 0);
            Row(s, "  between the flights (results, reloads)", $"{a.Between}", string.Empty, null);
        }

        if (r.WholeFlight is { } wf)
        {
            Row(s, $"Bytes in the game's code over a whole flight (the second of a run): rope and air ({wf.AirFrames} frames)", $"{wf.AirBytes} B in {wf.AirFramesWithBytes} frames", "0", wf.AirBytes == 0);
            Row(s, "  the touchdown frame (records, save, reports)", $"{wf.TouchdownBytes / 1024.0:F1} KB", "0", wf.TouchdownBytes == 0);
            Row(s, $"  the result ({wf.ResultFrames} frames), then the reload frame", $"{wf.ResultBytes / 1024.0:F1} KB; reload {wf.ReloadBytes / 1024.0 / 1024.0:F2} MB", string.Empty, null);
        }

        if (r.GhostShown.Count > 0 && r.GhostHidden.Count > 0)
        {
            // Sorts the runs and takes the middle one, so a single disturbed run does not shift
            // the comparison. The bytes below use the maximum instead: one run that allocates is
            // enough to miss the target.
            var shown = r.GhostShown.Select(g => g.UsPerFrame).Order().ElementAt(r.GhostShown.Count / 2);
            var hidden = r.GhostHidden.Select(g => g.UsPerFrame).Order().ElementAt(r.GhostHidden.Count / 2);
            var bytes = r.GhostShown.Max(g => g.AirBytes);
            Row(s, $"Second flight with the first one's ghost shown ({r.GhostShown[0].AirFrames} frames in the air, ghost drawn: {r.GhostShown.All(g => g.Shown)})", $"median {shown:F1} us a frame against {hidden:F1} us hidden ({shown - hidden:+0.0;-0.0} us); {bytes} B in the game's code", "0 B", bytes == 0);
        }

        if (r.Restart is { } re)
        {
            // Judged by the worst restart, whereas the process starts below are judged by their
            // median.
            Row(s, $"Restart() to the first frame of the next flight ({re.Count}x)", $"median {re.MedianMs:F1} ms, worst {re.WorstMs:F1} ms", "< 50 ms", re.WorstMs < 50);
        }

        if (r.StartUp is { } st)
        {
            Row(s, $"Process start to first frame of the start screen, headless ({st.Count}x)", $"median {st.MedianMs:F0} ms, worst {st.WorstMs:F0} ms (game's own count {st.ChildMedianMs:F0} ms)", "< 1500 ms", st.MedianMs < 1500);
            Row(s, "  to the start screen fully ready (background art done; no sound headless), and peak memory", $"median {st.ReadyMedianMs:F0} ms; peak {st.PeakMb:F0} MB", string.Empty, null);
        }

        if (r.StartUpOffscreenWindow is { } sw)
        {
            Row(s, $"Process start to first frame drawn, offscreen window ({sw.Count}x)", $"median {sw.MedianMs:F0} ms, worst {sw.WorstMs:F0} ms (game's own count {sw.ChildMedianMs:F0} ms)", "< 1500 ms", sw.MedianMs < 1500);
            Row(s, "  to the start screen fully ready (--mute: no sound made), and peak memory", $"median {sw.ReadyMedianMs:F0} ms; peak {sw.PeakMb:F0} MB", "peak <= 150 MB", sw.PeakMb <= 150);
        }

        foreach (var w in r.Window.Where(w => !w.Bare))
        {
            // Only the smaller size has limits. Other sizes pass an empty target and null, so
            // their figures are shown without a verdict. The text must match Size exactly.
            var target = w.Size == "1280x720";
            Row(s, $"Window {w.Size} under Xvfb: frame work, update to present ({w.Frames} frames; {w.Collections} collections, {w.CollectionsInFlight} in flight; {w.BytesPerFlightFrame:F0} B per flight frame)", $"median {w.MedianMs:F2} ms, p99 {w.P99Ms:F2} ms, worst {w.WorstMs:F2} ms", target ? "p99 < 8 ms" : string.Empty, target ? w.P99Ms < 8 : null);
            Row(s, "  frame-to-frame interval (work and waiting)", $"median {w.IntervalMedianMs:F2} ms, p99 {w.IntervalP99Ms:F2} ms", string.Empty, null);
            Row(s, "  main thread's submission of the draw pass", $"median {w.SubmitMedianMs:F2} ms, p99 {w.SubmitP99Ms:F2} ms", target ? "median <= 1 ms" : string.Empty, target ? w.SubmitMedianMs <= 1 : null);
            // When the bare run of this size gave no figures, these two rows are left out and the
            // note added by Main explains why.
            if (r.Window.FirstOrDefault(b => b.Bare && b.Size == w.Size) is { } bare)
            {
                Row(s, $"  bare window that only clears and presents: frame work ({bare.Frames} frames)", $"median {bare.MedianMs:F2} ms, p99 {bare.P99Ms:F2} ms; interval median {bare.IntervalMedianMs:F2} ms", string.Empty, null);
                Row(s, "  game frame work / bare window frame work (medians)", $"{w.MedianMs / bare.MedianMs:F2}", target ? "<= 2.5" : string.Empty, target ? w.MedianMs / bare.MedianMs <= 2.5 : null);
            }
        }

        s.AppendLine();
        foreach (var note in r.Notes)
        {
            s.AppendLine("- " + note);
        }

        s.AppendLine($"- whole run: {r.TotalSeconds:F0} s");
        return s.ToString();
    }

    /// <summary>
    /// A null verdict leaves the last cell empty, which marks a figure given for information and
    /// sets it apart from a missed target.
    /// </summary>
    private static void Row(StringBuilder s, string name, string value, string target, bool? met) =>
        s.AppendLine($"| {name} | {value} | {target} | {(met is null ? string.Empty : met.Value ? "met" : "not met")} |");
}
