using Brindle.Platform.Core;
using Brindle.Platform.Interface;

namespace Brindle.Services;

/// <summary>
/// The two volumes every sound of the game reads: effects and music, each 0 to 1. The settings menu's
/// sliders drive them; the stored copies are loaded and saved with the progress.
/// </summary>
public sealed class SoundVolume : Component
{
    public static float sfxVolume = 0.8f;
    public static float musicVolume = 0.8f;

    public Slider? sfxSlider;
    public Slider? musicSlider;

    /// <summary>Sets both volumes and moves the sliders to them (the sliders' handlers then follow).</summary>
    public void InitVolumes(float sfxV, float musicV)
    {
        sfxVolume = sfxV;
        musicVolume = musicV;
        if (sfxSlider is not null)
        {
            sfxSlider.Value = sfxVolume;
        }

        if (musicSlider is not null)
        {
            musicSlider.Value = musicVolume;
        }
    }

    internal static void ResetProcessState()
    {
        sfxVolume = 0.8f;
        musicVolume = 0.8f;
    }
}
