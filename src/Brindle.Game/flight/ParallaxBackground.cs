using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>A backdrop layer that moves a fraction of the camera's movement: 0 stays in the world, 1 moves with the camera.</summary>
public sealed class ParallaxBackground : Component
{
    public float scrollSpeed;
    public Vector3 startPos;
    public Vector3 cameraStartPos;
    public LevelController? lc;

    public void InitParallax()
    {
        startPos = Transform.Position;
        lc = FindFirst<LevelController>();
        cameraStartPos = lc?.spawnPoint?.Transform.Position ?? Vector3.Zero;
    }

    protected override void Update()
    {
        var camera = Engine.Rendering.Main;
        if (camera is null)
        {
            return;
        }

        Transform.Position = startPos + ((camera.Transform.Position - cameraStartPos) * scrollSpeed);
    }
}
