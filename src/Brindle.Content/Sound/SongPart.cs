namespace Brindle.Content.Sound;

/// <summary>
/// One line of a song. The pattern is a step per token: a note such as C5, F#4 or Bb3 (or a drum letter),
/// "-" holds the last note a step longer, "." rests, "|" marks a bar for the reader. A pattern shorter than
/// the song repeats.
/// </summary>
internal sealed record SongPart(Instrument Instrument, string Pattern, float Level)
{
    /// <summary>Pulse width of a <see cref="Instrument.Pulse"/> part: 0.5 is hollow, 0.125 thin and nasal.</summary>
    public float Duty { get; init; } = 0.25f;

    /// <summary>Level of each repeat of the echo (0 for none); each repeat is this much quieter again.</summary>
    public float Echo { get; init; }

    public int EchoSteps { get; init; } = 3;
}
