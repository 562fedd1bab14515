/*
 * Builds four roadside props out of flat shapes: a drum, a crate of rockets, a gas tank and a
 * bale. Each draw method makes its own Sketch on the holder it is given, takes width and height
 * from the matching public size, and places its pieces with x = 0 in the middle and y = 0 on the
 * ground. The methods share only fixed sizes and colours, so they can run in any order.
 */
using Brindle.Platform;
using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

/// <summary>
/// The things by the road that go off when hit, and the bale to bounce off. Each is drawn on a holder whose
/// origin is the middle of its base, standing on the ground.
/// </summary>
public static class HazardArt
{
    public static readonly Vector2 BarrelSize = new(0.9f, 1.25f);
    /// <summary>
    /// Covers the box alone. The rockets stand above it, the tallest tip reaching h + 0.78, so the
    /// drawing is higher than this size.
    /// </summary>
    public static readonly Vector2 CrateSize = new(1.3f, 1f);
    /// <summary>
    /// Height counts from the ground to the top of the shell, feet included; the valve and its
    /// wheel rise above it.
    /// </summary>
    public static readonly Vector2 GasTankSize = new(2.3f, 1.1f);
    public static readonly Vector2 BaleSize = new(1.8f, 1f);

    private static readonly Color BarrelRed = new(214, 58, 44);
    private static readonly Color BarrelRedDark = new(160, 36, 30);
    private static readonly Color HazardYellow = new(250, 206, 40);
    private static readonly Color TankWhite = new(236, 238, 240);
    private static readonly Color TankShade = new(196, 200, 206);
    private static readonly Color Straw = new(236, 204, 110);
    private static readonly Color StrawDark = new(200, 164, 70);

    /// <summary>A red oil drum with two hoops and a flame sign.</summary>
    public static void DrawBarrel(Engine engine, SceneObject holder)
    {
        var s = new Sketch(engine, holder, WorldArt.GroundPropLayer + 1, 0.05f);
        var (w, h) = (BarrelSize.X, BarrelSize.Y);
        s.Rounded("Drum", new Vector2(0f, h * 0.5f), new Vector2(w, h), 0.12f, BarrelRed, 0);
        s.Rect("Shade", new Vector2(w * 0.3f, h * 0.5f), new Vector2(w * 0.22f, h * 0.9f), BarrelRedDark, 1, 0f, false);
        // Slightly wider than the drum (0.936 against 0.9), so each hoop stands out 0.018 on both
        // sides.
        s.Rect("Hoop", new Vector2(0f, h * 0.3f), new Vector2(w * 1.04f, 0.07f), BarrelRedDark, 2);
        s.Rect("Hoop", new Vector2(0f, h * 0.72f), new Vector2(w * 1.04f, 0.07f), BarrelRedDark, 2);
        // The triangle runs from 0.475 to 0.825 and the hoops are centred at 0.375 and 0.9, so it
        // fits between them. Moving a hoop means checking this gap.
        s.Polygon("Sign", [new(-0.2f, h * 0.38f), new(0.2f, h * 0.38f), new(0f, h * 0.66f)], HazardYellow, 3);
        s.Rect("Lid", new Vector2(0f, h - 0.03f), new Vector2(w * 0.96f, 0.08f), BarrelRedDark, 2);
    }

