using System.Collections;
using Brindle.Platform.Input;
using Brindle.Platform.Physics;
using Brindle.Platform.Routines;
using Brindle.Platform.Scenes;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Platform.Timing;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Core;

/// <summary>
/// A behaviour on a scene object. The engine calls, in this order: <see cref="Awake"/> when the object first
/// becomes active, <see cref="OnEnable"/>, <see cref="Start"/> once before the first frame (after everything
/// created in the same frame has been created), then every frame <see cref="Update"/> and
/// <see cref="LateUpdate"/> and every physics step <see cref="FixedUpdate"/>; <see cref="OnDisable"/> when it
/// or its object is switched off, and <see cref="OnDestroy"/> when it goes away.
/// Only the callbacks a class overrides are scheduled.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    // Set by SceneObject.AddComponent before the component sees any callback.
    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    public Engine Engine => Object.Engine;

    protected Clock Time => Object.Engine.Time;

    protected PhysicsWorld Physics => Object.Engine.Physics;

    protected SceneManager Scenes => Object.Engine.Scenes;

    protected InputState Input => Object.Engine.Input;

    protected PreferenceStore Prefs => Object.Engine.Prefs;

    protected IRandomService Random => Object.Engine.Random;

    protected IDeviceService Device => Object.Engine.Device;

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    /// <summary>A disabled component gets no frame or step calls; its routines go on (they stop with the object).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (!Awoken || Destroyed || !Object.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                Object.Engine.Lifecycle.Enable(this);
            }
            else
            {
                Object.Engine.Lifecycle.Disable(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !Destroyed && Object.ActiveInHierarchy;

    /// <summary>True from the moment Destroy is asked for (it takes effect at the end of the frame).</summary>
    public bool IsDestroyed => DestroyRequested || Destroyed;

    internal bool Awoken { get; set; }

    internal bool EnabledCalled { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool DestroyRequested { get; set; }

    internal bool Destroyed { get; set; }

    /// <summary>Started, enabled and not destroyed: the frame passes call it.</summary>
    internal bool Runs => Started && EnabledCalled && !Destroyed;

    /// <summary>Started, switched on and not destroyed: the frame pass would call this component now.</summary>
    public bool IsRunning => Runs;

    internal LifecycleMask Scheduled { get; set; }

    internal List<Routine>? Routines { get; set; }

    // Lookups -------------------------------------------------------------------------------------------

    public T? GetComponent<T>()
        where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public T? FindFirst<T>()
        where T : class => Object.Engine.FindFirst<T>();

    public SceneObject? FindWithTag(string tag) => Object.Engine.FindWithTag(tag);

    public SceneObject? FindByName(string name) => Object.Engine.FindByName(name);

    // Creation and destruction ---------------------------------------------------------------------------

    public SceneObject Instantiate(Template template, Vector3 position) => template.Create(Object.Engine, position);

    public SceneObject Instantiate(Template template, Vector3 position, float rotation, Transform? parent = null) =>
        template.Create(Object.Engine, position, rotation, parent);

    public void Destroy(SceneObject target) => target.Destroy();

    public void Destroy(Component target) => target.Object.Engine.Lifecycle.RequestDestroy(target);

    // Frame calls made by an owner ---------------------------------------------------------------------

    /// <summary>
    /// Takes this component's <see cref="Update"/> out of the engine's frame pass: an owner calls
    /// <see cref="UpdateNow"/> for it instead, so that a crowd of alike components costs the pass one entry
    /// and the owner can pass over the ones whose frame would change nothing. Meant for building time: called
    /// from inside the frame pass, it would shift the pass's list under it.
    /// </summary>
    public void UpdateFromOwner() => Object.Engine.Lifecycle.LeaveUpdatePass(this);

    /// <summary>Runs <see cref="Update"/> as the frame pass would: only once started, while enabled and not destroyed.</summary>
    public void UpdateNow()
    {
        if (Runs)
        {
            Lifecycle.InvokeUpdate(this);
        }
    }

    // Timed routines ------------------------------------------------------------------------------------

    /// <summary>
    /// Runs a routine on this component. Its first part runs at once, inside this call; it then resumes after
    /// the frame tick whenever its wait is over, until it ends, is stopped, or the object is switched off.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Object.Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            Object.Engine.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => Object.Engine.Routines.StopAll(this);

    // Callbacks -----------------------------------------------------------------------------------------

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    public override string ToString() => $"{GetType().Name} on {Object?.Name}";

    // The engine's way in to the protected callbacks.
    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();
}

[Flags]
internal enum LifecycleMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
