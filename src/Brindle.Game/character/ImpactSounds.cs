using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Services;

namespace Brindle.Character;

/// <summary>
/// On each body that sounds when it hits something: every new contact plays the clip the scene's
/// <see cref="ImpactSoundsManager"/> picks for the two materials and the speed, louder the faster (full
/// effects volume from 20 m/s on). The airbag mutes the rag-doll while it is inflated.
/// </summary>
public sealed class ImpactSounds : Component, IContactEnterHandler
{
    /// <summary>Playback priority of contact sounds: below the jetpack and the effects that matter more.</summary>
    public const int SoundPriority = 160;

    public bool isEnabled = true;
    public AudioSource? audioSource;
    public ImpactSoundsManager? isManager;

    protected override void Start()
    {
        // The template may hand it a player of its own; the body's first one otherwise.
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource is not null)
        {
            audioSource.Priority = SoundPriority;
        }

        isManager = FindFirst<ImpactSoundsManager>();
    }

    public void OnContactEnter(in ContactReport contact)
    {
        if (isManager is null || isManager.IsDestroyed)
        {
            isManager = FindFirst<ImpactSoundsManager>();
            if (isManager is null)
            {
                return;
            }
        }

        var speed = contact.RelativeVelocity.Length();

        // A contact whose speed is no number at all says nothing about how hard it was: it stays silent.
        if (!float.IsFinite(speed) || !(speed >= isManager.lowImpactThreshold) || !isEnabled)
        {
            return;
        }

        var clip = isManager.SelectSound(MaterialName(contact.Collider), MaterialName(contact.Other), speed);
        PlaySound(clip, speed * 0.05f);
    }

    /// <summary>The clip for a contact with a surface of <paramref name="hitMat"/>, as this body's own material meets it.</summary>
    public AudioClip? GetImpactSound(string hitMat, float velocity)
    {
        var own = GetComponent<Collider>();
        return isManager?.SelectSound(MaterialName(own), hitMat, velocity);
    }

    /// <summary>Plays <paramref name="clip"/> at <paramref name="vol"/> of the effects volume (at most all of it).</summary>
    public void PlaySound(AudioClip? clip, float vol)
    {
        if (audioSource is null || audioSource.IsDestroyed)
        {
            return;
        }

        if (clip is not null)
        {
            audioSource.Clip = clip;
        }

        audioSource.Volume = SoundVolume.sfxVolume * Math.Clamp(vol, 0f, 1f);
        audioSource.Pitch = Time.TimeScale * (1f + ((Random.Value - 0.5f) * 0.25f));
        if (clip is not null)
        {
            audioSource.Play();
        }
    }

    public static string MaterialName(Collider? collider) => collider?.Material?.Name ?? PhysicsMaterial.GenericName;
}
