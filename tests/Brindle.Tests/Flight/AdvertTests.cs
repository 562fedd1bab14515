/*
 * Plays a whole game through FlightGame, frame by frame, to check when adverts appear, what they
 * pay and how they fail. Game builds a returning player's game on a LocalAdverts network whose
 * fill rate decides whether adverts load; FinishFlight forces a result at a chosen distance, and
 * AtRestart goes on to the restart that asks for an interstitial. The tests then press buttons,
 * force an advert's outcome and step to just before and just after a time limit. Many values are
 * static, such as MonetizationManager.lastAdTime and InGameStore.currencyAmount, so they are noted
 * before the step under test.
 */
using Brindle.Character;
using Brindle.Desktop;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Brindle.Services;

namespace Brindle.Tests.Flight;

public class AdvertTests
{
    /// <summary>
    /// Two restarts are compared. The first comes inside the first minute and reloads the level at
    /// once; the second comes after it and holds the reload until the advert is closed. A reload
    /// shows as a different Controller object, which is why the old one is kept in before.
    /// </summary>
    [Fact]
    public void No_interstitial_in_the_first_minute_then_one_that_closes_after_five_seconds_and_moves_on()
    {
        using var game = Game();
        FinishFlight(game, 30f);
        game.ClickButton(ControlNames.Claim);
        game.Seconds(1);
        var before = game.Controller;
        game.ClickButton(ControlNames.FlyAgain);
        game.Frames(2);
        Assert.NotSame(before, game.Controller); // reloaded straight away
        Assert.False(game.IsShown(AdScreens.AdvertName));

        // A minute of game time later, the restart shows an interstitial.
        FinishFlight(game, 30f, pressPlay: false);
        game.Seconds(62); // the landing's slow motion counts less than its real time
        game.ClickButton(ControlNames.Claim);
        game.Seconds(1);
        // Noted again because the first restart replaced the controller; with the old value the
        // later NotSame check would pass without any reload.
        before = game.Controller;
        game.ClickButton(ControlNames.FlyAgain);
        game.Frames(2);
        Assert.True(game.IsShown(AdScreens.AdvertName));
        Assert.False(game.IsShown(AdScreens.AdvertCloseName));
        Assert.True(game.Engine.Audio.Muted, "the game's sound is held");
        // The close button comes at five seconds: at 4.9 it is still hidden, and 0.2 later it is
        // there to be clicked.
        game.Seconds(4.9);
        Assert.False(game.IsShown(AdScreens.AdvertCloseName));
        game.Seconds(0.2);

        // A quick click (press and release inside one frame, as a trackpad tap makes it).
        var close = Brindle.Platform.Tests.PointerClicks.CentreOf(game.Engine.FindByName(AdScreens.AdvertCloseName)!);
        game.Host.PointerDown(close);
        game.Host.PointerUp(close);
        game.Frames(2);
        Assert.NotSame(before, game.Controller);
        Assert.False(game.Engine.Audio.Muted);
        // Closing the advert sets lastAdTime to the current game time, compared here to one
        // decimal. The next interstitial is counted from there, so TestForInterstitial is false
        // again below.
        Assert.Equal(game.Engine.Time.Time, MonetizationManager.lastAdTime, 1);
        game.Seconds(1);
        Assert.False(game.Swing!.detached, "the click that closed the advert lets go of nothing in the next flight");
        Assert.Contains("Ad finished! Ad format: Interstitial", game.Log.Messages(LogLevel.Debug));
        Assert.Single(((AnalyticsSdk)game.Engine.Analytics).Lines, l => l.Contains("\"interstitialVideo\"", StringComparison.Ordinal));
        Assert.False(game.Engine.FindFirst<MonetizationManager>()!.TestForInterstitial());
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// More than a minute of game time passes in both halves, so time alone cannot explain the
    /// difference: while analyticsSuspended is set no interstitial is due, and after a press hands
    /// the game back the same question is answered with yes.
    /// </summary>
    [Fact]
    public void While_the_game_plays_itself_no_interstitial_is_due_and_once_handed_back_it_is()
    {
        using var game = Game();
        game.Seconds(75); // left alone, the start screen falls into the demo after 30 s; its landings slow the game
        Assert.True(GameRun.Current.analyticsSuspended, "the game plays by itself");
        Assert.False(game.Engine.FindFirst<MonetizationManager>()!.TestForInterstitial());

        game.Host.PointerDown(new Microsoft.Xna.Framework.Vector2(300f, 300f));
        game.Host.PointerUp(new Microsoft.Xna.Framework.Vector2(300f, 300f));
        game.Frames(3);
        Assert.False(GameRun.Current.analyticsSuspended);
        // Guards the check below: if slow motion had kept game time under a minute, a false answer
        // would say nothing about the demo.
        Assert.True(game.Engine.Time.Time > 60f);
        Assert.True(game.Engine.FindFirst<MonetizationManager>()!.TestForInterstitial());
    }

    /// <summary>
    /// Compares the place the bonus coins come from with the place of the result's coin icon. The
    /// icon lives in screen coordinates and the spout in the world, so the icon's centre is
    /// converted through the main camera, and a difference below 0.05 on each axis is accepted.
    /// </summary>
    [Fact]
    public void The_advert_bonus_flies_out_of_the_results_coins_over_the_card()
    {
        using var game = Game();
        game.Seconds(1.5);
        FinishFlight(game, 40f);
        game.Seconds(1);
        // There is more than one kind of spout; the one that does not follow the player is the one
        // that pays out on the results.
        var spout = game.Engine.FindAll<Brindle.Meta.CoinSpout>().Single(s => !s.followPlayer);
        var overlay = game.Engine.FindFirst<Brindle.Meta.CoinsOverCards>()!;
        var icon = game.Engine.FindByName("Coins Earned")!.Transform.Find("coin")!.Object;
        var coins = InGameStore.currencyAmount;

        game.ClickButton("Reward Advert");
        Assert.True(spout.HasPayer); // waiting for the advert to end

        Assert.True(game.Host.RunUntil(() => overlay.Shown > 0, 60 * 30), "no coins over the card");
        Assert.True(InGameStore.currencyAmount > coins);
        var box = icon.GetComponent<Platform.Interface.UIRect>()!.ScreenBounds();
        var from = game.Engine.Rendering.Main!.ScreenToWorldPoint(new Microsoft.Xna.Framework.Vector3(box.Center.X, box.Center.Y, 0f));
        var at = spout.Transform.Position;
        Assert.True(MathF.Abs(at.X - from.X) < 0.05f && MathF.Abs(at.Y - from.Y) < 0.05f, $"coins from {at}, the result's coins at {from}");
    }

    /// <summary>
    /// The keys for restart and pause are pressed while the advert is up. The same controller
    /// afterwards shows that no restart happened, and the balance is read twice, at the advert's
    /// end and two seconds later, to catch a second payment.
    /// </summary>
    [Fact]
    public void Restarting_or_pausing_during_a_rewarded_advert_changes_nothing_and_the_bonus_is_paid_once()
    {
        using var game = Game();
        game.Seconds(1.5);
        FinishFlight(game, 40f);
        game.Seconds(1);
        var ads = game.Engine.FindFirst<MonetizationManager>()!;
        var controller = game.Controller;
        var coins = InGameStore.currencyAmount;
        game.ClickButton("Reward Advert");
        game.Frames(2);
        Assert.True(game.IsShown(AdScreens.AdvertName));

        game.Key(Microsoft.Xna.Framework.Input.Keys.R); // restart
        game.Key(Microsoft.Xna.Framework.Input.Keys.Escape); // pause
        game.Frames(2);
        Assert.Same(controller, game.Controller);
        Assert.True(game.Engine.Adverts.IsInitialized, "the network was started once for the run");
        Assert.True(Network(game).TestMode);
        // A rewarded advert runs for fifteen seconds, so 15.1 is just past its end. These are real
        // seconds: the advert does not depend on the game's time scale.
        game.Seconds(15.1); // the advert plays on in real time
        Assert.Equal(coins + ads.reward, InGameStore.currencyAmount);
        game.Seconds(2);
        Assert.Equal(coins + ads.reward, InGameStore.currencyAmount);
        // The stored balance has to agree with the one in memory, so the bonus would survive a
        // quit at this moment.
        Assert.Equal(coins + ads.reward, game.Prefs.GetInt(StoredKeys.CurrencyAmount));
        Assert.False(game.IsShown("Reward Advert"));
    }

    /// <summary>
    /// With a fill rate of 0 no advert loads and the restart waits behind the fetch overlay. The
    /// wait counts game time: 5.8 s is too early, 6.2 s opens the local ad screen with its error
    /// text, and at time scale 0 even 30 more real seconds leave the manager busy.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0f, true)] // with the time scale at 0 the wait never ends
    public void An_interstitial_that_does_not_come_within_six_seconds_gives_way_to_the_local_ad_screen(float timeScale, bool stillWaiting)
    {
        using var game = Game(fill: 0f);
        var ads = AtRestart(game);
        Assert.True(game.IsShown(AdScreens.FetchOverlayName));
        // Set only after the overlay is up, so the flight and the restart before it run at their
        // usual speed.
        game.Engine.Time.TimeScale = timeScale;
        game.Seconds(5.8);
        Assert.False(game.IsShown(AdScreens.LocalAdName));
        game.Seconds(stillWaiting ? 30 : 0.4);
        Assert.Equal(stillWaiting, ads.Busy);
        Assert.Equal(!stillWaiting, game.IsShown(AdScreens.LocalAdName));
        Assert.Equal(!stillWaiting, game.IsShown(AdScreens.ErrorTextName));
        Assert.Equal(stillWaiting, game.IsShown(AdScreens.FetchOverlayName));
    }

    /// <summary>
    /// Both ways out of the local ad screen lead to the reload that the restart asked for. The
    /// player may close it from five seconds on; left alone, it goes at fifteen.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_local_ad_screen_can_be_closed_after_five_seconds_and_closes_itself_after_fifteen(bool close)
    {
        using var game = Game(fill: 0f);
        AtRestart(game);
        game.Seconds(6.1);
        Assert.True(game.IsShown(AdScreens.LocalAdName));
        var opened = MonetizationManager.lastAdTime;
        // Opening the screen already sets lastAdTime, so opened can be used as the start of the
        // countdown in the steps below.
        Assert.InRange(opened, game.Engine.Time.Time - 0.5f, game.Engine.Time.Time);
        Assert.Equal("15", Text(game, AdScreens.LocalAdTimeName));
        var before = game.Controller;
        // Subtracts what has already passed, so the check falls 4.85 s after opening. If the
        // screen has been up for 0.1 s, this runs 4.75 s more. Another 0.3 s makes 5.15, when the
        // close button is there and the 9.85 s left read as 10.
        game.Seconds(4.85 - (game.Engine.Time.Time - opened));
        Assert.False(game.IsShown(AdScreens.LocalAdCloseName));
        game.Seconds(0.3);
        Assert.True(game.IsShown(AdScreens.LocalAdCloseName));
        Assert.Equal("10", Text(game, AdScreens.LocalAdTimeName));
        if (close)
        {
            game.ClickButton(AdScreens.LocalAdCloseName);
            game.Frames(2);
        }
        else
        {
            // Steps to 14.8 s after opening, where the old level still stands; 0.4 s more makes
            // 15.2, past the point where the screen closes itself.
            game.Seconds(15 - 0.2 - (game.Engine.Time.Time - opened));
            Assert.Same(before, game.Controller);
            game.Seconds(0.4);
        }

        Assert.NotSame(before, game.Controller);
        // Leaving the screen sets lastAdTime a second time, so the wait for the next interstitial
        // runs from the closing and not from the opening.
        Assert.True(MonetizationManager.lastAdTime > opened + 4.9f);
    }

    /// <summary>
    /// Names the four things a rewarded advert can pay for; the theory below uses it to choose both
    /// the way to the advert and the place where the payment is checked.
    /// </summary>
    public enum Grant
    {
        CoinBonus,
        Upgrade,
        Character,
        Chest,
    }

    /// <summary>
    /// One path for the four grants: bring up the offer, press its button, force the outcome, let
    /// the advert run out and compare what was paid. Only Finished pays; Skipped and Failed must
    /// leave the level, the lock, the chest and the balance as they were.
    /// </summary>
    [Theory]
    [InlineData(Grant.CoinBonus, AdvertResult.Finished)]
    [InlineData(Grant.CoinBonus, AdvertResult.Skipped)]
    [InlineData(Grant.CoinBonus, AdvertResult.Failed)]
    [InlineData(Grant.Upgrade, AdvertResult.Finished)]
    [InlineData(Grant.Upgrade, AdvertResult.Skipped)]
    [InlineData(Grant.Character, AdvertResult.Finished)]
    [InlineData(Grant.Character, AdvertResult.Failed)]
    [InlineData(Grant.Chest, AdvertResult.Finished)]
    [InlineData(Grant.Chest, AdvertResult.Skipped)]
    public void A_rewarded_advert_grants_only_when_watched_to_the_end(Grant grant, AdvertResult result)
    {
        // The second chest is due in half an hour, so its early claim is open.
        using var game = Game(DailyRewardTests.Stored(1, new FakeDevice().LocalNow.AddMinutes(30)));
        var ads = game.Engine.FindFirst<MonetizationManager>()!;
        game.Seconds(1.5); // the first adverts load
        var coins = InGameStore.currencyAmount;
        var stat = game.Manager.playerStats!.stats[1];
        var level = stat.level;
        // Kept to show that a rewarded advert watched to the end also moves lastAdTime and so puts
        // off the next interstitial, while a skipped or failed one does not.
        var interval = MonetizationManager.lastAdTime;

        switch (grant)
        {
            case Grant.CoinBonus:
                FinishFlight(game, 40f);
                game.Seconds(1);
                ads = game.Engine.FindFirst<MonetizationManager>()!;
                Assert.True(game.IsShown("Reward Advert"), "the offer shows while an advert is ready");
                // The bonus is four times what the flight earned: a flight worth 10 coins offers
                // 40.
                Assert.Equal(game.Controller.currentReward * 4, ads.reward);
                game.ClickButton("Reward Advert");
                break;
            case Grant.Upgrade:
                // The index is set by hand because the dialog is opened directly, without the draw
                // that would choose it. Index 2 belongs to stat 1, the same pair that the draws of
                // The_ad_dialog_offers_by_the_two_draws give.
                ads.currentAdIndex = 2;
                ads.ShowUpgradeAdDialog(1);
                game.Frames(1);
                Assert.Equal("Watch a video for a free fuel level!", Text(game, AdScreens.DialogTextName));
                Assert.True(game.IsShown(AdScreens.FreeRibbonName));
                Assert.False(game.IsShown(AdScreens.RewardRibbonName));
                game.ClickButton(AdScreens.UpgradeWatchName);
                break;
            case Grant.Character:
                ads.ShowCharacterAdDialog(3);
                game.Frames(1);
                // The dialog holds the character's localized name. Replacing it with a fixed one
                // lets the sentence around it be compared whole.
                Assert.Equal("Watch a video and get " + "Sharp Dressed Man" + " for free!", Text(game, AdScreens.DialogTextName).Replace(SharpName(game), "Sharp Dressed Man", StringComparison.Ordinal));
                game.ClickButton(AdScreens.CharacterWatchName);
                break;
            case Grant.Chest:
                DailyRewardTests.OpenChest(game);
                Assert.True(game.IsShown(ChestPage.EarlyButtonName));
                game.ClickButton(ChestPage.EarlyButtonName);
                break;
        }

        // Set after the button is pressed but before any frames run, and well before the advert
        // ends, which is when the outcome counts.
        Network(game).ForcedResult = result;
        game.Frames(2);
        Assert.True(game.IsShown(AdScreens.AdvertName));
        // Read while the advert is up, so that coins the flight itself has paid by now are not
        // counted as part of the bonus.
        var shown = InGameStore.currencyAmount;
        game.Host.ClickAt(new Microsoft.Xna.Framework.Vector2(640f, 360f)); // a press on the advert itself does nothing
        game.Seconds(15.1); // it ends by itself
        Assert.False(game.IsShown(AdScreens.AdvertName));
        var paid = result == AdvertResult.Finished;
        switch (grant)
        {
            case Grant.CoinBonus:
                // The balance takes the bonus at once; the counter counts it up after its delay.
                Assert.Equal(shown + (paid ? ads.reward : 0), InGameStore.currencyAmount);
                var counter = game.Engine.FindFirst<CurrencyCounter>()!;
                game.Seconds(3);
                Assert.Equal(InGameStore.currencyAmount, counter.shownCurrencyAmount);
                // The offer goes away once it has paid. After a skipped or failed advert it stays,
                // so the player can try again.
                Assert.Equal(paid, !game.IsShown("Reward Advert"));
                break;
            case Grant.Upgrade:
                Assert.Equal(level + (paid ? 1 : 0), stat.level);
                // The level is stored under the stat's own name, so the saved value is checked
                // beside the one in memory.
                Assert.Equal(level + (paid ? 1 : 0), game.Prefs.GetInt(stat.name));
                break;
            case Grant.Character:
                Assert.Equal(paid, GameManager.characters![3].unlocked);
                Assert.Equal(paid ? 1 : 0, game.Prefs.GetInt(StoredKeys.Character(3)));
                Assert.Equal(coins, InGameStore.currencyAmount);
                break;
            case Grant.Chest:
                // The stored number of the next chest moves from 1 to 2 with the claim, and this
                // chest holds 200 coins.
                Assert.Equal(paid ? 2 : 1, game.Prefs.GetInt(StoredKeys.NextReward));
                Assert.Equal(coins + (paid ? 200 : 0), InGameStore.currencyAmount);
                break;
        }

        Assert.Equal(paid, MonetizationManager.lastAdTime > interval);
        Assert.Equal(result == AdvertResult.Failed, game.Log.Messages(LogLevel.Warning).Contains("The ad did not finish due to an error."));
        // The fail text belongs to an advert that never loads. One that loads and then fails is
        // reported by the logged warning alone.
        Assert.False(game.IsShown(AdScreens.FailTextName));
        Assert.False(ads.Busy);
    }

    /// <summary>
    /// The congratulation must stay the same from the moment the result shows it, through claiming
    /// the coins and watching the advert, to the screen after it. A result that was built again on
    /// the way could show another one.
    /// </summary>
    [Theory]
    [InlineData(AdvertResult.Finished)]
    [InlineData(AdvertResult.Skipped)]
    public void The_result_keeps_the_congratulation_drawn_for_the_flight_through_an_advert(AdvertResult result)
    {
        using var game = Game();
        game.Seconds(1.5);
        game.PressPlay();
        game.SwingAndRelease();
        game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60);
        game.Seconds(3);
        var congratulation = Text(game, "Congratulation");
        Assert.False(string.IsNullOrEmpty(congratulation));
        Network(game).ForcedResult = result;
        game.ClickButton(ControlNames.Claim);
        game.Seconds(2);
        Assert.Equal(congratulation, Text(game, "Congratulation"));
        game.ClickButton("Reward Advert");
        game.Frames(2);
        Assert.True(game.IsShown(AdScreens.AdvertName));
        // Sixteen steps of one second go past the advert's fifteen, so the text is compared while
        // the advert plays and also after it has closed.
        for (int i = 0; i < 16; i++)
        {
            game.Seconds(1);
            Assert.Equal(congratulation, Text(game, "Congratulation"));
        }

        Assert.False(game.IsShown(AdScreens.AdvertName));
    }

