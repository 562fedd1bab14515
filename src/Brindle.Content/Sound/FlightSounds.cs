/*
 * Synthesises the flight sounds as sample arrays at Dsp.Rate, mostly by filtering noise and
 * shaping it with envelopes. Swoosh and Thrust are loops: they render some extra samples past the
 * loop length, balance their layers, and let Dsp.FinishLoop fade that overlap into the start. The
 * others are one-shots that add their layers into one buffer through a Track and end in
 * Dsp.FinishOneShot, which sets the final peak. Levels inside a recipe are therefore relative.
 * Noise sources have fixed seeds, and adding or removing a draw shifts the values that later
 * layers get.
 */
namespace Brindle.Content.Sound;

/// <summary>Recipes for the sounds of the flight itself: wind, jetpack, parachute, airbag and fuel.</summary>
internal static class FlightSounds
{
    public static float[] Swoosh()
    {
        const float seconds = 2f;
        var length = Dsp.Samples(seconds);
        // The extra 0.3 s is the overlap FinishLoop needs; it must be above zero and no longer
        // than the loop.
        var rendered = new float[length + Dsp.Samples(0.3f)];
        var noise = new NoiseSource(101);
        var body = new StateVariableFilter(500f, 1.6f);
        var air = new StateVariableFilter(1500f, 1f);
        var bodyLayer = new float[rendered.Length];
        var airLayer = new float[rendered.Length];
        var sway = new float[rendered.Length];
        for (int i = 0; i < rendered.Length; i++)
        {
            // Every movement turns a whole number of times per loop, so both sides of the seam match.
            var turn = Dsp.Seconds(i) / seconds * Dsp.TwoPi;
            sway[i] = (0.7f * MathF.Sin(turn)) + (0.3f * MathF.Sin((3f * turn) + 1.1f));
            // The weights of sway add up to 1, so it stays within ±1 and the centre within 0.9
            // octave of 480 Hz, about 257 to 896 Hz.
            var centre = 480f * MathF.Pow(2f, 0.9f * sway[i]);
            body.Set(centre, 1.6f);
            air.Set(centre * 2.8f, 1f);
            var x = noise.Next();
            // A wider band lets more noise through; keep the level steady and let the breath move it.
            var evenOut = 1f / MathF.Sqrt(centre / 480f);
            bodyLayer[i] = body.Band(x) * evenOut;
            airLayer[i] = air.Band(x) * evenOut;
        }

        // Levelling comes before the mix so that the weights 1 and 0.35 compare layers of equal
        // loudness, and before the breath so that its swell, a gain of 0.6 to 1, is left in.
        Dsp.UnitRms(bodyLayer);
        Dsp.UnitRms(airLayer);
        for (int i = 0; i < rendered.Length; i++)
        {
            // The breath swells as the band rises, like air picking up round a body.
            var breath = 0.8f + (0.2f * sway[i]);
            rendered[i] = ((bodyLayer[i] * 1f) + (airLayer[i] * 0.35f)) * breath;
        }

        return Dsp.FinishLoop(rendered, length, 0.6f);
    }

    public static float[] Thrust()
    {
        var length = Dsp.Samples(1.5f);
        var n = length + Dsp.Samples(0.25f);
        var noise = new NoiseSource(202);
        var rumble = new float[n];
        var roar = new float[n];
        var hiss = new float[n];
        var crackle = new float[n];

        var deep = new StateVariableFilter(100f, 0.6f);
        var deeper = new OnePole(220f);
        var swell = new OnePole(6f);
        var flutter = new OnePole(14f);
        var roarBand = new StateVariableFilter(750f, 0.6f);
        var hissBand = new StateVariableFilter(2800f, 0.7f);
        var crackBand = new StateVariableFilter(2200f, 0.8f);
        var spark = 0f;
        // Per-sample factor that lets a spark fall to 1/e in 1.5 ms.
        var sparkFall = MathF.Exp(-1f / (0.0015f * Dsp.Rate));
        for (int i = 0; i < n; i++)
        {
            var x = noise.Next();

            // The burn is never steady: slow swells in the rumble, a quick flutter in the roar.
            var slow = swell.Low(noise.Next()) * 18f;
            // Low-passing noise this far leaves very little of it, so the factors 18 and 12 bring
            // the two modulators back to a useful swing.
            var quick = flutter.Low(noise.Next()) * 12f;
            rumble[i] = deeper.Low(deep.Band(x)) * (1f + (0.35f * slow));
            roarBand.Set(750f * MathF.Pow(2f, 0.35f * quick), 0.6f);
            roar[i] = roarBand.Band(x) * (1f + (0.3f * quick));
            hiss[i] = hissBand.High(x);

            // Crackle: sparse sparks, each a tiny burst of noise.
            if (noise.Unit() < 70f / Dsp.Rate)
            {
                // The chance is 70 over the sample rate for each sample, so about 70 sparks start
                // per second at any rate. A new spark replaces what is left of the last.
                spark = noise.Range(0.3f, 1f);
            }

            crackle[i] = crackBand.Band(noise.Next() * spark);
            spark *= sparkFall;
        }

        Dsp.UnitRms(rumble);
        Dsp.UnitRms(roar);
        Dsp.UnitRms(hiss);
        // Crackle is mostly silence, so its RMS says little about how loud a spark is; it is
        // scaled by peak instead.
        Dsp.Normalize(crackle, 1f);
        var rendered = new float[n];
        for (int i = 0; i < n; i++)
        {
            rendered[i] = (rumble[i] * 0.8f) + (roar[i] * 0.75f) + (hiss[i] * 0.15f) + (crackle[i] * 1.6f);
        }

        // Saturating the overlap along with the body keeps both sides of the crossfade alike. With
        // a drive of 2, a sample at half the peak comes out at about 0.79 of it.
        Dsp.Saturate(rendered, 2f);
        return Dsp.FinishLoop(rendered, length, 0.75f);
    }

