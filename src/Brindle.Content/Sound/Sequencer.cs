namespace Brindle.Content.Sound;

/// <summary>
/// Plays song sheets into seamless loops. Every note is written round a circular buffer, so the tails of the
/// last bar ring on into the first and the loop has no seam at all.
/// </summary>
internal static class Sequencer
{
    private const float MixPeak = 0.5f; // leaves room for the effects on top

    // Room for the longest ringing note.
    private const float LongestNote = 3f;

    // Noisy drums cycle through a few takes, so that a hat does not repeat itself exactly.
    private const int DrumTakes = 4;

    private static readonly string[] NoteNames = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    public static float[] Render(SongSheet sheet, int seed)
    {
        // Each pitched part stands alone, so the parts are played side by side. The drums draw on one noise
        // source, part after part, so they stay together in one job and sound the same as ever.
        var parts = sheet.Parts;
        var lines = new float[parts.Length][];
        var jobs = new List<int[]>(parts.Length);
        var drums = new List<int>();
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Instrument == Instrument.Drums)
            {
                drums.Add(i);
            }
            else
            {
                jobs.Add([i]);
            }
        }

        if (drums.Count > 0)
        {
            jobs.Add(drums.ToArray());
        }

        Parallel.ForEach(jobs, job =>
        {
            var noise = new NoiseSource(seed);
            foreach (var i in job)
            {
                lines[i] = RenderPart(sheet, parts[i], ref noise);
            }
        });

        // Mixed in the sheet's order, so the sums come out the same to the last bit.
        var mix = new float[sheet.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            Dsp.MixInto(mix, lines[i], parts[i].Level);
        }

        Dsp.RemoveMean(mix);
        Dsp.Normalize(mix, MixPeak);
        return mix;
    }

    private static float[] RenderPart(SongSheet sheet, SongPart part, ref NoiseSource noise)
    {
        var line = new float[sheet.Length];
        var track = new Track(line, circular: true);

        // A tune repeats its notes: each pitch and length (or drum take) is rendered once and then copied.
        // Notes are rendered into one scratch buffer, cleared each time, and kept only as long as they sound.
        var rendered = new Dictionary<(string, int), float[]>();
        var scratch = new float[Dsp.Samples(LongestNote)];
        var hits = 0;
        foreach (var note in Notes(sheet, part))
        {
            var drums = part.Instrument == Instrument.Drums;
            var key = (note.Token, drums ? hits++ % DrumTakes : note.Steps);
            if (!rendered.TryGetValue(key, out var sound))
            {
                Array.Clear(scratch);
                sound = drums ? Drum(scratch, note.Token, ref noise) : Pitched(scratch, part, note.Token, (float)(note.Steps * sheet.SamplesPerStep / Dsp.Rate));
                rendered.Add(key, sound);
            }

            track.Mix((int)Math.Round(note.Step * sheet.SamplesPerStep), sound);
        }

        if (part.Echo > 0f)
        {
            line = Echoed(line, (int)Math.Round(part.EchoSteps * sheet.SamplesPerStep), part.Echo);
        }

        return line;
    }

    /// <summary>The notes of a part over the whole song: step, length in steps and token.</summary>
    public static List<(int Step, int Steps, string Token)> Notes(SongSheet sheet, SongPart part)
    {
        var tokens = part.Pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
        if (tokens.Length == 0 || sheet.Steps % tokens.Length != 0)
        {
            throw new InvalidOperationException($"a part of '{sheet.Name}' has {tokens.Length} steps, which do not fill its {sheet.Steps}");
        }

        var notes = new List<(int, int, string)>();
        for (int from = 0; from < sheet.Steps; from += tokens.Length)
        {
            for (int i = 0; i < tokens.Length; i++)
            {
                if (tokens[i] is "-" or ".")
                {
                    continue;
                }

                var steps = 1;
                while (i + steps < tokens.Length && tokens[i + steps] == "-")
                {
                    steps++;
                }

                notes.Add((from + i, steps, tokens[i]));
            }
        }

        return notes;
    }

    /// <summary>MIDI number of a note name such as C5, F#4 or Bb3.</summary>
    public static int Midi(string name)
    {
        var pitch = "C D EF G A B".IndexOf(char.ToUpperInvariant(name[0]), StringComparison.Ordinal);
        var at = 1;
        if (pitch < 0 || name.Length < 2)
        {
            throw new FormatException($"'{name}' is not a note");
        }

        if (name[at] is '#' or 'b')
        {
            pitch += name[at] == '#' ? 1 : -1;
            at++;
        }

        return pitch + (12 * (int.Parse(name[at..], System.Globalization.CultureInfo.InvariantCulture) + 1));
    }

    public static string Name(int midi) => NoteNames[midi % 12] + ((midi / 12) - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static float[] Pitched(float[] note, SongPart part, string token, float seconds)
    {
        var track = new Track(note);
        var hz = Dsp.NoteHz(Midi(token));

        switch (part.Instrument)
        {
            case Instrument.Marimba:
                Voices.Struck(track, 0, hz, 1f, Voices.Marimba);
                break;
            case Instrument.Bell:
                Voices.Struck(track, 0, hz, 1f, Voices.Bell, 0.7f);
                break;
            case Instrument.Pulse:
                Voices.Pulse(track, 0, hz, 0.5f, seconds * 0.8f, part.Duty);
                break;
            case Instrument.Triangle:
                Voices.Triangle(track, 0, hz, 1f, seconds * 0.9f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(part), part.Instrument, "not a pitched instrument");
        }

        return Trimmed(note);
    }

    private static float[] Drum(float[] hit, string token, ref NoiseSource noise)
    {
        var track = new Track(hit);
        const int at = 0;
        switch (token)
        {
            case "k":
                Voices.Thump(track, at, 150f, 48f, 0.05f, 0.08f, 1f, 0.001f);
                break;
            case "s":
                Voices.Burst(track, at, ref noise, 1800f, 0.7f, 0.001f, 0.05f, 1.2f);
                Voices.Thump(track, at, 220f, 180f, 0.03f, 0.03f, 0.35f, 0.001f);
                break;
            case "h":
                Voices.Burst(track, at, ref noise, 8000f, 0.8f, 0.0005f, 0.012f, 0.6f);
                break;
            case "o":
                Voices.Burst(track, at, ref noise, 7500f, 0.8f, 0.001f, 0.07f, 0.5f);
                break;
            case "t":
                Voices.Burst(track, at, ref noise, 2600f, 3f, 0.0005f, 0.012f, 1.2f);
                break;
            default:
                throw new FormatException($"'{token}' is not a drum");
        }

        return Trimmed(hit);
    }

    private static float[] Trimmed(float[] sound)
    {
        var end = sound.Length;
        while (end > 0 && sound[end - 1] == 0f)
        {
            end--;
        }

        return sound[..end];
    }

    // Repeats a dotted step or so behind, round the loop like everything else.
    private static float[] Echoed(float[] dry, int delay, float level)
    {
        var wet = (float[])dry.Clone();
        var n = dry.Length;
        for (int repeat = 1; repeat <= 2; repeat++)
        {
            var gain = MathF.Pow(level, repeat);
            var from = n - ((repeat * delay) % n);
            for (int i = 0; i < n; i++)
            {
                var j = from + i;
                wet[i] += gain * dry[j < n ? j : j - n];
            }
        }

        return wet;
    }
}
