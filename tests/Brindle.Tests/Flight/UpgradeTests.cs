/*
 * Exercises the jetpack upgrade shop end to end: the price formula and its short texts, the rows
 * of the upgrade menu, and what a bought or free level does to the wallet, the stored preferences
 * and the next flight. Most tests seed a preference store through Prefs, start a FlightGame on it
 * with Game, open the menu with OpenMenu and read one row through Row. Changes to a stat's price
 * or maximum have to come before the menu opens or the stats reload, since the rows show what the
 * last refresh saw. Expected values are derived from the live stats where possible, so retuning a
 * price does not break them.
 */
using System.Globalization;
using Brindle.Character;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Animation;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Brindle.Services;

namespace Brindle.Tests.Flight;

public class UpgradeTests
{
    /// <summary>
    /// These four numbers index the stat list, the manager's row array and FlightTunables.Stats()
    /// alike, so all three must keep the same order. A reordered stat would make the tests below
    /// read one stat's row against another's numbers.
    /// </summary>
    private const int Force = 0;
    private const int Fuel = 1;
    private const int Parachute = 2;
    private const int Airbag = 3;

    /// <summary>
    /// The four cases cover an ordinary level, a long run of the multiplier, the zero power and an
    /// overflow. For the second, 1.3 to the 20th is about 190.05, so a base of 1000 gives 190049
    /// once the fraction is cut, and the text then drops to whole thousands.
    /// </summary>
    [Theory]
    [InlineData(150, 1.5f, 4, 759, "759")] // 759.375 cut
    [InlineData(1000, 1.3f, 20, 190049, "190k")]
    [InlineData(60, 1.3f, 0, 60, "60")] // level 0 costs the base price
    [InlineData(7, 2f, 40, int.MaxValue, "2147.4M")] // past what a coin count holds: out of reach, not wrapped
    public void The_price_is_the_base_times_the_multiplier_to_the_level_cut_to_whole_coins(int basePrice, float multiplier, int level, int price, string text)
    {
        var stat = new UpgradeStat { basePrice = basePrice, priceMultiplier = multiplier, level = level };

        // The text is made from the expected price rather than from the result of Price, so a
        // wrong formula and a wrong abbreviation fail on separate lines.
        Assert.Equal(price, PlayerPowersManager.Price(stat));
        Assert.Equal(text, PlayerPowersManager.PriceText(price, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The cases sit on both sides of each switch: digits in full up to 99999, whole thousands from
    /// 100000, and millions with one decimal from 1000000. A zero tenth is dropped, so 1000000
    /// reads 1M and not 1.0M. Cutting keeps 999999 at 999k, where rounding would give 1000k.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(99999, "99999")]
    [InlineData(100000, "100k")]
    [InlineData(123456, "123k")]
    [InlineData(999999, "999k")]
    [InlineData(1000000, "1M")]
    [InlineData(1234567, "1.2M")]
    [InlineData(1299999, "1.2M")] // tenths are cut, not rounded
    [InlineData(12345678, "12.3M")]
    public void Price_texts_abbreviate_thousands_and_millions(int price, string text)
    {
        Assert.Equal(text, PlayerPowersManager.PriceText(price, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_millions_follow_the_devices_decimal_separator()
    {
        // German writes a decimal comma, so only the millions form can differ from the invariant
        // one. The thousands form has no fraction and no grouping, and must read the same in both
        // cultures.
        var german = CultureInfo.GetCultureInfo("de-DE");

        Assert.Equal("1,2M", PlayerPowersManager.PriceText(1234567, german));
        Assert.Equal("123k", PlayerPowersManager.PriceText(123456, german));

        // The second half goes through the menu: the culture comes from the device here, not from
        // an argument, which shows that the row asks the device for it.
        using var game = Game(coins: 0, device: new FakeDevice { Culture = german });
        var stat = game.Manager.playerStats!.stats[Force];
        stat.basePrice = 1234567;
        // A multiplier of 1 keeps the price equal to the base at any level, so the row has to show
        // exactly 1234567 in its short form.
        stat.priceMultiplier = 1f;
        OpenMenu(game);
        Assert.Equal("1,2M", Row(game, Force).priceText!.Text);
    }

    [Fact]
    public void The_first_start_stores_every_stat_at_level_zero_and_the_character_has_no_parachute_or_airbag_time()
    {
        // No store is handed in, so the keys checked below must have been written by the start
        // itself.
        using var game = new FlightGame();
        foreach (var stat in FlightTunables.Stats())
        {
            Assert.True(game.Prefs.HasKey(stat.name), stat.name);
            Assert.Equal(PreferenceKind.Int, game.Prefs.KindOf(stat.name));
            // The fallback of -1 differs from the expected 0, so a missing key cannot pass for a
            // stored level zero.
            Assert.Equal(0, game.Prefs.GetInt(stat.name, -1));
        }

        game.PressPlay();
        var powers = game.Powers!;
        Assert.Equal(0f, powers.parachuteTime);
        Assert.Equal(0f, powers.airbagTime);
        Assert.Equal(FlightTunables.JetpackBaseForce, powers.jetpackForce);
        Assert.Equal(FlightTunables.JetpackBaseFuel, powers.jetpackFuel);

        // The power buttons are looked at after the character has let go of the rope. With zero
        // parachute and airbag time those two stay hidden, while the jetpack has its base fuel and
        // shows its button.
        game.SwingAndRelease();
        game.Frames(2);
        Assert.True(game.IsShown("Jetpack Button"));
        Assert.False(game.IsShown("Parachute Button"));
        Assert.False(game.IsShown("Airbag Button"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_start_screen_button_opens_the_menu_with_its_rows_refreshed_and_close_hides_it()
    {
        using var game = Game(coins: 75);
        Assert.False(game.IsShown(UpgradeMenu.MenuName));

        game.ClickButton(UpgradeMenu.OpenButtonName);
        Assert.True(game.IsShown(UpgradeMenu.MenuName));
        var stats = game.Manager.playerStats!.stats;
        var row = Row(game, Force);
        // Comparing with the plain digits holds only while the first price is below 100000, where
        // the text is not yet abbreviated.
        Assert.Equal(PlayerPowersManager.Price(stats[Force]).ToString(CultureInfo.InvariantCulture), row.priceText!.Text);
        Assert.Equal("0/" + stats[Force].maxLevels, row.levelText!.Text);
        Assert.Equal(0f, row.levelIndicator!.FillAmount);
        // The balance is the wallet's counter, drawn over the menu's corner.
        var counter = game.Engine.FindFirst<Brindle.Meta.CurrencyCounter>()!;
        Assert.Equal("75", counter.Object.GetComponent<UIText>()!.Text);

        game.ClickButton(UpgradeMenu.CloseButtonName);
        Assert.False(game.IsShown(UpgradeMenu.MenuName));
        // Opening and closing the menu must not start the level, so the state is still the intro.
        Assert.Equal(LevelController.GameState.intro, LevelController.gameState);
    }

    /// <summary>
    /// At a flat price of 10, 35 coins pay for three levels: 35, 25, 15, 5. The fourth is refused
    /// by the balance, not by the timing, so the final count stays at 3 however long the hold
    /// lasts.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the game stopped behind the menu: the hold runs on real time all the same
    public void A_held_buy_button_buys_again_after_the_delay_while_the_coins_last_and_not_on_release(float timeScale)
    {
        using var game = Game(coins: 35);
        var stat = game.Manager.playerStats!.stats[Force];
        (stat.basePrice, stat.priceMultiplier) = (10, 1f);
        OpenMenu(game);
        game.Engine.Time.TimeScale = timeScale;
        var button = Row(game, Force).upgradeButton!;
        Assert.IsAssignableFrom<HoldableButton>(button);
        var at = PointerClicks.CentreOf(button.Object);

        // PointerDown without a matching PointerUp keeps the finger down across the frames that
        // follow. The release comes only near the end of the test.
        game.Host.PointerDown(at);
        // Stopping a tenth of a second short of the delay and then running 0.15 more ends 0.05
        // past it, which leaves room for the first purchase of the hold and for no repeat yet.
        game.Seconds(UiKit.HoldRepeatDelay - 0.1);
        Assert.Equal(0, stat.level); // a press is not a purchase until it is let go or held long enough

        game.Seconds(0.15);
        Assert.Equal(1, stat.level);
        Assert.Equal(25, game.Prefs.GetInt(InGameStore.CurrencyKey));

        // Two more repeat intervals bring two more purchases; the extra 0.05 absorbs the rounding
        // to whole frames.
        game.Seconds((UiKit.HoldRepeatRate * 2) + 0.05);
        Assert.Equal(3, stat.level);

        // Five coins left, a price of ten: the button shuts and the hold buys no more, nor does the release.
        game.Seconds(1.0);
        game.Host.PointerUp(at);
        game.Frames(2);
        Assert.Equal(3, stat.level);
        Assert.Equal(5, game.Prefs.GetInt(InGameStore.CurrencyKey));
        // The button has to be shut as well: the refresh after the last purchase sees 5 coins
        // against a price of 10.
        Assert.False(button.Interactable);
    }

    [Fact]
    public void A_quick_click_on_a_held_buy_button_buys_one_level()
    {
        using var game = Game(coins: 100);
        var stat = game.Manager.playerStats!.stats[Force];
        (stat.basePrice, stat.priceMultiplier) = (10, 1f);
        OpenMenu(game);

        // Running a second's worth of frames after the click would reveal a hold that went on
        // repeating once the finger was up; with 90 coins left there is money for more levels.
        game.ClickButton(UpgradeMenu.UpgradeButtonName(stat.name));
        game.Frames(60);

        Assert.Equal(1, stat.level);
        Assert.Equal(90, game.Prefs.GetInt(InGameStore.CurrencyKey));
    }

    [Fact]
    public void A_balance_just_short_of_the_price_leaves_the_button_disabled_and_the_border_grey()
    {
        // 123000 and 123456 both shorten to 123k, so the texts alone would suggest that the coins
        // suffice. The button has to compare the full numbers.
        using var game = Game(coins: 123000);
        var stat = game.Manager.playerStats!.stats[Force];
        // The price is changed before the menu opens, because opening is what refreshes the row.
        stat.basePrice = 123456;
        stat.priceMultiplier = 1.5f;
        OpenMenu(game);

        var row = Row(game, Force);
        Assert.Equal("123k", row.priceText!.Text);
        Assert.False(row.upgradeButton!.Interactable);
        Assert.Same(game.Manager.disabledButtonSprite, Face(row));
        Assert.Equal(PlayerPowersManager.Grey, row.iconBorder!.Color);
        Assert.True(row.coinImage!.Enabled);

        // A click on the disabled button buys nothing.
        game.ClickButton(UpgradeMenu.UpgradeButtonName(stat.name));
        Assert.Equal(0, stat.level);
        Assert.Equal(123000, game.Prefs.GetInt(InGameStore.CurrencyKey));

        // The fuel's first level is cheap: that row is green and pressable.
        var fuel = Row(game, Fuel);
        Assert.True(fuel.upgradeButton!.Interactable);
        Assert.Same(game.Manager.enabledButtonSprite, Face(fuel));
        Assert.Equal(PlayerPowersManager.AffordableGreen, fuel.iconBorder!.Color);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1000000, 1)] // whatever the balance, one level short of the parachute
    public void A_locked_stat_shows_the_lock_and_its_level_and_cannot_be_bought(int coins, int playerLevel)
    {
        using var game = Game(coins, playerLevel);
        var stat = game.Manager.playerStats!.stats[Parachute];
        // Checks the premise of both cases: if retuning lowered the parachute's level, the test
        // would otherwise fail further down for an unclear reason.
        Assert.True(stat.minLevel > playerLevel);
        OpenMenu(game);

        var row = Row(game, Parachute);
        Assert.True(row.lockIcon!.Object.ActiveInHierarchy);
        // A locked row moves its message from the price to the upgrade text, which names the level
        // needed. The coin picture is switched off as a component, while a row at its maximum
        // hides the whole object.
        Assert.Equal(string.Empty, row.priceText!.Text);
        Assert.False(row.coinImage!.Enabled);
        Assert.Equal("UNLOCK: \nLVL " + stat.minLevel, row.upgradeText!.Text);
        Assert.False(row.upgradeButton!.Interactable);
        Assert.Same(game.Manager.disabledButtonSprite, Face(row));
        Assert.Equal(PlayerPowersManager.Grey, row.iconBorder!.Color);

        game.ClickButton(UpgradeMenu.UpgradeButtonName(stat.name));
        Assert.Equal(0, stat.level);
        Assert.Equal(0, game.Prefs.GetInt(stat.name));
        Assert.Equal(coins, game.Prefs.GetInt(InGameStore.CurrencyKey));

        // An unlocked row has no lock.
        Assert.False(Row(game, Force).lockIcon!.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Reaching_the_level_of_a_locked_stat_unlocks_its_row_at_the_next_refresh()
    {
        // The coins are plentiful from the start, so the player level is the one thing that holds
        // the row back.
        using var game = Game(coins: 1000000, playerLevel: 0);
        var stat = game.Manager.playerStats!.stats[Airbag];
        OpenMenu(game);
        Assert.False(Row(game, Airbag).upgradeButton!.Interactable);

        // Setting the level is followed by an explicit refresh, and the row is read only after
        // that. Equality with minLevel is enough to unlock; it need not be exceeded.
        GameManager.playerLevel = stat.minLevel;
        game.Manager.UpdateUpgradeButtons();

        var row = Row(game, Airbag);
        Assert.False(row.lockIcon!.Object.ActiveInHierarchy);
        Assert.True(row.upgradeButton!.Interactable);
        Assert.Equal(PlayerPowersManager.Price(stat).ToString(CultureInfo.InvariantCulture), row.priceText!.Text);
        Assert.Equal(string.Empty, row.upgradeText!.Text);
        Assert.True(row.coinImage!.Enabled);
    }

    [Fact]
    public void A_stat_at_its_maximum_shows_no_button_no_price_and_a_full_bar()
    {
        var prefs = Prefs(coins: 1000000, playerLevel: 30);
        prefs.SetInt(FlightTunables.Stats()[Fuel].name, 12); // more than the maximum of 10 below
        using var game = new FlightGame(prefs);
        // The lower maximum is set on the live stat, so the levels must be loaded again for it to
        // count: the stored 12 is then cut to 10, and the row reads 10/10 with a full bar.
        game.Manager.playerStats!.stats[Fuel].maxLevels = 10;
        game.Manager.LoadJetpackStats();
        OpenMenu(game);

        var row = Row(game, Fuel);
        Assert.Equal(10, game.Manager.playerStats.stats[Fuel].level);
        // The button's object is inactive here, not merely disabled as in a locked or unaffordable
        // row. The force row, below its own maximum, keeps its button.
        Assert.False(row.upgradeButton!.Object.ActiveInHierarchy);
        Assert.False(game.IsShown(UpgradeMenu.UpgradeButtonName("jetpackFuel")));
        Assert.Equal(string.Empty, row.priceText!.Text);
        Assert.Equal(string.Empty, row.upgradeText!.Text);
        Assert.False(row.coinImage!.Object.ActiveInHierarchy);
        Assert.Equal("10/10", row.levelText!.Text);
        Assert.Equal(1f, row.levelIndicator!.FillAmount);
        Assert.True(game.IsShown(UpgradeMenu.UpgradeButtonName("jetpackForce")));
    }

    [Fact]
    public void A_free_level_at_the_maximum_stays_at_the_maximum_and_still_sounds_and_pops()
    {
        var prefs = Prefs(coins: 40, playerLevel: 30);
        var max = FlightTunables.Stats()[Airbag].maxLevels;
        prefs.SetInt("airbagTime", max);
        using var game = new FlightGame(prefs);
        OpenMenu(game);
        var manager = game.Manager;
        var row = Row(game, Airbag);
        var animator = row.icon!.GetComponent<Animator>()!;
        // Sound and animation are checked as idle first, so that finding them running afterwards
        // can only come from the free level.
        Assert.False(manager.upgradeAudio!.IsPlaying);
        Assert.False(animator.IsInState(PlayerPowersManager.IconAppearState));

        manager.UpgradeStatFree(Airbag);

        Assert.Equal(max, manager.playerStats!.stats[Airbag].level);
        Assert.Equal(max, game.Prefs.GetInt("airbagTime"));
        Assert.Equal(40, game.Prefs.GetInt(InGameStore.CurrencyKey));
        Assert.True(manager.upgradeAudio.IsPlaying);
        Assert.True(animator.IsInState(PlayerPowersManager.IconAppearState));
        // No frame runs after the call, so the level-up text must become opaque within it.
        Assert.Equal(1f, row.levelUpText!.Alpha);
    }

    [Fact]
    public void A_free_level_below_the_maximum_is_stored_without_taking_coins()
    {
        using var game = Game(coins: 5, playerLevel: 30);
        var manager = game.Manager;

        // The discounted and the free call each add one level and take nothing: the level goes
        // from 0 to 2 while the 5 coins stay.
        manager.UpgradeStatWithDiscount(Parachute);
        manager.UpgradeStatFree(Parachute);

        Assert.Equal(2, game.Prefs.GetInt("parachuteTime"));
        Assert.Equal(5, game.Prefs.GetInt(InGameStore.CurrencyKey));

        // Reset is only in memory: the next load brings the stored levels back.
        manager.ResetStats();
        Assert.Equal(0, manager.playerStats!.stats[Parachute].level);
        manager.LoadJetpackStats();
        Assert.Equal(2, manager.playerStats.stats[Parachute].level);
    }

    [Theory]
    [InlineData(Force)]
    [InlineData(Fuel)]
    public void Buying_a_level_with_the_button_takes_the_coins_stores_it_and_strengthens_the_next_flight(int index)
    {
        using var game = Game(coins: 1000);
        var stat = game.Manager.playerStats!.stats[index];
        // The price is taken before the purchase, because Price depends on the level and
        // afterwards gives the cost of the next one.
        var price = PlayerPowersManager.Price(stat);
        game.ClickButton(UpgradeMenu.OpenButtonName);

        game.ClickButton(UpgradeMenu.UpgradeButtonName(stat.name));

        Assert.Equal(1, game.Prefs.GetInt(stat.name));
        Assert.Equal(1000 - price, game.Prefs.GetInt(InGameStore.CurrencyKey));
        // The running balance and the stored one are separate values; a purchase has to change
        // both by the same amount.
        Assert.Equal(1000 - price, InGameStore.currencyAmount);
        var row = Row(game, index);
        Assert.Equal("1/" + stat.maxLevels, row.levelText!.Text);
        Assert.Equal(PlayerPowersManager.Price(stat).ToString(CultureInfo.InvariantCulture), row.priceText!.Text);
        Assert.True(PlayerPowersManager.Price(stat) > price);
        Assert.True(game.Manager.upgradeAudio!.IsPlaying);

        game.ClickButton(UpgradeMenu.CloseButtonName);
        game.PressPlay();
        // Powers exist only once play has begun, so the flight starts after the purchase and picks
        // up the new level. At level 1 the gain is one levelMultiplier on top of the base.
        var powers = game.Powers!;
        if (index == Force)
        {
            Assert.Equal(FlightTunables.JetpackBaseForce + stat.levelMultiplier, powers.jetpackForce);
            Assert.True(powers.jetpackForce > FlightTunables.JetpackBaseForce);
        }
        else
        {
            Assert.Equal(FlightTunables.JetpackBaseFuel + stat.levelMultiplier, powers.jetpackFuel);
            Assert.True(powers.jetpackFuel > FlightTunables.JetpackBaseFuel);
            // The tank's maximum must grow with the fuel at take-off; the two are compared
            // directly because they are held by different objects.
            Assert.Equal(powers.jetpackFuel, game.Manager.jetpackFuelMax);
        }

        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_purchase_is_reported_to_analytics_only_with_consent(bool consent)
    {
        using var game = Game(coins: 1000);
        // Consent is a static switch, set here before the purchase. The level is stored either
        // way; only the log line depends on it.
        DataPrivacy.analyticsConsent = consent;
        OpenMenu(game);

        game.ClickButton(UpgradeMenu.UpgradeButtonName("jetpackFuel"));

        Assert.Equal(1, game.Prefs.GetInt("jetpackFuel"));
        Assert.Equal(consent, game.Log.Contains("resource event with itemId jetpackFuel"));
    }

    [Fact]
    public void The_level_up_text_rises_twenty_units_a_second_and_fades_out_within_a_second()
    {
        using var game = Game(coins: 1000);
        OpenMenu(game);
        var row = Row(game, Force);
        var text = row.levelUpText!;
        Assert.Equal(0f, text.Alpha);

        game.ClickButton(UpgradeMenu.UpgradeButtonName("jetpackForce"));
        // The resting place is read from the row, while height and alpha are sampled after the
        // click. The click may already have run a frame or two, at a third of a unit each, so the
        // rates are measured from the sample and not from the start.
        var start = row.levelUpTextStartPos;
        var y0 = text.Transform.LocalPosition.Y;
        var alpha0 = text.Alpha;
        var t0 = game.Engine.Time.Time;
        game.Seconds(0.5);
        var dt = game.Engine.Time.Time - t0;

        Assert.InRange(y0 - start.Y, 0f, 1f); // back at the start, then one or two frames of rise
        // Half a second gives 10 units of rise and half of the alpha lost.
        Assert.Equal(20f * dt, text.Transform.LocalPosition.Y - y0, 0.5f);
        Assert.Equal(alpha0 - dt, text.Alpha, 0.03f);

        // 1.1 seconds in all is past the end of the fade: alpha stops at 0 instead of going
        // negative, and the text stops climbing with it.
        game.Seconds(0.6);
        Assert.Equal(0f, text.Alpha);
        var resting = text.Transform.LocalPosition.Y;
        game.Seconds(0.3);
        Assert.Equal(resting, text.Transform.LocalPosition.Y);
    }

    [Fact]
    public void While_the_menu_is_open_a_click_on_the_play_button_behind_does_nothing()
    {
        using var game = Game(coins: 0);
        // The button's place is taken before the menu covers it. The press then goes to that point
        // on the screen, so whatever lies on top receives it, as with a real finger.
        var play = PointerClicks.CentreOf(game.Engine.FindByName("Play")!);
        OpenMenu(game);

        game.Host.PointerDown(play);
        game.Host.RunFrame();
        game.Host.PointerUp(play);
        game.Frames(3);

        Assert.True(game.IsShown(UpgradeMenu.MenuName));
        Assert.Equal(LevelController.GameState.intro, LevelController.gameState);
        Assert.Null(game.Powers);
    }

    [Fact]
    public void While_the_menu_is_open_a_tap_does_not_let_go_of_the_rope()
    {
        using var game = Game(coins: 0);
        game.PressPlay();
        game.Seconds(1);
        Assert.True(UpgradeMenu.Open(game.Engine));

        game.Tap();
        game.Frames(2);
        Assert.False(game.Swing!.detached);

        // The same tap, once the menu is closed, does detach the rope. Without this second half
        // the test would also pass if taps did nothing at all.
        UpgradeMenu.Close(game.Engine);
        game.Tap();
        Assert.True(game.Swing.detached);
    }

    [Fact]
    public void Rows_missing_their_widgets_and_a_bad_index_are_skipped()
    {
        using var game = Game(coins: 1000);
        var manager = game.Manager;
        var text = Row(game, Force).levelText!;
        // The array has a row without widgets, an empty slot, and a row with only a level text,
        // and it is shorter than the stat list. The text belonged to the force row but now sits at
        // index 2, so it must show the parachute's level.
        manager.statButtons = new UpgradeStatUI?[] { new UpgradeStatUI(), null, new UpgradeStatUI { levelText = text } };

        manager.UpdateUpgradeButtons();
        manager.UpgradeStat(-1);
        manager.UpgradeStat(99);
        // Index 4 is the first past the four named at the top, the edge an off-by-one check would
        // let through.
        manager.UpgradeStatFree(4);
        manager.UpgradeStat(Force);

        Assert.Equal("0/" + manager.playerStats!.stats[Parachute].maxLevels, text.Text);
        // The purchase for index 0 still goes through although its row has nothing to draw on:
        // buying does not depend on the widgets.
        Assert.Equal(1, game.Prefs.GetInt("jetpackForce"));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The values are written before a game exists, because the game takes its balance and player
    /// level from the store when it starts.
    /// </summary>
    private static PreferenceStore Prefs(int coins, int playerLevel = 0)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt(InGameStore.CurrencyKey, coins);
        prefs.SetInt("playerLevel", playerLevel);
        return prefs;
    }

    private static FlightGame Game(int coins, int playerLevel = 0, FakeDevice? device = null) => new(Prefs(coins, playerLevel), device: device);

    /// <summary>
    /// Opens the menu directly instead of through the start screen's button, so it also works in
    /// flight. The frame that follows lets the menu take effect before a test reads or clicks it.
    /// </summary>
    private static void OpenMenu(FlightGame game)
    {
        Assert.True(UpgradeMenu.Open(game.Engine));
        game.Frames(1);
    }

    /// <summary>
    /// Valid only while the slot is filled; a test that replaces the row array has to take what it
    /// needs from Row first.
    /// </summary>
    private static UpgradeStatUI Row(FlightGame game, int index) => game.Manager.statButtons[index]!;

    private static Platform.Rendering.Sprite? Face(UpgradeStatUI row) => row.upgradeButton!.Object.GetComponent<UIImage>()!.Sprite;

    [Theory]
    [InlineData(0, true)]      // too few coins: the press shakes and says no, and buys nothing
    [InlineData(100000, false)] // enough: it buys, without a shake
    public void A_press_on_a_buy_button_without_the_coins_shakes_it_and_plays_a_refusal(int coins, bool refused)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt(InGameStore.CurrencyKey, coins);
        using var game = new FlightGame(prefs);
        game.ClickButton(UpgradeMenu.OpenButtonName);
        game.Frames(2);
        var button = game.Engine.FindByName(UpgradeMenu.UpgradeButtonName("jetpackForce"))!;
        var cannot = button.GetComponent<CannotAfford>()!;
        var rect = button.GetComponent<UIRect>()!;
        // The resting position is noted before the press, so both the shake and the return can be
        // measured against it.
        var rest = rect.AnchoredPosition;
        var level = game.Prefs.GetInt("jetpackForce");

        game.Host.ClickOn(button);
        Assert.Equal(refused, cannot.Shaking);
        Assert.Equal(refused, cannot.refusal!.IsPlaying);
        Assert.Equal(refused ? level : level + 1, game.Prefs.GetInt("jetpackForce"));
        // Movement is gathered over six frames, since a shake may pass through its resting point
        // in any single one.
        var moved = false;
        for (int f = 0; f < 6; f++)
        {
            game.Frame();
            moved |= rect.AnchoredPosition != rest;
        }

        Assert.Equal(refused, moved);
        game.Seconds(CannotAfford.ShakeSeconds + 0.1);
        Assert.False(cannot.Shaking);
        // The position must come back exactly. A leftover offset would add up with repeated
        // presses and walk the button out of its row.
        Assert.Equal(rest, rect.AnchoredPosition);
    }

    /// <summary>
    /// A level bar shows its level at every fill: its length is the level's share of the track, and however
    /// short it is its rounding leaves at least half of it straight, so a first level reads as the start of
    /// a bar and not as a dot.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(12)]
    [InlineData(25)]
    public void A_level_bar_is_a_bar_from_its_first_level(int level)
    {
        var prefs = Prefs(0);
        prefs.SetInt("jetpackForce", level);
        using var game = new FlightGame(prefs);
        OpenMenu(game);
        var bar = Row(game, Force).levelIndicator!;
        // Z of the rectangle serves as the track's width here, the length that the filled part is
        // a share of.
        var track = bar.Rect.Rect.Z;
        var (_, size, corner) = bar.FilledPart();

        // The force stat has 25 levels, so level 1 fills 0.04 of the track and level 25 all of it.
        Assert.Equal(level / 25f, bar.FillAmount, 3);
        Assert.Equal(track * level / 25f, size.X, 2);
        // The two rounded ends together may take half the length at most: a filled part 10 long
        // allows corners of up to 2.5.
        Assert.True(size.X - (2f * corner) >= size.X * 0.5f, $"{size.X:F1} long with corners of {corner:F1}");
    }
}
