namespace Brindle.Flight;

/// <summary>
/// The flight being flown, step by step, on the ghost's grid: blocks made once for the run and written over by
/// each flight, so that recording allocates nothing until a flight outgrows them.
/// </summary>
public sealed class GhostRecording
{
    /// <summary>Steps in one block (ten seconds at the physics' rate).</summary>
    public const int BlockSteps = 500;

    /// <summary>Blocks made ahead: a flight of up to two minutes records without making more.</summary>
    public const int BlocksAhead = 12;

    private readonly List<int[]> blocks = new(64);
    private readonly List<byte[]> flagBlocks = new(64);

    public GhostRecording(int partCount)
    {
        PartCount = partCount;
        for (int i = 0; i < BlocksAhead; i++)
        {
            AddBlock();
        }
    }

    public int PartCount { get; }

    public int StepCount { get; private set; }

    public void Clear() => StepCount = 0;

    /// <summary>Adds a step: each part's position (metres) and angle (radians), and whether the jetpack fires.</summary>
    public void Add(ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, ReadOnlySpan<float> angles, bool firing)
    {
        if (StepCount >= GhostFlight.MaxSteps)
        {
            return;
        }

        var block = StepCount / BlockSteps;
        if (block == blocks.Count)
        {
            AddBlock();
        }

        var values = blocks[block];
        var at = (StepCount % BlockSteps) * PartCount * 3;
        for (int p = 0; p < PartCount; p++)
        {
            values[at++] = Grid(xs[p], GhostFlight.PositionUnit);
            values[at++] = Grid(ys[p], GhostFlight.PositionUnit);
            values[at++] = Grid(angles[p], GhostFlight.AngleUnit);
        }

        flagBlocks[block][StepCount % BlockSteps] = firing ? (byte)1 : (byte)0;
        StepCount++;
    }

    /// <summary>The steps so far as a flight of their own (copied: the recording can go on being written).</summary>
    public GhostFlight ToFlight(string character, float stepLength, float distance)
    {
        var perStep = PartCount * 3;
        var values = new int[StepCount * perStep];
        var flags = new byte[StepCount];
        for (int s = 0; s < StepCount; s += BlockSteps)
        {
            var n = Math.Min(BlockSteps, StepCount - s);
            Array.Copy(blocks[s / BlockSteps], 0, values, s * perStep, n * perStep);
            Array.Copy(flagBlocks[s / BlockSteps], 0, flags, s, n);
        }

        return new GhostFlight(character, PartCount, stepLength, distance, values, flags, StepCount);
    }

    private void AddBlock()
    {
        blocks.Add(new int[BlockSteps * PartCount * 3]);
        flagBlocks.Add(new byte[BlockSteps]);
    }

    /// <summary>A value on the grid, held inside the grid's range (a body thrown to infinity stays at its edge).</summary>
    private static int Grid(float value, float unit)
    {
        var scaled = value / unit;
        return float.IsNaN(scaled) ? 0 : (int)Math.Clamp(MathF.Round(scaled), -2_000_000_000f, 2_000_000_000f);
    }
}
