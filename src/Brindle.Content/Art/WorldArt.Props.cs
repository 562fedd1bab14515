/*
 * Builds the props that stand on or near the ground, such as trees, a barn, distance signs and the
 * crane that holds the rope, and offers each as a Template. Each builder creates a root object at
 * the prop's origin, makes a Sketch on a prop layer and adds the parts as children in metres.
 * Sorting orders decide what covers what within a prop, so a new part must be fitted between its
 * neighbours' orders. Distance signs can also be changed after they are built: RelabelDistanceSign
 * finds their parts again by component and name.
 */
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

public static partial class WorldArt
{
    /// <summary>Outline of props near the ground, in metres.</summary>
    public const float PropOutline = 0.045f;

    /// <summary>
    /// These two names are keys as well as labels: DistanceSign gives them to the parts and
    /// RelabelDistanceSign looks the parts up by them, so both must keep using the constants.
    /// </summary>
    private const string SignBoard = "Board";
    private const string SignStripe = "Board Stripe";

    /// <summary>
    /// Filled at the first read of PropTemplates and returned from then on. Repeated entries are
    /// the same Template and act as weights: of the 22 entries 4 are grass tufts, so a uniform pick
    /// gives grass about 18% of the time and the barn about 5%.
    /// </summary>
    private static IReadOnlyList<Template>? props;

    public static Template RoundTree { get; } = Template.From("Round Tree", e => Tree(e, "Round Tree", Palette.TreeGreen, Palette.TreeGreenLight, 1f));

    /// <summary>
    /// Shares Tree with the round tree; at scale 0.85 the crown tops out near 3.9 m instead of 4.55
    /// m.
    /// </summary>
    public static Template AutumnTree { get; } = Template.From("Autumn Tree", e => Tree(e, "Autumn Tree", Palette.AutumnOrange, Palette.AutumnLight, 0.85f));

    public static Template PineTree { get; } = Template.From("Pine Tree", Pine);

    public static Template BirchTree { get; } = Template.From("Birch Tree", Birch);

    public static Template Bush { get; } = Template.From("Bush", BuildBush);

    public static Template Rock { get; } = Template.From("Rock", BuildRock);

    public static Template Fence { get; } = Template.From("Fence", BuildFence);

    public static Template Flowers { get; } = Template.From("Flowers", BuildFlowers);

    public static Template GrassTuft { get; } = Template.From("Grass Tuft", BuildTuft);

    public static Template Barn { get; } = Template.From("Barn", BuildBarn);

    public static Template Windmill { get; } = Template.From("Windmill", BuildWindmill);

    /// <summary>
    /// Props for a spawner to scatter along the ground, origin at the foot: small things repeated so that
    /// picking uniformly makes them common, and the barn and windmill once each as rare landmarks.
    /// </summary>
    public static IReadOnlyList<Template> PropTemplates => props ??=
    [
        GrassTuft, GrassTuft, GrassTuft, GrassTuft,
        Flowers, Flowers, Flowers,
        Bush, Bush, Bush,
        Rock, Rock,
        Fence, Fence,
        RoundTree, RoundTree, AutumnTree, PineTree, PineTree, BirchTree,
        Barn, Windmill,
    ];

    /// <summary>
    /// A post with a board showing "<paramref name="metres"/> m", origin at the post's foot. Placed every
    /// 50 m, the boards make speed readable at a glance.
    /// </summary>
    public static Template DistanceSign(int metres) => Template.From("Distance Sign " + metres, e =>
    {
        // One name for every sign: a sign that has scrolled past is relabelled for a later distance.
        var root = e.CreateObject("Distance Sign");
        var s = new Sketch(e, root, GroundPropLayer, PropOutline);
        Span<char> words = stackalloc char[16];
        // The string is made first because its length also sets the widths of the board and the
        // stripe: "100 m" has 5 characters, which gives a board 0.7 + 5 × 0.36 = 2.5 m wide.
        var text = new string(words[..WriteSignText(words, metres)]);

        // The post spans -0.05 to 2.05, so its foot sinks slightly below the origin and its top
        // ends behind the board, whose lower edge is at 1.7. Orders 0 to 3 stack post, board,
        // stripe and text.
        s.Rect("Post", new Vector2(0f, 1.0f), new Vector2(0.22f, 2.1f), Palette.Wood, 0);
        s.Rounded(SignBoard, new Vector2(0f, 2.2f), SignBoardSize(text.Length), 0.16f, Palette.SignBoard, 1);
        s.Rect(SignStripe, new Vector2(0f, 1.8f), SignStripeSize(text.Length), Palette.Accent, 2, 0f, false);
        var label = e.CreateObject("Label", root);
        label.Transform.LocalPosition = new Vector3(0f, 2.27f, 0f);
        var t = label.AddComponent<WorldText>();
        t.Text = text;
        t.CharacterSize = 0.72f;
        t.Bold = true;
        t.Color = Palette.SignText;
        t.SortingLayer = GroundPropLayer;
        t.SortingOrder = 3;
        return root;
    });

