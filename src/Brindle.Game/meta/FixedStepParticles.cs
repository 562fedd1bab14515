using Brindle.Platform.Core;
using Brindle.Platform.Rendering;

namespace Brindle.Meta;

/// <summary>Moves its particle effect by the physics step, in step with the bodies it follows; a stopped effect halts.</summary>
public sealed class FixedStepParticles : Component
{
    public ParticleEffect? ps;
    public bool playing;

    protected override void Awake() => ps = GetComponent<ParticleEffect>();

    protected override void FixedUpdate()
    {
        if (ps is not null && playing && ps.IsAlive())
        {
            ps.Simulate(Time.FixedDeltaTime, withChildren: true, restart: false);
        }
    }

    public void Restart()
    {
        ps?.Simulate(0f, withChildren: true, restart: true);
        playing = true;
    }

    public void Stop() => playing = false;
}
