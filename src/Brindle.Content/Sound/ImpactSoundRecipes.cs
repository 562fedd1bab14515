namespace Brindle.Content.Sound;

/// <summary>Recipes for damage: limbs breaking off, the body hitting the ground, the explosion.</summary>
internal static class ImpactSoundRecipes
{
    public const int Variants = 3;

    // Each variant is the same recipe pitched a little differently, so repeats do not sound mechanical.
    private static readonly float[] Pitches = { 1f, 1.15f, 0.87f };

    public static float[] Break(int variant)
    {
        var pitch = Pitches[variant];
        var samples = new float[Dsp.Samples(0.25f)];
        var track = new Track(samples);
        var noise = new NoiseSource(3000 + variant);

        // The crack itself, with a cartoon pop in it...
        Voices.Burst(track, 0, ref noise, 3200f * pitch, 0.6f, 0.0003f, 0.004f, 1.5f);
        Voices.Burst(track, 0, ref noise, 7000f, 0.7f, 0.0002f, 0.002f, 0.8f);
        Voices.Thump(track, Dsp.Samples(0.002f), 1100f * pitch, 420f * pitch, 0.02f, 0.015f, 0.35f, 0.001f);

        // ...then the crunch of it giving way, grain by grain...
        var grains = 10 + (2 * variant);
        for (int k = 0; k < grains; k++)
        {
            var t = 0.004f + (0.11f * MathF.Pow(noise.Unit(), 1.6f));
            var level = noise.Range(1f, 2.6f) * (1f - (t / 0.15f));
            Voices.Burst(track, Dsp.Samples(t), ref noise, noise.Range(1200f, 4200f) * pitch, noise.Range(1.5f, 3f), 0.0003f, noise.Range(0.002f, 0.006f), level);
        }

        // ...and the body of the limb.
        Voices.Thump(track, 0, 200f * pitch, 90f * pitch, 0.04f, 0.025f, 0.3f, 0.001f);
        Dsp.Saturate(samples, 1.8f);
        return Dsp.FinishOneShot(samples, 0.85f);
    }

    public static float[] SoftHit(int variant)
    {
        var pitch = Pitches[variant];
        var samples = new float[Dsp.Samples(0.3f)];
        var track = new Track(samples);
        var noise = new NoiseSource(4000 + variant);
        // A round thud with the dull flump of cloth and limbs in it; no crack.
        Voices.Thump(track, 0, 170f * pitch, 70f * pitch, 0.07f, 0.05f, 1f, 0.003f);
        Voices.Thump(track, 0, 340f * pitch, 220f * pitch, 0.03f, 0.03f, 0.5f, 0.002f);
        Voices.Burst(track, 0, ref noise, 400f * pitch, 0.6f, 0.002f, 0.03f, 3f);
        Voices.Burst(track, 0, ref noise, 1400f * pitch, 1f, 0.0005f, 0.006f, 0.8f);
        return Dsp.FinishOneShot(samples, 0.7f);
    }

    public static float[] HardHit(int variant)
    {
        var pitch = Pitches[variant];
        var samples = new float[Dsp.Samples(0.45f)];
        var track = new Track(samples);
        var noise = new NoiseSource(5000 + variant);

        // The smack of the landing and the weight behind it.
        Voices.Thump(track, 0, 180f * pitch, 55f * pitch, 0.12f, 0.11f, 1f, 0.0015f);
        Voices.Burst(track, 0, ref noise, 2500f * pitch, 0.5f, 0.0003f, 0.008f, 2.5f);
        Voices.Burst(track, 0, ref noise, 800f * pitch, 0.7f, 0.0005f, 0.04f, 3f);
        Voices.Thump(track, 0, 320f * pitch, 160f * pitch, 0.04f, 0.03f, 0.5f, 0.001f);

        // Bits rattling and the body settling.
        for (int k = 0; k < 5; k++)
        {
            var t = noise.Range(0.04f, 0.22f);
            Voices.Burst(track, Dsp.Samples(t), ref noise, noise.Range(800f, 2500f), 2f, 0.0005f, 0.01f, 1.2f * (1f - t));
        }

        Voices.Thump(track, Dsp.Samples(0.13f + (0.03f * variant)), 110f * pitch, 50f * pitch, 0.05f, 0.05f, 0.35f);
        Dsp.Saturate(samples, 2.2f);
        return Dsp.FinishOneShot(samples, 0.92f);
    }

