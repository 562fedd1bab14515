/*
 * Checks that the flight controller does not go on using a swing or speedometer that has been
 * destroyed. Each test starts a whole game, removes a component the controller has already worked
 * with, runs one frame and makes the controller act again. The outcome is read from the components
 * themselves, from the flight facts and from the stored preferences.
 */
using Brindle.Character;
using Brindle.Flight;

namespace Brindle.Tests.Flight;

/// <summary>The controller keeps the components it works with; a kept one must never outlive what it stands for.</summary>
public class ControllerLookupTests
{
    [Fact]
    public void A_new_character_is_the_one_launched_once_the_old_one_is_gone()
    {
        using var game = new FlightGame();
        game.PressPlay();
        var first = game.Swing!;
        game.Controller.Pause();
        game.Controller.Pause(); // resuming asks the swing whether it has let go

        game.Engine.FindWithTag("PlayerMaster")!.Destroy();
        game.Frames(1);
        Assert.Null(game.Swing);
        game.Controller.StartPlay();
        var second = game.Swing!;
        Assert.NotSame(first, second);

        game.Controller.LaunchPlayer();
        Assert.True(second.detached);
        Assert.False(first.detached);
    }

    [Fact]
    public void A_speedometer_the_scene_gains_after_a_flight_counts_for_the_next()
    {
        using var game = new FlightGame();
        game.PressPlay();
        var dial = game.Engine.FindFirst<Speedometer>()!;
        dial.Destroy(dial);
        game.Frames(1);
        game.Controller.Win();
        Assert.False(game.Controller.flightFacts.ContainsKey("max_speed"));

        var speedometer = game.Engine.FindFirst<DistanceMeter>()!.Object.AddComponent<Speedometer>();
        // The flight's maximum only equals the record, 31 against 31, yet the second win must
        // report a high score and store 31.
        speedometer.velocityMaxThisFlight = 31f;
        speedometer.velocityRecord = 31f;
        game.Controller.Win();
        Assert.Equal(31f, game.Controller.flightFacts["max_speed"]);
        Assert.Equal(true, game.Controller.flightFacts["highscore_speed"]);
        Assert.Equal(31f, game.Prefs.GetFloat("speedRecord"));
    }
}
