using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Brindle.Services;

namespace Brindle.Meta;

/// <summary>
/// A pickup: a sprite with a trigger that the character collects by flying through it (or, when allowed, by
/// a tap). It hides at once and goes away when its sound has finished.
/// </summary>
public class Collectible : Component, ITriggerEnterHandler
{
    /// <summary>The tags of the character's parts: only these collect a pickup.</summary>
    public static readonly string[] CollectorTags = { "Player", "PlayerBody", "PlayerParts" };

    public bool tapCollect = true;
    public bool collected;
    public AudioSource? audioSource;

    public virtual void Collect()
    {
        if (collected)
        {
            return;
        }

        if (audioSource is not null)
        {
            SoundVolume.PlayEffect(audioSource);
        }

        collected = true;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite is not null)
        {
            sprite.Enabled = false;
        }

        var collider = GetComponent<Collider>();
        if (collider is not null)
        {
            collider.Enabled = false;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other is null || other.Object is null)
        {
            return;
        }

        var tag = other.Object.Tag;
        foreach (var collector in CollectorTags)
        {
            if (tag == collector)
            {
                Collect();
                return;
            }
        }
    }

    protected override void Start()
    {
        var source = GetComponent<AudioSource>();
        if (source is not null)
        {
            audioSource = source;
            source.Volume = SoundVolume.sfxVolume;
        }
    }

    protected override void Update()
    {
        if (collected && (audioSource is null || audioSource.IsDestroyed || !audioSource.IsPlaying))
        {
            Destroy(Object);
        }
    }
}
