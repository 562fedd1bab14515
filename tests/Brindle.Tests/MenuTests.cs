/*
 * Drives the main menu and the character roster of the flight scene on a headless host, then
 * checks the labels, the chosen character, the balance and the stored preferences. Many tests
 * start a MenuGame, which fills the preferences first, builds the engine, hands the roster to the
 * static GameManager and loads the scene; a test then clicks, drags or presses keys and runs
 * frames so that input and movement take effect. The choice, the roster and the coins live in the
 * static GameManager and InGameStore, so a later MenuGame replaces the roster of the one before
 * it. The roster's page is built on demand, which the Label and Snap helpers take care of. Tests
 * that need only one component, or the unanswered privacy card, set up a bare engine or a
 * FlightGame instead.
 */
using Brindle.Tests.Flight;
using System.Globalization;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Tests;

/// <summary>The main menu and the character roster, in the real flight scene, pressed as a player would.</summary>
public class MenuTests
{
    [Fact]
    public void A_fresh_install_views_and_chooses_the_first_character()
    {
        using var game = new MenuGame(Roster(), new PreferenceStore());

        Assert.Equal(0, game.Menu.selectedCharacter);
        Assert.Equal(0, GameManager.selectedPlayer);
        // The fallback is -1, so reading 0 proves that the choice was written to the store and is
        // not just a missing key.
        Assert.Equal(0, game.Prefs.GetInt(MainMenu.SelectedPlayerKey, -1));
        Assert.Equal(MainMenu.ChosenEdge, game.Label(0).edge!.Color);
        Assert.Equal("Crash Dummy", game.Menu.selectedCharacterName!.Text);
    }

    [Fact]
    public void Balance_999_leaves_a_1000_coin_character_grey_until_one_more_coin_comes_in()
    {
        using var game = new MenuGame(Roster(), Coins(999));
        // The label is fetched once and checked again after the refresh, so InitCharacterIcons has
        // to repaint this same label; replacing it with a new one would fail the test.
        var label = game.Label(1);

        Assert.Equal(MainMenu.LockedEdge, label.edge!.Color);
        Assert.False(label.unlockButton!.Interactable);
        Assert.False(game.Menu.ribbonNEW!.ActiveSelf);
        // With 999 coins neither price (1000 and 5000) can be met, and the key then holds the word
        // "none".
        Assert.Equal("none", game.Prefs.GetString(MainMenu.UnlockableCharacterKey));

        // Brings the balance from 999 to exactly 1000, the sprinter's price, so equality has to
        // count as affordable. The test then asks for the refresh itself and does not rely on the
        // menu noticing the new coin.
        InGameStore.AddCurrency(0f, 1);
        game.Menu.InitCharacterIcons();

        Assert.Equal(MainMenu.AffordableEdge, label.edge.Color);
        Assert.True(label.unlockButton.Interactable);
        Assert.True(game.Menu.ribbonNEW.ActiveSelf);
        Assert.Equal(MainMenu.AffordableEdge, game.Menu.characterPanel!.edge!.Color);
        Assert.Equal("sprinter", game.Prefs.GetString(MainMenu.UnlockableCharacterKey));
    }

    [Fact]
    public void A_reward_only_character_stays_grey_whatever_the_balance_and_the_last_affordable_one_is_offered()
    {
        // A million covers every price in the roster, even the champion's 10, so isReward alone
        // keeps character 3 locked.
        using var game = new MenuGame(Roster(), Coins(1_000_000));

        Assert.Equal(MainMenu.LockedEdge, game.Label(3).edge!.Color);
        Assert.False(game.Label(3).unlockButton!.Interactable);
        Assert.True(game.Label(1).unlockButton!.Interactable);
        Assert.True(game.Label(2).unlockButton!.Interactable);
        // Characters 1 and 2 are both affordable, but the key holds a single name: the later one
        // in the roster wins, so "climber" and not "sprinter".
        Assert.Equal("climber", game.Prefs.GetString(MainMenu.UnlockableCharacterKey));
    }

