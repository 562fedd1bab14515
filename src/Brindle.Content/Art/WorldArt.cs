using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

/// <summary>
/// Builds the world's scenery: display-only objects (renderers, no physics, no game rules) under a parent
/// the caller gives. World units are metres, y up, the ground's surface at y = 0.
/// </summary>
public static partial class WorldArt
{
    public const int SkyLayer = -100;
    public const int MountainLayer = -90;
    public const int CloudLayer = -85;
    public const int HillLayer = -80;
    public const int FarPropLayer = -20;
    public const int GroundLayer = 0;
    public const int GroundPropLayer = 5;
    public const int CharacterLayer = 10;
    public const int EffectLayer = 20;

    /// <summary>The ground's visual extent along x.</summary>
    public const float GroundStart = -30000f;
    public const float GroundEnd = 30000f;

    /// <summary>How deep the visible earth goes below the surface.</summary>
    public const float GroundDepth = 40f;

    /// <summary>World heights the sky's gradient is pinned to; above the top it stays the top colour.</summary>
    public const float SkyBottom = -40f;
    public const float SkyTop = 1400f;

    private static readonly float[] SkyStops = [0f, 18f, 70f, 260f, 800f];
    private static readonly Color[] SkyStopColors = [Palette.SkyHorizon, Palette.SkyLow, Palette.SkyMid, Palette.SkyHigh, Palette.SkyTop];

    private static readonly Lazy<Sprite> Sky = new(MakeSkySprite);

    /// <summary>The camera's background: what shows if nothing else is drawn.</summary>
    public static Color SkyColor => Palette.SkyLow;

    /// <summary>The sky's gradient as a sprite covering <see cref="SkyBottom"/> … <see cref="SkyTop"/>.</summary>
    public static Sprite SkySprite => Sky.Value;

    /// <summary>
    /// Paints the world's pictures (sky, clouds, ground strips, rope) that are not painted yet, several at a
    /// time; the start-up warm-up runs it in the background while the game sets itself up.
    /// </summary>
    public static void Prepare() => Parallel.Invoke(
        () => _ = CloudSprites,
        () => _ = SkySprite,
        () => _ = (TurfPicture, PebblePicture, StrataPicture, DeepStrataPicture, RopeTexture));

    /// <summary>The sky's colour at a world height.</summary>
    public static Color SkyColorAt(float height)
    {
        var at = SkyStops;
        var colors = SkyStopColors;
        if (height <= at[0])
        {
            return colors[0];
        }

        for (int i = 1; i < at.Length; i++)
        {
            if (height <= at[i])
            {
                var t = (height - at[i - 1]) / (at[i] - at[i - 1]);

                // Smooth steps between the stops hide the corners of a piecewise blend.
                t = t * t * (3f - (2f * t));
                return Color.Lerp(colors[i - 1], colors[i], t);
            }
        }

        return colors[^1];
    }

    /// <summary>The sky: the gradient with its <see cref="SkyBackdrop"/> and the sun.</summary>
    public static SceneObject BuildSky(Engine engine, SceneObject? parent = null)
    {
        var sky = engine.CreateObject("Sky", parent);
        var renderer = sky.AddComponent<SpriteRenderer>();
        renderer.Sprite = SkySprite;
        renderer.UseSizeForSprite = true;
        renderer.SortingLayer = SkyLayer;
        var backdrop = sky.AddComponent<SkyBackdrop>();

        // The sun is drawn at unit size; the backdrop scales it with the view.
        var sun = engine.CreateObject("Sun", sky);
        var s = new Sketch(engine, sun, SkyLayer, 0f);
        s.Circle("Glow Outer", Vector2.Zero, 2.4f, Palette.WithAlpha(Palette.SunGlow, 0.16f), 1);
        s.Circle("Glow Mid", Vector2.Zero, 1.7f, Palette.WithAlpha(Palette.SunGlow, 0.22f), 2);
        s.Circle("Glow Inner", Vector2.Zero, 1.25f, Palette.WithAlpha(Palette.SunGlow, 0.4f), 3);
        s.Circle("Disc", Vector2.Zero, 1f, Palette.Sun, 4);
        backdrop.Sun = sun.Transform;
        return sky;
    }

    /// <summary>
    /// The visual ground from <see cref="GroundStart"/> to <see cref="GroundEnd"/>: a grass band whose top edge
    /// is exactly y = 0 over earth reaching down <see cref="GroundDepth"/> m, with a scalloped turf edge,
    /// pebbles and a darker layer deeper down.
    /// </summary>
    public static SceneObject BuildGround(Engine engine, SceneObject? parent = null)
    {
        var root = engine.CreateObject("Ground Art", parent);
        var length = GroundEnd - GroundStart;
        var mid = (GroundStart + GroundEnd) * 0.5f;
        var s = new Sketch(engine, root, GroundLayer, 0f);
        s.Rect("Earth", new Vector2(mid, -GroundDepth * 0.5f), new Vector2(length, GroundDepth), Palette.Dirt, 0);
        s.Rect("Deep Earth", new Vector2(mid, -(GroundDepth + 7f) * 0.5f), new Vector2(length, GroundDepth - 7f), Palette.DirtDark, 1);
        s.Rect("Bedrock", new Vector2(mid, -(GroundDepth + 20f) * 0.5f), new Vector2(length, GroundDepth - 20f), Palette.DirtDeep, 2);
        Strip(engine, root, "Strata", GroundStart, GroundEnd, -7f, 1.2f, StrataPicture, 6f, 3);
        Strip(engine, root, "Deep Strata", GroundStart, GroundEnd, -20f, 1.2f, DeepStrataPicture, 7.5f, 3);
        Strip(engine, root, "Pebbles", GroundStart, GroundEnd, -2.6f, 3.2f, PebblePicture, 9f, 4);
        s.Rect("Grass", new Vector2(mid, -0.3f), new Vector2(length, 0.6f), Palette.Grass, 5);
        Strip(engine, root, "Turf Edge", GroundStart, GroundEnd, -0.72f, 0.5f, TurfPicture, 1.2f, 6);
        s.Rect("Grass Lip", new Vector2(mid, -0.06f), new Vector2(length, 0.12f), Palette.GrassLight, 7);
        return root;
    }

    /// <summary>A straight strip across the ground with a picture repeating every <paramref name="repeat"/> m.</summary>
    private static void Strip(Engine engine, SceneObject parent, string name, float from, float to, float y, float width, Picture picture, float repeat, int order)
    {
        var obj = engine.CreateObject(name, parent);
        var line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPosition(0, new Vector3(from, y, 0f));
        line.SetPosition(1, new Vector3(to, y, 0f));
        line.Width = width;
        line.Texture = picture;
        // Half a texel in from the top and bottom rows, so that wrapping does not bleed one edge into the other.
        var texel = 1f / picture.Height;
        line.TextureScale = new Vector2((to - from) / repeat, 1f - texel);
        line.TextureOffset = new Vector2(0f, texel * 0.5f);
        line.SortingLayer = GroundLayer;
        line.SortingOrder = order;
    }

    private static Sprite MakeSkySprite()
    {
        const int height = 1024;
        var picture = Picture.Generate("sky", 4, height, (x, y) =>
        {
            var worldY = SkyTop - ((y + 0.5f) / height * (SkyTop - SkyBottom));
            return SkyColorAt(worldY);
        });
        return new Sprite(picture);
    }
}
