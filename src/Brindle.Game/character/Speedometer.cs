using Brindle.Platform.Core;
using Brindle.Platform.Physics;

namespace Brindle.Character;

/// <summary>The in-flight speed dial; its needles and records come with the dial's own screen.</summary>
public sealed class Speedometer : Component
{
    public Rigidbody? trackedObject;
    public float velocityMaxThisFlight;
    public float velocityRecord;
}
