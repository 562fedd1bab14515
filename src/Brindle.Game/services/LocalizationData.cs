namespace Brindle.Services;

/// <summary>A language file as written: <c>{"items":[{"key":"…","value":"…"}, …]}</c>.</summary>
public sealed record LocalizationData
{
    public LocalizationItem?[]? items { get; init; }
}
