/*
 * Checks that a scene which takes its tree of shapes back after a reload ends up the same as one
 * that builds the tree every time. The paired tests run one Scene in two games from Pair, make the
 * same changes in both, reload both, and compare them by Fingerprint and sometimes by rendered
 * image. Those comparisons would also pass for a rebuilt tree, so object identity tells whether
 * the tree was really reused. Both games must get the same changes and the same number of frames,
 * or the comparison means nothing.
 */
using System.Globalization;
using System.Text;
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

public class KeptTreeTests
{
    private const int Width = 160;
    private const int Height = 90;

    /// <summary>
    /// A scene with a tree of still shapes that it takes back from the last load when it can: shapes made before
    /// and after it tie with its own in the draw order, so only the order they were made in decides.
    /// </summary>
    private static void Scene(Engine engine)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 3f;
        camera.BackgroundColor = new Color(90, 160, 230);

        Shape(engine, null, "Before", new Vector3(0.2f, 0.1f, 0f), Color.Orange);
        var holder = engine.CreateObject("Holder");
        holder.Transform.Position = new Vector3(-2f, 0f, 0f);
        // TakeKept gives null when there is no tree to take back, as on the first load, and only
        // then is one built and registered. A tree taken back is not registered again here, yet it
        // is expected to be there for the load after.
        var art = engine.Scenes.TakeKept("art", holder.Transform);
        if (art is null)
        {
            art = Art(engine, holder);
            engine.Scenes.KeepForReload("art", art);
        }

