using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Input;
using Brindle.Platform.Interface;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Brindle.Platform.Routines;
using Brindle.Platform.Scenes;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Platform.Timing;

namespace Brindle.Platform;

/// <summary>
/// The running game: its objects, clocks, physics, scenes, input, preference store and services, and the
/// frame loop that a host drives. One frame: input, physics steps paid from scaled time (each: step calls,
/// simulation, reports), the frame tick, routines, the late tick, then destroys and scene loads.
/// </summary>
public sealed class Engine
{
    // The engine that last ran on this thread. Each game runs on one thread, so the game's state for a run,
    // held by its engine, is found from static code through this without any process-wide copy.
    [ThreadStatic]
    private static Engine? current;

    private readonly List<SceneObject> objects = new(256);
    private readonly List<SceneObject> rootScratch = new(64);
    private bool unlisted;

    // The listed objects destroyed since the list was last cleaned up, in the order they went.
    private readonly List<SceneObject> goneSinceCleanUp = new(16);
    private FontLibrary? fonts;

    public Engine(PreferenceStore? prefs = null, IRandomService? random = null, IDeviceService? device = null, AudioSystem? audio = null)
    {
        WriterThread.Start(); // before any frame hands it a write
        Time = new Clock();
        Finder = new SceneFinder(objects);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(Time);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
        Screen = new ScreenInfo(1280, 720);
        Input = new InputState(Screen);
        Rendering = new RenderRegistry();
        Gestures = new GestureSystem(Time);
        Interface = new InterfaceSystem(this);
        Audio = audio ?? AudioSystem.CreateSilent();
        Prefs = prefs ?? new PreferenceStore();
        Random = random ?? new SeededRandom(Environment.TickCount);
        Device = device ?? new DesktopDevice();
        current = this;
    }

    /// <summary>Raised when the app loses focus or is minimised.</summary>
    public event Action? WentToBackground;

    /// <summary>Raised when the app has focus again.</summary>
    public event Action? ReturnedToForeground;

    /// <summary>Raised once when the app ends, before the store is saved.</summary>
    public event Action? Quitting;

    public Clock Time { get; }

    public RoutineScheduler Routines { get; }

    public PhysicsWorld Physics { get; }

    public SceneManager Scenes { get; }

    public InputState Input { get; }

    public PreferenceStore Prefs { get; private set; }

    /// <summary>Puts another store in the place of <see cref="Prefs"/> (a demo's own, kept in memory); returns the one it replaced.</summary>
    public PreferenceStore SwapPrefs(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var previous = Prefs;
        Prefs = prefs;
        return previous;
    }

    /// <summary>The drawing area's size in pixels; the host keeps it current.</summary>
    public ScreenInfo Screen { get; }

    public RenderRegistry Rendering { get; }

    public GestureSystem Gestures { get; }

    public InterfaceSystem Interface { get; }

    /// <summary>The game's fonts, loaded on first use (the host loads them at start to fail early).</summary>
    public FontLibrary Fonts
    {
        get => fonts ??= FontLibrary.Load(FontOverride);
        set => fonts = value;
    }

    /// <summary>A font file chosen on the command line, used when the fonts are first loaded.</summary>
    public string? FontOverride { get; set; }

    public AudioSystem Audio { get; }

    public IHaptics Haptics { get; set; } = new NullHaptics();

    /// <summary>The player's web browser (the desktop's own; tests swap in a recording one).</summary>
    public IBrowser Browser { get; set; } = new SystemBrowser();

    public IRandomService Random { get; set; }

    public IDeviceService Device { get; set; }

    /// <summary>Play statistics (none until a game hands in its own).</summary>
    public IAnalyticsService Analytics { get; set; } = new NullAnalytics();

    /// <summary>The social service told of the app's activations.</summary>
    public ISocialService Social { get; set; } = new NullSocial();

    /// <summary>Achievements and leaderboards.</summary>
    public IGameServices GameServices { get; set; } = new NullGameServices();

    /// <summary>The advert network.</summary>
    public IAdvertService Adverts { get; set; } = new NullAdverts();

