/*
 * Checks what a flight pays in coins and records, and how the flight and result screens show it. A
 * test builds a `FlightGame`, presses play, then writes a reading straight into the
 * `DistanceMeter` or calls the `LevelController`'s slider updates, and runs frames so that the
 * game reacts. `EndFlightAt` finishes a flight at an exact distance, while two tests fly a real
 * one. `Paid` and `HeightPay` work out the milestones' coins, which arrive during the flight,
 * apart from the distance reward, which waits for Claim. Level, coins and game state are static,
 * so they are read only once the test's own game has set them.
 */
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Interface;
using Brindle.Platform.Storage;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Tests.Flight;

public class ResultTests
{
    [Fact]
    public void Two_milestones_passed_in_one_frame_both_count_and_both_pay_half_their_metres()
    {
        using var game = new FlightGame();
        game.PressPlay();
        var lc = game.Controller;
        var first = lc.milestones[1];
        var second = lc.milestones[2];

        // The meter's reading jumps past both milestones between two frames.
        var meter = game.Engine.FindFirst<DistanceMeter>()!;
        // Half a metre beyond the second milestone and short of the third, so exactly two are
        // passed. The single frame that follows has to handle both; a check that moved up one
        // level per frame would stop at level 1 here.
        meter.longestDistance = meter.distanceTraveled = second + 0.5f;
        game.Frames(1);

        // The level is the index of the last milestone passed: entries 1 and 2 are behind him, so
        // the level is 2 and the text further down already names entry 3 as the next goal.
        Assert.Equal(2, GameManager.playerLevel);
        Assert.Equal(2, game.Prefs.GetInt("playerLevel"));
        // Each milestone is halved on its own in whole numbers, so odd ones lose their half coin
        // separately: 25 and 51 would pay 12 + 25 = 37, not 76 / 2 = 38.
        Assert.Equal((first / 2) + (second / 2), InGameStore.currencyAmount);
        Assert.Equal(InGameStore.currencyAmount, game.Prefs.GetInt(InGameStore.CurrencyKey));
        Assert.Equal("+1", lc.levelIncreaseText!.Text);
        // The floating reward shows the later milestone's coins alone, not the sum of the two,
        // although both were paid.
        Assert.Equal((second / 2).ToString(), lc.levelUpRewardText!.Text);
        Assert.Equal(LevelController.MilestoneText(lc.milestones[3]), lc.milestoneText!.Text);

        // Nothing pays twice, and the floating texts rise and fade out within a second.
        game.Seconds(1.1);
        Assert.Equal(2, GameManager.playerLevel);
        Assert.Equal(0f, lc.levelUpRewardText.Alpha);
        Assert.Equal(0f, lc.levelUpText!.Alpha);
    }

    /// <summary>
    /// The first size is set before play and the second after it, so a position worked out from the
    /// screen at the start and kept would fail the last two rows, where the sizes differ.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(800, 600, 800, 600)]
    [InlineData(1280, 720, 1920, 1080)] // the window grows after the scene started
    [InlineData(1920, 1080, 800, 600)]
    public void The_level_up_texts_appear_on_the_screen_where_the_player_sees_them(int width, int height, int laterWidth, int laterHeight)
    {
        using var game = new FlightGame();
        game.Engine.Screen.Resize(width, height);
        game.Frame();
        game.PressPlay();
        game.Engine.Screen.Resize(laterWidth, laterHeight);
        game.Frames(2);
        var lc = game.Controller;
        var meter = game.Engine.FindFirst<DistanceMeter>()!;
        // The distance brings up the level and reward texts on the next frame, and the direct call
        // below brings up the height bonus, so the three are on the screen together.
        meter.longestDistance = meter.distanceTraveled = lc.milestones[1] + 0.5f;
        lc.UpdateHeightSlider(lc.heightMilestones[1], lc.heightMilestones[1]);
        game.Frames(2);

        var screen = new Microsoft.Xna.Framework.Rectangle(0, 0, laterWidth, laterHeight);
        foreach (var text in new[] { lc.levelIncreaseText!, lc.levelUpRewardText!, lc.heightBonusText! })
        {
            // Two frames into the fade the texts must still be more than half opaque; without this
            // check an invisible text in the right place would pass.
            Assert.True(text.Alpha > 0.5f, $"{text.Object.Name} is not showing");
            var box = text.Rect.ScreenBounds();
            // `Contains` wants the whole box inside the screen, so a text cut off at an edge fails
            // as well as one that is entirely outside.
            Assert.True(screen.Contains(box), $"{text.Object.Name} is drawn at {box}, off the {laterWidth}x{laterHeight} screen; meter {lc.heightMeter!.Rect.ScreenBounds()}");
        }
    }