    /// <summary>Writes a sign's words, "<paramref name="metres"/> m", into a buffer of at least 16; returns the length.</summary>
    public static int WriteSignText(Span<char> buffer, int metres)
    {
        // The number goes in first and n, its length, tells where the unit starts: 250 writes "250
        // m" and returns 5. The longest int has 11 characters with its sign, so 13 are needed at
        // most and a buffer of 16 leaves room. The invariant culture keeps the text the same on
        // every machine.
        metres.TryFormat(buffer, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        " m".AsSpan().CopyTo(buffer[n..]);
        return n + 2;
    }

    /// <summary>Makes a sign from <see cref="DistanceSign"/> show another distance, its board fitted to the words, without new strings.</summary>
    public static void RelabelDistanceSign(SceneObject sign, int metres)
    {
        Span<char> words = stackalloc char[16];
        var length = WriteSignText(words, metres);
        var t = sign.Transform;
        // Only direct children are visited, which is where DistanceSign puts its parts. The post
        // matches neither name and keeps its size.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var part = t.GetChild(i).Object;
            if (part.GetComponent<WorldText>() is { } label)
            {
                // The label is recognised by its WorldText component, so its object name plays no
                // part here.
                label.Block.SetText(words[..length]);
            }
            else if (part.GetComponent<SpriteRenderer>() is { } shape)
            {
                if (part.Name == SignBoard)
                {
                    // Size alone is enough, since the board is centred on the post and grows
                    // evenly to both sides: going from "50 m" to "1000 m" widens it from 2.14 to
                    // 2.86.
                    shape.Size = SignBoardSize(length);
                }
                else if (part.Name == SignStripe)
                {
                    shape.Size = SignStripeSize(length);
                }
            }
        }
    }

    // Big enough that the number still reads from the zoomed-out camera of a fast flight.
    private static Vector2 SignBoardSize(int letters) => new(0.7f + (0.36f * letters), 1.0f);

    /// <summary>
    /// Follows the board's width formula less 0.28, which leaves 0.14 free at each end: 1.86
    /// against 2.14 for four characters. A change to the board's formula has to be made here too.
    /// </summary>
    private static Vector2 SignStripeSize(int letters) => new(0.7f + (0.36f * letters) - 0.28f, 0.08f);

    /// <summary>
    /// A tower crane the rope hangs from: the pulley at the end of its jib is the template's origin, the mast
    /// stands well clear of the swing to the left and reaches 16 m down, past the ground from y = 13. It is
    /// drawn behind the ground, which hides any length below the surface.
    /// </summary>
    public static Template AnchorPost { get; } = Template.From("Anchor Post", BuildCrane);

    /// <summary>
    /// Multiplies the heights and radii by scale, but leaves the trunk's foot at -0.1 and the
    /// outline width as they are, so a smaller tree is sunk just as deep and has lines as thick as
    /// a large one.
    /// </summary>
    private static SceneObject Tree(Engine e, string name, Color crown, Color light, float scale)
    {
        var root = e.CreateObject(name);
        var s = new Sketch(e, root, GroundPropLayer, PropOutline);
        var k = scale;
        s.Polygon("Trunk", [new(-0.22f * k, -0.1f), new(0.22f * k, -0.1f), new(0.15f * k, 2.4f * k), new(-0.15f * k, 2.4f * k)], Palette.Wood, 0);
        s.Bar("Branch", new Vector2(0.05f, 1.7f * k), new Vector2(0.55f * k, 2.3f * k), 0.12f * k, Palette.Wood, 0);
        // In each entry X and Y are the centre and Z is the radius. The blobs take orders 1 and 2,
        // which puts the crown over the trunk and leaves 3 for the highlights.
        Blobs(s, crown, [new(0f, 3.3f * k, 1.25f * k), new(-0.95f * k, 2.65f * k, 0.85f * k), new(0.95f * k, 2.7f * k, 0.9f * k), new(0.1f * k, 2.45f * k, 0.9f * k)], 1);
        s.Circle("Shine", new Vector2(-0.35f * k, 3.65f * k), 0.45f * k, light, 3, false);
        s.Circle("Shine Small", new Vector2(-0.95f * k, 2.9f * k), 0.3f * k, light, 3, false);
        return root;
    }

