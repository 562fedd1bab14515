/*
 * Puts the flight game under disorderly use and checks that it keeps its rules: random input for
 * many frames without an error, a pause in the middle of a release, and texts present in the
 * languages on offer. The tests drive a whole `FlightGame` through its host, input queue and
 * screen as a player would, one frame at a time.
 */
using Brindle.Flight;
using Brindle.Platform.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Tests.Flight;

public class RobustnessTests
{
    [Fact]
    public void A_flight_survives_a_player_who_does_everything_at_once()
    {
        using var game = new FlightGame();
        // A fixed seed makes the run repeat the same input, so a failure can be reproduced.
        var random = new Random(99);
        var keys = new[] { Keys.Space, Keys.P, Keys.R, Keys.D1, Keys.D2, Keys.D3, Keys.Escape, Keys.O };
        var buttons = new[] { "Play", "Pause Button", "Resume", "Restart", "Spin Button", "Parachute Button", "Airbag Button", "Fly Again" };
        for (int i = 0; i < 60 * 40; i++)
        {
            // Only 0 to 6 do something, so about five frames in twelve pass without new input. Key
            // presses and releases are drawn independently, so keys may stay held for long or be
            // released without having been pressed.
            switch (random.Next(12))
            {
                case 0:
                    game.Host.KeyDown(keys[random.Next(keys.Length)]);
                    break;
                case 1:
                    game.Host.KeyUp(keys[random.Next(keys.Length)]);
                    break;
                case 2:
                case 3:
                    var at = new Vector2(random.Next(game.Engine.Screen.Width), random.Next(game.Engine.Screen.Height));
                    game.Engine.Input.Enqueue(random.Next(3) switch
                    {
                        0 => InputEvent.PointerDown(at),
                        1 => InputEvent.PointerMove(at),
                        _ => InputEvent.PointerUp(at),
                    });
                    break;
                case 4:
                    var name = buttons[random.Next(buttons.Length)];
                    if (game.IsShown(name))
                    {
                        game.ClickButton(name);
                    }

                    break;
                case 5:
                    // Reached in one frame of 12 and then taken once in 20: about ten resizes in
                    // the 2400 frames.
                    if (random.Next(20) == 0)
                    {
                        game.Engine.Screen.Resize(random.Next(320, 2560), random.Next(240, 1440));
                    }

                    break;
                case 6:
                    if (random.Next(10) == 0)
                    {
                        game.Engine.NotifyBackground();
                        game.Engine.NotifyForeground();
                    }

                    break;
            }

            game.Frames(1);
        }

        Assert.Empty(game.Errors);
        // More than one load means that the scene was started again during the run, so restarting
        // was really put to the test.
        Assert.True(game.Engine.Scenes.LoadCount > 1);
    }

    [Fact]
    public void Pausing_during_the_release_keeps_the_character_on_the_rope()
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.Seconds(3);
        game.Host.PointerDown(new Vector2(640, 450));
        game.Frames(1);
        game.Key(Keys.P);
        // Letting go of the pointer is what releases the rope, but here it happens while paused
        // and must be ignored, not carried out on resuming. The tap after the second P shows that
        // a release still works.
        game.Host.PointerUp(new Vector2(640, 450));
        game.Frames(2);

        Assert.True(game.Controller.paused);
        Assert.False(game.Swing!.detached);
        game.Key(Keys.P);
        game.Tap();
        Assert.True(game.Swing.detached);
    }

    [Fact]
    public void Every_text_the_flight_screens_ask_for_exists_in_every_language()
    {
        using var game = new FlightGame();
        var localization = game.Engine.FindFirst<Brindle.Services.Localization>()!;

        // The pages built only when first opened ask for their texts too.
        Assert.True(Brindle.Meta.DeferredPage.BuildAll(game.Engine) > 0);
        var keys = game.Engine.FindAll<Brindle.Services.LocalizedTextMesh>(includeInactive: true).Select(t => t.key).ToHashSet();
        // These two keys guard the collection itself: if the search found too few texts, the loop
        // over the languages would pass without proving anything.
        Assert.Contains(Brindle.Services.TextKeys.HintThrust, keys);
        Assert.Contains(Brindle.Services.TextKeys.FlyAgain, keys);
        keys.Add(Brindle.Services.TextKeys.Level);
        // The win texts are looked up by number and sit on no text object that could be found
        // above, so their keys are put together here, from 1 to one less than the count.
        for (int n = 1; n < game.Controller.winTexts.Count; n++)
        {
            keys.Add("wintext" + n);
        }

        foreach (var language in Enum.GetValues<Brindle.Services.Localization.Language>())
        {
            localization.SelectLanguage((int)language);
            Assert.All(keys, key => Assert.NotEqual(localization.MissingTextString, localization.GetLocalizedValue(key)));
        }
    }
}
