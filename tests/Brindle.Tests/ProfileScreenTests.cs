/*
 * Drives the profile screens through the buttons and keys of a FlightGame and compares what they
 * show with the game's own localized texts. A test starts either as a newcomer or through
 * SignedIn, which types a name into the sign-in card, and then opens a screen and finds its parts
 * with Named. Names such as Title recur in rows and screens, so Named can be told which object to
 * search in. An open screen stops the game's time and gives it back on closing, while a toast
 * leaves the game running.
 */
using Brindle.Character;
using Brindle.Desktop;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;
using Brindle.Scenes;
using Brindle.Services;
using Brindle.Tests.Flight;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Tests;

/// <summary>The achievements screen, the boards and the sign-in card, used as a newcomer uses them.</summary>
public sealed class ProfileScreenTests
{
    [Fact]
    public void A_newcomer_signs_in_from_the_achievements_button_and_the_next_press_opens_the_screen()
    {
        using var game = new FlightGame();
        var profile = Assert.IsType<ProfileGameServices>(game.Engine.GameServices);

        // Nobody is signed in yet, so the press logs a failure and brings up the card instead of
        // the achievements, with time standing still behind it.
        game.ClickButton(ProfileScreens.AchievementsButtonName);
        game.Frame();
        Assert.True(game.Log.Contains("Failed to show achievements: Google Play authentication failed"));
        Assert.True(game.IsShown(ProfileScreens.SignInCardName));
        Assert.False(game.IsShown(ProfileScreens.AchievementsScreenName));
        Assert.Equal(0f, game.Engine.Time.TimeScale);

        // Signing in with no name says why and stays on the card.
        game.ClickButton(ProfileScreens.SignInName);
        Assert.True(game.IsShown(ProfileScreens.SignInCardName));
        Assert.Equal(Text(game, TextKeys.SignInNameEmpty), Named<UIText>(game, "Message").Text);
        Assert.False(profile.IsAuthenticated);

        // Typing belongs to the card: R restarts nothing, 3 spins nothing, Escape would close the card only.
        game.Host.KeyDown(Keys.LeftShift);
        game.Key(Keys.R);
        game.Host.KeyUp(Keys.LeftShift);
        foreach (var key in new[] { Keys.O, Keys.B, Keys.Space, Keys.D3 })
        {
            game.Key(key);
        }

        game.Key(Keys.Back);
        // Shift with R gave the capital, and after the space and the 3 the field held "Rob 3".
        // Back removed the 3, and the bar at the end is the cursor, not part of the name.
        Assert.Equal("Rob |", Named<UIText>(game, "Name").Text);
        game.ClickButton(ProfileScreens.SignInName);
        game.Frame();

        Assert.True(profile.IsAuthenticated);
        // The space left at the end of the field is dropped from the stored name.
        Assert.Equal("Rob", profile.ProfileNameInUse);
        Assert.False(game.IsShown(ProfileScreens.OverlayName));
        // The state is still intro and time runs again, so none of the typed keys started or
        // restarted a flight.
        Assert.Equal(LevelController.GameState.intro, LevelController.gameState);
        Assert.Equal(1f, game.Engine.Time.TimeScale);

        game.ClickButton(ProfileScreens.AchievementsButtonName);
        Assert.True(game.IsShown(ProfileScreens.AchievementsScreenName));
        Assert.True(game.Log.Contains("Showing achievements"));
        Assert.Equal(Text(game, TextKeys.AchievementTitle("keep_going")), Named<UIText>(game, "Title", "Achievement 0").Text);

        // Escape closes the screen and nothing else: the quit dialog stays shut.
        game.Key(Keys.Escape);
        game.Frames(2);
        Assert.False(game.IsShown(ProfileScreens.OverlayName));
        Assert.False(game.IsShown(MenuPages.QuitDialogName));
    }

