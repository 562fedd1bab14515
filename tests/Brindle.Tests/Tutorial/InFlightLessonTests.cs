/*
 * Checks the two lessons given in free flight: the jetpack lesson for a forward lean and the
 * tipping warning for a backward one. After the release each test hands the guide an up direction
 * through WatchAttitude, so no physics is needed to reach an exact angle, and then reads the
 * pause, the bubble, the aim lines and pauseCounter. The counter carries the order: it is 0 before
 * the first lesson, 1 after it, and 2 once the warning has stopped the game. Tests of the warning
 * therefore bring and end the jetpack lesson first.
 */
using Brindle.Services;
using Brindle.Tests.Flight;
using Microsoft.Xna.Framework;

namespace Brindle.Tests.Tutorial;

public class InFlightLessonTests
{
    /// <summary>The head's up, in degrees from straight ahead, and whether the jetpack lesson comes.</summary>
    public static TheoryData<float, bool> Leans => new()
    {
        { 44f, true },    // just past the forward diagonal: leaning forward by 46°
        { 20f, true },
        { 0f, true },     // flat forward
        { -14f, true },   // 14° below the forward horizontal: 104° of lean
        { -16f, false },  // 61° from the diagonal
        { 50f, false },   // upright side of the diagonal
        { 90f, false },   // straight up
        { 135f, false },  // the backward diagonal
    };

    /// <summary>
    /// Lean is 90° minus the given angle, so 44° is a lean of 46° and -14° one of 104°. The
    /// lesson's range lies on the forward side of the 45° diagonal, up to 60° from it: -14° is 59°
    /// away and fires, -16° is 61° away and does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Leans))]
    public void The_jetpack_lesson_comes_only_for_a_forward_lean_of_45_to_105_degrees(float degrees, bool fires)
    {
        using var game = TutorialGame.Start();
        game.Release();
        var guide = game.Guide();

        guide.WatchAttitude(TutorialGame.Up(degrees));

        Assert.Equal(fires, game.Paused());
        // The counter moves only when the lesson comes, so a lean outside the range leaves the
        // guide ready for a later one.
        Assert.Equal(fires ? 1 : 0, guide.pauseCounter);
        if (fires)
        {
            Assert.Equal(game.Text(TextKeys.Bubble3), game.Bubble());
            Assert.True(game.BubbleShown());
            Assert.True(guide.rightDirection);
            Assert.True(game.LineShown("AimLineFly"));
            Assert.True(guide.tutorialClick2!.ActiveSelf);
        }
    }

    [Fact]
    public void Exactly_on_the_forward_diagonal_the_jetpack_lesson_does_not_come()
    {
        using var game = TutorialGame.Start();
        game.Release();
        var guide = game.Guide();

        var diagonal = Vector2.Normalize(new Vector2(1f, 1f));
        // Zero means on neither side of the diagonal. This makes sure the input really is the edge
        // case, untouched by rounding, before the guide is asked.
        Assert.Equal(0f, Services.Tutorial.AngleDir(new Vector2(1f, 1f), diagonal));
        guide.WatchAttitude(diagonal);

        Assert.False(game.Paused());
        Assert.Equal(0, guide.pauseCounter);
    }

    [Fact]
    public void The_jetpack_lesson_is_ended_by_a_drag_that_fires_the_jetpack_and_comes_again_only_after_the_warning()
    {
        using var game = TutorialGame.Start();
        game.Release();
        var guide = game.Guide();
        guide.WatchAttitude(TutorialGame.Up(20f));
        Assert.True(game.Paused());

        // The drag is made by hand instead of with the Pan helper, because the state has to be
        // read while the pointer is still down.
        var at = new Vector2(game.Engine.Screen.Width * 0.5f, game.Engine.Screen.Height * 0.62f);
        game.Host.PointerDown(at);
        game.Frame();
        // A move of (6, 4) is only about 7 pixels long, yet it must be enough both to resume and
        // to fire.
        game.Host.PointerMove(at + new Vector2(6f, 4f));
        game.Frame();
        Assert.False(game.Paused());
        Assert.True(game.Powers!.jetpackEnabled); // the same drag fires it
        Assert.False(game.BubbleShown());
        Assert.False(game.LineShown("AimLineFly"));
        game.Host.PointerUp(at + new Vector2(6f, 4f));
        game.Frame();

        // pauseCounter is odd now: no second lesson until the tipping warning has come.
        guide.WatchAttitude(TutorialGame.Up(20f));
        Assert.False(game.Paused());
        Assert.Equal(1, guide.pauseCounter);
    }

