/*
 * Pins down when the engine calls components and when changes to objects show in its lists and
 * lookups. A test builds a small scene through TestGame, whose constructor already wakes it, then
 * steps frames by hand and checks what happened. The nested components are probes: Recorder writes
 * each callback to a journal the test shares among objects, Seeker keeps what its lookups found on
 * waking and starting, and the rest create, destroy or throw during Update. Where a journal is
 * cleared between steps, the next assertion covers only the calls made since.
 */
using System.Collections;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Routines;

namespace Brindle.Platform.Tests;

public class LifecycleTests
{
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 29 })]
    [InlineData(new[] { 3, 17, 4 })]
    [InlineData(new[] { 1, 2, 5, 8, 11, 13, 20, 22, 25, 28 })] // more than a handful at once
    public void Destroyed_objects_leave_the_list_at_the_frame_s_end_and_the_rest_keep_their_order(int[] destroyed)
    {
        using var game = new TestGame(_ => { });
        var e = game.Engine;
        var made = new List<SceneObject>();
        // Objects 0, 3, 6 up to 27 get a child, which makes 40 entries. Each child is listed right
        // after its parent because that is the order of creation, and the engine's list is
        // compared in that order.
        for (int i = 0; i < 30; i++)
        {
            // Every third with a child, which goes with it.
            var obj = e.CreateObject("Object " + i);
            made.Add(obj);
            if (i % 3 == 0)
            {
                made.Add(e.CreateObject("Child of " + i, obj));
            }
        }

        game.Frame();
        var expected = new List<SceneObject>(made);
        // With 3, 17 and 4, four entries go, since Object 3 takes its child along, and 36 stay.
        // The numbers are not ascending, so removal may not rely on the order of the Destroy
        // calls.
        foreach (var i in destroyed)
        {
            var obj = made.First(o => o.Name == "Object " + i);
            obj.Destroy();
            expected.Remove(obj);
            expected.RemoveAll(o => o.Name == "Child of " + i);
        }

        Assert.Equal(made, e.Objects); // not before the frame's end
        game.Frame();
        Assert.Equal(expected, e.Objects);

        // A later frame with one more gone takes out just that one.
        expected[^1].Destroy();
        // The last entry cannot have a child, which would be listed after it, so exactly one
        // object goes.
        expected.RemoveAt(expected.Count - 1);
        game.Frame();
        Assert.Equal(expected, e.Objects);
    }

    [Fact]
    public void Callbacks_run_in_engine_order_and_start_comes_before_the_first_frame()
    {
        var journal = new List<string>();
        using var game = new TestGame(engine =>
        {
            var a = engine.CreateObject("A");
            // The journal is set only after AddComponent returns, which is early enough because
            // components made during the build wake when the build is done.
            a.AddComponent<Recorder>().Journal = journal;
            var b = engine.CreateObject("B", a);
            b.AddComponent<Recorder>().Journal = journal;
        });

        // Waking goes object by object, Awake and then OnEnable, whereas the frame calls below
        // finish one phase for all objects before the next begins.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, journal);

        journal.Clear();
        game.Frame();
        // No FixedUpdate yet: one frame is 1/60 s, about 0.0167 s, which is short of the 0.02 s
        // step. After two frames the time is about 0.0333 s, enough for one step but not for a
        // second.
        Assert.Equal(new[] { "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, journal);

        journal.Clear();
        game.Frame(); // 2/60 s of game time: the first 0.02 s physics step is due
        Assert.Equal(new[] { "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, journal);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(true)] // handed over while the scene is built, before it wakes
    [InlineData(false)] // handed over once awake and ticking
    public void A_frame_call_handed_to_an_owner_runs_only_when_the_owner_asks_and_the_pass_would(bool whileBuilding)
    {
        var journal = new List<string>();
        using var game = new TestGame(engine =>
        {
            var recorder = engine.CreateObject("A").AddComponent<Recorder>();
            recorder.Journal = journal;
            if (whileBuilding)
            {
                recorder.UpdateFromOwner();
            }
        });
        var a = game.Find("A").GetComponent<Recorder>()!;
        a.UpdateNow(); // not started yet: the pass would not call it either
        game.Frame();
        if (!whileBuilding)
        {
            a.UpdateFromOwner();
        }

        journal.Clear();
        game.Frame();
        Assert.DoesNotContain("A.Update", journal);
        Assert.Contains("A.LateUpdate", journal); // only the frame call is handed over

        journal.Clear();
        // The first call goes through because the recorder has started and is enabled. The call
        // after Enabled is cleared adds nothing, so OnDisable is the last entry.
        a.UpdateNow();
        a.Enabled = false;
        a.UpdateNow();
        Assert.Equal(new[] { "A.Update", "A.OnDisable" }, journal);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Objects_built_together_find_each_other_when_they_wake()
    {
        using var game = new TestGame(engine =>
        {
            // The seeker is made before its target, so it can find Late on waking only if no Awake
            // runs until the whole scene stands.
            engine.CreateObject("Seeker").AddComponent<Seeker>().Target = "Late";
            engine.CreateObject("Late");
        });

        Assert.NotNull(game.Find("Seeker").GetComponent<Seeker>()!.FoundAtAwake);
    }

    [Fact]
    public void Start_runs_after_everything_created_in_the_same_frame()
    {
        using var game = new TestGame(engine => engine.CreateObject("Spawner").AddComponent<Spawner>());
        game.Frame(); // the spawner makes First, then Second, in its frame tick
        game.Frame();

        // First looks for its default target, "Second", which the spawner makes after it.
        // FoundAtStart is filled only if First's Start waited until both existed.
        var first = game.Find("First").GetComponent<Seeker>()!;
        Assert.True(first.HasStarted);
        Assert.NotNull(first.FoundAtStart);
    }

    [Fact]
    public void Deactivating_disables_the_subtree_and_reactivating_enables_without_a_second_awake()
    {
        var journal = new List<string>();
        using var game = new TestGame(engine =>
        {
            var a = engine.CreateObject("A");
            a.AddComponent<Recorder>().Journal = journal;
            engine.CreateObject("B", a).AddComponent<Recorder>().Journal = journal;
        });
        game.Frame();
        var a = game.Find("A");
        var b = game.Find("B");

        journal.Clear();
        a.SetActive(false);
        // The calls come from within SetActive, parent before child, without a frame in between.
        Assert.Equal(new[] { "A.OnDisable", "B.OnDisable" }, journal);
        Assert.False(b.ActiveInHierarchy);
        // B's own switch stays on and it is off only through A, which is why switching A on is
        // enough to bring B back.
        Assert.True(b.ActiveSelf);

        journal.Clear();
        game.Frame();
        Assert.Empty(journal); // nothing ticks while switched off

        a.SetActive(true);
        Assert.Equal(new[] { "A.OnEnable", "B.OnEnable" }, journal);
        journal.Clear();
        game.Frame();
        Assert.DoesNotContain("A.Start", journal);
        Assert.Contains("A.Update", journal);
    }

    [Fact]
    public void An_object_first_activated_late_wakes_then()
    {
        var journal = new List<string>();
        using var game = new TestGame(engine =>
        {
            var hidden = engine.CreateObject("Hidden");
            // Switched off before the component is added, so the recorder has not been active at
            // any time during the build.
            hidden.SetActive(false);
            hidden.AddComponent<Recorder>().Journal = journal;
        });
        game.Frame();
        Assert.Empty(journal);

        // Switched-off objects are not found by the scene lookups.
        Assert.Null(game.Engine.FindByName("Hidden"));

        // The engine's object list still holds switched-off objects, so it serves where FindByName
        // gives null.
        var hiddenObject = game.Engine.Objects.Single(o => o.Name == "Hidden");
        hiddenObject.SetActive(true);
        game.Frame();
        // Physics steps are filtered out because whether one is due depends on the time gathered
        // so far and not on when the object woke.
        Assert.Equal(
            new[] { "Hidden.Awake", "Hidden.OnEnable", "Hidden.Start", "Hidden.Update", "Hidden.LateUpdate" },
            journal.Where(j => !j.EndsWith(".FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        using var game = new TestGame(engine =>
        {
            var doomed = engine.CreateObject("Doomed");
            doomed.AddComponent<Recorder>().Journal = journal;
            engine.CreateObject("Child", doomed).AddComponent<Recorder>().Journal = journal;
            // Made last, so its Update comes after those of Doomed and Child. Their LateUpdate in
            // the same frame then shows that a destroyed object still gets the rest of its calls.
            engine.CreateObject("Killer").AddComponent<Killer>().Target = doomed;
        });

        journal.Clear();
        // The end of the frame goes over the subtree twice: OnDisable for parent and child first,
        // then OnDestroy for both.
        game.Frame();

        // Still there for the rest of its frame: updated after the kill, then disabled and destroyed.
        Assert.Equal(
            new[] { "Doomed.Start", "Child.Start", "Doomed.Update", "Child.Update", "Doomed.LateUpdate", "Child.LateUpdate", "Doomed.OnDisable", "Child.OnDisable", "Doomed.OnDestroy", "Child.OnDestroy" },
            journal);
        Assert.Null(game.Engine.FindByName("Doomed"));
        Assert.Null(game.Engine.FindByName("Child"));
        Assert.DoesNotContain(game.Engine.Objects, o => o.Name is "Doomed" or "Child");
    }

    [Fact]
    public void Child_paths_and_lookups_by_type_tag_and_name()
    {
        using var game = new TestGame(engine =>
        {
            var button = engine.CreateObject("LevelButton");
            var icons = engine.CreateObject("IconParent", button);
            var text = engine.CreateObject("RecordText", icons);
            text.Tag = "Record";
            text.AddComponent<Seeker>();
            engine.CreateObject("Other").AddComponent<Seeker>();
        });

        var root = game.Find("LevelButton").Transform;
        // The path starts below the object it is asked on, so LevelButton itself is not part of
        // it. A path that breaks off at any step, as the next one does at its last, gives null.
        Assert.Equal("RecordText", root.Find("IconParent/RecordText")?.Object.Name);
        Assert.Null(root.Find("IconParent/Missing"));
        Assert.Same(game.Find("RecordText"), game.Engine.FindWithTag("Record"));
        // RecordText was made before Other, so its seeker is the first. Other lies outside the
        // button's tree, which is why the search through children finds one seeker and FindAll
        // finds two.
        Assert.Same(game.Find("RecordText").GetComponent<Seeker>(), game.Engine.FindFirst<Seeker>());
        Assert.Equal(2, game.Engine.FindAll<Seeker>().Length);
        Assert.Single(game.Find("LevelButton").GetComponentsInChildren<Seeker>());
    }

    /// <summary>
    /// Each row names a change and then the object expected from FindFirst, from FindByName("A")
    /// and from FindWithTag("Mark"), with null for nothing found. For "A renamed" that is A, null,
    /// A: the seeker and the tag stay where they were, and only the name stops matching.
    /// </summary>
    [Theory]
    [InlineData("nothing", "A", "A", "A")]
    [InlineData("A switched off", "B", null, "B")]
    [InlineData("A's parent switched off", "B", null, "B")]
    [InlineData("A switched off and on", "A", "A", "A")]
    [InlineData("A destroyed", "B", null, "B")]
    [InlineData("A's seeker destroyed", "B", "A", "A")]
    [InlineData("A renamed", "A", null, "A")]
    [InlineData("A retagged", "A", "A", "B")]
    [InlineData("B renamed A and A switched off", "B", "B", "B")]
    [InlineData("A switched off, then a new A", "B", "New", "B")]
    [InlineData("a seeker added to the parent", "Parent", "A", "A")]
    [InlineData("a new seeker made", "A", "A", "A")]
    [InlineData("A switched off, then many objects made", "B", null, "B")]
    public void Finders_answer_for_the_scene_as_it_is_now(string change, string? seeker, string? namedA, string? marked)
    {
        using var game = new TestGame(engine =>
        {
            var parent = engine.CreateObject("Parent");
            var a = engine.CreateObject("A", parent);
            a.Tag = "Mark";
            a.AddComponent<Seeker>();
            var b = engine.CreateObject("B");
            b.Tag = "Mark";
            b.AddComponent<Seeker>();
        });
        var engine = game.Engine;

        // Objects are told apart by what they were built as, whatever their names are now.
        var label = new Dictionary<SceneObject, string> { [game.Find("Parent")] = "Parent", [game.Find("A")] = "A", [game.Find("B")] = "B" };
        string? Answers(out string? byName, out string? byTag)
        {
            byName = engine.FindByName("A") is { } named ? label.GetValueOrDefault(named, "New") : null;
            // Only the lookup by name may meet an object made after the build, which it reports as
            // "New". Here and for the seeker an unlabelled object throws and so fails the test.
            byTag = engine.FindWithTag("Mark") is { } tagged ? label[tagged] : null;
            return engine.FindFirst<Seeker>() is { } first ? label[first.Object] : null;
        }

        // Asks once before the change, so that any answer the engine remembers is in place and
        // would show as stale afterwards.
        Answers(out _, out _);
        var a = game.Find("A");
        var b = game.Find("B");
        switch (change)
        {
            case "A switched off":
                a.SetActive(false);
                break;
            case "A's parent switched off":
                game.Find("Parent").SetActive(false);
                break;
            case "A switched off and on":
                a.SetActive(false);
                // Asks while A is off, when B is the answer for seeker and tag, so an answer
                // remembered from this moment must be given up once A is back.
                Answers(out _, out _);
                a.SetActive(true);
                break;
            case "A destroyed":
                a.Destroy();
                // Destroy takes effect at the end of the frame, so the lookups are asked only
                // after one has run.
                game.Frame();
                break;
            case "A's seeker destroyed":
                // Only the component goes. A itself stays and keeps its name and tag, so just the
                // seeker's answer moves on to B.
                a.GetComponent<Seeker>()!.Destroy(a.GetComponent<Seeker>()!);
                game.Frame();
                break;
            case "A renamed":
                a.Name = "C";
                break;
            case "A retagged":
                a.Tag = "Other";
                break;
            case "B renamed A and A switched off":
                // While A is on, two objects bear the name. Once it is off, the lookup has to pass
                // it over and give B.
                b.Name = "A";
                a.SetActive(false);
                break;
            case "A switched off, then a new A":
                a.SetActive(false);
                Answers(out _, out _);
                engine.CreateObject("A");
                break;
            case "a seeker added to the parent":
                // Parent was made before A, so its seeker becomes the first although it is the
                // newest component. The order of the objects decides, not the age of the
                // component.
                game.Find("Parent").AddComponent<Seeker>();
                break;
            case "a new seeker made":
                engine.CreateObject("Late").AddComponent<Seeker>();
                break;
            case "A switched off, then many objects made":
                a.SetActive(false);
                // None of the fillers has a seeker, the name A or the tag, so the answers must be
                // the same as for "A switched off", however much the list grows in between.
                for (int i = 0; i < 3000; i++)
                {
                    engine.CreateObject("Filler");
                }

                break;
        }

        Assert.Equal(seeker, Answers(out var byName, out var byTag));
        Assert.Equal(namedA, byName);
        Assert.Equal(marked, byTag);
    }

    [Fact]
    public void Templates_create_a_fresh_tree_at_a_world_position()
    {
        var template = Template.From("Crate", engine =>
        {
            var root = engine.CreateObject("Crate");
            engine.CreateObject("Lid", root).Transform.LocalPosition = new(0, 1, 0);
            root.AddComponent<Seeker>().Target = "Lid";
            return root;
        });
        using var game = new TestGame(_ => { });

        var one = template.Create(game.Engine, new(10, 5, 0));
        var two = template.Create(game.Engine, new(-3, 0, 0), rotation: 90);

        Assert.NotSame(one, two);
        // The lid sits one unit above its crate, so 5 + 1 gives a height of 6.
        Assert.Equal(new Microsoft.Xna.Framework.Vector3(10, 6, 0), one.Transform.Find("Lid")!.Position);
        // A quarter turn takes the lid's offset (0, 1) to (-1, 0), which puts it at x = -3 - 1 =
        // -4. The comparison rounds to four decimals because a rotated position need not come out
        // exact.
        var lid = two.Transform.Find("Lid")!.Position;
        Assert.Equal(-4f, lid.X, 4);
        Assert.Equal(0f, lid.Y, 4);
        Assert.NotNull(one.GetComponent<Seeker>()!.FoundAtAwake); // the tree existed before it woke
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_others_go_on()
    {
        var journal = new List<string>();
        using var game = new TestGame(engine =>
        {
            // Broken is made before Fine, so its Update throws earlier in the frame, and Fine's
            // three updates in three frames show that the pass carries on past a failure.
            engine.CreateObject("Broken").AddComponent<Thrower>();
            engine.CreateObject("Fine").AddComponent<Recorder>().Journal = journal;
        });

        game.Frames(3);
        Assert.Contains(game.Errors, e => e.Contains("Thrower") && e.Contains("Broken"));
        Assert.Equal(3, journal.Count(j => j == "Fine.Update"));
    }

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Starts as a list of its own, so a recorder that was given no journal can still write its
        /// notes.
        /// </summary>
        public List<string> Journal { get; set; } = new();

        protected override void Awake() => Note();

        protected override void OnEnable() => Note();

        protected override void Start() => Note();

        protected override void Update() => Note();

        protected override void FixedUpdate() => Note();

        protected override void LateUpdate() => Note();

        protected override void OnDisable() => Note();

        protected override void OnDestroy() => Note();

        /// <summary>
        /// The compiler fills in the name of the calling method, so Note() inside Awake on object A
        /// adds "A.Awake". Passing an argument would replace that name.
        /// </summary>
        private void Note([System.Runtime.CompilerServices.CallerMemberName] string what = "") => Journal.Add($"{Object.Name}.{what}");
    }

    private sealed class Seeker : Component
    {
        /// <summary>
        /// The default matches the second object Spawner makes, and the test of Start relies on it.
        /// </summary>
        public string Target { get; set; } = "Second";

        public SceneObject? FoundAtAwake { get; private set; }

        public SceneObject? FoundAtStart { get; private set; }

        public bool HasStarted { get; private set; }

        /// <summary>
        /// Tries the whole scene first and then a path below its own object. It stays null if
        /// neither finds the target, which is what the tests check for.
        /// </summary>
        protected override void Awake() => FoundAtAwake = FindByName(Target) ?? Transform.Find(Target)?.Object;

        protected override void Start()
        {
            HasStarted = true;
            FoundAtStart = FindByName(Target);
        }
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Limits the spawner to one pair. Without it, every later frame would add another First
        /// and Second.
        /// </summary>
        private bool done;

        protected override void Update()
        {
            if (done)
            {
                return;
            }

            done = true;
            // The order matters: First must exist before the object it looks for, or its Start
            // would prove nothing about waiting.
            Engine.CreateObject("First").AddComponent<Seeker>();
            Engine.CreateObject("Second");
        }
    }

    private sealed class Killer : Component
    {
        public SceneObject? Target { get; set; }

        protected override void Update()
        {
            // The killer outlives its target, so without this check later frames would call
            // Destroy again on an object already gone. A target that was not set is passed over
            // too.
            if (Target is { IsDestroyed: false })
            {
                Destroy(Target);
            }
        }
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
