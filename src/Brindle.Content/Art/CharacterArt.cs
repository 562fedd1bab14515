/*
 * Builds the visible shapes of a character's torso, arms and legs out of simple coloured pieces.
 * Each dressing method takes a part, a look and a size, opens a Sketch on the part through
 * SketchFor, and adds shapes whose positions are fractions of that size, so most of the art
 * follows the rig's proportions. DressTorso also calls on TorsoShape, NeckColor and ChestMarks,
 * which hands some marks to Target and Star. Depth comes from a base order for the part plus a
 * small offset for each shape, and limb colours pass through Limb to shade the far side.
 */
using Brindle.Platform;
using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

/// <summary>
/// Dresses the rig's parts. Each part is an object whose origin is the part's centre, upright as in the
/// standing pose, facing +x; the art is added as child objects with renderers on the character layer. The
/// sorting orders put the far limbs behind the torso, the near ones in front and the head on top; each part
/// uses its order and the few above it.
/// </summary>
public static partial class CharacterArt
{
    public const int ParachuteOrder = -40;
    public const int CapeOrder = -20;
    /// <summary>
    /// Limb orders are ten apart, and a limb uses at most its base and the four above it: the far
    /// forearm's hand is at 14, below the far thigh at 20. A limb shape at base + 10 would mix with
    /// the next part.
    /// </summary>
    public const int BackUpperArmOrder = 0;
    public const int BackLowerArmOrder = 10;
    public const int BackUpperLegOrder = 20;
    public const int BackLowerLegOrder = 30;
    public const int JetpackOrder = 40;
    /// <summary>
    /// The torso also reaches one below its base: the neck is at 49 and the belt buckle at 55, so
    /// the jetpack has to stay within 40 to 48.
    /// </summary>
    public const int TorsoOrder = 50;
    public const int FrontUpperLegOrder = 60;
    public const int FrontLowerLegOrder = 70;
    public const int FrontUpperArmOrder = 80;
    public const int FrontLowerArmOrder = 90;
    public const int HeadOrder = 100;
    public const int AirbagOrder = 120;

    /// <summary>The outline round every part, in metres.</summary>
    public const float Outline = 0.02f;

    // The standard part sizes (metres); the rig scales them by the look's proportions.
    public static readonly Vector2 TorsoSize = new(0.44f, 0.70f);
    public const float HeadRadius = 0.17f;
    public static readonly Vector2 UpperArmSize = new(0.13f, 0.34f);
    public static readonly Vector2 LowerArmSize = new(0.11f, 0.32f);
    /// <summary>
    /// DressLowerArm uses this only as a ratio to the standard forearm width, so changing
    /// LowerArmSize.X alters the hands as well.
    /// </summary>
    public const float HandRadius = 0.07f;
    public static readonly Vector2 UpperLegSize = new(0.17f, 0.44f);
    public static readonly Vector2 LowerLegSize = new(0.15f, 0.44f);
    /// <summary>
    /// Holds for a shin of the standard length; DressLowerLeg stretches it in step with the shin.
    /// </summary>
    public const float FootLength = 0.24f;
    public static readonly Vector2 JetpackSize = new(0.26f, 0.46f);
    public const float ParachuteWidth = 2.6f;
    public const float AirbagRadius = 1.1f;

    /// <summary>Far limbs are drawn a shade darker, which reads as depth.</summary>
    private const float BackShade = 0.16f;

    /// <summary>
    /// Wrap every new limb colour in this, or the far limb will come out as bright as the near one.
    /// Shades derived from a limb colour, such as the sole's, start from the result and so need no
    /// second call.
    /// </summary>
    private static Color Limb(Color c, bool front) => front ? c : Palette.Darken(c, BackShade);

    private static Sketch SketchFor(SceneObject part) => new(part.Engine, part, WorldArt.CharacterLayer, Outline);

