using Brindle.Platform.Core;
using Brindle.Platform.Interface;

namespace Brindle.Character;

/// <summary>On the result's "new speed record" line: it shows only after a flight that beat the best speed.</summary>
public sealed class SpeedRecordDisplay : Component
{
    public Speedometer? speedometer;

    private readonly List<Graphic> graphics = new(8);

    protected override void Start()
    {
        speedometer ??= FindFirst<Speedometer>();
        Object.GetComponentsInChildren(graphics, includeInactive: true);
    }

    protected override void Update()
    {
        var shown = speedometer is { IsDestroyed: false, NewRecord: true };
        for (int i = 0; i < graphics.Count; i++)
        {
            graphics[i].Enabled = shown;
        }
    }
}
