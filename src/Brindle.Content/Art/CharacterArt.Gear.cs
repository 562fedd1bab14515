/*
 * Draws what hangs on or around a figure and stands whole figures up for menus. The dressing
 * methods put flat shapes on an object they are given; later shapes with a higher drawing order
 * cover earlier ones, so the order offsets matter as much as the positions. The airbag is a
 * picture painted in code on first use and then shared through a static field. BuildStandingFigure
 * takes its sizes from PartSizes, stacks the parts from the feet up, and hands each one to its
 * dressing method, including those for the limbs, torso and head defined elsewhere in this partial
 * class.
 */
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

public static partial class CharacterArt
{
    /// <summary>
    /// Null until AirbagSprite is first read, then shared by later bags of whatever radius.
    /// </summary>
    private static Sprite? airbag;

    /// <summary>Where the jetpack's nozzle opens, relative to the jetpack's centre: the flame starts here.</summary>
    public static Vector2 JetpackNozzle(Vector2 size) => new(0f, -size.Y * 0.62f);

    /// <summary>Two tanks in the look's accent colour over a nozzle at the lower end.</summary>
    public static void DressJetpack(SceneObject jetpack, CharacterLook look, Vector2 size)
    {
        var s = SketchFor(jetpack);
        var o = JetpackOrder;
        var w = size.X;
        var h = size.Y;
        var tank = new Vector2(w * 0.56f, h * 0.84f);
        var accent = look.Accent;
        // The tanks overlap: the back one spans -0.48w to 0.08w and the front one -0.12w to 0.44w.
        var back = Geometry.Capsule(new Vector2(-w * 0.2f, h * 0.06f), tank);
        var front = Geometry.Capsule(new Vector2(w * 0.16f, h * 0.04f), tank);
        // The lower edge at -0.62h is the height JetpackNozzle returns, so change both together or
        // the flame leaves the opening.
        s.Polygon("Nozzle", [new(-w * 0.17f, -h * 0.4f), new(w * 0.17f, -h * 0.4f), new(w * 0.25f, -h * 0.62f), new(-w * 0.25f, -h * 0.62f)], Palette.Nozzle, o);
        s.Polygon("Tank", back, Palette.Darken(Palette.Metal, 0.12f), o + 1);
        // The band's upper limit h lies beyond the tank's top at 0.48h, so only the cut at 0.28h
        // shapes the cap.
        s.Polygon("Tank Cap", Geometry.Band(back, h * 0.28f, h), Palette.Darken(accent, 0.12f), o + 2, false);
        s.Polygon("Tank", front, Palette.Metal, o + 3);
        s.Polygon("Tank Cap", Geometry.Band(front, h * 0.26f, h), accent, o + 4, false);
        // Cap, band and shine can share one order because they don't meet: they start at 0.26h,
        // end at -0.08h, and lie between -0.05h and 0.22h.
        s.Polygon("Tank Band", Geometry.Band(front, -h * 0.18f, -h * 0.08f), accent, o + 4, false);
        s.Polygon("Tank Shine", Geometry.Column(Geometry.Band(front, -h * 0.05f, h * 0.22f), w * 0.2f, w * 0.3f), Palette.WithAlpha(Color.White, 0.55f), o + 4, false);
        // Covers the seam between the nozzle's top at -0.4h and the front tank's bottom at -0.38h,
        // hence the highest order.
        s.Rounded("Nozzle Ring", new Vector2(0f, -h * 0.41f), new Vector2(w * 0.5f, h * 0.07f), h * 0.02f, Palette.Steel, o + 5);
    }

