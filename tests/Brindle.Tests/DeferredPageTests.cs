using System.Globalization;
using System.Text;
using Brindle.Desktop;
using Brindle.Flight;
using Brindle.Content.Sound;
using Brindle.Meta;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Tests;
using Brindle.Platform.Interface;
using Brindle.Scenes;
using Brindle.Services;
using Brindle.Tests.Flight;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Tests;

/// <summary>
/// The pages a flight does not show at its start (the roster, the chest's slots, the achievements, the
/// boards and the options) are built the first time they are opened: a restart builds none of them, and a page opened later
/// is the page the scene used to build with everything else.
/// </summary>
public sealed class DeferredPageTests
{
    [Fact]
    public void A_restart_builds_none_of_the_pages_and_opening_one_builds_only_that_one()
    {
        using var game = new FlightGame(FlightGame.ChestTaken());
        game.PressPlay();
        game.Frames(30);
        game.Controller.Restart();
        game.Frames(3);
        Assert.Equal(LevelController.GameState.play, LevelController.gameState);

        var pages = game.Engine.FindAll<DeferredPage>(includeInactive: true);
        Assert.Equal(6, pages.Length); // the roster, the chest, the achievements, a board, the boards' list and the options
        Assert.All(pages, p => Assert.False(p.Built));

        // What a restart no longer builds is a large part of the interface.
        var left = Rects(game);
        Assert.Equal(pages.Length, DeferredPage.BuildAll(game.Engine));
        Assert.True(Rects(game) - left > left / 3, $"{left} interface objects built, {Rects(game)} with every page");
        Assert.Equal(0, DeferredPage.BuildAll(game.Engine));

        // Back on the start screen, the roster's button builds the roster and nothing else.
        game.Controller.BackToStartScreen();
        game.Frames(2);
        game.ClickButton(MenuPages.CharactersButtonName);
        game.Frames(1);
        var roster = game.Engine.FindByName(MenuPages.RosterName)!;
        Assert.True(roster.GetComponent<DeferredPage>()!.Built);
        Assert.Single(game.Engine.FindAll<DeferredPage>(includeInactive: true), p => p.Built);
        Assert.NotNull(game.Engine.FindByName(MenuPages.SelectButtonName(0)));
    }

    /// <summary>
    /// The same player's page opened on the start screen that follows a restart, built when it opens or built
    /// with the scene: the same objects in the same order, at the same places, with the same texts, faces and switches.
    /// </summary>
    [Theory]
    [InlineData("roster", "FI")]
    [InlineData("chest", "EN")]
    [InlineData("achievements", "DE")]
    [InlineData("boards", "EN")]
    [InlineData("options", "RU")]
    public void A_page_first_opened_after_a_restart_is_the_page_built_with_the_scene(string page, string language)
    {
        var built = Opened(page, language, withScene: true);
        var deferred = Opened(page, language, withScene: false);
        Assert.True(built.Length > 2000, built); // a whole page, not an empty place
        Assert.Equal(built, deferred);
    }

    /// <summary>A language chosen while the roster waits to be built names everything on it in that language.</summary>
    [Fact]
    public void A_language_chosen_before_the_roster_is_first_opened_shows_on_it()
    {
        var english = Opened("roster", "EN", withScene: false, switchTo: "FI");
        var finnish = Opened("roster", "FI", withScene: true);
        Assert.Equal(finnish, english);
    }

    /// <summary>A button of a page built when first opened clicks once, as the buttons built with the scene do.</summary>
    [Theory]
    [InlineData(MenuPages.CharactersButtonName, null, MenuPages.NextName)]
    [InlineData(MenuPages.SettingsButtonName, OptionsPage.OpenButtonName, OptionsPage.ControlsButtonName)]
    public void The_buttons_of_a_page_built_when_first_opened_click_as_the_others_do(string open, string? then, string button)
    {
        var device = new RecordingAudioBackend();
        using var game = new FlightGame(FlightGame.ChestTaken(), audio: new AudioSystem(device));
        game.Frames(2);
        int Clicks() => device.All("start").Count(s => s.Clip == SoundBank.Shared.Click);

        var before = Clicks();
        game.ClickButton(open);
        game.Frames(2);
        if (then is not null)
        {
            game.ClickButton(then);
            game.Frames(2);
        }

        var opened = Clicks();
        Assert.Equal(before + (then is null ? 1 : 2), opened); // the buttons that opened the page, built with the scene
        game.ClickButton(button);
        game.Frames(1);
        Assert.Equal(opened + 1, Clicks());
    }

