using Brindle.Platform.Core;

namespace Brindle.Character;

/// <summary>
/// One per flight scene: hands its hit-particle templates, one per surface material, to every body part
/// through the process-wide copies. A part falls back on the generic one where a material has none.
/// </summary>
public sealed class ImpactParticles : Component
{
    public static Template? s_particlesGeneric;
    public static Template? s_particlesWood;
    public static Template? s_particlesMetal;
    public static Template? s_particlesStone;
    public static Template? s_particlesFlesh;
    public static Template? s_particlesSoil;
    public static Template? s_particlesLeaves;
    public static Template? s_particlesGrass;

    public Template? particlesGeneric;
    public Template? particlesWood;
    public Template? particlesMetal;
    public Template? particlesStone;
    public Template? particlesFlesh;
    public Template? particlesSoil;
    public Template? particlesLeaves;
    public Template? particlesGrass;

    /// <summary>A new app run starts without templates.</summary>
    internal static void ResetProcessState()
    {
        s_particlesGeneric = null;
        s_particlesWood = null;
        s_particlesMetal = null;
        s_particlesStone = null;
        s_particlesFlesh = null;
        s_particlesSoil = null;
        s_particlesLeaves = null;
        s_particlesGrass = null;
    }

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
