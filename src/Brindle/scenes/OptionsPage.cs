/*
 * Builds two nested pages: the options page under the settings page, and the controls page under
 * the options page. Build makes the opening button and a hidden, empty options screen; the first
 * press runs BuildOptions, which also calls BuildControls, so the contents of both pages arrive
 * together. The widgets are stored on OptionsPageScreen and ControlsPageScreen, and presses and
 * changes go to methods of those two components. Nothing is kept in this static class, so each
 * call of Build makes a separate set of pages.
 */
using Brindle.Content.Art;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// The settings' second page (the ghost, the jetpack's toggle, reduced motion, the interface's size) and the
/// controls page behind it, both over the settings page, which opens them with its "More options" button.
/// </summary>
public static class OptionsPage
{
    public const string OpenButtonName = "More Options";
    public const string PageName = "Options Page";
    public const string GhostSwitchName = "Ghost Switch";
    public const string JetpackToggleSwitchName = "Jetpack Toggle Switch";
    public const string ReducedMotionSwitchName = "Reduced Motion Switch";
    public const string SmallerButtonName = "Interface Smaller";
    public const string LargerButtonName = "Interface Larger";
    public const string ControlsButtonName = "Controls";
    public const string ControlsPageName = "Controls Page";
    public const string ResetButtonName = "Controls Reset";
    public const string BackButtonName = "Options Back";
    public const string ControlsBackButtonName = "Controls Back";

    private const float RowWidth = 1000f;
    /// <summary>
    /// BuildOptions sets its rows 130 apart (-205, -335, -465, -595), so this height leaves gaps of
    /// 20; above 130 the rows would overlap.
    /// </summary>
    private const float RowHeight = 110f;
    /// <summary>
    /// Middles of a row's left and right edges. Offsets from Left are positive and from Right
    /// negative, so both move inwards.
    /// </summary>
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    public static string KeyButtonName(ControlAction action) => "Key " + action;

    /// <summary>
    /// The prefix keeps this name apart from the key button's, since both buttons sit in the same
    /// row.
    /// </summary>
    public static string PadButtonName(ControlAction action) => "Pad " + action;

    /// <summary>
    /// The button on the settings panel and the two pages over the settings page. The pages' contents are
    /// built the first time the button opens them: a flight's scene builds only the options page's own screen.
    /// </summary>
    public static void Build(Engine engine, SceneObject settingsPage, SceneObject settingsPanel)
    {
        var open = UiKit.Button(engine, settingsPanel, OpenButtonName, UiKit.TopLeft, new Vector2(205f, -80f), new Vector2(340f, 90f), Palette.UiButton, null, TextKeys.MoreOptions, 34f);
        SettingsPage.Centred(open.Object);

        var page = Screen(engine, settingsPage, PageName);
        // The component exists from the start, but its widget fields are filled only when
        // BuildOptions runs at the first opening.
        var screen = page.AddComponent<OptionsPageScreen>();
        DeferredPage.On(page, built => BuildOptions(engine, built, screen));
        open.Clicked += () =>
        {
            // Runs at every press but builds only once. It has to come before the page is
            // activated, so that the screen's fields are set by the time the page shows.
            DeferredPage.Build(page);
            page.SetActive(true);
        };
        page.SetActive(false);
    }