    /// <summary>
    /// Takes the offer of one upgrade row, that of stat 1, from its button to the paid level. The
    /// first three cases load an advert and differ in its outcome; the last loads none, waits out
    /// the ten seconds and ends with the fail text.
    /// </summary>
    [Theory]
    [InlineData(AdvertResult.Finished, true)]
    [InlineData(AdvertResult.Skipped, true)]
    [InlineData(AdvertResult.Failed, true)]
    [InlineData(AdvertResult.Finished, false)] // no advert comes within ten seconds
    public void An_upgrade_rows_advert_offer_grants_a_level_of_that_rows_stat_only_when_watched(AdvertResult result, bool fills)
    {
        using var game = Game(fill: fills ? 1f : 0f);
        var ads = game.Engine.FindFirst<MonetizationManager>()!;
        var stats = game.Manager.playerStats!.stats;
        game.Seconds(1.5);
        Assert.True(UpgradeMenu.Open(game.Engine));
        game.Frames(2);

        // One offer per row, and every refresh of the rows hides them.
        Assert.Equal(stats.Length, ads.discountUpgradeButtons.Count);
        // The buttons stand in the same order as the stats, so an index into one list is also good
        // for the other.
        for (int i = 0; i < stats.Length; i++)
        {
            Assert.Equal("Upgrade Advert " + stats[i].name, ads.discountUpgradeButtons[i]!.Name);
            Assert.False(ads.discountUpgradeButtons[i]!.ActiveSelf);
        }

        // Shown (as a scene event would show it) and pressed: the dialog of the fuel row's stat.
        var offer = ads.discountUpgradeButtons[1]!;
        offer.SetActive(true);
        game.Frame();
        game.ClickButton(offer.Name);
        game.Frame();
        Assert.True(game.IsShown(AdScreens.DialogName));
        Assert.Equal("Watch a video for a free fuel level!", Text(game, AdScreens.DialogTextName));
        Assert.Same(stats[1].icon, ads.adDialogIcon!.Sprite);
        Assert.True(game.IsShown(AdScreens.FreeRibbonName));

        // A copy of the numbers, not of the stats, so the levels can be compared after the advert
        // has changed one of them.
        var levels = stats.Select(st => st.level).ToArray();
        var coins = InGameStore.currencyAmount;
        Network(game).ForcedResult = result;
        game.ClickButton(AdScreens.UpgradeWatchName);
        game.Frames(2);
        Assert.Equal(fills, game.IsShown(AdScreens.AdvertName));
        // A loaded advert needs 15.1 s to run out. Without one, 10.2 s is just past the wait for
        // loading.
        game.Seconds(fills ? 15.1 : 10.2);
        var paid = fills && result == AdvertResult.Finished;
        Assert.Equal(levels[1] + (paid ? 1 : 0), stats[1].level);
        Assert.Equal(levels[1] + (paid ? 1 : 0), game.Prefs.GetInt(stats[1].name));
        // The other three rows keep their levels, which would show an advert that paid the wrong
        // stat.
        Assert.Equal(new[] { levels[0], levels[2], levels[3] }, new[] { stats[0].level, stats[2].level, stats[3].level });
        Assert.Equal(coins, InGameStore.currencyAmount); // the level costs no coins
        Assert.Equal(!fills, game.IsShown(AdScreens.FailTextName));
        game.Manager.UpdateUpgradeButtons(); // as every change of the balance and every level does
        Assert.False(offer.ActiveSelf, "the next refresh of the rows hides the offer again");
        Assert.False(ads.Busy);
    }

