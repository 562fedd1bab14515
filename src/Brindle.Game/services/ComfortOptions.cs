using Brindle.Platform.Storage;

namespace Brindle.Services;

/// <summary>The options of the settings' second page, as the store holds them.</summary>
public static class ComfortOptions
{
    public const float MinInterfaceScale = 0.75f;
    public const float MaxInterfaceScale = 1.5f;

    /// <summary>No camera shake, no zoom at the landing, gentle pulses instead of blinking.</summary>
    public static bool ReducedMotion(PreferenceStore prefs) => prefs.GetInt(StoredKeys.ReducedMotion) == 1;

    /// <summary>A press switches the jetpack on and the next one off, for players who cannot hold a key.</summary>
    public static bool JetpackToggle(PreferenceStore prefs) => prefs.GetInt(StoredKeys.JetpackToggle) == 1;

    /// <summary>The interface's size, 0.75 … 1.5 of its own (a stored value outside is brought in).</summary>
    public static float InterfaceScale(PreferenceStore prefs)
    {
        var stored = prefs.GetFloat(StoredKeys.InterfaceScale, 1f);
        return float.IsFinite(stored) ? Math.Clamp(stored, MinInterfaceScale, MaxInterfaceScale) : 1f;
    }
}