    /// <summary>Reminders shown by the desktop later.</summary>
    public ILocalNotifications Notifications { get; set; } = new NullNotifications();

    /// <summary>Plain web requests.</summary>
    public IWebRequests Web { get; set; } = new NoWebRequests();

    /// <summary>
    /// What the hosted game keeps for this run (the engine only holds it): made when the game is configured on
    /// this engine, dropped with it.
    /// </summary>
    public object? RunState { get; set; }

    /// <summary>
    /// The engine that was made, ran a frame or was entered last on the calling thread; null once it was
    /// released. Static game code reaches its run through it.
    /// </summary>
    public static Engine? Current => current;

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    public bool IsQuitRequested { get; private set; }

    public bool IsInBackground { get; private set; }

    internal Lifecycle Lifecycle { get; }

    internal SceneFinder Finder { get; }

    public SceneObject CreateObject(string name, SceneObject? parent = null) => CreateObject(name, parent?.Transform);

    public SceneObject CreateObject(string name, Transform? parent)
    {
        var obj = new SceneObject(this, name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        Lifecycle.InitialiseActive(obj);
        obj.Registered = true;
        objects.Add(obj);
        SceneChanged(obj);
        return obj;
    }

    /// <summary>Objects built between this and <see cref="EndConstruction"/> wake together at its end.</summary>
    public void BeginConstruction() => Lifecycle.BeginConstruction();

    public void EndConstruction() => Lifecycle.EndConstruction();

    // Lookups over the running scene's active objects --------------------------------------------------

    public T? FindFirst<T>()
        where T : class => Finder.First<T>();

    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.IsGone && (includeInactive || obj.ActiveInHierarchy))
            {
                obj.GetComponents(results);
            }
        }
    }

    public T[] FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list.ToArray();
    }

    public SceneObject? FindWithTag(string tag) => Finder.Tagged(tag);

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.ActiveInHierarchy && !obj.IsGone && obj.CompareTag(tag))
            {
                results.Add(obj);
            }
        }
    }

    public SceneObject? FindByName(string name) => Finder.Named(name);

    // The frame ------------------------------------------------------------------------------------------

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        current = this;
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        Interface.Process(Input);
        Gestures.Process(Input);
        Lifecycle.RunPendingStarts();
        RunPhysicsSteps();
        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Routines.Resume();
        Lifecycle.RunLateUpdate();
        Lifecycle.ProcessDestroys();
        Scenes.EndOfFrame();
        Audio.Update(Time);
    }

    // App lifetime ---------------------------------------------------------------------------------------

    /// <summary>Makes this the calling thread's <see cref="Current"/> engine (a frame does so by itself).</summary>
    public void Enter() => current = this;

    /// <summary>The calling thread forgets this engine as its current one (work it did for the engine is over).</summary>
    internal void Leave()
    {
        if (current == this)
        {
            current = null;
        }
    }

    /// <summary>The run is over: the thread forgets this engine and the engine its run state, so both can go.</summary>
    public void Release()
    {
        if (current == this)
        {
            current = null;
        }

        RunState = null;
    }

    /// <summary>Asks the host to end the app after this frame.</summary>
    public void Quit() => IsQuitRequested = true;

    public void NotifyBackground()
    {
        current = this;
        if (IsInBackground)
        {
            return;
        }

        IsInBackground = true;
        WentToBackground?.Invoke();
    }

    public void NotifyForeground()
    {
        current = this;
        if (!IsInBackground)
        {
            return;
        }

        IsInBackground = false;
        ReturnedToForeground?.Invoke();
    }

    /// <summary>The app ends: tell whoever listens, then save the store.</summary>
    public void Shutdown()
    {
        current = this;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"a quit handler failed: {e}");
        }

        Prefs.Save();
    }

    /// <summary>
    /// Something a finder looks at changed on this object: it came, went, was renamed, retagged or switched on
    /// or off, or a component came or went.
    /// </summary>
    internal void SceneChanged(SceneObject obj) => Finder.Changed(obj);

    internal void OnReparented(SceneObject obj, bool wasActive)
    {
        if (obj.Registered)
        {
            Lifecycle.Reparented(obj, wasActive);
        }
    }

    /// <summary>Removes every object that is not kept alive, calling their disable and destroy callbacks.</summary>
    internal void UnloadScene()
    {
        rootScratch.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Transform.Parent is null && !obj.IsGone && !obj.KeepAlive && obj.Registered)
            {
                rootScratch.Add(obj);
            }
        }

        for (int i = 0; i < rootScratch.Count; i++)
        {
            Lifecycle.DestroyObjectNow(rootScratch[i]);
        }

        rootScratch.Clear();
        Lifecycle.ProcessDestroys();
        if (unlisted)
        {
            RemoveGoneObjects(); // nothing was destroyed, but trees were put aside
        }
    }

    /// <summary>
    /// Strikes a tree put aside between loads from the object list (at the unload's sweep of the gone objects,
    /// which follows); it is no part of any scene meanwhile.
    /// </summary>
    internal void Unlist(HashSet<SceneObject> tree)
    {
        foreach (var obj in tree)
        {
            obj.Registered = false;
            SceneChanged(obj);
        }

        unlisted = true;
    }

    /// <summary>Lists a tree put aside between loads again, as made now, in the order given (its creation order).</summary>
    internal void Relist(SceneObject[] tree)
    {
        for (int i = 0; i < tree.Length; i++)
        {
            var obj = tree[i];
            obj.Order = Finder.NextOrder();
            obj.Registered = true;
            objects.Add(obj);
            SceneChanged(obj);
        }
    }

    /// <summary>A listed object was destroyed: it leaves the list at the next clean-up.</summary>
    internal void WentGone(SceneObject obj)
    {
        if (obj.Registered)
        {
            goneSinceCleanUp.Add(obj);
        }
    }

    internal void RemoveGoneObjects()
    {
        // A few gone in a frame of thousands (a coin, a sound's carrier): each is found by its reference among
        // the list's own slots, which lie side by side, instead of asking every object of the scene whether it
        // is gone, each one a read somewhere else in memory. Trees put aside between loads need the whole pass.
        if (goneSinceCleanUp.Count <= 8 && !unlisted)
        {
            for (int g = 0; g < goneSinceCleanUp.Count; g++)
            {
                var index = IndexOfSame(goneSinceCleanUp[g]);
                if (index >= 0)
                {
                    objects.RemoveAt(index);
                }
            }

            goneSinceCleanUp.Clear();
            return;
        }

        goneSinceCleanUp.Clear();

        // In place and in order; the list holds every object of the scene, so no delegate call per object.
        // Trees put aside between loads go in the same pass.
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(objects);
        var kept = 0;
        for (int i = 0; i < all.Length; i++)
        {
            if (!all[i].IsGone && all[i].Registered)
            {
                all[kept++] = all[i];
            }
        }

        objects.RemoveRange(kept, objects.Count - kept);
        unlisted = false;
    }

    private int IndexOfSame(SceneObject obj)
    {
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(objects);
        for (int i = all.Length - 1; i >= 0; i--)
        {
            if (ReferenceEquals(all[i], obj))
            {
                return i;
            }
        }

        return -1;
    }

    private void RunPhysicsSteps()
    {
        var steps = 0;
        while (steps < Time.MaxStepsPerFrame)
        {
            var step = Time.FixedDeltaTime;

            // A hair of slack so that float steps add up to whole seconds as they should.
            if (Time.Accumulator < step - (step * 1e-4))
            {
                break;
            }

            Time.Accumulator -= step;
            Time.BeginFixedStep(step);
            Lifecycle.RunPendingStarts();
            Lifecycle.RunFixedUpdate();
            Physics.Step(step);
            Time.EndFixedStep();
            steps++;
        }

        if (steps == Time.MaxStepsPerFrame && Time.Accumulator > Time.FixedDeltaTime)
        {
            // Too far behind: let the game run slow rather than pile steps onto later frames.
            Time.Accumulator = Time.FixedDeltaTime;
        }
    }
}
