using Brindle.Platform.Core;
using Brindle.Platform.Interface;

namespace Brindle.Meta;

/// <summary>Knows whether a pointer is pressed on its widget.</summary>
public sealed class PointerListener : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool _pressed;

    public void OnPointerDown(in PointerData pointer) => _pressed = true;

    public void OnPointerUp(in PointerData pointer) => _pressed = false;
}
