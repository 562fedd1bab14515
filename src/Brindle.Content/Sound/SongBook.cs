namespace Brindle.Content.Sound;

/// <summary>
/// The background music: three short cheerful loops in different keys and tempi. Melodies are written out;
/// bass lines and accompaniment are broken chords made from the chord of each bar.
/// </summary>
internal static class SongBook
{
    public const int Count = 3;

    public static float[] Render(int index) => Sequencer.Render(Sheet(index), 7000 + index);

    public static SongSheet Sheet(int index) => index switch
    {
        0 => SunnySwing(),
        1 => ChipBreeze(),
        2 => Drift(),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {Count} songs"),
    };

    /// <summary>
    /// A part playing the chord of each bar in a shape: digits pick chord tones (0 root, 1 third, 2 fifth,
    /// 3 octave), "-" and "." hold and rest. A bar of two chords ("F,G") plays the first half of the shape on each.
    /// </summary>
    public static string Broken(string chords, string shape, int octave)
    {
        var steps = shape.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var half = steps.Take(steps.Length / 2).ToArray();
        var bars = new List<string>();
        foreach (var bar in chords.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var names = bar.Split(',');
            var pattern = names.Length == 1 ? steps : half;
            bars.Add(string.Join(' ', names.SelectMany(name => pattern.Select(step => Tone(name, step, octave)))));
        }

        return string.Join(" | ", bars);
    }

    // In C: a melody on marimba, bouncing bass, a soft broken-chord accompaniment and a light kit.
    private static SongSheet SunnySwing()
    {
        const string chords = "C Am F G C Am F,G C F G Em Am F G C G";
        const string melody =
            "E5 - G5 - C6 - G5 - | A5 - G5 E5 C5 - E5 - | F5 - A5 - C6 - A5 F5 | G5 - - - D5 - G5 - | " +
            "E5 - G5 - C6 - D6 - | E6 - D6 C6 A5 - C6 - | A5 - F5 - G5 - B5 - | C6 - - - . . G5 - | " +
            "A5 - C6 - A5 - F5 - | G5 - B5 - D6 - B5 - | G5 - E5 - B4 - E5 - | A5 - - - C6 - A5 - | " +
            "F5 - A5 C6 F6 - E6 D6 | D6 - B5 - G5 - B5 D6 | E6 - C6 - G5 - E5 - | D5 - G5 - B5 - D6 -";
        return new SongSheet("Sunny Swing", 120f, 16, new[]
        {
            new SongPart(Instrument.Marimba, melody, 1f) { Echo = 0.3f },
            new SongPart(Instrument.Triangle, Broken(chords, "0 - 2 - 3 - 2 -", 2), 0.55f),
            new SongPart(Instrument.Marimba, Broken(chords, ". 1 . 2 . 1 . 2", 4), 0.3f),
            new SongPart(Instrument.Drums, "k h s h k k s h", 0.3f),
        });
    }

    // In G and quicker: chiptune squares over a triangle bass and noise drums.
    private static SongSheet ChipBreeze()
    {
        const string chords = "G D Em C G D C,D G C D Bm Em C D G D";
        const string melody =
            "B4 D5 G5 - B5 - A5 G5 | F#5 - A5 - D5 - F#5 - | G5 - E5 - B4 - E5 G5 | G5 - E5 - C5 - E5 - | " +
            "D5 - G5 - B5 - D6 - | C6 - A5 - F#5 - A5 - | G5 - E5 - F#5 - A5 - | G5 - - - . . D5 - | " +
            "E5 - G5 - C6 - G5 - | F#5 - A5 - D6 - A5 - | B5 - F#5 - D5 - F#5 - | G5 - B5 - E6 - - - | " +
            "E6 - D6 C6 G5 - E5 - | F#5 - A5 - D6 - C6 - | B5 - G5 - D5 - G5 - | A5 - F#5 - D5 - - -";
        return new SongSheet("Chip Breeze", 138f, 16, new[]
        {
            new SongPart(Instrument.Pulse, melody, 1f) { Duty = 0.25f, Echo = 0.25f },
            new SongPart(Instrument.Triangle, Broken(chords, "0 - 3 - 0 - 3 -", 2), 0.45f),
            new SongPart(Instrument.Pulse, Broken(chords, "0 1 2 3 2 1 0 1", 4), 0.25f) { Duty = 0.125f },
            new SongPart(Instrument.Drums, "k . h . s . h . | k . h k s . h h", 0.3f),
        });
    }

    // In F and slow: bells over a rolling marimba.
    private static SongSheet Drift()
    {
        const string chords = "F Dm Bb C F Dm Gm,C F Bb C Am,Dm Gm,C";
        const string melody =
            "A5 - - - C6 - A5 - | F5 - - - D5 - F5 - | D6 - - - Bb5 - F5 - | E5 - G5 - C6 - - - | " +
            "A5 - C6 - F6 - - - | E6 - D6 - A5 - - - | Bb5 - G5 - E5 - G5 - | F5 - - - - - . . | " +
            "D5 - F5 - Bb5 - D6 - | C6 - - - G5 - E5 - | E5 - A5 - F5 - A5 - | G5 - Bb5 - E5 - C5 -";
        return new SongSheet("Drift", 96f, 12, new[]
        {
            new SongPart(Instrument.Bell, melody, 0.8f) { Echo = 0.35f },
            new SongPart(Instrument.Marimba, Broken(chords, "0 2 3 2 1 2 3 2", 4), 0.45f),
            new SongPart(Instrument.Triangle, Broken(chords, "0 - - - 2 - - -", 2), 0.6f),
            new SongPart(Instrument.Drums, "k . h . t . h h", 0.22f),
        });
    }

    private static string Tone(string chord, string step, int octave)
    {
        if (step is "-" or ".")
        {
            return step;
        }

        var minor = chord.EndsWith('m');
        var root = Sequencer.Midi((minor ? chord[..^1] : chord) + octave.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int[] tones = { 0, minor ? 3 : 4, 7, 12 };
        return Sequencer.Name(root + tones[step[0] - '0']);
    }
}