    [Fact]
    public void Height_milestones_pay_their_full_metres_and_the_record_marker_stays_on_the_meter()
    {
        using var game = new FlightGame();
        game.PressPlay();
        var lc = game.Controller;
        var m1 = lc.heightMilestones[1];
        // The first height milestone is reached exactly, which is enough to count. It pays its
        // metres undivided, where a distance milestone pays half of them.
        lc.UpdateHeightSlider(m1, m1);
        Assert.Equal(1, GameManager.playerHeightLevel);
        Assert.Equal(m1, InGameStore.currencyAmount);
        Assert.True(LevelController.leveledUp);
        Assert.True(lc.heightRecord);
        Assert.Equal(m1, GameManager.heightRecord);

        // A stored record far above the next milestone puts the marker at the top, not above the meter.
        GameManager.heightRecord = 100000f;
        // With the record at 100000 the marker's share of the meter would be far above 1. It has
        // to be held at 1, which puts its anchored Y at the parent's full height.
        lc.UpdateHeightSlider(m1, 2f);
        var meter = lc.heightRecordFlagUI!.ParentRect!;
        Assert.Equal(meter.Height, lc.heightRecordFlagUI.AnchoredPosition.Y, 2);
        Assert.True(lc.heightRecordText!.Object.ActiveSelf);
    }

    [Fact]
    public void At_the_last_milestone_the_bar_stays_full_and_shows_the_last_milestone()
    {
        using var game = new FlightGame();
        game.PressPlay();
        var lc = game.Controller;
        // The list's last index is also the highest level there is. From there no next milestone
        // exists, so a reading of three times the last one must neither raise the level nor look
        // past the end of the list.
        var last = lc.milestones.Count - 1;
        GameManager.playerLevel = last;
        lc.UpdateMilestoneSlider(lc.milestones[last] * 3f);
        Assert.Equal(last, GameManager.playerLevel);
        Assert.Equal(1f, lc.milestoneSlider!.NormalizedValue);
        Assert.Equal(LevelController.MilestoneText(lc.milestones[last]), lc.milestoneText!.Text);

        // The record flag beyond the bar's end stays on the bar's end.
        GameManager.recordDistance = lc.milestones[last] * 10f;
        // Ten metres flown leaves the bar itself nowhere near full, so the flag's place at the
        // full width comes from the record, ten times the last milestone, being held to the bar's
        // end.
        lc.UpdateMilestoneSlider(10f);
        var bar = lc.recordFlagUI!.ParentRect!;
        Assert.Equal(bar.Width, lc.recordFlagUI.AnchoredPosition.X, 2);
    }

    /// <summary>
    /// A part that is zero is left out with its unit. 2000 has no metres left over and so ends in
    /// the blank that belongs to " km "; 300 has no kilometres; 0 has neither and gives an empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData(1500, "1 km 500 m")]
    [InlineData(2000, "2 km ")]
    [InlineData(300, "300 m")]
    [InlineData(0, "")]
    public void Milestones_read_in_kilometres_and_metres(int milestone, string expected) =>
        Assert.Equal(expected, LevelController.MilestoneText(milestone));

