using Brindle.Platform.Core;
using Brindle.Platform.Physics;

namespace Brindle.Character;

/// <summary>On a body whose hard contacts shake the view: the harder the knock, the stronger the shake.</summary>
public sealed class Shaker : Component, IContactEnterHandler
{
    public float shakeThreshold = 10f;
    public CameraShake? cshake;

    protected override void Start()
    {
        cshake = FindFirst<CameraShake>();
    }

    public void OnContactEnter(in ContactReport contact)
    {
        var speed = contact.RelativeVelocity.Length();
        if (cshake is { IsDestroyed: false } && float.IsFinite(speed) && speed > shakeThreshold)
        {
            cshake.Shake(speed / 15f);
        }
    }
}
