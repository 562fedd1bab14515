/*
 * Compares a game that keeps its backdrop trees across a restart with a twin whose KeepsTrees is
 * switched off. One test disturbs both backdrops, restarts both games and expects equal
 * fingerprints, pictures and random draws. The other compares kept counts and the bytes a restart
 * allocates. Both must switch KeepsTrees off before the restart they measure.
 */
using System.Globalization;
using System.Text;
using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Tests.Flight;

public sealed class BackdropReloadTests
{
    /// <summary>
    /// The order matters: FlyAndKnock picks layers by index, so 0 is the mountains, 1 the clouds
    /// and 2 the hills.
    /// </summary>
    private static readonly string[] Layers = { "Mountains", "Clouds", "Hills" };

    /// <summary>The art of each backdrop layer: the holder's first child, which scrolls with it.</summary>
    private static SceneObject[] Art(Engine engine) =>
        Layers.Select(name => engine.FindByName(name)!.Transform.GetChild(0).Object).ToArray();

    /// <summary>
    /// Every object of the scene in the scene's order, with its parent, switches, layer and place in the world,
    /// then every renderer's look in the order the cameras draw them.
    /// </summary>
    private static string Fingerprint(Engine engine)
    {
        var s = new StringBuilder();
        foreach (var obj in engine.Objects)
        {
            var t = obj.Transform;
            s.Append(obj.Name).Append(" < ").Append(t.Parent?.Object.Name ?? "-")
                .Append(CultureInfo.InvariantCulture, $" {obj.ActiveInHierarchy} {obj.Layer} {t.Position} {t.Rotation}:");
            // Component types go in by index, so a missing, extra or reordered component changes
            // the text.
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                s.Append(' ').Append(obj.GetComponentAt(i).GetType().Name);
            }

            s.AppendLine();
        }

