using Microsoft.Xna.Framework;

namespace Brindle.Platform.Interface;

/// <summary>A pointer as the interface hands it to widgets: positions in screen pixels, origin bottom left.</summary>
public readonly struct PointerData
{
    public PointerData(Vector2 position, Vector2 delta, Vector2 pressPosition)
    {
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
    }

    public Vector2 Position { get; }

    /// <summary>Movement since the last event.</summary>
    public Vector2 Delta { get; }

    public Vector2 PressPosition { get; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(in PointerData pointer);
}

public interface IPointerUpHandler
{
    void OnPointerUp(in PointerData pointer);
}

public interface IPointerClickHandler
{
    void OnPointerClick(in PointerData pointer);
}

/// <summary>The pointer went down on this object (or a child) and has moved far enough to be a drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(in PointerData pointer);
}

public interface IDragHandler
{
    void OnDrag(in PointerData pointer);
}

public interface IEndDragHandler
{
    void OnEndDrag(in PointerData pointer);
}
