/*
 * Draws a head from a character look as layers of flat shapes, placed as multiples of the head's
 * radius and facing +x. DressHead fixes the layering: back hair goes below the head circle, then
 * come skin details, face, hair, headgear and last a separate visor, each helper getting a base
 * order to count from. The helpers decide for themselves what the headgear hides, so a new kind of
 * headgear may need a case in BackHair, Hair and Face as well as in Gear. Nothing is kept between
 * calls apart from the two fixed eye positions.
 */
using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

public static partial class CharacterArt
{
    // Where the two eyes sit, as fractions of the head's radius: a three-quarter view facing +x.
    private static readonly Vector2 FarEye = new(0.08f, 0.18f);
    /// <summary>
    /// The near eye is further forward than the far one but at the same height; the eye slit,
    /// lenses and visor band are placed to fit these two points.
    /// </summary>
    private static readonly Vector2 NearEye = new(0.52f, 0.18f);

    /// <summary>
    /// The radius is expected to be scaled already, as PartSizes returns it; HeadScale isn't
    /// applied here.
    /// </summary>
    public static void DressHead(SceneObject head, CharacterLook look, float radius)
    {
        var s = SketchFor(head);
        var r = radius;
        var o = HeadOrder;
        var hooded = look.Headgear == Headgear.NinjaHood;
        var skull = look.Face == FaceKind.Skull;
        BackHair(s, look, r, o - 2);

        // Under a hood the whole circle is cloth, and skin comes back only through the eye slit
        // below.
        s.Circle("Head", Vector2.Zero, r, hooded ? look.HeadgearColor : look.Skin, o);
        if (!hooded && !skull && look.Face != FaceKind.Dummy && look.Headgear != Headgear.SpaceHelmet)
        {
            s.Ellipse("Ear", new Vector2(-r * 0.48f, -r * 0.06f), new Vector2(r * 0.34f, r * 0.42f), look.Skin, o + 1);
            s.Ellipse("Ear Inside", new Vector2(-r * 0.46f, -r * 0.06f), new Vector2(r * 0.16f, r * 0.22f), Palette.Darken(look.Skin, 0.15f), o + 1, 0f, false);
        }

        if (look.TargetMarks)
        {
            // Sits towards the back of the head, clear of the eyes, and borrows the colour of the
            // chest mark.
            Target(s, new Vector2(-r * 0.5f, r * 0.06f), r * 0.28f, look.ChestMarkColor, look.Skin, o + 1);
        }

        if (hooded)
        {
            // Reaches from -0.1r to 0.42r in height, just enough for the near eye, which spans
            // about -0.07r to 0.43r. The top edge meets the hood's headband in Gear, which begins
            // at 0.42r.
            var slit = Geometry.Column(Geometry.Band(Geometry.Circle(Vector2.Zero, r, 40), -r * 0.1f, r * 0.42f), -r * 0.3f, r);
            s.Polygon("Eye Slit", slit, look.Skin, o + 1, false);
        }

        // A null colour means no beard. The cutting line runs from front to back, so its left side
        // is the lower part of the circle; swapping the two points would keep the top of the head
        // instead. The circle is 1.06r, so the beard stands out from the jaw.
        if (look.Beard is { } beard)
        {
            // Along the jaw from the ear to the chin; the mouth is drawn over it.
            s.Polygon("Beard", Geometry.LeftOf(Geometry.Circle(new Vector2(0f, -r * 0.04f), r * 1.06f, 40), new Vector2(r * 0.9f, -r * 0.5f), new Vector2(-r * 0.9f, -r * 0.15f)), beard, o + 1);
        }

        // Cut from a circle of the head's own radius, so unlike the beard it adds nothing to the
        // outline.
        if (look.Stubble is { } stubble)
        {
            // The same line along the jaw as a beard, only a shadow of it.
            s.Polygon("Stubble", Geometry.LeftOf(Geometry.Circle(Vector2.Zero, r, 40), new Vector2(r * 0.95f, -r * 0.42f), new Vector2(-r * 0.6f, -r * 0.1f)), Palette.WithAlpha(stubble, 0.3f), o + 1, false);
        }

        // Face uses its base order and up to three above it, which ends at o + 5, directly below
        // the hair at o + 6. A further layer in the face would need the hair and headgear moved
        // up.
        Face(s, look, r, o + 2);
        Hair(s, look, r, o + 6);
        Gear(s, look, r, o + 7);
        // The space helmet is left out because Gear uses the same colour for that helmet's own
        // glass.
        if (look.Visor is { } visor && look.Headgear != Headgear.SpaceHelmet)
        {
            // The right limit of 2r lies beyond the circle, so the band runs round to the front of
            // the face; its height covers the eye line at 0.18r.
            var band = Geometry.Column(Geometry.Band(Geometry.Circle(Vector2.Zero, r * 1.04f, 40), -r * 0.14f, r * 0.42f), -r * 0.05f, r * 2f);
            s.Polygon("Visor", band, visor, o + 9);
            s.Capsule("Visor Shine", new Vector2(r * 0.55f, r * 0.28f), new Vector2(r * 0.4f, r * 0.08f), Palette.WithAlpha(Color.White, 0.55f), o + 9, 0f, false);
        }
    }

