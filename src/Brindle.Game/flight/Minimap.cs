using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>The minimap's camera: it hangs over the character's body each physics step.</summary>
public sealed class Minimap : Component
{
    public SceneObject? trackedObject;
    public float cameraDistance = 10f;

    protected override void Start() => trackedObject = FindWithTag("PlayerBody");

    protected override void FixedUpdate()
    {
        if (trackedObject is null || trackedObject.IsDestroyed)
        {
            trackedObject = FindWithTag("PlayerBody");
            if (trackedObject is null)
            {
                return;
            }
        }

        var p = trackedObject.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, -cameraDistance);
    }
}