    /// <summary>
    /// Shapes stack from the neck at o - 1 through body, shade and hips, chest mark, tie and belt
    /// up to the buckle at o + 5. The cape alone leaves this range and takes its own orders, behind
    /// even the far arm.
    /// </summary>
    public static void DressTorso(SceneObject torso, CharacterLook look, Vector2 size)
    {
        var s = SketchFor(torso);
        var o = TorsoOrder;
        var w = size.X;
        var h = size.Y;
        var body = TorsoShape(size);

        // At the standard height of 0.70 the neck runs from about 0.27 to 0.43 while the body ends
        // at 0.35, so the body hides its lower half and no gap shows at the collar.
        s.Capsule("Neck", new Vector2(w * 0.06f, h * 0.5f), new Vector2(w * 0.3f, h * 0.22f), NeckColor(look), o - 1);
        if (look.Cape is { } cape)
        {
            s.Polygon("Cape", [new(w * 0.2f, h * 0.47f), new(-w * 0.4f, h * 0.5f), new(-w * 1.05f, -h * 0.62f), new(-w * 0.05f, -h * 0.55f)], cape, CapeOrder);
            s.Polygon("Cape Fold", [new(-w * 0.3f, h * 0.4f), new(-w * 0.92f, -h * 0.55f), new(-w * 0.6f, -h * 0.56f)], Palette.Darken(cape, 0.18f), CapeOrder + 1, false);
        }

        s.Polygon("Body", body, look.Shirt, o);
        // The shade, the hips and the shirt front are cut from the body's own outline, so they
        // keep to its rounded edge. The limit -w lies well beyond the back edge at -w / 2, so only
        // the inner limit cuts.
        s.Polygon("Back Shade", Geometry.Column(body, -w, -w * 0.3f), Palette.WithAlpha(Palette.Outline, 0.12f), o + 1, false);
        // Height of the trousers' part of the torso. At 0.70 tall it is 0.168, which puts the
        // waist at -0.35 + 0.168 = -0.182; the belt reuses that height to cover the seam.
        var hips = h * 0.24f;
        s.Polygon("Hips", Geometry.Band(body, -h, -(h * 0.5f) + hips), look.Trousers, o + 1, false);
        // Marks take orders 52 to 54, and the belt is also at 54. The portrait settles equal
        // orders by which shape was made first, so the belt must be added after the marks to lie
        // over them.
        ChestMarks(s, look, size, body, o + 2);
        if (look.Tie is { } tie)
        {
            var top = h * 0.5f;
            // Two cuts leave a wedge with its point at (0.22w, 0.02h), opening to -0.14w and 0.58w
            // at the top. The direction of each line decides which side is kept, so swapping its
            // two points would keep the wrong side.
            s.Polygon("Shirt Front", Geometry.Clip(Geometry.LeftOf(Geometry.LeftOf(body, new Vector2(w * 0.22f, h * 0.02f), new Vector2(w * 0.58f, top)), new Vector2(-w * 0.14f, top), new Vector2(w * 0.22f, h * 0.02f)), Vector2.UnitY, top), Palette.White, o + 2, false);
            s.Polygon("Knot", [new(w * 0.13f, top - 0.025f), new(w * 0.31f, top - 0.025f), new(w * 0.27f, top - 0.075f), new(w * 0.17f, top - 0.075f)], tie, o + 3);
            s.Polygon("Tie", [new(w * 0.16f, top - 0.08f), new(w * 0.28f, top - 0.08f), new(w * 0.34f, -h * 0.12f), new(w * 0.22f, -h * 0.22f), new(w * 0.1f, -h * 0.12f)], tie, o + 3);
        }

        if (look.Belt is { } belt)
        {
            var y = -(h * 0.5f) + hips;
            s.Rect("Belt", new Vector2(0f, y), new Vector2(w, 0.055f), belt, o + 4, 0f, false);
            s.Rounded("Buckle", new Vector2(w * 0.3f, y), new Vector2(0.08f, 0.075f), 0.015f, Palette.Gold, o + 5);
        }
    }

    public static void DressUpperArm(SceneObject arm, CharacterLook look, Vector2 size, bool front)
    {
        var s = SketchFor(arm);
        var o = front ? FrontUpperArmOrder : BackUpperArmOrder;
        // A look without a sleeve colour of its own falls back to the shirt's.
        var sleeve = Limb(look.Sleeves ?? look.Shirt, front);
        var shape = Geometry.Capsule(Vector2.Zero, size);
        if (look.ShortSleeves)
        {
            s.Polygon("Arm", shape, Limb(look.Skin, front), o);
            // Covers the arm from just below its middle upwards: from -0.017 on an arm 0.34 long.
            // The upper limit is twice the distance to the arm's end, so the shoulder stays uncut.
            s.Polygon("Sleeve", Geometry.Band(shape, -size.Y * 0.05f, size.Y), sleeve, o + 1);
        }
        else
        {
            s.Polygon("Sleeve", shape, sleeve, o);
        }

        if (look.Stripe is { } stripe)
        {
            // Starts at the sleeve's hem when sleeves are short, so the stripe does not run on
            // over bare skin.
            s.Polygon("Stripe", Geometry.Column(Geometry.Band(shape, look.ShortSleeves ? -size.Y * 0.05f : -size.Y, size.Y), -size.X * 0.12f, size.X * 0.12f), Limb(stripe, front), o + 2, false);
        }
    }

