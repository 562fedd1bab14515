using System.Runtime.CompilerServices;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

public static partial class WorldArt
{
    /// <summary>Metres of rope per repeat of <see cref="RopeTexture"/> for a rope <see cref="RopeWidth"/> thick.</summary>
    public const float RopeRepeatLength = 0.16f;

    public const float RopeWidth = 0.07f;

    // Made on first use, by whichever thread asks first: the start-up warm-up paints them in the background.
    private static readonly Lazy<Picture> Rope = new(MakeRope);
    private static readonly Lazy<Picture> Turf = new(MakeTurf);
    private static readonly Lazy<Picture> Pebbles = new(MakePebbles);
    private static readonly Lazy<Picture> Strata = new(() => MakeStrata("strata", Palette.Dirt, Palette.DirtDark, 1));
    private static readonly Lazy<Picture> DeepStrata = new(() => MakeStrata("deep strata", Palette.DirtDark, Palette.DirtDeep, 2));
    private static readonly Lazy<Sprite[]> Clouds = new(MakeClouds);

    /// <summary>
    /// A repeating picture of a twisted three-strand rope, along x. For a line renderer set
    /// <c>TextureScale.X = length / RopeRepeatLength</c>.
    /// </summary>
    public static Picture RopeTexture => Rope.Value;

    private static Picture TurfPicture => Turf.Value;

    private static Picture PebblePicture => Pebbles.Value;

    private static Picture StrataPicture => Strata.Value;

    private static Picture DeepStrataPicture => DeepStrata.Value;

    /// <summary>The cloud pictures (white, shaded underneath, soft outline), twice as wide as tall.</summary>
    internal static Sprite[] CloudSprites => Clouds.Value;

    private static Picture MakeRope()
    {
        const int w = 64;
        const int h = 16;
        var picture = Picture.Generate("rope", w, h, (x, y) =>
        {
            // Strands run diagonally; each is lit in its middle and dark in the grooves between strands.
            var v = (y + 0.5f) / h;
            var phase = (((x + 0.5f) / w) + (v * 0.55f)) * 3f;
            var strand = phase - MathF.Floor(phase);
            var groove = MathF.Sin(strand * MathF.PI);
            var across = MathF.Sin(v * MathF.PI);
            var light = (0.45f * groove) + (0.55f * across);
            var c = Color.Lerp(Palette.RopeDark, Palette.Rope, Math.Clamp(light * 1.15f, 0f, 1f));
            if (y == 0 || y == h - 1)
            {
                c = Color.Lerp(c, Palette.Outline, 0.6f);
            }

            return c;
        });
        picture.Repeat = true;
        return picture;
    }

    private static Picture MakeTurf()
    {
        // 1.2 m by 0.5 m at 80 px per metre: solid grass at the top, scallops hanging into the earth.
        var p = new PixelPainter(96, 40);
        p.Paint((x, y) => (Palette.Grass, y < 12f ? 1f : 0f));
        for (int i = 0; i < 3; i++)
        {
            var cx = 16f + (i * 32f);
            p.Circle(cx, 12f, 16.5f, Palette.GrassDark);
        }

        for (int i = 0; i < 3; i++)
        {
            var cx = 16f + (i * 32f);
            p.Circle(cx, 10f, 14f, Palette.Grass);
        }

        p.Paint((x, y) => (Palette.Grass, y < 9f ? 1f : 0f));
        return p.ToPicture("turf", repeat: true);
    }

    private static Picture MakePebbles()
    {
        // 9 m by 3.2 m at 40 px per metre.
        var p = new PixelPainter(360, 128);
        var random = new ArtRandom(7);
        for (int i = 0; i < 11; i++)
        {
            var rx = random.Range(4f, 9f);
            var ry = rx * random.Range(0.55f, 0.8f);
            var cx = random.Range(rx + 3f, 360f - rx - 3f);
            var cy = random.Range(ry + 6f, 128f - ry - 6f);
            p.Ellipse(cx, cy, rx + 1.6f, ry + 1.6f, Palette.DirtDeep);
            p.Ellipse(cx, cy, rx, ry, i % 4 == 0 ? Palette.Darken(Palette.RockLight, 0.12f) : Palette.Pebble);
            p.Ellipse(cx - (rx * 0.3f), cy - (ry * 0.35f), rx * 0.35f, ry * 0.3f, Palette.WithAlpha(Color.White, 0.3f));
        }

        for (int i = 0; i < 40; i++)
        {
            p.Circle(random.Range(3f, 357f), random.Range(6f, 122f), random.Range(0.8f, 1.8f), Palette.DirtDark);
        }

        return p.ToPicture("pebbles", repeat: true);
    }