    /// <summary>
    /// The situations in which the coins of a result are collected: an advert is loaded, none is,
    /// its bonus has already been taken, or the dialog with a free upgrade lies over the result.
    /// </summary>
    public enum OfferCase
    {
        Ready,
        NotReady,
        WatchedBeforeCollecting,
        UnderTheAdDialog,
    }

    /// <summary>
    /// Collecting the coins should bring up the bonus offer exactly when an advert is loaded and
    /// the bonus has not been paid yet. The dialog's free upgrade does not use it up: after that
    /// advert the coin bonus is still offered.
    /// </summary>
    [Theory]
    [InlineData(OfferCase.Ready)]
    [InlineData(OfferCase.NotReady)]
    [InlineData(OfferCase.WatchedBeforeCollecting)]
    [InlineData(OfferCase.UnderTheAdDialog)]
    public void Collecting_the_coins_shows_the_coin_bonus_offer_through_the_advert_manager_when_it_comes_up(OfferCase offerCase)
    {
        using var game = Game(fill: offerCase == OfferCase.NotReady ? 0f : 1f);
        game.Seconds(1.5);
        FinishFlight(game, 40f, offerDialog: offerCase == OfferCase.UnderTheAdDialog);
        var ads = game.Engine.FindFirst<MonetizationManager>()!;
        // Counts the manager's own log line. The button may already be visible before the coins
        // are collected, so its visibility alone would not show that the offer went through the
        // manager.
        int Shown() => game.Log.Messages(LogLevel.Debug).Count(m => m == "showing rewarded ad label");
        var ready = offerCase != OfferCase.NotReady;
        Assert.Equal(ready, game.IsShown("Reward Advert"));
        Assert.Equal(0, Shown());
        Assert.Equal(game.Controller.currentReward * 4, ads.reward);
        var coins = InGameStore.currencyAmount;
        if (offerCase == OfferCase.UnderTheAdDialog)
        {
            // The dialog's free upgrade keeps its own button and ribbon, and is what the advert pays.
            Assert.True(game.IsShown(AdScreens.UpgradeWatchName));
            Assert.False(ads.rewardAdButton!.ActiveSelf);
            Assert.True(ads.freeRibbon!.ActiveSelf);
            var level = game.Manager.playerStats!.stats[0].level;
            game.ClickButton(AdScreens.UpgradeWatchName);
            game.Frames(2);
            game.Seconds(15.1);
            Assert.Equal(level + 1, game.Manager.playerStats!.stats[0].level);
            // The free level is what this advert pays, so the balance must not move although a
            // coin bonus is waiting behind the dialog.
            Assert.Equal(coins, InGameStore.currencyAmount);
        }
        else if (offerCase == OfferCase.WatchedBeforeCollecting)
        {
            game.ClickButton("Reward Advert");
            game.Frames(2);
            game.Seconds(15.1);
            Assert.Equal(coins + ads.reward, InGameStore.currencyAmount);
            Assert.False(game.IsShown("Reward Advert"));
        }

        // Collecting the coins brings the offer up, while it is there to come up; the bonus is offered once.
        game.ClickButton(ControlNames.Claim);
        game.Seconds(1.5);
        var comesUp = offerCase is OfferCase.Ready or OfferCase.UnderTheAdDialog;
        Assert.Equal(comesUp, game.IsShown("Reward Advert"));
        Assert.Equal(comesUp ? 1 : 0, Shown());
        // After the dialog's advert the reward is still four times the flight's coins, so the free
        // upgrade has not changed what the bonus will pay.
        Assert.Equal(game.Controller.currentReward * 4, ads.reward);
        if (comesUp)
        {
            Assert.True(ads.rewardRibbon!.ActiveSelf);
            Assert.False(ads.freeRibbon!.ActiveSelf);
            Assert.False(game.IsShown(AdScreens.DialogName));
        }
    }

