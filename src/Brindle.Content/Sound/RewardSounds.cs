/*
 * Builds each clip from nothing: a public method allocates a buffer sized in seconds, wraps it in
 * a Track, layers Voices into it at sample offsets and returns what Dsp.FinishOneShot makes of the
 * sum, so that call has to come after every layer. The methods share no mutable state. Those with
 * noise start a NoiseSource from a fixed seed, so repeated calls give the same clip. Within such a
 * method the draws happen in code order, and adding, removing or moving one changes the random
 * values that later layers get.
 */
namespace Brindle.Content.Sound;

/// <summary>Recipes for rewards and the interface: jingles, coins, the shop and menu sounds.</summary>
internal static class RewardSounds
{
    // MIDI note numbers of the C major notes the jingles use.
    private const int G4 = 67;
    /// <summary>
    /// Adding 12 to one of these numbers raises it an octave, which is how the recipes reach notes
    /// with no constant here: E5 + 12 is 88, or E6, and C5 - 24 is 48, or C3.
    /// </summary>
    private const int C5 = 72;
    private const int E5 = 76;
    private const int G5 = 79;
    private const int C6 = 84;

    public static float[] Win()
    {
        var samples = new float[Dsp.Samples(1.2f)];
        var track = new Track(samples);

        // A quick run up the chord...
        int[] run = { G4, C5, E5, G5 };
        for (int k = 0; k < run.Length; k++)
        {
            // Strikes fall at 0, 0.09, 0.18 and 0.27 s, so the run is over before the chord enters
            // at 0.4 s.
            var at = Dsp.Samples(0.09f * k);
            Voices.Struck(track, at, Dsp.NoteHz(run[k]), 0.8f, Voices.Marimba);
            Voices.Struck(track, at, Dsp.NoteHz(run[k]), 0.2f, Voices.Bell, 0.5f);
        }

        // ...landing on a rolled chord, which is how a marimba holds a note.
        int[] chord = { C5, G5, E5, C6 };
        for (int k = 0; k < 9; k++)
        {
            // Nine strikes cycle through the four notes, from 0.4 s to 0.92 s, so the ninth is C5
            // again. Each has 0.8 of the level before it, falling from 0.75 to about 0.13.
            var at = Dsp.Samples(0.4f + (0.065f * k));
            var level = 0.75f * MathF.Pow(0.8f, k);
            Voices.Struck(track, at, Dsp.NoteHz(chord[k % chord.Length]), level, Voices.Marimba);
        }

        Voices.Struck(track, Dsp.Samples(0.4f), Dsp.NoteHz(C6), 0.45f, Voices.Bell, 0.8f);
        Voices.Triangle(track, Dsp.Samples(0.4f), Dsp.NoteHz(C5 - 24), 0.5f, 0.45f, 0.12f);
        return Dsp.FinishOneShot(samples, 0.8f, 0.15f);
    }

    public static float[] WinRecord()
    {
        var samples = new float[Dsp.Samples(1.8f)];
        var track = new Track(samples);
        var noise = new NoiseSource(808);

        // Ta-ta-ta taaa, ta-ta TAAA.
        (float At, int Note, float Gate)[] tune =
        {
            (0f, G4, 0.07f), (0.1f, G4, 0.07f), (0.2f, G4, 0.07f), (0.3f, C5, 0.32f),
            (0.66f, E5, 0.09f), (0.78f, G5, 0.09f), (0.9f, C6, 0.6f),
        };
        foreach (var (at, note, gate) in tune)
        {
            Voices.Brass(track, Dsp.Samples(at), Dsp.NoteHz(note), 0.9f, gate);
        }

        // Repeats the start time of the last note in the tune. The chord, drum, cymbal, bells and
        // bass below all hang on it, so the two must be changed together.
        var top = Dsp.Samples(0.9f);
        // Fills in the C major chord under the lead's C6, far quieter than its 0.9 so that the
        // tune stays on top.
        foreach (var note in new[] { C5, E5, G5 })
        {
            Voices.Brass(track, top, Dsp.NoteHz(note), 0.2f, 0.6f);
        }

        // Timpani on the long notes, a cymbal and a sparkle of bells on the last.
        Voices.Thump(track, Dsp.Samples(0.3f), 98f, 92f, 0.2f, 0.18f, 0.5f, 0.003f);
        Voices.Thump(track, top, 131f, 124f, 0.2f, 0.25f, 0.6f, 0.003f);
        Voices.Burst(track, top, ref noise, 7000f, 0.6f, 0.002f, 0.3f, 0.35f);
        int[] sparkle = { C6, E5 + 12, G5 + 12, C6 + 12, E5 + 24 };
        for (int k = 0; k < sparkle.Length; k++)
        {
            Voices.Struck(track, top + Dsp.Samples(0.06f * k), Dsp.NoteHz(sparkle[k]), 0.3f, Voices.Bell, 0.8f);
        }

        Voices.Triangle(track, top, Dsp.NoteHz(C5 - 24), 0.5f, 0.6f, 0.1f);
        return Dsp.FinishOneShot(samples, 0.85f, 0.15f);
    }

