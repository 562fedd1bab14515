namespace Brindle.Content.Sound;

/// <summary>A song as the sequencer reads it: a tempo, a length in bars, and its parts.</summary>
internal sealed record SongSheet(string Name, float Tempo, int Bars, SongPart[] Parts)
{
    /// <summary>Steps are eighth notes in 4/4.</summary>
    public const int StepsPerBeat = 2;

    public const int StepsPerBar = 8;

    public int Steps => Bars * StepsPerBar;

    public double SamplesPerStep => Dsp.Rate * 60.0 / (Tempo * StepsPerBeat);

    /// <summary>Samples in one pass of the loop.</summary>
    public int Length => (int)Math.Round(Steps * SamplesPerStep);
}
