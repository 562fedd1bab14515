/*
 * Checks the ghost of a character's best flight through its whole life: recorded in play, encoded
 * to a file, decoded, and shown beside the next flight or watched alone. Games that follow each
 * other within a test share one temporary folder through Store(), so a later game finds what an
 * earlier one saved. The ghost file is written in the background, so GhostStore.Flush has to come
 * before a test reads it or starts the next game. The tests of the format and of damaged files
 * start from made-up flights instead of flown ones.
 */
using Brindle.Flight;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;

namespace Brindle.Tests.Flight;

public class GhostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no two of
    /// them share a folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("brindle-ghost-").FullName;

    /// <summary>
    /// Runs after the test method has returned and its games are disposed. Their Dispose waits for
    /// the background writers, so none of those still writes here during the delete.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_record_flight_leaves_a_ghost_that_flies_the_same_poses_again_beside_the_next_flight()
    {
        List<float[]> samples;
        float distance;
        // The block ends the first game before the second one opens the same folder; the samples
        // and the distance outlive it for the comparison.
        using (var game = new FlightGame(Store()))
        {
            game.PressPlay();
            var sampler = game.Engine.CreateObject("pose sampler").AddComponent<PoseSampler>();
            Land(game);
            distance = game.Engine.FindFirst<DistanceMeter>()!.distanceTraveled;
            samples = sampler.Steps;
            GhostStore.Flush();
        }

        var path = GhostStore.PathOf(Store(), 0)!;
        var bytes = File.ReadAllBytes(path);
        var ghost = GhostFlight.Decode(bytes, out var problem);
        Assert.True(ghost is not null, problem);
        Assert.Equal(distance, ghost.Distance);
        // The sampler came in a few steps after the swing began: the ghost has those too.
        var skipped = ghost.StepCount - samples.Count;
        Assert.InRange(skipped, 0, 10);
        // As plain ints, a body of eight parts would take 8 * 3 * 4 = 96 bytes a step, so the
        // bound demands real packing.
        Assert.True(bytes.Length < 40 * ghost.StepCount, $"{bytes.Length} B for {ghost.StepCount} steps");
        for (int s = 0; s < samples.Count; s++)
        {
            for (int p = 0; p < ghost.PartCount; p++)
            {
                // Both recordings end together, so the offset lines them up from the back: with
                // three steps skipped, sample 0 is compared with step 3. Asking at whole multiples
                // of the step length keeps blending out of the result.
                var (x, y, angle) = ghost.Pose(p, (s + skipped) * ghost.StepLength);
                // Positions are kept in thousandths, so rounding to the nearest costs up to
                // 0.0005; angles are kept in ten-thousandths of a radian and lose up to 0.00005.
                // The bounds leave a little room for float arithmetic on top.
                Assert.InRange(x - samples[s][p * 3], -0.0006f, 0.0006f);
                Assert.InRange(y - samples[s][(p * 3) + 1], -0.0006f, 0.0006f);
                Assert.InRange(angle - samples[s][(p * 3) + 2], -0.0001f, 0.0001f);
            }
        }

        // The next flight: the ghost starts with it, at the recorded first pose, pale and untouchable.
        using var next = new FlightGame(Store());
        next.PressPlay();
        var controller = next.Engine.FindFirst<GhostController>()!;
        Assert.True(controller.Shown);
        Assert.Equal(ghost.StepCount, controller.Ghost!.StepCount);
        var shown = controller.GhostPosition!.Value;
        // PressPlay has already run two frames, so the expected pose is taken at the controller's
        // own time and not at zero.
        var (x0, y0, _) = ghost.Pose(0, controller.GhostTime);
        Assert.Equal(x0, shown.X, 3);
        Assert.Equal(y0, shown.Y, 3);
        var ghostObject = next.Engine.FindByName("ghost")!;
        Assert.Empty(ghostObject.GetComponentsInChildren<Rigidbody>());
        Assert.Empty(ghostObject.GetComponentsInChildren<Collider>());

        // A shorter flight leaves the record's ghost as it was.
        next.Controller.Win();
        next.Frames(3);
        // Waits for pending writes, so that a ghost wrongly saved for this flight would show up in
        // the bytes compared next.
        GhostStore.Flush();
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void Each_character_flies_against_its_own_ghost()
    {
        using (var first = new FlightGame(Store()))
        {
            Fly(first);
            GhostStore.Flush();
        }

        var dummy = File.ReadAllBytes(GhostStore.PathOf(Store(), 0)!);
        // The same folder with another character selected: the first one's ghost lies on disk, yet
        // must not be offered to this one.
        var prefs = Store();
        prefs.SetInt(StoredKeys.Character(1), 1);
        prefs.SetInt(StoredKeys.SelectedPlayer, 1);
        using (var other = new FlightGame(prefs))
        {
            other.PressPlay();
            var controller = other.Engine.FindFirst<GhostController>()!;
            Assert.Null(controller.Ghost);
            Assert.False(controller.Shown);
            Land(other);
            GhostStore.Flush();
        }

        var second = GhostFlight.Decode(File.ReadAllBytes(GhostStore.PathOf(Store(), 1)!), out var problem);
        Assert.True(second is not null, problem);
        Assert.NotEqual(GhostFlight.Decode(dummy, out _)!.Character, second.Character);
        // Compared byte for byte, as the second character's landing must not rewrite the first
        // one's file.
        Assert.Equal(dummy, File.ReadAllBytes(GhostStore.PathOf(Store(), 0)!));
    }

    [Fact]
    public void The_ghost_never_touches_the_flight_the_same_inputs_fly_the_same_with_and_without_it()
    {
        using (var first = new FlightGame(Store()))
        {
            Fly(first);
            GhostStore.Flush();
        }

        Assert.True(File.Exists(GhostStore.PathOf(Store(), 0)));
        var with = FlyAndTrace(Store());
        var withoutPrefs = Store();
        // The ghost is both switched off and deleted, so this run neither shows nor loads one.
        withoutPrefs.SetInt(StoredKeys.GhostShown, 0);
        File.Delete(GhostStore.PathOf(withoutPrefs, 0)!);
        var without = FlyAndTrace(withoutPrefs);

        Assert.True(with.Shown);
        Assert.False(without.Shown);
        // Both games use the same default random seed, and the release depends on the torso's
        // motion, so any push from the ghost would change the trace from then on.
        Assert.Equal(with.Trace, without.Trace);
    }

    [Fact]
    public void Watching_the_best_flight_plays_the_ghost_alone_faster_on_request_then_comes_back_to_the_start_screen()
    {
        using (var first = new FlightGame(Store()))
        {
            Fly(first);
            GhostStore.Flush();
        }

        using var game = new FlightGame(Store());
        // The button has to exist and be interactable; a missing or disabled one keeps the wait
        // going, for up to 60 frames.
        Assert.True(game.Host.RunUntil(() => game.Engine.FindByName(Scenes.GhostScreens.WatchButtonName)?.GetComponent<Platform.Interface.Button>() is { Interactable: true }, 60), "the start screen offers the watch");
        var camera = game.Engine.FindFirst<CameraScroller>()!;
        var cameraBefore = camera.Transform.Position;

        game.ClickButton(Scenes.GhostScreens.WatchButtonName);
        game.Frames(2);
        var ghost = game.Engine.FindFirst<GhostController>()!;
        Assert.True(ghost.watching && ghost.Shown);
        Assert.True(game.IsShown(Scenes.GhostScreens.WatchOverlayName));
        Assert.False(game.IsShown(ControlNames.Play));
        Assert.Equal(LevelController.GameState.intro, LevelController.gameState);

        game.Seconds(1.0);
        var normal = ghost.GhostTime;
        game.ClickButton(Scenes.GhostScreens.FasterButtonName);
        game.Seconds(1.0);
        // One second at four times the speed adds about 4 seconds of ghost time; the half second
        // either way allows for the frames the click itself takes.
        Assert.InRange(ghost.GhostTime - normal, 3.5f, 4.5f); // four times as fast
        Assert.NotEqual(cameraBefore.X, camera.Transform.Position.X); // the camera went with it
        Assert.InRange(camera.Transform.Position.X - ghost.GhostPosition!.Value.X, -15f, 15f);

        Assert.True(game.Host.RunUntil(() => game.IsShown(ControlNames.Play) && !game.IsShown(Scenes.GhostScreens.WatchOverlayName), 60 * 60), "back on the start screen at the end");
        // Watching is not a flight, so nothing may have been recorded that could be taken for one.
        Assert.Equal(0, game.Engine.FindFirst<GhostController>()!.RecordedSteps);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("a bit flipped")]
    [InlineData("another version")]
    [InlineData("not a ghost")]
    public void A_damaged_or_foreign_ghost_is_left_unused_with_one_warning_and_the_next_record_replaces_it(string damage)
    {
        var good = Synthetic(steps: 300, parts: 8).Encode();
        var bad = damage switch
        {
            "cut short" => good[..(good.Length / 2)],
            "a bit flipped" => Flip(good, good.Length / 2),
            "another version" => Reversioned(good),
            _ => "{\"values\":{}}"u8.ToArray(),
        };
        var path = GhostStore.PathOf(Store(), 0)!;
        // No flight has been saved in this folder yet, so the ghost's directory may not exist.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bad);

        using var game = new FlightGame(Store());
        game.PressPlay();

        var controller = game.Engine.FindFirst<GhostController>()!;
        Assert.Null(controller.Ghost);
        Assert.False(controller.Shown);
        Assert.Single(game.Log.Messages(LogLevel.Warning), m => m.Contains(path, StringComparison.Ordinal));
        Assert.Empty(game.Errors);

        game.SwingAndRelease();
        game.Hold(1.0);
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60));
        game.Frames(3);
        GhostStore.Flush();
        // The damaged bytes gave no ghost above, so a successful decode shows that the landing
        // replaced the file.
        Assert.NotNull(GhostFlight.Decode(File.ReadAllBytes(path), out _));
    }

    [Fact]
    public void The_file_keeps_every_step_exactly_and_a_long_flight_stays_small()
    {
        // Three minutes of eight parts tumbling along at 30 m/s, with the jetpack on and off.
        var flight = Synthetic(steps: 9000, parts: 8);
        // Index 5 is the angle of part 1 in step 0, and 24 values further on (8 parts of 3) is the
        // same angle in step 1. The change between them is -4,294,967,293, which does not fit in
        // an int, yet both values must come back exactly.
        flight.Values[5] = int.MaxValue - 1; // extremes survive the step-to-step changes
        flight.Values[5 + 24] = int.MinValue + 1;

        var bytes = flight.Encode();
        var back = GhostFlight.Decode(bytes, out var problem);

        Assert.True(back is not null, problem);
        Assert.Equal(flight.Values, back.Values);
        Assert.Equal(flight.Flags, back.Flags);
        Assert.Equal((flight.Character, flight.Distance, flight.StepLength), (back.Character, back.Distance, back.StepLength));
        // The values alone are 9000 * 24 ints, or 864,000 bytes, so the file has to stay near a
        // third of that.
        Assert.True(bytes.Length < 300_000, $"{bytes.Length} B");
    }

    [Fact]
    public void Between_steps_the_pose_blends_and_after_the_end_it_stays_on_the_last()
    {
        // One part over two steps of 0.02 s. At 0.01 s the pose is halfway: 500 and 1000
        // thousandths give 0.5 and 1, and 5000 ten-thousandths give 0.5 rad.
        var flight = new GhostFlight("x", 1, 0.02f, 10f, new[] { 0, 0, 0, 1000, 2000, 10000 }, new byte[] { 1, 0 }, 2);

        Assert.Equal((0.5f, 1f, 0.5f), Rounded(flight.Pose(0, 0.01f)));
        Assert.Equal((1f, 2f, 1f), Rounded(flight.Pose(0, 5f)));
        Assert.True(flight.Firing(0f));
        // The jetpack flag does not blend: 0.021 s lies past the second step, whose flag is 0, and
        // that last flag also holds after the end.
        Assert.False(flight.Firing(0.021f));
        Assert.False(flight.Firing(5f));
    }

    /// <summary>
    /// Tuples compare exactly, so float noise is rounded off first.
    /// </summary>
    private static (float, float, float) Rounded((float X, float Y, float Angle) p) => (MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Angle, 4));

    /// <summary>
    /// Opens the folder anew on every call, so each game gets its own store object holding whatever
    /// earlier games saved there.
    /// </summary>
    private PreferenceStore Store()
    {
        var prefs = PreferenceStore.Open(folder);
        prefs.SetInt(StoredKeys.TutorialDone, 1);
        return FlightGame.ChestTaken(prefs);
    }

    /// <summary>From the start screen: Play, a release near the top of the swing, a burst of jetpack, the landing.</summary>
    private static void Fly(FlightGame game)
    {
        game.PressPlay();
        Land(game);
    }

    /// <summary>
    /// Expects a game in play with the body still on the rope. It runs three frames past the win,
    /// so that the landing's follow-up work has started before callers flush.
    /// </summary>
    private static void Land(FlightGame game)
    {
        game.SwingAndRelease();
        game.Hold(1.5);
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60), "the flight did not land");
        game.Frames(3);
    }

    /// <summary>
    /// Flies without waiting for the landing: 240 frames after the release are traced, about four
    /// seconds. Whether the ghost is shown is read before the release, while the flight is just
    /// starting.
    /// </summary>
    private static (bool Shown, List<string> Trace) FlyAndTrace(PreferenceStore prefs)
    {
        using var game = new FlightGame(prefs);
        game.PressPlay();
        var shown = game.Engine.FindFirst<GhostController>()!.Shown;
        var trace = new List<string>();
        var torso = game.Torso!;
        game.SwingAndRelease();
        for (int i = 0; i < 240; i++)
        {
            game.Frame();
            // The R format writes enough digits to tell any two different floats apart, so equal
            // text means equal motion.
            trace.Add($"{torso.Position.X:R} {torso.Position.Y:R} {torso.Rotation:R}");
        }

        return (shown, trace);
    }

    /// <summary>
    /// Builds a flight by formula, so every run encodes the same data. Values lie step by step,
    /// then part by part, as x, y and angle: with 8 parts, step 2 of part 1 starts at (2 * 8 + 1) *
    /// 3 = 51.
    /// </summary>
    private static GhostFlight Synthetic(int steps, int parts)
    {
        var values = new int[steps * parts * 3];
        var flags = new byte[steps];
        for (int s = 0; s < steps; s++)
        {
            // The flag changes every 40 steps, or 0.8 s: off for steps 0 to 39, on for 40 to 79,
            // and so on.
            flags[s] = (byte)((s / 40) % 2);
            for (int p = 0; p < parts; p++)
            {
                var i = ((s * parts) + p) * 3;
                // 600 thousandths per step of 0.02 s make the 30 m/s; the sine adds a small wobble
                // that differs from part to part.
                values[i] = (s * 600) + (p * 150) + (int)(80 * MathF.Sin(s * 0.1f + p));
                values[i + 1] = 20_000 + (int)(15_000 * MathF.Sin(s * 0.004f)) + (p * 90);
                values[i + 2] = (int)(s * 35 * MathF.Cos(p)) + (int)(2000 * MathF.Sin(s * 0.05f));
            }
        }

        return new GhostFlight("crash_dummy", parts, 0.02f, 321.5f, values, flags, steps);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        // XOR with a single set bit always changes the byte, whatever it held; working on a copy
        // leaves the good bytes intact.
        copy[at] ^= 0x10;
        return copy;
    }

    /// <summary>The same file claiming a later version (its checksum made right again, as a newer game would write it).</summary>
    private static byte[] Reversioned(byte[] bytes)
    {
        var copy = bytes.ToArray();
        copy[4] = (byte)(GhostFlight.FormatVersion + 1);
        // The last four bytes hold the checksum of everything before them, so it is computed after
        // the version byte has changed. With the old checksum the file would count as damaged, and
        // the version check would go untested.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(copy.Length - 4), Crc32.Of(copy.AsSpan(0, copy.Length - 4)));
        return copy;
    }

    /// <summary>Every part's pose at each physics step of play, as the ghost should keep it.</summary>
    private sealed class PoseSampler : Component
    {
        public List<float[]> Steps { get; } = new();

        protected override void FixedUpdate()
        {
            // Steps outside play, or without a character in the scene, add nothing, so an index
            // into the list counts steps of play only.
            if (LevelController.gameState != LevelController.GameState.play || FindFirst<Character.PlayerPowers>() is not { } powers)
            {
                return;
            }

            // A new array for each step, because the list keeps the reference; a reused one would
            // make every entry show the last pose.
            var pose = new float[powers.bodies.Length * 3];
            for (int i = 0; i < powers.bodies.Length; i++)
            {
                pose[i * 3] = powers.bodies[i].Position.X;
                pose[(i * 3) + 1] = powers.bodies[i].Position.Y;
                // The body's rotation is in degrees and the ghost's angle in radians: 90 becomes
                // about 1.5708.
                pose[(i * 3) + 2] = Microsoft.Xna.Framework.MathHelper.ToRadians(powers.bodies[i].Rotation);
            }

            Steps.Add(pose);
        }
    }
}