    private static Vector2 Eye(Vector2 fraction, float r) => fraction * r;

    /// <summary>
    /// Dummy, skull and shades are complete faces that return from the first switch. The others go
    /// on to share eyes, brows, nose and blush, and differ at the mouth.
    /// </summary>
    private static void Face(Sketch s, CharacterLook look, float r, int o)
    {
        var eyes = look.Eyes;
        switch (look.Face)
        {
            case FaceKind.Dummy:
                // Both eyes are pushed forwards from the shared positions, to 0.28r and 0.64r.
                s.Circle("Eye", Eye(FarEye, r) + new Vector2(r * 0.2f, 0f), r * 0.13f, eyes, o, false);
                s.Circle("Eye", Eye(NearEye, r) + new Vector2(r * 0.12f, 0f), r * 0.16f, eyes, o, false);
                s.Capsule("Mouth", new Vector2(r * 0.48f, -r * 0.46f), new Vector2(r * 0.44f, r * 0.09f), eyes, o, 0f, false);
                Nose(s, look.Skin, r, o + 1);
                return;
            case FaceKind.Skull:
                s.Ellipse("Socket", Eye(FarEye, r), new Vector2(r * 0.34f, r * 0.42f), eyes, o, 0f, false);
                s.Ellipse("Socket", Eye(NearEye, r), new Vector2(r * 0.4f, r * 0.48f), eyes, o, 0f, false);
                s.Circle("Glint", Eye(FarEye, r) + new Vector2(r * 0.04f, r * 0.02f), r * 0.05f, Palette.White, o + 1, false);
                s.Circle("Glint", Eye(NearEye, r) + new Vector2(r * 0.05f, r * 0.02f), r * 0.06f, Palette.White, o + 1, false);
                s.Polygon("Nose Hole", [new(r * 0.66f, -r * 0.06f), new(r * 0.76f, -r * 0.24f), new(r * 0.58f, -r * 0.24f)], eyes, o, false);
                s.Rounded("Teeth", new Vector2(r * 0.5f, -r * 0.5f), new Vector2(r * 0.62f, r * 0.2f), r * 0.05f, look.Skin, o + 1);
                // The teeth are one block from 0.19r to 0.81r; gaps at 0.34r, 0.5r and 0.66r split
                // it into four teeth of nearly equal width.
                for (int i = 0; i < 3; i++)
                {
                    s.Rect("Tooth Gap", new Vector2(r * (0.34f + (i * 0.16f)), -r * 0.5f), new Vector2(r * 0.035f, r * 0.2f), eyes, o + 2, 0f, false);
                }

                return;
            case FaceKind.Shades:
                Nose(s, look.Skin, r, o);
                // Ends at the far lens one order below it, so the lens hides the end of the bar.
                s.Bar("Temple", new Vector2(-r * 0.1f, r * 0.2f), Eye(FarEye, r) + new Vector2(0f, r * 0.05f), r * 0.06f, Palette.Pupil, o + 1, false);
                s.Rounded("Lens", Eye(FarEye, r), new Vector2(r * 0.4f, r * 0.28f), r * 0.1f, Palette.Pupil, o + 2);
                s.Rounded("Lens", Eye(NearEye, r) + new Vector2(0.02f * r, 0f), new Vector2(r * 0.48f, r * 0.3f), r * 0.11f, Palette.Pupil, o + 2);
                // Centred between the eyes at 0.3r, where it covers the narrow space between the
                // lenses, about 0.28r to 0.3r.
                s.Rect("Bridge", (Eye(FarEye, r) + Eye(NearEye, r)) * 0.5f + new Vector2(0f, r * 0.08f), new Vector2(r * 0.2f, r * 0.05f), Palette.Pupil, o + 2, 0f, false);
                s.Capsule("Lens Shine", Eye(NearEye, r) + new Vector2(r * 0.06f, r * 0.08f), new Vector2(r * 0.16f, r * 0.05f), Palette.WithAlpha(Color.White, 0.6f), o + 3, 20f, false);
                s.Capsule("Smirk", new Vector2(r * 0.52f, -r * 0.42f), new Vector2(r * 0.34f, r * 0.07f), Palette.Mouth, o + 1, 12f, false);
                return;
            default:
                break;
        }

        // Surprise comes from larger whites with smaller pupils: the far eye grows from 0.42r to
        // about 0.48r in height while its pupil shrinks from 0.15r to 0.11r.
        var wide = look.Face == FaceKind.Surprised;
        var eyeSize = wide ? 1.15f : look.Face == FaceKind.Determined ? 0.85f : 1f;
        EyeBall(s, Eye(FarEye, r), new Vector2(r * 0.32f, r * 0.42f) * eyeSize, r * (wide ? 0.11f : 0.15f), eyes, o);
        // Larger than the far eye, which gives the three-quarter view its depth.
        EyeBall(s, Eye(NearEye, r), new Vector2(r * 0.38f, r * 0.5f) * eyeSize, r * (wide ? 0.13f : 0.18f), eyes, o);
        // A positive tilt lifts the front end and a negative one lowers it, so -18 degrees makes a
        // frown. Other faces have no brows, and their 0 isn't used.
        var browTilt = look.Face switch { FaceKind.Determined => -18f, FaceKind.Surprised => 10f, _ => 0f };
        if (look.Face is FaceKind.Determined or FaceKind.Surprised)
        {
            var lift = wide ? r * 0.36f : r * 0.3f;
            // Hair isn't drawn under the hood, so the brows take the colour of the cloth instead.
            var browColor = look.Headgear == Headgear.NinjaHood ? look.HeadgearColor : Palette.Darken(look.Hair, 0.2f);
            s.Capsule("Brow", Eye(FarEye, r) + new Vector2(0f, lift), new Vector2(r * 0.3f, r * 0.09f), browColor, o + 3, browTilt, false);
            s.Capsule("Brow", Eye(NearEye, r) + new Vector2(0f, lift + (r * 0.03f)), new Vector2(r * 0.36f, r * 0.1f), browColor, o + 3, browTilt, false);
        }

        if (look.Headgear == Headgear.NinjaHood)
        {
            // The hood covers the mouth; the nose still shows as a bump in the cloth.
            Nose(s, look.HeadgearColor, r, o + 1);
            return;
        }

        Nose(s, look.Skin, r, o + 1);
        s.Ellipse("Blush", new Vector2(r * 0.76f, -r * 0.26f), new Vector2(r * 0.24f, r * 0.13f), Palette.Blush, o + 1, 0f, false);
        // Plain faces reach the default case and get the open smile.
        switch (look.Face)
        {
            case FaceKind.Determined:
                s.Capsule("Mouth", new Vector2(r * 0.5f, -r * 0.42f), new Vector2(r * 0.36f, r * 0.08f), Palette.Mouth, o + 2, 4f, false);
                break;
            case FaceKind.Surprised:
                s.Ellipse("Mouth", new Vector2(r * 0.5f, -r * 0.45f), new Vector2(r * 0.18f, r * 0.22f), Palette.Mouth, o + 2);
                break;
            case FaceKind.Grin:
                // The grin is 0.64r wide and runs from -0.36r down to -0.64r. The teeth are the
                // part of that same shape above -0.46r, so they follow its edge exactly.
                var grin = SmileShape(r, 0.16f, 0.8f, 0.28f);
                s.Polygon("Mouth", grin, Palette.Mouth, o + 2);
                s.Polygon("Teeth", Geometry.Band(grin, -r * 0.46f, r), Palette.White, o + 3, false);
                break;
            default:
                var smile = SmileShape(r, 0.24f, 0.74f, 0.26f);
                s.Polygon("Mouth", smile, Palette.Mouth, o + 2);
                // The part of the smile below -0.5r; the shape ends at -0.62r, which leaves a
                // tongue 0.12r high.
                s.Polygon("Tongue", Geometry.Band(smile, -r, -r * 0.5f), Palette.Tongue, o + 3, false);
                break;
        }
    }

