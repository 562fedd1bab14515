namespace Brindle.Platform.Input;

/// <summary>Placeholder until the gesture recognisers land.</summary>
public sealed class GestureSystem
{
    /// <summary>Called by the engine once per frame, after the interface has taken its pointer events.</summary>
    internal void Process(InputState input)
    {
    }
}
