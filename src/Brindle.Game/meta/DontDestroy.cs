using Brindle.Platform.Core;

namespace Brindle.Meta;

/// <summary>Keeps its object when the next scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake() => Object.MarkKeepAlive();
}
