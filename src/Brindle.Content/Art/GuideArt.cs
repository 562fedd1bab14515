using Brindle.Platform.Animation;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

/// <summary>
/// The tutorial's guide: a grandmother in a cardigan with grey hair in a bun, round glasses and a cane,
/// drawn from interface shapes so that she stands at the screen's edge whatever the camera does. Her
/// animator has the states idle (a gentle sway), explain (the free arm waves while she talks) and exit
/// (she walks off the screen), chosen by the bool parameters "triggeridle", "triggerexplain", "triggerexit".
/// </summary>
public static class GuideArt
{
    public const string IdleState = "idle";
    public const string ExplainState = "explain";
    public const string ExitState = "exit";

    /// <summary>The size of the figure in canvas units; her feet stand at the bottom centre.</summary>
    public static readonly Vector2 Size = new(300f, 520f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Skin = new(246, 204, 172);
    private static readonly Color Cheek = new(240, 150, 150, 170);
    private static readonly Color Hair = new(214, 214, 222);
    private static readonly Color HairShade = new(176, 176, 190);
    private static readonly Color Cardigan = new(72, 150, 140);
    private static readonly Color CardiganShade = new(52, 118, 110);
    private static readonly Color Skirt = new(146, 70, 120);
    private static readonly Color Stocking = new(226, 196, 170);
    private static readonly Color Shoe = new(70, 44, 40);
    private static readonly Color Cane = new(132, 86, 46);
    private static readonly Color Lens = new(210, 236, 255, 90);
    private static readonly Color Ink = new(44, 32, 56);
    private static readonly Color Button = new(250, 226, 150);

    /// <summary>Builds her under <paramref name="holder"/> (which has a rectangle) and returns her animator.</summary>
    public static Animator Build(SceneObject holder)
    {
        var engine = holder.Engine;
        var body = engine.CreateObject("Body", holder);
        body.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), Vector2.Zero, Size, new Vector2(0.5f, 0f));

        // The cane first, behind her, and the arm that holds it.
        Part(body, "Cane", ShapeKind.RoundedRectangle, new Vector2(52f, 125f), new Vector2(14f, 250f), Cane, corner: 7f);
        Part(body, "Cane Handle", ShapeKind.Capsule, new Vector2(66f, 250f), new Vector2(46f, 16f), Cane);
        var backArm = Part(body, "Back Arm", ShapeKind.Capsule, new Vector2(86f, 300f), new Vector2(38f, 130f), CardiganShade);
        backArm.Transform.LocalRotation = -22f;
        Part(body, "Back Hand", ShapeKind.Circle, new Vector2(66f, 248f), new Vector2(34f, 34f), Skin);

        foreach (var x in new[] { 122f, 178f })
        {
            Part(body, "Leg", ShapeKind.Rectangle, new Vector2(x, 62f), new Vector2(26f, 80f), Stocking);
            Part(body, "Shoe", ShapeKind.Capsule, new Vector2(x + 6f, 18f), new Vector2(66f, 28f), Shoe);
        }

        var skirt = Part(body, "Skirt", ShapeKind.Polygon, new Vector2(150f, 165f), new Vector2(220f, 170f), Skirt);
        skirt.Points = new[] { new Vector2(0f, 0f), new Vector2(220f, 0f), new Vector2(178f, 170f), new Vector2(42f, 170f) };
        Part(body, "Cardigan", ShapeKind.RoundedRectangle, new Vector2(150f, 300f), new Vector2(150f, 170f), Cardigan, corner: 40f);
        Part(body, "Collar", ShapeKind.Polygon, new Vector2(150f, 368f), new Vector2(70f, 34f), Skin).Points =
            new[] { new Vector2(0f, 34f), new Vector2(70f, 34f), new Vector2(35f, 0f) };
        for (int i = 0; i < 3; i++)
        {
            Part(body, "Button", ShapeKind.Circle, new Vector2(150f, 330f - (i * 40f)), new Vector2(14f, 14f), Button);
        }

