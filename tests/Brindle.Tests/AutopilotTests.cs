using Brindle.Demo;
using Brindle.Desktop;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Input;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Brindle.Services;
using Brindle.Tests.Flight;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Tests;

public class AutopilotTests
{
    private const int Minute = 60 * 60;

    [Fact]
    public void It_plays_flight_after_flight_from_the_start_screen_and_beats_letting_go_alone()
    {
        using var game = new FlightGame();
        var autopilot = Autopilot(game);
        autopilot.Engage();

        Assert.True(game.Host.RunUntil(() => GameManager.totalFlights >= 3, 3 * Minute), "three flights within three minutes");
        Assert.Equal(3, game.Prefs.GetInt("totalFlights"));
        Assert.Equal(3, autopilot.FlightsFinished);

        // It collected each result's coins and flies again.
        Assert.True(InGameStore.currencyAmount > 0);
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.play, Minute));
        Assert.Empty(game.Errors);

        // Each flight went a good way: much further than letting go at the same point and never thrusting.
        var perFlight = GameManager.totalDistance / 3f;
        Assert.True(perFlight > 2f * ReleaseOnlyDistance(), $"{perFlight} m a flight");
    }

    [Fact]
    public void Its_presses_all_go_through_the_input_layer_so_replaying_them_gives_the_same_flight()
    {
        var recorded = new List<(int Frame, InputEvent Event)>();
        float distance;
        using (var game = new FlightGame())
        {
            Autopilot(game).Engage();
            for (int frame = 0; GameManager.totalFlights < 1 && frame < 2 * Minute; frame++)
            {
                game.Frames(1);
                foreach (var e in game.Engine.Input.FrameEvents)
                {
                    Assert.Equal(PointerSource.Scripted, e.Source);
                    recorded.Add((frame, e));
                }
            }

            Assert.Equal(1, GameManager.totalFlights);
            distance = GameManager.recordDistance;
        }

        Assert.Contains(recorded, r => r.Event.Kind == InputEventKind.PointerDown);

        // The same game with the autopilot left off: its events alone fly the same flight.
        using var replay = new FlightGame();
        var idle = Autopilot(replay);
        var next = 0;
        for (int frame = 0; GameManager.totalFlights < 1 && frame < 2 * Minute; frame++)
        {
            while (next < recorded.Count && recorded[next].Frame == frame)
            {
                replay.Engine.Input.Enqueue(recorded[next++].Event);
            }

            replay.Frames(1);
        }

        Assert.False(idle.Engaged);
        Assert.Equal(1, GameManager.totalFlights);
        Assert.Equal(distance, GameManager.recordDistance);
    }

    [Fact]
    public void It_allocates_nothing_per_frame_in_flight_from_the_second_flight_on()
    {
        using var game = new FlightGame(FlightGame.ChestTaken());
        var autopilot = Autopilot(game);
        var attract = game.Engine.FindFirst<AttractMode>()!;

        // The engine does not call it; the test does, once a frame, and counts what its frame costs.
        autopilot.Enabled = false;
        attract.Enabled = false;
        autopilot.Engage();
        long allocated = 0;
        var measured = 0;
        for (int frame = 0; GameManager.totalFlights < 2 && frame < 4 * Minute; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            autopilot.CallUpdate();
            attract.CallUpdate();
            var cost = GC.GetAllocatedBytesForCurrentThread() - before;

            // The first flight finds its scene's objects once; from the second on nothing is new.
            if (GameManager.totalFlights >= 1 && LevelController.gameState == LevelController.GameState.play)
            {
                allocated += cost;
                measured++;
            }

            game.Frames(1);
        }

        Assert.Equal(2, GameManager.totalFlights);
        Assert.True(measured > 300, $"{measured} frames measured");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_start_screen_left_alone_for_thirty_seconds_starts_the_demo_and_not_before()
    {
        using var game = new FlightGame(FlightGame.ChestTaken());
        var autopilot = Autopilot(game);
        var caption = game.Engine.FindAll<DemoCaption>(includeInactive: true).Single().caption!;
        Assert.True(game.Engine.FindFirst<AttractMode>()!.OnStartScreen());

        game.Seconds(AttractMode.DefaultIdleSeconds - 1);
        Assert.False(autopilot.Engaged);
        Assert.False(caption.ActiveInHierarchy);

        game.Seconds(1.1);
        Assert.True(autopilot.Engaged);
        Assert.True(caption.ActiveInHierarchy);

        // It presses Play by itself and lets go of the rope.
        // Play loads the flight scene again, with a caption of its own.
        Assert.True(game.Host.RunUntil(() => game.Swing is { detached: true }, Minute));
        Assert.True(game.Engine.FindAll<DemoCaption>(includeInactive: true).Single().caption!.ActiveInHierarchy);
    }

    [Fact]
    public void An_open_page_or_the_players_input_keeps_the_demo_away()
    {
        using var game = new FlightGame();
        var autopilot = Autopilot(game);

        // A page of the menu open: the start screen is not idle, however long it stays open.
        game.ClickButton(MenuPages.SettingsButtonName);
        game.Seconds(AttractMode.DefaultIdleSeconds + 10);
        Assert.False(autopilot.Engaged);

        // Back on the main page, a key press twenty seconds in starts the wait over.
        game.Key(Keys.Escape);
        game.Frames(2);
        Assert.True(game.Engine.FindFirst<AttractMode>()!.OnStartScreen());
        game.Seconds(20);
        game.Key(Keys.Left);
        game.Seconds(AttractMode.DefaultIdleSeconds - 5);
        Assert.False(autopilot.Engaged);
        game.Seconds(6);
        Assert.True(autopilot.Engaged);
    }

    [Fact]
    public void A_real_click_mid_flight_hands_control_back_on_the_start_screen()
    {
        using var game = new FlightGame(FlightGame.ChestTaken());
        var autopilot = Autopilot(game);
        var attract = game.Engine.FindFirst<AttractMode>()!;
        game.Seconds(AttractMode.DefaultIdleSeconds + 0.5);
        Assert.True(game.Host.RunUntil(() => game.Engine.Input.PointerHeld && game.Powers is { jetpackEnabled: true }, Minute), "a burst under way");

        // A mouse that only hovers does not stop it.
        game.Host.PointerMove(new Vector2(200f, 200f));
        game.Frames(1);
        Assert.True(autopilot.Engaged);

        var flightsBefore = GameManager.totalFlights;
        game.Host.PointerDown(new Vector2(300f, 300f));
        game.Frames(1);
        Assert.False(autopilot.Engaged);
        game.Host.PointerUp(new Vector2(300f, 300f));
        game.Frames(3);

        // Its finger is lifted, the flight is gone and the start screen is back, as after the app's start.
        Assert.False(game.Engine.Input.PointerHeld);
        Assert.Equal(LevelController.GameState.intro, LevelController.gameState);
        Assert.Null(game.Swing);
        Assert.True(attract.OnStartScreen());
        Assert.Equal(flightsBefore, GameManager.totalFlights);

        // The player is in charge again: nothing plays until the screen is left alone again.
        game.Seconds(AttractMode.DefaultIdleSeconds - 2);
        Assert.False(autopilot.Engaged);
        Assert.Equal(LevelController.GameState.intro, LevelController.gameState);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void What_the_attract_mode_flew_is_not_the_players_when_they_come_back_or_close_the_game()
    {
        var prefs = FlightGame.ChestTaken();
        prefs.SetInt("currencyAmount", 120);
        prefs.SetFloat("recordDistance", 3.5f);
        using var game = new FlightGame(prefs);
        Assert.True(DataPrivacy.analyticsConsent);
        var eventsBefore = ((AnalyticsSdk)game.Engine.Analytics).Lines.Count;

        // Left alone, it flies and collects a whole flight: more coins, a record, a flight counted.
        game.Seconds(AttractMode.DefaultIdleSeconds + 0.5);
        Assert.True(game.Host.RunUntil(() => GameManager.totalFlights == 1 && LevelController.gameState == LevelController.GameState.play, 3 * Minute));
        Assert.True(InGameStore.currencyAmount > 120);
        Assert.True(GameManager.recordDistance > 3.5f);
        Assert.Equal(eventsBefore, ((AnalyticsSdk)game.Engine.Analytics).Lines.Count);
        Assert.DoesNotContain(game.Log.Messages(LogLevel.Debug), m => m.Contains(" posted to ", StringComparison.Ordinal));

        // The player clicks: the start screen shows their own coins, record and flights again.
        game.Host.PointerDown(new Vector2(300f, 300f));
        game.Host.PointerUp(new Vector2(300f, 300f));
        game.Frames(3);
        Assert.Equal(120, InGameStore.currencyAmount);
        Assert.Equal(3.5f, GameManager.recordDistance);
        Assert.Equal(0, GameManager.totalFlights);
        Assert.Equal((120, 3.5f, 0), (prefs.GetInt("currencyAmount"), prefs.GetFloat("recordDistance"), prefs.GetInt("totalFlights")));

        // Closed in the middle of the next demo: the save on the way out is the player's too.
        game.Seconds(AttractMode.DefaultIdleSeconds + 0.5);
        Assert.True(game.Host.RunUntil(() => GameManager.totalFlights == 1, 3 * Minute));
        game.Engine.Shutdown();
        Assert.Equal((120, 3.5f, 0), (prefs.GetInt("currencyAmount"), prefs.GetFloat("recordDistance"), prefs.GetInt("totalFlights")));
    }

    [Fact]
    public void In_demo_mode_it_plays_from_the_start_and_the_players_input_does_not_stop_it()
    {
        using var game = new FlightGame();
        AttractMode.demoMode = true;
        game.Frames(1);
        var autopilot = Autopilot(game);
        Assert.True(autopilot.Engaged);
        game.Key(Keys.Left);
        game.Frames(1);
        Assert.True(autopilot.Engaged);
        Assert.True(game.Host.RunUntil(() => GameManager.totalFlights >= 1, 2 * Minute));
    }

    [Fact]
    public void A_demo_on_a_first_start_refuses_analytics_for_the_player_nobody_asked()
    {
        using var game = new FlightGame(answerConsent: false);
        Assert.NotNull(game.Engine.FindByName(ConsentDialog.DialogName));
        AttractMode.demoMode = true;

        Assert.True(game.Host.RunUntil(() => game.Swing is { detached: true }, Minute));
        Assert.Equal(0, game.Prefs.GetInt("analyticsConsent", -1));
        Assert.False(DataPrivacy.analyticsConsent);
    }

    [Fact]
    public void A_demo_on_a_first_start_answers_the_card_skips_the_tutorial_and_flies()
    {
        using var game = new FlightGame(scene: SceneIndex.Loader, answerConsent: false);
        AttractMode.demoMode = true;

        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.ActiveSceneIndex == SceneIndex.Tutorial, Minute));
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.ActiveSceneIndex == SceneIndex.Flight, Minute));
        Assert.Equal(1, game.Prefs.GetInt(StoredKeys.TutorialDone));
        Assert.True(game.Host.RunUntil(() => GameManager.totalFlights >= 1, 2 * Minute));
    }

    private static Autopilot Autopilot(FlightGame game) => game.Engine.FindFirst<Autopilot>()!;

    /// <summary>A flight let go at the same point of the swing, with the jetpack never fired.</summary>
    private static float ReleaseOnlyDistance()
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.SwingAndRelease();
        Assert.True(game.Host.RunUntil(() => GameManager.totalFlights == 1, Minute));
        return GameManager.recordDistance;
    }
}
