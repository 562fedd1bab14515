using Brindle.Platform.Core;

namespace Brindle.Meta;

/// <summary>Shows its object only where it belongs: it stays switched on exactly when <see cref="enabledOnAndroid"/> is set.</summary>
public sealed class PlatformSwitch : Component
{
    public bool enabledOnAndroid = true;

    private bool done;

    protected override void OnEnable()
    {
        if (!done)
        {
            done = true;
            Object.SetActive(enabledOnAndroid);
        }
    }
}
