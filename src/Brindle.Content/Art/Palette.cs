/*
 * Holds the colours as static readonly values, with three helpers that derive a new colour from a
 * given one. The values are set once, when the type is initialised, and the initialisers run from
 * top to bottom. Several interface colours are copied from colours further up, so a source must
 * stay above its copies; a copy placed first would read a zeroed, fully clear colour. Alpha is
 * straight, not multiplied into the channels, which is what PixelPainter.Blend expects. Darken and
 * Lighten cut fractions off and count on an amount within 0 to 1, while WithAlpha clamps its input
 * and rounds, so 0.5 gives 128.
 */
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

/// <summary>
/// Every colour the game draws with, in one place, so that the look can be tuned without hunting through the
/// art code. Warm, saturated and friendly; outlines are a soft dark plum rather than black.
/// </summary>
public static class Palette
{
    // Sky: pale and warm at the horizon, deeper blue the higher the camera climbs.
    public static readonly Color SkyHorizon = new(236, 248, 255);
    /// <summary>
    /// From SkyHorizon to SkyTop every channel falls at each step (red runs 236, 170, 110, 62, 30).
    /// Keep that order when tuning, or a blend between neighbours would brighten again partway up.
    /// </summary>
    public static readonly Color SkyLow = new(170, 222, 250);
    public static readonly Color SkyMid = new(110, 186, 240);
    public static readonly Color SkyHigh = new(62, 136, 222);
    public static readonly Color SkyTop = new(30, 70, 160);
    public static readonly Color Sun = new(255, 244, 196);
    public static readonly Color SunGlow = new(255, 236, 170);

    // Far layers: aerial perspective makes them bluer and paler the farther they are.
    public static readonly Color MountainFar = new(176, 190, 232);
    /// <summary>
    /// Tinted to the mountain instead of using Outline: it lies only 34, 34 and 26 below
    /// MountainFar, so the rim stays faint at a distance. The near mountain's outline drops
    /// further, by 40, 46 and 46.
    /// </summary>
    public static readonly Color MountainFarOutline = new(142, 156, 206);
    public static readonly Color MountainNear = new(124, 146, 206);
    public static readonly Color MountainNearShade = new(104, 124, 188);
    public static readonly Color MountainNearOutline = new(84, 100, 160);
    public static readonly Color Snow = new(246, 250, 255);
    public static readonly Color SnowShade = new(208, 222, 246);

    /// <summary>
    /// The back hill leans to blue (blue 138 over red 104) and the front one to yellow-green (red
    /// 122 over blue 118). That difference in hue keeps the two layers apart, so shift them
    /// together.
    /// </summary>
    public static readonly Color HillBack = new(104, 170, 138);
    public static readonly Color HillBackOutline = new(72, 132, 112);
    public static readonly Color HillFront = new(122, 194, 118);
    public static readonly Color HillFrontOutline = new(80, 146, 92);
    public static readonly Color HillTree = new(70, 150, 100);
    public static readonly Color HillTreeDark = new(56, 122, 78);

    public static readonly Color Cloud = new(255, 255, 255);
    public static readonly Color CloudShade = new(222, 234, 250);
    public static readonly Color CloudOutline = new(160, 182, 214);

    // Ground.
    public static readonly Color Grass = new(118, 196, 64);
    public static readonly Color GrassLight = new(160, 222, 92);
    public static readonly Color GrassDark = new(78, 150, 48);
    public static readonly Color Dirt = new(168, 112, 70);
    public static readonly Color DirtDark = new(132, 84, 54);
    public static readonly Color DirtDeep = new(104, 66, 46);
    public static readonly Color Pebble = new(196, 150, 110);

