/*
 * Flies 700 m and then compares the scenery standing there with pieces built fresh from the same
 * templates, to show that reused pieces carry nothing over from their earlier use. Each piece is
 * matched part by part through AssertLooksAlike, and its renderers' serials must be higher than
 * those of the piece to its left. The distance signs go through a similar check of order, text and
 * board size. Flying reads a static game state, so the loop, and not the game object, tells it
 * when the flight is on.
 */
using Brindle.Content.Art;
using Brindle.Demo;
using Brindle.Flight;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Microsoft.Xna.Framework;

namespace Brindle.Tests.Flight;

public class SceneryReuseTests
{
    [Fact]
    public void Scenery_placed_again_looks_as_built_draws_in_the_order_placed_and_signs_show_their_distance()
    {
        var prefs = new PreferenceStore();
        // The fuel is stored before the game is built, so that the flight starts with it.
        prefs.SetInt("jetpackFuel", 25);
        using var game = new FlightGame(prefs);
        var engine = game.Engine;
        var pattern = new FlightPattern();
        // Stops after 7200 frames, two minutes at 60 a second, if the flight does not get there;
        // the assertion after the loop tells that apart from success.
        for (int i = 0; i < 60 * 120 && !(Flying() && CameraX(game) > 700f); i++)
        {
            pattern.BeforeFrame(engine);
            game.Host.RunFrame();
        }

        Assert.True(Flying() && CameraX(game) > 700f, "the flight got 700 m along");

        // Some 60 pieces have been placed by now, from far fewer kept ones.
        var props = engine.FindByName("Props")!.Transform;
        var pieces = Children(props).Where(p => p.ActiveSelf).OrderBy(p => p.Transform.Position.X).ToList();
        Assert.True(pieces.Count > 10, $"{pieces.Count} pieces on the way");
        // ChildCount includes the kept pieces that are switched off, so it is the number built and
        // not the number standing.
        Assert.True(props.ChildCount < 45, $"{props.ChildCount} pieces built for 700 m");

        // A template may be listed more than once, and a repeated name would make ToDictionary
        // throw, so duplicates are dropped first.
        var kinds = WorldArt.PropTemplates.Distinct().ToDictionary(t => t.Name);
        var lastSerial = int.MinValue;
        foreach (var piece in pieces)
        {
            var fresh = kinds[piece.Name].Create(engine, piece.Transform.Position);
            var freshParts = Children(fresh.Transform).ToList();
            var parts = Children(piece.Transform).ToList();
            // A reused piece may hold more parts than its present kind needs. With 3 fresh parts
            // and 5 kept ones, the first three must be shown and match in order, and the last two
            // must be off.
            Assert.Equal(freshParts.Count, parts.Count(p => p.ActiveSelf));
            Assert.All(parts.Skip(freshParts.Count), p => Assert.False(p.ActiveSelf));
            for (int i = 0; i < freshParts.Count; i++)
            {
                var (a, b) = (freshParts[i], parts[i]);
                Assert.True(b.ActiveSelf, $"{piece.Name}: {a.Name} shown");
                Assert.Equal(a.Name, b.Name);
                Assert.Equal(WorldBuilder.SceneryLayer, b.Layer);
                Assert.Equal(a.Transform.LocalPosition, b.Transform.LocalPosition);
                Assert.Equal(a.Transform.LocalRotation, b.Transform.LocalRotation);
                Assert.Equal(a.Transform.LocalScale, b.Transform.LocalScale);
                AssertLooksAlike(piece.Name, a.GetComponent<SpriteRenderer>()!, b.GetComponent<SpriteRenderer>()!);
            }

            // Each piece draws over the ones placed before it, as freshly built pieces do.
            var serials = parts.Where(p => p.ActiveSelf).Select(p => p.GetComponent<SpriteRenderer>()!.Serial).ToList();
            // The lowest serial of this piece is compared with the highest of the one before, so
            // no part of the two may interleave. This relies on the pieces being sorted by x, the
            // order in which they were placed.
            Assert.True(serials.Min() > lastSerial, $"{piece.Name} at {piece.Transform.Position.X:F0} draws over the pieces behind it");
            lastSerial = serials.Max();
            // The comparison piece is removed in each round so that these do not pile up in the
            // running scene.
            fresh.Destroy();
        }

        var signs = Children(engine.FindByName("Distance Signs")!.Transform).Where(s => s.ActiveSelf).OrderBy(s => s.Transform.Position.X).ToList();
        Assert.True(signs.Count > 1, $"{signs.Count} signs on the way");
        // The signs are ordered among themselves only, so the count starts over.
        lastSerial = int.MinValue;
        foreach (var sign in signs)
        {
            var serials = new List<Renderer>();
            sign.GetComponentsInChildren(serials);
            Assert.True(serials.Min(r => r.Serial) > lastSerial, $"the {sign.Transform.Position.X:F0} m sign draws over the signs behind it");
            lastSerial = serials.Max(r => r.Serial);

            // A sign stands at the distance it shows, so its x gives the expected text: at 500 it
            // must read 500 m.
            var metres = (int)sign.Transform.Position.X;
            var fresh = WorldArt.DistanceSign(metres).Create(engine, sign.Transform.Position);
            Assert.Equal($"{metres} m", sign.GetComponentInChildren<WorldText>()!.Text);
            var board = Children(sign.Transform).Single(p => p.Name == "Board").GetComponent<SpriteRenderer>()!;
            var freshBoard = Children(fresh.Transform).Single(p => p.Name == "Board").GetComponent<SpriteRenderer>()!;
            // The board has to be sized for the present text, not for the one the sign carried
            // before.
            Assert.Equal(freshBoard.Size, board.Size);
            fresh.Destroy();
        }

        // One more frame runs after the comparison pieces are destroyed, so errors raised by their
        // removal show up too.
        game.Frames(1);
        Assert.Empty(game.Errors);
    }

    private static bool Flying() => LevelController.gameState == LevelController.GameState.play;

    private static float CameraX(FlightGame game) => game.Engine.Rendering.Main!.Transform.Position.X;

    private static IEnumerable<SceneObject> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            yield return t.GetChild(i).Object;
        }
    }

    /// <summary>
    /// Compares what decides how a sprite is drawn, in groups; the message names the piece and the
    /// part. Points are compared one by one, since two equal outlines may be separate collections.
    /// </summary>
    private static void AssertLooksAlike(string piece, SpriteRenderer a, SpriteRenderer b)
    {
        var what = $"{piece}: {a.Object.Name}";
        Assert.True(a.Shape == b.Shape, what);
        Assert.True(a.Sprite == b.Sprite, what);
        Assert.True(a.Size == b.Size && a.Pivot == b.Pivot && a.CornerRadius == b.CornerRadius, what);
        Assert.True(a.Points.SequenceEqual(b.Points), what);
        Assert.True(a.FlipX == b.FlipX && a.FlipY == b.FlipY && a.UseSizeForSprite == b.UseSizeForSprite, what);
        Assert.True(a.Color == b.Color && a.OutlineWidth == b.OutlineWidth && a.OutlineColor == b.OutlineColor, what);
        Assert.True(a.SortingLayer == b.SortingLayer && a.SortingOrder == b.SortingOrder && a.Enabled == b.Enabled, what);
    }
}
