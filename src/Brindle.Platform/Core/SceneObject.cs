namespace Brindle.Platform.Core;

/// <summary>
/// An object of the running scene: a name, a tag, a layer, an active flag, a transform and components.
/// Create objects through <see cref="Engine.CreateObject"/> or a <see cref="Template"/>.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private bool isGone;
    private string name;
    private string tag = Untagged;

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        Order = engine.Finder.NextOrder();
        this.name = name;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }

    public string Name
    {
        get => name;
        set
        {
            name = value;
            Engine.SceneChanged(this);
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            tag = value;
            Engine.SceneChanged(this);
        }
    }

    /// <summary>The collision layer of this object's colliders (0 … 30), and the layer cameras draw it by.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer != value)
            {
                layer = value;
                Transform.RenderGroup?.MarkChanged(); // a group knows the layers it holds
            }
        }
    }

    private int layer;

    public Transform Transform { get; }

    /// <summary>The object's own flag, whatever its parents say.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get => activeInHierarchy;
        internal set
        {
            if (activeInHierarchy != value)
            {
                activeInHierarchy = value;
                Engine.SceneChanged(this);
                Transform.MarkLayout();
            }
        }
    }

    /// <summary>True from the moment Destroy is asked for (it takes effect at the end of the frame).</summary>
    public bool IsDestroyed => DestroyRequested || IsGone;

    /// <summary>Survives scene loads (set on the root of its tree).</summary>
    public bool KeepAlive { get; private set; }

    public int ComponentCount => components.Count;

    internal bool DestroyRequested { get; set; }

    internal bool IsGone
    {
        get => isGone;
        set
        {
            if (isGone != value)
            {
                isGone = value;
                Engine.SceneChanged(this);
            }
        }
    }

    internal bool Registered { get; set; }

    /// <summary>Place in creation order, which is the order of the engine's object list.</summary>
    internal long Order { get; set; }

    /// <summary>Physics mirrors of this object's transform, told when code moves it; usually none.</summary>
    internal List<ITransformFollower>? TransformFollowers { get; private set; }

    internal List<Component> ComponentList => components;

    public Component GetComponentAt(int index) => components[index];

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        Engine.Lifecycle.RefreshActive(this);
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Marks this object's tree to survive scene loads (the root is marked, as engines of this kind do).</summary>
    public void MarkKeepAlive()
    {
        Transform.Root.Object.KeepAlive = true;
    }

    public void Destroy() => Engine.Lifecycle.RequestDestroy(this);

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made elsewhere (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (IsGone)
        {
            throw new InvalidOperationException($"cannot add {typeof(T).Name} to the destroyed object {Name}");
        }

        component.Object = this;
        components.Add(component);
        ComponentsVersion++;
        Engine.SceneChanged(this);
        Transform.MarkLayout();
        Engine.Lifecycle.Attached(component);
        return component;
    }

    // Lookups. Components whose destruction has completed are never returned; destroyed objects are skipped.

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Destroyed && c is T match)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Destroyed && c is T match)
            {
                results.Add(match);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Object;
            if (child.IsGone)
            {
                continue;
            }

            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Components on this object and all its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (IsGone || (!includeInactive && !ActiveInHierarchy))
        {
            return;
        }

        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Object.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    /// <summary>
    /// Goes up whenever what <see cref="GetComponent{T}"/> can find here changes (a component came, went or was
    /// destroyed in place), so a lookup kept elsewhere knows when to look again.
    /// </summary>
    internal int ComponentsVersion { get; private set; } = 1;

    internal void ComponentsDestroyedInPlace() => ComponentsVersion++;

    // The interface's rectangle here, as last looked up, and the version it was looked up at.
    internal Interface.UIRect? KeptRect { get; set; }

    internal int KeptRectVersion { get; set; }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        ComponentsVersion++;
        Engine.SceneChanged(this);
        Transform.MarkLayout();
    }

    internal void AddFollower(ITransformFollower follower)
    {
        (TransformFollowers ??= new()).Add(follower);
        Transform.CountFollowers(1);
    }

    internal void RemoveFollower(ITransformFollower follower)
    {
        if (TransformFollowers?.Remove(follower) == true)
        {
            Transform.CountFollowers(-1);
        }
    }

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;
}