    /// <summary>
    /// The limits are exclusive: 100000 is still written out and 100001 is the first to read in
    /// thousands. The discount is 0.75 of the price, so 120000 gives 90000, shown as "90k".
    /// Millions are different: 1000001 reads in "M", yet its discount of about 750000 stays in "k",
    /// and only 2000000, whose discount is 1500000, gives "1.5M".
    /// </summary>
    [Theory]
    [InlineData(100000, "100000", "75000")]
    [InlineData(100001, "100k", "75k")]
    [InlineData(120000, "120k", "90k")] // the discount takes "k" from the full price
    [InlineData(1000000, "1000k", "750k")]
    [InlineData(1000001, "1.000001M", "750k")]
    [InlineData(2000000, "2M", "1.5M")]
    public void Prices_and_discounts_read_in_thousands_above_100000_and_in_millions_above_a_million(int price, string text, string discount)
    {
        // The culture is passed in, so the expected decimal point does not depend on the machine
        // that runs the test.
        Assert.Equal(text, MainMenu.PriceText(price, CultureInfo.InvariantCulture));
        Assert.Equal(discount, MainMenu.DiscountText(price, 0.75f, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_locked_characters_label_shows_its_price_with_the_devices_decimal_separator()
    {
        var roster = Roster();
        // The price has to change before the menu is built. Roster() makes new characters on each
        // call, so the change reaches no other test. 2500000 is 2.5 million, and German writes
        // that with a comma.
        roster[2].unlockPrice = 2500000;
        using var game = new MenuGame(roster, Coins(0), new FakeDevice { Culture = CultureInfo.GetCultureInfo("de-DE") });

        Assert.Equal("2,5M", game.Label(2).priceText!.Text);
        Assert.True(game.Label(2).lockOverlay!.ActiveSelf);
        Assert.False(game.Label(2).selectButton!.Object.ActiveSelf);
    }

    [Fact]
    public void Setting_a_locked_character_does_nothing_and_viewing_one_chooses_nothing()
    {
        using var game = new MenuGame(Roster(), Coins(0));
        game.OpenRoster();

        // Character 2 is locked and there are no coins, so the call must leave even the viewed
        // character at 0.
        game.Menu.SetPlayer(2);
        Assert.Equal(0, game.Menu.selectedCharacter);

        game.Click(MenuPages.NextName);
        // The button starts a glide to the next page; the frames let it finish before the viewed
        // character is read.
        game.Frames(30);

        // Two states are kept apart here: selectedCharacter is the one on view and follows the
        // page, while GameManager.selectedPlayer and its stored key are the choice, which a locked
        // character cannot take.
        Assert.Equal(1, game.Menu.selectedCharacter);
        Assert.Equal("sprinter", game.Menu.playerNameText!.Text); // no language has the key: shown as stored
        Assert.Equal(0, GameManager.selectedPlayer);
        Assert.Equal(0, game.Prefs.GetInt(MainMenu.SelectedPlayerKey));
        Assert.Equal("Crash Dummy", game.Menu.selectedCharacterName!.Text);
    }

    [Fact]
    public void A_description_key_missing_from_the_language_files_shows_as_stored()
    {
        var roster = Roster();
        // This sentence stands where a language key is expected; since no entry matches it, the
        // text must come through unchanged and not as a blank.
        roster[0].characterDescription = "Built for crashing.";
        using var game = new MenuGame(roster, Coins(0));

        Assert.Equal("Built for crashing.", game.BuildRoster().playerDescriptionText!.Text);
    }

    [Fact]
    public void Buying_with_the_unlock_button_spends_the_coins_chooses_the_character_and_the_next_flight_flies_it()
    {
        using var game = new MenuGame(Roster(), Coins(1500));
        game.OpenRoster();
        game.Click(MenuPages.NextName);
        game.Frames(30);

        // One press does it all: 1500 - 1000 leaves 500 coins, the character is unlocked, and it
        // becomes the choice without a second press on its select button.
        game.Click(MenuPages.UnlockButtonName(1));

        Assert.Equal(500, InGameStore.currencyAmount);
        Assert.True(GameManager.characters![1].unlocked);
        Assert.Equal(1, GameManager.selectedPlayer);
        Assert.Equal(1, game.Prefs.GetInt(MainMenu.SelectedPlayerKey));
        Assert.Equal(MainMenu.ChosenEdge, game.Label(1).edge!.Color);
        Assert.True(game.Label(1).selectButton!.Object.ActiveSelf);
        // The button captions are read only after one more frame, unlike the edge colour and the
        // balance, which must be right straight after the press.
        game.Frames(1);
        Assert.Equal("Selected", game.Label(1).selectButton!.Object.GetComponentInChildren<UIText>()!.Text);
        Assert.Equal("Select", game.Label(0).selectButton!.Object.GetComponentInChildren<UIText>()!.Text);

        // Play is pressed from the main page, so the roster has to be left first.
        game.Click(MenuPages.RosterBackName);
        game.Click("Play");
        game.Frames(3);

        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        // The scene was loaded again for the flight, with its own templates: the one at index 1 flies.
        var template = game.Engine.FindFirst<CharacterList>()!.playerPrototypes[1]!;
        Assert.Equal(template.Name, game.Engine.FindWithTag("PlayerMaster")!.Name);
        // This is the same key that the Coins helper writes for a character unlocked in an earlier
        // run, so the purchase outlasts this one.
        Assert.Equal(1, game.Prefs.GetInt("character1"));
    }

    /// <summary>A price the player cannot pay (too few coins, or a character that is only won) answers a press as the upgrades do: a shake and a short refusal, nothing bought.</summary>
    [Theory]
    [InlineData(999, 1, true)]
    [InlineData(1000, 1, false)]
    [InlineData(5000, 3, true)] // won, not bought, whatever the balance
    public void A_press_on_a_price_the_player_cannot_pay_shakes_it_and_plays_a_refusal(int coins, int character, bool refused)
    {
        using var game = new MenuGame(Roster(), Coins(coins));
        game.OpenRoster();
        // The roster opens on character 0 and each press of Next turns one page, so as many
        // presses as the index bring the wanted character into view.
        for (int i = 0; i < character; i++)
        {
            game.Click(MenuPages.NextName);
            game.Frames(30);
        }

        var button = game.Engine.FindByName(MenuPages.UnlockButtonName(character))!;
        var cannot = button.GetComponent<CannotAfford>()!;
        var rect = button.GetComponent<UIRect>()!;
        // Noted before the press, so that both the shake and the return can be measured against
        // it.
        var rest = rect.AnchoredPosition;

        game.Host.ClickOn(button);
        Assert.Equal(refused, cannot.Shaking);
        Assert.Equal(refused, cannot.refusal!.IsPlaying);
        Assert.Equal(!refused, GameManager.characters![character].unlocked);
        // Only the row with 1000 coins buys, and it buys the character priced 1000, which leaves
        // 0. The last row has 5000 coins against a price of 10 and still keeps them all.
        Assert.Equal(refused ? coins : coins - 1000, InGameStore.currencyAmount);
        var moved = false;
        // A shaking button can pass through its resting place on any single frame, so the movement
        // is gathered over six frames.
        for (int f = 0; f < 6; f++)
        {
            game.Frames(1);
            moved |= rect.AnchoredPosition != rest;
        }

        Assert.Equal(refused, moved);
        // A tenth of a second beyond the shake's length makes sure it has ended. The position must
        // then be exactly the old one, or repeated refusals would make the button drift.
        game.Host.RunSeconds(CannotAfford.ShakeSeconds + 0.1);
        Assert.Equal(rest, rect.AnchoredPosition);
    }

    [Fact]
    public void The_discounted_purchase_unlocks_without_taking_coins()
    {
        using var game = new MenuGame(Roster(), Coins(20));

        // With 20 coins against a price of 5000 the unlock still goes through, so this path
        // neither checks nor changes the balance; it also makes the character the choice.
        game.Menu.BuyDiscountCharacter(2);

        Assert.Equal(20, InGameStore.currencyAmount);
        Assert.True(GameManager.characters![2].unlocked);
        Assert.Equal(2, GameManager.selectedPlayer);
    }

    [Fact]
    public void Escape_on_the_main_page_opens_the_quit_dialog_and_again_returns()
    {
        using var game = new MenuGame(Roster(), Coins(0));

        game.Key(Keys.Escape);
        Assert.True(game.Shown(MenuPages.QuitDialogName));
        Assert.True(game.Menu.subMenuActive);
        Assert.False(game.Shown("Main Page"));

        // The same key works both ways: it opens the dialog from the main page and closes it
        // again.
        game.Key(Keys.Escape);
        Assert.False(game.Shown(MenuPages.QuitDialogName));
        Assert.True(game.Shown("Main Page"));

        // Opens the dialog once more to leave it by its button, which must end in the same state
        // as the key, with subMenuActive cleared.
        game.Key(Keys.Escape);
        game.Click("Stay");
        Assert.True(game.Shown("Main Page"));
        Assert.False(game.Menu.subMenuActive);
    }

    [Fact]
    public void On_a_first_start_the_privacy_card_takes_the_back_key_and_nothing_opens_behind_it()
    {
        // MenuGame stores the consent in advance, so this test needs FlightGame with the card left
        // unanswered.
        using var game = new FlightGame(answerConsent: false);
        game.Frame();
        Assert.True(game.IsShown(ConsentDialog.DialogName));

        game.Key(Keys.Escape);
        game.Frame();
        Assert.False(game.IsShown(MenuPages.QuitDialogName));
        Assert.True(game.IsShown(ConsentDialog.DialogName));

        // With the card answered, the same key opens the quit dialog, which shows that the card
        // was what held it back.
        game.ClickButton(ConsentDialog.OkButtonName);
        game.Key(Keys.Escape);
        game.Frame();
        Assert.True(game.IsShown(MenuPages.QuitDialogName));
    }

    [Theory]
    [InlineData(MenuPages.QuitDialogName)]
    [InlineData("Start Screen")]
    [InlineData("Upgrade Menu")]
    [InlineData("Result")]
    [InlineData(ConsentDialog.DialogName)]
    public void The_coin_counter_is_drawn_under_every_page_and_card(string page)
    {
        // The consent is left unanswered so that the privacy card is on the canvas too and can be
        // compared.
        using var game = new FlightGame(answerConsent: false);
        var canvas = game.Engine.FindByName("Canvas")!.Transform;
        // Gives the index of the canvas's direct child that is, or contains, the named object. An
        // absent name throws, so a renamed page fails the test instead of passing with a made-up
        // index.
        int Branch(string name)
        {
            // The canvas's child that holds the object, found among the hidden ones too.
            for (int i = 0; i < canvas.ChildCount; i++)
            {
                if (Holds(canvas.GetChild(i), name))
                {
                    return i;
                }
            }

            throw new InvalidOperationException($"no '{name}' on the canvas");
        }

        // Searches depth first, counting the object itself, and stops at the first match.
        static bool Holds(Brindle.Platform.Core.Transform t, string name)
        {
            if (t.Object.Name == name)
            {
                return true;
            }

            for (int i = 0; i < t.ChildCount; i++)
            {
                if (Holds(t.GetChild(i), name))
                {
                    return true;
                }
            }

            return false;
        }

        var counter = game.Engine.FindFirst<CurrencyCounter>()!.Transform;
        // Climbs from the counter to the ancestor directly below the canvas, because only children
        // of one parent have comparable indices. It needs the counter to be somewhere under this
        // canvas.
        while (counter.Parent != canvas)
        {
            counter = counter.Parent!;
        }

        var counterBranch = Enumerable.Range(0, canvas.ChildCount).First(i => canvas.GetChild(i) == counter);
        // A canvas child with a lower index is drawn earlier and so lies underneath. The
        // comparison is strict, so a counter placed inside the page's own branch fails as well.
        Assert.True(counterBranch < Branch(page), $"the coin counter draws over '{page}'");
    }

    [Fact]
    public void Escape_in_the_air_pauses_instead_of_opening_the_menu()
    {
        using var game = new MenuGame(Roster(), Coins(0));
        game.Click("Play");
        // The flight has to be under way before the key is pressed, since on the main page Escape
        // means the quit dialog.
        game.Frames(3);

        game.Key(Keys.Escape);

        Assert.True(game.Controller.paused);
        Assert.False(game.Shown(MenuPages.QuitDialogName));
        game.Key(Keys.Escape);
        Assert.False(game.Controller.paused);
    }

    [Fact]
    public void Quit_saves_the_progress()
    {
        using var game = new MenuGame(Roster(), Coins(0));
        // Set in memory only after the scene has loaded, so the stored 321 can come only from the
        // saving done on Quit.
        GameManager.recordDistance = 321f;

        game.Key(Keys.Escape);
        game.Click("Quit");

        Assert.Equal(321f, game.Prefs.GetFloat("recordDistance"));
    }

    [Theory]
    [InlineData(3, 1)] // a quick flick towards lower x turns exactly one page
    [InlineData(40, 0)] // the same drag, slowly, glides back to the nearest page
    public void A_150_unit_drag_is_a_flick_only_when_quick(int frames, int page)
    {
        using var game = new MenuGame(Roster(), Coins(0));
        game.OpenRoster();

        // Both rows drag the same 150 units, so the number of frames, and with it the speed, is
        // all that separates a turned page from a return.
        game.Drag(-150f, frames);
        game.Frames(40);

        Assert.Equal(page, game.Snap.CurrentPage);
        Assert.Equal(page, game.Menu.selectedCharacter);
    }

    [Fact]
    public void The_roster_opens_at_the_chosen_character_not_at_the_last_one_viewed()
    {
        using var game = new MenuGame(Roster(), Coins(0));
        game.OpenRoster();
        // A negative drag goes towards lower x, which brings up later pages: two whole pages and
        // 100 units more settle on page 2.
        game.Drag(-(MenuPages.PageWidth * 2f) - 100f, 3);
        game.Frames(40);
        Assert.Equal(2, game.Snap.CurrentPage); // viewing a locked one
        game.Click(MenuPages.RosterBackName);
        game.Frames(2);

        game.OpenRoster();
        game.Frames(40);
        // Page 2 was viewed but is locked, so the choice is still 0, and reopening must set the
        // viewed character, the page and the name back to it.
        Assert.Equal(GameManager.selectedPlayer, game.Menu.selectedCharacter);
        Assert.Equal(GameManager.selectedPlayer, game.Snap.CurrentPage);
        Assert.Equal("Crash Dummy", game.Menu.playerNameText!.Text);
    }

    [Fact]
    public void A_drag_longer_than_a_page_is_never_a_flick()
    {
        using var game = new MenuGame(Roster(), Coins(0));
        game.OpenRoster();

        // Takes as few frames as the quick flick that turns a single page, so here only the
        // distance can prevent it from counting as one.
        game.Drag(-(MenuPages.PageWidth * 2f) - 100f, 3);
        game.Frames(40);

        // Quick, but too long for a flick: the nearest page wins (two pages on), not the next.
        Assert.Equal(2, game.Snap.CurrentPage);
    }

    [Fact]
    public void Swiping_to_an_unlocked_character_chooses_it_and_stores_it()
    {
        // Roster() marks character 1 as locked, and the stored unlock overrides that on loading.
        // Without it the swipe would only view the character and leave the choice at 0.
        using var game = new MenuGame(Roster(), Coins(0, unlocked: 1));
        game.OpenRoster();

        game.Drag(-150f, 3);
        game.Frames(40);

        Assert.Equal(1, GameManager.selectedPlayer);
        Assert.Equal(1, game.Prefs.GetInt(MainMenu.SelectedPlayerKey));
    }

    [Fact]
    public void The_next_button_on_the_last_page_stays_on_it()
    {
        using var game = new MenuGame(Roster(), Coins(0));
        game.OpenRoster();
        // Three presses lead from page 0 to page 3, the last of the four; the press after the loop
        // must neither wrap round nor run past it.
        for (int i = 0; i < 3; i++)
        {
            game.Click(MenuPages.NextName);
            game.Frames(40);
        }

        game.Click(MenuPages.NextName);
        game.Frames(40);

        Assert.Equal(3, game.Snap.CurrentPage);
        Assert.Equal(3, game.Menu.selectedCharacter);
        var content = game.Menu.characterMenu!.Content!;
        // The position is checked besides the index, since the content could slide off the end
        // while the page number stays right.
        Assert.Equal(game.Snap._pagePositions[3], content.AnchoredPosition);
    }

    [Fact]
    public void The_roster_opens_on_the_chosen_character_and_its_start_page_selects_nothing()
    {
        var prefs = Coins(0, unlocked: 2);
        // The choice and the unlock must both be stored before MenuGame loads the scene, which
        // reads them; a stored choice of a locked character would be a different case.
        prefs.SetInt(MainMenu.SelectedPlayerKey, 2);
        using var game = new MenuGame(Roster(), prefs);

        game.OpenRoster();

        // Only the two frames of OpenRoster have passed, so the page must be put in place at once
        // and not glide there from page 0.
        Assert.Equal(2, game.Snap.CurrentPage);
        Assert.Equal(game.Snap._pagePositions[2], game.Menu.characterMenu!.Content!.AnchoredPosition);
        // Character 0 is unlocked, so if SetPage reported the page as a swipe does, the choice
        // would jump from 2 to 0. It has to move the page alone.
        game.Snap.SetPage(0);

        Assert.Equal(0, game.Snap.CurrentPage);
        Assert.Equal(2, game.Menu.selectedCharacter);
        Assert.Equal(2, GameManager.selectedPlayer);
    }

    [Fact]
    public void The_rating_prompt_opens_the_store_page_through_the_browser()
    {
        using var game = new MenuGame(Roster(), Coins(0));
        // Takes the place of the browser that MenuGame installed, so that the test holds the one
        // that records the opened pages.
        var browser = new RecordingBrowser();
        game.Engine.Browser = browser;

        game.Menu.ShowRatingPrompt();
        game.Frames(1);
        game.Click("Rate Now");

        Assert.Equal(new[] { MenuPages.RateUrl }, browser.Opened);
        Assert.False(game.Shown(MenuPages.RatingPromptName));
    }

    [Fact]
    public void A_new_language_names_the_chosen_character_anew_while_a_locked_one_is_viewed()
    {
        using var game = new MenuGame(Roster(), Coins(0));
        game.OpenRoster();
        // Sets the viewed character directly, without paging. SelectPlayer then has to leave the
        // choice at 0, which gives the two names different characters when the language changes.
        game.Menu.selectedCharacter = 1; // viewing a character not yet unlocked
        game.Menu.SelectPlayer();
        Assert.Equal(0, GameManager.selectedPlayer);

        game.Engine.FindFirst<Services.Localization>()!.SelectLanguage(2);
        game.Frames(1);

        Assert.Equal("Crashtest-Dummy", game.Menu.selectedCharacterName!.Text);
        Assert.NotEqual("Crash Dummy", game.Menu.playerNameText!.Text);
        Assert.Equal(0, GameManager.selectedPlayer);
    }

    [Fact]
    public void The_upgrades_page_opens_from_the_main_page_and_closes_back_to_it()
    {
        using var game = new MenuGame(Roster(), Coins(0));

        game.Click(UpgradeMenu.OpenButtonName);
        Assert.True(UpgradeMenu.IsOpen(game.Engine));
        Assert.False(game.Shown("Main Page"));

        game.Click(UpgradeMenu.CloseButtonName);
        Assert.False(UpgradeMenu.IsOpen(game.Engine));
        Assert.True(game.Shown("Main Page"));
        Assert.False(game.Menu.subMenuActive);
    }

    /// <summary>The roster built before the change, or first built after it (the roster is built when first opened).</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_language_names_the_chosen_and_the_viewed_character_anew(bool rosterBuiltBefore)
    {
        using var game = new MenuGame(Roster(), Coins(0));
        if (rosterBuiltBefore)
        {
            // In this row the texts already exist in the old language, so the change itself must
            // rewrite them; in the other row the page is built afterwards and must start in the
            // new language.
            game.BuildRoster();
        }

        game.Engine.FindFirst<Services.Localization>()!.SelectLanguage(2);
        game.Frames(1);
        game.BuildRoster();

        Assert.Equal("Crashtest-Dummy", game.Menu.selectedCharacterName!.Text);
        Assert.Equal("Crashtest-Dummy", game.Menu.playerNameText!.Text);
        Assert.Equal("Crashtest-Dummy", game.Label(0).nameText!.Text);
    }

    [Fact]
    public void The_rating_prompt_comes_at_the_first_claim_from_level_10_and_only_once()
    {
        using var game = new MenuGame(Roster(), Coins(0));
        // Level 10 is the lowest level that brings the prompt, so this tests the limit itself.
        GameManager.playerLevel = 10;

        game.Controller.ClaimCoins();
        game.Frames(1);
        Assert.True(game.Shown(MenuPages.RatingPromptName));
        game.Click("Rate Later");
        Assert.False(game.Shown(MenuPages.RatingPromptName));

        // The level is still 10, so only the stored count of 1 keeps the prompt from coming back.
        game.Controller.ClaimCoins();
        game.Frames(1);
        Assert.False(game.Shown(MenuPages.RatingPromptName));
        Assert.Equal(1, game.Prefs.GetInt("ratingPrompts"));
    }

    [Fact]
    public void Loading_a_level_saves_shows_the_bar_filling_and_ends_in_the_new_scene()
    {
        using var game = new MenuGame(Roster(), Coins(0));
        // Kept because the Menu property looks up the current scene's menu: after the load it
        // would return the new one, and the end of the old one could not be seen.
        var old = game.Menu;
        GameManager.recordDistance = 77f;
        var bar = old.progressSlider!;
        var seen = new List<float>();

        old.LoadLevel(SceneIndex.Flight);

        Assert.True(game.Shown(MenuPages.LoadingScreenName));
        Assert.Equal(77f, game.Prefs.GetFloat("recordDistance"));
        // The limit of 120 frames turns a load that never ends into a failed assertion instead of
        // a hang. The bar is read before each frame, while its menu still exists.
        for (int i = 0; i < 120 && !old.IsDestroyed; i++)
        {
            seen.Add(bar.Value);
            game.Frames(1);
        }

        Assert.True(old.IsDestroyed);
        // A list equal to its own sorted copy never falls; equal neighbours are allowed, so the
        // bar may pause.
        Assert.Equal(seen.OrderBy(v => v), seen); // the bar only ever fills
        Assert.All(seen, v => Assert.InRange(v, 0f, 1f));
        Assert.False(game.Shown(MenuPages.LoadingScreenName));
    }

    [Fact]
    public void Loading_a_scene_that_does_not_exist_warns_and_stays()
    {
        using var game = new MenuGame(Roster(), Coins(0));

        game.Menu.LoadLevel(42);
        game.Frames(2);

        Assert.False(game.Shown(MenuPages.LoadingScreenName));
        // The warning has to name the requested index, so the message alone tells which load was
        // refused.
        Assert.Contains(game.Warnings, w => w.Contains("42"));
        Assert.True(game.Shown("Main Page"));
    }

    [Fact]
    public void A_level_button_binds_its_parts_by_their_paths_and_leaves_missing_ones_empty()
    {
        // No scene is loaded: Init looks for its parts below its own object, so a hand-built tree
        // is enough.
        var engine = new Engine(new PreferenceStore(), new SeededRandom(1), new FakeDevice());
        var root = engine.CreateObject("Level 1");
        var button = engine.CreateObject("Button", root);
        var icons = engine.CreateObject("IconParent", root);
        // The second star and the lock are left out on purpose, to be the missing parts.
        var star1 = engine.CreateObject("EnabledStar1", icons);
        var star3 = engine.CreateObject("EnabledStar3", icons);
        var record = engine.CreateObject("RecordText", icons);
        var level = root.AddComponent<LevelButton>();

        level.Init();

        Assert.Same(button, level.button);
        Assert.Same(icons, level.iconsParent);
        Assert.Null(level.lockIcon);
        // Each star keeps its own slot: the third stays at index 2 with null at index 1, and does
        // not move up to fill the gap.
        Assert.Equal(new[] { star1, null, star3 }, level.starIcons);
        Assert.Same(record, level.levelRecord);
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void The_pager_lays_out_along_the_one_direction_its_scroll_view_moves(bool horizontal, bool vertical, bool warns)
    {
        // Captures the log before Init runs, since the warning is part of what is checked.
        using var log = Log.Capture();
        var engine = new Engine(new PreferenceStore(), new SeededRandom(1), new FakeDevice());
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var view = engine.CreateObject("View", canvas);
        view.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
        var snap = view.AddComponent<ScrollSnapRect>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        var content = engine.CreateObject("Content", view);
        scroll.Content = content.AddComponent<UIRect>();
        for (int i = 0; i < 3; i++)
        {
            engine.CreateObject("Page " + i, content).AddComponent<UIRect>();
        }

        // The page step across is this width of 400, while the step down is the view's own height
        // of 300. Init comes last because it reads the scroll directions, the content and its
        // pages.
        snap.width = 400;
        snap.Init();

        // Later pages lie to the right, or below: the content moves left, or up, to show them.
        var along = vertical && !horizontal ? new Vector2(0f, 300f) : new Vector2(-400f, 0f);
        // The step is the second position minus the first: (-400, 0) sideways, (0, 300) for a view
        // that only scrolls vertically. With both directions set, or neither, the pager falls back
        // to horizontal and warns.
        Assert.Equal(along, snap._pagePositions[1] - snap._pagePositions[0]);
        Assert.Equal(warns, log.Messages(LogLevel.Warning).Contains("Confusing setting of horizontal/vertical direction. Default set to horizontal."));
    }

    [Fact]
    public void Page_dots_that_do_not_match_the_pages_are_not_shown()
    {
        using var game = new MenuGame(Roster(), Coins(0));
        var snap = game.Snap;
        var dots = snap.pageSelectionIcons!;
        // Leaves three dots for four pages. The frame that follows lets the dot go before Init
        // counts them again.
        dots.Transform.GetChild(3).Object.Destroy();
        game.Frames(1);

        snap.Init();

        Assert.False(snap._showPageSelection);
        Assert.Contains("Different count of pages and selection icons - will not show page selection", game.Warnings);
    }

    /// <summary>Four characters: the first free, two for coins, the last only won.</summary>
    private static List<PlayerCharacter> Roster() => new()
    {
        new PlayerCharacter { characterName = "dummy", characterDescription = "dummy_desc", unlocked = true },
        new PlayerCharacter { characterName = "sprinter", characterDescription = "sprinter_desc", unlockPrice = 1000 },
        new PlayerCharacter { characterName = "climber", characterDescription = "climber_desc", unlockPrice = 5000 },
        new PlayerCharacter { characterName = "champion", characterDescription = "champion_desc", unlockPrice = 10, isReward = true },
    };

    /// <summary>A store with a balance and, optionally, one more character unlocked in an earlier run.</summary>
    private static PreferenceStore Coins(int coins, int unlocked = -1)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("currencyAmount", coins);
        // Index 0 needs no entry, as Roster() already unlocks it, and the default of -1 means that
        // no character is added. A value of 2 writes the key "character2".
        if (unlocked > 0)
        {
            prefs.SetInt("character" + unlocked, 1);
        }

        return prefs;
    }

    /// <summary>The flight scene on the headless host, with its own roster and one template per character.</summary>
    private sealed class MenuGame : IDisposable
    {
        private readonly LogCapture log;

        public MenuGame(List<PlayerCharacter> roster, PreferenceStore prefs, FakeDevice? device = null)
        {
            // Capturing starts before the engine exists, so Warnings also holds what is logged
            // while the scene loads.
            log = Platform.Services.Log.Capture();
            // A value the test has stored itself is kept; only a missing key is filled in. This
            // has to happen before the scene loads.
            if (!prefs.HasKey(Services.DataPrivacy.ConsentKey))
            {
                prefs.SetInt(Services.DataPrivacy.ConsentKey, 1); // a returning player: no privacy card in front of the menu
            }

            if (!prefs.HasKey(StoredKeys.NextRewardTime))
            {
                Flight.FlightGame.ChestTaken(prefs); // and no chest that opens by itself
            }

            // The fixed seed makes the random numbers the same in each run.
            Engine = new Engine(prefs, new SeededRandom(7), device ?? new FakeDevice());
            // A fixed screen size keeps the pointer positions worked out in Drag the same on any
            // machine.
            Engine.Screen.Resize(1280, 720);
            GameSetup.Configure(Engine);
            Engine.Browser = new RecordingBrowser();
            // Must come before the scene loads, because the menu sets up its labels and its choice
            // from this list.
            GameManager.characters = roster;
            Host = new HeadlessHost(Engine);
            Engine.Scenes.LoadNow(SceneIndex.Flight);
            var templates = Engine.FindFirst<CharacterList>()!.playerPrototypes;
            // Templates are matched to characters by index, so the list must end up as long as the
            // roster: one is kept and, for four characters, three are added. The added ones share
            // the dummy's physique and look and differ in name.
            templates.RemoveRange(1, templates.Count - 1); // the scene's own dummy, then this roster's characters
            for (int i = templates.Count; i < roster.Count; i++)
            {
                var physique = CharacterPhysique.Dummy with { Name = roster[i].characterName };
                templates.Add(new CharacterTemplate(physique, Content.Art.CharacterLook.Dummy, new CharacterTemplate.Sounds(Content.Sound.SoundBank.Shared.Swoosh, Content.Sound.SoundBank.Shared.Thrust)));
            }

            Host.RunFrame();
        }

        public Engine Engine { get; }

        public HeadlessHost Host { get; }

        public PreferenceStore Prefs => Engine.Prefs;

        public IEnumerable<string> Warnings => log.Messages(LogLevel.Warning);

        /// <summary>
        /// Looked up on each use, since loading a scene replaces the menu; a reference kept from
        /// before the load points to the old one.
        /// </summary>
        public MainMenu Menu => Engine.FindFirst<MainMenu>()!;

        public LevelController Controller => Engine.FindFirst<LevelController>()!;

        public ScrollSnapRect Snap => BuildRoster().characterMenu!.Object.GetComponent<ScrollSnapRect>()!;

        public CharacterLabel Label(int i) => BuildRoster().characterIcons[i]!;

        /// <summary>Builds the roster's page as its first opening would, without showing it; returns the menu.</summary>
        public MainMenu BuildRoster()
        {
            // Label and Snap come through here on each use, so this relies on a repeated build
            // leaving a finished page as it is.
            DeferredPage.Build(Menu.subMenus[MenuPages.RosterMenu]);
            return Menu;
        }

        /// <summary>
        /// Relies on FindByName passing over hidden objects, so a page that exists but is switched
        /// off counts as not shown.
        /// </summary>
        public bool Shown(string name) => Engine.FindByName(name) is not null;

        public void Frames(int n) => Host.RunFrames(n);

        public void Key(Keys key)
        {
            // The press is only handed to the host here; the frame after it is where the game
            // reacts.
            Host.PressKey(key);
            Host.RunFrame();
        }

        public void OpenRoster()
        {
            // The button is on the main page, so that page must be showing.
            Click(MenuPages.CharactersButtonName);
            Frames(2);
        }

        public void Click(string name) => Host.ClickButton(name);

        /// <summary>Drags across the roster by <paramref name="units"/> canvas units, spread over some frames.</summary>
        public void Drag(float units, int frames)
        {
            var scroll = Menu.characterMenu!.Object.GetComponent<UIRect>()!;
            var bounds = scroll.ScreenBounds();
            // Screen pixels per canvas unit. Pointer positions are in pixels, so distances given
            // in canvas units are multiplied by this.
            var scale = bounds.Width / scroll.Width;
            var from = bounds.Center.ToVector2();
            Host.PointerDown(from);
            // The press gets a frame of its own, so the drag starts from a pointer already held
            // down.
            Host.RunFrame();
            for (int f = 1; f <= frames; f++)
            {
                // Moves in equal steps measured from the start, so rounding does not add up: -150
                // units in 3 frames goes to -50, -100 and -150, each times the scale.
                Host.PointerMove(from + new Vector2(units * scale * f / frames, 0f));
                Host.RunFrame();
            }

            // Releases at the point the last step reached, so letting go adds no movement that
            // could alter the speed.
            Host.PointerUp(from + new Vector2(units * scale, 0f));
            Host.RunFrame();
        }

        /// <summary>The menu leaves with its scene, so it stops listening for language changes of later runs.</summary>
        public void Dispose()
        {
            // Hidden menus are included, because a menu that is switched off during a flight would
            // otherwise be missed and go on listening.
            foreach (var menu in Engine.FindAll<MainMenu>(includeInactive: true))
            {
                menu.Object.Destroy();
            }

            // The destroyed menus leave during this frame, so it has to run before the log capture
            // ends.
            Host.RunFrame();
            log.Dispose();
        }
    }
}