    private static Picture MakeStrata(string name, Color above, Color below, int seed)
    {
        // A wavy boundary between two earth colours, periodic across the tile.
        const int w = 240;
        const int h = 48;
        var p = new PixelPainter(w, h);
        var shift = seed * 1.7f;
        float Edge(float x) => 24f + (5f * MathF.Sin((x / w * MathF.Tau * 2f) + shift)) + (2f * MathF.Sin((x / w * MathF.Tau * 5f) + (shift * 2f)));
        p.Paint((x, y) => (above, 1f));
        p.Paint((x, y) => (Palette.Darken(below, 0.25f), PixelPainter.Coverage(Edge(x) - 1.5f - y)));
        p.Paint((x, y) => (below, PixelPainter.Coverage(Edge(x) + 1f - y)));
        var random = new ArtRandom((ulong)(seed + 30));
        for (int i = 0; i < 10; i++)
        {
            var x = random.Range(4f, w - 4f);
            p.Circle(x, Edge(x) + random.Range(5f, 14f), random.Range(1.2f, 2.5f), Palette.Darken(below, 0.2f));
        }

        return p.ToPicture(name, repeat: true);
    }

    private static Sprite[] MakeClouds()
    {
        // Each cloud has its own seed, so they are painted side by side.
        var sprites = new Sprite[6];
        Parallel.For(0, sprites.Length, i => sprites[i] = new Sprite(MakeCloud(i), pixelsPerUnit: 32f));

        return sprites;
    }

    /// <summary>A cloud from overlapping puffs on a flat base: white, a cool shade underneath and a soft outline.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Picture MakeCloud(int variant)
    {
        const int w = 512;
        const int h = 256;
        const float outline = 5f;
        var random = new ArtRandom((ulong)(100 + variant));
        var puffs = random.Range(4, 7);
        var circles = new Vector3[puffs + 2];
        var baseY = h * 0.74f;

        // Puffs along the base, tallest near the middle, then two small ones at the ends.
        for (int i = 0; i < puffs; i++)
        {
            var t = (i + 0.5f) / puffs;
            var bump = MathF.Sin(t * MathF.PI);
            var r = (h * 0.16f) + (h * 0.2f * bump * random.Range(0.75f, 1.15f));
            var x = (w * 0.18f) + (t * w * 0.64f) + random.Range(-10f, 10f);
            circles[i] = new Vector3(x, baseY - (r * random.Range(0.35f, 0.75f)), r);
        }

        circles[puffs] = new Vector3(w * 0.13f, baseY - (h * 0.07f), h * 0.12f);
        circles[puffs + 1] = new Vector3(w * 0.87f, baseY - (h * 0.06f), h * 0.11f);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Cloud(float x, float y)
        {
            var d = float.MaxValue;
            foreach (var c in circles)
            {
                d = MathF.Min(d, Vector2.Distance(new Vector2(x, y), new Vector2(c.X, c.Y)) - c.Z);
            }

            // A flat, slightly rounded base.
            return MathF.Max(d, y - baseY);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Lit(float x, float y)
        {
            var d = float.MaxValue;
            foreach (var c in circles)
            {
                d = MathF.Min(d, Vector2.Distance(new Vector2(x, y), new Vector2(c.X - (c.Z * 0.1f), c.Y - (c.Z * 0.22f))) - (c.Z * 0.92f));
            }

            return d;
        }

        // The outline, the shade and the light all follow the puffs' edge, so it is measured once per pixel.
        // This is the slow part of the start-up's art: it is compiled fully optimised at once (see PixelPainter).
        var edge = new float[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                edge[(y * w) + x] = Cloud(x + 0.5f, y + 0.5f);
            }
        }

        float Edge(float x, float y) => edge[((int)y * w) + (int)x];

        var p = new PixelPainter(w, h);
        p.Paint([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => (Palette.CloudOutline, PixelPainter.Coverage(Edge(x, y))));
        p.Paint([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => (Palette.CloudShade, PixelPainter.Coverage(Edge(x, y) + outline)));
        p.Paint([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => (Palette.Cloud, PixelPainter.Coverage(MathF.Max(Edge(x, y) + outline, Lit(x, y)))));
        return p.ToPicture("cloud " + variant);
    }
}
