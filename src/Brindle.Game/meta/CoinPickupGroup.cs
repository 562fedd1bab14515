using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>
/// The coins along the flight path, ticked as one: each pickup's frame runs from here, in the order they were
/// hung, and a coin turns only while a camera (the minimap's too) can see it. Its turn is a function of the
/// clock alone, so a coin that comes into view catches up in its first frame there and looks as if it had
/// turned all along.
/// </summary>
public sealed class CoinPickupGroup : Component
{
    /// <summary>Room round a coin's position for its own size (and a little over), in world units.</summary>
    public const float CoinReach = 2f;

    private readonly List<CoinCollectible> pickups = new();
    private readonly List<CoinSpin> spins = new();
    private readonly List<Vector2> places = new();
    private readonly Vector2[] viewCentres = new Vector2[4];
    private readonly Vector2[] viewReach = new Vector2[4];

    public int Count => pickups.Count;

    /// <summary>Takes over a coin's frame calls. Pickups hang still, so where it hangs is read once, here.</summary>
    public void Add(CoinCollectible pickup, CoinSpin spin)
    {
        pickup.UpdateFromOwner();
        spin.UpdateFromOwner();
        pickups.Add(pickup);
        spins.Add(spin);
        var at = spin.Transform.Position;
        places.Add(new Vector2(at.X, at.Y));
    }

    protected override void Update()
    {
        // A pickup's frame does something only once it is collected: it waits for its sound to end.
        for (int i = 0; i < pickups.Count; i++)
        {
            if (pickups[i].collected)
            {
                pickups[i].UpdateNow();
            }
        }
    }

    /// <summary>
    /// The turns are done after the frame's last camera move, for the coins that can be seen: a turn depends
    /// on the clock and on whether the coin still shows, and neither changes between the frame tick and here.
    /// </summary>
    protected override void LateUpdate()
    {
        var views = ViewsToCover();
        for (int i = 0; i < spins.Count; i++)
        {
            var spin = spins[i];

            // What UpdateNow would do, without the frame pass's guard round each of a hundred coins: a turn
            // only sets its sprite's size and pivot, and cannot throw.
            if ((views < 0 || InAnyView(places[i], views)) && spin.IsRunning)
            {
                spin.Turn();
            }
        }
    }

    /// <summary>The rectangles round every camera's view (the minimap's too), or -1 when there are more cameras than room.</summary>
    private int ViewsToCover()
    {
        var cameras = Engine.Rendering.Cameras;
        if (cameras.Count > viewCentres.Length)
        {
            return -1;
        }

        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var at = camera.Transform.Position;
            var halfHeight = camera.OrthographicSize;
            var half = new Vector2(halfHeight * camera.Aspect, halfHeight);
            viewCentres[i] = new Vector2(at.X, at.Y);
            viewReach[i] = half + new Vector2(CoinReach);
        }

        return cameras.Count;
    }

    private bool InAnyView(Vector2 place, int views)
    {
        for (int v = 0; v < views; v++)
        {
            ref readonly var centre = ref viewCentres[v];
            ref readonly var reach = ref viewReach[v];
            if (MathF.Abs(place.X - centre.X) <= reach.X && MathF.Abs(place.Y - centre.Y) <= reach.Y)
            {
                return true;
            }
        }

        return false;
    }
}
