using Brindle.Platform;
using Brindle.Platform.Scenes;

namespace Brindle.Scenes;

/// <summary>Scene 2: the flight, rebuilt for every flight.</summary>
public sealed class FlightScene : SceneBuilder
{
    public override string Name => "Flight";

    public override void Build(Engine engine)
    {
        engine.CreateObject("Flight");
    }
}
