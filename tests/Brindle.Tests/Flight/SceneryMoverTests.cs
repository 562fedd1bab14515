/*
 * Tests the moving and generated scenery: movers that wrap, generators that fill slots ahead of
 * the camera, components that remove pieces, scrolling textures, and the poles and road of a whole
 * flight. The small tests build a bare scene in the setup callback of a TestGame, run frames and
 * read the components back; Generator, Camera and Piece supply parts of that scene, and Pieces
 * lists what a generator has standing. The long-distance tests use a FlightGame, switch off its
 * camera scroller and move the camera themselves, since what is spawned or removed depends on the
 * camera's position.
 */
using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Tests.Flight;

public class SceneryMoverTests
{
    /// <summary>
    /// At 1 unit a second and 0.5 s a step, 64 steps cover 32 units. In the second case the mover
    /// reaches 10, drops by 4 to 6 and needs 4 more seconds to reach 10 again, hence 14, 18 and so
    /// on.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 0f, new[] { 10f, 20f, 30f })] // back to its start every 10 s
    [InlineData(10f, 4f, 6f, new[] { 10f, 14f, 18f, 22f, 26f, 30f })] // back 4 at a count of 10, then every 4 units
    public void A_mover_wraps_back_by_its_start_once_it_has_travelled_its_distance(float wrapDistance, float wrapStart, float landsAt, float[] jumpTimes)
    {
        using var game = new TestGame(e =>
        {
            var mover = e.CreateObject("cloud").AddComponent<MovingObject>();
            mover.moveVector = new Vector3(1f, 0f, 0f);
            mover.wrapAround = true;
            mover.wrapDistance = wrapDistance;
            mover.wrapStart = wrapStart;
            mover.spinEnabled = false;
        });
        var cloud = game.Find("cloud");
        var mover = cloud.GetComponent<MovingObject>()!;
        cloud.Transform.Position = Vector3.Zero;
        var jumps = new List<float>();
        for (int step = 0; step < 64; step++)
        {
            var before = cloud.Transform.Position.X;
            mover.Step(0.5f);
            var after = cloud.Transform.Position.X;
            if (after < before)
            {
                // It jumps at the start of a frame and then moves on by that frame's travel.
                jumps.Add(step * 0.5f);
                Assert.Equal(landsAt + 0.5f, after, 4);
            }
        }

        Assert.Equal(jumpTimes, jumps.Take(jumpTimes.Length));
        // After 32 units the first case ends at 32 - 3 * 10 = 2 and the second at 32 - 6 * 4 = 8,
        // both between the landing place and the wrap distance.
        Assert.InRange(cloud.Transform.Position.X, landsAt, wrapDistance);
    }

    [Fact]
    public void A_mover_moves_and_spins_by_the_frame_time_and_stands_still_when_switched_off()
    {
        using var game = new TestGame(e =>
        {
            var mover = e.CreateObject("windmill").AddComponent<MovingObject>();
            mover.moveVector = new Vector3(3f, -4f, 0f);
            mover.spinVector = new Vector3(0f, 0f, -2f);
            mover.spinSpeed = 90f;
        });
        var obj = game.Find("windmill");
        var mover = obj.GetComponent<MovingObject>()!;
        // One frame runs first, then position, rotation and distance are cleared together, so that
        // they count from the same moment as the clock reading below.
        game.Frame();
        obj.Transform.Position = Vector3.Zero;
        obj.Transform.Rotation = 0f;
        mover.distanceTraveled = 0f;
        var start = game.Engine.Time.Time;
        game.Frames(30);
        var elapsed = game.Engine.Time.Time - start;
        Assert.Equal(3f * elapsed, obj.Transform.Position.X, 3);
        Assert.Equal(-4f * elapsed, obj.Transform.Position.Y, 3);
        // The distance grows by the length of the move vector: (3, -4) has length 5, so half a
        // second adds 2.5 while x gains 1.5 and y loses 2.
        Assert.Equal(5f * elapsed, mover.distanceTraveled, 3);
        Assert.Equal(-90f * elapsed, obj.Transform.Rotation, 2); // a normalised axis pointing away spins clockwise

        mover.moveEnabled = false;
        mover.spinEnabled = false;
        var at = obj.Transform.Position;
        game.Frames(10);
        Assert.Equal(at, obj.Transform.Position);
    }

