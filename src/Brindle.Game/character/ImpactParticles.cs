using Brindle.Content.Effects;
using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Character;

/// <summary>
/// One per flight scene: hands its hit-particle templates, one per surface material, to every body part
/// through the process-wide copies. A part falls back on the generic one where a material has none. The
/// bursts come from pools stocked when the scene starts, so a landing's knocks build nothing mid-flight.
/// </summary>
public sealed class ImpactParticles : Component
{
    /// <summary>Bursts of each kind made ahead: a hard landing throws up about this many at once.</summary>
    public const int StockPerKind = 8;

    private readonly Dictionary<Template, Kind> pools = new(4);

    public static Template? s_particlesGeneric { get => GameRun.Current.s_particlesGeneric; set => GameRun.Current.s_particlesGeneric = value; }
    public static Template? s_particlesWood { get => GameRun.Current.s_particlesWood; set => GameRun.Current.s_particlesWood = value; }
    public static Template? s_particlesMetal { get => GameRun.Current.s_particlesMetal; set => GameRun.Current.s_particlesMetal = value; }
    public static Template? s_particlesStone { get => GameRun.Current.s_particlesStone; set => GameRun.Current.s_particlesStone = value; }
    public static Template? s_particlesFlesh { get => GameRun.Current.s_particlesFlesh; set => GameRun.Current.s_particlesFlesh = value; }
    public static Template? s_particlesSoil { get => GameRun.Current.s_particlesSoil; set => GameRun.Current.s_particlesSoil = value; }
    public static Template? s_particlesLeaves { get => GameRun.Current.s_particlesLeaves; set => GameRun.Current.s_particlesLeaves = value; }
    public static Template? s_particlesGrass { get => GameRun.Current.s_particlesGrass; set => GameRun.Current.s_particlesGrass = value; }

    public Template? particlesGeneric;
    public Template? particlesWood;
    public Template? particlesMetal;
    public Template? particlesStone;
    public Template? particlesFlesh;
    public Template? particlesSoil;
    public Template? particlesLeaves;
    public Template? particlesGrass;

    protected override void Start()
    {
        s_particlesGeneric = particlesGeneric;
        s_particlesWood = particlesWood;
        s_particlesMetal = particlesMetal;
        s_particlesStone = particlesStone;
        s_particlesFlesh = particlesFlesh;
        s_particlesSoil = particlesSoil;
        s_particlesLeaves = particlesLeaves;
        s_particlesGrass = particlesGrass;
        foreach (var template in new[] { particlesGeneric, particlesWood, particlesMetal, particlesStone, particlesFlesh, particlesSoil, particlesLeaves, particlesGrass })
        {
            if (template is not null && !pools.ContainsKey(template))
            {
                var kind = new Kind();
                pools[template] = kind;
                ImpactEffects.Stock(Engine, template, kind.Pool, StockPerKind);
            }
        }
    }

    /// <summary>
    /// Sets a burst of <paramref name="template"/> off at a point, from its pool where it has one. With every
    /// copy out, the oldest starts again at the new point: a knock more in a pile of them does not show a
    /// burst less, and nothing is built mid-flight.
    /// </summary>
    public void Burst(Template template, Vector3 at)
    {
        if (!pools.TryGetValue(template, out var kind))
        {
            template.Create(Engine, at);
            return;
        }

        var oldest = kind.Out[kind.Next];
        if (kind.Pool.FreeCount == 0 && oldest is { IsDestroyed: false, ActiveSelf: true })
        {
            kind.Pool.Return(oldest);
        }

        kind.Out[kind.Next] = ImpactEffects.Burst(Engine, template, kind.Pool, at);
        kind.Next = (kind.Next + 1) % kind.Out.Length;
    }

    /// <summary>One kind of burst: its pool and the copies last handed out, oldest at <see cref="Next"/>.</summary>
    private sealed class Kind
    {
        public readonly TemplatePool Pool = new();
        public readonly SceneObject?[] Out = new SceneObject?[Math.Max(1, StockPerKind)];
        public int Next;
    }
}