    /// <summary>Overlapping circles read as one shape: every outline first, then every fill.</summary>
    private static void Blobs(Sketch s, Color color, Vector3[] circles, int order)
    {
        // The outline is a larger disc behind the fills rather than the renderer's own, which
        // would draw a ring across the neighbouring circles. A circle of radius 0.5 at outline
        // width 0.045 gets a disc of 0.545, and where circles overlap the fills on the next order
        // hide it, so only the outer rim shows. Each call uses up two orders, so details on top
        // must start at order + 2.
        foreach (var c in circles)
        {
            s.Circle("Blob Outline", new Vector2(c.X, c.Y), c.Z + s.OutlineWidth, s.OutlineColor, order, false);
        }

        foreach (var c in circles)
        {
            s.Circle("Blob", new Vector2(c.X, c.Y), c.Z, color, order + 1, false);
        }
    }

    private static SceneObject Pine(Engine e)
    {
        var root = e.CreateObject("Pine Tree");
        var s = new Sketch(e, root, GroundPropLayer, PropOutline);
        s.Rect("Trunk", new Vector2(0f, 0.5f), new Vector2(0.34f, 1.2f), Palette.WoodDark, 0);
        for (int i = 0; i < 3; i++)
        {
            // Each tier is narrower than the one below and starts beneath its tip: half widths are
            // 1.55, 1.2 and 0.85, bases 0.8, 1.85 and 2.9, tips 2.7, 3.55 and 4.4. Changing one
            // step can open a gap between tiers.
            var w = 1.55f - (i * 0.35f);
            var y0 = 0.8f + (i * 1.05f);
            var tip = y0 + 1.9f - (i * 0.2f);
            // The extra points 0.2 below the tip blunt the top while keeping the polygon convex.
            // The order rises with i, so each tier covers the tip and the light patch of the tier
            // below.
            s.Polygon("Tier", [new(-w, y0), new(w, y0), new(w * 0.2f, tip - 0.2f), new(0f, tip), new(-w * 0.2f, tip - 0.2f)], Palette.PineGreen, 1 + i);
            s.Polygon("Tier Light", [new(-w * 0.85f, y0 + 0.1f), new(-w * 0.25f, y0 + 0.1f), new(-w * 0.05f, tip - 0.45f)], Palette.PineGreenLight, 1 + i, false);
        }

        return root;
    }

    private static SceneObject Birch(Engine e)
    {
        var root = e.CreateObject("Birch Tree");
        var s = new Sketch(e, root, GroundPropLayer, PropOutline);
        s.Rect("Trunk", new Vector2(0f, 1.6f), new Vector2(0.3f, 3.4f), Palette.BirchBark, 0);
        for (int i = 0; i < 4; i++)
        {
            // Marks sit 0.7 m apart from 0.5 up to 2.6 and alternate slightly left and right of
            // the middle. Each is 0.14 wide, so it stays within the 0.3 trunk.
            s.Rect("Mark", new Vector2(i % 2 == 0 ? -0.05f : 0.06f, 0.5f + (i * 0.7f)), new Vector2(0.14f, 0.06f), Palette.Outline, 1, 0f, false);
        }

        s.Ellipse("Crown", new Vector2(0f, 4.3f), new Vector2(1.9f, 3.4f), Palette.TreeGreenLight, 2);
        s.Ellipse("Crown Shade", new Vector2(0.3f, 3.9f), new Vector2(0.9f, 2.0f), Palette.TreeGreen, 3, 0f, false);
        s.Ellipse("Crown Shine", new Vector2(-0.35f, 4.9f), new Vector2(0.5f, 1.0f), Palette.Lighten(Palette.TreeGreenLight, 0.35f), 3, 0f, false);
        return root;
    }