    private static void BuildOptions(Engine engine, SceneObject page, OptionsPageScreen screen)
    {
        var panel = Panel(engine, page, TextKeys.OptionsTitle, -82f, 80f);

        // No saved setting is read here; the switch is stored on the screen so that code there can
        // reach it.
        screen.ghostToggle = SettingsPage.Switch(engine, Row(engine, panel, "Ghost", TextKeys.GhostSetting, -205f), GhostSwitchName, Right, new Vector2(-110f, 0f));
        screen.ghostToggle.ValueChanged += screen.SetGhost;
        screen.jetpackToggle = SettingsPage.Switch(engine, Row(engine, panel, "Jetpack", TextKeys.JetpackToggleSetting, -335f), JetpackToggleSwitchName, Right, new Vector2(-110f, 0f));
        screen.jetpackToggle.ValueChanged += screen.SetJetpackToggle;
        screen.reducedMotionToggle = SettingsPage.Switch(engine, Row(engine, panel, "Motion", TextKeys.ReducedMotionSetting, -465f), ReducedMotionSwitchName, Right, new Vector2(-110f, 0f));
        screen.reducedMotionToggle.ValueChanged += screen.SetReducedMotion;

        // With positions as centres in a row 1000 wide, the smaller button covers 625 to 715, the
        // value 720 to 870 and the larger button 875 to 965. The label ends at 620, so there are
        // only 5 units to spare between neighbours.
        var sizeRow = Row(engine, panel, "Interface", TextKeys.InterfaceSizeSetting, -595f);
        var smaller = UiKit.Button(engine, sizeRow, SmallerButtonName, Right, new Vector2(-330f, 0f), new Vector2(90f, 80f), Palette.UiButton, IconKind.ArrowDown, null);
        SettingsPage.Centred(smaller.Object);
        smaller.Clicked += () => screen.StepScale(-1);
        screen.scaleText = UiKit.Text(engine, sizeRow, "Value", Right, new Vector2(-205f, 0f), new Vector2(150f, 70f), 44f, Palette.UiText, bold: true);
        SettingsPage.Centred(screen.scaleText.Object);
        var larger = UiKit.Button(engine, sizeRow, LargerButtonName, Right, new Vector2(-80f, 0f), new Vector2(90f, 80f), Palette.UiButton, IconKind.ArrowUp, null);
        SettingsPage.Centred(larger.Object);
        larger.Clicked += () => screen.StepScale(1);

        var controls = UiKit.Button(engine, panel, ControlsButtonName, UiKit.Top, new Vector2(0f, -760f), new Vector2(480f, 110f), Palette.UiButton, IconKind.Settings, TextKeys.OptionsControls, 44f);
        SettingsPage.Centred(controls.Object);
        // The handler is bound to the screen, not to the controls page, so it can be attached
        // before controlsPage is assigned below.
        controls.Clicked += screen.OpenControls;
        var back = UiKit.Button(engine, panel, BackButtonName, UiKit.Bottom, new Vector2(0f, 80f), new Vector2(440f, 110f), Palette.UiPlay, IconKind.Back, TextKeys.Back, 52f);
        SettingsPage.Centred(back.Object);
        back.Clicked += screen.Close;

        screen.controlsPage = BuildControls(engine, page);
        // Finds the component that BuildControls adds to the page object itself. If it were moved
        // to the panel, this lookup would give null and the next line would throw.
        screen.controls = screen.controlsPage.GetComponent<ControlsPageScreen>();
        screen.controls!.keyboardOwner = screen;
    }

    private static SceneObject BuildControls(Engine engine, SceneObject optionsPage)
    {
        var page = Screen(engine, optionsPage, ControlsPageName);
        var panel = Panel(engine, page, TextKeys.OptionsControls, -70f, 70f);
        var screen = page.AddComponent<ControlsPageScreen>();

        // The headings are offset from the panel's middle, the buttons from their row's left edge.
        // A row is 1200 wide, so its middle is at 600: 600 + 130 = 730 is the key column and 600 +
        // 440 = 1040 the gamepad column. Move a heading and its column together.
        var keyboard = UiKit.Label(engine, panel, "Keyboard", TextKeys.OptionsKeyboard, UiKit.Top, new Vector2(130f, -150f), new Vector2(300f, 50f), 34f, Palette.UiTextSoft, bold: true);
        keyboard.Rect.Pivot = UiKit.Centre;
        var gamepad = UiKit.Label(engine, panel, "Gamepad", TextKeys.OptionsGamepad, UiKit.Top, new Vector2(440f, -150f), new Vector2(300f, 50f), 34f, Palette.UiTextSoft, bold: true);
        gamepad.Rect.Pivot = UiKit.Centre;

        // Rows are 88 high and 98 apart, which leaves gaps of 10. The bottom buttons reach up to
        // 910 below the panel's top; a seventh row is centred at -803 and ends at 847, but an
        // eighth would end at 945 and run into them.
        var y = -215f;
        foreach (var action in ControlBindings.Actions)
        {
            var row = UiKit.Panel(engine, panel, action + " Row", UiKit.Top, new Vector2(0f, y), new Vector2(1200f, 88f), Palette.UiRow, 24f);
            SettingsPage.Centred(row);
            row.GetComponent<UIImage>()!.RaycastTarget = false;
            var name = UiKit.Label(engine, row, "Label", ControlBindings.TextKeyOf(action), Left, new Vector2(250f, 0f), new Vector2(440f, 70f), 38f, Palette.UiText, bold: true, alignment: TextAlignment.MiddleLeft);
            SettingsPage.Centred(name.Object);
            name.RaycastTarget = false;
            var key = Binding(engine, row, KeyButtonName(action), new Vector2(730f, 0f));
            // The loop variable is new on each pass, so each handler keeps its own action; a
            // variable shared by the passes would leave them all with the last one.
            key.button.Clicked += () => screen.ListenForKey(action);
            var pad = Binding(engine, row, PadButtonName(action), new Vector2(1040f, 0f));
            pad.button.Clicked += () => screen.ListenForPad(action);
            // The captions have no text yet. The screen receives them with their action, in the
            // order of ControlBindings.Actions.
            screen.rows.Add((action, key.caption, pad.caption));
            y -= 98f;
        }

        var reset = UiKit.Button(engine, panel, ResetButtonName, UiKit.Bottom, new Vector2(-260f, 70f), new Vector2(440f, 100f), Palette.UiWarning, IconKind.Restart, TextKeys.OptionsReset, 44f);
        SettingsPage.Centred(reset.Object);
        reset.Clicked += screen.ResetAll;
        var back = UiKit.Button(engine, panel, ControlsBackButtonName, UiKit.Bottom, new Vector2(260f, 70f), new Vector2(440f, 100f), Palette.UiPlay, IconKind.Back, TextKeys.Back, 48f);
        SettingsPage.Centred(back.Object);
        back.Clicked += screen.Close;
        page.SetActive(false);
        return page;
    }

