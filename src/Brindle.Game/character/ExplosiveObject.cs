using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Character;

/// <summary>
/// A piece of scenery that goes off when something hits it hard enough: it vanishes, leaves a flash, debris
/// and smoke, plays a blast, shakes the view and pushes every free body near it away, hardest at its centre.
/// It goes off once; a piece used again along the way is made ready with <see cref="Rearm"/>.
/// </summary>
public sealed class ExplosiveObject : Component, IContactEnterHandler
{
    /// <summary>Playback priority of the blast: above most other effects.</summary>
    public const int SoundPriority = 64;

    public float explosionForce = 1000f;
    public float explosionRadius = 5f;
    public float minCollisionForce = 5f;
    public AudioClip[] explosionSounds = Array.Empty<AudioClip>();

    /// <summary>Debris made where it went off; where <see cref="explosionEffect"/> is set that is played instead.</summary>
    public Template? explosionParts;
    public AudioSource? audioSource;
    public bool exploded;

    /// <summary>The flash, debris and smoke, built with the piece and kept hidden until it goes off.</summary>
    public ParticleEffect? explosionEffect;

    /// <summary>What the piece looks like; hidden when it goes off.</summary>
    public SceneObject? look;

    /// <summary>How hard the view shakes when it goes off (0: not at all).</summary>
    public float shake;

    // Room for a crowd of parts in its reach, so a blast finds them without growing the list mid-flight.
    private readonly List<Collider> found = new(32);

    protected override void Start()
    {
        var players = Object.GetComponents<AudioSource>();
        audioSource = players.Length > 0 ? players[^1] : null;
        if (audioSource is not null)
        {
            audioSource.Priority = SoundPriority;
        }
    }

    public void OnContactEnter(in ContactReport contact)
    {
        var speed = contact.RelativeVelocity.Length();
        if (speed >= minCollisionForce && !exploded)
        {
            exploded = true;
            Explode();
        }
    }

    public void Explode()
    {
        exploded = true;
        SetSolid(false);
        var at = Transform.Position;
        if (explosionEffect is { IsDestroyed: false } effect)
        {
            effect.Object.SetActive(true);
            effect.Transform.Position = at;
            effect.Clear();
            effect.Play();
        }
        else if (explosionParts is not null)
        {
            explosionParts.Create(Engine, at);
        }

        if (explosionSounds is { Length: > 0 })
        {
            PlaySound(explosionSounds[Random.Range(0, explosionSounds.Length)]);
        }

        if (shake > 0f && FindFirst<CameraShake>() is { } camera)
        {
            camera.Shake(shake);
        }

        found.Clear();
        Physics.OverlapCircle(new Vector2(at.X, at.Y), explosionRadius, found);
        for (int i = 0; i < found.Count; i++)
        {
            var body = found[i].AttachedBody;
            if (body is { Kind: BodyKind.Dynamic, IsDestroyed: false })
            {
                AddExplosionForce2D(body);
            }
        }

        found.Clear();
    }

    /// <summary>The push an explosion here gives <paramref name="body"/>: away from the centre, fading to nothing at the rim.</summary>
    public Vector2 ForceOn(Rigidbody body)
    {
        var p = Transform.Position;
        var d = body.Position - new Vector2(p.X, p.Y);
        var distance = d.Length();
        if (!(explosionRadius > 0f) || !float.IsFinite(distance))
        {
            return Vector2.Zero;
        }

        var falloff = Math.Clamp(1f - (distance / explosionRadius), 0f, 1000f);

        // A body right at the centre has no direction away from it: it goes straight up.
        var direction = distance > 1e-4f ? d / distance : Vector2.UnitY;

        // Divided by the time scale so the push is as strong in slow motion; paused, nothing moves anyway.
        var scale = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        return falloff * direction * explosionForce / scale;
    }

    public void AddExplosionForce2D(Rigidbody body)
    {
        var force = ForceOn(body);
        if (force != Vector2.Zero)
        {
            var p = Transform.Position;
            body.AddForceAtPosition(force, new Vector2(p.X, p.Y));
        }
    }

    public void PlaySound(AudioClip? clip)
    {
        if (audioSource is null || audioSource.IsDestroyed)
        {
            return;
        }

        audioSource.Clip = clip;
        audioSource.Volume = Math.Clamp(SoundVolume.sfxVolume * (1f + ((Random.Value - 0.5f) * 0.25f)), 0f, 1f);
        audioSource.Pitch = Time.TimeScale * (1f + ((Random.Value - 0.5f) * 0.25f));
        if (clip is not null)
        {
            audioSource.Play();
        }
    }

    /// <summary>Whole and solid again, ready to go off, for a piece placed anew along the way.</summary>
    public void Rearm()
    {
        exploded = false;
        SetSolid(true);
        if (explosionEffect is { IsDestroyed: false } effect)
        {
            effect.Stop();
            effect.Clear();
            effect.Object.SetActive(false);
        }
    }

    private void SetSolid(bool solid)
    {
        if (GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = solid;
        }

        if (GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Enabled = solid;
        }

        look?.SetActive(solid);
    }
}