    // Props.
    public static readonly Color TreeGreen = new(92, 178, 72);
    public static readonly Color TreeGreenLight = new(136, 206, 88);
    public static readonly Color TreeGreenDark = new(48, 128, 72);
    public static readonly Color PineGreen = new(42, 124, 92);
    public static readonly Color PineGreenLight = new(70, 156, 104);
    public static readonly Color AutumnOrange = new(240, 150, 50);
    public static readonly Color AutumnLight = new(252, 190, 80);
    public static readonly Color Wood = new(150, 96, 56);
    public static readonly Color WoodLight = new(196, 138, 82);
    public static readonly Color WoodDark = new(110, 68, 42);
    public static readonly Color BirchBark = new(240, 236, 226);
    public static readonly Color Rock = new(160, 160, 172);
    public static readonly Color RockLight = new(196, 196, 206);
    public static readonly Color RockDark = new(120, 120, 136);
    public static readonly Color BarnRed = new(204, 64, 52);
    public static readonly Color BarnRoof = new(96, 70, 76);
    /// <summary>
    /// An off-white, not the framework's Color.White. MenuFaces.Face blends its highlight towards
    /// Color.White, so a change here does not reach it.
    /// </summary>
    public static readonly Color White = new(250, 248, 242);
    public static readonly Color FlowerRed = new(240, 80, 90);
    public static readonly Color FlowerYellow = new(255, 214, 60);
    public static readonly Color FlowerPink = new(246, 140, 200);
    public static readonly Color FlowerCentre = new(255, 236, 120);
    public static readonly Color SignBoard = new(255, 246, 222);
    public static readonly Color SignText = new(70, 46, 40);
    public static readonly Color CraneYellow = new(250, 190, 40);
    public static readonly Color CraneDark = new(200, 140, 30);
    public static readonly Color Steel = new(120, 130, 146);
    public static readonly Color SteelLight = new(176, 186, 200);
    public static readonly Color Concrete = new(190, 184, 176);
    public static readonly Color Rope = new(214, 172, 108);
    public static readonly Color RopeDark = new(156, 114, 64);

    // Character extras.
    public static readonly Color Mouth = new(150, 44, 60);
    public static readonly Color Tongue = new(240, 110, 120);
    public static readonly Color EyeWhite = new(255, 255, 255);
    public static readonly Color Pupil = new(40, 32, 48);
    /// <summary>
    /// Alpha 90 is about 0.35 of full cover. Blended once over opaque white, green becomes 120 *
    /// 0.35 + 255 * 0.65, about 207, so the colour beneath still shows through.
    /// </summary>
    public static readonly Color Blush = new(255, 120, 120, 90);
    /// <summary>
    /// See-through, so overlapping strokes build up: two full-coverage blends on a clear pixel give
    /// 0.353 + 0.353 * 0.647, about 0.58 alpha. Paint each spot once to keep the tint even.
    /// </summary>
    public static readonly Color Glass = new(190, 230, 255, 90);
    public static readonly Color Airbag = new(214, 240, 255);
    public static readonly Color Nozzle = new(80, 84, 96);
    public static readonly Color Metal = new(190, 196, 210);

    /// <summary>The soft dark line round shapes.</summary>
    public static readonly Color Outline = new(52, 36, 58);

    // Interface.
    public static readonly Color Panel = new(255, 250, 238);
    /// <summary>
    /// UiPanel takes its red, green and blue from here, so a change also recolours that panel.
    /// </summary>
    public static readonly Color PanelDark = new(58, 48, 78);
    public static readonly Color PanelShade = new(226, 214, 196);
    /// <summary>
    /// Copied into UiPowerJetpack, which follows any change. ButtonPressed is a separate literal
    /// and has to be retuned by hand to stay darker than this.
    /// </summary>
    public static readonly Color Button = new(255, 160, 40);
    public static readonly Color ButtonPressed = new(226, 124, 24);
    /// <summary>
    /// Source of both UiButton and UiPowerParachute; changing it moves the two together.
    /// </summary>
    public static readonly Color ButtonSecondary = new(76, 156, 232);
    public static readonly Color ButtonText = new(255, 255, 255);
    public static readonly Color Text = new(58, 44, 62);
    public static readonly Color Accent = new(255, 92, 120);
    public static readonly Color Gold = new(255, 200, 40);
    public static readonly Color GoldDark = new(214, 150, 20);
    public static readonly Color Warning = new(232, 56, 56);
    public static readonly Color FuelGreen = new(90, 210, 90);
    public static readonly Color FuelAmber = new(255, 180, 40);
    public static readonly Color FuelRed = new(235, 70, 60);

