/*
 * Plays the guided first flight from start to end through simulated input and checks the guide,
 * her bubble, the ways out of her pauses and what is stored. The tests drive a headless game by
 * frames, seconds, keys and clicks, then read the guide's fields, the static level state and the
 * preferences. Two private helpers carry the longer runs: one flies on through the guide's pauses
 * until the win, the other checks her animation parameters. Tests about the next start hand the
 * first game's preferences, or the folder they were saved in, to a second game that begins in the
 * loader.
 */
using Brindle.Content.Art;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Brindle.Services;
using Brindle.Tests.Flight;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Tests.Tutorial;

public class GuideTests
{
    [Fact]
    public void The_daily_chest_never_opens_by_itself_over_the_guided_first_flight()
    {
        // A newcomer (a reward waits in the chest) who reads the privacy card for a while before answering.
        using var game = new FlightGame(scene: SceneIndex.Tutorial, answerConsent: false);
        game.Seconds(3);
        game.ClickButton(ControlNames.ConsentOk);
        // Waits well past the answer, so a chest page that opens late, once the consent card is
        // gone, would still be caught.
        game.Seconds(5);

        Assert.False(game.IsShown(Scenes.ChestPage.PageName), "the chest page covers the tutorial");
        Assert.NotNull(game.Swing);
    }

    /// <summary>
    /// The sizes cover wide, very wide and 4:3 windows, since the anchored parts move against each
    /// other as the aspect ratio changes: 1680x720 is about 2.33 to 1, 800x600 about 1.33 to 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1680, 720)]
    [InlineData(800, 600)]
    public void The_guide_her_bubble_and_the_speed_dial_stand_apart(int width, int height)
    {
        using var game = TutorialGame.Start();
        // Resized before the swing, so the guide and her bubble first appear in the new layout.
        game.Engine.Screen.Resize(width, height);
        game.SwingUntilPass(4); // the release lesson: the guide and her bubble are up
        game.Frame();
        var guide = game.Guide();
        // The speedometer only exposes its needle here, so the dial is reached as the needle's
        // parent object; moving the needle elsewhere in the hierarchy would make this measure the
        // wrong box.
        var dial = game.Engine.FindFirst<Brindle.Character.Speedometer>()!.velocityNeedle!.Transform.Parent!.Object;
        // These three checks keep the test honest: a hidden part could stand apart from the dial
        // without proving anything about what the player sees.
        Assert.True(dial.ActiveInHierarchy);
        Assert.True(guide.granny!.ActiveInHierarchy);
        Assert.True(guide.speechBuble!.ActiveInHierarchy);

        var dialBox = Box(dial);
        foreach (var other in new[] { guide.granny, guide.speechBuble })
        {
            var box = Box(other);
            Assert.False(box.Intersects(dialBox), $"{other.Name} {box} over the dial {dialBox} at {width}x{height}");
        }

        // Contains also accepts a box that touches the screen's edge. Only the dial is held to
        // this; the guide and her bubble are checked for overlap alone.
        Assert.True(new Microsoft.Xna.Framework.Rectangle(0, 0, width, height).Contains(dialBox), $"dial {dialBox} off the screen");
    }

    /// <summary>
    /// Screen pixels of the object's own rectangle. The object must carry a UIRect, otherwise the
    /// lookup gives null and the test fails here.
    /// </summary>
    private static Microsoft.Xna.Framework.Rectangle Box(Brindle.Platform.Core.SceneObject obj) =>
        obj.GetComponent<Brindle.Platform.Interface.UIRect>()!.ScreenBounds();

