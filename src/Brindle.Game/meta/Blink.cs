using Brindle.Platform.Core;
using Brindle.Platform.Interface;

namespace Brindle.Meta;

/// <summary>Makes a warning blink: its graphics fade in and out on real time.</summary>
public sealed class Blink : Component
{
    public float period = 0.6f;

    private readonly List<Graphic> graphics = new(8); // room enough: the warnings start mid-flight

    protected override void Start() => Object.GetComponentsInChildren(graphics, includeInactive: true);

    protected override void Update()
    {
        var phase = (Time.UnscaledTime % period) / period;
        // With reduced motion a gentle pulse instead of the hard blink.
        var alpha = Services.ComfortOptions.ReducedMotion(Engine.Prefs)
            ? 0.85f + (0.15f * MathF.Cos(phase * MathF.Tau))
            : phase < 0.5f ? 1f : 0.25f;
        for (int i = 0; i < graphics.Count; i++)
        {
            graphics[i].Alpha = alpha;
        }
    }
}
