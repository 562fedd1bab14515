namespace Brindle.Content.Art;

/// <summary>
/// A small seeded generator for laying out scenery, so that the world looks the same every run and the game's
/// random service (which replays depend on) is not drawn from by decoration.
/// </summary>
internal struct ArtRandom
{
    private ulong state;

    public ArtRandom(ulong seed)
    {
        state = (seed * 0x9E3779B97F4A7C15UL) + 0x632BE59BD9B4E019UL;
        if (state == 0)
        {
            state = 1;
        }
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float Next()
    {
        // xorshift64*
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        var x = state * 0x2545F4914F6CDD1DUL;
        return (x >> 40) / (float)(1UL << 24);
    }

    public float Range(float min, float max) => min + ((max - min) * Next());

    public int Range(int min, int maxExclusive) => min + (int)(Next() * (maxExclusive - min));

    public bool Chance(float p) => Next() < p;
}