    /// <summary>
    /// A canopy <paramref name="width"/> across, its rim from (-width/2, 0) to (width/2, 0) and its dome above,
    /// in panels of the look's accent colour and white.
    /// </summary>
    public static void DressParachute(SceneObject parachute, CharacterLook look, float width)
    {
        var s = new Sketch(parachute.Engine, parachute, WorldArt.CharacterLayer, Outline * 1.6f);
        var o = ParachuteOrder;
        var half = width * 0.5f;
        var height = width * 0.42f;
        // A full ellipse cut at y = 0 leaves the upper half; the limit of twice the height is out
        // of reach and cuts nothing.
        var dome = Geometry.Band(Geometry.Ellipse(Vector2.Zero, half, height, 48), 0f, height * 2f);
        const int panels = 6;
        var panelWidth = width / panels;
        for (int i = 0; i < panels; i++)
        {
            var x0 = -half + (i * panelWidth);
            var color = i % 2 == 0 ? look.Accent : Palette.White;
            s.Ellipse("Scallop", new Vector2(x0 + (panelWidth * 0.5f), 0f), new Vector2(panelWidth, width * 0.09f), Palette.Darken(color, 0.08f), o);
        }

        s.Polygon("Canopy", dome, Palette.White, o + 1);
        // Only the even panels are laid on, since the canopy beneath is already white. The step
        // has to agree with the colours of the scallops: for a width of 6, accent panels start at
        // -3, -1 and 1.
        for (int i = 0; i < panels; i += 2)
        {
            var x0 = -half + (i * panelWidth);
            s.Polygon("Panel", Geometry.Column(dome, x0, x0 + panelWidth), look.Accent, o + 2, false);
        }

        s.Polygon("Canopy Shine", Geometry.Band(Geometry.Ellipse(new Vector2(-half * 0.3f, height * 0.6f), half * 0.35f, height * 0.14f, 24), -height, height * 2f), Palette.WithAlpha(Color.White, 0.4f), o + 3, false);
        s.Polygon("Vent", Geometry.Band(Geometry.Ellipse(new Vector2(0f, height * 0.97f), width * 0.06f, height * 0.05f, 16), -height, height * 2f), Palette.Darken(look.Accent, 0.3f), o + 3, false);
    }

    /// <summary>A soft, see-through bubble with a bright rim and a highlight, centred on the object.</summary>
    public static void DressAirbag(SceneObject bag, float radius)
    {
        var s = new Sketch(bag.Engine, bag, WorldArt.CharacterLayer, 0f);
        s.Sprite("Bubble", AirbagSprite, Vector2.Zero, new Vector2(radius * 2f), Color.White, AirbagOrder);
    }

    /// <summary>
    /// At 256 pixels and 128 pixels per unit the sprite is 2 units across; DressAirbag stretches it
    /// to the bag's diameter.
    /// </summary>
    private static Sprite AirbagSprite => airbag ??= new Sprite(MakeAirbag(), pixelsPerUnit: 128f);