    /// <summary>
    /// The balance and the stored value take the bonus at once, while the counter on screen holds
    /// the old number for 0.7 s. The two looks at 0.65 s and 0.75 s after the payment enclose that
    /// delay.
    /// </summary>
    [Fact]
    public void The_coin_bonus_reaches_the_counter_seven_tenths_of_a_second_after_the_advert()
    {
        using var game = Game();
        game.Seconds(1.5);
        FinishFlight(game, 40f);
        game.ClickButton(ControlNames.Claim);
        // Without this wait the counter could still be adding the flight's coins, and its movement
        // could not be told from that of the bonus.
        game.Seconds(3); // the flight's own coins are counted in
        var counter = game.Engine.FindFirst<CurrencyCounter>()!;
        var ads = game.Engine.FindFirst<MonetizationManager>()!;
        var before = InGameStore.currencyAmount;
        Assert.Equal(before, counter.shownCurrencyAmount);
        game.ClickButton("Reward Advert");
        game.Frames(2);
        Assert.True(game.Host.RunUntil(() => InGameStore.currencyAmount > before, 20 * 60));
        // Real time is noted in the step where the balance first changes, so the delay is measured
        // from the payment and not from the button.
        var paidAt = game.Engine.Time.RealtimeAsDouble;
        Assert.Equal(before + ads.reward, InGameStore.currencyAmount);
        Assert.Equal(before + ads.reward, game.Prefs.GetInt(StoredKeys.CurrencyAmount));

        game.Host.RunUntil(() => game.Engine.Time.RealtimeAsDouble >= paidAt + 0.65, 120);
        Assert.Equal(before, counter.shownCurrencyAmount);
        game.Host.RunUntil(() => game.Engine.Time.RealtimeAsDouble >= paidAt + 0.75, 120);
        game.Frame();
        Assert.True(counter.shownCurrencyAmount > before, "the counter counts up after 0.7 s");
        game.Seconds(3);
        Assert.Equal(before + ads.reward, counter.shownCurrencyAmount);
    }