        // Hair behind the head, the bun on top.
        Part(body, "Hair Back", ShapeKind.Circle, new Vector2(150f, 440f), new Vector2(140f, 130f), HairShade);
        Part(body, "Bun", ShapeKind.Circle, new Vector2(150f, 512f), new Vector2(72f, 60f), Hair);
        Part(body, "Head", ShapeKind.Circle, new Vector2(150f, 432f), new Vector2(118f, 122f), Skin);
        Part(body, "Fringe", ShapeKind.Capsule, new Vector2(150f, 482f), new Vector2(120f, 40f), Hair);
        Part(body, "Cheek", ShapeKind.Circle, new Vector2(116f, 410f), new Vector2(24f, 18f), Cheek);
        Part(body, "Cheek", ShapeKind.Circle, new Vector2(184f, 410f), new Vector2(24f, 18f), Cheek);
        foreach (var x in new[] { 126f, 174f })
        {
            Part(body, "Eye", ShapeKind.Circle, new Vector2(x, 436f), new Vector2(10f, 12f), Ink);
            var lens = Part(body, "Glasses", ShapeKind.Circle, new Vector2(x, 436f), new Vector2(38f, 38f), Lens);
            lens.OutlineWidth = 4f;
            lens.OutlineColor = Ink;
        }

        Part(body, "Bridge", ShapeKind.Rectangle, new Vector2(150f, 440f), new Vector2(12f, 4f), Ink);
        Part(body, "Smile", ShapeKind.Capsule, new Vector2(150f, 398f), new Vector2(34f, 8f), Ink);

        // The free arm hangs from the shoulder and turns there when she explains.
        var shoulder = engine.CreateObject("Arm", body);
        shoulder.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(212f, 360f), new Vector2(40f, 40f), Centre);
        Part(shoulder, "Sleeve", ShapeKind.Capsule, new Vector2(20f, -45f), new Vector2(38f, 130f), CardiganShade);
        Part(shoulder, "Hand", ShapeKind.Circle, new Vector2(20f, -108f), new Vector2(34f, 34f), Skin);
        shoulder.Transform.LocalRotation = 12f;

        var animator = holder.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.AddState(IdleState, 2.4f).Loop()
            .Rotation("Body", -1.5f, 1.5f, Ease.EaseInOut, 0f, 1.2f)
            .Rotation("Body", 1.5f, -1.5f, Ease.EaseInOut, 1.2f, 2.4f)
            .Rotation("Body/Arm", 12f, 12f);
        animator.AddState(ExplainState, 1.2f).Loop()
            .Rotation("Body", 0f, 0f)
            .Rotation("Body/Arm", 20f, 125f, Ease.EaseInOut, 0f, 0.6f)
            .Rotation("Body/Arm", 125f, 20f, Ease.EaseInOut, 0.6f, 1.2f);
        animator.AddState(ExitState, 1.6f)
            .Rotation("Body/Arm", 12f, 12f)
            .Rotation("Body", 0f, 4f, Ease.Linear, 0f, 0.2f)
            .Position("Body", Vector2.Zero, new Vector2(-700f, 0f), Ease.EaseIn, 0.2f, 1.6f);
        animator.DefaultState = IdleState;
        animator.AddTransition("triggeridle", IdleState).AddTransition("triggerexplain", ExplainState).AddTransition("triggerexit", ExitState);
        return animator;
    }

    private static UIImage Part(SceneObject parent, string name, ShapeKind shape, Vector2 centre, Vector2 size, Color color, float corner = 12f)
    {
        var obj = parent.Engine.CreateObject(name, parent);
        obj.AddComponent<UIRect>().Place(Vector2.Zero, centre, size, Centre);
        var image = obj.AddComponent<UIImage>();
        image.Shape = shape;
        image.Color = color;
        image.CornerRadius = corner;
        image.RaycastTarget = false;
        return image;
    }
}