    public static float[] LevelUp()
    {
        var samples = new float[Dsp.Samples(0.6f)];
        var track = new Track(samples);
        int[] run = { C5, E5, G5, C6, E5 + 12 };
        for (int k = 0; k < run.Length; k++)
        {
            Voices.Pulse(track, Dsp.Samples(0.055f * k), Dsp.NoteHz(run[k]), 0.45f, 0.05f, 0.25f, 0.03f);
        }

        // The top note holds and shines.
        var top = Dsp.Samples(0.055f * run.Length);
        // Starts one step after the run's last note: five notes at 0.055 s put it at 0.275 s.
        // Because the time comes from the run's length, adding a note to the run pushes this one
        // back.
        Voices.Pulse(track, top, Dsp.NoteHz(G5 + 12), 0.5f, 0.12f, 0.25f, 0.06f);
        Voices.Struck(track, top, Dsp.NoteHz(G5 + 12), 0.35f, Voices.Bell, 0.5f);
        return Dsp.FinishOneShot(samples, 0.7f, 0.1f);
    }

    public static float[] Coin()
    {
        var samples = new float[Dsp.Samples(0.25f)];
        var track = new Track(samples);
        var noise = new NoiseSource(909);
        Clink(track, 0, 1976f, 0.6f, ref noise);
        // The second ring is higher, louder and given a longer ring factor than the first, so the
        // pair rises instead of sounding like a repeat.
        Clink(track, Dsp.Samples(0.055f), 2637f, 1f, ref noise, 1.3f);
        return Dsp.FinishOneShot(samples, 0.7f, 0.05f);
    }

    public static float[] Coins()
    {
        const float seconds = 0.8f;
        var samples = new float[Dsp.Samples(seconds)];
        var track = new Track(samples);
        var noise = new NoiseSource(1010);
        float[] pitches = { 1976f, 2217f, 2637f, 2960f, 3322f };
        var t = 0f;
        // Either limit can end the loop, depending on the random gaps. The time limit keeps the
        // last coin at least 0.18 s from the end of the buffer, leaving room for its ring.
        for (int k = 0; k < 16 && t < 0.62f; k++)
        {
            // Thick at first, thinning out as the last coins land.
            var level = noise.Range(0.45f, 1f) * (1f - (0.5f * t / seconds));
            // Unit can return exactly 1, which would give index 5 in an array of five; the
            // remainder wraps that to 0. The factor then detunes each coin by up to 1 percent, so
            // repeats of a pitch differ.
            var hz = pitches[(int)(noise.Unit() * pitches.Length) % pitches.Length] * noise.Range(0.99f, 1.01f);
            Clink(track, Dsp.Samples(t), hz, level, ref noise);
            // The gap grows with the time already passed: 15 to 35 ms at the start, and 30 ms more
            // than that at 0.5 s.
            t += noise.Range(0.015f, 0.035f) + (0.06f * t);
        }

        return Dsp.FinishOneShot(samples, 0.75f, 0.06f);
    }

