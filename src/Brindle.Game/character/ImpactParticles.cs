using Brindle.Platform.Core;

namespace Brindle.Character;

/// <summary>
/// One per flight scene: hands its hit-particle templates, one per surface material, to every body part
/// through the process-wide copies. A part falls back on the generic one where a material has none.
/// </summary>
public sealed class ImpactParticles : Component
{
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
    }
}