    [Theory]
    [InlineData(1f, 0.5f, 9)] // every slot
    [InlineData(0f, 0.3f, 0)] // no draw is exactly 0
    [InlineData(0f, 0f, 9)] // every draw is exactly 0
    [InlineData(0.5f, 0.5f, 9)] // the chance reaches the draw
    [InlineData(0.49f, 0.5f, 0)]
    public void A_generator_fills_a_slot_when_its_ratio_reaches_the_draw(float ratio, float draw, int expected)
    {
        // A lastPos of 0 means no end, so the look-ahead alone limits the count: (45 - 5) / 5 + 1
        // = 9 slots.
        using var game = Generator(ratio, lastPos: 0f, draw);
        Assert.Equal(expected, Pieces(game).Count);
        if (expected > 0)
        {
            // Slots at the generator's x + 5, 10, ... 45, short of the camera's look-ahead (camera at 100, buffer 50).
            var xs = Pieces(game).Select(p => p.Transform.Position.X).OrderBy(x => x).ToArray();
            // The draw also shifts the piece about its slot, from -1 at a draw of 0 up towards +1:
            // a draw of 0.3 would give 104.6, and 0.5 leaves it at 105.
            Assert.Equal(105f + (draw * 2f) - 1f, xs[0], 3);
            // Both slots get the same scripted draw, so the shifts cancel out in the difference
            // and the bare interval is left.
            Assert.Equal(5f, xs[1] - xs[0], 3);
        }
    }

    [Fact]
    public void A_generator_without_an_end_keeps_spawning_as_the_camera_advances_and_one_with_an_end_stops_there()
    {
        using var endless = Generator(1f, lastPos: 0f, 0.5f);
        using var ended = Generator(1f, lastPos: 130f, 0.5f); // compared with the slot's world x (generator at 100)
        // The generator has turned the 0 it was given into an infinite end, so no slot can lie
        // past it.
        Assert.Equal(float.PositiveInfinity, endless.Find("generator").GetComponent<LevelGenerator>()!.lastPos);
        foreach (var game in new[] { endless, ended })
        {
            // A camera that jumps far ahead fills every slot it passed in one frame.
            game.Find("camera").Transform.Position = new Vector3(5000f, 0f, -10f);
            game.Frame();
        }

        // (5045 - 105) / 5 + 1 = 989; the slot at 5050 is left out because it is level with the
        // look-ahead, not short of it.
        Assert.Equal(989, Pieces(endless).Count); // slots at 105 ... 5045, short of 5000 + 50
        Assert.Equal(5, Pieces(ended).Count); // slots at 105 ... 125, short of 130
    }

    /// <summary>A stretch kept clear gets no piece whose foot would land in it; the pieces around it stand where they would anyway.</summary>
    [Fact]
    public void A_kept_clear_stretch_gets_no_piece_and_leaves_the_others_where_they_were()
    {
        // A draw of 0.5 leaves the pieces exactly on their slots in both games. The stretch is
        // measured from the generator's place: 14 to 26 covers the slots at 15, 20 and 25, that is
        // world x 115, 120 and 125.
        using var open = Generator(1f, lastPos: 0f, 0.5f);
        using var kept = Generator(1f, lastPos: 0f, 0.5f, keepClear: new Vector2(14f, 26f));
        var all = Pieces(open).Select(p => p.Transform.Position.X).ToList();
        var left = Pieces(kept).Select(p => p.Transform.Position.X).ToList();

        // Without this the next check would pass even if no piece had been due in the stretch.
        Assert.Contains(all, x => x - 100f is >= 14f and <= 26f);
        Assert.DoesNotContain(left, x => x - 100f is >= 14f and <= 26f);
        // The lists are compared in child order and without tolerance, so a skipped slot may
        // neither shift nor reorder the pieces that follow it.
        Assert.Equal(all.Where(x => x - 100f is < 14f or > 26f), left);
    }

