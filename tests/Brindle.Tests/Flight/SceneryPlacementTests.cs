/*
 * Checks that randomly chosen roadside pieces keep clear of the crane and of the start screen's
 * texts. Each seed gives one repeatable scene, whose pieces are compared with the crane once in
 * world units, then with the texts at several window sizes in screen pixels. WorldBox supplies the
 * boxes for both comparisons, and OnPlate leaves out texts with a solid backing. Faults are
 * gathered and reported together at the end.
 */
using Brindle.Flight;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Microsoft.Xna.Framework;

namespace Brindle.Tests.Flight;

public class SceneryPlacementTests
{
    /// <summary>
    /// The roadside pieces are picked at random, and a barn or a tree may come up anywhere: none may stand in
    /// the crane or behind a text of the start screen, whatever the draw and whatever the window.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(21)]
    [InlineData(34)]
    public void No_scenery_stands_in_the_crane_or_behind_the_start_screen_texts(int seed)
    {
        // The stored state has to be complete before the game is built from it, so that the start
        // screen comes up as it does with the chest taken and the tutorial done.
        var prefs = FlightGame.ChestTaken(new PreferenceStore());
        prefs.SetInt(StoredKeys.TutorialDone, 1);
        using var game = new FlightGame(prefs, new SeededRandom(seed));
        game.Frames(3);
        var props = game.Engine.FindByName("Props")!;
        var pieces = Children(props).Where(p => p.ActiveInHierarchy).ToList();
        // A scene with few or no pieces would pass the checks below without testing anything.
        Assert.True(pieces.Count > 5, $"only {pieces.Count} pieces");
        var crane = WorldBox(game.Engine.FindByName("Anchor Post")!)!.Value;

        var faults = new List<string>();
        foreach (var piece in pieces)
        {
            // Boxes hold min x, min y, max x, max y in X, Y, Z, W. A piece spanning 13 to 18 meets
            // a crane spanning 10 to 14, as 13 < 14 and 18 > 10; edges that only touch do not
            // count.
            if (WorldBox(piece) is { } box && box.X < crane.Z && box.Z > crane.X && box.Y < crane.W)
            {
                faults.Add($"{piece.Name} at x {piece.Transform.Position.X:F1} stands in the crane");
            }
        }

        foreach (var (width, height) in new[] { (800, 600), (1280, 720), (1920, 1080), (720, 1000) })
        {
            game.Engine.Screen.Resize(width, height);
            // The texts are measured after these frames, because their places on the screen depend
            // on the new window size, while the pieces' world boxes are taken afresh below.
            game.Frames(2);
            var camera = game.Engine.Rendering.Main!;
            var texts = game.Engine.FindByName("Canvas")!.GetComponentsInChildren<UIText>()
                .Where(t => t.IsActiveAndEnabled && t.Text.Trim().Length > 0 && !OnPlate(t.Object))
                .Select(t => (t, t.Measure(game.Engine.Fonts).Box))
                .ToList();
            foreach (var piece in pieces)
            {
                if (WorldBox(piece) is not { } box)
                {
                    continue;
                }

                var a = camera.WorldToScreenPoint(new Vector3(box.X, box.Y, 0f));
                var b = camera.WorldToScreenPoint(new Vector3(box.Z, box.W, 0f));
                var onScreen = new Rectangle((int)a.X, (int)a.Y, (int)(b.X - a.X), (int)(b.Y - a.Y));
                foreach (var (text, drawn) in texts)
                {
                    if (onScreen.Intersects(drawn))
                    {
                        faults.Add($"{width}x{height}: {piece.Name} at x {piece.Transform.Position.X:F1} stands behind \"{text.Text}\"");
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Whether the text sits on a card or a button that hides the world behind it.</summary>
    private static bool OnPlate(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            // An alpha of 200 of 255 or more counts as solid. An image on the canvas object itself
            // does not, or a full-screen backdrop would excuse every text under it.
            if (t.Object.GetComponent<UIImage>() is { } image && image.IsActiveAndEnabled && image.Color.A >= 200 && t.Object.GetComponent<Canvas>() is null)
            {
                return true;
            }
        }

        return false;
    }

    private static IEnumerable<SceneObject> Children(SceneObject obj)
    {
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            yield return obj.Transform.GetChild(i).Object;
        }
    }

    /// <summary>The box in the world (min x, min y, max x, max y) round everything drawn under an object.</summary>
    private static Vector4? WorldBox(SceneObject root)
    {
        // Stays null when nothing active is drawn, which callers must handle. Boxes join by their
        // outer edges: (0, 0, 2, 3) and (1, -1, 5, 2) give (0, -1, 5, 3).
        Vector4? all = null;
        foreach (var renderer in root.GetComponentsInChildren<Renderer>())
        {
            if (renderer.IsActiveAndEnabled && renderer.TryGetBounds(out var b))
            {
                all = all is { } u ? new Vector4(MathF.Min(u.X, b.X), MathF.Min(u.Y, b.Y), MathF.Max(u.Z, b.Z), MathF.Max(u.W, b.W)) : b;
            }
        }

        return all;
    }
}
