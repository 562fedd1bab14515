using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// A particle system: emits particles over time and in bursts from a point, circle or cone, moves them under
/// gravity, shapes their size and colour over their lives, and lets them hit chosen colliders. By default it
/// advances itself after the frame tick with the scaled frame time; with <see cref="AutoSimulate"/> off it
/// moves only when code calls <see cref="Simulate"/>. Switching it off stops and empties it; with
/// <see cref="PlayOnAwake"/> it plays afresh when it comes back. The drawing lives in the other half of this
/// class: it reads <see cref="Live"/> in the <see cref="SimulationSpace"/>, the <see cref="Shape"/> or
/// <see cref="Sprite"/>, and tints each particle's colour by the renderer's <see cref="Renderer.Color"/>.
/// </summary>
public sealed partial class ParticleEffect : Renderer
{
    // Long advances are cut into steps no longer than this, so gravity and collisions stay believable.
    private const float MaxStep = 0.05f;

    private readonly List<Collider> collisionColliders = new(2);
    private Particle[] particles = new Particle[16];
    private Collider?[] hits = new Collider?[8];
    private ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    private int count;
    private int hitCount;
    private int burstCount;
    private int nextBurst;
    private double playbackTime;
    private double emitCarry;
    private bool playing;
    private bool dispatching;
    private float duration = 5f;
    private int maxParticles = 1000;
    private Pose pose = Pose.Identity;

    /// <summary>Raised after a step for each particle that touched one of <see cref="CollisionColliders"/>.</summary>
    public event Action<ParticleEffect, Collider>? Collided;

    // Main ----------------------------------------------------------------------------------------------

