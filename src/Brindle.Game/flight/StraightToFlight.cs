using Brindle.Platform.Core;

namespace Brindle.Flight;

/// <summary>The loader scene's one job until the tutorial has a scene of its own: it loads the flight scene at the first frame.</summary>
internal sealed class StraightToFlight : Component
{
    protected override void Start() => Scenes.LoadScene(SceneIndex.Flight);
}
