namespace Brindle.Content.Sound;

/// <summary>
/// Recipes for things hitting a surface of their own make: wood knocks, metal clangs, stone clacks and the
/// dull flump of turf. Each comes soft (a slow knock) and hard (a fast one) and in a few pitches.
/// </summary>
internal static class MaterialHitRecipes
{
    public const int Variants = 3;

    private static readonly float[] Pitches = { 1f, 1.12f, 0.9f };

    /// <summary>A hollow knock of planks: a woody resonance and a short rattle when hard.</summary>
    public static float[] Wood(int variant, bool hard)
    {
        var pitch = Pitches[variant];
        var samples = new float[Dsp.Samples(hard ? 0.4f : 0.25f)];
        var track = new Track(samples);
        var noise = new NoiseSource(8100 + variant + (hard ? 10 : 0));
        Voices.Thump(track, 0, 420f * pitch, 260f * pitch, 0.02f, hard ? 0.06f : 0.04f, 1f, 0.0008f);
        Voices.Thump(track, 0, 900f * pitch, 700f * pitch, 0.01f, 0.025f, 0.45f, 0.0005f);
        Voices.Burst(track, 0, ref noise, 1800f * pitch, 1.4f, 0.0003f, 0.006f, hard ? 1.4f : 0.7f);
        if (hard)
        {
            for (int k = 0; k < 4; k++)
            {
                var t = 0.03f + (k * noise.Range(0.025f, 0.05f));
                Voices.Thump(track, Dsp.Samples(t), 380f * pitch, 300f * pitch, 0.01f, 0.02f, 0.4f * (1f - (k * 0.2f)), 0.0005f);
            }

            Dsp.Saturate(samples, 1.6f);
        }

        return Dsp.FinishOneShot(samples, hard ? 0.9f : 0.7f);
    }

    /// <summary>A clang of sheet metal: bright inharmonic ringing, longer and rougher when hard.</summary>
    public static float[] Metal(int variant, bool hard)
    {
        var pitch = Pitches[variant];
        var samples = new float[Dsp.Samples(hard ? 0.8f : 0.45f)];
        var track = new Track(samples);
        var noise = new NoiseSource(8200 + variant + (hard ? 10 : 0));
        Voices.Struck(track, 0, 520f * pitch, hard ? 0.9f : 0.6f, Voices.Clink, hard ? 1.2f : 0.6f);
        Voices.Struck(track, 0, 1370f * pitch, hard ? 0.5f : 0.3f, Voices.Clink, hard ? 0.9f : 0.4f);
        Voices.Burst(track, 0, ref noise, 4200f, 1.2f, 0.0002f, 0.004f, hard ? 1.3f : 0.6f);
        Voices.Thump(track, 0, 240f * pitch, 120f * pitch, 0.03f, 0.05f, hard ? 0.8f : 0.4f, 0.001f);
        if (hard)
        {
            Dsp.Saturate(samples, 1.8f);
        }

        return Dsp.FinishOneShot(samples, hard ? 0.9f : 0.7f);
    }

    /// <summary>A clack of stone: a very short bright crack with a low knock under it and grit after a hard one.</summary>
    public static float[] Stone(int variant, bool hard)
    {
        var pitch = Pitches[variant];
        var samples = new float[Dsp.Samples(hard ? 0.35f : 0.2f)];
        var track = new Track(samples);
        var noise = new NoiseSource(8300 + variant + (hard ? 10 : 0));
        Voices.Burst(track, 0, ref noise, 3000f * pitch, 0.9f, 0.0002f, 0.003f, 1.6f);
        Voices.Thump(track, 0, 300f * pitch, 150f * pitch, 0.015f, 0.03f, 0.8f, 0.0005f);
        if (hard)
        {
            for (int k = 0; k < 9; k++)
            {
                var t = noise.Range(0.01f, 0.2f);
                Voices.Burst(track, Dsp.Samples(t), ref noise, noise.Range(2000f, 6000f), 2f, 0.0003f, 0.003f, 0.7f * (1f - (t * 3f)));
            }

            Dsp.Saturate(samples, 1.5f);
        }

        return Dsp.FinishOneShot(samples, hard ? 0.9f : 0.7f);
    }

    /// <summary>Turf: a dull round flump with a swish of blades; a hard one thumps deeper and sprays soil.</summary>
    public static float[] Grass(int variant, bool hard)
    {
        var pitch = Pitches[variant];
        var samples = new float[Dsp.Samples(hard ? 0.45f : 0.3f)];
        var track = new Track(samples);
        var noise = new NoiseSource(8400 + variant + (hard ? 10 : 0));
        Voices.Thump(track, 0, (hard ? 140f : 180f) * pitch, 55f * pitch, 0.08f, hard ? 0.1f : 0.06f, 1f, 0.003f);
        Voices.Burst(track, 0, ref noise, 2600f * pitch, 0.7f, 0.004f, 0.04f, hard ? 1.2f : 0.8f);
        if (hard)
        {
            for (int k = 0; k < 6; k++)
            {
                var t = noise.Range(0.03f, 0.25f);
                Voices.Burst(track, Dsp.Samples(t), ref noise, noise.Range(700f, 2000f), 1.5f, 0.001f, 0.01f, 0.6f * (1f - (t * 2.5f)));
            }
        }

        return Dsp.FinishOneShot(samples, hard ? 0.9f : 0.7f);
    }
}
