/*
 * Checks how scenes are loaded and replaced, each test on a headless game of its own. Components
 * defined at the end record what happens to them: one writes its lifecycle calls into a list
 * shared by both builds of a scene, the other samples a load's progress from a routine. A
 * requested load takes effect only as frames run, so frames come between the request and the
 * checks, while a bad index throws straight from the call.
 */
using System.Collections;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Scenes;

namespace Brindle.Platform.Tests;

public class SceneTests
{
    [Fact]
    public void Reload_rebuilds_the_scene_keeps_keep_alive_objects_and_static_state()
    {
        var builds = 0;
        var journal = new List<string>();
        using var game = new TestGame(engine =>
        {
            builds++;
            engine.CreateObject("Level").AddComponent<Noter>().Journal = journal;
            // Music outlives the reload, so the second build must look for it first or there would
            // be two.
            if (engine.FindByName("Music") is null)
            {
                var music = engine.CreateObject("Music");
                music.MarkKeepAlive();
                engine.CreateObject("Speaker", music);
            }
        });
        game.Frame();
        var level = game.Find("Level");
        var music = game.Find("Music");
        Noter.Counter = 41;

        game.Engine.Scenes.ReloadActiveScene();
        Assert.Same(level, game.Find("Level")); // the load waits for the end of the frame
        game.Frame();

        Assert.Equal(2, builds);
        Assert.NotSame(level, game.Find("Level"));
        Assert.True(level.IsDestroyed);
        Assert.Same(music, game.Find("Music"));
        Assert.NotNull(music.Transform.Find("Speaker"));
        Assert.Equal(41, Noter.Counter);
        // Both builds write to the one list: four calls from the old Noter, then Awake from the
        // new one. The new Start is missing because the scene was replaced at the end of the last
        // frame run.
        Assert.Equal(new[] { "Awake", "Start", "OnDisable", "OnDestroy", "Awake" }, journal);
        Assert.Equal(0, game.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Background_load_reports_progress_then_replaces_the_scene()
    {
        using var game = new TestGame(_ => { }, _ => { });
        game.Engine.Scenes.Register(1, new SlowScene());
        var loader = game.Engine.CreateObject("Loader").AddComponent<LoadWatcher>();
        game.Frame();

        var op = loader.Begin(1);
        Assert.False(op.IsDone);
        var done = game.Host.RunUntil(() => op.IsDone, 20);

        Assert.True(done);
        Assert.Equal(1, game.Engine.Scenes.ActiveSceneIndex);
        Assert.NotNull(game.Engine.FindByName("Slow"));
        Assert.True(loader.Object.IsDestroyed);
        // The first sample is taken inside Begin, before any frame. Values from Prepare show up
        // scaled by 0.9, so 1/3 reads 0.3 and 2/3 reads 0.6. The watcher goes down with the old
        // scene and so never records 1.
        Assert.Equal(new[] { 0f, 0f, 0.3f, 0.6f, 0.9f }, loader.Seen.Select(p => MathF.Round(p, 3)));
        Assert.Equal(1f, op.Progress);
    }

    [Fact]
    public void Unknown_scene_index_is_refused_with_a_clear_error()
    {
        using var game = new TestGame(_ => { });
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => game.Engine.Scenes.LoadScene(7));
        Assert.Contains("7", e.Message);
    }

    private sealed class Noter : Component
    {
        public static int Counter;

        /// <summary>
        /// Assigned after AddComponent has returned, yet the expected journal opens with Awake, so
        /// the test relies on Awake running later than that.
        /// </summary>
        public List<string> Journal { get; set; } = new();

        protected override void Awake() => Journal.Add("Awake");

        protected override void Start() => Journal.Add("Start");

        protected override void OnDisable() => Journal.Add("OnDisable");

        protected override void OnDestroy() => Journal.Add("OnDestroy");
    }

    private sealed class LoadWatcher : Component
    {
        public List<float> Seen { get; } = new();

        public SceneLoadOperation Begin(int index)
        {
            var op = Scenes.LoadSceneAsync(index);
            StartRoutine(Watch(op));
            return op;
        }

        private IEnumerator Watch(SceneLoadOperation op)
        {
            while (!op.IsDone)
            {
                Seen.Add(op.Progress);
                yield return null;
            }
        }
    }

    private sealed class SlowScene : SceneBuilder
    {
        public override string Name => "Slow";

        public override void Build(Engine engine) => engine.CreateObject("Slow");

        public override IEnumerable<float> Prepare(Engine engine)
        {
            yield return 1f / 3f;
            yield return 2f / 3f;
        }
    }
}
