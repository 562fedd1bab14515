using Brindle.Platform;
using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

public static partial class WorldArt
{
    // The parallax speeds the game gives the layers, which decide how far each must reach along x: a camera
    // starting near x = 0 sees local x up to about (1 - speed) × the ground's length, plus a screen either side.
    public const float MountainScrollSpeed = 0.92f;
    public const float CloudScrollSpeed = 0.8f;
    public const float HillScrollSpeed = 0.6f;

    private const float LayerScreenMargin = 200f;

    /// <summary>How far along x a layer scrolling at <paramref name="scrollSpeed"/> must reach.</summary>
    public static float LayerReach(float scrollSpeed) => ((1f - scrollSpeed) * GroundEnd) + LayerScreenMargin;

    /// <summary>
    /// Two ranges of rounded peaks with snow caps: a pale far range and a deeper near one, each on a band that
    /// runs down far below the horizon so that no gap opens when the camera climbs.
    /// </summary>
    public static SceneObject BuildMountains(Engine engine, SceneObject? parent = null)
    {
        var root = engine.CreateObject("Mountains", parent);
        var reach = LayerReach(MountainScrollSpeed);
        var far = new Sketch(engine, root, MountainLayer, 0.08f, Palette.MountainFarOutline);
        var near = new Sketch(engine, root, MountainLayer, 0.08f, Palette.MountainNearOutline);
        var random = new ArtRandom(11);
        Range(far, ref random, -LayerScreenMargin, reach, new Vector2(9f, 15f), new Vector2(44f, 80f), Palette.MountainFar, null, 0);
        far.Rect("Far Band", new Vector2((reach - LayerScreenMargin) * 0.5f, -53f), new Vector2(reach + LayerScreenMargin, 100f), Palette.MountainFar, 4, 0f, false);
        Range(near, ref random, -LayerScreenMargin, reach, new Vector2(5.5f, 10f), new Vector2(38f, 66f), Palette.MountainNear, Palette.MountainNearShade, 10);
        near.Rect("Near Band", new Vector2((reach - LayerScreenMargin) * 0.5f, -54f), new Vector2(reach + LayerScreenMargin, 100f), Palette.MountainNear, 15, 0f, false);
        return root;
    }

    /// <summary>Rolling green humps in two rows, the back one bluer, with small trees dotted on the front row.</summary>
    public static SceneObject BuildHills(Engine engine, SceneObject? parent = null)
    {
        var root = engine.CreateObject("Hills", parent);
        var reach = LayerReach(HillScrollSpeed);
        var back = new Sketch(engine, root, HillLayer, 0.08f, Palette.HillBackOutline);
        var front = new Sketch(engine, root, HillLayer, 0.08f, Palette.HillFrontOutline);
        var random = new ArtRandom(23);
        Humps(back, ref random, -LayerScreenMargin, reach, new Vector2(5f, 9f), new Vector2(60f, 120f), Palette.HillBack, 0);
        var trees = new List<Vector2>();
        Humps(front, ref random, -LayerScreenMargin, reach, new Vector2(2.5f, 5.5f), new Vector2(45f, 90f), Palette.HillFront, 4, trees);
        front.Rect("Front Band", new Vector2((reach - LayerScreenMargin) * 0.5f, -34f), new Vector2(reach + LayerScreenMargin, 60f), Palette.HillFront, 3, 0f, false);
        var treeSketch = new Sketch(engine, root, HillLayer, 0.06f, Palette.HillFrontOutline);
        foreach (var foot in trees)
        {
            HillTree(treeSketch, ref random, foot);
        }

        return root;
    }

    /// <summary>
    /// Clouds from a few generated pictures, flipped and sized at random: a handful low over the start, most
    /// between 20 and 100 m, thinning out up to 300 m (heights in the layer's own space).
    /// </summary>
    public static SceneObject BuildClouds(Engine engine, SceneObject? parent = null)
    {
        var root = engine.CreateObject("Clouds", parent);
        var reach = LayerReach(CloudScrollSpeed);
        var sprites = CloudSprites;
        var s = new Sketch(engine, root, CloudLayer, 0f);
        var random = new ArtRandom(37);

        // A few low ones dress the opening shot round the swing.
        Vector3[] opening = [new(-16f, 15.5f, 9f), new(9f, 12.5f, 7f), new(24f, 17f, 10f), new(46f, 11f, 8f)];
        var placed = new List<Vector3>(opening);
        for (int i = 0; i < opening.Length; i++)
        {
            var c = opening[i];
            s.Sprite("Cloud", sprites[i % sprites.Length], new Vector2(c.X, c.Y), new Vector2(c.Z, c.Z * 0.5f), Palette.Cloud, 0).FlipX = i % 2 == 1;
        }

        var x = -LayerScreenMargin;
        var n = 0;
        while (x < reach)
        {
            // Heights cycle through the bands so that no long stretch of sky is left empty by chance.
            var band = n++ % 5;
            for (int attempt = 0; attempt < 4; attempt++)
            {
                var y = band == 0 ? random.Range(9f, 22f) : band < 4 ? random.Range(22f, 100f) : random.Range(100f, 300f);

                // Higher clouds are larger and drawn first, behind the lower ones.
                var width = random.Range(11f, 20f) * (1f + (y / 200f));
                var sprite = sprites[random.Range(0, sprites.Length)];
                var flip = random.Chance(0.5f);
                if (Overlaps(placed, x, y, width))
                {
                    continue;
                }

                var r = s.Sprite("Cloud", sprite, new Vector2(x, y), new Vector2(width, width * 0.5f), Palette.Cloud, -(int)(y / 10f));
                r.FlipX = flip;
                placed.Add(new Vector3(x, y, width));
                break;
            }

            x += random.Range(9f, 22f);
        }

        return root;
    }