    private static SceneObject BuildBush(Engine e)
    {
        var root = e.CreateObject("Bush");
        var s = new Sketch(e, root, GroundPropLayer, PropOutline);
        // The lowest circle reaches down to 0.3 - 0.5 = -0.2, which sets the bush a little below
        // its origin. Orders 0 and 1 are taken by the blobs, hence 2 for the shine and 3 for the
        // berries.
        Blobs(s, Palette.TreeGreen, [new(-0.55f, 0.45f, 0.5f), new(0.1f, 0.7f, 0.65f), new(0.7f, 0.42f, 0.45f), new(0f, 0.3f, 0.5f)], 0);
        s.Circle("Shine", new Vector2(-0.1f, 1.0f), 0.22f, Palette.TreeGreenLight, 2, false);
        s.Circle("Berry", new Vector2(0.45f, 0.6f), 0.08f, Palette.FlowerRed, 3);
        s.Circle("Berry", new Vector2(-0.4f, 0.35f), 0.08f, Palette.FlowerRed, 3);
        s.Circle("Berry", new Vector2(0.1f, 0.3f), 0.07f, Palette.FlowerRed, 3);
        return root;
    }

    private static SceneObject BuildRock(Engine e)
    {
        var root = e.CreateObject("Rock");
        var s = new Sketch(e, root, GroundPropLayer, PropOutline);
        s.Polygon("Boulder", [new(-0.9f, -0.05f), new(0.85f, -0.05f), new(0.95f, 0.35f), new(0.5f, 0.9f), new(-0.2f, 1.0f), new(-0.8f, 0.55f)], Palette.Rock, 0);
        // The facet and the shade have no outline and stay inside the boulder's edge, so its own
        // outline remains unbroken around them.
        s.Polygon("Facet", [new(-0.2f, 0.95f), new(0.45f, 0.85f), new(0.1f, 0.5f), new(-0.55f, 0.55f)], Palette.RockLight, 1, false);
        s.Polygon("Shade", [new(0.2f, -0.02f), new(0.82f, -0.02f), new(0.9f, 0.33f), new(0.55f, 0.6f)], Palette.RockDark, 1, false);
        s.Polygon("Pebble", [new(0.9f, -0.05f), new(1.4f, -0.05f), new(1.35f, 0.22f), new(1.05f, 0.3f)], Palette.Rock, 2);
        return root;
    }

    private static SceneObject BuildFence(Engine e)
    {
        var root = e.CreateObject("Fence");
        var s = new Sketch(e, root, GroundPropLayer, PropOutline);
        s.Rect("Rail", new Vector2(0f, 0.85f), new Vector2(2.6f, 0.16f), Palette.WoodLight, 0);
        s.Rect("Rail", new Vector2(0f, 0.45f), new Vector2(2.6f, 0.16f), Palette.WoodLight, 0);
        // The outer posts end at 1.21 from the middle and the rails at 1.3, so the rails stick out
        // 0.09 on both sides. The posts are on the higher order and stand in front.
        foreach (var x in new[] { -1.1f, 0f, 1.1f })
        {
            s.Polygon("Post", [new(x - 0.11f, -0.1f), new(x + 0.11f, -0.1f), new(x + 0.11f, 1.05f), new(x, 1.2f), new(x - 0.11f, 1.05f)], Palette.White, 1);
        }

        return root;
    }

    private static SceneObject BuildFlowers(Engine e)
    {
        var root = e.CreateObject("Flowers");
        var s = new Sketch(e, root, GroundPropLayer, 0.03f);
        // One list drives both loops below, so a stem and its petals share the same point; adding
        // an entry adds a whole flower.
        var heads = new[] { (new Vector2(-0.25f, 0.55f), Palette.FlowerRed), (new Vector2(0.05f, 0.75f), Palette.FlowerYellow), (new Vector2(0.32f, 0.5f), Palette.FlowerPink) };
        foreach (var (head, _) in heads)
        {
            // Stems start at half the head's x, which makes them fan out from the middle: the head
            // at -0.25 has its stem's foot at -0.125.
            s.Bar("Stem", new Vector2(head.X * 0.5f, -0.05f), head, 0.05f, Palette.GrassDark, 0, false);
        }

        s.Polygon("Leaf", [new(0f, 0f), new(-0.28f, 0.22f), new(-0.1f, 0.1f)], Palette.Grass, 1, false);
        foreach (var (head, color) in heads)
        {
            s.Circle("Petals", head, 0.13f, color, 1);
            s.Circle("Centre", head, 0.055f, Palette.FlowerCentre, 2, false);
        }

        return root;
    }