    /// <summary>A page over the one under it: a dimmed screen that catches every press.</summary>
    private static SceneObject Screen(Engine engine, SceneObject parent, string name)
    {
        var page = UiKit.Group(engine, parent, name);
        // RaycastTarget is left as it comes, unlike on the rows, because this image is what stops
        // presses from reaching the page below.
        page.AddComponent<UIImage>().Color = Palette.UiDim;
        return page;
    }

    /// <summary>The page's panel and its title.</summary>
    private static SceneObject Panel(Engine engine, SceneObject page, string titleKey, float titleY, float titleSize)
    {
        var panel = UiKit.Panel(engine, page, "Panel", UiKit.Centre, Vector2.Zero, new Vector2(1560f, 1030f), Palette.UiPanel, 44f);
        panel.GetComponent<UIImage>()!.OutlineWidth = 5f;
        var title = UiKit.Label(engine, panel, "Title", titleKey, UiKit.Top, new Vector2(0f, titleY), new Vector2(800f, titleSize + 20f), titleSize, Palette.UiTitle, bold: true);
        title.Rect.Pivot = UiKit.Centre;
        return panel;
    }

    /// <summary>A button showing a key's or a gamepad button's name; pressed, it waits for the new one.</summary>
    private static (Button button, UIText caption) Binding(Engine engine, SceneObject row, string name, Vector2 at)
    {
        // Made without icon or text key, because a binding's name is not a fixed text; the caption
        // below is a plain text that can be rewritten.
        var button = UiKit.Button(engine, row, name, Left, at, new Vector2(280f, 72f), Palette.UiButton, null, null);
        SettingsPage.Centred(button.Object);
        var caption = UiKit.Text(engine, button.Object, "caption", UiKit.Centre, Vector2.Zero, new Vector2(260f, 60f), 34f, Palette.UiButtonText, bold: true);
        // The caption covers most of the button, so it must not take the press itself.
        caption.RaycastTarget = false;
        return (button, caption);
    }

    private static SceneObject Row(Engine engine, SceneObject panel, string name, string key, float y)
    {
        var row = UiKit.Panel(engine, panel, name + " Row", UiKit.Top, new Vector2(0f, y), new Vector2(RowWidth, RowHeight), Palette.UiRow, 28f);
        SettingsPage.Centred(row);
        row.GetComponent<UIImage>()!.RaycastTarget = false;
        // Spans 40 to 620 of the row's 1000, so whatever a caller anchors to the right has to
        // start beyond 620.
        var label = UiKit.Label(engine, row, "Label", key, Left, new Vector2(330f, 0f), new Vector2(580f, 80f), 40f, Palette.UiText, bold: true, alignment: TextAlignment.MiddleLeft);
        label.RaycastTarget = false;
        SettingsPage.Centred(label.Object);
        return row;
    }
}