    public static void DressLowerArm(SceneObject arm, CharacterLook look, Vector2 size, bool front)
    {
        var s = SketchFor(arm);
        var o = front ? FrontLowerArmOrder : BackLowerArmOrder;
        var shape = Geometry.Capsule(Vector2.Zero, size);
        // Short sleeves win over any sleeve colour: the forearm is then skin, even if the look
        // sets Sleeves.
        s.Polygon("Forearm", shape, Limb(look.ShortSleeves ? look.Skin : look.Sleeves ?? look.Shirt, front), o);
        if (look.Stripe is { } stripe && !look.ShortSleeves)
        {
            s.Polygon("Stripe", Geometry.Column(shape, -size.X * 0.12f, size.X * 0.12f), Limb(stripe, front), o + 1, false);
        }

        var handColor = Limb(look.Gloves ?? look.Skin, front);
        // Keeps the hand in proportion to the forearm: the standard width 0.11 gives 0.07, and a
        // forearm 0.132 wide gives 0.084.
        var r = size.X * (HandRadius / LowerArmSize.X);
        var wrist = -size.Y * 0.5f;
        if (look.Gloves is not null)
        {
            // The lower limit is a whole metre past the wrist so that it cuts nothing; the cuff is
            // the last fifth of the forearm, up to -0.096 at the standard length.
            s.Polygon("Cuff", Geometry.Band(shape, wrist - 1f, wrist + (size.Y * 0.2f)), handColor, o + 2);
        }

        // One order below the hand, which therefore covers the thumb's root and leaves only the
        // tip showing in front.
        s.Capsule("Thumb", new Vector2(r * 0.72f, wrist - (r * 0.05f)), new Vector2(r * 0.5f, r * 0.95f), handColor, o + 3, -30f);
        s.Circle("Hand", new Vector2(0f, wrist - (r * 0.35f)), r, handColor, o + 4);
    }

    public static void DressUpperLeg(SceneObject leg, CharacterLook look, Vector2 size, bool front)
    {
        var s = SketchFor(leg);
        var o = front ? FrontUpperLegOrder : BackUpperLegOrder;
        var shape = Geometry.Capsule(Vector2.Zero, size);
        if (look.Shorts)
        {
            s.Polygon("Thigh", shape, Limb(look.Skin, front), o);
            s.Polygon("Shorts", Geometry.Band(shape, -size.Y * 0.1f, size.Y), Limb(look.Trousers, front), o + 1);
        }
        else
        {
            s.Polygon("Thigh", shape, Limb(look.Trousers, front), o);
        }

        if (look.Stripe is { } stripe)
        {
            // As on the arm, the stripe ends at the hem of the shorts; with long trousers the
            // limit lies beyond the knee and cuts nothing.
            s.Polygon("Stripe", Geometry.Column(Geometry.Band(shape, look.Shorts ? -size.Y * 0.1f : -size.Y, size.Y), -size.X * 0.1f, size.X * 0.1f), Limb(stripe, front), o + 2, false);
        }

        if (look.TargetMarks)
        {
            // The light quarters normally match the trousers. If those have the mark's colour the
            // target would be one flat disc, so the shirt's colour steps in. The test compares
            // unshaded colours, so both legs choose alike.
            Target(s, new Vector2(size.X * 0.05f, size.Y * 0.08f), size.X * 0.36f, Limb(look.ChestMarkColor, front), Limb(look.Trousers == look.ChestMarkColor ? look.Shirt : look.Trousers, front), o + 3);
        }
    }