    [Fact]
    public void The_first_bubble_shows_1_15_real_seconds_after_the_first_pass_even_in_a_paused_game()
    {
        using var game = TutorialGame.Start();
        var guide = game.Guide();
        Assert.False(guide.granny!.ActiveSelf);

        game.SwingUntilPass(1);
        Assert.True(guide.granny.ActiveSelf);
        // The text is already set at the pass although the bubble is still hidden, so the delay
        // concerns only its showing.
        Assert.Equal(game.Text(TextKeys.Bubble1), game.Bubble());
        Assert.False(game.BubbleShown());

        game.Key(Keys.P); // the player stops the game at once: the wait runs on real time
        Assert.True(game.Paused());
        // Together the waits bracket the 1.15 s: after 1.05 s the bubble must still be hidden,
        // after 1.05 + 0.15 = 1.20 s it must be up. The frames used by the key press count too, so
        // the margins are narrow on purpose.
        game.Seconds(1.05);
        Assert.False(game.BubbleShown());
        game.Seconds(0.15);
        Assert.True(game.BubbleShown());
        // The bubble's arrival must not resume the game; the pause is still the player's own, and
        // the same key ends it.
        Assert.True(game.Paused());
        game.Key(Keys.P);
        Assert.False(game.Paused());
    }

    [Fact]
    public void The_guide_explains_at_each_lesson_stands_idle_when_the_player_goes_on_and_walks_off_at_the_claim()
    {
        using var game = TutorialGame.Start();
        game.SwingUntilPass(1);
        var guide = game.Guide();
        var animator = guide.grannyAnimation!;
        game.Frame();
        Assert.Equal(GuideArt.IdleState, animator.CurrentState);

        game.Release();
        State(animator, Services.Tutorial.IdleParameter);
        // The attitude is fed in by hand instead of waiting for the physics to tip the character
        // over. An up direction 20° above straight ahead is a 70° forward lean, inside the range
        // that brings the jetpack lesson.
        guide.WatchAttitude(TutorialGame.Up(20f));
        game.Frame();
        State(animator, Services.Tutorial.ExplainParameter);
        Assert.Equal(GuideArt.ExplainState, animator.CurrentState);
        game.Seconds(0.5); // she goes on talking in the paused game
        // A state time other than zero shows that her animation advances while the game's time
        // scale is stopped.
        Assert.NotEqual(0f, animator.StateTime);

        game.Pan();
        State(animator, Services.Tutorial.IdleParameter);
        Assert.Equal(GuideArt.IdleState, animator.CurrentState);
        Assert.False(game.BubbleShown());

        FlyToTheEnd(game);
        State(animator, Services.Tutorial.ExplainParameter);
        Assert.True(game.BubbleShown());
        Assert.Equal(game.Text(TextKeys.Bubble6), game.Bubble());
        Assert.True(game.IsShown(ControlNames.TutorialPlay));
        Assert.False(game.IsShown(ControlNames.SkipTutorial));

        // After the landing a lean teaches nothing more: the last word stays.
        var pauses = guide.pauseCounter;
        guide.WatchAttitude(TutorialGame.Up(20f));
        game.Frame();
        Assert.Equal(pauses, guide.pauseCounter);
        Assert.Equal(game.Text(TextKeys.Bubble6), game.Bubble());

        Assert.True(game.Host.RunUntil(() => game.Pressable(ControlNames.Claim), 60 * 10)); // the result card comes up
        var body = guide.granny!.Transform.Find("Body")!;
        // Read before the claim, because her exit moves the body. One second later it must be more
        // than 100 units further left.
        var standing = body.Position.X;
        game.ClickButton(ControlNames.Claim);
        game.Seconds(1);
        State(animator, Services.Tutorial.ExitParameter);
        Assert.Equal(GuideArt.ExitState, animator.CurrentState);
        Assert.False(game.BubbleShown());
        Assert.True(body.Position.X < standing - 100f, "she did not walk off");
        // The claim must not bring up the usual replay button, or the player would have a second
        // way on that bypasses the guide's.
        Assert.False(game.IsShown(ControlNames.FlyAgain)); // the way on is the guide's play button
        Assert.True(game.Pressable(ControlNames.TutorialPlay));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_play_button_at_the_end_keeps_the_coins_stores_the_tutorial_as_done_and_the_next_start_goes_to_the_flight()
    {
        // One store serves both games, so the second start sees exactly what the first one left
        // behind.
        var prefs = new PreferenceStore();
        using (var game = TutorialGame.Start(prefs))
        {
            game.Release();
            FlyToTheEnd(game);
            // Reward and balance are taken before the click that pays out. The balance is a static
            // field that may carry coins from elsewhere, hence the comparison with before + reward
            // and not with a fixed sum.
            var reward = game.Controller.currentReward;
            Assert.True(reward > 0);
            var before = InGameStore.currencyAmount;

            game.ClickButton(ControlNames.TutorialPlay); // before collecting: the button collects them
            Assert.Equal(before + reward, InGameStore.currencyAmount);
            Assert.Equal(1, prefs.GetInt(StoredKeys.TutorialDone));
            Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.ActiveSceneIndex == SceneIndex.Flight, 120));
            game.Frames(2);
            Assert.True(game.IsShown(ControlNames.Play)); // the start screen and its menu
            // The balance in memory was checked right after the click; this checks that the same
            // amount also reached the preferences by the time the flight scene is up.
            Assert.Equal(before + reward, prefs.GetInt(StoredKeys.CurrencyAmount));
        }

