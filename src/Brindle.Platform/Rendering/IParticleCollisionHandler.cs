using Brindle.Platform.Physics;

namespace Brindle.Platform.Rendering;

/// <summary>A component on a particle effect's object that hears each time one of its particles touches a collider.</summary>
public interface IParticleCollisionHandler
{
    void OnParticleCollision(ParticleEffect effect, Collider other);
}
