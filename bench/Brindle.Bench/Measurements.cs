using System.Diagnostics;
using Brindle.Demo;
using Brindle.Flight;
using Brindle.Platform.Storage;

namespace Brindle.Bench;

/// <summary>The in-process measurements: flights on the headless host and the bare world beside them.</summary>
internal static class Measurements
{
    /// <summary>
    /// Untimed rounds (a flight and a bare world each) before the timed ones. The runtime compiles a method
    /// quickly at first and again, optimised, after it has run a while (tiered compilation, with profile-guided
    /// optimisation): the first flights and bare worlds of a process run partly on the first, slower code. On
    /// this machine the bare world settles after four or five rounds and the game after ten to twelve (its
    /// many small methods are promoted later); fifteen give both sides the same, settled code to be timed on.
    /// </summary>
    public const int DefaultWarmUpRounds = 15;

    /// <summary>Frames after which a flight that has not landed is given up (five minutes).</summary>
    internal const int FlightFrameLimit = 60 * 300;

    /// <summary>Frames of steady flight over which the allocations are counted.</summary>
    internal const int AllocationWindow = 600;

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>One untimed flight that warms the code up and writes down what the solver saw.</summary>
    public static (StepScript Script, int Frames) RecordFlight()
    {
        var game = new HeadlessGame();
        var recorder = new ScriptRecorder(game.IsTracked) { Recording = false };
        game.Probe.Recorder = recorder;
        game.StartFlight();
        recorder.Recording = true;
        var frames = 0;
        while (game.Flying && frames < FlightFrameLimit)
        {
            game.Frame();
            frames++;
        }

        recorder.Recording = false;
        game.Engine.Physics.Observer = null;
        return (recorder.Script, frames);
    }

    public sealed record FlightRun(int Frames, int Steps, double SimulatedSeconds, double WallMs, double SolveMs);

    /// <summary>A fresh game, Play, the pattern flown until the flight ends (the touchdown); only the flight's frames are timed.</summary>
    public static FlightRun Flight()
    {
        var game = new HeadlessGame();
        game.StartFlight();
        var engine = game.Engine;
        game.Probe.Reset();
        var steps = engine.Physics.StepCount;
        var simStart = engine.Time.TimeAsDouble;
        var frames = 0;
        var start = Stopwatch.GetTimestamp();
        while (game.Flying && frames < FlightFrameLimit)
        {
            game.Frame();
            frames++;
        }

        var wall = Ms(Stopwatch.GetTimestamp() - start);
        return new FlightRun(frames, engine.Physics.StepCount - steps, engine.Time.TimeAsDouble - simStart, wall, Ms(game.Probe.SolveTicks));
    }

    public sealed record BareRun(int Steps, double StepMs);

    public sealed record Cold(double FirstFlightUsPerStep, double FirstBareUsPerStep, double LastFlightUsPerStep, double LastBareUsPerStep);

    /// <summary>Flies and steps the bare world <paramref name="rounds"/> times untimed; tells how the first and last went.</summary>
    public static Cold WarmUp(StepScript script, int rounds)
    {
        FlightRun? firstFlight = null, lastFlight = null;
        BareRun? firstBare = null, lastBare = null;
        for (int i = 0; i < rounds; i++)
        {
            lastFlight = Flight();
            lastBare = Bare(script);
            firstFlight ??= lastFlight;
            firstBare ??= lastBare;
        }

        static double PerStep(double ms, int steps) => steps > 0 ? ms * 1000.0 / steps : double.NaN;
        return new Cold(PerStep(firstFlight!.WallMs, firstFlight.Steps), PerStep(firstBare!.StepMs, firstBare.Steps), PerStep(lastFlight!.WallMs, lastFlight.Steps), PerStep(lastBare!.StepMs, lastBare.Steps));
    }

    /// <param name="pieces">The rag-doll's limbs as the three shapes each their outlines stand in for.</param>
    public static BareRun Bare(StepScript script, bool pieces = false)
    {
        var world = new BareWorld(script, pieces);
        world.Run();
        return new BareRun(world.StepsDone, Ms(world.StepTicks));
    }

    public sealed record Allocation(int Frames, long Bytes, long SolverBytes);

    /// <summary>
    /// Bytes allocated on the game's thread over up to <see cref="AllocationWindow"/> frames of flight, from two
    /// seconds after letting go. Only frames that begin and end in the air count: the window stops before the
    /// frame that lands (a flight shorter than the window reports the frames it had).
    /// </summary>
    public static Allocation SteadyFlightAllocation(PreferenceStore prefs)
    {
        var game = new HeadlessGame(prefs);
        game.StartFlight();
        var warm = (int)((game.Pattern.ReleaseAfter + 2f) * 60f);
        for (int i = 0; i < warm && game.Flying; i++)
        {
            game.Frame();
        }

        var physics = game.Engine.Physics;
        var frames = 0;
        long bytes = 0, solverBytes = 0;
        while (frames < AllocationWindow && game.Flying)
        {
            var solver = physics.SolverAllocatedBytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Frame();
            var after = GC.GetAllocatedBytesForCurrentThread();
            if (!game.Flying)
            {
                break; // the landing's frame belongs to the touchdown row
            }

            frames++;
            bytes += after - before;
            solverBytes += physics.SolverAllocatedBytes - solver;
        }

        return new Allocation(frames, bytes, solverBytes);
    }

    public sealed record WholeFlight(int AirFrames, long AirBytes, int AirFramesWithBytes, long TouchdownBytes, int ResultFrames, long ResultBytes, long ReloadBytes);

