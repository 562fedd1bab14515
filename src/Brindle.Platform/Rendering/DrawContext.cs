namespace Brindle.Platform.Rendering;

/// <summary>What a renderer draws into during a frame.</summary>
public sealed class DrawContext
{
}