    [Fact]
    public void Hidden_achievements_show_as_hidden_until_unlocked_and_then_with_their_date_and_progress_bars_count()
    {
        // The clock is set to 6 May 2026 because the unlock date is checked at the end, written
        // month first as 05/06/2026.
        using var game = SignedIn(new FakeDevice { LocalNow = new DateTime(2026, 5, 6, 9, 0, 0), UtcNow = new DateTime(2026, 5, 6, 9, 0, 0, DateTimeKind.Utc) });
        PlayServices.IncrementAchievement(PlayGamesConstants.achievement_keep_going, 3);
        game.ClickButton(ProfileScreens.AchievementsButtonName);
        var overlay = game.Engine.FindFirst<ProfileOverlay>()!;
        Assert.Equal("3 of 10", Named<UIText>(game, "Progress Text", "Achievement 0").Text);
        Assert.Equal(0.3f, Named<Slider>(game, "Progress", "Achievement 0").Value, 3);

        // The fifth limb's achievement is the ninth: the second page, fourth row.
        game.ClickButton(ProfileScreens.NextPageName);
        // Pages and rows count from 0: the ninth achievement has index 8, which with five rows to
        // a page is page 1, row 3.
        Assert.Equal(1, overlay.Page);
        Assert.Equal(Text(game, TextKeys.AchievementHidden), Named<UIText>(game, "Title", "Achievement 3").Text);
        Assert.Equal(string.Empty, Named<UIText>(game, "Date", "Achievement 3").Text);
        Assert.False(game.IsShown("Progress Track"), "achievements without steps show no bar"); // the second page has none with steps
        game.ClickButton(ProfileScreens.BackName);

        PlayServices.UnlockAchievement(PlayGamesConstants.achievement_quadriplegic);
        game.ClickButton(ProfileScreens.AchievementsButtonName);
        game.ClickButton(ProfileScreens.NextPageName);
        Assert.Equal(Text(game, TextKeys.AchievementTitle("quadriplegic")), Named<UIText>(game, "Title", "Achievement 3").Text);
        Assert.Equal("Unlocked 05/06/2026", Named<UIText>(game, "Date", "Achievement 3").Text);
    }