    private static string Opened(string page, string language, bool withScene, string? switchTo = null)
    {
        var prefs = FlightGame.ChestTaken();
        prefs.SetInt(StoredKeys.TutorialDone, 1);
        prefs.SetString(StoredKeys.Language, language);
        prefs.SetInt("currencyAmount", 4321);
        using var game = new FlightGame(prefs);
        if (page is "achievements" or "boards")
        {
            ProfileScreenTests.SignIn(game);
        }

        game.PressPlay();
        game.Frames(20);
        game.Controller.Restart();
        game.Frames(3);
        game.Controller.BackToStartScreen();
        game.Frames(1);
        if (withScene)
        {
            DeferredPage.BuildAll(game.Engine);
        }

        game.Frames(2);
        if (switchTo is not null)
        {
            game.Engine.FindFirst<Localization>()!.SelectLanguage((int)Enum.Parse<Localization.Language>(switchTo));
            game.Frames(1);
        }

        var (button, root) = page switch
        {
            "roster" => (MenuPages.CharactersButtonName, MenuPages.RosterName),
            "chest" => (ChestPage.OpenButtonName, ChestPage.PageName),
            "achievements" => (ProfileScreens.AchievementsButtonName, ProfileScreens.AchievementsScreenName),
            "boards" => (ProfileScreens.LeaderboardsButtonName, ProfileScreens.BoardsScreenName),
            _ => (OptionsPage.OpenButtonName, OptionsPage.PageName),
        };
        if (page == "options")
        {
            game.ClickButton(MenuPages.SettingsButtonName);
            game.Frames(2);
        }

        game.ClickButton(button);
        game.Frames(2);
        var shown = game.Engine.FindByName(root);
        Assert.NotNull(shown);
        var text = new StringBuilder();
        Describe(shown, string.Empty, text);
        return text.ToString();
    }

    /// <summary>One line an object: its path, switch, place on screen and size, and what its text, picture and button show.</summary>
    private static void Describe(SceneObject obj, string path, StringBuilder text)
    {
        path = path + "/" + obj.Name;
        text.Append(path).Append(obj.ActiveSelf ? " on" : " off");
        var position = obj.Transform.Position;
        text.Append(CultureInfo.InvariantCulture, $" at {position.X:F2},{position.Y:F2}");
        if (obj.GetComponent<UIRect>() is { } rect)
        {
            text.Append(CultureInfo.InvariantCulture, $" size {rect.SizeDelta.X:F1}x{rect.SizeDelta.Y:F1}");
        }

        foreach (var graphic in obj.GetComponents<Graphic>())
        {
            text.Append(' ').Append(graphic.GetType().Name).Append(graphic.Enabled ? "" : " (off)").Append(' ').Append(graphic.Color.PackedValue.ToString("x8", CultureInfo.InvariantCulture));
            switch (graphic)
            {
                case UIText t:
                    text.Append(" \"").Append(t.Text).Append('"');
                    break;
                case UIImage { Sprite: { } sprite }:
                    text.Append(' ').Append(sprite.Name);
                    break;
            }
        }

        if (obj.GetComponent<Selectable>() is { } selectable)
        {
            text.Append(selectable.Interactable ? " interactable" : " shut");
        }

        text.Append('\n');
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            Describe(obj.Transform.GetChild(i).Object, path, text);
        }
    }

    private static int Rects(FlightGame game) => game.Engine.FindAll<UIRect>(includeInactive: true).Length;
}
