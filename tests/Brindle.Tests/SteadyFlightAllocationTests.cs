using Brindle.Demo;
using Brindle.Flight;
using Brindle.Platform.Physics;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Brindle.Services;
using Brindle.Tests.Flight;
using nkast.Aether.Physics2D;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Brindle.Tests;

/// <summary>
/// Whole frames of the real game, physics, every component and the interface included, make no garbage once
/// the game has settled, so no collection can land in a flight. The physics library's solver is the one
/// exception: it makes a small closure on each of its position passes (see PhysicsWorld.SolverAllocatedBytes),
/// which is counted apart, step by step, and must be nothing but those closures.
/// </summary>
public class SteadyFlightAllocationTests
{
    private const int Window = 600;

    [Fact]
    public void A_long_flight_allocates_nothing_per_frame_once_it_is_under_way()
    {
        // The autopilot flies twice; the second flight is measured from ten seconds after letting go, once the
        // effects' buffers have grown to their size and every read-out has been shown.
        var prefs = new PreferenceStore();
        prefs.SetInt("jetpackFuel", 25);
        prefs.SetInt("jetpackForce", 5); // enough thrust that the autopilot's flight stays up through the window
        using var game = new FlightGame(prefs);
        game.Engine.FindFirst<Autopilot>()!.Engage();
        Assert.True(game.Host.RunUntil(() => GameManager.totalFlights == 1 && Flying(game) && game.Swing is { detached: true }, 4 * 3600), "a second flight under way");

        // A tank that does not run dry in this flight: no low-fuel warning shows for the first time mid-window.
        game.Powers!.jetpackFuel = 1e6f;
        game.Seconds(10);
        Assert.True(Flying(game), "still in the air well after letting go");

        var steps = new SolverSteps();
        game.Engine.Physics.Observer = steps;
        var (bytes, solver, frames) = Measure(game, game.Host.RunFrame, () => Flying(game));
        game.Engine.Physics.Observer = null;
        Assert.True(frames == Window, $"the flight ended after {frames} of {Window} measured frames");
        Assert.True(bytes - solver == 0, $"{bytes - solver} B allocated over {frames} frames of flight (and {solver} B inside the physics solver)");

        // In the air nothing touches, so the step runs none of our contact handlers: what it allocates is the
        // position solver's closure, 32 B a pass, at most one pass per solver iteration.
        Assert.True(steps.Count > Window / 2, $"{steps.Count} solver steps in {Window} frames");
        Assert.True(steps.Odd == 0, $"{steps.Odd} of {steps.Count} solver steps allocated something besides the solver's closures (one allocated {steps.FirstOdd} B)");
        Assert.Empty(game.Errors);
    }

    /// <summary>Frames at a flight's start that belong to the scene load: the new scene's starts, the old one's leftovers going.</summary>
    private const int SettlingFrames = 4;

    [Fact]
    public void A_whole_autopilot_flight_from_the_rope_to_the_result_allocates_nothing_in_the_game_s_code()
    {
        // The second and third flights, each from its first frames on the rope to the reload after its result:
        // the rope, the release, the jetpack's bursts, the landing in slow motion, the touchdown with its
        // records, totals, save and reports, the result fading in, its card, and Collect pressed on it.
        AssertCountsCanBeTrusted();
        using var game = new FlightGame();
        game.Engine.FindFirst<Autopilot>()!.Engage();
        Assert.True(game.Host.RunUntil(() => GameManager.totalFlights == 1 && Flying(game), 4 * 3600), "a second flight under way");

        // A level of fuel between the flights (the autopilot flies the same flight twice otherwise), so that
        // the second passes the first's record.
        var firstRecord = GameManager.recordDistance;
        game.Manager.UpgradeStatFree(1);
        game.Frames(SettlingFrames);
        var record = MeasureWholeFlight(game);
        Assert.True(GameManager.recordDistance > firstRecord, $"the second flight ({GameManager.recordDistance} m) passed the record ({firstRecord} m)");
        AssertNothingAllocated(record, "the record flight");

        // The third flies the second again: no record, so its result is the other one, where the card offering
        // an advert comes up (every time here) and the autopilot closes it before it collects.
        Assert.True(game.Host.RunUntil(() => Flying(game), 600), "a third flight under way");
        MonetizationManager.rewardedAdsPercentage = 100f;
        game.Frames(SettlingFrames);
        var recordBefore = GameManager.recordDistance;
        var plain = MeasureWholeFlight(game);
        Assert.True(GameManager.recordDistance == recordBefore, $"the third flight set a record ({GameManager.recordDistance} m against {recordBefore} m)");
        AssertNothingAllocated(plain, "the flight without a record");
        Assert.True(plain.OfferShown, "the advert's card came up on the result without a record");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The thread's allocation counter is read around frames and around parts of them (the solver, the log
    /// capture). While a background collection runs it can dip in one part of a frame and come back in another
    /// with nothing allocated (a frame with only the solver's 96 B in it was counted at 3 KB), so the test host
    /// runs the collector that stops the threads (the test project's settings).
    /// </summary>
    private static void AssertCountsCanBeTrusted() =>
        Assert.True(System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.Batch, $"the test host collects in the background ({System.Runtime.GCSettings.LatencyMode}): allocation counts are not exact");

    /// <summary>What one flight allocated in the game's code (the solver's and the test's log capture's own counted apart), by part.</summary>
    private readonly record struct WholeFlight(int FlightFrames, long InFlight, int FirstInFlight, int FrameAfterRelease, long Touchdown, int ResultFrames, long Result, int FirstInResult, bool Collected, bool OfferShown);

    /// <summary>From the flight under way until its result gives way to the reload (which may allocate).</summary>
    private static WholeFlight MeasureWholeFlight(FlightGame game)
    {
        var physics = game.Engine.Physics;
        var inFlight = 0L;
        var firstInFlight = -1;
        var touchdown = -1L;
        var result = 0L;
        var firstInResult = -1;
        var flightFrames = 0;
        var resultFrames = 0;
        var frameAfterRelease = -1;
        var collected = false;
        var offerShown = false;
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            var before = Flying(game);
            var claimShown = game.IsShown(ControlNames.Claim);
            var solver = physics.SolverAllocatedBytes;
            var logged = game.Log.AllocatedBytes;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            game.Frame();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes - (physics.SolverAllocatedBytes - solver) - (game.Log.AllocatedBytes - logged);
            var after = LevelController.gameState;
            if (before && after == LevelController.GameState.play)
            {
                flightFrames++;
                inFlight += bytes;
                firstInFlight = firstInFlight < 0 && bytes > 0 ? frame : firstInFlight;
                frameAfterRelease = frameAfterRelease < 0 && game.Swing is { detached: true } ? frame : frameAfterRelease;
            }
            else if (before)
            {
                touchdown = bytes;
            }
            else if (after == LevelController.GameState.win)
            {
                resultFrames++;
                result += bytes;
                firstInResult = firstInResult < 0 && bytes > 0 ? resultFrames : firstInResult;
                collected |= claimShown && !game.IsShown(ControlNames.Claim);
                offerShown |= game.IsShown(AdScreens.DialogName);
            }
            else
            {
                break; // the reload: it may allocate
            }
        }

        return new WholeFlight(flightFrames, inFlight, firstInFlight, frameAfterRelease, touchdown, resultFrames, result, firstInResult, collected, offerShown);
    }

