using Brindle.Platform.Core;
using Brindle.Platform.Rendering;

namespace Brindle.Meta;

/// <summary>Moves its particle effect on real time, so it keeps going through the pause and slow motion.</summary>
public sealed class UnscaledParticle : Component
{
    public ParticleEffect? ps;

    protected override void OnEnable()
    {
        ps ??= GetComponent<ParticleEffect>();
        if (ps is not null)
        {
            ps.UseUnscaledTime = true;
        }
    }
}