    /// <summary>Start again at the end of <see cref="Duration"/> instead of stopping emission.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => duration;
        set => duration = MathF.Max(0.0001f, value);
    }

    /// <summary>Start playing whenever the effect is switched on.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>No particle is emitted while this many are alive.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(0, value);
            count = Math.Min(count, maxParticles);
        }
    }

    public FloatRange StartLifetime { get; set; } = 5f;

    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>The width of new particles in world units; may change between emissions.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange RotationSpeed { get; set; } = 0f;

    /// <summary>Multiplies the physics world's gravity.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Advance with the real frame time, so the effect keeps moving in a paused game.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Off: the effect moves only through <see cref="Simulate"/>.</summary>
    public bool AutoSimulate { get; set; } = true;

    // Emission ------------------------------------------------------------------------------------------

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>The bursts of one cycle, in time order.</summary>
    public ReadOnlySpan<ParticleBurst> Bursts => new(bursts, 0, burstCount);

    public EmitterShape EmitterShape { get; set; } = EmitterShape.Cone;

    /// <summary>The circle's radius, or the half width of the cone's base; in the object's units.</summary>
    public float EmitterRadius { get; set; }

    /// <summary>The cone's axis in the object's own axes.</summary>
    public Vector2 EmitterDirection { get; set; } = Vector2.UnitY;

    /// <summary>Degrees either side of the cone's axis.</summary>
    public float EmitterAngle { get; set; } = 25f;

    // Over the lifetime -----------------------------------------------------------------------------------

    /// <summary>Multiplies the start size over each particle's life; without one the size is left alone.</summary>
    public FloatCurve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over each particle's life; without one the colour is left alone.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    // Collision -----------------------------------------------------------------------------------------

    /// <summary>The colliders particles can touch; switched-off and destroyed ones are skipped.</summary>
    public List<Collider> CollisionColliders => collisionColliders;

    /// <summary>A particle's collision radius is half its size times this.</summary>
    public float CollisionRadiusScale { get; set; } = 1f;

    public ParticleCollisionResponse CollisionResponse { get; set; } = ParticleCollisionResponse.Kill;

    /// <summary>Share of speed kept by a bouncing particle.</summary>
    public float Bounciness { get; set; } = 0.5f;

    // Look ----------------------------------------------------------------------------------------------

    /// <summary>Drawn when there is no <see cref="Sprite"/>.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Circle;

    public Sprite? Sprite { get; set; }

    // State ---------------------------------------------------------------------------------------------

    /// <summary>Emitting: between Play and Stop, or until a cycle ends without looping.</summary>
    public bool IsPlaying => playing;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => (float)playbackTime;

    /// <summary>The live particles, in the simulation space, for drawing.</summary>
    internal ReadOnlySpan<Particle> Live => new(particles, 0, count);

    // Control -------------------------------------------------------------------------------------------

    public void AddBurst(float time, int particleCount)
    {
        if (burstCount == bursts.Length)
        {
            Array.Resize(ref bursts, Math.Max(4, bursts.Length * 2));
        }

        // Kept sorted so one index walks through a cycle.
        var i = burstCount++;
        while (i > 0 && bursts[i - 1].Time > time)
        {
            bursts[i] = bursts[i - 1];
            i--;
        }

        bursts[i] = new ParticleBurst(time, particleCount);
    }

    public void ClearBursts()
    {
        burstCount = 0;
        nextBurst = 0;
    }

    /// <summary>Starts emitting from the beginning of a cycle; nothing happens while it already plays.</summary>
    public void Play(bool withChildren = true)
    {
        PlayOwn();
        if (withChildren)
        {
            ForEachChild(Transform, ChildOp.Play, 0f, false);
        }
    }

    /// <summary>Stops emitting; the live particles finish their lives unless asked to clear.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        var clear = behavior == ParticleStopBehavior.StopEmittingAndClear;
        StopOwn(clear);
        if (withChildren)
        {
            ForEachChild(Transform, ChildOp.Stop, 0f, clear);
        }
    }

    /// <summary>Removes every live particle; emission goes on if it was playing.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren)
        {
            ForEachChild(Transform, ChildOp.Clear, 0f, false);
        }
    }

    /// <summary>
    /// Advances the effect by <paramref name="t"/> seconds. With <paramref name="restart"/> it first goes back to
    /// its beginning (no particles, playing from the start of a cycle); without, it goes on from where it is.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        SimulateOwn(t, restart);
        if (withChildren)
        {
            ForEachChild(Transform, ChildOp.Simulate, t, restart);
        }
    }

    /// <summary>
    /// Makes room now for this many particles (up to <see cref="MaxParticles"/>): for an effect known to fill
    /// up, so that it does not grow its storage while it plays.
    /// </summary>
    public void Reserve(int particleCount) => EnsureCapacity(Math.Min(particleCount, maxParticles));

    /// <summary>Emits particles now, playing or not (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int particleCount)
    {
        pose = Pose.Of(Transform);
        for (int i = 0; i < particleCount && count < maxParticles; i++)
        {
            EmitOne();
        }
    }

    /// <summary>Playing, or with particles alive (here or, with children, below).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (playing || count > 0)
        {
            return true;
        }

        return withChildren && AnyChildAlive(Transform);
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/> and returns how many it holds.</summary>
    public int GetParticles(Span<Particle> buffer)
    {
        var n = Math.Min(buffer.Length, count);
        new ReadOnlySpan<Particle>(particles, 0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="particleCount"/> of the buffer.</summary>
    public void SetParticles(Particle[] buffer, int particleCount) =>
        SetParticles(new ReadOnlySpan<Particle>(buffer, 0, Math.Clamp(particleCount, 0, buffer.Length)));

    /// <summary>Replaces the live particles; those with no lifetime left are dropped.</summary>
    public void SetParticles(ReadOnlySpan<Particle> source)
    {
        var n = Math.Min(source.Length, maxParticles);
        EnsureCapacity(n);
        count = 0;
        for (int i = 0; i < n; i++)
        {
            if (source[i].RemainingLifetime > 0f)
            {
                particles[count++] = source[i];
            }
        }
    }

    /// <summary>A point of the simulation space in the world.</summary>
    public Vector2 SimulationToWorld(Vector2 point) => SimulationSpace == ParticleSpace.World ? point : Pose.Of(Transform).ToWorld(point);

    /// <summary>A world point in the simulation space.</summary>
    public Vector2 WorldToSimulation(Vector2 point) => SimulationSpace == ParticleSpace.World ? point : Pose.Of(Transform).ToLocal(point);

    /// <summary>
    /// The map from the simulation space to the world, for drawing many particles at once:
    /// world = origin + axisX × x + axisY × y (the identity in world space).
    /// </summary>
    internal void GetSimulationToWorld(out Vector2 origin, out Vector2 axisX, out Vector2 axisY)
    {
        if (SimulationSpace == ParticleSpace.World)
        {
            origin = Vector2.Zero;
            axisX = Vector2.UnitX;
            axisY = Vector2.UnitY;
            return;
        }

        var p = Pose.Of(Transform);
        origin = p.ToWorld(Vector2.Zero);
        axisX = p.ToWorldDirection(Vector2.UnitX);
        axisY = p.ToWorldDirection(Vector2.UnitY);
    }

    // Lifecycle -----------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake)
        {
            PlayOwn();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();

        // Switched-off effects start afresh when they come back.
        StopOwn(clear: true);
    }

    protected override void LateUpdate()
    {
        if (AutoSimulate)
        {
            Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }
    }

    // Simulation ----------------------------------------------------------------------------------------

    private static Vector4 Tint(Color color, Vector4 by) => color.ToVector4() * by;

    private void PlayOwn()
    {
        if (playing)
        {
            return;
        }

        playing = true;
        playbackTime = 0;
        emitCarry = 0;
        nextBurst = 0;
    }

    private void StopOwn(bool clear)
    {
        playing = false;
        if (clear)
        {
            count = 0;
        }
    }

    private void SimulateOwn(float t, bool restart)
    {
        if (restart)
        {
            count = 0;
            playing = false;
            PlayOwn();
        }

        Advance(t);
    }

    private void Advance(float t)
    {
        if (!(t > 0f))
        {
            return;
        }

        var steps = (int)MathF.Ceiling(t / MaxStep);
        var dt = t / steps;
        for (int i = 0; i < steps; i++)
        {
            Step(dt);
        }
    }

    private void Step(float dt)
    {
        // Nothing alive, nothing to emit and no hit to tell: the step would change nothing (an emit made
        // from outside takes the pose again itself).
        if (count == 0 && !playing && hitCount == 0)
        {
            return;
        }

        pose = Pose.Of(Transform);
        var local = SimulationSpace == ParticleSpace.Local;
        var gravity = Physics.Gravity * GravityModifier;
        if (local)
        {
            gravity = pose.ToLocalDirection(gravity);
        }

        var keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        var sizeCurve = SizeOverLifetime;
        var colorCurve = ColorOverLifetime;
        var collide = collisionColliders.Count > 0;

        // The step's pull of gravity, once for all the particles; the moves below are the vector sums written
        // out by the component, the same arithmetic without a call for each.
        var pullX = gravity.X * dt;
        var pullY = gravity.Y * dt;

        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                RemoveAt(i);
                continue;
            }

            var previous = p.Position;
            var vx = (p.Velocity.X + pullX) * keep;
            var vy = (p.Velocity.Y + pullY) * keep;
            p.Velocity = new Vector2(vx, vy);
            p.Position = new Vector2(previous.X + (vx * dt), previous.Y + (vy * dt));
            p.Rotation += p.AngularVelocity * dt;
            if (sizeCurve is not null)
            {
                p.Size = p.StartSize * sizeCurve.Evaluate(p.NormalizedAge);
            }

            if (colorCurve is not null)
            {
                p.Color = new Color(Tint(p.StartColor, colorCurve.EvaluateVector(p.NormalizedAge)));
            }

            if (collide && Collide(ref p, previous, local))
            {
                RemoveAt(i);
                continue;
            }

            i++;
        }

        if (playing)
        {
            Emission(dt);
        }

        DispatchHits();
    }

    /// <summary>Pays out the rate and the bursts for <paramref name="dt"/> seconds of the cycle, looping or ending it.</summary>
    private void Emission(double dt)
    {
        var remaining = dt;
        var guard = 0;
        while (playing && remaining > 0 && guard++ < 64)
        {
            var chunk = Math.Max(0, Math.Min(remaining, duration - playbackTime));
            var end = playbackTime + chunk;
            emitCarry += Math.Max(0f, RateOverTime) * chunk;

            // A hair of slack so that rate × seconds that should be whole is whole.
            var due = (int)(emitCarry + 1e-6);
            emitCarry = Math.Max(0, emitCarry - due);
            EmitCounted(due);

            while (nextBurst < burstCount && bursts[nextBurst].Time < end)
            {
                EmitCounted(bursts[nextBurst].Count);
                nextBurst++;
            }

            playbackTime = end;
            remaining -= chunk;
            if (playbackTime >= duration)
            {
                EndCycle();
            }
        }
    }

    private void EndCycle()
    {
        if (Looping)
        {
            playbackTime = 0;
            nextBurst = 0;
        }
        else
        {
            playbackTime = duration;
            playing = false;
        }
    }

    private void EmitCounted(int n)
    {
        for (int i = 0; i < n && count < maxParticles; i++)
        {
            EmitOne();
        }
    }

    private void EmitOne()
    {
        if (count >= maxParticles)
        {
            return;
        }

        EnsureCapacity(count + 1);
        var random = Random;
        SampleEmitter(random, out var position, out var direction);
        var velocity = direction * StartSpeed.Pick(random);
        if (SimulationSpace == ParticleSpace.World)
        {
            position = pose.ToWorld(position);
            velocity = pose.ToWorldDirection(velocity);
        }

        var lifetime = MathF.Max(0.0001f, StartLifetime.Pick(random));
        var size = StartSize.Pick(random);
        ref var p = ref particles[count++];
        p.Position = position;
        p.Velocity = velocity;
        p.Lifetime = lifetime;
        p.RemainingLifetime = lifetime;
        p.StartSize = size;
        p.Size = SizeOverLifetime is { } curve ? size * curve.Evaluate(0f) : size;
        p.StartColor = StartColor;
        p.Color = ColorOverLifetime is { } gradient ? new Color(Tint(StartColor, gradient.EvaluateVector(0f))) : StartColor;
        p.Rotation = StartRotation.Pick(random);
        p.AngularVelocity = RotationSpeed.Pick(random);
    }

    private void SampleEmitter(IRandomService random, out Vector2 position, out Vector2 direction)
    {
        switch (EmitterShape)
        {
            case EmitterShape.Point:
            {
                var (sin, cos) = MathF.SinCos(random.Range(0f, MathF.Tau));
                direction = new Vector2(cos, sin);
                position = Vector2.Zero;
                return;
            }

            case EmitterShape.Circle:
            {
                var (sin, cos) = MathF.SinCos(random.Range(0f, MathF.Tau));
                direction = new Vector2(cos, sin);

                // The square root spreads births evenly over the disc rather than crowding the centre.
                position = EmitterRadius > 0f ? direction * (EmitterRadius * MathF.Sqrt(random.Value)) : Vector2.Zero;
                return;
            }

            default:
            {
                var axis = EmitterDirection.LengthSquared() > 1e-12f ? Vector2.Normalize(EmitterDirection) : Vector2.UnitY;
                var spread = EmitterAngle != 0f ? MathHelper.ToRadians(random.Range(-EmitterAngle, EmitterAngle)) : 0f;
                var (sin, cos) = MathF.SinCos(spread);
                direction = new Vector2((axis.X * cos) - (axis.Y * sin), (axis.X * sin) + (axis.Y * cos));
                var across = EmitterRadius > 0f ? random.Range(-EmitterRadius, EmitterRadius) : 0f;
                position = new Vector2(-axis.Y, axis.X) * across;
                return;
            }
        }
    }

    /// <summary>Tests the particle against the colliders; true when it should die.</summary>
    private bool Collide(ref Particle p, Vector2 previous, bool local)
    {
        var radius = MathF.Max(0f, p.Size * 0.5f * CollisionRadiusScale);
        var world = local ? pose.ToWorld(p.Position) : p.Position;
        for (int c = 0; c < collisionColliders.Count; c++)
        {
            var collider = collisionColliders[c];
            if (collider is null || collider.IsDestroyed || !collider.IsInSimulation || !collider.OverlapsCircle(world, radius))
            {
                continue;
            }

            QueueHit(collider);
            if (CollisionResponse == ParticleCollisionResponse.Kill)
            {
                return true;
            }

            Bounce(ref p, previous, collider, radius, local);
            return false;
        }

        return false;
    }

    /// <summary>
    /// Reflects the velocity along the axes whose motion brought the particle into the collider (both at a
    /// corner) and puts it back where it was; the collider's surface normal is not known here.
    /// </summary>
    private void Bounce(ref Particle p, Vector2 previous, Collider collider, float radius, bool local)
    {
        var alongX = new Vector2(p.Position.X, previous.Y);
        var alongY = new Vector2(previous.X, p.Position.Y);
        var xBlocked = collider.OverlapsCircle(local ? pose.ToWorld(alongX) : alongX, radius);
        var yBlocked = collider.OverlapsCircle(local ? pose.ToWorld(alongY) : alongY, radius);
        if (!xBlocked && !yBlocked)
        {
            xBlocked = yBlocked = true;
        }

        var v = p.Velocity;
        var keep = Math.Clamp(Bounciness, 0f, 1f);
        p.Velocity = new Vector2(xBlocked ? -v.X * keep : v.X, yBlocked ? -v.Y * keep : v.Y);
        p.Position = previous;
    }

    private void QueueHit(Collider collider)
    {
        if (hitCount == hits.Length)
        {
            Array.Resize(ref hits, hits.Length * 2);
        }

        hits[hitCount++] = collider;
    }

    /// <summary>Tells the listeners after the step, so a handler may emit, clear or step the effect itself.</summary>
    private void DispatchHits()
    {
        if (dispatching || hitCount == 0)
        {
            return;
        }

        dispatching = true;
        try
        {
            for (int h = 0; h < hitCount; h++)
            {
                var collider = hits[h]!;
                hits[h] = null;
                NotifyHit(collider);
            }

            hitCount = 0;
        }
        finally
        {
            dispatching = false;
        }
    }

    private void NotifyHit(Collider collider)
    {
        try
        {
            Collided?.Invoke(this, collider);
        }
        catch (Exception e)
        {
            Log.Error($"a particle collision listener on '{Object.Name}' failed: {e}");
        }

        var components = Object.ComponentList;
        for (int k = 0; k < components.Count; k++)
        {
            if (components[k] is IParticleCollisionHandler handler && !components[k].IsDestroyed)
            {
                try
                {
                    handler.OnParticleCollision(this, collider);
                }
                catch (Exception e)
                {
                    Log.Error($"{components[k].GetType().Name} on '{Object.Name}' failed on a particle collision: {e}");
                }
            }
        }
    }

    private void RemoveAt(int index)
    {
        count--;
        if (index < count)
        {
            particles[index] = particles[count];
        }
    }

    private void EnsureCapacity(int needed)
    {
        if (particles.Length >= needed)
        {
            return;
        }

        // Grows by doubling up to the limit, so effects that stay small stay cheap.
        Array.Resize(ref particles, Math.Max(needed, Math.Min(particles.Length * 2, maxParticles)));
    }

    // Children ------------------------------------------------------------------------------------------

    private static bool AnyChildAlive(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.Object.ActiveInHierarchy)
            {
                continue;
            }

            var list = child.Object.ComponentList;
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k] is ParticleEffect e && !e.IsDestroyed && (e.playing || e.count > 0))
                {
                    return true;
                }
            }

            if (AnyChildAlive(child))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Applies an operation to every effect below <paramref name="parent"/>, each once.</summary>
    private static void ForEachChild(Transform parent, ChildOp op, float t, bool flag)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var obj = child.Object;
            if (obj.IsGone)
            {
                continue;
            }

            var list = obj.ComponentList;
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k] is not ParticleEffect e || e.IsDestroyed)
                {
                    continue;
                }

                switch (op)
                {
                    case ChildOp.Play when e.IsActiveAndEnabled:
                        e.PlayOwn();
                        break;
                    case ChildOp.Stop:
                        e.StopOwn(flag);
                        break;
                    case ChildOp.Clear:
                        e.count = 0;
                        break;
                    case ChildOp.Simulate when e.IsActiveAndEnabled:
                        e.SimulateOwn(t, flag);
                        break;
                }
            }

            ForEachChild(child, op, t, flag);
        }
    }

    private enum ChildOp
    {
        Play,
        Stop,
        Clear,
        Simulate,
    }

    /// <summary>The object's place in the world, read once per step instead of once per particle.</summary>
    private readonly struct Pose
    {
        public static readonly Pose Identity = new(Vector2.Zero, 0f, 1f, Vector2.One);

        private readonly Vector2 origin;
        private readonly float sin;
        private readonly float cos;
        private readonly Vector2 scale;

        private Pose(Vector2 origin, float sin, float cos, Vector2 scale)
        {
            this.origin = origin;
            this.sin = sin;
            this.cos = cos;
            this.scale = scale;
        }

        public static Pose Of(Transform transform)
        {
            var p = transform.Position;
            var s = transform.LossyScale;
            var (sin, cos) = MathF.SinCos(MathHelper.ToRadians(transform.Rotation));
            return new Pose(new Vector2(p.X, p.Y), sin, cos, new Vector2(s.X, s.Y));
        }

        public Vector2 ToWorld(Vector2 local) => origin + ToWorldDirection(local);

        public Vector2 ToWorldDirection(Vector2 local)
        {
            var x = local.X * scale.X;
            var y = local.Y * scale.Y;
            return new Vector2((x * cos) - (y * sin), (x * sin) + (y * cos));
        }

        public Vector2 ToLocal(Vector2 world) => ToLocalDirection(world - origin);

        public Vector2 ToLocalDirection(Vector2 world)
        {
            var x = (world.X * cos) + (world.Y * sin);
            var y = (-world.X * sin) + (world.Y * cos);
            return new Vector2(SafeDivide(x, scale.X), SafeDivide(y, scale.Y));
        }

        private static float SafeDivide(float value, float by) => MathF.Abs(by) < 1e-12f ? 0f : value / by;
    }
}
