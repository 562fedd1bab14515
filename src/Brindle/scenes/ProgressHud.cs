using Brindle.Content.Art;
using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// The in-flight progress displays: the milestone bar under the distance with the record flag riding on it,
/// the height meter on the right with the current height and the height record, and the floating texts of
/// a level-up. None of it takes touches, so a finger on it still fires the jetpack.
/// </summary>
public static class ProgressHud
{
    private const float BarWidth = 760f;
    private const float BarHeight = 26f;
    private const float MeterHeight = 400f;
    private const float MeterWidth = 30f;

    public static void Build(Engine engine, SceneObject displays, LevelController lc)
    {
        BuildMilestoneBar(engine, displays, lc);
        BuildHeightMeter(engine, displays, lc);
    }

    private static void BuildMilestoneBar(Engine engine, SceneObject displays, LevelController lc)
    {
        var track = Panel(engine, displays, "Milestone Bar", UiKit.Top, new Vector2(0f, -245f), new Vector2(BarWidth, BarHeight), Palette.UiTrack, BarHeight * 0.5f);
        var trackImage = track.GetComponent<UIImage>()!;
        trackImage.OutlineWidth = 3f;
        trackImage.OutlineColor = Palette.UiOutline;

        lc.milestoneSlider = UiKit.Bar(engine, track, "Progress", Palette.UiFuel, BarHeight * 0.5f);

        // The record bar follows the progress until the record is passed and then stays behind: the part of
        // the flight beyond the record shows brighter.
        lc.recordSlider = UiKit.Bar(engine, track, "Record Progress", Palette.UiRecordBar, BarHeight * 0.5f);

        var flag = engine.CreateObject("Record Flag", track);
        lc.recordFlagUI = flag.AddComponent<UIRect>().Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(44f, 56f), new Vector2(0.15f, 0f));
        Pennant(engine, flag, 44f, 56f);

        // The next milestone right of the bar's end, no wider than the room before the small map; what it
        // is stands over the bar's end, where a long word of some language ("Следующий уровень") has room.
        lc.milestoneText = UiKit.Text(engine, track, "Next Milestone", new Vector2(1f, 0.5f), new Vector2(22f, 0f), new Vector2(150f, 56f), 40f, Palette.UiText, bold: true, alignment: TextAlignment.MiddleLeft);
        lc.milestoneText.Rect.Pivot = new Vector2(0f, 0.5f);
        var caption = UiKit.Label(engine, track, "Next Level", TextKeys.NextLevel, new Vector2(1f, 1f), new Vector2(0f, 4f), new Vector2(300f, 34f), 26f, Palette.UiTextSoft, alignment: TextAlignment.MiddleRight);
        caption.Rect.Pivot = new Vector2(1f, 0f);