    /// <summary>An open smile: a flat top and a round bottom.</summary>
    private static Vector2[] SmileShape(float r, float from, float to, float depth)
    {
        // The centre's height is also the upper cut, so just the lower half of the ellipse remains
        // and depth is the full height of the mouth. From 0.24 to 0.74 gives a centre at 0.49r and
        // a half width of 0.25r.
        var centre = new Vector2(r * (from + to) * 0.5f, -r * 0.36f);
        return Geometry.Band(Geometry.Ellipse(centre, r * (to - from) * 0.5f, r * depth, 24), -r, centre.Y);
    }

    /// <summary>
    /// Takes three orders, o to o + 2, for white, pupil and shine.
    /// </summary>
    private static void EyeBall(Sketch s, Vector2 centre, Vector2 size, float pupil, Color iris, int o)
    {
        s.Ellipse("Eye", centre, size, Palette.EyeWhite, o);
        // Shifts the pupil forwards and a little down so that the figure looks where it is
        // heading; the shift grows with the eye, and the shine is placed from the pupil.
        var p = centre + new Vector2(size.X * 0.18f, -size.Y * 0.05f);
        s.Circle("Pupil", p, pupil, iris, o + 1, false);
        s.Circle("Eye Shine", p + new Vector2(-pupil * 0.3f, pupil * 0.35f), pupil * 0.38f, Palette.White, o + 2, false);
    }