    public static float[] Buy()
    {
        var samples = new float[Dsp.Samples(0.5f)];
        var track = new Track(samples);
        var noise = new NoiseSource(1111);

        // Ka: the drawer's mechanism.
        Voices.Burst(track, 0, ref noise, 2500f, 1.5f, 0.0003f, 0.004f, 2.5f);
        Voices.Thump(track, 0, 400f, 250f, 0.02f, 0.012f, 0.4f, 0.001f);
        var drawer = Dsp.Samples(0.03f);
        Voices.Burst(track, drawer, ref noise, 1800f, 1.5f, 0.0003f, 0.005f, 2f);
        Voices.Thump(track, drawer, 180f, 120f, 0.03f, 0.03f, 0.5f, 0.001f);

        // Ching: the bell, and coins dropping in.
        var bell = Dsp.Samples(0.07f);
        Voices.Struck(track, bell, Dsp.NoteHz(E5 + 12), 0.8f, Voices.Chime);
        // Seven semitones above the first bell note, a fifth, and softer so that it colours the
        // strike.
        Voices.Struck(track, bell, Dsp.NoteHz(E5 + 19), 0.5f, Voices.Chime);
        Clink(track, Dsp.Samples(0.12f), 3520f, 0.3f, ref noise);
        Clink(track, Dsp.Samples(0.17f), 2960f, 0.25f, ref noise);
        return Dsp.FinishOneShot(samples, 0.8f, 0.08f);
    }

    public static float[] Click()
    {
        var samples = new float[Dsp.Samples(0.06f)];
        var track = new Track(samples);
        var noise = new NoiseSource(1212);
        Voices.Thump(track, 0, 1500f, 1100f, 0.01f, 0.007f, 0.8f, 0.0015f);
        Voices.Thump(track, 0, 620f, 560f, 0.01f, 0.01f, 0.4f, 0.0015f);
        Voices.Burst(track, 0, ref noise, 4000f, 0.8f, 0.0008f, 0.002f, 0.4f);
        return Dsp.FinishOneShot(samples, 0.45f, 0.01f);
    }

    public static float[] Appear()
    {
        var samples = new float[Dsp.Samples(0.5f)];
        var track = new Track(samples);
        var noise = new NoiseSource(1313);

        // A bubbly pop upwards...
        Voices.Thump(track, 0, 320f, 950f, 0.07f, 0.06f, 0.8f, 0.003f);

        // ...and a sparkle climbing after it.
        int[] sparkle = { G5 + 12, C6 + 12, E5 + 24, G5 + 24, C6 + 24 };
        for (int k = 0; k < sparkle.Length; k++)
        {
            // Levels fall from 0.4 to about 0.21 over the five notes, the last of which starts at
            // 0.26 s.
            var level = 0.4f * MathF.Pow(0.85f, k);
            Voices.Struck(track, Dsp.Samples(0.06f + (0.05f * k)), Dsp.NoteHz(sparkle[k]), level, Voices.Bell, 0.4f);
        }

        var shimmer = new StateVariableFilter(7000f, 2f);
        var from = Dsp.Samples(0.05f);
        for (int i = from; i < samples.Length; i++)
        {
            // The envelope is timed from the shimmer's own start, not the clip's, so its attack
            // begins at zero. The filter carries state from sample to sample, so one instance has
            // to run through them in order.
            track.Add(i, shimmer.Band(noise.Next()) * Dsp.AttackDecay(Dsp.Seconds(i - from), 0.05f, 0.12f) * 0.3f);
        }

        return Dsp.FinishOneShot(samples, 0.7f, 0.08f);
    }

    // A coin's ring with the tick of it landing.
    private static void Clink(Track track, int at, float hz, float level, ref NoiseSource noise, float ring = 1f)
    {
        // The noise comes in by reference because NoiseSource is a struct: a copy would leave the
        // caller's sequence where it was, and successive coins would draw the same noise.
        Voices.Struck(track, at, hz, level, Voices.Clink, ring);
        // Scaled from the coin's level so that the tick keeps its balance with the ring; a coin at
        // 0.3 gets a tick at 0.18.
        Voices.Burst(track, at, ref noise, 8000f, 0.7f, 0.0002f, 0.002f, level * 0.6f);
    }
}
