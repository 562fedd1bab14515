using Brindle.Platform.Core;

namespace Brindle.Meta;

/// <summary>The character templates, indexed like the character list of the stored progress.</summary>
public sealed class CharacterList : Component
{
    public List<Template?> playerPrototypes = new();
}