    public static void DressLowerLeg(SceneObject leg, CharacterLook look, Vector2 size, bool front)
    {
        var s = SketchFor(leg);
        var o = front ? FrontLowerLegOrder : BackLowerLegOrder;
        var shape = Geometry.Capsule(Vector2.Zero, size);
        s.Polygon("Shin", shape, Limb(look.Shorts ? look.Skin : look.Trousers, front), o);
        if (look.Stripe is { } stripe && !look.Shorts)
        {
            s.Polygon("Stripe", Geometry.Column(shape, -size.X * 0.1f, size.X * 0.1f), Limb(stripe, front), o + 1, false);
        }

        if (look.Shorts)
        {
            // Only bare shins get a sock, from a quarter of the length below the middle down to
            // the ankle: -0.11 at the standard length.
            s.Polygon("Sock", Geometry.Band(shape, -size.Y, -size.Y * 0.25f), Limb(Palette.White, front), o + 1, false);
        }

        // The foot points forwards from the bottom of the shin; its sole is 4 cm below the shin's end.
        var length = FootLength * (size.Y / LowerLegSize.Y);
        // The 4 cm and the shoe's thickness are fixed and do not scale with the leg. At the
        // standard size the sole is at -0.26.
        var bottom = (-size.Y * 0.5f) - 0.04f;
        var heel = -size.X * 0.55f;
        var shoe = Limb(look.Shoes, front);
        // The centre is half a length ahead of the heel, so a longer foot grows only forwards: the
        // standard shoe runs from -0.0825 to 0.1575. Its centre is half its 0.13 thickness above
        // the bottom, so it rests exactly there.
        s.Rounded("Shoe", new Vector2(heel + (length * 0.5f), bottom + 0.065f), new Vector2(length, 0.13f), 0.06f, shoe, o + 2);
        s.Rounded("Sole", new Vector2(heel + (length * 0.5f), bottom + 0.015f), new Vector2(length - 0.03f, 0.03f), 0.012f, Palette.Darken(shoe, 0.45f), o + 3, 0f, false);
        s.Circle("Toe Shine", new Vector2(heel + (length * 0.78f), bottom + 0.085f), 0.022f, Palette.WithAlpha(Color.White, 0.35f), o + 3, false);
    }

    /// <summary>Broad rounded shoulders tapering a little to the hips, inside the rig's box.</summary>
    private static Vector2[] TorsoShape(Vector2 size)
    {
        // Each corner is a circle given as x, y and radius, moved inwards by its radius so that
        // the hull touches the box without crossing it. For 0.44 by 0.70 the shoulder circles have
        // radius 0.132 at (±0.088, 0.218), and the hip circles 0.088 at (±0.1056, -0.262), making
        // the hips about 0.39 wide.
        var w = size.X;
        var h = size.Y;
        var top = w * 0.3f;
        var bottom = w * 0.2f;
        var hip = w * 0.44f;
        Span<Vector3> corners =
        [
            new((w * 0.5f) - top, (h * 0.5f) - top, top),
            new((-w * 0.5f) + top, (h * 0.5f) - top, top),
            new(-hip + bottom, (-h * 0.5f) + bottom, bottom),
            new(hip - bottom, (-h * 0.5f) + bottom, bottom),
        ];
        return Geometry.HullOfCircles(corners);
    }

    /// <summary>
    /// The hood and the helmet carry on down over the neck; any other headgear, or none, leaves it
    /// bare.
    /// </summary>
    private static Color NeckColor(CharacterLook look) => look.Headgear switch
    {
        Headgear.NinjaHood => look.HeadgearColor,
        Headgear.SpaceHelmet => Palette.Metal,
        _ => look.Skin,
    };

    /// <summary>The crash-test mark: a disc in four quarters, two dark and two light.</summary>
    private static void Target(Sketch s, Vector2 centre, float radius, Color dark, Color light, int order)
    {
        // Only the dark quarters are drawn over the light disc, which shows through as the other
        // two. Uses the given order and the next.
        s.Circle("Target", centre, radius, light, order);
        s.Polygon("Target Quarter", Geometry.Pie(centre, radius, 0f, 90f), dark, order + 1, false);
        s.Polygon("Target Quarter", Geometry.Pie(centre, radius, 180f, 270f), dark, order + 1, false);
    }

