using Brindle.Platform.Audio;
using Brindle.Services;

namespace Brindle.Flight;

/// <summary>The controller's sounds: the result, the level-ups and the coins, all on its own source.</summary>
public sealed partial class LevelController
{
    public AudioClip? winClip;
    public AudioClip? winClipRecord;
    public AudioClip? levelUpClip;
    public AudioClip? moneyClip;

    private AudioSource? soundPlayer;

    /// <summary>Readies the coin sound on the controller's source; it plays only when the flight paid something.</summary>
    private void PlayCoinSound()
    {
        soundPlayer ??= Object.GetComponent<AudioSource>();
        if (soundPlayer is not null && moneyClip is not null)
        {
            soundPlayer.Clip = moneyClip;
            soundPlayer.Volume = SoundVolume.sfxVolume;
            if (currentReward > 0)
            {
                soundPlayer.Play();
            }
        }
    }

    private void PlayLevelUp() => PlaySound(levelUpClip);

    /// <summary>Plays a clip on the controller's own source at the effects volume.</summary>
    private void PlaySound(AudioClip? clip)
    {
        soundPlayer ??= Object.GetComponent<AudioSource>();
        if (soundPlayer is not null && clip is not null)
        {
            soundPlayer.Clip = clip;
            SoundVolume.PlayEffect(soundPlayer);
        }
    }
}