    public static float[] Explosion()
    {
        const float seconds = 1.2f;
        var n = Dsp.Samples(seconds);
        var noise = new NoiseSource(6000);

        var boom = new float[n];
        Voices.Thump(new Track(boom), 0, 85f, 28f, 0.5f, 0.32f, 1f, 0.004f);

        // The blast: noise whose brightness falls away fast, leaving a low rumble.
        var blast = new float[n];
        var rumble = new float[n];
        var blastFilter = new StateVariableFilter(5000f, 0.8f);
        var rumbleFilter = new StateVariableFilter(110f, 0.7f);
        for (int i = 0; i < n; i++)
        {
            var t = Dsp.Seconds(i);
            blastFilter.Set(Dsp.Sweep(t, 5000f, 180f, 0.7f), 0.8f);
            blast[i] = blastFilter.Low(noise.Next()) * (Dsp.AttackDecay(t, 0.004f, 0.22f) + (0.25f * Dsp.Decay(t, 0.6f)));
            rumble[i] = rumbleFilter.Low(noise.Next()) * Dsp.AttackDecay(t, 0.05f, 0.45f);
        }

        Dsp.Normalize(blast, 1f);
        Dsp.Normalize(rumble, 1f);

        // Debris pattering down, a few bits of it metal.
        var debris = new float[n];
        var track = new Track(debris);
        for (int k = 0; k < 28; k++)
        {
            var t = 0.1f + (0.85f * MathF.Pow(noise.Unit(), 1.3f));
            var at = Dsp.Samples(t);
            var level = noise.Range(0.3f, 0.9f) * (1f - (t / seconds));
            if (k % 4 == 3)
            {
                Voices.Struck(track, at, noise.Range(1500f, 3000f), level * 0.25f, Voices.Clink, 0.5f);
            }
            else
            {
                Voices.Burst(track, at, ref noise, noise.Range(900f, 5000f), noise.Range(1f, 4f), 0.0005f, noise.Range(0.004f, 0.02f), level);
            }
        }

        var samples = new float[n];
        Dsp.MixInto(samples, boom, 1f);
        Dsp.MixInto(samples, blast, 0.9f);
        Dsp.MixInto(samples, rumble, 0.5f);
        Dsp.MixInto(samples, debris, 1.2f);
        Dsp.Saturate(samples, 1.6f);
        return Dsp.FinishOneShot(samples, 0.95f, 0.15f);
    }

    /// <summary>A limb coming off: a stuffing pop, a cloth rip or a stitch snap.</summary>
    public static float[] LimbOff(int variant) => variant switch
    {
        0 => StuffingPop(),
        1 => ClothRip(),
        _ => StitchSnap(),
    };

    /// <summary>A cork-like pop with a puff of air after it (0.25 s).</summary>
    private static float[] StuffingPop()
    {
        var samples = new float[Dsp.Samples(0.25f)];
        var track = new Track(samples);
        var noise = new NoiseSource(7100);
        Voices.Thump(track, 0, 900f, 260f, 0.025f, 0.02f, 0.9f, 0.0008f);
        Voices.Burst(track, 0, ref noise, 2400f, 1.2f, 0.0003f, 0.004f, 1.2f);
        Voices.Burst(track, Dsp.Samples(0.01f), ref noise, 700f, 0.7f, 0.004f, 0.03f, 1.4f);
        return Dsp.FinishOneShot(samples, 0.8f);
    }

    /// <summary>Cloth tearing: a quick run of bright noise grains speeding up, then a flap (0.3 s).</summary>
    private static float[] ClothRip()
    {
        var samples = new float[Dsp.Samples(0.3f)];
        var track = new Track(samples);
        var noise = new NoiseSource(7200);
        var t = 0f;
        for (int k = 0; k < 26; k++)
        {
            var gap = 0.009f * (1f - (k / 34f));
            t += gap;
            var level = 0.6f + (0.6f * MathF.Sin(MathF.PI * k / 26f));
            Voices.Burst(track, Dsp.Samples(t), ref noise, noise.Range(2500f, 5500f), 2f, 0.0004f, 0.004f, level);
        }

        Voices.Burst(track, Dsp.Samples(t + 0.01f), ref noise, 600f, 0.8f, 0.002f, 0.02f, 1.5f);
        return Dsp.FinishOneShot(samples, 0.75f);
    }

    /// <summary>A thread snapping: a high click, a twang falling away and a soft thud (0.25 s).</summary>
    private static float[] StitchSnap()
    {
        var samples = new float[Dsp.Samples(0.25f)];
        var track = new Track(samples);
        var noise = new NoiseSource(7300);
        Voices.Burst(track, 0, ref noise, 6000f, 1.5f, 0.0002f, 0.002f, 1.4f);
        Voices.Thump(track, 0, 1600f, 700f, 0.06f, 0.03f, 0.45f, 0.0005f);
        Voices.Thump(track, Dsp.Samples(0.015f), 220f, 110f, 0.03f, 0.025f, 0.6f, 0.002f);
        return Dsp.FinishOneShot(samples, 0.8f);
    }
}
