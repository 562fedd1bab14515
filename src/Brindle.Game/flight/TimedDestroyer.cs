using Brindle.Platform.Core;

namespace Brindle.Flight;

/// <summary>
/// Removes its object once it has lived <see cref="lifetime"/> seconds of game time (slowed by slow motion,
/// stopped while paused).
/// </summary>
public sealed class TimedDestroyer : Component
{
    public float lifetime = 1f;
    public float spawnTime;

    /// <summary>Takes the expired object to be used again; without it the object is destroyed.</summary>
    public Action<SceneObject>? keep;

    protected override void Awake()
    {
        spawnTime = Time.Time;
    }

    /// <summary>Starts the lifetime again from now, for an object taken out of a pool.</summary>
    public void Restart()
    {
        spawnTime = Time.Time;
        Enabled = true;
    }

    protected override void Update()
    {
        if (Time.Time < spawnTime + lifetime)
        {
            return;
        }

        if (keep is not null)
        {
            Enabled = false;
            keep(Object);
        }
        else
        {
            Object.Destroy();
        }
    }
}
