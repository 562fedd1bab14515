/*
 * Turns an IconKind into a small tree of interface images. Build makes a centred root object,
 * gives an IconSketch the scale and colour, and Draw runs the case for that kind. The sketch's
 * shape methods take grid coordinates and end in Piece, which creates one child image and converts
 * the grid to canvas units. Bar and Poly make one piece, while Arc and Star make several. The
 * order of calls in a case matters, because the cases count on later pieces covering earlier ones.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

/// <summary>
/// Each value needs a case in Draw. One without a case raises no error and leaves an empty root
/// object. The member's name also becomes part of the root's name, such as "Play Icon".
/// </summary>
public enum IconKind
{
    Jetpack,
    Parachute,
    Airbag,
    Spin,
    Pause,
    Play,
    Restart,
    Fuel,
    Coin,
    Lock,
    Star,
    Trophy,
    Settings,
    SoundOn,
    SoundOff,
    MusicOn,
    MusicOff,
    Chest,
    ArrowUp,
    ArrowDown,
    Close,
    Back,
    Characters,
    Upgrades,
    Leaderboard,
    Achievements,

    /// <summary>The jetpack firing at full blast: the jetpack-force upgrade.</summary>
    JetpackFlame,

    /// <summary>A bold plus: buy one more level.</summary>
    Plus,

    /// <summary>A globe with its lines: the language.</summary>
    Globe,

    /// <summary>A phone shaking: vibration.</summary>
    Vibration,
}

/// <summary>
/// Interface icons built from shapes: one colour with a darker and a lighter shade of it for details, so an
/// icon tints with its button. Drawn on a 100-unit grid scaled to the size asked for; crisp at any size.
/// </summary>
public static class InterfaceIcons
{
    /// <summary>Builds the icon centred in <paramref name="parent"/>'s rectangle, <paramref name="size"/> canvas units square.</summary>
    public static SceneObject Build(IconKind kind, SceneObject parent, float size, Color color)
    {
        var root = parent.Engine.CreateObject(kind + " Icon", parent);
        root.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size));
        // The grid is 100 units wide, so a size of 64 gives 0.64 canvas units per grid unit.
        var s = new IconSketch(root, size / 100f, color);
        Draw(kind, s);
        return root;
    }

    private static void Draw(IconKind kind, IconSketch s)
    {
        switch (kind)
        {
            case IconKind.Play:
                // The box round the triangle is centred at x = 58, right of the middle, but its
                // centre of mass is at (30 + 86 + 30) / 3, about 48.7, so it looks centred.
                s.Poly(Shade.Main, new(30, 16), new(86, 50), new(30, 84));
                break;
            case IconKind.Pause:
                s.Rounded(Shade.Main, 34, 50, 20, 66, 6);
                s.Rounded(Shade.Main, 66, 50, 20, 66, 6);
                break;
            case IconKind.Restart:
                // Runs 320 degrees counter-clockwise, past the full turn to 400 (the same as 40),
                // and leaves a gap from 40 to 80. The head sits at the arc's start and points
                // clockwise into that gap.
                s.Arc(Shade.Main, 50, 48, 30, 12, 80, 400);
                s.ArrowHead(Shade.Main, 50, 48, 30, 80, clockwise: true, 30);
                break;
            case IconKind.Spin:
                // Two arcs of 130 degrees with 50 degree gaps between them; each head sits at its
                // arc's start and points into the gap before it.
                s.Arc(Shade.Main, 50, 50, 32, 11, 30, 160);
                s.ArrowHead(Shade.Main, 50, 50, 32, 30, clockwise: true, 26);
                s.Arc(Shade.Main, 50, 50, 32, 11, 210, 340);
                s.ArrowHead(Shade.Main, 50, 50, 32, 210, clockwise: true, 26);
                s.Circle(Shade.Dark, 50, 50, 9);
                break;
            case IconKind.Fuel:
                s.Rounded(Shade.Main, 40, 84, 30, 12, 5);
                s.Rect(Shade.Main, 72, 82, 11, 24, -35);
                s.Rounded(Shade.Main, 50, 44, 60, 70, 9);
                s.Bar(Shade.Dark, 34, 26, 66, 62, 7);
                s.Bar(Shade.Dark, 66, 26, 34, 62, 7);
                s.Rounded(Shade.Dark, 40, 84, 16, 4, 2);
                break;
            case IconKind.Coin:
                // The dark disc lies 4 units lower than the main one, so only a crescent of it
                // shows as the coin's edge. The next two discs, of radius 31 and 27, leave a dark
                // ring 4 units wide.
                s.Circle(Shade.Dark, 50, 48, 42);
                s.Circle(Shade.Main, 50, 52, 42);
                s.Circle(Shade.Dark, 50, 52, 31);
                s.Circle(Shade.Main, 50, 52, 27);
                s.Star(Shade.Dark, 50, 52, 19);
                s.Capsule(Shade.Light, 30, 66, 7, 18, -35);
                break;
            case IconKind.Lock:
                s.Bar(Shade.Dark, 32, 50, 32, 66, 10);
                s.Bar(Shade.Dark, 68, 50, 68, 66, 10);
                // Its ends land at x = 32 and 68, on top of the two legs. The body drawn next
                // reaches up to y = 59 and hides the legs' lower ends.
                s.Arc(Shade.Dark, 50, 66, 18, 10, 0, 180);
                s.Rounded(Shade.Main, 50, 34, 66, 50, 9);
                s.Circle(Shade.Dark, 50, 40, 7);
                s.Poly(Shade.Dark, new(46, 38), new(54, 38), new(57, 22), new(43, 22));
                break;
            case IconKind.Star:
                // The centre is below 50 because a star reaches further up than down: with radius
                // 46 it spans about y 10 to 93.
                s.Star(Shade.Main, 50, 47, 46);
                s.Star(Shade.Light, 44, 54, 12);
                break;
            case IconKind.Trophy:
                s.Arc(Shade.Main, 28, 68, 12, 7, 90, 270);
                s.Arc(Shade.Main, 72, 68, 12, 7, -90, 90);
                // The ellipse spans y 40 to 112. Cutting it at 88 gives the bowl a flat rim, and
                // its lowest point at 40 meets the top of the stem.
                s.Poly(Shade.Main, Geometry.Band(Geometry.Ellipse(new Vector2(50, 76), 25, 36, 40), 40, 88));
                s.Rect(Shade.Main, 50, 32, 9, 16);
                s.Rounded(Shade.Main, 50, 20, 38, 10, 3);
                s.Rounded(Shade.Dark, 50, 11, 50, 10, 3);
                s.Star(Shade.Dark, 50, 67, 12);
                break;
            case IconKind.Globe:
                s.Circle(Shade.Main, 50, 50, 38);
                s.Bar(Shade.Dark, 14, 50, 86, 50, 5);
                s.Bar(Shade.Dark, 50, 14, 50, 86, 5);
                // Shorter than the equator because the disc is narrower here: 20 units from the
                // centre it is about 32 to each side, and this bar with its round ends reaches
                // 30.5.
                s.Bar(Shade.Dark, 22, 70, 78, 70, 5);
                s.Bar(Shade.Dark, 22, 30, 78, 30, 5);
                s.Arc(Shade.Dark, 14, 50, 40, 5, -62, 62);
                s.Arc(Shade.Dark, 86, 50, 40, 5, 118, 242);
                break;
            case IconKind.Vibration:
                s.Rounded(Shade.Main, 50, 50, 36, 64, 8);
                s.Rounded(Shade.Dark, 50, 53, 24, 42, 3);
                s.Arc(Shade.Main, 50, 50, 40, 6, 155, 205);
                s.Arc(Shade.Main, 50, 50, 40, 6, -25, 25);
                // The outer pair covers 40 degrees against the inner pair's 50, which keeps the
                // curves about equally long, near 34 units, at the larger radius.
                s.Arc(Shade.Main, 50, 50, 49, 6, 160, 200);
                s.Arc(Shade.Main, 50, 50, 49, 6, -20, 20);
                break;
            case IconKind.Settings:
                for (int i = 0; i < 8; i++)
                {
                    var a = MathHelper.ToRadians(i * 45f);
                    // The extra 90 degrees turns the tooth's 20 unit side to point outwards. It
                    // spans radius 23 to 43, and the disc drawn after it covers everything up to
                    // 33, leaving 10 units showing.
                    s.Rounded(Shade.Main, 50 + (MathF.Cos(a) * 33), 50 + (MathF.Sin(a) * 33), 16, 20, 3, (i * 45f) + 90f);
                }

                s.Circle(Shade.Main, 50, 50, 33);
                s.Circle(Shade.Dark, 50, 50, 13);
                break;
            case IconKind.SoundOn:
            case IconKind.SoundOff:
                s.Rounded(Shade.Main, 20, 50, 18, 30, 3);
                s.Poly(Shade.Main, new(24, 35), new(50, 14), new(50, 86), new(24, 65));
                if (kind == IconKind.SoundOn)
                {
                    // Both waves are centred on the cone's mouth at x = 50, so they stay
                    // concentric with it.
                    s.Arc(Shade.Main, 50, 50, 17, 8, -50, 50);
                    s.Arc(Shade.Main, 50, 50, 33, 8, -52, 52);
                }
                else
                {
                    s.Bar(Shade.Main, 62, 36, 88, 64, 9);
                    s.Bar(Shade.Main, 62, 64, 88, 36, 9);
                }

                break;
            case IconKind.MusicOn:
            case IconKind.MusicOff:
                s.Poly(Shade.Main, new(36, 72), new(80, 84), new(80, 97), new(36, 85));
                // The stems' outer sides line up with the beam's ends at x = 36 and 80. Their tops
                // stop inside the slanted beam, so no square corner shows above it.
                s.Rect(Shade.Main, 39.5f, 54, 7, 56);
                s.Rect(Shade.Main, 76.5f, 60, 7, 60);
                s.Ellipse(Shade.Main, 30, 27, 24, 17, 20);
                s.Ellipse(Shade.Main, 67, 33, 24, 17, 20);
                if (kind == IconKind.MusicOff)
                {
                    // The strike has the same colour as the notes and would merge with them, so a
                    // dark outline sets it apart. The width is set directly on the image and must
                    // be scaled by hand.
                    s.Bar(Shade.Main, 14, 86, 86, 14, 9).OutlineWidth = 5f * s.Unit;
                }

                break;
            case IconKind.Chest:
                s.Rounded(Shade.Main, 50, 62, 80, 26, 11);
                s.Rounded(Shade.Main, 50, 32, 80, 42, 6);
                // Covers y 47 to 53, hiding the strip from 49 to 53 where the lid and the body
                // overlap.
                s.Rect(Shade.Dark, 50, 50, 80, 6);
                s.Rect(Shade.Dark, 27, 46, 7, 56);
                s.Rect(Shade.Dark, 73, 46, 7, 56);
                s.Rounded(Shade.Light, 50, 50, 16, 20, 3);
                s.Circle(Shade.Dark, 50, 52, 3.5f);
                break;
            case IconKind.ArrowUp:
                s.Poly(Shade.Main, new(50, 90), new(88, 50), new(12, 50));
                // Reaches y = 54, 4 units into the head, so the two pieces join without a seam.
                // ArrowDown is this icon with y turned into 100 - y.
                s.Rounded(Shade.Main, 50, 32, 28, 44, 5);
                break;
            case IconKind.ArrowDown:
                s.Poly(Shade.Main, new(50, 10), new(12, 50), new(88, 50));
                s.Rounded(Shade.Main, 50, 68, 28, 44, 5);
                break;
            case IconKind.Close:
                s.Bar(Shade.Main, 22, 22, 78, 78, 17);
                s.Bar(Shade.Main, 22, 78, 78, 22, 17);
                break;
            case IconKind.Back:
                s.Poly(Shade.Main, new(10, 50), new(50, 88), new(50, 12));
                s.Rounded(Shade.Main, 68, 50, 44, 28, 5);
                break;
            case IconKind.Characters:
                // The cut goes through the ellipse's centre, leaving its upper half as shoulders.
                // The upper limit of 100 lies above the shape and removes nothing. This figure
                // comes first so that the front one covers part of it.
                s.Poly(Shade.Dark, Geometry.Band(Geometry.Ellipse(new Vector2(34, 30), 25, 30, 32), 30, 100));
                s.Circle(Shade.Dark, 34, 70, 13);
                s.Poly(Shade.Main, Geometry.Band(Geometry.Ellipse(new Vector2(60, 14), 30, 40, 32), 14, 100));
                s.Circle(Shade.Main, 60, 66, 17);
                break;
            case IconKind.Upgrades:
                s.Bar(Shade.Main, 22, 56, 50, 82, 15);
                s.Bar(Shade.Main, 50, 82, 78, 56, 15);
                s.Bar(Shade.Light, 22, 22, 50, 48, 15);
                s.Bar(Shade.Light, 50, 48, 78, 22, 15);
                break;
            case IconKind.Leaderboard:
                // The three blocks differ in height but share a base at y = 8: 26 - 18, 20 - 12
                // and 32 - 24. Changing a height means moving the centre by half as much.
                s.Rect(Shade.Dark, 20, 26, 26, 36);
                s.Rect(Shade.Dark, 80, 20, 26, 24);
                s.Rect(Shade.Main, 50, 32, 30, 48);
                s.Star(Shade.Main, 50, 78, 16);
                break;
            case IconKind.Achievements:
                s.Poly(Shade.Dark, new(28, 94), new(44, 94), new(60, 56), new(44, 56));
                s.Poly(Shade.Dark, new(56, 94), new(72, 94), new(56, 56), new(40, 56));
                // The ribbons end at y = 56 and the medal's top is at 66, so the disc drawn next
                // covers their lower ends.
                s.Circle(Shade.Main, 50, 38, 28);
                s.Circle(Shade.Dark, 50, 38, 21);
                s.Star(Shade.Main, 50, 37, 16);
                break;
            case IconKind.Jetpack:
                s.Poly(Shade.Dark, new(27, 30), new(43, 30), new(46, 18), new(24, 18));
                s.Poly(Shade.Dark, new(57, 30), new(73, 30), new(76, 18), new(54, 18));
                s.Poly(Shade.Light, new(27, 16), new(43, 16), new(35, 1));
                s.Poly(Shade.Light, new(57, 16), new(73, 16), new(65, 1));
                s.Capsule(Shade.Main, 35, 60, 26, 62);
                s.Capsule(Shade.Main, 65, 60, 26, 62);
                s.Rect(Shade.Dark, 50, 62, 58, 8);
                break;
            case IconKind.JetpackFlame:
                // Flames first, then their cores, then the nozzles: each nozzle reaches down to y
                // = 34 and covers the flame's flat top at 36.
                s.Poly(Shade.Light, new(21, 36), new(49, 36), new(43, 16), new(35, 0), new(27, 16));
                s.Poly(Shade.Light, new(51, 36), new(79, 36), new(73, 16), new(65, 0), new(57, 16));
                s.Poly(Shade.Main, new(29, 34), new(41, 34), new(35, 14));
                s.Poly(Shade.Main, new(59, 34), new(71, 34), new(65, 14));
                s.Poly(Shade.Dark, new(27, 44), new(43, 44), new(46, 34), new(24, 34));
                s.Poly(Shade.Dark, new(57, 44), new(73, 44), new(76, 34), new(54, 34));
                s.Capsule(Shade.Main, 35, 70, 26, 54);
                s.Capsule(Shade.Main, 65, 70, 26, 54);
                s.Rect(Shade.Dark, 50, 72, 58, 8);
                s.Capsule(Shade.Light, 30, 80, 6, 20);
                s.Capsule(Shade.Light, 60, 80, 6, 20);
                break;
            case IconKind.Plus:
                s.Rounded(Shade.Main, 50, 50, 76, 24, 9);
                s.Rounded(Shade.Main, 50, 50, 24, 76, 9);
                break;
            case IconKind.Parachute:
                s.Bar(Shade.Main, 10, 58, 46, 20, 4);
                s.Bar(Shade.Main, 90, 58, 54, 20, 4);
                s.Bar(Shade.Main, 36, 58, 48, 22, 4);
                s.Bar(Shade.Main, 64, 58, 52, 22, 4);
                // Keeps the upper half of the ellipse, y 58 to 94, whose flat edge meets the upper
                // ends of the lines drawn above.
                var canopy = Geometry.Band(Geometry.Ellipse(new Vector2(50, 58), 45, 36, 48), 58, 100);
                s.Poly(Shade.Main, canopy);
                // The light panels are cut from the canopy's own outline, so their tops follow its
                // curve exactly.
                s.Poly(Shade.Light, Geometry.Column(canopy, 34, 50));
                s.Poly(Shade.Light, Geometry.Column(canopy, 66, 82));
                s.Rounded(Shade.Main, 50, 14, 20, 18, 4);
                break;
            case IconKind.Airbag:
                // The smaller dark disc leaves a ring 8 units wide. The figure drawn afterwards
                // stays within its radius of 37; the lower left foot comes closest, at about 36.
                s.Circle(Shade.Main, 50, 50, 45);
                s.Circle(Shade.Dark, 50, 50, 37);
                s.Arc(Shade.Main, 50, 50, 30, 6, 105, 165);
                s.Circle(Shade.Main, 58, 62, 9);
                s.Capsule(Shade.Main, 52, 42, 14, 26, -15);
                s.Bar(Shade.Main, 46, 50, 30, 60, 7);
                s.Bar(Shade.Main, 58, 50, 74, 44, 7);
                s.Bar(Shade.Main, 46, 32, 38, 20, 8);
                s.Bar(Shade.Main, 54, 32, 64, 22, 8);
                break;
        }
    }

    /// <summary>
    /// Names a role and not a colour; Piece looks up the colour worked out for this icon.
    /// </summary>
    private enum Shade
    {
        Main,
        Dark,
        Light,
    }

    /// <summary>Adds the pieces of one icon, in a 100 by 100 grid from the bottom left.</summary>
    private sealed class IconSketch
    {
        private readonly SceneObject root;
        private readonly Color main;
        private readonly Color dark;
        private readonly Color light;

        public IconSketch(SceneObject root, float unit, Color color)
        {
            this.root = root;
            Unit = unit;
            main = color;
            // Worked out once from the colour passed in. Recolouring a built icon means setting
            // its child images or building it again.
            dark = Palette.Darken(color, 0.3f);
            light = Palette.Lighten(color, 0.45f);
        }

        /// <summary>
        /// Canvas units per grid unit. The shape methods apply it themselves, so pass them grid
        /// values; only properties set on a returned image need multiplying by it.
        /// </summary>
        public float Unit { get; }

        public UIImage Circle(Shade shade, float x, float y, float r) => Piece(shade, ShapeKind.Circle, x, y, r * 2f, r * 2f, 0f, 0f);

        /// <summary>
        /// Takes the full width and height, unlike Circle, which takes a radius.
        /// </summary>
        public UIImage Ellipse(Shade shade, float x, float y, float w, float h, float rotation = 0f) => Piece(shade, ShapeKind.Circle, x, y, w, h, rotation, 0f);

        public UIImage Rect(Shade shade, float x, float y, float w, float h, float rotation = 0f) => Piece(shade, ShapeKind.Rectangle, x, y, w, h, rotation, 0f);

        public UIImage Rounded(Shade shade, float x, float y, float w, float h, float corner, float rotation = 0f) => Piece(shade, ShapeKind.RoundedRectangle, x, y, w, h, rotation, corner);

        public UIImage Capsule(Shade shade, float x, float y, float w, float h, float rotation = 0f) => Piece(shade, ShapeKind.Capsule, x, y, w, h, rotation, 0f);

        /// <summary>A bar with round ends from one point to another.</summary>
        public UIImage Bar(Shade shade, float x0, float y0, float x1, float y1, float thickness)
        {
            var d = new Vector2(x1 - x0, y1 - y0);
            var angle = MathHelper.ToDegrees(MathF.Atan2(d.Y, d.X));
            // The thickness is added to the length so that the round ends are centred on the two
            // points and reach half a thickness past them. The lock's left leg, (32, 50) to (32,
            // 66) with thickness 10, becomes a piece 26 long at 90 degrees, covering y 45 to 71.
            return Piece(shade, ShapeKind.Capsule, (x0 + x1) * 0.5f, (y0 + y1) * 0.5f, d.Length() + thickness, thickness, angle, 0f);
        }

        public UIImage Poly(Shade shade, params Vector2[] points)
        {
            // The piece fills the whole grid, so points counted from its bottom left corner are
            // the same as grid coordinates.
            var image = Piece(shade, ShapeKind.Polygon, 50f, 50f, 100f, 100f, 0f, 0f);
            // Scales into a new array because the caller's may be used again: the parachute passes
            // its canopy here and then cuts panels from it, still in grid units.
            var scaled = new Vector2[points.Length];
            for (int i = 0; i < points.Length; i++)
            {
                scaled[i] = points[i] * Unit;
            }

            // Shapes cut by Geometry can hold points that nearly coincide. The tolerance in Clean
            // follows the largest coordinate, so it works alike at any icon size.
            image.Points = Geometry.Clean(scaled);
            return image;
        }

        /// <summary>A ring's arc, counter-clockwise from one angle to another, from short overlapping pieces.</summary>
        public void Arc(Shade shade, float x, float y, float radius, float thickness, float fromDegrees, float toDegrees)
        {
            // At most 12 degrees per piece, which keeps the straight edges close to the true
            // curve, and never fewer than two pieces. An arc of 320 degrees gives 26.7, so 27
            // pieces.
            var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(toDegrees - fromDegrees) / 12f));
            // The radius is the middle of the ring: 30 with a thickness of 12 covers 24 to 36.
            var inner = radius - (thickness * 0.5f);
            var outer = radius + (thickness * 0.5f);
            var c = new Vector2(x, y);
            for (int i = 0; i < steps; i++)
            {
                // Each piece reaches a little into the next so no seam shows between them.
                var a0 = MathHelper.ToRadians(MathHelper.Lerp(fromDegrees, toDegrees, i / (float)steps) - (i > 0 ? 0.6f : 0f));
                // The far end is not stretched, so the arc stops exactly at toDegrees. The angles
                // must rise: with toDegrees below fromDegrees, the 0.6 degree shift of the start
                // would open gaps instead of closing them.
                var a1 = MathHelper.ToRadians(MathHelper.Lerp(fromDegrees, toDegrees, (i + 1) / (float)steps));
                var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                Poly(shade, c + (d0 * inner), c + (d0 * outer), c + (d1 * outer), c + (d1 * inner));
            }
        }

        /// <summary>An arrow head on a ring at an angle, pointing along the ring.</summary>
        public void ArrowHead(Shade shade, float x, float y, float radius, float atDegrees, bool clockwise, float size)
        {
            var a = MathHelper.ToRadians(atDegrees);
            var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The radial direction turned by a quarter. At the top of the ring, radial (0, 1)
            // gives (1, 0) for clockwise, which points right.
            var along = clockwise ? new Vector2(radial.Y, -radial.X) : new Vector2(-radial.Y, radial.X);
            var p = new Vector2(x, y) + (radial * radius);
            // The base lies across the ring, 1.1 times the size, and the tip is 0.75 of the size
            // ahead. Size 30 gives a base of 33 and a length of 22.5.
            Poly(shade, p + (radial * size * 0.55f), p + (along * size * 0.75f), p - (radial * size * 0.55f));
        }

        /// <summary>A five-pointed star: a pentagon and five points.</summary>
        public void Star(Shade shade, float x, float y, float radius)
        {
            var c = new Vector2(x, y);
            var pentagon = new Vector2[5];
            for (int i = 0; i < 5; i++)
            {
                // The corners lie halfway between the tips, which start at 90 degrees. The factor
                // 0.42 sets how deep the notches are.
                var a = MathHelper.ToRadians(126f + (i * 72f));
                pentagon[i] = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * 0.42f);
            }

            Poly(shade, pentagon);
            for (int i = 0; i < 5; i++)
            {
                var a = MathHelper.ToRadians(90f + (i * 72f));
                // Each tip stands on the pentagon side beneath it. For i = 0 the tip at 90 degrees
                // uses corner 4, at 54 degrees, and corner 0, at 126; the modulo handles that
                // wrap. This splits the star into six convex pieces.
                Poly(shade, pentagon[(i + 4) % 5], pentagon[i], c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius));
            }
        }

        private UIImage Piece(Shade shade, ShapeKind kind, float x, float y, float w, float h, float rotation, float corner)
        {
            var obj = root.Engine.CreateObject(kind.ToString(), root);
            // Moves the origin from the grid's bottom left to the root's centre: x = 30 at 0.64
            // canvas units per grid unit becomes -12.8.
            obj.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(x - 50f, y - 50f) * Unit, new Vector2(w, h) * Unit, new Vector2(0.5f, 0.5f));
            // Degrees, counter-clockwise. Bar relies on the piece turning about its own middle.
            obj.Transform.LocalRotation = rotation;
            var image = obj.AddComponent<UIImage>();
            image.Shape = kind;
            image.CornerRadius = corner * Unit;
            // Keeps the pieces from being pointer targets, so an icon does not take presses meant
            // for the button it lies on.
            image.RaycastTarget = false;
            image.Color = shade switch
            {
                Shade.Dark => dark,
                Shade.Light => light,
                _ => main,
            };
            // Only the colour is set here; a caller that wants a visible outline sets the width,
            // as MusicOff does.
            image.OutlineColor = dark;
            return image;
        }
    }
}