        // The holder and its group are made anew on every load, even when the art is not, so the
        // group has to gather a returned tree just as it does a new one. The reload test compares
        // MemberCount for this.
        holder.AddComponent<StaticRenderGroup>();
        Shape(engine, null, "After", new Vector3(0.4f, -0.3f, 0f), Color.Purple);
    }

    /// <summary>
    /// Builds eight objects: the root, Shape 0 to Shape 5, and Inner under Shape 1. KeptCount is
    /// checked against that 8, so a change to the tree must change that number too.
    /// </summary>
    private static SceneObject Art(Engine engine, SceneObject holder)
    {
        var root = engine.CreateObject("Art", holder);
        for (int i = 0; i < 6; i++)
        {
            // Shapes are 1.1 wide but only 0.7 apart, so neighbours such as 0 and 1 overlap and a
            // wrong draw order changes the picture.
            var shape = Shape(engine, root, "Shape " + i, new Vector3(i * 0.7f, (i % 3) * 0.4f, 0f), new Color(40 + (i * 30), 200 - (i * 20), 120));
            if (i == 1)
            {
                Shape(engine, shape.Object, "Inner", new Vector3(0.3f, 0.3f, 0f), Color.White);
            }
        }

        // One shape is off from the start, so a reload has to bring back the built state and
        // cannot just switch every object on.
        root.Transform.Find("Shape 5")!.Object.SetActive(false);
        return root;
    }

    private static SpriteRenderer Shape(Engine engine, SceneObject? parent, string name, Vector3 at, Color color)
    {
        var shape = engine.CreateObject(name, parent).AddComponent<SpriteRenderer>();
        shape.Transform.LocalPosition = at;
        shape.Size = new Vector2(1.1f, 0.8f);
        shape.Shape = ShapeKind.RoundedRectangle;
        shape.CornerRadius = 0.2f;
        shape.Color = color;
        shape.OutlineWidth = 0.05f;
        shape.OutlineColor = Color.Black;
        return shape;
    }

    /// <summary>Two games of the same scene, one keeping the tree between loads and one building it every time.</summary>
    private static (TestGame Keeping, TestGame Fresh) Pair()
    {
        var keeping = new TestGame(Scene, _ => { });
        var fresh = new TestGame();
        // Must be set before the scene first runs, because Scene registers its tree on that run. A
        // scene given to the constructor has already run when the constructor returns, so this
        // game registers and loads it by hand.
        fresh.Engine.Scenes.KeepsTrees = false;
        fresh.Engine.Scenes.Register(0, new Scenes.FunctionScene("scene 0", Scene));
        fresh.Engine.Scenes.LoadNow(0);
        keeping.Frame();
        fresh.Frame();
        return (keeping, fresh);
    }

    /// <summary>What the last flight did to the tree: knocked a shape, switched one off, hid and tinted others, added a part.</summary>
    private static void Play(TestGame game)
    {
        var art = game.Find("Art");
        art.Transform.Find("Shape 2")!.LocalPosition = new Vector3(5f, 5f, 0f);
        art.Transform.Find("Shape 4")!.Object.SetActive(false);
        art.Transform.Find("Shape 0")!.Object.GetComponent<SpriteRenderer>()!.Color = Color.Red;
        art.Transform.Find("Shape 3")!.Object.GetComponent<SpriteRenderer>()!.Enabled = false;
        // The root is changed as well as its children, and the Spinner turns it further on each of
        // its updates.
        art.Transform.LocalRotation = 30f;
        art.AddComponent<Spinner>();
        game.Frames(3);
        // Drawing the changed tree lets the later image comparison also catch anything rendering
        // might hold on to from an earlier draw.
        OffscreenGraphics.Shared.Render(game.Engine, Width, Height);
    }

    /// <summary>Reloads the scene of both games and runs the first frame of each.</summary>
    private static void ReloadBoth(TestGame keeping, TestGame fresh)
    {
        keeping.Engine.Scenes.ReloadActiveScene();
        fresh.Engine.Scenes.ReloadActiveScene();
        keeping.Frame();
        fresh.Frame();
    }

    /// <summary>Every object in the scene's order with its parent, switches, layer and place, then the renderers in the order they draw.</summary>
    private static string Fingerprint(Engine engine)
    {
        var s = new StringBuilder();
        foreach (var obj in engine.Objects)
        {
            var t = obj.Transform;
            // A line starts like "Art < Holder", or "Holder < -" for an object with no parent. The
            // invariant culture keeps the numbers the same on every machine.
            s.Append(obj.Name).Append(" < ").Append(t.Parent?.Object.Name ?? "-")
                .Append(CultureInfo.InvariantCulture, $" {obj.ActiveSelf}/{obj.ActiveInHierarchy} layer {obj.Layer} at {t.Position} turned {t.Rotation} scaled {t.LocalScale}:");
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                var c = obj.GetComponentAt(i);
                s.Append(' ').Append(c.GetType().Name);
                if (c is Renderer r)
                {
                    s.Append(CultureInfo.InvariantCulture, $"({r.Enabled} {r.Color})");
                }
            }

            s.AppendLine();
        }

        // Serial settles ties in layer and order. If a returned tree kept its old serials, it
        // would sort ahead of the newly made Before and show up here.
        var order = engine.Rendering.Renderers.OrderBy(r => r.SortingLayer).ThenBy(r => r.SortingOrder).ThenBy(r => r.Serial).Select(r => r.Object.Name);
        s.AppendLine(string.Join(", ", order));
        return s.ToString();
    }

    [Fact]
    public void A_kept_tree_comes_back_from_a_reload_exactly_as_a_fresh_build_makes_it_whatever_the_last_scene_did_to_it()
    {
        var (keeping, fresh) = Pair();
        // Names taken from a tuple cannot be declared with using, so these second names are what
        // dispose the games.
        using var k = keeping;
        using var f = fresh;
        var built = Fingerprint(k.Engine);
        Assert.Equal(built, Fingerprint(f.Engine));
        var art = k.Find("Art");

        Play(k);
        Play(f);
        var spinner = art.GetComponent<Spinner>()!;
        // Proves that Play changed something, since otherwise the equalities after the reload
        // would say nothing.
        Assert.NotEqual(built, Fingerprint(k.Engine));
        ReloadBoth(k, f);

        Assert.Same(art, k.Find("Art"));
        Assert.Equal(Fingerprint(f.Engine), Fingerprint(k.Engine));
        Assert.Equal(built, Fingerprint(k.Engine));
        Assert.Null(art.GetComponent<Spinner>());
        // The reload took the added part off the reused tree and ran its OnDestroy exactly once.
        Assert.Equal(1, spinner.Destroys);
        // The image covers what the fingerprint leaves out, such as size, corner radius and
        // outline.
        Assert.Equal(OffscreenGraphics.Shared.Render(f.Engine, Width, Height), OffscreenGraphics.Shared.Render(k.Engine, Width, Height));
        Assert.Equal(
            f.Find("Holder").GetComponent<StaticRenderGroup>()!.MemberCount,
            k.Find("Holder").GetComponent<StaticRenderGroup>()!.MemberCount);

        // And again: a tree taken back is kept for the load after.
        Play(k);
        Play(f);
        ReloadBoth(k, f);
        Assert.Same(art, k.Find("Art"));
        Assert.Equal(Fingerprint(f.Engine), Fingerprint(k.Engine));
        Assert.Equal(OffscreenGraphics.Shared.Render(f.Engine, Width, Height), OffscreenGraphics.Shared.Render(k.Engine, Width, Height));
        Assert.Empty(k.Errors);
    }

    [Fact]
    public void A_tree_the_scene_broke_is_left_to_go_with_the_scene_and_built_afresh()
    {
        var (keeping, fresh) = Pair();
        using var k = keeping;
        using var f = fresh;
        var art = k.Find("Art");

        foreach (var game in new[] { k, f })
        {
            // Play only alters objects and adds a component, while these two steps change which
            // objects the tree is made of. The frame after them lets Destroy take effect before
            // the reload.
            game.Find("Art").Transform.Find("Shape 2")!.Object.Destroy();
            game.Engine.CreateObject("Stray", game.Find("Art").Transform.Find("Shape 0")!.Object);
            game.Frame();
            game.Engine.Scenes.ReloadActiveScene();
            game.Frame();
        }

        Assert.True(art.IsDestroyed);
        Assert.NotSame(art, k.Find("Art"));
        Assert.Equal(Fingerprint(f.Engine), Fingerprint(k.Engine));
        Assert.Null(k.Engine.FindByName("Stray"));
        Assert.Empty(k.Errors);
    }

    [Fact]
    public void Loading_another_scene_ends_the_kept_tree_and_coming_back_builds_it_afresh()
    {
        using var game = new TestGame(Scene, _ => { });
        game.Frame();
        var art = game.Find("Art");
        var shape = art.Transform.Find("Shape 0")!.Object;
        game.Engine.Scenes.ReloadActiveScene();
        game.Frame();
        Assert.Same(art, game.Find("Art"));

        game.Engine.Scenes.LoadScene(1);
        game.Frame();
        Assert.True(art.IsDestroyed);
        Assert.True(shape.IsDestroyed);
        // The pair counts trees and then the objects in them, so it is (0, 0) here and (1, 8) once
        // Scene has run again.
        Assert.Equal((0, 0), game.Engine.Scenes.KeptCount);
        Assert.Empty(game.Engine.Rendering.Renderers);

        game.Engine.Scenes.LoadScene(0);
        game.Frame();
        Assert.NotSame(art, game.Find("Art"));
        Assert.Equal((1, 8), game.Engine.Scenes.KeptCount);
    }

    [Fact]
    public void Only_trees_of_shapes_are_kept_since_anything_that_runs_would_carry_its_state_into_the_next_scene()
    {
        using var game = new TestGame(Scene);
        var moving = game.Engine.CreateObject("Moving");
        // The Spinner sits on a child and not on the object handed over, so the refusal depends on
        // looking through the whole tree.
        game.Engine.CreateObject("Part", moving).AddComponent<Spinner>();

        Assert.Throws<ArgumentException>(() => game.Engine.Scenes.KeepForReload("moving", moving));
    }

    private sealed class Spinner : Component
    {
        public int Destroys { get; private set; }

        protected override void Update() => Transform.Rotate(1f);

        protected override void OnDestroy() => Destroys++;
    }
}
