using Brindle.Platform.Audio;
using Brindle.Platform.Core;

namespace Brindle.Character;

/// <summary>
/// One per flight scene: picks the sound of a contact from the banks of the two materials that met (the bank
/// of higher priority, the sounding body's own on a tie) and from the contact's speed.
/// </summary>
public sealed class ImpactSoundsManager : Component
{
    public float lowImpactThreshold = 1f;
    public float highImpactThreshold = 10f;
    public string[] softMaterials = Array.Empty<string>();
    public string[] hardMaterials = Array.Empty<string>();
    public ImpactSoundsBank soundBankGeneric = new() { matName = "matGeneric" };
    public ImpactSoundsBank[] soundBanks = Array.Empty<ImpactSoundsBank>();
    public ImpactSoundsBank? bank1;
    public ImpactSoundsBank? bank2;

    /// <summary>
    /// The clip for a contact of a body of <paramref name="mat1"/> with one of <paramref name="mat2"/> at
    /// <paramref name="velocity"/>; null only when neither the chosen list nor the generic bank's slow hard hits have a clip.
    /// </summary>
    public AudioClip? SelectSound(string mat1, string mat2, float velocity)
    {
        var soft = Array.IndexOf(softMaterials, mat1) >= 0;
        bank1 = soundBankGeneric;
        bank2 = soundBankGeneric;
        foreach (var bank in soundBanks)
        {
            if (bank is null)
            {
                continue;
            }

            if (bank.matName == mat1)
            {
                bank1 = bank;
            }

            if (bank.matName == mat2)
            {
                bank2 = bank;
            }
        }

        var chosen = bank1.priority < bank2.priority ? bank2 : bank1;
        var fast = velocity >= highImpactThreshold;
        var list = soft ? (fast ? chosen.softHitsHigh : chosen.softHitsLow) : (fast ? chosen.hardHitsHigh : chosen.hardHitsLow);
        if (list is { Count: > 0 })
        {
            return list[Random.Range(0, list.Count)];
        }

        var fallback = soundBankGeneric.hardHitsLow;
        return fallback is { Count: > 0 } ? fallback[Random.Range(0, fallback.Count)] : null;
    }
}