    // The flight's screens: white text on dark, see-through panels reads over sky and ground alike.
    public static readonly Color UiTitle = new(255, 255, 255);
    public static readonly Color UiTitleShadow = new(40, 30, 60, 170);
    public static readonly Color UiText = new(255, 252, 244);
    public static readonly Color UiTextSoft = new(236, 236, 248, 225);
    /// <summary>
    /// PanelDark at about 89% opacity (228 / 255). The cast makes the alpha a byte like the three
    /// channels beside it, so all four arguments share one type.
    /// </summary>
    public static readonly Color UiPanel = new(PanelDark.R, PanelDark.G, PanelDark.B, (byte)228);
    /// <summary>
    /// Color is a struct, so this is a copy of the value made at initialisation. The source is
    /// readonly, so the two cannot drift apart at run time.
    /// </summary>
    public static readonly Color UiButton = ButtonSecondary;
    public static readonly Color UiPlay = new(86, 196, 90);
    public static readonly Color UiButtonText = ButtonText;
    /// <summary>
    /// MenuFaces draws its rims with this. Dot paints a full disc of it and then a disc 3 pixels
    /// smaller on top: at size 24 the radii are 11.5 and 8.5, leaving a 3-pixel ring. It is opaque,
    /// so the rim hides what lies under it.
    /// </summary>
    public static readonly Color UiOutline = new(44, 32, 56);
    public static readonly Color UiPowerJetpack = Button;
    public static readonly Color UiPowerSpin = Accent;
    public static readonly Color UiPowerParachute = ButtonSecondary;
    /// <summary>
    /// Has its own value, unlike the three power colours above, and is not tied to the pale Airbag
    /// colour.
    /// </summary>
    public static readonly Color UiPowerAirbag = new(150, 110, 230);
    public static readonly Color UiBadge = Warning;
    public static readonly Color UiTrack = new(28, 22, 40);

    /// <summary>The dark band behind one row of a menu page (a setting, an upgrade, the consent switch).</summary>
    public static readonly Color UiRow = new(24, 18, 36, 210);
    public static readonly Color UiFuel = FuelGreen;
    /// <summary>
    /// Independent of Warning, which only UiBadge copies; tuning one leaves the other as it is.
    /// </summary>
    public static readonly Color UiWarning = new(255, 96, 80);
    public static readonly Color UiSteer = new(255, 255, 255, 210);
    /// <summary>
    /// Alpha 150 covers about 59%, so roughly two fifths of whatever lies beneath remains visible.
    /// </summary>
    public static readonly Color UiDim = new(20, 16, 30, 150);
    public static readonly Color UiRecord = new(255, 214, 70);
    public static readonly Color MinimapBackground = new(150, 208, 245);
    public static readonly Color RecordFlag = new(235, 60, 70);
    /// <summary>
    /// The same red, green and blue as UiRecord at about 59% opacity, but written out as numbers:
    /// change both to keep them matched.
    /// </summary>
    public static readonly Color UiRecordBar = new(255, 214, 70, 150);
    public static readonly Color UiHeight = new(96, 190, 255);
    public static readonly Color UiClaim = new(255, 196, 40);
    public static readonly Color Locked = new(150, 150, 164);
    public static readonly Color Disabled = new(190, 190, 200);

    /// <summary>A colour moved towards black by <paramref name="amount"/> (0 … 1), alpha kept.</summary>
    public static Color Darken(Color c, float amount) =>
        new((int)(c.R * (1f - amount)), (int)(c.G * (1f - amount)), (int)(c.B * (1f - amount)), c.A);

    /// <summary>A colour moved towards white by <paramref name="amount"/> (0 … 1), alpha kept.</summary>
    public static Color Lighten(Color c, float amount) =>
        new((int)(c.R + ((255 - c.R) * amount)), (int)(c.G + ((255 - c.G) * amount)), (int)(c.B + ((255 - c.B) * amount)), c.A);

    /// <summary>The same colour with another opacity (0 … 1).</summary>
    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, (int)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f));
}