    /// <summary>
    /// Reaches to 1.08r, past the head's edge, so it shows in the outline. The colour is a
    /// parameter because under a hood the bump is cloth, not skin.
    /// </summary>
    private static void Nose(Sketch s, Color color, float r, int o) =>
        s.Circle("Nose", new Vector2(r * 0.94f, -r * 0.08f), r * 0.14f, color, o);

    /// <summary>
    /// The base order is two below the head, and nothing here goes above o + 1, so the head circle
    /// covers the inner ends of these shapes.
    /// </summary>
    private static void BackHair(Sketch s, CharacterLook look, float r, int o)
    {
        // Both cover the hair completely, so no hairstyle is looked at; only the hood adds
        // something of its own, its knot.
        if (look.Headgear is Headgear.SpaceHelmet or Headgear.NinjaHood)
        {
            if (look.Headgear == Headgear.NinjaHood)
            {
                // The tails of the hood's knot fly out behind.
                s.Capsule("Knot Tail", new Vector2(-r * 1.2f, r * 0.3f), new Vector2(r * 0.85f, r * 0.18f), look.Accent, o, 28f);
                s.Capsule("Knot Tail", new Vector2(-r * 1.05f, r * 0.05f), new Vector2(r * 0.8f, r * 0.16f), Palette.Darken(look.Accent, 0.15f), o, 62f);
                // One order above the tails, to hide where they start.
                s.Circle("Knot", new Vector2(-r * 0.92f, r * 0.52f), r * 0.16f, look.Accent, o + 1);
            }

            return;
        }

        // Only long hair and the bun have a part behind the head; the other styles are drawn by
        // Hair alone.
        switch (look.HairStyle)
        {
            case HairStyle.Long:
                // Spans from -r to 0.1r across and from 0.45r down to -1.15r, so it shows behind
                // the head and hangs below the chin.
                s.Rounded("Long Hair", new Vector2(-r * 0.45f, -r * 0.35f), new Vector2(r * 1.1f, r * 1.6f), r * 0.45f, look.Hair, o);
                break;
            case HairStyle.Bun:
                s.Circle("Bun", new Vector2(-r * 0.8f, r * 0.62f), r * 0.38f, look.Hair, o);
                break;
        }

        // Depends on the headgear and not on the hair, so a bald head has the tail too. It lies
        // one order above long hair or a bun.
        if (look.Headgear == Headgear.Headband)
        {
            s.Capsule("Band Tail", new Vector2(-r * 1.2f, r * 0.3f), new Vector2(r * 0.8f, r * 0.18f), look.HeadgearColor, o + 1, 15f);
        }
    }