    public static float[] ParachuteOpen()
    {
        var samples = new float[Dsp.Samples(0.5f)];
        var track = new Track(samples);
        var noise = new NoiseSource(303);

        // The canopy unfurling: a quick flutter of cloth before it fills.
        var cloth = new StateVariableFilter(1400f, 1.2f);
        // The flutter lasts 5 ms beyond the snap at 0.075 s, so the two overlap without a gap.
        var unfurl = Dsp.Samples(0.08f);
        for (int i = 0; i < unfurl; i++)
        {
            var t = Dsp.Seconds(i);
            var flap = 0.5f + (0.5f * MathF.Sin(Dsp.TwoPi * 42f * t));
            track.Add(i, cloth.Band(noise.Next()) * flap * (t / 0.08f) * 2f);
        }

        // The snap as it fills, with the thump of the air caught in it.
        var snap = Dsp.Samples(0.075f);
        Voices.Burst(track, snap, ref noise, 2200f, 0.8f, 0.0005f, 0.012f, 1.6f);
        Voices.Burst(track, snap, ref noise, 5000f, 0.7f, 0.0003f, 0.006f, 0.8f);
        Voices.Thump(track, snap, 180f, 80f, 0.05f, 0.04f, 0.35f);

        // Air rushing in and past.
        var whoosh = new StateVariableFilter(1800f, 1.2f);
        for (int i = snap; i < samples.Length; i++)
        {
            var t = Dsp.Seconds(i - snap);
            // The sweep is even in octaves: halfway, at 0.2 s, the centre is about 735 Hz, not
            // 1050.
            whoosh.Set(Dsp.Sweep(t, 1800f, 300f, 0.4f), 1.2f);
            track.Add(i, whoosh.Band(noise.Next()) * Dsp.AttackDecay(t, 0.03f, 0.12f) * 1.5f);
        }

        return Dsp.FinishOneShot(samples, 0.8f);
    }

    public static float[] ParachuteClose()
    {
        var samples = new float[Dsp.Samples(0.3f)];
        var track = new Track(samples);
        var noise = new NoiseSource(404);
        var high = new StateVariableFilter(2600f, 0.9f);
        var low = new StateVariableFilter(900f, 1f);
        var flap = new OnePole(45f);
        for (int i = 0; i < samples.Length; i++)
        {
            var t = Dsp.Seconds(i);
            var x = noise.Next();
            // Rectified slow noise, capped at 1, makes an irregular flap; the gain below then
            // moves between 0.4 and 1, so the cloth never falls silent between flaps.
            var flutter = Math.Min(1f, MathF.Abs(flap.Low(noise.Next())) * 14f);
            var env = Dsp.AttackDecay(t, 0.04f, 0.08f);
            track.Add(i, ((high.Band(x) * 0.6f) + low.Band(x)) * (0.4f + (0.6f * flutter)) * env);
        }

        // The crinkle of cloth folding.
        for (int k = 0; k < 10; k++)
        {
            // Crinkles start no later than 0.2 s, which leaves the last 0.1 s of the buffer for
            // them to die away.
            var at = Dsp.Samples(noise.Range(0.01f, 0.2f));
            Voices.Burst(track, at, ref noise, noise.Range(3000f, 6000f), 2f, 0.0003f, 0.003f, noise.Range(0.3f, 0.7f));
        }

        return Dsp.FinishOneShot(samples, 0.6f);
    }

