using Brindle.Flight;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Storage;
using Brindle.Services;
using Microsoft.Xna.Framework;
using Language = Brindle.Services.Localization.Language;

namespace Brindle.Tests.Flight;

/// <summary>
/// Every text of the menus, the result card, the pause card and the privacy card, laid out at the window
/// sizes players use, in every language:
/// drawn as the window draws it (wrapped, shrunk), each must stay inside its own box and the plate it sits
/// on, clear of every other text and of the controls it does not belong to, and no smaller than 16 pixels
/// in a 1280x720 window.
/// </summary>
public class TextSweepTests
{
    /// <summary>The smallest line, in pixels, a text may be drawn at in a 1280x720 window.</summary>
    private const float SmallestLine = 16f;

    /// <summary>Pixels a box may stray by: rounding of the font's sizes and the boxes' edges.</summary>
    private const int Slack = 2;

    private static readonly (int Width, int Height)[] Windows = { (800, 600), (1280, 720), (1920, 1080), (720, 1000) };

    public static TheoryData<Language, string> Screens()
    {
        var data = new TheoryData<Language, string>();
        foreach (var language in Enum.GetValues<Language>())
        {
            foreach (var screen in new[] { "main menu", "roster", "upgrades", "settings", "result", "privacy card", "pause menu" })
            {
                data.Add(language, screen);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_overflows_overlaps_or_shrinks_below_the_smallest_size(Language language, string screen)
    {
        using var game = Open(language, screen, out var root);
        var faults = new List<string>();
        foreach (var (width, height) in Windows)
        {
            game.Engine.Screen.Resize(width, height);
            game.Frames(2);
            foreach (var state in States(game, screen))
            {
                faults.AddRange(Faults(game, root(), width, height).Select(f => $"{width}x{height}{state}: {f}"));
            }
        }

        Assert.True(faults.Count == 0, $"{language} {screen}:\n" + string.Join("\n", faults.Distinct().Take(30)));
    }

    /// <summary>
    /// The states of a screen worth a look, each set up before it is handed back: every character's page of
    /// the roster, both ends of the settings' sliders (the knob at the left end stands nearest its label).
    /// </summary>
    private static IEnumerable<string> States(FlightGame game, string screen)
    {
        switch (screen)
        {
            case "roster":
                var menu = game.Engine.FindFirst<Meta.MainMenu>()!;
                var pager = game.Engine.FindFirst<Meta.ScrollSnapRect>()!;
                for (int i = 0; i < menu.characterIcons.Count; i++)
                {
                    pager.SetPage(i);
                    menu.selectedCharacter = i;
                    menu.SelectPlayer();
                    game.Frames(1);
                    yield return $" page {i}";
                }

                break;
            case "settings":
                foreach (var value in new[] { 0f, 1f })
                {
                    foreach (var slider in game.Engine.FindByName(Scenes.SettingsPage.PageName)!.GetComponentsInChildren<Slider>())
                    {
                        slider.Value = value;
                    }

                    game.Frames(1);
                    yield return $" sliders at {value}";
                }

                break;
            default:
                yield return string.Empty;
                break;
        }
    }

    /// <summary>The sweep itself sees what it is meant to: a text pushed over another, or out of its box, is told.</summary>
    [Fact]
    public void The_sweep_tells_a_text_over_another_and_a_text_out_of_its_box()
    {
        using var game = Open(Language.EN, "settings", out var root);
        game.Frames(2);
        Assert.Empty(Faults(game, root(), 1280, 720));

        // The title dropped onto the first row's label, and the second row's label made too long to fit.
        var page = root()!;
        var title = page.GetComponentsInChildren<UIText>().First(t => t.Object.Name == "Title");
        var labels = page.GetComponentsInChildren<UIText>().Where(t => t.Object.Name == "Label").ToList();
        var drop = (title.Transform.Position.Y - labels[0].Transform.Position.Y) / title.Transform.LossyScale.Y;
        title.Rect.AnchoredPosition -= new Vector2(0f, drop);
        labels[1].ShrinkToFit = false;
        labels[1].Text = "A label far too long for the row it stands in, running out of its box";
        game.Frames(1);

        var faults = Faults(game, root(), 1280, 720);
        Assert.Contains(faults, f => f.Contains("overlaps", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("out of its box", StringComparison.Ordinal));
    }

    /// <summary>A player past the tutorial and the first chest, in <paramref name="language"/>, with <paramref name="screen"/> open.</summary>
    internal static FlightGame Open(Language language, string screen, out Func<SceneObject?> root)
    {
        var prefs = FlightGame.ChestTaken(new PreferenceStore());
        prefs.SetInt(StoredKeys.TutorialDone, 1);
        prefs.SetString(StoredKeys.Language, language.ToString());
        prefs.SetInt("currencyAmount", 123456); // long price and balance figures
        prefs.SetInt(StoredKeys.RatingPrompts, 1); // the long flight would bring the rating prompt over the card
        if (screen != "privacy card")
        {
            prefs.SetInt(Services.DataPrivacy.ConsentKey, 1);
        }

        var game = new FlightGame(prefs, answerConsent: false);
        game.Frames(2);
        string? rootName = screen == "privacy card" ? Scenes.ConsentDialog.DialogName : null;
        switch (screen)
        {
            case "roster":
                game.ClickButton(Scenes.MenuPages.CharactersButtonName);
                rootName = Scenes.MenuPages.RosterName;
                break;
            case "upgrades":
                game.ClickButton(Scenes.UpgradeMenu.OpenButtonName);
                rootName = Scenes.UpgradeMenu.MenuName;
                break;
            case "settings":
                game.ClickButton(Scenes.MenuPages.SettingsButtonName);
                rootName = Scenes.SettingsPage.PageName;
                break;
            case "pause menu":
                game.PressPlay();
                game.Key(Microsoft.Xna.Framework.Input.Keys.P);
                game.Frames(2);
                rootName = "Pause Menu";
                break;
            case "result":
                game.PressPlay();
                var meter = game.Engine.FindFirst<DistanceMeter>()!;
                meter.longestDistance = meter.distanceTraveled = 12345.6f;
                game.Frames(1);
                game.Controller.Win();
                game.Seconds(3);
                game.ClickButton(ControlNames.Claim);
                game.Frames(2);
                rootName = "Result";
                break;
        }

        game.Frames(3);
        root = () => rootName is null ? null : game.Engine.FindByName(rootName);
        return game;
    }

    /// <summary>
    /// What is wrong with the texts on the screen now. <paramref name="root"/> is the page on top (none: the
    /// whole screen): what it covers is not checked against it, what draws over it is.
    /// </summary>
    internal static List<string> Faults(FlightGame game, SceneObject? root, int width, int height)
    {
        foreach (var canvas in game.Engine.Interface.Canvases)
        {
            game.Engine.Interface.Layout(canvas);
        }

        var fonts = game.Engine.Fonts;
        var shown = new List<Shown>();
        var controls = new List<(SceneObject Obj, Rectangle Box)>();
        var onTop = root is null;
        foreach (var canvas in game.Engine.Interface.Canvases.OrderBy(c => c.SortingOrder))
        {
            Walk(canvas.Object, null, null);
        }

        var faults = new List<string>();
        foreach (var s in shown)
        {
            if (!s.Considered)
            {
                continue; // beneath the page: the flight's displays under the pause card, say
            }

            var box = s.Drawn.Box;
            if (!Within(box, s.Text.Rect.ScreenBounds()))
            {
                faults.Add($"\"{s.Text.Text}\" ({Path(s.Text.Object)}) runs out of its box: {box} in {s.Text.Rect.ScreenBounds()}");
            }
            else if (s.Plate is { } plate && !Within(box, plate.Rect.ScreenBounds()))
            {
                faults.Add($"\"{s.Text.Text}\" ({Path(s.Text.Object)}) runs off its plate {plate.Object.Name}: {box} in {plate.Rect.ScreenBounds()}");
            }

            if (width == 1280 && height == 720 && s.Drawn.LinePixels < SmallestLine - 0.01f)
            {
                faults.Add($"\"{s.Text.Text}\" ({Path(s.Text.Object)}) is drawn at {s.Drawn.LinePixels:F1} px");
            }
        }

        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, b) = (shown[i], shown[j]);
                if (a.Considered && b.Considered && Overlap(a.Drawn.Box, b.Drawn.Box))
                {
                    faults.Add($"\"{a.Text.Text}\" ({Path(a.Text.Object)}) overlaps \"{b.Text.Text}\" ({Path(b.Text.Object)})");
                }
            }

            if (!shown[i].Considered)
            {
                continue;
            }

            foreach (var (control, box) in controls)
            {
                if (!IsUnder(shown[i].Text.Object, control) && Touch(shown[i].Drawn.Box, box))
                {
                    faults.Add($"\"{shown[i].Text.Text}\" ({Path(shown[i].Text.Object)}) overlaps the control {Path(control)}");
                }
            }
        }

        return faults;

        void Walk(SceneObject obj, UIImage? plate, Rectangle? clip)
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<CanvasGroup>() is { Alpha: <= 0f })
            {
                return;
            }

            if (obj == root)
            {
                onTop = true;
            }

            var rect = obj.GetComponent<UIRect>();
            if (rect is not null && obj.GetComponent<RectMask>() is not null)
            {
                clip = clip is { } outer ? Rectangle.Intersect(outer, rect.ScreenBounds()) : rect.ScreenBounds();
            }

            var visible = clip is not { } c || (rect is not null && c.Intersects(rect.ScreenBounds()));
            if (visible && obj.GetComponent<UIText>() is { } text && text.IsActiveAndEnabled && text.Text.Trim().Length > 0 && text.Color.A > 0)
            {
                shown.Add(new Shown(text, text.Measure(fonts), plate, onTop));
            }

            if (visible && onTop && obj.GetComponent<Selectable>() is { } selectable && selectable.IsActiveAndEnabled && rect is not null)
            {
                controls.Add((obj, rect.ScreenBounds()));
                if (selectable is Slider { HandleRect: { } handle } && handle.Object.ActiveInHierarchy)
                {
                    controls.Add((obj, handle.ScreenBounds()));
                }
            }

            // A text sits on the nearest picture under it that is a card, a plate or a button (not a screen's dimming).
            if (obj.GetComponent<UIImage>() is { } image && image.IsActiveAndEnabled && image.Color.A > 0 && rect is not null && !FillsScreen(rect, width, height))
            {
                plate = image;
            }

            for (int i = 0; i < obj.Transform.ChildCount; i++)
            {
                Walk(obj.Transform.GetChild(i).Object, plate, clip);
            }
        }
    }

    private static bool FillsScreen(UIRect rect, int width, int height)
    {
        var b = rect.ScreenBounds();
        return b.Width >= width - Slack && b.Height >= height - Slack;
    }

    private static bool Within(Rectangle inner, Rectangle outer) =>
        inner.Left >= outer.Left - Slack && inner.Right <= outer.Right + Slack && inner.Top >= outer.Top - Slack && inner.Bottom <= outer.Bottom + Slack;

    private static bool Overlap(Rectangle a, Rectangle b)
    {
        var common = Rectangle.Intersect(a, b);
        return common.Width > Slack && common.Height > Slack;
    }

    /// <summary>A control's box is exact: a text may not reach into it at all.</summary>
    private static bool Touch(Rectangle text, Rectangle control)
    {
        var common = Rectangle.Intersect(text, control);
        return common.Width > 0 && common.Height > 0;
    }

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static string Path(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null && names.Count < 3; t = t.Parent)
        {
            names.Add(t.Object.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }

    private sealed record Shown(UIText Text, DrawnText Drawn, UIImage? Plate, bool Considered);
}