    private static void Hair(Sketch s, CharacterLook look, float r, int o)
    {
        // These three cover the top of the head. Under a stunt helmet BackHair still draws long
        // hair or a bun, which shows below or behind the helmet.
        if (look.Headgear is Headgear.SpaceHelmet or Headgear.NinjaHood or Headgear.StuntHelmet || look.HairStyle == HairStyle.None)
        {
            return;
        }

        var hair = look.Hair;
        // The line runs from back to front, so its left side is the upper part, the reverse of the
        // beard. It climbs from 0.3r at the back to 0.74r at the front, which keeps the forehead
        // free.
        var cap = Geometry.LeftOf(Geometry.Circle(new Vector2(-r * 0.03f, r * 0.02f), r * 1.07f, 40), new Vector2(-r * 0.95f, r * 0.3f), new Vector2(r * 0.95f, r * 0.74f));
        switch (look.HairStyle)
        {
            // Short and long hair look alike from the front; the length comes from BackHair.
            case HairStyle.Short:
            case HairStyle.Long:
                s.Polygon("Hair", cap, hair, o);
                s.Polygon("Fringe", [new(r * 0.3f, r * 0.95f), new(r * 0.9f, r * 0.7f), new(r * 0.7f, r * 0.62f)], hair, o, false);
                break;
            case HairStyle.Spiky:
                for (int i = 0; i < 5; i++)
                {
                    // Fans the spikes from back to front at 150, 122, 94, 66 and 38 degrees.
                    var a = MathHelper.ToRadians(150f - (i * 28f));
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // The direction turned by a quarter, so each spike's base lies across it,
                    // 0.56r wide.
                    var side = new Vector2(-dir.Y, dir.X) * r * 0.28f;
                    var at = dir * r * 0.8f;
                    s.Polygon("Spike", [at + side, at - side, dir * r * 1.45f], hair, o);
                }

                // Drawn over the spikes to hide their bases at 0.8r; the tips at 1.45r stand clear
                // of it.
                s.Polygon("Hair", cap, hair, o + 1, false);
                break;
            case HairStyle.Mohawk:
                for (int i = 0; i < 4; i++)
                {
                    // At 140, 115, 90 and 65 degrees. Without a cap beneath them the sides of the
                    // head stay bare.
                    var a = MathHelper.ToRadians(140f - (i * 25f));
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var side = new Vector2(-dir.Y, dir.X) * r * 0.2f;
                    s.Polygon("Crest", [(dir * r * 0.85f) + side, (dir * r * 0.85f) - side, dir * r * 1.6f], hair, o);
                }

                break;
            case HairStyle.Bun:
                s.Polygon("Hair", cap, hair, o);
                break;
            case HairStyle.Curly:
                // X and Y are a curl's centre and Z its radius, as fractions of the head's radius.
                Vector3[] curls = [new(-0.7f, 0.45f, 0.4f), new(-0.3f, 0.8f, 0.42f), new(0.2f, 0.88f, 0.38f), new(0.6f, 0.68f, 0.3f), new(-0.85f, 0f, 0.32f)];
                // Two passes are needed: all the dark discs come first, each larger by Outline,
                // then the curls on top. In a single pass the dark edge of one curl would cut
                // across its neighbour; this way only the outer edge of the whole mass stays dark.
                foreach (var c in curls)
                {
                    s.Circle("Curl Outline", new Vector2(c.X, c.Y) * r, (c.Z * r) + Outline, Palette.Outline, o, false);
                }

                foreach (var c in curls)
                {
                    s.Circle("Curl", new Vector2(c.X, c.Y) * r, c.Z * r, hair, o + 1, false);
                }

                break;
        }
    }

