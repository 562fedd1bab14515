namespace Brindle.Content.Sound;

/// <summary>
/// The contact sounds of each surface the rag-doll can meet, soft and hard, three of each; every clip is made
/// ahead on the thread pool by <see cref="SoundBank.Prepare(bool, float)"/>, or the first time it is played. The body's own thumps are <see cref="SoundBank.SoftHits"/> and
/// <see cref="SoundBank.HardHits"/>.
/// </summary>
public sealed class MaterialSounds
{
    public static MaterialSounds Shared { get; } = new();

    public ClipList WoodSoft { get; } = new("WoodSoft", MaterialHitRecipes.Variants, v => MaterialHitRecipes.Wood(v, hard: false));

    public ClipList WoodHard { get; } = new("WoodHard", MaterialHitRecipes.Variants, v => MaterialHitRecipes.Wood(v, hard: true));

    public ClipList MetalSoft { get; } = new("MetalSoft", MaterialHitRecipes.Variants, v => MaterialHitRecipes.Metal(v, hard: false));

    public ClipList MetalHard { get; } = new("MetalHard", MaterialHitRecipes.Variants, v => MaterialHitRecipes.Metal(v, hard: true));

    public ClipList StoneSoft { get; } = new("StoneSoft", MaterialHitRecipes.Variants, v => MaterialHitRecipes.Stone(v, hard: false));

    public ClipList StoneHard { get; } = new("StoneHard", MaterialHitRecipes.Variants, v => MaterialHitRecipes.Stone(v, hard: true));

    public ClipList GrassSoft { get; } = new("GrassSoft", MaterialHitRecipes.Variants, v => MaterialHitRecipes.Grass(v, hard: false));

    public ClipList GrassHard { get; } = new("GrassHard", MaterialHitRecipes.Variants, v => MaterialHitRecipes.Grass(v, hard: true));

    /// <summary>Every list above, for making them ahead of play.</summary>
    public IEnumerable<ClipList> All() => new[] { WoodSoft, WoodHard, MetalSoft, MetalHard, StoneSoft, StoneHard, GrassSoft, GrassHard };
}