        // A level-up: "+1" by the bar's start, the coins it paid and "Level up!" under the bar.
        lc.levelIncreaseText = UiKit.Text(engine, track, "Level Increase", new Vector2(0f, 0.5f), new Vector2(-70f, 0f), new Vector2(120f, 70f), 56f, Palette.UiRecord, bold: true);
        lc.levelUpText = UiKit.Label(engine, track, "Level Up", TextKeys.LevelUp, new Vector2(0.5f, 0f), new Vector2(-110f, -20f), new Vector2(420f, 64f), 54f, Palette.UiRecord, bold: true);
        lc.levelUpText.Rect.Pivot = new Vector2(0.5f, 1f);
        lc.levelUpRewardText = CoinAmount(engine, track, "Level Up Reward", new Vector2(0.5f, 0f), new Vector2(180f, -52f));
    }

    private static void BuildHeightMeter(Engine engine, SceneObject displays, LevelController lc)
    {
        var column = Panel(engine, displays, "Height Meter", UiKit.BottomRight, new Vector2(-95f, 270f), new Vector2(MeterWidth, MeterHeight), Palette.UiTrack, MeterWidth * 0.5f);
        var columnImage = column.GetComponent<UIImage>()!;
        columnImage.OutlineWidth = 3f;
        columnImage.OutlineColor = Palette.UiOutline;

        var fill = Panel(engine, column, "Fill", UiKit.Centre, Vector2.Zero, new Vector2(MeterWidth, MeterHeight), Palette.UiHeight, MeterWidth * 0.5f);
        fill.GetComponent<UIRect>()!.Stretch();
        lc.heightMeter = fill.GetComponent<UIImage>()!;
        lc.heightMeter.FillMethod = FillMethod.Vertical;
        lc.heightMeter.FillAmount = 0f;
        lc.heightMeter.RaycastTarget = false;

        lc.heightMilestoneText = UiKit.Text(engine, column, "Next Height", UiKit.Top, new Vector2(0f, 34f), new Vector2(220f, 50f), 36f, Palette.UiText, bold: true);

        // Where the character is now: a pointer on the meter's left that climbs with it.
        var marker = UiKit.Text(engine, column, "Height Marker", UiKit.Bottom, Vector2.Zero, new Vector2(MeterWidth, 30f), 24f, Palette.UiText);
        lc.heightTextUI = marker;
        var pointer = engine.CreateObject("pointer", marker.Object);
        pointer.AddComponent<UIRect>().Place(new Vector2(0f, 0.5f), new Vector2(-16f, 0f), new Vector2(30f, 30f));
        var tri = pointer.AddComponent<UIImage>();
        tri.Shape = ShapeKind.Polygon;
        tri.Points = new[] { new Vector2(0f, 0f), new Vector2(30f, 15f), new Vector2(0f, 30f) };
        tri.Color = Palette.UiText;
        tri.OutlineWidth = 3f;
        tri.OutlineColor = Palette.UiOutline;
        tri.RaycastTarget = false;

        // The height record: a flag on the meter's right with the figures beside it.
        var recordFlag = engine.CreateObject("Height Record Flag", column);
        lc.heightRecordFlagUI = recordFlag.AddComponent<UIRect>().Place(UiKit.Bottom, Vector2.Zero, new Vector2(MeterWidth + 16f, 8f));
        var line = recordFlag.AddComponent<UIImage>();
        line.Color = Palette.RecordFlag;
        line.RaycastTarget = false;
        var pennant = engine.CreateObject("pennant", recordFlag);
        pennant.AddComponent<UIRect>().Place(new Vector2(0f, 0.5f), new Vector2(-34f, 0f), new Vector2(32f, 40f), new Vector2(0.15f, 0f));
        Pennant(engine, pennant, 32f, 40f);
        lc.heightRecordText = UiKit.Text(engine, recordFlag, "Height Record", new Vector2(0f, 0.5f), new Vector2(-44f, 0f), new Vector2(200f, 44f), 30f, Palette.UiText, bold: true, alignment: TextAlignment.MiddleRight);
        lc.heightRecordText.Rect.Pivot = new Vector2(1f, 0.5f);

        lc.heightBonusText = CoinAmount(engine, column, "Height Bonus", new Vector2(0f, 0.5f), new Vector2(-150f, 0f));
    }

    /// <summary>A floating coin amount: the figures with a coin after them.</summary>
    private static UIText CoinAmount(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 position)
    {
        var text = UiKit.Text(engine, parent, name, anchor, position, new Vector2(220f, 70f), 56f, Palette.UiRecord, bold: true, alignment: TextAlignment.MiddleRight);
        text.ShrinkToFit = false;
        var coin = engine.CreateObject("coin", text.Object);
        coin.AddComponent<UIRect>().Place(new Vector2(1f, 0.5f), new Vector2(34f, 0f), new Vector2(54f, 54f));
        InterfaceIcons.Build(IconKind.Coin, coin, 54f, Palette.UiRecord);
        coin.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        foreach (var image in coin.GetComponentsInChildren<UIImage>())
        {
            image.RaycastTarget = false;
        }

        return text;
    }

    private static SceneObject Panel(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner)
    {
        var panel = UiKit.Panel(engine, parent, name, anchor, position, size, color, corner);
        panel.GetComponent<UIImage>()!.RaycastTarget = false;
        return panel;
    }

    /// <summary>The record's red pennant on a short pole, its foot at the rect's pivot.</summary>
    private static void Pennant(Engine engine, SceneObject holder, float w, float h)
    {
        var pole = engine.CreateObject("pole", holder);
        pole.AddComponent<UIRect>().Place(new Vector2(0f, 0f), new Vector2(w * 0.15f, h * 0.5f), new Vector2(5f, h));
        var poleImage = pole.AddComponent<UIImage>();
        poleImage.Color = Palette.UiText;
        poleImage.RaycastTarget = false;
        var cloth = engine.CreateObject("cloth", holder);
        cloth.AddComponent<UIRect>().Place(new Vector2(0f, 1f), new Vector2(w * 0.15f + 2f + (w * 0.4f), -h * 0.22f), new Vector2(w * 0.8f, h * 0.44f));
        var clothImage = cloth.AddComponent<UIImage>();
        clothImage.Shape = ShapeKind.Polygon;
        clothImage.Points = new[] { new Vector2(0f, 0f), new Vector2(w * 0.8f, h * 0.22f), new Vector2(0f, h * 0.44f) };
        clothImage.Color = Palette.RecordFlag;
        clothImage.OutlineWidth = 2.5f;
        clothImage.OutlineColor = Palette.UiOutline;
        clothImage.RaycastTarget = false;
    }
}
