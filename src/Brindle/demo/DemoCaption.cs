using Brindle.Platform.Core;

namespace Brindle.Demo;

/// <summary>Shows its caption while the game plays by itself, so nobody mistakes the demo for a player.</summary>
public sealed class DemoCaption : Component
{
    public SceneObject? caption;

    private AttractMode? attract;

    protected override void Update()
    {
        if (attract is null || attract.IsDestroyed)
        {
            attract = FindFirst<AttractMode>();
        }

        var shown = attract?.autopilot is { Engaged: true };
        if (caption is not null && caption.ActiveSelf != shown)
        {
            caption.SetActive(shown);
        }
    }
}
