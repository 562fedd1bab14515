/*
 * Checks when the pause card is shown: the guide's own stops must come without it, the player's
 * pauses with it. Lessons are brought on by swinging to the fourth pass or by feeding a lean to
 * the guide after the release. Two tests then mix both kinds of pause, because a key pressed
 * during a lesson first ends that stop and only the next press makes a pause of the player's own.
 */
using Brindle.Services;
using Brindle.Tests.Flight;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Tests.Tutorial;

public class LessonPauseTests
{
    /// <summary>
    /// Looks at the whole hierarchy, so a card that is switched on under a hidden parent does not
    /// count as shown.
    /// </summary>
    private static bool CardShown(FlightGame game) => game.Controller.pauseMenu!.ActiveInHierarchy;

    [Fact]
    public void The_release_lessons_stop_shows_no_pause_card_and_the_tap_goes_on_without_one()
    {
        using var game = TutorialGame.Start();
        game.SwingUntilPass(4);

        Assert.True(game.Paused());
        Assert.False(CardShown(game));
        Assert.Equal(game.Text(TextKeys.Bubble2), game.Bubble());

        game.Tap();
        game.Frames(2);
        Assert.False(game.Paused());
        Assert.False(CardShown(game));
        Assert.True(game.Swing!.detached);
    }

    [Theory]
    [InlineData(20f)] // the jetpack lesson
    [InlineData(135f)] // the tipping warning, which ends by itself
    public void An_in_flight_lessons_stop_shows_no_pause_card(float degrees)
    {
        using var game = TutorialGame.Start();
        game.Release();
        var guide = game.Guide();
        // The backward lean brings its warning only after the jetpack lesson, so that one is
        // brought and ended by a drag first.
        if (degrees > 90f)
        {
            guide.WatchAttitude(TutorialGame.Up(20f));
            game.Pan();
            Assert.False(game.Paused());
        }

        guide.WatchAttitude(TutorialGame.Up(degrees));

        Assert.True(game.Paused());
        Assert.False(CardShown(game));
        // A second look after one second catches a card that appears late. The warning lasts 4 s,
        // so it is still running.
        game.Seconds(1);
        Assert.False(CardShown(game));
    }

    [Theory]
    [InlineData(Keys.Escape)]
    [InlineData(Keys.P)]
    public void The_players_own_pause_key_over_a_lesson_goes_on_and_the_next_press_pauses_with_the_card(Keys key)
    {
        using var game = TutorialGame.Start();
        game.SwingUntilPass(4);
        Assert.True(game.Paused());

        game.Key(key);
        game.Frames(2);
        Assert.False(game.Paused());
        Assert.False(CardShown(game));

        game.Key(key);
        game.Frames(2);
        Assert.True(game.Paused());
        Assert.True(CardShown(game));
        game.ClickButton("Resume");
        Assert.False(game.Paused());
        Assert.False(CardShown(game));
    }

    [Fact]
    public void The_warnings_timer_does_not_end_a_pause_the_player_made_since()
    {
        using var game = TutorialGame.Start();
        game.Release();
        var guide = game.Guide();
        guide.WatchAttitude(TutorialGame.Up(20f));
        game.Pan();
        guide.WatchAttitude(TutorialGame.Up(135f));
        Assert.True(game.Paused());

        game.Key(Keys.P); // goes on
        game.Key(Keys.P); // and stops, with the card
        Assert.True(CardShown(game));
        // Passes the 4 s after which the warning ends. Its timer runs out during the player's
        // pause and must clear dontContinue without resuming the game.
        game.Seconds(4.5);
        Assert.True(game.Paused());
        Assert.True(CardShown(game));
        Assert.False(guide.dontContinue); // the warning itself is over

        game.ClickButton("Resume");
        Assert.False(game.Paused());
    }

    [Fact]
    public void The_players_pause_in_the_tutorial_shows_the_card()
    {
        using var game = TutorialGame.Start();
        game.SwingUntilPass(1);
        // The first pass brings the guide but no stop, so the pause that follows is the player's
        // alone.
        Assert.False(game.Paused());

        game.ClickButton("Pause Button");
        Assert.True(game.Paused());
        Assert.True(CardShown(game));
    }
}