    /// <summary>
    /// The rows sit on and beside the halves, because rounding half up would give 13 for 25 m and 1
    /// for 1 m, while cutting the fraction off would give 13 for 27 m.
    /// </summary>
    [Theory]
    [InlineData(25f, 12)] // half a coin a metre: 12.5 goes to the even neighbour
    [InlineData(27f, 14)] // 13.5 likewise
    [InlineData(26f, 13)]
    [InlineData(1f, 0)] // 0.5 likewise
    public void The_flight_pays_its_distance_in_coins_rounded_half_to_even_but_only_when_claimed(float distance, int coins)
    {
        using var game = new FlightGame();
        game.PressPlay();
        EndFlightAt(game, distance);
        // Taken after the flight has ended, so coins from milestones on the way are already in it
        // and the difference seen later is the distance reward alone.
        var before = InGameStore.currencyAmount;

        // The reward is worked out when the flight ends but only held in `currentReward`; the
        // balance stays as it was until the click on Claim.
        Assert.Equal(coins, game.Controller.currentReward);
        Assert.Equal(before, InGameStore.currencyAmount);
        Assert.True(game.IsShown("Claim"));
        Assert.False(game.IsShown("Fly Again"));

        game.ClickButton("Claim");
        Assert.Equal(before + coins, InGameStore.currencyAmount);
        Assert.Equal(before + coins, game.Prefs.GetInt(InGameStore.CurrencyKey));

        // Collected once: the button makes way for flying again.
        Assert.False(game.IsShown("Claim"));
        game.ClickButton("Fly Again");
        game.Frames(2);
        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        Assert.Equal(before + coins, InGameStore.currencyAmount);
    }

    [Fact]
    public void Collected_coins_arrive_on_the_counter_a_real_second_later_one_per_frame()
    {
        using var game = new FlightGame();
        game.PressPlay();
        EndFlightAt(game, 40f); // 20 coins
        var counter = game.Engine.FindFirst<CurrencyCounter>()!;
        var shown = counter.Object.GetComponent<UIText>()!;
        Assert.Equal("20", counter.coinTextMesh!.Text);
        var before = InGameStore.currencyAmount;
        // The counter lags behind the balance, so it must first catch up with the milestones'
        // coins. Otherwise the steps counted below would mix those with the 20 collected.
        Assert.True(game.Host.RunUntil(() => shown.Text == before.ToString(), 60 * 10)); // the milestones' coins counted in

        game.ClickButton("Claim");
        // The balance jumps by the full 20 on the click; only the number on the counter takes its
        // time.
        Assert.Equal(before + 20, InGameStore.currencyAmount);

        // Slow motion still runs at a fifth of the speed: the wait is one second of real time all the same.
        Assert.True(game.Engine.Time.TimeScale < 1f);
        // Just short of the second, nothing may have moved. If the wait ran on the slowed game
        // time it would last about five real seconds, and the first coin would not come within the
        // 30 frames allowed next.
        game.Seconds(0.9);
        Assert.Equal(before.ToString(), shown.Text);
        game.Host.RunUntil(() => shown.Text != before.ToString(), 30);
        Assert.Equal((before + 1).ToString(), shown.Text);
        // One coin has already been counted, so 19 further frames at one coin each bring the
        // counter to exactly 20 more.
        game.Frames(19);
        Assert.Equal((before + 20).ToString(), shown.Text);
    }

    [Fact]
    public void Flying_again_before_collecting_forfeits_the_reward()
    {
        using var game = new FlightGame();
        game.PressPlay();
        EndFlightAt(game, 80f);
        game.Key(Keys.R);
        game.Frames(2);
        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        // An unclaimed 80 m would have been worth 40 coins. The balance must hold the milestones'
        // pay and nothing of those 40.
        Assert.Equal(Paid(game, 80f), InGameStore.currencyAmount);
    }

    [Theory]
    [InlineData(50f, false)]
    [InlineData(50.01f, true)]
    public void A_flight_that_only_equals_the_record_is_no_record(float distance, bool record)
    {
        var prefs = new PreferenceStore();
        // Stored before the game is built, so that the flight starts with a record of 50 m to
        // beat. The comparison is strict: 50 leaves it alone, 50.01 replaces it.
        prefs.SetFloat("recordDistance", 50f);
        using var game = new FlightGame(prefs);
        game.PressPlay();
        EndFlightAt(game, distance);
        Assert.Equal(record, game.IsShown("New Record"));
        Assert.Equal(record ? distance : 50f, game.Prefs.GetFloat("recordDistance"));
    }

