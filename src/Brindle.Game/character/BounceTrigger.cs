using Brindle.Platform.Core;

namespace Brindle.Character;

/// <summary>Marks a springy piece of scenery (a trampoline, a hay bale) the rag-doll can bounce off; the stunt itself counts bounces.</summary>
public sealed class BounceTrigger : Component
{
}