    /// <summary>
    /// The base order lies above face and hair. Cases go below it for parts that should sit behind
    /// the headgear, down to o - 3, and up to o + 2 for trim.
    /// </summary>
    private static void Gear(Sketch s, CharacterLook look, float r, int o)
    {
        var c = look.HeadgearColor;
        // The stripe colour wins when the look has one. Only the stunt helmet reads this; other
        // headgear uses the look's accent directly.
        var accent = look.Stripe ?? look.Accent;
        switch (look.Headgear)
        {
            case Headgear.StuntHelmet:
            {
                // The helmet's edge rises from 0.05r at the back to 0.7r at the front, a slope of
                // about 15 degrees, which leaves the face open. Strap and goggles are turned by
                // the same 15 degrees to follow it.
                var dome = Geometry.LeftOf(Geometry.Circle(new Vector2(-r * 0.04f, r * 0.04f), r * 1.12f, 40), new Vector2(-r * 1.2f, r * 0.05f), new Vector2(r * 1.2f, r * 0.7f));
                s.Polygon("Helmet", dome, c, o);
                s.Polygon("Helmet Stripe", Geometry.Column(dome, -r * 0.28f, r * 0.02f), accent, o + 1, false);
                s.Rounded("Goggle Strap", new Vector2(r * 0.0f, r * 0.6f), new Vector2(r * 1.7f, r * 0.16f), r * 0.06f, Palette.Pupil, o + 1, 15f, false);
                s.Rounded("Goggles", new Vector2(r * 0.5f, r * 0.78f), new Vector2(r * 0.5f, r * 0.3f), r * 0.12f, Palette.Metal, o + 2, 15f);
                s.Rounded("Goggle Glass", new Vector2(r * 0.52f, r * 0.78f), new Vector2(r * 0.36f, r * 0.18f), r * 0.07f, Palette.SkyMid, o + 2, 15f, false);
                break;
            }

            case Headgear.SpaceHelmet:
            {
                s.Capsule("Collar", new Vector2(0f, -r * 1.1f), new Vector2(r * 1.7f, r * 0.36f), Palette.Metal, o - 1);
                // At 1.3r this circle encloses the head and covers the face drawn before it; the
                // visor then goes on top.
                s.Circle("Helmet", new Vector2(-r * 0.05f, r * 0.05f), r * 1.3f, c, o);
                s.Ellipse("Visor", new Vector2(r * 0.32f, r * 0.02f), new Vector2(r * 1.34f, r * 1.1f), look.Visor ?? Palette.Glass, o + 1);
                s.Ellipse("Visor Shine", new Vector2(r * 0.62f, r * 0.3f), new Vector2(r * 0.22f, r * 0.42f), Palette.WithAlpha(Color.White, 0.6f), o + 2, -25f, false);
                s.Circle("Visor Glint", new Vector2(r * 0.78f, -r * 0.1f), r * 0.06f, Palette.WithAlpha(Color.White, 0.7f), o + 2, false);
                s.Rect("Antenna", new Vector2(-r * 0.75f, r * 1.35f), new Vector2(r * 0.08f, r * 0.6f), Palette.Metal, o - 1, 20f);
                // Placed at the top of the rod: leaning back 20 degrees, a rod 0.6r long ends near
                // (-0.85r, 1.63r). Move or turn one and the other has to follow.
                s.Circle("Antenna Tip", new Vector2(-r * 0.86f, r * 1.65f), r * 0.12f, look.Accent, o - 1);
                break;
            }

            case Headgear.NinjaHood:
                s.Polygon("Headband", Geometry.Band(Geometry.Circle(Vector2.Zero, r * 1.02f, 40), r * 0.42f, r * 0.62f), look.Accent, o);
                break;
            case Headgear.Headband:
                s.Polygon("Headband", Geometry.Band(Geometry.Circle(Vector2.Zero, r * 1.03f, 40), r * 0.4f, r * 0.58f), c, o);
                break;
            case Headgear.Cap:
            {
                var dome = Geometry.LeftOf(Geometry.Circle(new Vector2(-r * 0.02f, r * 0.06f), r * 1.06f, 40), new Vector2(-r * 1.2f, r * 0.18f), new Vector2(r * 1.2f, r * 0.3f));
                // Starts inside the cap, which is drawn one order higher and hides the brim's
                // inner end.
                s.Polygon("Cap Brim", [new(r * 0.5f, r * 0.42f), new(r * 1.55f, r * 0.34f), new(r * 1.58f, r * 0.24f), new(r * 0.5f, r * 0.26f)], Palette.Darken(c, 0.15f), o);
                s.Polygon("Cap", dome, c, o + 1);
                // Behind the cap, whose top is at 1.12r, so only the upper part of the button
                // shows.
                s.Circle("Cap Button", new Vector2(-r * 0.05f, r * 1.1f), r * 0.12f, c, o);
                break;
            }

            case Headgear.TopHat:
                // All three parts of the hat share the tilt of -6 degrees; a different one would
                // pull band and brim away from the crown.
                s.Rounded("Brim", new Vector2(0f, r * 0.8f), new Vector2(r * 1.9f, r * 0.18f), r * 0.08f, c, o, -6f);
                s.Rect("Crown", new Vector2(-r * 0.05f, r * 1.45f), new Vector2(r * 1.2f, r * 1.2f), c, o + 1, -6f);
                s.Rect("Hat Band", new Vector2(-r * 0.02f, r * 1.0f), new Vector2(r * 1.2f, r * 0.2f), look.Accent, o + 2, -6f, false);
                break;
            case Headgear.Beanie:
            {
                // Keeps what lies above 0.3r. The cuff is cut from this dome, so it runs from
                // there up to 0.52r along the same edge.
                var dome = Geometry.Clip(Geometry.Circle(new Vector2(-r * 0.02f, r * 0.04f), r * 1.08f, 40), -Vector2.UnitY, -r * 0.3f);
                s.Polygon("Beanie", dome, c, o);
                s.Polygon("Beanie Cuff", Geometry.Band(dome, -r, r * 0.52f), Palette.Darken(c, 0.18f), o + 1);
                // Lies behind the beanie, which hides its lower part and makes it look attached.
                s.Circle("Pompom", new Vector2(-r * 0.05f, r * 1.2f), r * 0.24f, look.Accent, o - 1);
                break;
            }

            case Headgear.Crown:
            {
                var gold = Palette.Gold;
                for (int i = 0; i < 3; i++)
                {
                    // Centres at -0.45r, 0 and 0.45r with bases 0.48r wide, so neighbouring points
                    // overlap slightly. The band, one order higher, covers the bases.
                    var x = r * (-0.45f + (i * 0.45f));
                    s.Polygon("Crown Point", [new(x - (r * 0.24f), r * 1.0f), new(x + (r * 0.24f), r * 1.0f), new(x, r * 1.5f)], gold, o);
                    s.Circle("Crown Ball", new Vector2(x, r * 1.52f), r * 0.07f, gold, o);
                }

                s.Rect("Crown Band", new Vector2(0f, r * 0.95f), new Vector2(r * 1.2f, r * 0.32f), gold, o + 1);
                s.Circle("Jewel", new Vector2(r * 0.05f, r * 0.95f), r * 0.1f, look.Accent, o + 2, false);
                break;
            }

            case Headgear.CowboyHat:
                s.Rounded("Hat Crown", new Vector2(-r * 0.05f, r * 1.12f), new Vector2(r * 1.3f, r * 0.8f), r * 0.3f, c, o);
                // In front of the crown, the reverse of the top hat, so the wide brim hides the
                // crown's lower edge.
                s.Ellipse("Hat Brim", new Vector2(0f, r * 0.76f), new Vector2(r * 2.6f, r * 0.36f), c, o + 1);
                s.Rect("Hat Band", new Vector2(-r * 0.05f, r * 0.9f), new Vector2(r * 1.3f, r * 0.14f), look.Accent, o + 2, 0f, false);
                break;
            case Headgear.VikingHelmet:
            {
                // The horns lie one order below the helmet, which covers their roots; the far one
                // is darkened for depth.
                s.Polygon("Horn", [new(-r * 0.75f, r * 0.45f), new(-r * 0.45f, r * 0.7f), new(-r * 1.2f, r * 1.5f), new(-r * 1.15f, r * 0.9f)], Palette.White, o);
                s.Polygon("Horn", [new(r * 0.55f, r * 0.5f), new(r * 0.8f, r * 0.3f), new(r * 1.3f, r * 1.3f), new(r * 1.0f, r * 1.2f)], Palette.Darken(Palette.White, 0.1f), o);
                var dome = Geometry.Clip(Geometry.Circle(new Vector2(0f, r * 0.05f), r * 1.08f, 40), -Vector2.UnitY, -r * 0.4f);
                s.Polygon("Helmet", dome, c, o + 1);
                s.Polygon("Helmet Rim", Geometry.Band(dome, -r, r * 0.56f), Palette.Gold, o + 2);
                s.Rect("Nose Guard", new Vector2(r * 0.9f, r * 0.42f), new Vector2(r * 0.13f, r * 0.42f), Palette.Gold, o + 2, -15f);
                break;
            }

            case Headgear.Fedora:
            {
                // Here the brim is behind the crown, and the parts share a tilt of -4 degrees.
                s.Ellipse("Hat Brim", new Vector2(r * 0.05f, r * 0.66f), new Vector2(r * 2.5f, r * 0.34f), Palette.Darken(c, 0.1f), o, -4f);
                s.Rounded("Hat Crown", new Vector2(-r * 0.04f, r * 1.02f), new Vector2(r * 1.4f, r * 0.74f), r * 0.3f, c, o + 1, -4f);
                s.Ellipse("Hat Dent", new Vector2(-r * 0.04f, r * 1.34f), new Vector2(r * 0.7f, r * 0.16f), Palette.Darken(c, 0.2f), o + 2, -4f, false);
                s.Rect("Hat Band", new Vector2(-r * 0.03f, r * 0.8f), new Vector2(r * 1.4f, r * 0.17f), Palette.Darken(c, 0.45f), o + 2, -4f, false);
                break;
            }

            case Headgear.ArmyHelmet:
            {
                // Cut level at 0.32r. The strap's order of o - 3 puts it over the head but below
                // hair and helmet, so its upper end disappears under the rim.
                var dome = Geometry.Clip(Geometry.Circle(new Vector2(-r * 0.04f, r * 0.1f), r * 1.12f, 40), -Vector2.UnitY, -r * 0.32f);
                // Seen from the side the strap drops from the rim in front of the ear to under the chin.
                s.Bar("Chin Strap", new Vector2(-r * 0.2f, r * 0.32f), new Vector2(r * 0.02f, -r * 0.98f), r * 0.07f, Palette.Darken(c, 0.35f), o - 3, false);
                s.Polygon("Helmet", dome, c, o);
                // From a circle of 1.2r against the dome's 1.12r, so the rim stands out, and it
                // starts at 0.3r to cover the dome's cut edge.
                s.Polygon("Helmet Rim", Geometry.Band(Geometry.Circle(new Vector2(-r * 0.04f, r * 0.1f), r * 1.2f, 40), r * 0.3f, r * 0.44f), Palette.Darken(c, 0.15f), o + 1);
                s.Circle("Helmet Spot", new Vector2(-r * 0.45f, r * 0.82f), r * 0.12f, Palette.Darken(c, 0.22f), o + 2, false);
                s.Circle("Helmet Spot", new Vector2(r * 0.2f, r * 0.98f), r * 0.09f, Palette.Darken(c, 0.22f), o + 2, false);
                break;
            }

            case Headgear.None:
                break;
        }
    }
}
