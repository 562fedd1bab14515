/*
 * Ties the button and the audio source on one object together: Awake hooks the click, each click
 * plays the source through SoundVolume, and OnDestroy unhooks it.
 */
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;

namespace Brindle.Services;

/// <summary>A button's own click: plays the clip of the sound player on the same object.</summary>
public sealed class ButtonSoundSingle : Component
{
    public AudioSource? audioSource;

    private Button? button;
    private Action? handler;

    public void PlaySound()
    {
        if (audioSource is null)
        {
            return;
        }

        SoundVolume.PlayEffect(audioSource);
    }

    protected override void Awake()
    {
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource is not null)
        {
            // Keeps the source from sounding by itself when the object comes up, before any click.
            audioSource.PlayOnAwake = false;
        }

        button = GetComponent<Button>();
        if (button is not null)
        {
            // Kept in a field so OnDestroy removes the same delegate; with no button it stays null
            // and nothing is unhooked.
            handler = PlaySound;
            button.Clicked += handler;
        }
    }

    protected override void OnDestroy()
    {
        if (button is not null && handler is not null)
        {
            button.Clicked -= handler;
        }
    }
}
