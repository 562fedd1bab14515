namespace Brindle.Content.Sound;

/// <summary>
/// The instruments and sound pieces the recipes and the songs are built from. Each writes one note or event
/// into a track at a sample position and stops where it has faded below hearing.
/// </summary>
internal static class Voices
{
    /// <summary>Wooden bars: the fundamental rings, the bright overtones die almost at once.</summary>
    public static readonly Partial[] Marimba =
    {
        new(1f, 1f, 0.32f),
        new(3.99f, 0.3f, 0.05f),
        new(9.95f, 0.1f, 0.012f),
    };

    /// <summary>A glockenspiel-like bell: inharmonic partials of a struck metal bar.</summary>
    public static readonly Partial[] Bell =
    {
        new(1f, 1f, 0.6f),
        new(2.756f, 0.45f, 0.22f),
        new(5.404f, 0.25f, 0.09f),
        new(8.933f, 0.1f, 0.04f),
    };

    /// <summary>A small coin: high, short and clangy.</summary>
    public static readonly Partial[] Clink =
    {
        new(1f, 1f, 0.1f),
        new(2.31f, 0.7f, 0.06f),
        new(4.27f, 0.45f, 0.035f),
        new(6.83f, 0.3f, 0.02f),
    };

    /// <summary>A register's bell: nearly harmonic, so it sounds like one clear note.</summary>
    public static readonly Partial[] Chime =
    {
        new(1f, 1f, 0.35f),
        new(2.0f, 0.5f, 0.25f),
        new(3.01f, 0.3f, 0.15f),
        new(4.17f, 0.25f, 0.08f),
        new(5.43f, 0.12f, 0.05f),
    };

    private const float MalletAttack = 0.0006f;

    /// <summary>A struck tone (mallet, bell, coin) at <paramref name="hz"/>.</summary>
    public static void Struck(Track track, int at, float hz, float level, Partial[] partials, float ring = 1f)
    {
        Span<Rotor> rotors = stackalloc Rotor[partials.Length];
        Span<float> levels = stackalloc float[partials.Length];
        Span<float> falls = stackalloc float[partials.Length];
        Span<int> ends = stackalloc int[partials.Length];
        var longest = 0f;
        for (int p = 0; p < partials.Length; p++)
        {
            var decay = partials[p].Decay * ring;
            var f = hz * partials[p].Ratio;

            // Above what the rate can carry a partial would fold back as a wrong note: leave it out.
            levels[p] = f < Dsp.Rate * 0.45f ? level * partials[p].Level : 0f;
            rotors[p] = new Rotor(f);
            falls[p] = MathF.Exp(-1f / (decay * Dsp.Rate));
            ends[p] = Dsp.Samples(decay * 6f);
            longest = Math.Max(longest, decay);
        }

        // Six decay times is below hearing in a mix; a short taper keeps the cut from clicking.
        var length = Math.Min(Dsp.Samples(longest * 6f), track.Room(at));
        var attack = Dsp.Samples(MalletAttack);
        var taper = Math.Max(1, length / 5);
        for (int i = 0; i < length; i++)
        {
            var sum = 0f;
            for (int p = 0; p < rotors.Length; p++)
            {
                if (i < ends[p])
                {
                    sum += rotors[p].Next() * levels[p];
                    levels[p] *= falls[p];
                }
            }

            if (i < attack)
            {
                sum *= (float)i / attack;
            }
            else if (i > length - taper)
            {
                sum *= (float)(length - i) / taper;
            }

            track.Add(at + i, sum);
        }
    }

    /// <summary>A chiptune square (band-limited) with an envelope and a touch of late vibrato.</summary>
    public static void Pulse(Track track, int at, float hz, float level, float gate, float duty, float release = 0.06f)
    {
        var length = Math.Min(Dsp.Samples(gate + (release * 7f)), track.Room(at));
        var envelope = new Envelope(gate, 0.004f, 0.12f, 0.6f, release);
        var dt = hz / Dsp.Rate;
        var phase = 0f;
        var vibrato = new Rotor(5.5f);
        var vibratoFrom = Dsp.Samples(0.18f);
        var offset = (2f * duty) - 1f;
        for (int i = 0; i < length && !envelope.Done; i++)
        {
            var env = envelope.Next();
            var wobble = i > vibratoFrom ? 1f + (0.004f * vibrato.Next()) : 1f;
            var value = (phase < duty ? 1f : -1f) + PolyBlep(phase, dt) - PolyBlep(Wrap(phase - duty), dt);
            track.Add(at + i, (value - offset) * env * level);
            phase = Wrap(phase + (dt * wobble));
        }
    }