    /// <summary>
    /// The overlay needs a true boolean in the settings file. The text yes is refused with a
    /// warning that names the setting, and a missing file is normal: no overlay and no warning.
    /// </summary>
    [Theory]
    [InlineData("{ \"adTimerOverlay\": true }", true)]
    [InlineData("{ \"adTimerOverlay\": \"yes\" }", false)]
    [InlineData(null, false)]
    public void Testers_can_show_the_advert_timer_overlay(string? settings, bool shown)
    {
        var folder = Directory.CreateTempSubdirectory("brindle-adtimer-").FullName;
        try
        {
            if (settings is not null)
            {
                File.WriteAllText(Path.Combine(folder, ServiceSettings.FileName), settings);
            }

            // The settings are read from the folder of the preference store, so opening the store
            // on the temporary folder is what makes the game find the file.
            using var game = new FlightGame(FlightGame.ChestTaken(PreferenceStore.Open(folder)));
            game.Frames(3);
            Assert.Equal(shown, game.IsShown(AdScreens.TimerOverlayName));
            // A null settings string makes the left side false, so the case without a file expects
            // no warning.
            Assert.Equal(settings?.Contains("yes", StringComparison.Ordinal) == true, game.Log.Messages(LogLevel.Warning).Any(w => w.Contains("adTimerOverlay", StringComparison.Ordinal)));
            if (!shown)
            {
                return;
            }

            Assert.Matches(@"^Game time: \d+\.\d\d\nNext ad time: 60\.00\nAd: False$", Text(game, AdScreens.TimerOverlayName));
            // The next advert is due 60 s after the last one. With lastAdTime at 0 the overlay
            // shows 60.00; at -100 it shows -40.00, which has passed, so the last line turns to
            // True.
            MonetizationManager.lastAdTime = -100f;
            game.Frame();
            Assert.Matches(@"^Game time: \d+\.\d\d\nNext ad time: -40\.00\nAd: True$", Text(game, AdScreens.TimerOverlayName));

            // It stays for the run, over every flight's scene.
            game.PressPlay();
            Assert.True(game.IsShown(AdScreens.TimerOverlayName));
        }
        finally
        {
            // The game is a using local inside the try block, so it is disposed before its folder
            // is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The dialog has two kinds of picture: one object for each stat, of which only the offered one
    /// is on, and a sprite for a character's portrait. Opening the second dialog over the first has
    /// to switch the first one's picture off.
    /// </summary>
    [Fact]
    public void The_dialog_shows_the_offered_upgrade_s_own_picture_and_a_character_s_portrait_without_it()
    {
        using var game = Game(fill: 0f);
        var ads = game.Engine.FindFirst<MonetizationManager>()!;

        ads.ShowUpgradeAdDialog(2);
        game.Frames(1);
        Assert.False(ads.adDialogIcon!.Enabled); // no sprite: no blank square
        Assert.Equal(new[] { false, false, true, false }, ads.adDialogStatIcons.Select(i => i.ActiveSelf));

        ads.ShowCharacterAdDialog(1);
        game.Frames(1);
        Assert.True(ads.adDialogIcon.Enabled);
        Assert.NotNull(ads.adDialogIcon.Sprite);
        Assert.All(ads.adDialogStatIcons, i => Assert.False(i.ActiveSelf));
    }

    /// <summary>
    /// The rewarded advert has its own limit of ten seconds. At 9.8 s the fetch overlay is still
    /// up; at 10.2 s the overlay and the dialog are gone, Ad error! is shown and the stat stays at
    /// level 0.
    /// </summary>
    [Fact]
    public void A_rewarded_advert_that_is_not_ready_in_ten_seconds_says_ad_error_and_grants_nothing()
    {
        using var game = Game(fill: 0f);
        var ads = game.Engine.FindFirst<MonetizationManager>()!;
        var stat = game.Manager.playerStats!.stats[0];
        ads.currentAdIndex = 1;
        ads.ShowUpgradeAdDialog(0);
        game.Frames(1);
        game.ClickButton(AdScreens.UpgradeWatchName);
        game.ClickButton(AdScreens.UpgradeWatchName); // pressing again while it loads asks for nothing more
        game.Seconds(9.8);
        Assert.True(game.IsShown(AdScreens.FetchOverlayName));
        game.Seconds(0.4);
        Assert.Equal("Ad error!", Text(game, AdScreens.FailTextName));
        Assert.False(game.IsShown(AdScreens.FetchOverlayName));
        Assert.False(game.IsShown(AdScreens.DialogName));
        Assert.Equal(0, stat.level);
        Assert.Equal(AdFormat.Rewarded, ads.adFormat);
        Assert.Contains("Ad failed! Ad format: Rewarded", game.Log.Messages(LogLevel.Debug));
    }

    /// <summary>
    /// Draw a decides whether the dialog comes: 25 passes and 26 does not. Draw b picks the offer:
    /// 0 a character, 1 the power stat, 2 to 4 the stats 1 to 3. Characters are taken in order, so
    /// with 1 to 14 unlocked the offer is number 15. The parachute's draw turns to a character
    /// below player level 2, and only this way reaches the last ones, up to 18.
    /// </summary>
    [Theory]
    // draw a, draw b, characters unlocked (1-based list of indices), player level, power level -> offer
    [InlineData(25, 0, "", 0, 0, "character 1")]
    [InlineData(26, 0, "", 0, 0, "none")] // 26 of 100 draws pass with 25 %
    [InlineData(0, 0, "1-15", 0, 0, "none")] // every character from 1 to N-4 unlocked
    [InlineData(0, 0, "1-14", 0, 0, "character 15")]
    [InlineData(0, 1, "", 0, 0, "upgrade 0")]
    [InlineData(0, 1, "", 0, 25, "none")] // the power stat at its maximum
    [InlineData(0, 2, "", 0, 0, "upgrade 1")]
    [InlineData(0, 3, "1-17", 1, 0, "character 18")] // parachute before level 2: the last characters too
    [InlineData(0, 3, "1-18", 1, 0, "none")]
    [InlineData(0, 4, "", 5, 0, "upgrade 3")]
    public void The_ad_dialog_offers_by_the_two_draws(int a, int b, string unlocked, int playerLevel, int powerLevel, string offer)
    {
        using var game = Game();
        var ads = game.Engine.FindFirst<MonetizationManager>()!;
        if (unlocked.Length > 0)
        {
            // The text 1-15 becomes the numbers 1 and 15, and the loop unlocks both ends and what
            // lies between. Character 0 is not part of these ranges.
            var range = unlocked.Split('-').Select(int.Parse).ToArray();
            for (int i = range[0]; i <= range[1]; i++)
            {
                GameManager.characters![i].unlocked = true;
            }
        }

        GameManager.playerLevel = playerLevel;
        game.Manager.playerStats!.stats[0].level = powerLevel;
        // Installed only now, after the game has been built, so nothing that happened before has
        // used up the two draws.
        game.Engine.Random = new ScriptedRandom(a, b);
        ads.RewardOpportunity(0);
        game.Frames(1);

        // The closed dialog has to be asked about first, since the indices may hold a value even
        // when nothing is offered.
        var shown = !game.IsShown(AdScreens.DialogName) ? "none"
            : game.IsShown(AdScreens.CharacterWatchName) ? "character " + ads.currentCharacterIndex
            : "upgrade " + ads.discountedUpgradeIndex;
        Assert.Equal(offer, shown);
        if (offer != "none")
        {
            // The ad index equals draw b for an upgrade and is 0 for a character, also when the
            // character came from draw 3.
            Assert.Equal(offer.StartsWith("character", StringComparison.Ordinal) ? 0 : b, ads.currentAdIndex);
        }
    }

    /// <summary>
    /// The language changes while the dialog is open, and the dialog is not opened again, so its
    /// text has to be rebuilt by the change itself.
    /// </summary>
    [Fact]
    public void The_dialog_text_follows_the_language_and_only_lowercase_x_is_the_name()
    {
        using var game = Game();
        var ads = game.Engine.FindFirst<MonetizationManager>()!;
        ads.ShowCharacterAdDialog(1);
        game.Frames(1);
        var name = Localization.TextOr(game.Engine.FindFirst<Localization>(), GameManager.characters![1].characterName, "?");
        Assert.Equal($"Watch a video and get {name} for free!", Text(game, AdScreens.DialogTextName));
        game.Engine.FindFirst<Localization>()!.SelectLanguage((int)Localization.Language.DE);
        game.Frames(1);
        // The name is translated as well, so it is read again before the German sentence is
        // compared.
        name = Localization.TextOr(game.Engine.FindFirst<Localization>(), GameManager.characters[1].characterName, "?");
        Assert.Equal($"Sieh ein Video und hol dir {name} gratis!", Text(game, AdScreens.DialogTextName));
    }

    /// <summary>
    /// Checks that the three settings reach the network, with skipped in lower case read as
    /// AdvertResult.Skipped, and that the load time is obeyed: the placement waits at first and has
    /// left that state after 3.1 s.
    /// </summary>
    [Fact]
    public void The_testers_settings_file_sets_how_the_advert_network_behaves()
    {
        var folder = Directory.CreateTempSubdirectory("brindle-adsettings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, ServiceSettings.FileName), "{ \"adLoadSeconds\": 3, \"adFillRate\": 0.5, \"adResult\": \"skipped\" }");
            using var game = new FlightGame(FlightGame.ChestTaken(PreferenceStore.Open(folder)));
            var network = Network(game);
            Assert.Equal((3.0, 0.5f, AdvertResult.Skipped), (network.LoadSeconds, network.FillRate, network.ForcedResult));
            Assert.Equal(PlacementState.Waiting, network.GetPlacementState(MonetizationManager.RewardedPlacement));
            game.Seconds(3.1);
            // With half of the loads filled, either outcome is possible, so the check asks only
            // that the waiting is over.
            Assert.NotEqual(PlacementState.Waiting, network.GetPlacementState(MonetizationManager.RewardedPlacement));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Closing the dialog without watching leaves the stat at 0 and the manager free for the next
    /// request. The log says none as the format because no advert had been asked for yet.
    /// </summary>
    [Fact]
    public void Closing_the_ad_dialog_offers_nothing_more()
    {
        using var game = Game();
        var ads = game.Engine.FindFirst<MonetizationManager>()!;
        ads.currentAdIndex = 1;
        ads.ShowUpgradeAdDialog(0);
        game.Frames(1);
        game.ClickButton(AdScreens.DialogCloseName);
        game.Frames(1);
        Assert.False(game.IsShown(AdScreens.DialogName));
        Assert.Contains("Ad dismissed! Ad format: none", game.Log.Messages(LogLevel.Debug));
        Assert.False(ads.Busy);
        Assert.Equal(0, game.Manager.playerStats!.stats[0].level);
    }

    /// <summary>
    /// Plays the same bonus twice, with consent stored as 1 and as 0, and looks for its two events
    /// in the analytics file. The bonus itself is not in question here, only whether it is written
    /// down.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_coin_bonus_is_reported_with_consent_and_not_without(int consent, bool reported)
    {
        var folder = Directory.CreateTempSubdirectory("brindle-ads-").FullName;
        try
        {
            var prefs = FlightGame.ChestTaken(PreferenceStore.Open(folder));
            prefs.SetInt(DataPrivacy.ConsentKey, consent);
            // A block in place of a using declaration, so the game is disposed before the file is
            // read below.
            using (var game = new FlightGame(prefs))
            {
                game.Seconds(1.5);
                FinishFlight(game, 40f);
                game.Seconds(1);
                game.ClickButton("Reward Advert");
                game.Frames(2);
                game.Seconds(15.1);
                game.Seconds(1);
            }

            var file = Path.Combine(folder, AnalyticsSdk.FileName);
            // Without consent the file may not exist at all, which counts as having no lines.
            var lines = File.Exists(file) ? File.ReadAllLines(file) : Array.Empty<string>();
            Assert.Equal(reported, lines.Any(l => l.Contains("\"rewardedVideo\"", StringComparison.Ordinal)));
            Assert.Equal(reported, lines.Any(l => l.Contains("\"videoAd\"", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A returning player's game whose advert network fills <paramref name="fill"/> of its loads.</summary>
    private static FlightGame Game(PreferenceStore? prefs = null, float fill = 1f) =>
        new(prefs is not null && prefs.HasKey(StoredKeys.NextRewardTime) ? prefs : FlightGame.ChestTaken(prefs), adverts: e => new LocalAdverts(() => e.Time.RealtimeAsDouble) { FillRate = fill });

    /// <summary>
    /// The cast gives the tests LocalAdverts' own settings, such as ForcedResult and FillRate. It
    /// throws if a game was built with another kind of network.
    /// </summary>
    private static LocalAdverts Network(FlightGame game) => (LocalAdverts)game.Engine.Adverts;

    /// <summary>
    /// Expects the object to exist and to carry a text; a wrong name ends the test with a null
    /// reference instead of a failed comparison.
    /// </summary>
    private static string Text(FlightGame game, string name) => game.Engine.FindByName(name)!.GetComponent<UIText>()!.Text;

    private static string SharpName(FlightGame game) => Localization.TextOr(game.Engine.FindFirst<Localization>(), GameManager.characters![3].characterName, "?");

    /// <summary>
    /// Plays to the result of a flight of <paramref name="distance"/> m without a record, and without the ad
    /// dialog unless <paramref name="offerDialog"/> asks for its free power level.
    /// </summary>
    private static void FinishFlight(FlightGame game, float distance, bool pressPlay = true, bool offerDialog = false)
    {
        // Play is pressed only from the start screen. After a restart the flight is already under
        // way, so callers can also pass false for pressPlay.
        if (pressPlay && LevelController.gameState == LevelController.GameState.intro)
        {
            game.PressPlay();
        }

        GameManager.recordDistance = 1000f; // no record: the flight may offer the ad dialog
        // No draw from 0 upwards can be within -1 percent, so the dialog stays away and cannot
        // cover the buttons a test wants to press.
        MonetizationManager.rewardedAdsPercentage = -1f; // but here it does not
        var meter = game.Engine.FindFirst<DistanceMeter>()!;
        meter.longestDistance = meter.distanceTraveled = distance;
        game.Frames(1);
        // Set again because the frame in between may have measured the distance anew. Win then
        // sees the distance that was asked for.
        meter.distanceTraveled = distance;
        if (offerDialog)
        {
            // The draws of the flight's end: the dialog is considered (0 of 100 is within 25 %), for the power stat.
            MonetizationManager.rewardedAdsPercentage = 25f;
            // Placed directly before Win, with no frame between, so that the 0 and the 1 are still
            // there for the dialog's two draws.
            game.Engine.Random = new ScriptedRandom(0, 1);
        }

        game.Controller.Win();
        game.Seconds(2);
    }

    /// <summary>After a minute of play, the result's restart: the interstitial is asked for.</summary>
    private static MonetizationManager AtRestart(FlightGame game)
    {
        // The flight's distance does not matter here; the 62 seconds that follow carry the game
        // past the first minute, before which a restart would reload without asking for an advert.
        FinishFlight(game, 30f);
        game.Seconds(62); // the landing's slow motion counts less than its real time
        game.ClickButton(ControlNames.Claim);
        game.Seconds(1);
        game.ClickButton(ControlNames.FlyAgain);
        game.Frames(1);
        var ads = game.Engine.FindFirst<MonetizationManager>()!;
        // Makes sure the request is under way before a caller starts to measure the wait;
        // otherwise a failure would show up only later, as a missing screen.
        Assert.True(ads.Busy);
        return ads;
    }

    private sealed class ScriptedRandom : IRandomService
    {
        /// <summary>
        /// Used from the front, one number for each whole-number draw, so the arguments are given
        /// in the order in which the game will ask.
        /// </summary>
        private readonly Queue<int> draws;

        public ScriptedRandom(params int[] draws)
        {
            this.draws = new Queue<int>(draws);
        }

        public float Value => 0.5f;

        /// <summary>
        /// A scripted number is returned without looking at the bounds, so a test has to pass
        /// values that fit the draw. When the queue is empty the lowest allowed value comes back,
        /// and further draws do not fail.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => draws.Count > 0 ? draws.Dequeue() : minInclusive;

        /// <summary>
        /// Returns the lower bound and takes nothing from the queue, so draws of fractions in
        /// between do not shift the scripted numbers.
        /// </summary>
        public float Range(float min, float max) => min;
    }
}