    private static Picture MakeAirbag()
    {
        const int size = 256;
        const float c = size * 0.5f;
        // 125 pixels, which leaves a 3 pixel margin so that the soft edge isn't cut off by the
        // picture's border.
        const float r = (size * 0.5f) - 3f;
        var p = new PixelPainter(size, size);
        var tint = Palette.Airbag;
        p.Paint((x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(c, c));
            var t = Math.Clamp(d / r, 0f, 1f);

            // Clear in the middle, denser towards the rim, as a film of plastic looks.
            var alpha = 0.16f + (0.5f * MathF.Pow(t, 6f));
            return (Palette.WithAlpha(tint, alpha), PixelPainter.Coverage(d - r));
        });
        p.Paint((x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(c, c));
            // Negative only where d lies between r - 3 and r, which gives a ring 3 pixels wide
            // just inside the edge.
            return (Palette.WithAlpha(Palette.Darken(tint, 0.35f), 0.75f), PixelPainter.Coverage(MathF.Abs(d - r + 1.5f) - 1.5f));
        });
        p.Ellipse(c - (r * 0.42f), c - (r * 0.45f), r * 0.24f, r * 0.13f, Palette.WithAlpha(Color.White, 0.75f));
        p.Circle(c - (r * 0.12f), c - (r * 0.66f), r * 0.06f, Palette.WithAlpha(Color.White, 0.8f));
        p.Ellipse(c + (r * 0.5f), c + (r * 0.52f), r * 0.16f, r * 0.06f, Palette.WithAlpha(Color.White, 0.35f));
        return p.ToPicture("airbag");
    }

    /// <summary>The part sizes for a look: the standard sizes scaled by its proportions, as the rig scales them.</summary>
    public static (Vector2 Torso, float Head, Vector2 UpperArm, Vector2 LowerArm, Vector2 UpperLeg, Vector2 LowerLeg) PartSizes(CharacterLook look)
    {
        // Limbs change in length only: a LimbLength of 1.1 makes them a tenth longer and no
        // thicker. The torso changes in width only.
        var limb = new Vector2(1f, look.LimbLength);
        return (TorsoSize * new Vector2(look.BodyWidth, 1f), HeadRadius * look.HeadScale, UpperArmSize * limb, LowerArmSize * limb, UpperLegSize * limb, LowerLegSize * limb);
    }

    /// <summary>
    /// A dressed figure standing with its feet on the root's origin, for menus and the gallery: the rig's
    /// parts as plain objects (no physics) named as the rig names them.
    /// </summary>
    public static SceneObject BuildStandingFigure(Engine engine, CharacterLook look, SceneObject? parent = null, bool jetpack = true)
    {
        var root = engine.CreateObject(look.Name, parent);
        var (torso, head, upperArm, lowerArm, upperLeg, lowerLeg) = PartSizes(look);
        // The rotation is in degrees, and the position is relative to the root at the feet.
        SceneObject Part(string name, Vector2 centre, float rotation = 0f)
        {
            var part = engine.CreateObject(name, root);
            part.Transform.LocalPosition = new Vector3(centre, 0f);
            part.Transform.LocalRotation = rotation;
            return part;
        }

        // Heights build on each other from the ground up, so a longer shin lifts all that follows.
        // The amounts taken off make neighbours overlap at the joints. With a shin 0.2 wide and
        // 0.5 long, its centre is at 0.29 + Outline and the knee at 0.29 + 0.25 - 0.07 = 0.47 +
        // Outline.
        var lowerLegY = 0.04f + (lowerLeg.Y * 0.5f) + Outline;
        var kneeY = lowerLegY + (lowerLeg.Y * 0.5f) - (lowerLeg.X * 0.35f);
        var upperLegY = kneeY + (upperLeg.Y * 0.5f) - (upperLeg.X * 0.3f);
        var hipY = upperLegY + (upperLeg.Y * 0.5f) - (upperLeg.X * 0.4f);
        var torsoY = hipY + (torso.Y * 0.5f) - 0.06f;
        var shoulderY = torsoY + (torso.Y * 0.5f) - (upperArm.X * 0.7f);
        var headY = torsoY + (torso.Y * 0.5f) + (head * 0.95f);

        foreach (var front in new[] { false, true })
        {
            var side = front ? "Front" : "Back";
            var x = front ? 0.05f : -0.05f;
            DressUpperLeg(Part("UpperLeg" + side, new Vector2(x, upperLegY)), look, upperLeg, front);
            DressLowerLeg(Part("LowerLeg" + side, new Vector2(x, lowerLegY)), look, lowerLeg, front);

            // The arms hang a little away from the body, the near one forwards and the far one back.
            var tilt = front ? 7f : -6f;
            var shoulder = new Vector2(front ? 0.02f : -0.04f, shoulderY);
            // Straight down turned by the tilt: 7 degrees gives about (0.12, -0.99), slightly
            // forwards. The parts get the same tilt, so they lie along this line.
            var down = new Vector2(MathF.Sin(MathHelper.ToRadians(tilt)), -MathF.Cos(MathHelper.ToRadians(tilt)));
            var upperCentre = shoulder + (down * ((upperArm.Y * 0.5f) - (upperArm.X * 0.5f)));
            // Shoulder and elbow each sit half the arm's width in from its ends, which leaves
            // length minus width between them.
            var elbow = shoulder + (down * (upperArm.Y - upperArm.X));
            var lowerCentre = elbow + (down * ((lowerArm.Y * 0.5f) - (lowerArm.X * 0.4f)));
            DressUpperArm(Part("UpperArm" + side, upperCentre, tilt), look, upperArm, front);
            DressLowerArm(Part("LowerArm" + side, lowerCentre, tilt), look, lowerArm, front);
        }

        DressTorso(Part("Torso", new Vector2(0f, torsoY)), look, torso);
        DressHead(Part("Head", new Vector2(0.01f, headY)), look, head);
        if (jetpack)
        {
            // The pack's front fifth reaches into the torso's width, so no gap shows at the back.
            // Its size doesn't follow the look's proportions.
            DressJetpack(Part("Jetpack", new Vector2((-torso.X * 0.5f) - (JetpackSize.X * 0.3f), torsoY + 0.03f)), look, JetpackSize);
        }

        return root;
    }
}