        // The first game is disposed by now. The new one begins in the loader, where the stored
        // flag decides between tutorial and flight.
        using var next = new FlightGame(prefs, scene: SceneIndex.Loader);
        Assert.True(next.Host.RunUntil(() => next.Engine.Scenes.ActiveSceneIndex != SceneIndex.Loader, 120));
        Assert.Equal(SceneIndex.Flight, next.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void The_first_bubble_offers_a_skip_that_stores_the_tutorial_as_done_and_goes_to_the_flight()
    {
        using var game = TutorialGame.Start();
        game.SwingUntilPass(1);
        // Longer than the 1.15 s the bubble waits after the pass, so the skip button that comes
        // with it can be pressed.
        game.Seconds(1.3);
        Assert.True(game.BubbleShown());
        Assert.True(game.Pressable(ControlNames.SkipTutorial));

        game.ClickButton(ControlNames.SkipTutorial);

        Assert.Equal(1, game.Prefs.GetInt(StoredKeys.TutorialDone));
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.ActiveSceneIndex == SceneIndex.Flight, 120));
        Assert.Equal(SceneIndex.Flight, game.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Replaying_from_the_settings_clears_the_flag_and_goes_back_through_the_loader_to_the_tutorial()
    {
        var prefs = new PreferenceStore();
        // Starts with the flag set; otherwise the missing key checked below would prove nothing
        // about the click.
        prefs.SetInt(StoredKeys.TutorialDone, 1);
        using var game = new FlightGame(prefs);
        game.ClickButton(MenuPages.SettingsButtonName);
        game.Frames(2);
        Assert.True(game.Pressable(ControlNames.ReplayTutorial));

        game.ClickButton(ControlNames.ReplayTutorial);

        Assert.False(prefs.HasKey(StoredKeys.TutorialDone));
        // Two waits in this order show that the path leads through the loader. Waiting for the
        // tutorial alone would also accept a direct jump.
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.ActiveSceneIndex == SceneIndex.Loader, 30));
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.ActiveSceneIndex == SceneIndex.Tutorial, 120));
        game.Frames(3);
        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        // The flight is running but a tap cannot let go yet, which is how a fresh tutorial begins.
        Assert.False(game.Swing!.controlsEnabled);
    }

    /// <summary>Ways a player may leave the fourth pass's pause besides the tap; none leaves the game stuck.</summary>
    public static TheoryData<string> WaysOut => new() { "pause button", "P key", "Escape", "restart key", "tap" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void However_the_player_leaves_the_fourth_pass_pause_the_flight_goes_on(string way)
    {
        using var game = TutorialGame.Start();
        game.SwingUntilPass(4);
        Assert.True(game.Paused());

        switch (way)
        {
            case "pause button": game.ClickButton("Pause Button"); break; // a lesson's stop has no card to resume from
            case "P key": game.Key(Keys.P); break;
            case "Escape": game.Key(Keys.Escape); break;
            case "restart key": game.Key(Keys.R); Assert.True(game.Paused()); game.Tap(); break; // ignored while paused
            case "tap": game.Tap(); break;
        }

        game.Frames(2);
        Assert.False(game.Paused());
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        // The pause trigger must be off again after each way out, not only after the tap.
        Assert.False(game.Guide().triggerPause!.ActiveSelf);
        // The tap resumes and lets go at once, while the other ways may only resume. In that case
        // one more tap has to release, which proves that the controls stayed enabled.
        if (!game.Swing!.detached)
        {
            game.Tap();
            game.Frames(2);
        }

        Assert.True(game.Swing.detached);
    }

    [Fact]
    public void Closing_the_window_after_collecting_keeps_the_coins_and_the_next_start_is_the_tutorial_again()
    {
        // A real folder is used because this test is about what survives on disk. Its name is
        // unique per run, and the finally block removes it even when an assertion fails.
        var folder = Directory.CreateTempSubdirectory("brindle-tutorial-").FullName;
        try
        {
            int coins;
            using (var game = TutorialGame.Start(PreferenceStore.Open(folder)))
            {
                game.Release();
                FlyToTheEnd(game);
                Assert.True(game.Host.RunUntil(() => game.Pressable(ControlNames.Claim), 60 * 10));
                game.ClickButton(ControlNames.Claim);
                game.Frame();
                // Kept outside the using block, so it can be compared after the first game has
                // been shut down and disposed.
                coins = InGameStore.currencyAmount;
                Assert.True(coins > 0);
                game.Engine.Shutdown(); // the window's close button
            }

            // Opened anew from the folder, so only what was written to disk counts and not values
            // still held by the first store.
            var reopened = PreferenceStore.Open(folder);
            Assert.Equal(coins, reopened.GetInt(StoredKeys.CurrencyAmount));
            using var next = new FlightGame(reopened, scene: SceneIndex.Loader);
            Assert.True(next.Host.RunUntil(() => next.Engine.Scenes.ActiveSceneIndex != SceneIndex.Loader, 120));
            Assert.Equal(SceneIndex.Tutorial, next.Engine.Scenes.ActiveSceneIndex); // not watched to its end
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Checks all three parameters: the named one must be true and the other two false, so a state
    /// that was left on beside the new one fails as well.
    /// </summary>
    private static void State(Platform.Animation.Animator animator, string parameter)
    {
        foreach (var p in new[] { Services.Tutorial.IdleParameter, Services.Tutorial.ExplainParameter, Services.Tutorial.ExitParameter })
        {
            Assert.Equal(p == parameter, animator.GetBool(p));
        }
    }

    /// <summary>Flies on, going on from each of the guide's pauses with a drag as a player would, until the flight ends.</summary>
    private static void FlyToTheEnd(FlightGame game)
    {
        var guide = game.Guide();
        // At most 60 * 90 = 5400 rounds, so a flight that never ends fails the test instead of
        // hanging it.
        for (int i = 0; i < 60 * 90 && LevelController.gameState == LevelController.GameState.play; i++)
        {
            // A pause with dontContinue set is the tipping warning, which ignores drags and ends
            // after its own real-time wait. Plain frames let that time pass; a drag is only used
            // for pauses it can end.
            if (game.Paused() && !guide.dontContinue)
            {
                game.Pan();
            }
            else
            {
                game.Frame();
            }
        }

        // Tells a finished flight from a loop that ran out of rounds or ended in another state.
        Assert.Equal(LevelController.GameState.win, LevelController.gameState);
        game.Frame();
    }
}