    /// <summary>
    /// The dud lies strictly between 0 and 2 metres: neither a flight that got nowhere nor one of
    /// exactly two metres unlocks the achievement.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(2f, false)]
    [InlineData(0f, false)]
    public void A_flight_of_under_two_metres_is_a_dud(float distance, bool dud)
    {
        using var game = new FlightGame();
        game.PressPlay();
        EndFlightAt(game, distance);
        var unlocked = game.Log.Messages(Platform.Services.LogLevel.Debug).Contains("Achievement unlocked: " + PlayGamesConstants.achievement_thats_a_dud);
        Assert.Equal(dud, unlocked);
    }

    [Fact]
    public void The_rating_prompt_comes_once_at_the_first_claim_from_level_ten()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("playerLevel", 9);
        using var game = new FlightGame(prefs);
        game.PressPlay();
        EndFlightAt(game, 10f);
        game.ClickButton("Claim");
        Assert.DoesNotContain("Showing rating prompt", game.Log.Messages(Platform.Services.LogLevel.Debug));

        // The level goes into the preferences before the R key starts the next flight, which is
        // then flown at level ten. Two flights are claimed at that level, so a prompt repeated on
        // the second claim would show up as a second log message.
        game.Prefs.SetInt("playerLevel", 10);
        for (int flight = 0; flight < 2; flight++)
        {
            game.Key(Keys.R);
            game.Frames(2);
            EndFlightAt(game, 10f);
            game.ClickButton("Claim");
        }

