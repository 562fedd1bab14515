// Placeholder so the flight code builds until the language work lands; replaced by the real component.
using Brindle.Platform.Core;

namespace Brindle.Services;

public sealed class Localization : Component
{
    public delegate void LanguageChange();

    public static event LanguageChange? OnLanguageChanged;

    public string GetLocalizedValue(string key) => key;

    internal static void Raise() => OnLanguageChanged?.Invoke();
}
