using Brindle.Platform.Core;

namespace Brindle.Platform.Interface;

/// <summary>Clips its object's children to its rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
}