    /// <summary>
    /// Marks may use o to o + 2, since the belt starts there. Only the stripes need the body's
    /// outline; the rest are placed from the torso's centre or from c, a little forward and above
    /// it. A mark without a case draws nothing.
    /// </summary>
    private static void ChestMarks(Sketch s, CharacterLook look, Vector2 size, Vector2[] body, int o)
    {
        var w = size.X;
        var h = size.Y;
        var c = new Vector2(w * 0.08f, h * 0.14f);
        var mark = look.ChestMarkColor;
        switch (look.ChestMark)
        {
            case ChestMark.Target:
                Target(s, c, w * 0.3f, mark, look.Shirt, o);
                break;
            case ChestMark.Star:
                Star(s, c, w * 0.32f, mark, o);
                break;
            case ChestMark.Ribs:
                s.Capsule("Sternum", new Vector2(w * 0.3f, h * 0.1f), new Vector2(w * 0.12f, h * 0.5f), mark, o + 1, 0f, false);
                for (int i = 0; i < 4; i++)
                {
                    // Each rib is 0.12h lower and 0.08w shorter than the last, from 0.78w down to
                    // 0.54w. Subtracting half the length keeps their front ends together at 0.32w,
                    // under the breastbone.
                    var y = (h * 0.3f) - (i * h * 0.12f);
                    var length = w * (0.78f - (i * 0.08f));
                    s.Capsule("Rib", new Vector2((w * 0.32f) - (length * 0.5f), y), new Vector2(length, h * 0.055f), mark, o, 8f, false);
                }

                s.Polygon("Pelvis", Geometry.Band(Geometry.RoundedBox(new Vector2(0f, -h * 0.4f), new Vector2(w * 0.7f, h * 0.2f), w * 0.1f), -h, h), mark, o + 2, false);
                break;
            case ChestMark.Stripes:
                s.Polygon("Stripe", Geometry.Band(body, h * 0.05f, h * 0.14f), mark, o, false);
                s.Polygon("Stripe", Geometry.Band(body, h * 0.22f, h * 0.31f), mark, o, false);
                break;
            case ChestMark.Bolt:
                // A bolt is not convex, and the portrait painter fills convex polygons only, so it
                // is made of two pieces. They overlap between -0.02h and 0.02h, which leaves no
                // seam.
                s.Polygon("Bolt", [c + new Vector2(w * 0.05f, h * 0.2f), c + new Vector2(w * 0.22f, h * 0.2f), c + new Vector2(w * 0.06f, -h * 0.02f), c + new Vector2(-w * 0.14f, -h * 0.02f)], mark, o, false);
                s.Polygon("Bolt", [c + new Vector2(-w * 0.02f, h * 0.02f), c + new Vector2(w * 0.16f, h * 0.02f), c + new Vector2(-w * 0.12f, -h * 0.24f)], mark, o, false);
                break;
            case ChestMark.Buttons:
                s.Rounded("Panel", c, new Vector2(w * 0.55f, h * 0.2f), 0.02f, Palette.Metal, o);
                s.Circle("Button", c + new Vector2(-w * 0.14f, 0f), w * 0.06f, Palette.FuelGreen, o + 1, false);
                s.Circle("Button", c, w * 0.06f, mark, o + 1, false);
                s.Circle("Button", c + new Vector2(w * 0.14f, 0f), w * 0.06f, Palette.Warning, o + 1, false);
                break;
            case ChestMark.Heart:
                s.Circle("Heart", c + new Vector2(-w * 0.08f, h * 0.03f), w * 0.11f, mark, o, false);
                s.Circle("Heart", c + new Vector2(w * 0.08f, h * 0.03f), w * 0.11f, mark, o, false);
                // A square stood on its corner, as wide as the lobes' diameter of 0.22w. At the
                // standard proportions the lobes are centred on its two upper sides, which makes
                // the curves meet the edges.
                s.Rect("Heart", c + new Vector2(0f, -h * 0.02f), new Vector2(w * 0.22f, w * 0.22f), mark, o, 45f, false);
                break;
            case ChestMark.Dollar:
            {
                // An S of three bars and two posts, with the line through it.
                var t = w * 0.07f;
                var half = w * 0.16f;
                s.Rect("Dollar Line", c, new Vector2(t * 0.7f, h * 0.42f), mark, o, 0f, false);
                for (int i = -1; i <= 1; i++)
                {
                    s.Rect("Dollar Bar", c + new Vector2(0f, i * h * 0.14f), new Vector2(half * 2f, t), mark, o, 0f, false);
                }

                // Each post joins two neighbouring bars, upper back and lower front. Moving it in
                // by half its thickness sets its outer edge flush with the bars' ends.
                s.Rect("Dollar Post", c + new Vector2(-half + (t * 0.5f), h * 0.07f), new Vector2(t, h * 0.14f), mark, o, 0f, false);
                s.Rect("Dollar Post", c + new Vector2(half - (t * 0.5f), -h * 0.07f), new Vector2(t, h * 0.14f), mark, o, 0f, false);
                break;
            }

            case ChestMark.Atom:
                for (int i = 0; i < 3; i++)
                {
                    var angle = (i * 60f) + 30f;
                    s.Ellipse("Orbit", c, new Vector2(w * 0.66f, w * 0.14f), mark, o, angle, false);
                    var a = MathHelper.ToRadians(angle);
                    // The distance 0.33w is half the orbit's length, so each electron sits on the
                    // tip of its orbit, at 30, 90 and 150 degrees.
                    s.Circle("Electron", c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * w * 0.33f), w * 0.05f, Palette.White, o + 1, false);
                }

                s.Circle("Nucleus", c, w * 0.09f, Palette.White, o + 1, false);
                s.Circle("Nucleus Core", c, w * 0.05f, mark, o + 2, false);
                break;
            case ChestMark.Satchel:
                s.Bar("Satchel Strap", new Vector2(w * 0.28f, h * 0.44f), new Vector2(-w * 0.36f, -h * 0.14f), w * 0.09f, mark, o);
                s.Rounded("Satchel", new Vector2(-w * 0.42f, -h * 0.2f), new Vector2(w * 0.34f, h * 0.24f), w * 0.06f, Palette.Darken(mark, 0.08f), o + 1);
                s.Rect("Satchel Flap", new Vector2(-w * 0.42f, -h * 0.13f), new Vector2(w * 0.34f, h * 0.08f), Palette.Darken(mark, 0.25f), o + 2, 0f, false);
                break;
            case ChestMark.Harness:
                s.Rect("Harness Strap", new Vector2(w * 0.28f, h * 0.12f), new Vector2(w * 0.1f, h * 0.72f), mark, o, 0f, false);
                s.Rect("Harness Strap", new Vector2(-w * 0.12f, h * 0.12f), new Vector2(w * 0.1f, h * 0.72f), mark, o, 0f, false);
                s.Rect("Harness Band", new Vector2(w * 0.08f, h * 0.12f), new Vector2(w * 0.56f, h * 0.07f), mark, o, 0f, false);
                s.Rounded("Harness Buckle", new Vector2(w * 0.08f, h * 0.12f), new Vector2(w * 0.16f, h * 0.12f), 0.01f, Palette.Steel, o + 1);
                break;
            case ChestMark.Emblem:
            {
                Vector2[] diamond = [c + new Vector2(-w * 0.3f, h * 0.14f), c + new Vector2(-w * 0.18f, h * 0.22f), c + new Vector2(w * 0.18f, h * 0.22f), c + new Vector2(w * 0.3f, h * 0.14f), c + new Vector2(0f, -h * 0.2f)];
                s.Polygon("Emblem", diamond, mark, o);
                s.Polygon("Emblem Inside", [c + new Vector2(-w * 0.16f, h * 0.13f), c + new Vector2(w * 0.16f, h * 0.13f), c + new Vector2(0f, -h * 0.1f)], look.Accent, o + 1, false);
                break;
            }

            case ChestMark.NumberOne:
                s.Circle("Medal", c, w * 0.24f, Palette.Gold, o);
                s.Circle("Medal Face", c, w * 0.18f, Palette.Darken(Palette.Gold, 0.1f), o + 1, false);
                s.Rect("One", c + new Vector2(w * 0.02f, 0f), new Vector2(w * 0.07f, w * 0.24f), mark, o + 2, 0f, false);
                s.Rect("One Flag", c + new Vector2(-w * 0.03f, w * 0.085f), new Vector2(w * 0.08f, w * 0.05f), mark, o + 2, 35f, false);
                s.Rect("One Foot", c + new Vector2(w * 0.02f, -w * 0.11f), new Vector2(w * 0.14f, w * 0.04f), mark, o + 2, 0f, false);
                break;
            case ChestMark.None:
                break;
        }
    }

    /// <summary>A five-pointed star from a pentagon and five points.</summary>
    private static void Star(Sketch s, Vector2 centre, float radius, Color color, int order)
    {
        // Inner corner radius. A whole star is not convex, so it is drawn as a pentagon and five
        // triangles.
        var inner = radius * 0.42f;
        var pentagon = new Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            var a = MathHelper.ToRadians(90f + 36f + (i * 72f));
            pentagon[i] = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * inner);
        }

        s.Polygon("Star", pentagon, color, order, false);
        for (int i = 0; i < 5; i++)
        {
            var a = MathHelper.ToRadians(90f + (i * 72f));
            var tip = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            // Tips are at 90 degrees plus steps of 72 and pentagon corners 36 further on, so tip i
            // stands between corners i - 1 and i. Adding 4 and taking the remainder wraps this:
            // tip 0 at 90 uses corner 4 at 54 and corner 0 at 126.
            s.Polygon("Star Point", [pentagon[(i + 4) % 5], pentagon[i], tip], color, order, false);
        }
    }
}
