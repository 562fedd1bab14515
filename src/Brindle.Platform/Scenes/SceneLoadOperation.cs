using Brindle.Platform.Routines;

namespace Brindle.Platform.Scenes;

/// <summary>
/// A background scene load. <see cref="Progress"/> runs from 0 to 0.9 while the scene is being prepared; 0.9
/// means only the switch remains, which happens at the end of the next frame, and then <see cref="IsDone"/>.
/// </summary>
public sealed class SceneLoadOperation : IAwaitable
{
    internal SceneLoadOperation(int sceneIndex, IEnumerator<float> preparation)
    {
        SceneIndex = sceneIndex;
        Preparation = preparation;
    }

    public int SceneIndex { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>True when a later load replaced this one before it finished.</summary>
    public bool IsCancelled { get; internal set; }

    internal IEnumerator<float> Preparation { get; }

    internal bool Prepared { get; set; }

    internal int PreparedFrame { get; set; }
}