    public static float[] AirbagInflate()
    {
        const float pop = 0.3f;
        var samples = new float[Dsp.Samples(0.4f)];
        var track = new Track(samples);
        var noise = new NoiseSource(505);

        // Gas rushing in, rising in pitch and strength as the bag fills, cut off by the pop.
        var rush = new StateVariableFilter(1500f, 0.8f);
        var fizz = new StateVariableFilter(6000f, 0.7f);
        for (int i = 0; i < samples.Length; i++)
        {
            var t = Dsp.Seconds(i);
            rush.Set(Dsp.Sweep(t, 1500f, 5000f, pop), 0.8f);
            var x = noise.Next();
            // Both branches meet at 1 at the pop, so the level does not jump. The rise is slow at
            // first, about 0.35 halfway, and the fall reaches 1/e in 12 ms.
            var env = t < pop ? MathF.Pow(t / pop, 1.5f) : Dsp.Decay(t - pop, 0.012f);
            track.Add(i, (rush.Band(x) + (0.3f * fizz.High(x))) * env * 1.4f);
        }

        // A soft, round pop as the skin goes taut.
        var at = Dsp.Samples(pop);
        Voices.Thump(track, at, 240f, 110f, 0.04f, 0.03f, 1f, 0.001f);
        Voices.Burst(track, at, ref noise, 900f, 0.7f, 0.0005f, 0.012f, 1.2f);
        return Dsp.FinishOneShot(samples, 0.75f);
    }

    public static float[] AirbagDeflate()
    {
        const float seconds = 0.6f;
        var samples = new float[Dsp.Samples(seconds)];
        var track = new Track(samples);
        var noise = new NoiseSource(606);
        var hiss = new StateVariableFilter(3800f, 1.1f);
        var body = new StateVariableFilter(1200f, 0.9f);
        // The flap rate changes with each sample, so the phase has to be carried along rather than
        // worked out from t.
        var flap = new Phasor();
        for (int i = 0; i < samples.Length; i++)
        {
            var t = Dsp.Seconds(i);
            var centre = Dsp.Sweep(t, 3800f, 450f, 0.55f);
            hiss.Set(centre, 1.1f);
            body.Set(centre / 3f, 0.9f);
            var x = noise.Next();

            // The emptying skin flaps, slower and slower.
            var rubber = 1f - (0.35f * (0.5f + (0.5f * flap.Sine(Dsp.Sweep(t, 32f, 12f, seconds)))));
            // A 15 ms rise, then a curved fall towards zero at the end of the buffer. Times stay
            // below seconds, so the base of the power is positive. Keep the buffer length tied to
            // seconds.
            var env = Math.Min(1f, t / 0.015f) * MathF.Pow(1f - (t / seconds), 1.6f);
            track.Add(i, (hiss.Band(x) + (0.5f * body.Band(x))) * rubber * env);
        }

        return Dsp.FinishOneShot(samples, 0.65f);
    }

    public static float[] LowFuelBeep()
    {
        var samples = new float[Dsp.Samples(0.35f)];
        var track = new Track(samples);
        foreach (var start in new[] { 0f, 0.13f })
        {
            var at = Dsp.Samples(start);
            var phase = new Phasor();
            var envelope = new Envelope(0.075f, 0.004f, 0.05f, 0.8f, 0.008f);
            // The envelope ends the loop, not a sample count. The second beep starts at 0.13 s, is
            // held for 0.075 s and drops below the threshold some 0.054 s later, at about 0.26 s
            // of the 0.35 s buffer.
            for (int i = at; !envelope.Done; i++)
            {
                var p = phase.Advance(1175f);
                var tone = MathF.Sin(p) + (0.3f * MathF.Sin(2f * p)) + (0.15f * MathF.Sin(3f * p));
                track.Add(i, tone * envelope.Next());
            }
        }

        return Dsp.FinishOneShot(samples, 0.55f);
    }

    public static float[] OutOfFuel()
    {
        var samples = new float[Dsp.Samples(0.7f)];
        var track = new Track(samples);
        var noise = new NoiseSource(707);
        // The three arrays are read with one index and must keep equal lengths.
        float[] times = { 0f, 0.1f, 0.22f, 0.37f, 0.53f };
        float[] levels = { 1f, 0.8f, 0.62f, 0.42f, 0.25f };
        float[] centres = { 650f, 560f, 480f, 400f, 330f };
        for (int k = 0; k < times.Length; k++)
        {
            // Each cough is weaker, lower and a little longer than the last.
            var at = Dsp.Samples(times[k]);
            Voices.Burst(track, at, ref noise, centres[k], 0.9f, 0.003f, 0.035f + (0.008f * k), levels[k] * 2f);
            Voices.Burst(track, at, ref noise, centres[k] * 2.5f, 1f, 0.002f, 0.015f, levels[k]);
            Voices.Thump(track, at, 110f, 60f, 0.04f, 0.03f, levels[k] * 0.6f);
        }

        var fizz = new StateVariableFilter(3000f, 0.7f);
        // The fizz starts with the last cough, so this time must match the last entry of times.
        var tail = Dsp.Samples(0.53f);
        for (int i = tail; i < samples.Length; i++)
        {
            track.Add(i, fizz.High(noise.Next()) * Dsp.AttackDecay(Dsp.Seconds(i - tail), 0.01f, 0.06f) * 0.08f);
        }

        // Saturate first scales the mix to a peak of 1, so the drive acts the same however loud
        // the coughs add up. It runs before the finishing step, which fades the ends and sets the
        // peak.
        Dsp.Saturate(samples, 1.5f);
        return Dsp.FinishOneShot(samples, 0.8f);
    }
}