    /// <summary>The head's up in degrees, and what the warning does: stop the jetpack's sound, stop the game.</summary>
    public static TheoryData<float, bool, bool> BackwardLeans => new()
    {
        { 135f, true, true },   // on the backward diagonal
        { 141f, true, true },   // within 10°
        { 129f, true, true },
        { 150f, true, false },  // within 20° only: the sound stops, the game goes on
        { 120f, true, false },
        { 157f, false, false }, // more than 20° away
        { 112f, false, false },
    };

    /// <summary>
    /// Distances are taken from the backward diagonal at 135°. For example 141° is 6° away and does
    /// both, 150° is 15° away and only silences the jetpack, and 157° is 22° away and does nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(BackwardLeans))]
    public void After_the_first_lesson_a_backward_lean_stops_the_jetpack_within_20_degrees_and_the_game_within_10(float degrees, bool silenced, bool stops)
    {
        using var game = TutorialGame.Start();
        game.Release();
        var guide = game.Guide();
        // The warning needs a first lesson behind it. This lean brings the lesson and the drag
        // ends it, leaving pauseCounter at 1.
        guide.WatchAttitude(TutorialGame.Up(20f));
        game.Pan();
        Assert.False(game.Paused());
        var jetpackSound = game.Powers!.jetpackAudio!;
        // Started by hand, so that silence afterwards can only come from the guide's reaction to
        // the lean.
        jetpackSound.Play();

        guide.WatchAttitude(TutorialGame.Up(degrees));

        // dontContinue goes with the silenced sound and not with the stop: at 150° it is set
        // although the game flies on.
        Assert.Equal(silenced, guide.dontContinue);
        Assert.Equal(silenced, !jetpackSound.IsPlaying);
        Assert.Equal(stops, game.Paused());
        // Only a warning that stops the game counts as a pause, so at 150° the counter stays at 1.
        Assert.Equal(stops ? 2 : 1, guide.pauseCounter);
        if (stops)
        {
            Assert.Equal(game.Text(TextKeys.Bubble4), game.Bubble());
            Assert.False(guide.rightDirection);
            Assert.True(game.LineShown("AimLineFlyRed"));
            Assert.True(guide.dontPush!.ActiveSelf);
        }
    }

    [Fact]
    public void Before_the_first_lesson_a_backward_lean_brings_no_warning()
    {
        using var game = TutorialGame.Start();
        game.Release();
        var guide = game.Guide();

        // The very middle of the warning's range, where it would surely come if the order of
        // lessons did not hold it back.
        guide.WatchAttitude(TutorialGame.Up(135f));

        Assert.False(game.Paused());
        Assert.False(guide.dontContinue);
        Assert.Equal(0, guide.pauseCounter);
    }

    [Fact]
    public void The_tipping_warning_ignores_drags_and_after_4_real_seconds_the_game_goes_on_by_itself()
    {
        using var game = TutorialGame.Start();
        game.Release();
        var guide = game.Guide();
        guide.WatchAttitude(TutorialGame.Up(20f));
        game.Pan();
        guide.WatchAttitude(TutorialGame.Up(135f));
        Assert.True(game.Paused());

        game.Pan();
        game.Pan();
        Assert.True(game.Paused()); // a drag does not resume it
        Assert.True(guide.dontContinue);

        // Just under the 4 s, with 0.2 s left for the frames the two drags used up. The next 0.3 s
        // carry the total past 4 s.
        game.Seconds(3.8);
        Assert.True(game.Paused());
        Assert.True(game.LineShown("AimLineFlyRed"));

        game.Seconds(0.3);
        Assert.False(game.Paused());
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.False(guide.dontContinue);
        Assert.False(game.LineShown("AimLineFlyRed"));
    }

    [Theory]
    [InlineData("pause button")]
    [InlineData("P key")]
    [InlineData("Escape")]
    public void The_player_own_pause_during_the_warning_does_not_leave_the_game_stopped_when_the_warning_ends(string way)
    {
        using var game = TutorialGame.Start();
        game.Release();
        var guide = game.Guide();
        guide.WatchAttitude(TutorialGame.Up(20f));
        game.Pan();
        guide.WatchAttitude(TutorialGame.Up(135f));
        Assert.True(game.Paused());

        // The player goes on by themselves before the 4 s are up.
        switch (way)
        {
            case "pause button": game.ClickButton("Pause Button"); break; // a lesson's stop has no card to resume from
            case "P key": game.Key(Microsoft.Xna.Framework.Input.Keys.P); break;
            case "Escape": game.Key(Microsoft.Xna.Framework.Input.Keys.Escape); break;
        }

        game.Frame();
        Assert.False(game.Paused());

        // Runs past the moment the warning would have ended. If its end flipped the pause instead
        // of only lifting its own, the game would stop again here.
        game.Seconds(4.5);
        Assert.False(game.Paused());
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }
}