    /// <summary>A soft triangle bass.</summary>
    public static void Triangle(Track track, int at, float hz, float level, float gate, float release = 0.05f)
    {
        var length = Math.Min(Dsp.Samples(gate + (release * 7f)), track.Room(at));
        var envelope = new Envelope(gate, 0.006f, 0.2f, 0.75f, release);
        var dt = hz / Dsp.Rate;
        var phase = 0.25f; // starts at 0, so the note does not click
        for (int i = 0; i < length && !envelope.Done; i++)
        {
            var value = (4f * MathF.Abs(phase - 0.5f)) - 1f;
            track.Add(at + i, value * envelope.Next() * level);
            phase = Wrap(phase + dt);
        }
    }

    /// <summary>A brassy note for fanfares: harmonics that open up on the attack and mellow as it holds.</summary>
    public static void Brass(Track track, int at, float hz, float level, float gate)
    {
        var length = Math.Min(Dsp.Samples(gate + 0.35f), track.Room(at));
        var envelope = new Envelope(gate, 0.025f, 0.15f, 0.7f, 0.08f);
        var harmonics = Math.Min(12, (int)(Dsp.Rate * 0.45f / hz));
        var phase = new Phasor();
        var vibrato = new Rotor(5f);
        var vibratoFrom = Dsp.Samples(0.2f);
        for (int i = 0; i < length && !envelope.Done; i++)
        {
            var t = Dsp.Seconds(i);
            var brightness = 1.5f + (4.5f * Dsp.AttackDecay(t, 0.03f, 0.2f));
            var wobble = i > vibratoFrom ? 1f + (0.005f * vibrato.Next()) : 1f;
            var p = phase.Advance(hz * wobble);

            // Harmonic n has weight falloff^(n-1) / n; its sine comes from the two below it.
            var falloff = MathF.Exp(-1f / brightness);
            var twoCos = 2f * MathF.Cos(p);
            var below = 0f;
            var current = MathF.Sin(p);
            var weight = 1f;
            var sum = 0f;
            for (int n = 1; n <= harmonics; n++)
            {
                sum += current * weight / n;
                (below, current) = (current, (twoCos * current) - below);
                weight *= falloff;
            }

            track.Add(at + i, sum * envelope.Next() * level);
        }
    }

    /// <summary>A sine whose pitch falls (or rises) as it dies: kicks, thuds, booms, pops.</summary>
    public static void Thump(Track track, int at, float fromHz, float toHz, float sweep, float decay, float level, float attack = 0.002f)
    {
        var length = Math.Min(Dsp.Samples(attack + (decay * 7f)), track.Room(at));
        var phase = new Phasor();
        for (int i = 0; i < length; i++)
        {
            var t = Dsp.Seconds(i);
            var hz = Dsp.Sweep(t, fromHz, toHz, sweep);
            track.Add(at + i, phase.Sine(hz) * Dsp.AttackDecay(t, attack, decay) * level);
        }
    }

    /// <summary>A burst of band-passed noise: cracks, grains, snares, hats, puffs.</summary>
    public static void Burst(Track track, int at, ref NoiseSource noise, float centre, float q, float attack, float decay, float level)
    {
        var length = Math.Min(Dsp.Samples(attack + (decay * 7f)), track.Room(at));
        var filter = new StateVariableFilter(centre, q);
        for (int i = 0; i < length; i++)
        {
            var env = Dsp.AttackDecay(Dsp.Seconds(i), attack, decay);
            track.Add(at + i, filter.Band(noise.Next()) * env * level);
        }
    }

    // Takes the corner off a step that falls between two samples, so the square does not alias.
    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }

    private static float Wrap(float phase) => phase - MathF.Floor(phase);
}