    private static SceneObject BuildTuft(Engine e)
    {
        var root = e.CreateObject("Grass Tuft");
        // With a width of 0 the blades get no outline, although the calls leave the outline flag
        // at true.
        var s = new Sketch(e, root, GroundPropLayer, 0f);
        s.Polygon("Blade", [new(-0.3f, -0.02f), new(-0.12f, -0.02f), new(-0.42f, 0.45f)], Palette.GrassDark, 0);
        s.Polygon("Blade", [new(-0.12f, -0.02f), new(0.1f, -0.02f), new(0.0f, 0.62f)], Palette.Grass, 1);
        s.Polygon("Blade", [new(0.05f, -0.02f), new(0.28f, -0.02f), new(0.38f, 0.42f)], Palette.GrassLight, 1);
        return root;
    }

    private static SceneObject BuildBarn(Engine e)
    {
        var root = e.CreateObject("Barn");
        var s = new Sketch(e, root, FarPropLayer, PropOutline * 1.3f);

        // The silo behind the barn.
        s.Rect("Silo", new Vector2(-4.3f, 3.1f), new Vector2(2.2f, 6.6f), Palette.RockLight, 0);
        // A full circle centred on the silo's top edge, 3.1 + 3.3 = 6.4. Its radius is half the
        // silo's width, so the dome meets the sides without a step; move or resize the two
        // together.
        s.Circle("Silo Dome", new Vector2(-4.3f, 6.4f), 1.1f, Palette.Steel, 0);
        s.Rect("Silo Band", new Vector2(-4.3f, 4.4f), new Vector2(2.2f, 0.14f), Palette.RockDark, 1, 0f, false);
        s.Rect("Silo Band", new Vector2(-4.3f, 2.2f), new Vector2(2.2f, 0.14f), Palette.RockDark, 1, 0f, false);

        s.Rect("Walls", new Vector2(0f, 2.0f), new Vector2(6f, 4.2f), Palette.BarnRed, 2);
        s.Polygon("Roof", [new(-3.5f, 3.9f), new(3.5f, 3.9f), new(2.6f, 5.5f), new(0f, 6.6f), new(-2.6f, 5.5f)], Palette.BarnRoof, 3);
        // Lies inside the roof polygon and one order above it, so what remains visible of the roof
        // is a border along the slopes.
        s.Polygon("Gable", [new(-2.6f, 4.1f), new(2.6f, 4.1f), new(2.0f, 5.2f), new(0f, 6.1f), new(-2.0f, 5.2f)], Palette.BarnRed, 4, false);
        s.Rect("Loft", new Vector2(0f, 4.75f), new Vector2(1.1f, 0.9f), Palette.White, 5);
        s.Rect("Loft Door", new Vector2(0f, 4.75f), new Vector2(0.8f, 0.65f), Palette.WoodDark, 6, 0f, false);
        s.Rect("Door Frame", new Vector2(0f, 1.35f), new Vector2(2.8f, 2.9f), Palette.White, 5);
        s.Rect("Door", new Vector2(0f, 1.35f), new Vector2(2.4f, 2.5f), Palette.Darken(Palette.BarnRed, 0.15f), 6, 0f, false);
        // Flat ends keep the crossed braces within the 2.4 by 2.5 door; rounded ones would reach
        // 0.1 farther at each end.
        s.Bar("Brace", new Vector2(-1.1f, 0.2f), new Vector2(1.1f, 2.5f), 0.2f, Palette.White, 7, false, false);
        s.Bar("Brace", new Vector2(1.1f, 0.2f), new Vector2(-1.1f, 2.5f), 0.2f, Palette.White, 7, false, false);
        s.Rect("Trim", new Vector2(0f, 0.05f), new Vector2(6f, 0.25f), Palette.White, 7, 0f, false);
        return root;
    }

