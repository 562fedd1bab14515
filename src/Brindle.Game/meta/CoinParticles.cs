using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>
/// Coins that fly into the top-left corner of the view, where the counter sits: each physics step pulls every
/// live coin towards that corner, and a coin that reaches the collider there clinks.
/// </summary>
public sealed class CoinParticles : Component, IParticleCollisionHandler
{
    /// <summary>A coin's width as a share of the camera's half height, so coins look the same at any zoom.</summary>
    public const float SizePerZoom = 0.1f;

    /// <summary>The pull towards the corner, world units per second squared.</summary>
    public const float Pull = 100f;

    public SceneObject? particleCollider;
    public List<AudioClip> coinSFX = new();
    public ParticleEffect? ps;

    private Particle[] buffer = new Particle[64];
    private Camera? mainCamera;

    public void EmitParticles(int particleCount)
    {
        ps ??= GetComponent<ParticleEffect>();
        if (ps is null || particleCount <= 0)
        {
            return;
        }

        if (MainCamera() is { } camera)
        {
            ps.StartSize = SizePerZoom * camera.OrthographicSize;
        }

        ps.Emit(particleCount);
    }

    public void OnParticleCollision(ParticleEffect effect, Collider other)
    {
        if (coinSFX.Count == 0)
        {
            return;
        }

        var clip = coinSFX[Random.Range(0, coinSFX.Count)];
        if (clip is not null)
        {
            AudioSource.PlayClipAtPoint(Engine, clip, Transform.Position, SoundVolume.sfxVolume);
        }
    }

    protected override void Start()
    {
        ps = GetComponent<ParticleEffect>();

        // A shower of coins fills the effect: room for all of them is made here, not while they fly.
        if (ps is not null)
        {
            ps.Reserve(ps.MaxParticles);
            buffer = new Particle[Math.Max(buffer.Length, ps.MaxParticles)];
        }
    }

    protected override void FixedUpdate()
    {
        var camera = MainCamera();
        if (camera is null)
        {
            return;
        }

        var corner = camera.ScreenToWorldPoint(new Vector3(0f, Engine.Screen.Height, 0f));
        var target = new Vector2(corner.X, corner.Y);
        // Both coin effects place the one catcher: the second finds it in place already and leaves its body be.
        var catcherAt = new Vector3(target, 0f);
        if (particleCollider is not null && !particleCollider.IsDestroyed && particleCollider.Transform.Position != catcherAt)
        {
            particleCollider.Transform.Position = catcherAt;
        }

        if (ps is null || ps.IsDestroyed || ps.ParticleCount == 0)
        {
            return;
        }

        if (buffer.Length < ps.ParticleCount)
        {
            Array.Resize(ref buffer, Math.Max(ps.ParticleCount, ps.MaxParticles));
        }

        var n = ps.GetParticles(buffer);
        var pull = Time.DeltaTime * Pull;
        var size = SizePerZoom * camera.OrthographicSize;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref buffer[i];
            var world = ps.SimulationToWorld(p.Position);
            var towards = target - world;
            if (towards.LengthSquared() > 1e-12f)
            {
                // The velocity lives in the effect's space; in world space (as the coins are) it is the same.
                var push = Vector2.Normalize(towards) * pull;
                p.Velocity += ps.SimulationSpace == ParticleSpace.World ? push : ps.WorldToSimulation(world + push) - ps.WorldToSimulation(world);
            }

            p.Size = size;
        }

        ps.SetParticles(buffer, n);
    }

    private Camera? MainCamera()
    {
        if (mainCamera is null || mainCamera.IsDestroyed)
        {
            mainCamera = FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        }

        return mainCamera;
    }
}
