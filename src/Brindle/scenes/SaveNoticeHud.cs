/*
 * Builds the hidden save notice under the canvas: one panel with the two messages at the same
 * spot, and a SaveNotice component that is handed the panel and both label objects.
 */
using Brindle.Content.Art;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>The notice about the saves: a small panel low in the middle of the screen, clear of the buttons and the flight displays.</summary>
public static class SaveNoticeHud
{
    public static SaveNotice Build(Engine engine, SceneObject canvas)
    {
        var holder = engine.CreateObject("Save Notice", canvas);
        holder.AddComponent<UIRect>().Stretch();
        var panel = UiKit.Panel(engine, holder, "Save Notice Panel", UiKit.Bottom, new Vector2(0f, 280f), new Vector2(900f, 80f), Palette.UiPanel, 30f);
        panel.GetComponent<UIImage>()!.RaycastTarget = false;
        var failed = UiKit.Label(engine, panel, "Save Failed", TextKeys.SaveFailed, UiKit.Centre, Vector2.Zero, new Vector2(860f, 64f), 38f, Palette.UiRecord, bold: true);
        var damaged = UiKit.Label(engine, panel, "Save Damaged", TextKeys.SaveDamaged, UiKit.Centre, Vector2.Zero, new Vector2(860f, 64f), 38f, Palette.UiRecord, bold: true);
        // With the panel's image and both labels out of raycasts, a press on the notice goes
        // through to whatever lies beneath it.
        failed.RaycastTarget = false;
        damaged.RaycastTarget = false;
        // The component sits on the holder, which stays active, and not on the panel that is
        // switched off below.
        var notice = holder.AddComponent<SaveNotice>();
        notice.panel = panel;
        notice.failedText = failed.Object;
        notice.damagedText = damaged.Object;
        panel.SetActive(false);
        return notice;
    }
}
