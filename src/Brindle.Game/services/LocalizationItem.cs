namespace Brindle.Services;

/// <summary>One text of a language file: the key the code asks for and the text the player reads.</summary>
public sealed record LocalizationItem
{
    public string? key { get; init; }

    public string? value { get; init; }
}
