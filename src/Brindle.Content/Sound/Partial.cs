namespace Brindle.Content.Sound;

/// <summary>One ringing component of a struck tone: its frequency against the fundamental, level and decay time.</summary>
internal readonly record struct Partial(float Ratio, float Level, float Decay);
