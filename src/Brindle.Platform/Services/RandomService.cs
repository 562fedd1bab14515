namespace Brindle.Platform.Services;

/// <summary>Every random draw of the game goes through here, so tests can fix them.</summary>
public interface IRandomService
{
    /// <summary>Uniform in [0, 1], both ends included.</summary>
    float Value { get; }

    /// <summary>Uniform integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Uniform float in [min, max].</summary>
    float Range(float min, float max);
}

/// <summary>A seeded generator; the desktop game seeds it from the clock once at start.</summary>
public sealed class SeededRandom : IRandomService
{
    private readonly Random random;

    public SeededRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>The seed, which a recording keeps so that its replay draws the same numbers.</summary>
    public int Seed { get; }

    /// <summary>Numbers drawn so far (a recording started after the first draw could not be replayed).</summary>
    public long DrawCount { get; private set; }

    public float Value
    {
        get
        {
            DrawCount++;
            return (float)(random.Next(0, 16777217) / 16777216.0);
        }
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        DrawCount++;
        return random.Next(minInclusive, maxExclusive);
    }

    public float Range(float min, float max) => min + ((max - min) * Value);
}

/// <summary>
/// Test double: hands out the given values of <see cref="Value"/> in order, cycling; integer ranges
/// map the same values onto the range.
/// </summary>
public sealed class ScriptedRandom : IRandomService
{
    private readonly float[] draws;
    private int next;

    public ScriptedRandom(params float[] draws)
    {
        if (draws.Length == 0)
        {
            throw new ArgumentException("at least one draw is needed", nameof(draws));
        }

        this.draws = draws;
    }

    public int DrawCount { get; private set; }

    public float Value
    {
        get
        {
            var v = draws[next];
            next = (next + 1) % draws.Length;
            DrawCount++;
            return v;
        }
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = maxExclusive - minInclusive;
        var index = (int)(Value * span);
        return minInclusive + Math.Clamp(index, 0, span - 1);
    }

    public float Range(float min, float max) => min + ((max - min) * Value);
}