    /// <summary>Whether a cloud would overlap one already placed: their flat bases would cut into each other.</summary>
    private static bool Overlaps(List<Vector3> placed, float x, float y, float width)
    {
        for (int i = 0; i < placed.Count; i++)
        {
            var c = placed[i];
            if (MathF.Abs(c.X - x) < (c.Z + width) * 0.42f && MathF.Abs(c.Y - y) < (c.Z + width) * 0.22f)
            {
                return true;
            }
        }

        return false;
    }

    private static void Range(Sketch s, ref ArtRandom random, float from, float to, Vector2 height, Vector2 width, Color body, Color? shade, int order)
    {
        var x = from;
        while (x < to)
        {
            var h = random.Range(height.X, height.Y);
            var left = random.Range(width.X, width.Y) * 0.5f;
            var right = random.Range(width.X, width.Y) * 0.5f;
            Peak(s, new Vector2(x + left, 0f), h, left, right, body, shade, order);
            x += (left + right) * random.Range(0.45f, 0.7f);
        }
    }

    /// <summary>One mountain: a rounded convex peak, its shaded right flank and a snow cap.</summary>
    private static void Peak(Sketch s, Vector2 foot, float height, float left, float right, Color body, Color? shade, int order)
    {
        const int side = 8;
        const float power = 1.35f;
        const float baseY = -6f;
        Vector2 At(float t)
        {
            // t runs from -1 (left foot) through 0 (the top) to 1 (right foot).
            var half = t < 0f ? left : right;
            return new Vector2(foot.X + (t * half), baseY + ((height - baseY) * (1f - MathF.Pow(MathF.Abs(t), power))));
        }

        var outline = new Vector2[(side * 2) + 1];
        for (int i = 0; i <= side * 2; i++)
        {
            outline[i] = At((i / (float)side) - 1f);
        }

        s.Polygon("Peak", outline, body, order);
        if (shade is { } dark)
        {
            var flank = new Vector2[side + 2];
            for (int i = 0; i <= side; i++)
            {
                flank[i] = At(i / (float)side);
            }

            flank[side + 1] = new Vector2(foot.X + (right * 0.1f), baseY);
            s.Polygon("Flank", flank, dark, order + 1, false);
        }

        // The cap covers the top fifth or so of the peak, with a gently sagging lower edge.
        var capT = 0.22f + (0.04f * MathF.Sin(foot.X));
        var capPoints = new List<Vector2>();
        const int capSteps = 6;
        for (int i = 0; i <= capSteps * 2; i++)
        {
            capPoints.Add(At(((i / (float)capSteps) - 1f) * capT));
        }

        var a = capPoints[^1];
        var b = capPoints[0];
        var sag = (height - baseY) * 0.07f;
        for (int k = 1; k <= 3; k++)
        {
            var p = Vector2.Lerp(a, b, k / 4f);
            capPoints.Add(new Vector2(p.X, p.Y - (sag * MathF.Sin(MathF.PI * k / 4f))));
        }

        var cap = capPoints.ToArray();
        s.Polygon("Snow", cap, Palette.Snow, order + 2, false);
        if (shade is not null)
        {
            var shadeSide = new List<Vector2>();
            for (int i = capSteps; i <= capSteps * 2; i++)
            {
                shadeSide.Add(cap[i]);
            }

            shadeSide.Add(cap[(capSteps * 2) + 2]);
            s.Polygon("Snow Shade", shadeSide.ToArray(), Palette.SnowShade, order + 3, false);
        }
    }

    private static void Humps(Sketch s, ref ArtRandom random, float from, float to, Vector2 height, Vector2 width, Color color, int order, List<Vector2>? treeFeet = null)
    {
        const float centreY = -10f;
        var x = from;
        while (x < to)
        {
            var top = random.Range(height.X, height.Y);
            var w = random.Range(width.X, width.Y);
            var cx = x + (w * 0.5f);
            var halfH = top - centreY;
            s.Ellipse("Hump", new Vector2(cx, centreY), new Vector2(w, halfH * 2f), color, order);
            if (treeFeet is not null && random.Chance(0.3f))
            {
                // One or two trees standing on the hump's curve.
                var count = random.Range(1, 3);
                var u = random.Range(-0.45f, 0.3f);
                for (int i = 0; i < count; i++)
                {
                    var t = u + (i * 0.05f);
                    var fx = cx + (t * w * 0.5f);
                    var fy = centreY + (halfH * MathF.Sqrt(MathF.Max(0f, 1f - (t * t)))) - 0.15f;
                    treeFeet.Add(new Vector2(fx, fy));
                }
            }

            x += w * random.Range(0.5f, 0.7f);
        }
    }

    private static void HillTree(Sketch s, ref ArtRandom random, Vector2 foot)
    {
        var h = random.Range(1.6f, 2.6f);
        if (random.Chance(0.5f))
        {
            s.Rect("Trunk", foot + new Vector2(0f, h * 0.25f), new Vector2(0.22f, h * 0.5f), Palette.WoodDark, 5);
            s.Circle("Crown", foot + new Vector2(0f, h * 0.62f), h * 0.33f, Palette.HillTree, 6);
        }
        else
        {
            s.Polygon("Pine", [foot + new Vector2(-h * 0.27f, h * 0.12f), foot + new Vector2(h * 0.27f, h * 0.12f), foot + new Vector2(0f, h * 1.05f)], Palette.HillTreeDark, 6);
            s.Rect("Trunk", foot + new Vector2(0f, h * 0.06f), new Vector2(0.18f, h * 0.14f), Palette.WoodDark, 5);
        }
    }
}
