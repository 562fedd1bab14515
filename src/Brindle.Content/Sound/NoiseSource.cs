namespace Brindle.Content.Sound;

/// <summary>Seeded white noise and random numbers for recipes: the same seed always sounds the same.</summary>
internal struct NoiseSource
{
    private uint state;

    public NoiseSource(int seed)
    {
        // Spread small neighbouring seeds apart; xorshift never leaves a state of 0.
        state = ((uint)seed * 2654435761u) ^ 0x9E3779B9u;
        if (state == 0)
        {
            state = 1;
        }

        for (int i = 0; i < 8; i++)
        {
            NextBits();
        }
    }

    /// <summary>White noise in -1 … 1.</summary>
    public float Next() => (NextBits() / (float)uint.MaxValue * 2f) - 1f;

    /// <summary>Uniform in 0 … 1.</summary>
    public float Unit() => NextBits() / (float)uint.MaxValue;

    public float Range(float min, float max) => min + ((max - min) * Unit());

    private uint NextBits()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }
}