    [Fact]
    public void After_a_flight_the_results_button_opens_the_characters_board_in_metres_with_the_best_marked_and_pauses_the_game_behind_it()
    {
        using var game = SignedIn();
        game.PressPlay();
        game.SwingAndRelease();
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60));
        var distance = game.Engine.FindFirst<DistanceMeter>()!.distanceTraveled;
        game.Seconds(2); // the result comes up
        // The time scale at the result need not be 1, so it is noted here and must come back
        // exactly when the board closes.
        var scale = game.Engine.Time.TimeScale;
        Assert.True(scale > 0f);

        game.ClickButton(ProfileScreens.ResultBoardButtonName);
        Assert.True(game.IsShown(ProfileScreens.BoardScreenName));
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(Text(game, TextKeys.CrashDummy), Named<UIText>(game, "Title", ProfileScreens.BoardScreenName).Text);
        // Scores are kept in hundredths of a metre, so dividing by 100 gives metres. The expected
        // text goes through the same Score call, so that both sides are rounded alike.
        Assert.Equal(DistanceFormat.Text(GameServicesCatalogue.Score(distance) / 100f, "F2", " m"), Named<UIText>(game, "Distance", "Score 0").Text);
        Assert.True(game.IsShown("Best"));
        Assert.False(game.IsShown("Score 1"));

        game.ClickButton(ProfileScreens.BackName);
        Assert.False(game.IsShown(ProfileScreens.OverlayName));
        Assert.Equal(scale, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_leaderboards_button_lists_every_board_page_by_page_and_a_row_opens_its_board()
    {
        using var game = SignedIn();
        // A score of 12345 hundredths of a metre must show as 123.45 m.
        PlayServices.AddScoreToLeaderboard(PlayGamesConstants.leaderboard_alltimebest, 12345);
        game.ClickButton(ProfileScreens.LeaderboardsButtonName);
        var overlay = game.Engine.FindFirst<ProfileOverlay>()!;

        Assert.Equal(ProfileScreen.Leaderboards, overlay.Shown);
        Assert.Equal(3, overlay.Pages);
        Assert.Equal(Text(game, TextKeys.BoardAllTimeTitle), Named<UIText>(game, "Title", ProfileScreens.BoardRowName(0)).Text);
        Assert.Equal("123.45 m", Named<UIText>(game, "Best", ProfileScreens.BoardRowName(0)).Text);
        game.ClickButton(ProfileScreens.NextPageName);
        game.ClickButton(ProfileScreens.NextPageName);
        // Two presses lead from page 0 to page 2, the last of three, where row 5 is the last one
        // filled.
        Assert.Equal(2, overlay.Page);
        Assert.Equal(Text(game, TextKeys.TheBestCharacter), Named<UIText>(game, "Title", ProfileScreens.BoardRowName(5)).Text);
        Assert.False(game.IsShown(ProfileScreens.BoardRowName(6)));

        game.ClickButton(ProfileScreens.BoardRowName(5));
        Assert.Equal(PlayGamesConstants.leaderboard_the_best_character_leaderboard, overlay.ShownBoard);
        Assert.True(game.IsShown("Empty"));
        // Back goes up one level: from a board opened in the list to the list, and from there out
        // of the overlay. After a flight, where the board is opened directly, a single press
        // closes everything.
        game.ClickButton(ProfileScreens.BackName);
        Assert.Equal(ProfileScreen.Leaderboards, overlay.Shown);
        game.ClickButton(ProfileScreens.BackName);
        Assert.False(overlay.IsOpen);
    }

    [Fact]
    public void Ten_turns_on_the_rope_unlock_the_spin_with_a_toast_that_leaves_the_player_in_control()
    {
        // Nobody signs in here, and the unlock is still recorded in the profile and announced by
        // the toast.
        using var game = new FlightGame();
        var profile = Assert.IsType<ProfileGameServices>(game.Engine.GameServices);
        game.PressPlay();
        var spin = game.Engine.FindFirst<SpinAchievement>()!;
        Assert.True(game.Host.RunUntil(() => !spin.spinning, 60 * 240));
        Assert.True(profile.Progress(PlayGamesConstants.achievement_spin_me_right_round).Unlocked);
        // Ten turns are 10 times 360, or 3600 degrees, and the spinning must end less than 20
        // degrees beyond that.
        Assert.True(spin.angle >= 3600f && spin.angle < 3620f);

        game.Frame();
        Assert.True(game.IsShown(ProfileScreens.ToastName));
        Assert.Equal(Text(game, TextKeys.AchievementTitle("spin_me_right_round")), Named<UIText>(game, "Title", ProfileScreens.ToastName).Text);

        // A press under the toast still reaches the game: it lets go of the rope.
        game.SwingAndRelease();
        Assert.True(game.Swing!.detached);
        game.Seconds(ProfileOverlay.ToastSeconds + 0.5);
        Assert.False(game.IsShown(ProfileScreens.ToastName));
    }

    /// <summary>
    /// The limit of 20 includes the space: "Александра" takes 10, the space 1 and "Васильевн" 9. In
    /// the last row 21 letters are typed and the final one is lost.
    /// </summary>
    [Theory]
    [InlineData("Ёжик", "Ёжик")]
    [InlineData("Zoë Ñandú-Łukasz", "Zoë Ñandú-Łukasz")]
    [InlineData("Rene\u0301e", "Renée")] // a combining accent joins its letter and is kept composed
    [InlineData("\u202Eevil\u200F\t\r\u0007", "evil")] // direction marks and control characters never land
    [InlineData("Александра Васильевна Ивановна", "Александра Васильевн")] // twenty letters
    [InlineData("ÅÄÖåäöÉÈÊéèêÇçßÆØæøЯя", "ÅÄÖåäöÉÈÊéèêÇçßÆØæøЯ")]
    public void The_name_field_takes_the_typed_characters_of_any_alphabet_and_keeps_the_cleaning(string typed, string kept)
    {
        using var game = new FlightGame();
        var profile = Assert.IsType<ProfileGameServices>(game.Engine.GameServices);
        // With this set, the characters come from the TextInput events alone, and the A key
        // pressed along with them adds no letter of its own.
        game.Engine.Input.DeliversText = true;
        PlayServices.SignInToGooglePlay();
        game.Frame();
        Assert.True(game.IsShown(ProfileScreens.SignInCardName));

        // As a window delivers them: each key's press and the character it made, a character a frame.
        foreach (var c in typed)
        {
            game.Host.KeyDown(Keys.A);
            game.Engine.Input.Enqueue(Platform.Input.InputEvent.TextInput(c));
            game.Frame();
            game.Host.KeyUp(Keys.A);
        }

        game.Frame();
        // The shown text may hold an accent as a separate character, so it is composed before the
        // comparison. The stored name is compared as it is and must already be composed.
        Assert.Equal(kept + "|", Named<UIText>(game, "Name").Text.Normalize(System.Text.NormalizationForm.FormC));
        game.ClickButton(ProfileScreens.SignInName);
        game.Frame();
        Assert.True(profile.IsAuthenticated);
        Assert.Equal(kept, profile.ProfileNameInUse);
    }

    [Fact]
    public void Typed_characters_arrive_in_order_within_a_frame_and_backspace_takes_a_whole_letter()
    {
        using var game = new FlightGame();
        var profile = Assert.IsType<ProfileGameServices>(game.Engine.GameServices);
        PlayServices.SignInToGooglePlay();
        game.Frame();

        // Several characters in one frame (a fast typist, an input method's composed word), then a letter
        // beyond the first plane (two halves), its removal, and an accented letter typed as two characters.
        Type(game, "Даша");
        // This character takes two chars in a string, so Type sends it as two events, and the
        // single Back below must remove both.
        Type(game, "\U0001F680");
        Assert.Equal("Даша\U0001F680|", Named<UIText>(game, "Name").Text);
        game.Key(Keys.Back);
        // The letter and its accent are two chars as well, and again one Back has to take them
        // together.
        Type(game, "e\u0301");
        game.Key(Keys.Back);
        Type(game, "ё");
        Assert.Equal("Дашаё|", Named<UIText>(game, "Name").Text);

        // Characters for someone else (no card open) reach no field.
        game.ClickButton(ProfileScreens.SignInName);
        game.Frame();
        Assert.Equal("Дашаё", profile.ProfileNameInUse);
        Type(game, "zz");
        Assert.Equal("Дашаё", profile.ProfileNameInUse);
    }

    private static void Type(FlightGame game, string text)
    {
        foreach (var c in text)
        {
            game.Engine.Input.Enqueue(Platform.Input.InputEvent.TextInput(c));
        }

        // The only frame comes after the loop, so the game receives the whole text within one
        // frame and has to keep its order.
        game.Frame();
    }

    /// <summary>
    /// The caller owns the returned game and must dispose it. Tests that check dates pass a device
    /// with a set clock.
    /// </summary>
    private static FlightGame SignedIn(FakeDevice? device = null)
    {
        var game = new FlightGame(device: device);
        SignIn(game);
        var profile = Assert.IsType<ProfileGameServices>(game.Engine.GameServices);
        Assert.Equal("test", profile.ProfileNameInUse);
        Assert.False(game.IsShown(ProfileScreens.OverlayName));
        return game;
    }

    /// <summary>Signs in as "test" through the sign-in card, as a player types it.</summary>
    internal static void SignIn(FlightGame game)
    {
        var profile = Assert.IsType<ProfileGameServices>(game.Engine.GameServices);
        // This call opens the card and does not sign anyone in by itself, so the game must not be
        // signed in already. The keys are pressed without Shift and therefore give small letters.
        PlayServices.SignInToGooglePlay();
        game.Frame();
        foreach (var key in new[] { Keys.T, Keys.E, Keys.S, Keys.T })
        {
            game.Key(key);
        }

        game.ClickButton(ProfileScreens.SignInName);
        game.Frame();
        Assert.True(profile.IsAuthenticated);
    }

    /// <summary>
    /// Expected texts are looked up in the running game's language data, so the tests need no copy
    /// of the wording.
    /// </summary>
    private static string Text(FlightGame game, string key) => game.Engine.FindFirst<Localization>()!.GetLocalizedValue(key);

    /// <summary>The component on the shown object called <paramref name="name"/>, inside <paramref name="within"/> when given.</summary>
    private static T Named<T>(FlightGame game, string name, string? within = null)
        where T : class
    {
        var scope = within is null ? null : game.Engine.FindByName(within);
        // Hidden objects and those without a T are passed over, because screens reuse names, and
        // the first match in the engine's order is returned. Finding none throws with the name,
        // which tells more than a null failing later.
        foreach (var obj in game.Engine.Objects)
        {
            if (obj.Name == name && obj.ActiveInHierarchy && (scope is null || IsInside(obj.Transform, scope.Transform)) && obj.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException("nothing shown is called " + name);
    }

    private static bool IsInside(Platform.Core.Transform t, Platform.Core.Transform scope)
    {
        // The walk starts at the parent, so an object does not count as inside itself, and it ends
        // with false once it has passed the root.
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == scope)
            {
                return true;
            }
        }

        return false;
    }
}
