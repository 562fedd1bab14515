using Brindle.Character;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;

namespace Brindle.Meta;

/// <summary>
/// The open upgrade menu: it takes every press on it (nothing behind starts a flight or lets go of the rope),
/// and closes again.
/// </summary>
public sealed class UpgradeMenuScreen : Component, IPointerDownHandler, IPointerUpHandler
{
    public PlayerPowersManager? powers;

    public void Open()
    {
        Object.SetActive(true);
        powers ??= FindFirst<PlayerPowersManager>();
        powers?.UpdateUpgradeButtons();
    }

    public void Close() => Object.SetActive(false);

    public void OnPointerDown(in PointerData pointer)
    {
    }

    public void OnPointerUp(in PointerData pointer)
    {
    }
}