    /// <summary>
    /// Getting back from the frames is itself part of the test: with an interval of 0, a loop
    /// stepping from slot to slot would not advance.
    /// </summary>
    [Fact]
    public void A_generator_without_pieces_or_spacing_fills_nothing_and_does_not_hang()
    {
        using var empty = new TestGame(e =>
        {
            Camera(e);
            var gen = e.CreateObject("generator").AddComponent<LevelGenerator>();
            gen.interval = 5f;
        });
        empty.Frames(3);
        Assert.Equal(0, empty.Find("generator").Transform.ChildCount);

        using var noSpacing = new TestGame(e =>
        {
            Camera(e);
            var gen = e.CreateObject("generator").AddComponent<LevelGenerator>();
            gen.interval = 0f;
            gen.prototypes.Add(Piece());
        });
        noSpacing.Frames(3);
        Assert.Empty(Pieces(noSpacing));
        Assert.Contains(noSpacing.Errors, m => m.Contains("spacing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_passed_piece_is_removed_and_a_timed_one_goes_after_its_lifetime_of_game_time()
    {
        using var game = new TestGame(e =>
        {
            Camera(e);
            var passed = e.CreateObject("passed");
            // The distance counts back from the camera, which stays at x 0 here: 30 behind exceeds
            // 20 and goes, while the piece named ahead is 10 behind and stays.
            passed.Transform.Position = new Vector3(-30f, 0f, 0f);
            passed.AddComponent<ScrollingDestroyer>().destroyDistance = 20f;
            var ahead = e.CreateObject("ahead");
            ahead.Transform.Position = new Vector3(-10f, 0f, 0f);
            ahead.AddComponent<ScrollingDestroyer>().destroyDistance = 20f;
            e.CreateObject("debris").AddComponent<TimedDestroyer>().lifetime = 1f;
        });
        game.Frame();
        Assert.Null(game.Engine.FindByName("passed"));
        Assert.NotNull(game.Engine.FindByName("ahead"));

        // Paused, the debris stays however long the pause lasts.
        game.Engine.Time.TimeScale = 0f;
        game.Frames(120);
        Assert.NotNull(game.Engine.FindByName("debris"));
        game.Engine.Time.TimeScale = 1f;
        // At about 60 frames a second, the first frame and these 50 make 0.85 s of game time,
        // short of the lifetime of 1 s; 15 more make 1.1 s and pass it. The 120 paused frames add
        // nothing.
        game.Frames(50);
        Assert.NotNull(game.Engine.FindByName("debris"));
        game.Frames(15);
        Assert.Null(game.Engine.FindByName("debris"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)] // slow motion
    [InlineData(0f)] // paused
    public void A_texture_scrolls_on_real_time_whatever_the_time_scale(float timeScale)
    {
        using var game = new TestGame(e =>
        {
            var obj = e.CreateObject("bunting");
            obj.AddComponent<LineRenderer>();
            obj.AddComponent<TextureScroller>().scrollSpeed = new Vector2(0.05f, 0f);
        });
        game.Frame();
        game.Engine.Time.TimeScale = timeScale;
        var line = game.Find("bunting").GetComponent<LineRenderer>()!;
        var before = line.TextureOffset.X;
        var real = game.Engine.Time.RealtimeSinceStartup;
        game.Frames(60);
        var elapsed = game.Engine.Time.RealtimeSinceStartup - real;
        // If the real-time clock stood still, the check below would compare 0 with 0 and pass, so
        // the clock is checked first.
        Assert.True(elapsed > 0.9f, $"{elapsed} s of real time passed");
        Assert.Equal(0.05f * elapsed, line.TextureOffset.X - before, 3);
    }

    [Fact]
    public void The_power_line_moves_passed_poles_ahead_and_every_wire_hangs_between_neighbours()
    {
        using var game = new FlightGame();
        game.PressPlay();
        var row = game.Engine.FindFirst<PoleRow>()!;
        var camera = game.Engine.Rendering.Main!;
        // With the scroller off the camera stays where the loop puts it: 40 steps of 16 make the
        // 640 m named in the message.
        camera.Object.GetComponent<CameraScroller>()!.Enabled = false;
        var objects = game.Engine.Objects.Count;
        for (int step = 0; step < 40; step++)
        {
            camera.Transform.Position += new Vector3(16f, 0f, 0f);
            game.Frame();
        }

        Assert.True(game.Engine.Objects.Count <= objects, $"{game.Engine.Objects.Count} objects after 640 m, {objects} at the start");
        // A fixed number of poles serves the whole distance, so a passed pole has to move to the
        // front or the line would fall behind the camera.
        Assert.Equal(Scenes.WorldDressing.PoleCount, row.Transform.ChildCount);
        // Neighbours are found by sorting on x, so the test does not depend on the order in which
        // the row keeps its poles.
        var poles = row.poles.OrderBy(p => p.Transform.Position.X).ToList();
        Assert.True(poles[0].Transform.Position.X > camera.Transform.Position.X - 100f, "the line came along");
        for (int i = 0; i < poles.Count; i++)
        {
            if (i > 0)
            {
                Assert.Equal(row.spacing, poles[i].Transform.Position.X - poles[i - 1].Transform.Position.X, 3);
            }

            foreach (var wire in poles[i].GetComponentsInChildren<Character.LineSlacking>())
            {
                var line = wire.GetComponent<LineRenderer>()!;
                // A pole's wires lead back to the pole behind it, so the rearmost pole, with no
                // neighbour there, must have its wires switched off.
                Assert.Equal(i > 0, line.Enabled);
                if (i > 0)
                {
                    // The wire's start point is a child of the pole it hangs from. A pole that has
                    // moved ahead must therefore be hooked to its new neighbour, not to the one it
                    // had before.
                    Assert.Same(poles[i - 1], wire.startPoint!.Transform.Parent!.Object);
                    Assert.True(line.GetPosition(6).Y < wire.startPoint.Transform.Position.Y - 1f, "it sags");
                }
            }
        }
    }

    [Fact]
    public void A_hundred_kilometres_of_road_keep_the_world_from_growing()
    {
        using var game = new FlightGame();
        game.PressPlay();
        var camera = game.Engine.Rendering.Main!;
        camera.Object.GetComponent<CameraScroller>()!.Enabled = false;
        var counts = new List<int>();
        for (int step = 1; step <= 2500; step++)
        {
            camera.Transform.Position = new Vector3(step * 40f, 8f, -10f);
            game.Frame();
            // 2500 steps of 40 m make 100 km, and a count every 250 steps gives ten readings, one
            // for each 10 km.
            if (step % 250 == 0)
            {
                counts.Add(game.Engine.Objects.Count);
            }
        }

        // The scenery pool may build more pieces of a kind early on, when a run of slots wants more of them at a
        // time than it kept (how many depends on the random draw; a few dozen objects, under 2% of the world);
        // after that the road's scenery, hazards, poles and signs add nothing, however far it runs.
        var report = "objects every 10 km: " + string.Join(", ", counts);
        Assert.True(counts.Max() - counts[0] < 100, report);
        // The last five readings, from 60 to 100 km, must be identical: by then even the pool may
        // not grow.
        Assert.True(counts.Skip(5).Max() == counts.Skip(5).Min(), report);
        var pieces = game.Engine.FindFirst<HazardRow>()!.pieces;
        // The camera ends at x 100000, so the hazards must lie between 100 m behind it and 1000 m
        // ahead; one left behind on the way would fail here.
        Assert.All(pieces, p => Assert.InRange(p.Transform.Position.X, 100000f - 100f, 100000f + 1000f));
    }

    /// <summary>
    /// Builds a generator at x 100 with slots every 5 units from 105 on, and a random source that
    /// yields the given draw. The draw decides both whether a slot is filled and how far its piece
    /// is shifted. The caller owns the game and must dispose of it.
    /// </summary>
    private static TestGame Generator(float ratio, float lastPos, float draw, Vector2? keepClear = null)
    {
        var game = new TestGame(e =>
        {
            e.Random = new ScriptedRandom(draw);
            Camera(e);
            var obj = e.CreateObject("generator");
            obj.Transform.Position = new Vector3(100f, 0f, 0f);
            var gen = obj.AddComponent<LevelGenerator>();
            gen.interval = 5f;
            gen.buffer = 50f;
            gen.ratio = ratio;
            gen.firstPos = 5f;
            gen.lastPos = lastPos;
            gen.offsetLimits = new Vector2(1f, 2f);
            gen.prototypes.Add(Piece());
            if (keepClear is { } clear)
            {
                gen.keepClear.Add(clear);
            }
        });

        // With the camera level with the generator, the look-ahead reaches 100 + 50 = 150. The
        // frames then let the generator fill its slots before the caller looks at them.
        game.Find("camera").Transform.Position = new Vector3(100f, 0f, -10f);
        game.Frames(2);
        return game;
    }

    [Fact]
    public void A_reload_reads_each_kind_of_piece_once_a_run_and_dresses_the_same_pieces_from_it()
    {
        // Counts the runs of the template's factory. The template lives outside the scene, so the
        // same count carries on through the reload.
        var builds = 0;
        var shrub = Template.From("shrub", e =>
        {
            builds++;
            var root = e.CreateObject("shrub");
            root.AddComponent<ScrollingDestroyer>().destroyDistance = 20f;
            var leaf = e.CreateObject("leaf", root).AddComponent<SpriteRenderer>();
            leaf.Transform.LocalPosition = new Vector3(0.5f, 1f, 0f);
            leaf.Color = Color.ForestGreen;
            leaf.Size = new Vector2(2f, 1.5f);
            return root;
        });
        using var game = new TestGame(e =>
        {
            Camera(e);
            var gen = e.CreateObject("generator").AddComponent<LevelGenerator>();
            gen.interval = 5f;
            gen.buffer = 30f;
            gen.prototypes.Add(shrub);
        });
        game.Frames(2);
        // The descriptions are made into a list at once; a lazy query would read the first scene's
        // pieces only after the reload had replaced them.
        var first = Pieces(game).Select(Look).ToList();
        Assert.NotEmpty(first);
        Assert.Equal(1, builds);

        game.Engine.Scenes.ReloadActiveScene();
        game.Frames(2);

        Assert.Equal(1, builds);
        Assert.Equal(first, Pieces(game).Select(Look));
        Assert.Empty(game.Errors);

        // Describes a piece as text, so that pieces from two scenes can be compared by value
        // although they are different objects. It reads the first child, so it fits only templates
        // whose first part has a sprite.
        static string Look(SceneObject piece)
        {
            var leaf = piece.Transform.GetChild(0).Object.GetComponent<SpriteRenderer>()!;
            return $"{piece.Name} {piece.Transform.Position} {leaf.Object.Name} {leaf.Transform.Position} {leaf.Color} {leaf.Size} {leaf.Enabled}";
        }
    }

    private static Template Piece() => Template.From("piece", e => e.CreateObject("piece"));

    private static void Camera(Engine e)
    {
        var cam = e.CreateObject("camera");
        // The longer name is needed because this method is itself called Camera, and the plain
        // name would mean the method here; as a type argument below, the short name works.
        cam.Tag = Platform.Rendering.Camera.MainCameraTag;
        cam.AddComponent<Camera>();
    }

    /// <summary>
    /// Lists the generator's children that are switched on, in child order. Inactive children are
    /// left out, since a generator may hold pieces that are not standing in the world.
    /// </summary>
    private static List<SceneObject> Pieces(TestGame game)
    {
        var t = game.Find("generator").Transform;
        var list = new List<SceneObject>();
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).Object is { ActiveSelf: true } piece)
            {
                list.Add(piece);
            }
        }

        return list;
    }
}
