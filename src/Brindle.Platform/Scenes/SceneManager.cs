using Brindle.Platform.Core;
using Brindle.Platform.Services;

namespace Brindle.Platform.Scenes;

/// <summary>
/// The scenes of the app by index. A load replaces every object except those marked keep-alive; static
/// state is untouched. Loads asked for during a frame happen at its end.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<int, SceneBuilder> scenes = new();
    private readonly Dictionary<string, KeptTree> kept = new(StringComparer.Ordinal);
    private readonly List<string> dropped = new();
    private int? pendingIndex;
    private SceneLoadOperation? pendingAsync;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Raised after a scene has been built and its objects woken, with the scene's index.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>The index of the running scene, or −1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    public string ActiveSceneName => scenes.TryGetValue(ActiveSceneIndex, out var s) ? s.Name : string.Empty;

    /// <summary>How many scene loads have completed since the engine started.</summary>
    public int LoadCount { get; private set; }

    public int SceneCount => scenes.Count;

    public void Register(int index, SceneBuilder scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scenes[index] = scene;
    }

    public bool IsRegistered(int index) => scenes.ContainsKey(index);

    /// <summary>
    /// Whether trees handed to <see cref="KeepForReload"/> are kept at all (the default). Off, every load builds
    /// everything afresh, as a check of the kept trees against fresh builds.
    /// </summary>
    public bool KeepsTrees { get; set; } = true;

    /// <summary>How many trees lie kept or are in the scene to be kept, and how many objects they hold.</summary>
    public (int Trees, int Objects) KeptCount
    {
        get
        {
            var objects = 0;
            foreach (var tree in kept.Values)
            {
                objects += tree.ObjectCount;
            }

            return (kept.Count, objects);
        }
    }

    /// <summary>
    /// Hands a tree of shapes the running scene has just built (a backdrop that no flight changes) to the next load
    /// of the same scene, which takes it back with <see cref="TakeKept"/> instead of building it again: at the
    /// unload it is switched off and put aside rather than destroyed. Only renderers may be on it when it is handed
    /// over; anything the scene adds to its objects later goes with the scene. A load of another scene ends it.
    /// </summary>
    public void KeepForReload(string key, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!KeepsTrees || ActiveSceneIndex < 0)
        {
            return;
        }

        if (kept.TryGetValue(key, out var old) && old.Root != root)
        {
            if (!old.InScene)
            {
                old.Discard(engine);
            }

            kept.Remove(key);
        }

        kept[key] = KeptTree.Of(ActiveSceneIndex, root);
    }

    /// <summary>
    /// The tree kept under <paramref name="key"/> by the last load of this scene, put back under
    /// <paramref name="parent"/> just as its build left it and in the place of the scene where that build made it;
    /// null when there is none (the first load, or the tree was broken by the scene it was in). A tree taken back
    /// is kept again for the next load.
    /// </summary>
    public SceneObject? TakeKept(string key, Transform? parent)
    {
        if (!KeepsTrees || !kept.TryGetValue(key, out var tree) || tree.InScene || tree.Scene != ActiveSceneIndex)
        {
            return null;
        }

        return tree.TakeBack(engine, parent);
    }

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        Require(index);
        CancelAsync();
        pendingIndex = index;
    }

    /// <summary>Loads the running scene again, at the end of this frame.</summary>
    public void ReloadActiveScene()
    {
        if (ActiveSceneIndex < 0)
        {
            throw new InvalidOperationException("no scene is running yet");
        }

        LoadScene(ActiveSceneIndex);
    }

    /// <summary>Begins loading a scene in the background; the new scene replaces the old one when it is ready.</summary>
    public SceneLoadOperation LoadSceneAsync(int index)
    {
        var scene = Require(index);
        CancelAsync();
        pendingIndex = null;
        pendingAsync = new SceneLoadOperation(index, scene.Prepare(engine).GetEnumerator());
        return pendingAsync;
    }

    /// <summary>Builds a scene right now; for hosts at start-up and for tests, never from inside a frame.</summary>
    public void LoadNow(int index)
    {
        engine.Enter();
        Require(index);
        CancelAsync();
        pendingIndex = null;
        Switch(index);
    }

    /// <summary>End of frame: carry out the load that was asked for, or move the background load on.</summary>
    internal void EndOfFrame()
    {
        if (pendingIndex is { } index)
        {
            pendingIndex = null;
            Switch(index);
            return;
        }

        var op = pendingAsync;
        if (op is null)
        {
            return;
        }

        if (!op.Prepared)
        {
            Prepare(op);
            return;
        }

        if (engine.Time.FrameCount > op.PreparedFrame)
        {
            pendingAsync = null;
            Switch(op.SceneIndex);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    private void Prepare(SceneLoadOperation op)
    {
        try
        {
            if (op.Preparation.MoveNext())
            {
                op.Progress = Math.Clamp(op.Preparation.Current, 0f, 1f) * 0.9f;
                return;
            }
        }
        catch (Exception e)
        {
            Log.Error($"preparing scene {op.SceneIndex} failed, it is built without: {e}");
        }

        op.Prepared = true;
        op.Progress = 0.9f;
        op.PreparedFrame = engine.Time.FrameCount;
    }

    private void CancelAsync()
    {
        if (pendingAsync is not null)
        {
            pendingAsync.IsCancelled = true;
            pendingAsync = null;
        }
    }

    /// <summary>
    /// Before an unload: the kept trees in the scene are put aside for a load of the same scene; for another one,
    /// or when switched off, the kept trees go (those in the scene with it).
    /// </summary>
    private void PutAwayKept(int next)
    {
        dropped.Clear();
        foreach (var (key, tree) in kept)
        {
            var keep = KeepsTrees && tree.Scene == next && next == ActiveSceneIndex;
            if (!tree.InScene)
            {
                if (!keep)
                {
                    tree.Discard(engine);
                    dropped.Add(key);
                }
            }
            else if (!keep || !tree.PutAway(engine))
            {
                dropped.Add(key); // goes with the scene
            }
        }

        foreach (var key in dropped)
        {
            kept.Remove(key);
        }

        dropped.Clear();
    }

    private SceneBuilder Require(int index) =>
        scenes.TryGetValue(index, out var scene)
            ? scene
            : throw new ArgumentOutOfRangeException(nameof(index), $"no scene is registered under index {index}");

    private void Switch(int index)
    {
        PutAwayKept(index);
        engine.UnloadScene();
        ActiveSceneIndex = index;
        var scene = scenes[index];
        engine.BeginConstruction();
        try
        {
            scene.Build(engine);
        }
        catch (Exception e)
        {
            Log.Error($"building scene {index} ({scene.Name}) failed: {e}");
        }
        finally
        {
            engine.EndConstruction();
        }

        LoadCount++;
        SceneLoaded?.Invoke(index);

        // A young-generation collection here, where the switch holds the frame up anyway, clears the build's
        // garbage and hands the new scene the whole allocation budget: the few bytes a frame allocates then
        // cannot bring a collection on in the middle of play.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }
}