    /// <summary>A wooden crate of fireworks, rockets poking out of its top.</summary>
    public static void DrawFireworkCrate(Engine engine, SceneObject holder)
    {
        var s = new Sketch(engine, holder, WorldArt.GroundPropLayer + 1, 0.05f);
        var (w, h) = (CrateSize.X, CrateSize.Y);
        // Each rocket starts about 0.05 below the box's top edge, so no gap shows where it leaves
        // the crate. This one spans 0.95 to 1.45 with the box top at 1.
        s.Rect("Rocket", new Vector2(-0.35f, h + 0.2f), new Vector2(0.12f, 0.5f), BarrelRed, 0);
        s.Polygon("Tip", [new(-0.43f, h + 0.45f), new(-0.27f, h + 0.45f), new(-0.35f, h + 0.62f)], HazardYellow, 1);
        s.Rect("Rocket", new Vector2(0.05f, h + 0.28f), new Vector2(0.12f, 0.65f), new Color(60, 120, 220), 0);
        s.Polygon("Tip", [new(-0.03f, h + 0.6f), new(0.13f, h + 0.6f), new(0.05f, h + 0.78f)], HazardYellow, 1);
        s.Rect("Rocket", new Vector2(0.38f, h + 0.16f), new Vector2(0.12f, 0.42f), new Color(70, 180, 90), 0);
        s.Rect("Box", new Vector2(0f, h * 0.5f), new Vector2(w, h), Palette.Wood, 2);
        s.Rect("Slat", new Vector2(0f, h * 0.5f), new Vector2(w, 0.12f), Palette.WoodDark, 3);
        s.Bar("Brace", new Vector2(-w * 0.42f, 0.08f), new Vector2(w * 0.42f, h - 0.08f), 0.1f, Palette.WoodLight, 4, true, false);
        s.Rect("Label", new Vector2(0.25f, h * 0.25f), new Vector2(0.42f, 0.24f), HazardYellow, 5);
    }

    /// <summary>A gas tank lying on two feet, with a valve and a yellow band.</summary>
    public static void DrawGasTank(Engine engine, SceneObject holder)
    {
        var s = new Sketch(engine, holder, WorldArt.GroundPropLayer + 1, 0.05f);
        var (w, h) = (GasTankSize.X, GasTankSize.Y);
        s.Rect("Foot", new Vector2(-w * 0.3f, 0.12f), new Vector2(0.18f, 0.24f), Palette.Steel, 0);
        s.Rect("Foot", new Vector2(w * 0.3f, 0.12f), new Vector2(0.18f, 0.24f), Palette.Steel, 0);
        // The shell starts 0.2 above the ground and fills the rest of the height: centre 0.65,
        // height 0.9, so 0.2 to 1.1. The feet end at 0.24 and overlap it by 0.04. The 0.2 is
        // repeated in the band below, so change both together.
        s.Capsule("Tank", new Vector2(0f, 0.2f + ((h - 0.2f) * 0.5f)), new Vector2(w, h - 0.2f), TankWhite, 1);
        s.Rect("Shade", new Vector2(0f, 0.36f), new Vector2(w * 0.78f, 0.14f), TankShade, 2, 0f, false);
        s.Rect("Band", new Vector2(0f, 0.2f + ((h - 0.2f) * 0.5f)), new Vector2(0.3f, h - 0.22f), HazardYellow, 3);
        // Starts at 1.08, just inside the shell's top at 1.1, and the wheel in turn overlaps the
        // valve's upper end.
        s.Rect("Valve", new Vector2(w * 0.28f, h + 0.06f), new Vector2(0.12f, 0.16f), Palette.Steel, 0);
        s.Rect("Wheel", new Vector2(w * 0.28f, h + 0.16f), new Vector2(0.3f, 0.06f), BarrelRed, 1);
    }

    /// <summary>A round-edged bale of straw, springy to land on.</summary>
    public static void DrawBale(Engine engine, SceneObject holder)
    {
        var s = new Sketch(engine, holder, WorldArt.GroundPropLayer + 1, 0.05f);
        var (w, h) = (BaleSize.X, BaleSize.Y);
        s.Rounded("Bale", new Vector2(0f, h * 0.5f), new Vector2(w, h), 0.25f, Straw, 0);
        for (int i = 0; i < 4; i++)
        {
            // Four straws spaced evenly about the middle: -0.648, -0.216, 0.216 and 0.648. Each
            // leans 0.1 to the right at its top.
            var x = -w * 0.36f + (i * w * 0.24f);
            s.Bar("Straw", new Vector2(x, 0.15f), new Vector2(x + 0.1f, h - 0.15f), 0.05f, StrawDark, 1, false);
        }

        // At 0.45 from the middle the twine is clear of the 0.25 corners, which begin at 0.65, so
        // it can run the full height without leaving the bale.
        s.Rect("Twine", new Vector2(-w * 0.25f, h * 0.5f), new Vector2(0.06f, h), Palette.RopeDark, 2, 0f, false);
        s.Rect("Twine", new Vector2(w * 0.25f, h * 0.5f), new Vector2(0.06f, h), Palette.RopeDark, 2, 0f, false);
    }
}