    private static SceneObject BuildWindmill(Engine e)
    {
        var root = e.CreateObject("Windmill");
        var s = new Sketch(e, root, FarPropLayer, PropOutline * 1.3f);
        s.Polygon("Tower", [new(-2.0f, -0.2f), new(2.0f, -0.2f), new(1.2f, 8.5f), new(-1.2f, 8.5f)], Palette.White, 0);
        s.Polygon("Tower Shade", [new(0.9f, -0.1f), new(1.9f, -0.1f), new(1.15f, 8.4f), new(0.6f, 8.4f)], Palette.PanelShade, 1, false);
        s.Rounded("Door", new Vector2(0f, 0.85f), new Vector2(1.0f, 1.8f), 0.45f, Palette.WoodDark, 2);
        s.Circle("Window", new Vector2(0f, 4.6f), 0.42f, Palette.SkyMid, 2);
        s.Polygon("Cap", [new(-1.6f, 8.3f), new(1.6f, 8.3f), new(1.1f, 9.4f), new(0f, 10.0f), new(-1.1f, 9.4f)], Palette.BarnRed, 3);
        var hub = new Vector2(0f, 8.9f);
        for (int i = 0; i < 4; i++)
        {
            // Puts the arms a quarter turn apart at 20, 110, 200 and 290 degrees. The arm at 290
            // reaches lowest, to about 8.9 - 4.9 = 4 m, which is well clear of the ground.
            var angle = MathHelper.ToRadians(20f + (i * 90f));
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // The arm's direction turned a quarter turn counter-clockwise. Sails and slats are
            // laid out along dir and across, so they sit on the same side of each arm whatever its
            // angle.
            var across = new Vector2(-dir.Y, dir.X);
            s.Bar("Arm", hub, hub + (dir * 5.2f), 0.18f, Palette.WoodDark, 4, true, false);
            var a = hub + (dir * 1.0f);
            var b = hub + (dir * 5.0f);
            // The sail runs from 1 to 5 m along the arm and widens from 1.0 to 1.25. The slats'
            // lengths follow that taper: the sail is about 1.08 wide at 2.3 m and 1.16 at 3.6 m,
            // so slats of 1.05 and 1.15 end just inside its edge.
            s.Polygon("Sail", [a, b, b + (across * 1.25f), a + (across * 1.0f)], Palette.Panel, 5);
            s.Bar("Slat", hub + (dir * 2.3f), hub + (dir * 2.3f) + (across * 1.05f), 0.07f, Palette.WoodLight, 6, false, false);
            s.Bar("Slat", hub + (dir * 3.6f), hub + (dir * 3.6f) + (across * 1.15f), 0.07f, Palette.WoodLight, 6, false, false);
        }

        // Highest order of the windmill, so it covers the point where the four arms start.
        s.Circle("Hub", hub, 0.42f, Palette.WoodDark, 7);
        return root;
    }

