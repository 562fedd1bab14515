namespace Brindle.Platform.Rendering;

/// <summary>The cameras and renderers that are switched on in the running game.</summary>
public sealed class RenderRegistry
{
    private readonly List<Renderer> renderers = new(256);
    private readonly List<Camera> cameras = new(4);

    // The switched-on renderers that no group of still shapes holds, which every camera tests one by one.
    private readonly List<Renderer> loose = new(256);
    private readonly List<StaticRenderGroup> groups = new(4);

    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>The switched-on renderers outside every group of still shapes (a group's are found through it).</summary>
    internal List<Renderer> Loose => loose;

    internal List<StaticRenderGroup> Groups => groups;

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Draw passes begun over this engine's renderers, by any scene renderer: a pass's number is its own.</summary>
    internal int Passes { get; private set; }

    internal int BeginPass() => ++Passes;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? Main
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].Object.CompareTag(Camera.MainCameraTag))
                {
                    return cameras[i];
                }
            }

            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Renderer renderer)
    {
        renderers.Add(renderer);
        loose.Add(renderer);

        // One that comes on inside a group is drawn on its own until the group takes it in at the next pass.
        for (var t = renderer.Transform; t is not null; t = t.Parent)
        {
            if (t.RenderGroup is { } group)
            {
                group.MarkChanged();
                break;
            }
        }
    }

    internal void Remove(Renderer renderer)
    {
        RemoveSame(renderers, renderer);
        if (renderer.Group is { } group)
        {
            group.MarkChanged();
            group.Release(renderer);
        }
        else
        {
            RemoveSame(loose, renderer);
        }
    }

    internal void Add(StaticRenderGroup group) => groups.Add(group);

    internal void Remove(StaticRenderGroup group) => groups.Remove(group);

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    /// <summary>
    /// List.Remove, by reference (a renderer is listed once at most). Searched from both ends at once: the still
    /// backdrop comes on first and stays, and what is switched off in a flight (scenery gone by, back to its
    /// pool) came on late, so the search meets it among the last few instead of after thousands; a scene's
    /// unload switches its renderers off in the order they came on, and meets each among the first few.
    /// </summary>
    internal static void RemoveSame(List<Renderer> list, Renderer item)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int low = 0, high = span.Length - 1; low <= high; low++, high--)
        {
            if (ReferenceEquals(span[high], item))
            {
                list.RemoveAt(high);
                return;
            }

            if (ReferenceEquals(span[low], item))
            {
                list.RemoveAt(low);
                return;
            }
        }
    }
}
