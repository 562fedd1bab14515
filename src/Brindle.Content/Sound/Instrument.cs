namespace Brindle.Content.Sound;

/// <summary>What a part of a song is played on.</summary>
internal enum Instrument
{
    Marimba,
    Bell,
    Pulse,
    Triangle,

    /// <summary>k kick, s snare, h hat, o open hat, t rim tick.</summary>
    Drums,
}
