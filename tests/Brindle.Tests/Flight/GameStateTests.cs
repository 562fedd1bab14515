/*
 * Drives the real game headlessly through its states, from the start screen to play, the landing
 * and back to the menu, and checks what pausing, restarting and leaving do on the way. Each test
 * builds its own FlightGame on a store that begins without coins or flights, and acts through
 * keys, clicks or direct controller calls. The state is read from the static
 * LevelController.gameState, while the pause flag, time scale and widgets come from the running
 * engine. Because that state is static, a game has to be disposed before another one starts, which
 * the using declarations see to.
 */
using Brindle.Flight;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Tests.Flight;

public class GameStateTests
{
    [Fact]
    public void The_first_load_shows_the_start_screen_and_every_later_load_starts_play_at_once()
    {
        using var game = new FlightGame();
        Assert.Equal(LevelController.GameState.intro, LevelController.gameState);
        Assert.True(game.IsShown("Start Screen"));
        Assert.Null(game.Swing);

        game.PressPlay();
        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        Assert.False(game.IsShown("Start Screen"));
        Assert.NotNull(game.Swing);

        game.Key(Keys.R); // the Restart button: a fresh scene, straight into play
        game.Frames(2);
        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        Assert.NotNull(game.Swing);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Pause_stops_time_on_the_start_screen_and_in_play_and_resumes_at_full_speed()
    {
        using var game = new FlightGame();
        game.Key(Keys.P);
        Assert.True(game.Controller.paused);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.True(game.IsShown("Pause Menu"));
        game.Key(Keys.P);
        Assert.False(game.Controller.paused);
        Assert.Equal(1f, game.Engine.Time.TimeScale);

        game.PressPlay();
        game.ClickButton("Pause Button");
        Assert.True(game.Controller.paused);
        var before = game.Torso!.Position;
        game.Seconds(1);
        // The comparison is exact: at a time scale of zero a whole second of frames may not shift
        // the torso by even a rounding error.
        Assert.Equal(before, game.Torso!.Position); // nothing moves while paused

        // The Restart key does nothing while paused; a tap neither resumes nor lets go.
        game.Key(Keys.R);
        // These are the same two frames that the unpaused restart gets in the first test, so the
        // checks below do not pass merely by looking too early.
        game.Frames(2);
        game.Tap();
        Assert.True(game.Controller.paused);
        Assert.False(game.Swing!.detached);

        game.ClickButton("Resume");
        Assert.False(game.Controller.paused);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void Pause_on_the_result_screen_changes_nothing()
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.SwingAndRelease();
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60));
        // The landing's slow motion has just begun, so the scale is not 1 here. No frame runs
        // between this reading and the check, so any difference could come only from Pause.
        var scale = game.Engine.Time.TimeScale;

        game.Controller.Pause();
        Assert.False(game.Controller.paused);
        Assert.Equal(scale, game.Engine.Time.TimeScale);
        Assert.False(game.IsShown("Pause Menu"));
        Assert.True(game.IsShown("Result"));

        game.Controller.ShowMainMenu();
        // ShowMainMenu moves the state from win to claim, and Pause has to refuse there as well as
        // on the result card.
        game.Controller.Pause();
        Assert.Equal(LevelController.GameState.claim, LevelController.gameState);
        Assert.False(game.Controller.paused);
    }

    [Fact]
    public void A_flight_that_has_not_ended_leaves_the_stored_flight_count_alone()
    {
        using var game = new FlightGame();
        game.PressPlay();
        // Three seconds on the rope without a tap: the flight has begun but can't have landed.
        game.Seconds(3);
        Assert.Equal(0, game.Prefs.GetInt("numFlights"));

        game.Key(Keys.R);
        game.Frames(2);
        Assert.Equal(0, game.Prefs.GetInt("numFlights"));
        // The stored count and the static one must both survive the reload unchanged, as a restart
        // abandons the flight.
        Assert.Equal(0, LevelController.numFlights);
    }

    [Theory]
    [InlineData("pause menu")]
    [InlineData("result card")]
    public void Menu_leads_back_to_the_main_menu_from_a_flight(string from)
    {
        // A player in the flight scene has been through the tutorial: the way back goes straight to the menu.
        var prefs = new Platform.Storage.PreferenceStore();
        prefs.SetInt(StoredKeys.TutorialDone, 1);
        using var game = new FlightGame(prefs);
        game.PressPlay();
        // The pause menu row earns nothing, so zero remains the expected amount; the result card
        // row replaces it after the claim.
        var coins = 0;
        if (from == "pause menu")
        {
            game.Seconds(1);
            game.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
            game.Frame();
            Assert.True(game.Controller.paused);
            game.ClickButton(ControlNames.PauseMenuReturn);
        }
        else
        {
            game.SwingAndRelease();
            Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60));
            game.Seconds(4); // the slow motion and the card's own entrance
            game.ClickButton(ControlNames.Claim);
            game.Seconds(1.5);
            // Read only after the claim has had a second and a half to run, then compared with the
            // amount in memory and the stored one once the menu is back: the way back must neither
            // add nor lose coins.
            coins = Meta.InGameStore.currencyAmount;
            game.ClickButton(ControlNames.ResultMenuReturn);
        }

        Assert.True(game.Host.RunUntil(() => game.IsShown("Main Page") && game.IsShown(ControlNames.Play), 60 * 10), "the main menu did not come back");
        Assert.Equal(LevelController.GameState.intro, LevelController.gameState);
        // The pause menu row leaves at a scale of zero, so without a reset the menu and the next
        // flight would stand still.
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Null(game.Swing);
        Assert.Equal(coins, Meta.InGameStore.currencyAmount);
        Assert.Equal(coins, game.Prefs.GetInt(Meta.InGameStore.CurrencyKey));

        // And a flight starts from there as from any start screen.
        game.PressPlay();
        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_closes_the_result_card_to_the_main_menu_and_keeps_the_coins(bool claimedFirst)
    {
        var prefs = new Platform.Storage.PreferenceStore();
        prefs.SetInt(StoredKeys.TutorialDone, 1); // the way back goes straight to the menu, not to the guided flight
        using var game = new FlightGame(prefs);
        game.PressPlay();
        game.SwingAndRelease();
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60));
        game.Seconds(4);
        var before = Meta.InGameStore.currencyAmount;
        var reward = game.Controller.currentReward;
        // Guards the sums at the end: with a reward of zero they would hold even if nothing had
        // been paid out.
        Assert.True(reward > 0);
        if (claimedFirst)
        {
            game.ClickButton(ControlNames.Claim);
        }

        game.Key(Keys.Escape);
        Assert.True(game.Host.RunUntil(() => game.IsShown("Main Page") && game.IsShown(ControlNames.Play), 60 * 10), "the card did not close to the main menu");
        Assert.Equal(LevelController.GameState.intro, LevelController.gameState);
        // Both rows expect the same total. Closing the card pays a reward that was not claimed,
        // and does not pay a claimed one twice: from 100 coins and a reward of 40, either way ends
        // at 140.
        Assert.Equal(before + reward, Meta.InGameStore.currencyAmount);
        Assert.Equal(before + reward, game.Prefs.GetInt(Meta.InGameStore.CurrencyKey));
    }
}
