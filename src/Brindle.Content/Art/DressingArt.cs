using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

/// <summary>
/// The world's moving and hanging dressing: power poles, bunting, birds, a small plane and the far windmills
/// whose sails turn. Sizes are in metres; each is drawn about its holder's origin.
/// </summary>
public static class DressingArt
{
    /// <summary>The height of a power pole's crossarm above the ground.</summary>
    public const float PoleHeight = 7.5f;

    /// <summary>Half the crossarm: the two wires hang from its ends.</summary>
    public const float ArmHalf = 0.9f;

    /// <summary>Metres of bunting per repeat of <see cref="BuntingTexture"/>: two flags.</summary>
    public const float BuntingRepeatLength = 1.2f;

    private static readonly Lazy<Picture> Bunting = new(MakeBunting);

    private static readonly Color[] FlagColors = { new(226, 64, 60), new(250, 200, 50), new(70, 150, 230), new(90, 190, 100) };

    /// <summary>A string of triangular flags in two colours, repeating along x; the string runs along the top.</summary>
    public static Picture BuntingTexture => Bunting.Value;

    /// <summary>A wooden pole with a crossarm and two insulators; the wires leave from the arm's ends.</summary>
    public static void DrawPole(Engine engine, SceneObject holder)
    {
        var s = new Sketch(engine, holder, WorldArt.FarPropLayer + 1, 0.05f);
        s.Rect("Pole", new Vector2(0f, PoleHeight * 0.5f), new Vector2(0.25f, PoleHeight + 0.4f), Palette.WoodDark, 0);
        s.Rect("Arm", new Vector2(0f, PoleHeight), new Vector2((ArmHalf * 2f) + 0.3f, 0.18f), Palette.Wood, 1);
        s.Rect("Insulator", new Vector2(-ArmHalf, PoleHeight + 0.15f), new Vector2(0.12f, 0.2f), Palette.Glass, 2);
        s.Rect("Insulator", new Vector2(ArmHalf, PoleHeight + 0.15f), new Vector2(0.12f, 0.2f), Palette.Glass, 2);
    }

    /// <summary>A bird in flight: two curved wings in a flat V.</summary>
    public static void DrawBird(Engine engine, SceneObject holder, float size)
    {
        var s = new Sketch(engine, holder, WorldArt.CloudLayer + 1, 0f);
        s.Polygon("Wing", [new(-size, size * 0.25f), new(-size * 0.45f, size * 0.3f), new(0f, 0f), new(-size * 0.5f, size * 0.1f)], Palette.Outline, 0);
        s.Polygon("Wing", [new(size, size * 0.25f), new(size * 0.45f, size * 0.3f), new(0f, 0f), new(size * 0.5f, size * 0.1f)], Palette.Outline, 0);
    }

    /// <summary>A little propeller plane flying right, trailing a banner line behind.</summary>
    public static void DrawPlane(Engine engine, SceneObject holder)
    {
        var s = new Sketch(engine, holder, WorldArt.CloudLayer + 1, 0.06f);
        s.Capsule("Body", Vector2.Zero, new Vector2(3.2f, 0.7f), Palette.White, 1);
        s.Polygon("Tail", [new(-1.6f, 0f), new(-1.2f, 0.1f), new(-1.7f, 0.9f), new(-1.9f, 0.9f)], FlagColors[0], 0);
        s.Rect("Wing", new Vector2(0.2f, -0.05f), new Vector2(1.2f, 0.25f), FlagColors[0], 2);
        s.Circle("Window", new Vector2(0.8f, 0.12f), 0.16f, Palette.SkyMid, 2);
        s.Rect("Propeller", new Vector2(1.68f, 0f), new Vector2(0.08f, 1f), Palette.Outline, 3, 0f, false);
    }

    /// <summary>
    /// A far windmill; its four sails are drawn on <paramref name="sails"/>, a child turning about the hub.
    /// </summary>
    public static void DrawWindmill(Engine engine, SceneObject holder, SceneObject sails)
    {
        var s = new Sketch(engine, holder, WorldArt.HillLayer + 1, 0.08f);
        s.Polygon("Tower", [new(-1.4f, 0f), new(1.4f, 0f), new(0.8f, 7f), new(-0.8f, 7f)], Palette.White, 0);
        s.Polygon("Cap", [new(-1.1f, 6.8f), new(1.1f, 6.8f), new(0f, 8f)], Palette.BarnRed, 1);
        s.Circle("Window", new Vector2(0f, 4f), 0.35f, Palette.SkyMid, 1);
        sails.Transform.LocalPosition = new Vector3(0f, 7.2f, 0f);
        var b = new Sketch(engine, sails, WorldArt.HillLayer + 2, 0.08f);
        for (int i = 0; i < 4; i++)
        {
            var angle = MathHelper.ToRadians(i * 90f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var across = new Vector2(-dir.Y, dir.X);
            b.Bar("Arm", Vector2.Zero, dir * 4.2f, 0.16f, Palette.WoodDark, 0, true, false);
            b.Polygon("Sail", [dir * 0.8f, dir * 4f, (dir * 4f) + (across * 1f), (dir * 0.8f) + (across * 0.8f)], Palette.Panel, 1);
        }

        b.Circle("Hub", Vector2.Zero, 0.35f, Palette.WoodDark, 2);
    }

    private static Picture MakeBunting()
    {
        const int w = 128;
        const int h = 32;
        var picture = Picture.Generate("bunting", w, h, (x, y) =>
        {
            // Rows count from the top: the string is the first few, the flags hang below it.
            var row = h - 1 - y;
            if (row < 3)
            {
                return Palette.RopeDark;
            }

            var flag = x / (w / 2);
            var u = (x % (w / 2)) / (float)(w / 2);
            var depth = (row - 3) / (float)(h - 4);
            var halfWidth = 0.42f * (1f - depth);
            if (MathF.Abs(u - 0.5f) < halfWidth)
            {
                return FlagColors[flag == 0 ? 0 : 2];
            }

            return Color.Transparent;
        });
        picture.Repeat = true;
        return picture;
    }
}