        // Serial settles ties in layer, order and depth. It is not written out, so two games may
        // number their renderers differently and still match if the drawing order is the same.
        var drawn = engine.Rendering.Renderers
            .OrderBy(r => r.SortingLayer).ThenBy(r => r.SortingOrder).ThenByDescending(r => r.Transform.Position.Z).ThenBy(r => r.Serial)
            .Select(r => r is SpriteRenderer shape
                ? string.Create(CultureInfo.InvariantCulture, $"{r.Object.Name} {shape.Color} {shape.Shape} {shape.Size} {shape.Enabled}")
                : r.Object.Name);
        s.AppendLine(string.Join(" | ", drawn));
        return s.ToString();
    }

    /// <summary>A flight flown to the end, in which the backdrop was knocked about: shapes moved, tinted, switched off.</summary>
    private static void FlyAndKnock(FlightGame game)
    {
        game.PressPlay();
        game.SwingAndRelease();
        var art = Art(game.Engine);
        // Each of these four changes touches something Fingerprint records: position, colour,
        // active state and the renderer's enabled flag. One left over after a restart would
        // therefore show up as a difference.
        art[0].Transform.GetChild(3).LocalPosition += new Vector3(4f, 2f, 0f);
        art[1].Transform.GetChild(7).Object.GetComponent<SpriteRenderer>()!.Color = Color.Red;
        art[2].Transform.GetChild(5).Object.SetActive(false);
        art[2].Transform.GetChild(6).Object.GetComponent<SpriteRenderer>()!.Enabled = false;
        // The cap of 3600 frames keeps a flight that never ends from hanging the test; the
        // assertion after the loop then fails.
        for (int frame = 0; frame < 60 * 60 && LevelController.gameState == LevelController.GameState.play; frame++)
        {
            game.Frame();
            if (frame % 60 == 0)
            {
                OffscreenGraphics.Shared.Render(game.Engine, 320, 180);
            }
        }

        Assert.NotEqual(LevelController.GameState.play, LevelController.gameState);
    }

    private static void Restart(FlightGame game)
    {
        game.Controller.Restart();
        // Both games run the same three frames after restarting, so they are compared at the same
        // point.
        game.Frames(3);
    }

    [Fact]
    public void A_restart_takes_back_the_backdrop_the_last_flight_knocked_about_as_a_fresh_build_would_make_it()
    {
        using var keeping = new FlightGame(FlightGame.ChestTaken());
        using var fresh = new FlightGame(FlightGame.ChestTaken());
        fresh.Engine.Scenes.KeepsTrees = false;
        var kept = Art(keeping.Engine);
        // Shows that the pair starts out alike, so a later mismatch comes from the flight or the
        // restart.
        Assert.Equal(Fingerprint(fresh.Engine), Fingerprint(keeping.Engine));

        FlyAndKnock(keeping);
        FlyAndKnock(fresh);
        Restart(keeping);
        Restart(fresh);

        // The array was taken before the flight, so the same objects must be back in the same
        // layer order.
        Assert.Equal(kept, Art(keeping.Engine));
        Assert.DoesNotContain(Art(fresh.Engine), kept.Contains);
        Assert.Equal(Fingerprint(fresh.Engine), Fingerprint(keeping.Engine));
        Assert.Equal(OffscreenGraphics.Shared.Render(fresh.Engine, 320, 180), OffscreenGraphics.Shared.Render(keeping.Engine, 320, 180));

        // The next flight goes as it would have from a fresh build: the same random draws, the same world.
        keeping.SwingAndRelease();
        fresh.SwingAndRelease();
        keeping.Frames(120);
        fresh.Frames(120);
        // A match over a range of about a billion is unlikely by chance, so it suggests both
        // generators have made the same draws. Each side draws once, which keeps them in step.
        Assert.Equal(fresh.Engine.Random.Range(0, 1 << 30), keeping.Engine.Random.Range(0, 1 << 30));
        Assert.Equal(Fingerprint(fresh.Engine), Fingerprint(keeping.Engine));
        Assert.Equal(OffscreenGraphics.Shared.Render(fresh.Engine, 320, 180), OffscreenGraphics.Shared.Render(keeping.Engine, 320, 180));
        Assert.Empty(keeping.Errors);
    }

    [Fact]
    public void A_restart_builds_none_of_the_backdrop_layers_again_and_allocates_a_megabyte_less_for_it()
    {
        using var keeping = new FlightGame(FlightGame.ChestTaken());
        using var fresh = new FlightGame(FlightGame.ChestTaken());
        fresh.Engine.Scenes.KeepsTrees = false;
        var (trees, objects) = keeping.Engine.Scenes.KeptCount;
        Assert.Equal(3, trees);
        // Counting from each layer's art downwards gives the full kept total, so the holders above
        // the art are not part of it.
        Assert.Equal(objects, Art(keeping.Engine).Sum(CountTree));
        Assert.True(objects > 1500, $"{objects} objects kept");

        // The kept game restarts first, so whatever a first restart costs in the process falls on it.
        var bytes = new List<long>();
        foreach (var game in new[] { keeping, fresh })
        {
            game.PressPlay();
            game.Frames(30);
            // This counter is cumulative and covers this thread alone, so a collection does not
            // lower it. The difference is the cost of the restart and its three frames.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Restart(game);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal((trees, objects), keeping.Engine.Scenes.KeptCount);
        Assert.Equal((0, 0), fresh.Engine.Scenes.KeptCount);
        // Index 0 is the keeping game and 1 the fresh one, as in the loop. For example, 400,000
        // against 1,500,000 bytes differs by 1,100,000 and passes.
        Assert.True(bytes[1] - bytes[0] > 1_000_000, $"kept {bytes[0]} B, built {bytes[1]} B");
    }

    private static int CountTree(SceneObject obj)
    {
        // Starts at one for the object itself, so a leaf gives 1 and a parent of two leaves gives
        // 3.
        var n = 1;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            n += CountTree(obj.Transform.GetChild(i).Object);
        }

        return n;
    }
}