    private static SceneObject BuildCrane(Engine e)
    {
        var root = e.CreateObject("Anchor Post");
        var s = new Sketch(e, root, FarPropLayer, PropOutline);
        // Measured from the pulley at the origin: the mast's centre line is 9 m to the left, its
        // rails are half to either side, and jibY is the jib's middle height. Most parts are
        // placed from these values and move with them.
        const float mastX = -9f;
        const float half = 0.55f;
        const float bottom = -16f;
        const float top = 1.2f;
        const float jibY = 0.55f;

        // The lattice mast: two rails, braced in a zigzag every metre and a half.
        s.Rect("Rail", new Vector2(mastX - half, (bottom + top) * 0.5f), new Vector2(0.2f, top - bottom), Palette.CraneYellow, 2);
        s.Rect("Rail", new Vector2(mastX + half, (bottom + top) * 0.5f), new Vector2(0.2f, top - bottom), Palette.CraneYellow, 2);
        var braces = 0;
        // Starts from the buried end in steps of 1.5 and stops before a brace would rise past the
        // jib's middle: eleven braces, the last from -1.0 to 0.5.
        for (var y = bottom; y < jibY - 1.5f; y += 1.5f)
        {
            // Swaps the sides on every pass, so a brace begins on the rail where the one below
            // ended and the zigzag is unbroken: the first goes from -9.55 to -8.45, the next back
            // again.
            var flip = braces++ % 2 == 0 ? 1f : -1f;
            s.Bar("Brace", new Vector2(mastX - (half * flip), y), new Vector2(mastX + (half * flip), y + 1.5f), 0.11f, Palette.CraneDark, 1, true, false);
            s.Rect("Tie", new Vector2(mastX, y), new Vector2(half * 2f, 0.1f), Palette.CraneDark, 1, 0f, false);
        }

        // The jib out to the pulley and the counter-jib with its weight.
        s.Rect("Jib Chord", new Vector2((mastX + 0.4f) * 0.5f, jibY + 0.3f), new Vector2(-mastX + 0.4f, 0.16f), Palette.CraneYellow, 4);
        s.Rect("Jib Chord", new Vector2((mastX + 0.4f) * 0.5f, jibY - 0.3f), new Vector2(-mastX + 0.4f, 0.16f), Palette.CraneYellow, 4);
        var n = 0;
        // Begins at the mast's right rail, -8.45, and alternates rising and falling braces, each
        // starting where the last one ended. The limit lets the tenth and last start at about
        // -0.35, near the pulley.
        for (var x = mastX + half; x < -0.3f; x += 0.9f)
        {
            var up = n++ % 2 == 0;
            s.Bar("Jib Brace", new Vector2(x, up ? jibY - 0.3f : jibY + 0.3f), new Vector2(x + 0.9f, up ? jibY + 0.3f : jibY - 0.3f), 0.08f, Palette.CraneDark, 3, true, false);
        }

        s.Rect("Counter Jib", new Vector2(mastX - 2.4f, jibY), new Vector2(4.2f, 0.35f), Palette.CraneYellow, 4);
        s.Rounded("Counterweight", new Vector2(mastX - 3.6f, jibY - 0.75f), new Vector2(1.4f, 1.3f), 0.12f, Palette.Concrete, 5);
        s.Rect("Counterweight Line", new Vector2(mastX - 3.6f, jibY - 0.7f), new Vector2(1.4f, 0.08f), Palette.RockDark, 6, 0f, false);
        s.Polygon("Peak", [new(mastX - half, top), new(mastX + half, top), new(mastX, top + 2.2f)], Palette.CraneYellow, 5);
        // Both cables leave the mast just under the peak's tip at 3.4 and have the crane's lowest
        // order, so their ends are hidden behind the peak and the jibs.
        s.Bar("Pendant", new Vector2(mastX, top + 2.1f), new Vector2(-1.5f, jibY + 0.35f), 0.06f, Palette.Steel, 0, false);
        s.Bar("Pendant", new Vector2(mastX, top + 2.1f), new Vector2(mastX - 3.8f, jibY + 0.2f), 0.06f, Palette.Steel, 0, false);
        s.Rounded("Cab", new Vector2(mastX + 1.1f, jibY - 1.05f), new Vector2(1.3f, 1.1f), 0.15f, Palette.White, 5);
        s.Rounded("Cab Window", new Vector2(mastX + 1.3f, jibY - 0.95f), new Vector2(0.75f, 0.6f), 0.1f, Palette.SkyMid, 6, 0f, false);
        s.Rect("Flag Pole", new Vector2(mastX, top + 2.7f), new Vector2(0.06f, 1.1f), Palette.Steel, 6, 0f, false);
        s.Polygon("Flag", [new(mastX + 0.03f, top + 3.2f), new(mastX + 0.03f, top + 2.7f), new(mastX + 0.8f, top + 2.95f)], Palette.Accent, 6);

        // The trolley and pulley the rope runs over; its bottom is the origin.
        s.Rounded("Trolley", new Vector2(0f, jibY - 0.05f), new Vector2(0.8f, 0.4f), 0.08f, Palette.Steel, 7);
        s.Rect("Hanger", new Vector2(0f, 0.2f), new Vector2(0.12f, 0.3f), Palette.Steel, 6);
        s.Circle("Pulley", new Vector2(0f, 0.15f), 0.17f, Palette.SteelLight, 8);
        s.Circle("Pulley Hub", new Vector2(0f, 0.15f), 0.06f, Palette.Steel, 9);

        // A concrete footing half buried at the ground (13 m below the pulley when it hangs at y = 13).
        s.Rect("Footing", new Vector2(mastX, -13.1f), new Vector2(2.6f, 0.8f), Palette.Concrete, 7);
        return root;
    }
}