    private static void AssertNothingAllocated(WholeFlight f, string which)
    {
        Assert.True(f.FrameAfterRelease > 0, $"{which}: the autopilot let go of the rope");
        Assert.True(f.FlightFrames > 600, $"{which}: a flight of {f.FlightFrames} frames");
        Assert.True(f.Touchdown >= 0, $"{which}: the flight ended in the measured frames");
        Assert.True(f.ResultFrames > 60, $"{which}: {f.ResultFrames} frames of the result before the next flight");
        Assert.True(f.Collected, $"{which}: the coins were collected on the result");
        Assert.True(f.InFlight == 0, $"{which}: {f.InFlight} B allocated over {f.FlightFrames} frames on the rope and in the air (the first in frame {f.FirstInFlight})");
        Assert.True(f.Touchdown == 0, $"{which}: {f.Touchdown} B allocated in the touchdown frame");
        Assert.True(f.Result == 0, $"{which}: {f.Result} B allocated over {f.ResultFrames} frames of the result (the first in its frame {f.FirstInResult})");
    }

    [Fact]
    public void The_start_screen_left_alone_allocates_nothing_per_frame()
    {
        using var game = new FlightGame();
        Assert.True(game.Engine.FindFirst<AttractMode>()!.OnStartScreen());
        game.Seconds(2);

        // Ten seconds, well before the demo would start by itself.
        var (bytes, solver, frames) = Measure(game, game.Host.RunFrame, () => LevelController.gameState == LevelController.GameState.intro);
        Assert.Equal(Window, frames);
        Assert.True(bytes - solver == 0, $"{bytes - solver} B allocated over {frames} frames on the start screen (and {solver} B inside the physics solver)");
        Assert.False(game.Engine.FindFirst<Autopilot>()!.Engaged);
    }

    private static bool Flying(FlightGame game) => LevelController.gameState == LevelController.GameState.play;

    /// <summary>Bytes allocated by each solver step, tested against the closure pattern as they come (nothing is kept).</summary>
    private sealed class SolverSteps : IStepObserver
    {
        private const int ClosureBytes = 32;
        private long before;

        public int Count { get; private set; }

        public int Odd { get; private set; }

        public long FirstOdd { get; private set; }

        public void BeforeSolve(AetherWorld world, float dt) => before = GC.GetAllocatedBytesForCurrentThread();

        public void AfterSolve(AetherWorld world, float dt)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Count++;
            if (bytes % ClosureBytes != 0 || bytes > ClosureBytes * Settings.PositionIterations)
            {
                FirstOdd = Odd == 0 ? bytes : FirstOdd;
                Odd++;
            }
        }
    }

    /// <summary>Bytes allocated on the game's thread over up to <see cref="Window"/> frames while the condition holds.</summary>
    private static (long Bytes, long Solver, int Frames) Measure(FlightGame game, Action frame, Func<bool> still)
    {
        var physics = game.Engine.Physics;
        var frames = 0;
        var solverBefore = physics.SolverAllocatedBytes;
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (frames < Window && still())
        {
            frame();
            frames++;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes, physics.SolverAllocatedBytes - solverBefore, frames);
    }
}