        Assert.Single(game.Log.Messages(Platform.Services.LogLevel.Debug), m => m == "Showing rating prompt");
        Assert.Equal(1, game.Prefs.GetInt("ratingPrompts"));
    }

    [Fact]
    public void A_real_flight_levels_up_during_the_flight_and_the_result_shows_the_coins_to_collect()
    {
        using var game = new FlightGame();
        game.PressPlay();
        foreach (var pickup in game.Engine.FindAll<CoinCollectible>())
        {
            pickup.Object.Destroy(); // only the milestones pay in this flight
        }

        game.SwingAndRelease();
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60));
        var distance = game.Engine.FindFirst<DistanceMeter>()!.distanceTraveled;
        // Entry 0 is skipped because it is a starting point that pays nothing; the number of
        // entries left up to the distance is the level reached.
        var passed = game.Controller.milestones.Skip(1).TakeWhile(m => m <= distance).ToList();
        Assert.NotEmpty(passed);
        Assert.Equal(passed.Count, GameManager.playerLevel);
        // A real flight also climbs, so the height milestones' coins are taken off before the
        // balance is compared with the distance milestones' halves.
        Assert.Equal(passed.Sum(m => m / 2), InGameStore.currencyAmount - HeightPay(game));
        Assert.Equal(0.5f, game.Controller.currencyRewardDistance);
        Assert.Equal((int)MathF.Round(distance * 0.5f, MidpointRounding.ToEven), game.Controller.currentReward);
        Assert.Empty(game.Errors);
    }

    /// <summary>What the distance milestones up to <paramref name="distance"/> paid on the way.</summary>
    private static int Paid(FlightGame game, float distance) =>
        game.Controller.milestones.Skip(1).TakeWhile(m => m <= distance).Sum(m => m / 2) + HeightPay(game);

    /// <summary>
    /// Adds up as many height milestones after entry 0 as the height level says, in whole metres:
    /// level 2 gives entries 1 and 2, level 0 gives 0. It matches the coins earned only if the game
    /// began at height level 0.
    /// </summary>
    private static int HeightPay(FlightGame game) =>
        game.Controller.heightMilestones.Skip(1).Take(GameManager.playerHeightLevel).Sum();

    /// <summary>Ends the flight in play with the meter reading exactly <paramref name="distance"/>.</summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Both_records_on_the_result_stand_on_lines_of_their_own_clear_of_the_height_and_the_coins(int width, int height)
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.Engine.Screen.Resize(width, height);
        // Set before the flight ends, so that both record lines appear on the result together;
        // with one of them hidden the layout check would prove little.
        game.Engine.FindFirst<Brindle.Character.Speedometer>()!.velocityMaxThisFlight = 150f; // faster than ever
        EndFlightAt(game, 120f);
        game.Frame();
        Assert.True(game.IsShown("New Record"));
        var speedLine = game.Engine.FindByName("New Speed Record")!.GetComponent<UIText>()!;
        Assert.True(speedLine.Enabled);

        // Top to bottom on the card; screen boxes count their y up from the bottom of the screen.
        var order = new[] { "Distance", "Height", "New Record", "New Speed Record", "Coins Earned", ControlNames.Claim };
        var panel = game.Engine.FindByName("Result")!.Transform.Find("Panel")!;
        var boxes = order.Select(name => panel.Find(name)!.Object.GetComponent<UIRect>()!.ScreenBounds()).ToArray();
        // The tighter side decides: at 800x600 the ratios are 0.417 and 0.556, so the layout is
        // drawn at 0.417 of its size.
        var scale = MathF.Min(width / 1920f, height / 1080f); // the canvas keeps its whole layout on the screen
        for (int i = 1; i < boxes.Length; i++)
        {
            // The lower edge of the upper box less the top edge of the box below it. With the
            // upper at Y 300 and the lower at Y 250 and 40 high, the gap is 300 - 290 = 10; a
            // negative gap is an overlap.
            var gap = boxes[i - 1].Y - (boxes[i].Y + boxes[i].Height);
            Assert.True(gap >= 0, $"{order[i]} {boxes[i]} runs into {order[i - 1]} {boxes[i - 1]} at {width}x{height}");
        }

        // Each record's box is as tall as its letters at the least.
        foreach (var name in new[] { "New Record", "New Speed Record" })
        {
            var text = panel.Find(name)!.Object.GetComponent<UIText>()!;
            Assert.True(text.Rect.ScreenBounds().Height >= MathF.Floor(text.FontSize * scale), $"{name} has no room for its line");
        }
    }

    /// <summary>
    /// Needs a flight in play. One frame passes between setting the meter and `Win`, since the
    /// milestones pay in a frame and not on the assignment. On return the result is up and two
    /// seconds old, so its buttons can be clicked.
    /// </summary>
    private static void EndFlightAt(FlightGame game, float distance)
    {
        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        var meter = game.Engine.FindFirst<DistanceMeter>()!;
        meter.longestDistance = meter.distanceTraveled = distance;
        game.Frames(1); // the milestones on the way pay as in flight
        meter.distanceTraveled = distance; // (a swing still under way may have moved it a hair)
        game.Controller.Win();
        game.Frames(1);
        Assert.True(game.IsShown("Result"));
        game.Seconds(2); // the landing stays in view before the result fades in
    }

    [Theory]
    [InlineData(Services.Localization.Language.RU, " м", " км ")]
    [InlineData(Services.Localization.Language.EN, " m", " km ")]
    public void Every_distance_on_the_screen_writes_its_unit_in_the_language_in_use(Services.Localization.Language language, string metre, string kilometre)
    {
        using var game = new FlightGame();
        // Chosen before play starts; the meter, the result and the record text must then agree on
        // the unit, and so must `DistanceFormat` when called directly.
        game.Engine.FindFirst<Services.Localization>()!.SelectLanguage((int)language);
        game.PressPlay();
        game.SwingAndRelease();
        game.Seconds(1);
        var meter = game.Engine.FindFirst<DistanceMeter>()!;
        Assert.All(meter.distanceTexts, t => Assert.EndsWith(metre, t.Text));
        Assert.EndsWith(metre, meter.heightTextmeshText!.Text);
        Assert.Equal("1" + kilometre + "500" + metre, DistanceFormat.Text(1500f, "F0", DistanceFormat.MetreSuffix));

        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60));
        game.Seconds(4);
        var result = game.Engine.FindFirst<ResultPanel>()!;
        Assert.EndsWith(metre, result.distanceText!.Text);
        Assert.EndsWith(metre, result.heightText!.Text);
        Assert.EndsWith(metre, game.Controller.heightRecordText!.Text);
    }
}
