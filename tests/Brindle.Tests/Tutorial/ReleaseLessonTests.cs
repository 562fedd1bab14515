/*
 * Follows the release lesson in one long run: three passes on which a tap does nothing, a stop on
 * the fourth, and the tap that both resumes and lets go. The steps build on each other, since the
 * block on the power buttons checked at the end is set by the resume before it.
 */
using Brindle.Services;
using Brindle.Tests.Flight;

namespace Brindle.Tests.Tutorial;

public class ReleaseLessonTests
{
    [Fact]
    public void Taps_on_the_first_three_passes_do_not_let_go_and_the_fourth_pass_stops_for_the_tap_that_resumes_and_releases()
    {
        using var game = TutorialGame.Start();
        var guide = game.Guide();
        Assert.Equal(Brindle.Flight.LevelController.GameState.play, Brindle.Flight.LevelController.gameState);
        Assert.False(game.Swing!.controlsEnabled);

        for (int pass = 1; pass <= 3; pass++)
        {
            game.SwingUntilPass(pass);
            game.Tap();
            game.Frames(2);
            Assert.False(game.Swing.detached, $"let go on pass {pass}");
            Assert.False(game.Paused());
        }

        // Hidden up to here, so its showing after the next swing is due to the fourth pass.
        Assert.False(game.LineShown("AimLineSling"));
        game.SwingUntilPass(4);
        Assert.True(game.Paused());
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(game.Text(TextKeys.Bubble2), game.Bubble());
        Assert.True(game.LineShown("AimLineSling"));
        Assert.True(guide.tutorialClick1!.ActiveSelf);
        Assert.True(guide.tutorialFinger!.ActiveSelf);
        Assert.True(game.Swing.controlsEnabled);

        // Standing still, the game goes nowhere.
        game.Seconds(2);
        // Time alone must neither resume nor release; this lesson waits for the player, unlike the
        // tipping warning.
        Assert.True(game.Paused());
        Assert.False(game.Swing.detached);

        game.Tap();
        game.Frames(2);
        Assert.False(game.Paused());
        Assert.True(game.Swing.detached);
        Assert.False(game.LineShown("AimLineSling"));
        Assert.False(guide.tutorialClick1.ActiveSelf);
        Assert.False(guide.triggerPause!.ActiveSelf);

        // The first resume after the fourth pass blocks the power buttons: the first flight is the jetpack's.
        Assert.True(guide.disableControls!.ActiveSelf, $"counter {game.Controller.counter} spin {guide.spincounter} paused {game.Paused()} pc {guide.pauseCounter}");
        // Shown but not pressable: the button stays in view and is only covered.
        Assert.True(game.IsShown("Spin Button"));
        Assert.False(game.Pressable("Spin Button"));
        // The counter's text before the key press; it stays equal while the overlay is up and must
        // change once it is gone, which shows that the key itself works.
        var spinsLeft = game.Manager.counttext!.Text;
        game.Key(Microsoft.Xna.Framework.Input.Keys.D3); // nor does its key
        game.Frame();
        Assert.Equal(spinsLeft, game.Manager.counttext.Text);

        guide.disableControls.SetActive(false); // as the next lesson's pause does
        game.Frame();
        Assert.True(game.Pressable("Spin Button")); // it was the overlay that held it
        game.Key(Microsoft.Xna.Framework.Input.Keys.D3);
        game.Frame();
        Assert.NotEqual(spinsLeft, game.Manager.counttext.Text);
        Assert.Empty(game.Errors);
    }
}
