using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Character;

/// <summary>
/// On every body part of the rag-doll: hard contacts spray hit particles picked by the surface that was hit,
/// any contact in play with the airbag closed ends the flight, and a broken joint plays a break sound, bursts
/// its stuffing and counts a severed limb (five in one flight unlock an achievement).
/// </summary>
public sealed class DamageController : Component, IContactEnterHandler, IJointBreakHandler
{
    /// <summary>Severed limbs in one flight that unlock the achievement.</summary>
    public const int LimbsForAchievement = 5;

    public SceneObject? hitParticles;
    public ParticleEffect?[] breakParticles = Array.Empty<ParticleEffect?>();
    public AudioClip?[] breakSounds = Array.Empty<AudioClip?>();
    public float impactForce;
    public float deadlyForce;
    public bool fatalJoint;
    public bool limb = true;
    public bool hapticCollision;
    public AudioSource? breakAudio;
    public LevelController? lc;
    private ImpactParticles? impacts;
    public float vibrationLimit = 7f;
    public float vibrationMaxVelocity = 120f;

    public void OnContactEnter(in ContactReport contact)
    {
        var speed = contact.RelativeVelocity.Length();
        for (int i = 0; i < contact.PointCount; i++)
        {
            if (hitParticles is null || hitParticles.IsDestroyed || !(speed >= impactForce))
            {
                continue;
            }

            var template = TemplateFor(contact.Other);
            if (template is not null)
            {
                var point = contact.GetPoint(i);
                var at = new Vector3(point.X, point.Y, 0f);
                if (impacts is { IsDestroyed: false })
                {
                    impacts.Burst(template, at);
                }
                else
                {
                    template.Create(Engine, at);
                }
            }
        }

        if (LevelController.gameState != LevelController.GameState.play)
        {
            return;
        }

        var powers = FindFirst<PlayerPowers>();
        if (powers is { airbagEnabled: true })
        {
            // The airbag bounces off whatever it hits: the bounce stunt is measured from here.
            FindFirst<BounceAchievement>()?.Bounce();
            return;
        }

        if (lc is null || lc.IsDestroyed)
        {
            lc = FindFirst<LevelController>();
        }

        lc?.Win();
    }

    public void OnJointBreak(Joint joint)
    {
        if (breakAudio is { IsDestroyed: false } && breakSounds is { Length: > 0 })
        {
            var clip = breakSounds[Random.Range(0, breakSounds.Length)];
            var r = Random.Value;
            breakAudio.Pitch = Time.TimeScale * (1f + ((r - 0.5f) * 0.25f));
            breakAudio.Clip = clip;
            SoundVolume.PlayEffect(breakAudio);
        }

        if (breakParticles is not null)
        {
            foreach (var effect in breakParticles)
            {
                if (effect is null || effect.IsDestroyed)
                {
                    continue;
                }

                effect.Object.SetActive(true);
                effect.Clear();
                effect.Play();
            }
        }

        if (!limb)
        {
            return;
        }

        LevelController.partsSevered++;
        if (LevelController.partsSevered == LimbsForAchievement)
        {
            PlayServices.UnlockAchievement(PlayGamesConstants.achievement_quadriplegic);
        }
    }

    protected override void Start()
    {
        if (breakParticles is not null)
        {
            foreach (var effect in breakParticles)
            {
                if (effect is not null && !effect.IsDestroyed)
                {
                    effect.Object.SetActive(false);
                }
            }
        }

        var players = Object.GetComponents<AudioSource>();
        if (players.Length > 1)
        {
            breakAudio = players[1];
        }

        lc = FindFirst<LevelController>();
        impacts = FindFirst<ImpactParticles>();
    }

    /// <summary>The hit-particle template for the surface of <paramref name="other"/>; the generic one unless its material has its own.</summary>
    private static Template? TemplateFor(Collider other)
    {
        var template = ImpactParticles.s_particlesGeneric;
        if (other.Material is null)
        {
            return template;
        }

        var own = other.Material.Name switch
        {
            "matWood" => ImpactParticles.s_particlesWood,
            "matMetal" => ImpactParticles.s_particlesMetal,
            "matStone" => ImpactParticles.s_particlesStone,
            "matFlesh" => ImpactParticles.s_particlesFlesh,
            "matSoil" => ImpactParticles.s_particlesSoil,
            "matLeaves" => ImpactParticles.s_particlesLeaves,
            "matGrass" => ImpactParticles.s_particlesGrass,
            _ => null,
        };
        return own ?? template;
    }
}
