namespace Brindle.Platform.Rendering;

/// <summary>The cameras and renderers that are switched on in the running game.</summary>
public sealed class RenderRegistry
{
    private readonly List<Renderer> renderers = new(256);
    private readonly List<Camera> cameras = new(4);

    public IReadOnlyList<Renderer> Renderers => renderers;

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

    internal void Add(Renderer renderer) => renderers.Add(renderer);

    internal void Remove(Renderer renderer) => RemoveSame(renderers, renderer);

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    /// <summary>List.Remove, by reference: thousands of renderers are searched whenever one is switched off.</summary>
    private static void RemoveSame(List<Renderer> list, Renderer item)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
        {
            if (ReferenceEquals(span[i], item))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }
}
