using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>Collects the pickups under a tap.</summary>
public sealed class CollectiblesManager : Component
{
    /// <summary>How far from the tap, in world units, a pickup is still under the finger.</summary>
    public const float TapRadius = 0.5f;

    private readonly List<Collider> hits = new();

    public void TapScreen(Vector2 loc)
    {
        var camera = FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        if (camera is null || !float.IsFinite(loc.X) || !float.IsFinite(loc.Y))
        {
            return;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(loc, 0f));
        hits.Clear();
        Physics.OverlapCircle(new Vector2(world.X, world.Y), TapRadius, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var pickup = hits[i].Object.GetComponent<Collectible>();
            if (pickup is not null && pickup.tapCollect)
            {
                pickup.Collect();
            }
        }

        hits.Clear();
    }
}