    /// <summary>
    /// Bytes allocated in the game's code (the solver's own counted apart) over the pattern's second flight of a
    /// run: from its fifth frame on the rope to the landing, the landing's frame, the result, then the reload.
    /// </summary>
    public static WholeFlight WholeFlightAllocation()
    {
        var game = new HeadlessGame(flyAgain: true);
        game.StartFlight();
        game.FramesUntil(() => !game.Flying, FlightFrameLimit);
        game.FramesUntil(() => game.Flying, FlightFrameLimit);
        for (int i = 0; i < 4; i++)
        {
            game.Frame();
        }

        var physics = game.Engine.Physics;
        int air = 0, airWith = 0, result = 0;
        long airBytes = 0, touchdown = 0, resultBytes = 0, reload = 0;
        for (int frame = 0; frame < FlightFrameLimit; frame++)
        {
            var wasFlying = game.Flying;
            var solver = physics.SolverAllocatedBytes;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            game.Frame();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes - (physics.SolverAllocatedBytes - solver);
            if (wasFlying && game.Flying)
            {
                air++;
                airBytes += bytes;
                airWith += bytes > 0 ? 1 : 0;
            }
            else if (wasFlying)
            {
                touchdown = bytes;
            }
            else if (game.State == LevelController.GameState.win)
            {
                result++;
                resultBytes += bytes;
            }
            else
            {
                reload = bytes;
                break;
            }
        }

        return new WholeFlight(air, airBytes, airWith, touchdown, result, resultBytes, reload);
    }

    public sealed record GhostCost(bool Shown, int AirFrames, double UsPerFrame, long AirBytes);

    /// <summary>
    /// The second flight of a run, after a first that left its ghost, flown with the ghost shown or switched off
    /// in the settings: the wall time of its frames in the air and the bytes the game's code allocated there.
    /// </summary>
    public static GhostCost Ghost(bool shown)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt(StoredKeys.GhostShown, shown ? 1 : 0);
        var game = new HeadlessGame(prefs, flyAgain: true);
        game.StartFlight();
        game.FramesUntil(() => !game.Flying, FlightFrameLimit);
        game.FramesUntil(() => game.Flying, FlightFrameLimit);
        for (int i = 0; i < 4; i++)
        {
            game.Frame();
        }

        var physics = game.Engine.Physics;
        var frames = 0;
        long bytes = 0;
        long ticks = 0;
        while (game.Flying && frames < FlightFrameLimit)
        {
            var solver = physics.SolverAllocatedBytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            game.Frame();
            ticks += Stopwatch.GetTimestamp() - start;
            var after = GC.GetAllocatedBytesForCurrentThread() - before - (physics.SolverAllocatedBytes - solver);
            if (game.Flying)
            {
                frames++;
                bytes += after;
            }
        }

        var ghostShown = game.Engine.FindFirst<GhostController>() is { Shown: true };
        return new GhostCost(ghostShown, frames, frames > 0 ? Ms(ticks) * 1000.0 / frames : double.NaN, bytes);
    }

    public sealed record Collections(double FlightSeconds, int Flights, int Gen0, int Gen1, int Gen2, int Between, long Bytes);

    /// <summary>
    /// Garbage collections while <paramref name="seconds"/> of flight go by. Flights here are shorter than a
    /// minute, so the pattern flies one after another (R on the result) and only the time in the air is
    /// counted. A collection counts against the flight when it falls in a frame that began and ended in the
    /// air; those in the results, the reloads and the frames where a flight starts or ends are counted apart.
    /// Gen0 counts every collection, Gen1 those that reached the middle generation, Gen2 the full ones.
    /// </summary>
    public static Collections CollectionsOverFlight(PreferenceStore prefs, double seconds = 60)
    {
        var game = new HeadlessGame(prefs, flyAgain: true);
        game.StartFlight();
        var tally = new InFlightTally();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var flown = 0.0;
        var flights = game.Pattern.FlightsStarted;
        var frameLimit = (long)Math.Ceiling(seconds / 60.0 * FlightFrameLimit * 4);
        tally.Start(game.Flying);
        for (long i = 0; i < frameLimit && flown < seconds; i++)
        {
            var t = game.Engine.Time.TimeAsDouble;
            game.Frame();
            tally.AfterFrame(game.Flying);
            if (tally.LastFrameInFlight)
            {
                flown += game.Engine.Time.TimeAsDouble - t;
            }
        }

        return new Collections(flown, game.Pattern.FlightsStarted - flights + 1, tally.Collections, tally.Gen1, tally.Gen2, tally.Between, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Restart pressed two seconds into a flight, until the frame in which the next flight is under way has run.</summary>
    public static List<double> Restarts(int count)
    {
        var game = new HeadlessGame();
        game.StartFlight();
        var times = new List<double>();
        for (int i = 0; i < count; i++)
        {
            for (int f = 0; f < 120 && game.Flying; f++)
            {
                game.Frame();
            }

            var controller = game.Engine.FindFirst<LevelController>()!;
            var start = Stopwatch.GetTimestamp();
            controller.Restart();
            var frames = 0;
            do
            {
                game.Host.RunFrame();
                frames++;
            }
            while (!(game.Flying && game.Engine.FindWithTag("PlayerMaster") is not null && game.Engine.FindFirst<LevelController>() != controller) && frames < 600);
            times.Add(Ms(Stopwatch.GetTimestamp() - start));
        }

        return times;
    }
}
