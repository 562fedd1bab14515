using Brindle.Platform.Core;

namespace Brindle.Flight;

/// <summary>Removes a scenery piece once the camera has passed it by <see cref="destroyDistance"/>.</summary>
public sealed class ScrollingDestroyer : Component
{
    public float destroyDistance = 100f;

    /// <summary>Takes the passed piece to be placed again; without it the piece is destroyed.</summary>
    public Action<SceneObject>? keep;

    protected override void Update()
    {
        var camera = Engine.Rendering.Main;
        if (camera is not null && camera.Transform.Position.X > Transform.Position.X + destroyDistance)
        {
            if (keep is not null)
            {
                keep(Object);
            }
            else
            {
                Object.Destroy();
            }
        }
    }
}
