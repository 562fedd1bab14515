/*
 * Tests the reward chest through a running game: when it opens, what a claim pays, how long the
 * next wait lasts and what is kept in the preferences. A typical test builds preferences with
 * Stored, gives the game a fake device from Clock, opens the page with OpenChest and presses the
 * claim button. Time passes in two ways: game seconds drive the automatic opening, while changes
 * to the device's LocalNow drive the waits. A few frames must run after such a change before the
 * page is read.
 */
using System.Globalization;
using System.Text.Json;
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

public class DailyRewardTests
{
    /// <summary>
    /// Expected due times are counted from this moment, so a first claim made here puts the next
    /// reward at 11:30.
    /// </summary>
    private static readonly DateTime TenOClock = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Local);

    [Fact]
    public void On_a_first_start_the_chest_opens_by_itself_after_two_seconds_and_pays_the_first_slot()
    {
        using var game = new FlightGame(device: Clock(TenOClock));
        // With nothing stored, the start itself writes the current time as the due time, which is
        // why a reward waits at once.
        Assert.Equal(TenOClock.ToString("G", CultureInfo.InvariantCulture), game.Prefs.GetString(StoredKeys.NextRewardTime));
        Assert.Equal("Claim your reward!", Text(game, ChestPage.MenuTimerName));
        Assert.True(game.IsShown(ChestPage.MarkerName));

        // 1.9 and then 2.1 seconds of game time enclose the two-second delay, so opening too early
        // fails as surely as opening too late.
        game.Seconds(1.9);
        Assert.False(game.IsShown(ChestPage.PageName));
        game.Seconds(0.2);
        Assert.True(game.IsShown(ChestPage.PageName));
        Assert.False(game.IsShown(ChestPage.OpenButtonName), "the main page makes way for the chest");
        Assert.Equal("Claim your reward!", Text(game, ChestPage.TimerName));
        Assert.Equal("100 coins", Text(game, ChestPage.DescriptionName));
        Assert.True(Claim(game).IsInteractable);

        // The balance is static and may carry coins from elsewhere, so the claim is measured as a
        // difference from the amount read just before it.
        var coins = InGameStore.currencyAmount;
        game.ClickButton(ChestPage.ClaimButtonName);
        Assert.Equal(coins + 100, InGameStore.currencyAmount);
        Assert.Equal(100 + coins, game.Prefs.GetInt(StoredKeys.CurrencyAmount));
        Assert.Equal("+100", Text(game, ChestPage.AmountName));
        Assert.Equal(1, game.Prefs.GetInt(StoredKeys.NextReward));
        Assert.Equal(1, game.Prefs.GetInt(StoredKeys.RewardNumber));
        Assert.False(Claim(game).IsInteractable);
        // The wait begins in the same step as the claim: 10:00 to 11:30 shows the full 90 minutes
        // before any frame has run.
        Assert.Equal("01:30:00", Text(game, ChestPage.TimerName));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_chest_does_not_open_by_itself_once_play_has_begun_or_while_no_reward_waits()
    {
        using (var game = new FlightGame(device: Clock(TenOClock)))
        {
            // Play starts before the two seconds are over, and the three seconds that follow run
            // past the moment at which the chest would have opened.
            game.PressPlay();
            Assert.Equal(LevelController.GameState.play, LevelController.gameState);
            game.Seconds(3);
            Assert.False(game.IsShown(ChestPage.PageName));
        }

        using (var game = new FlightGame(FlightGame.ChestTaken()))
        {
            game.Seconds(3);
            Assert.False(game.IsShown(ChestPage.PageName));
            Assert.False(game.IsShown(ChestPage.MarkerName));
        }
    }

    [Theory]
    [InlineData(0, 90)] // claiming reward 0 at 10:00: the next at 11:30, early from 10:45
    [InlineData(1, 180)] // 14:30 after a claim at 11:30 is 180 minutes on, early from half-way
    [InlineData(2, 360)]
    [InlineData(3, 720)]
    [InlineData(4, 720)]
    [InlineData(8, 720)]
    public void Each_wait_runs_from_the_claim_doubling_up_to_twelve_hours_and_the_advert_is_offered_from_half_way(int claimed, int minutes)
    {
        var device = Clock(TenOClock);
        // The reward is due exactly now, so it can be claimed whatever the count. The wait after
        // it is 90 minutes doubled once per earlier claim and held at 720: counts 0 to 3 give 90,
        // 180, 360 and 720, and count 4 would give 1440 but stays at 720.
        using var game = new FlightGame(Stored(claimed, TenOClock), device: device);
        OpenChest(game);
        game.ClickButton(ChestPage.ClaimButtonName);

        var next = TenOClock.AddMinutes(minutes);
        Assert.Equal(next.ToString("G", CultureInfo.InvariantCulture), game.Prefs.GetString(StoredKeys.NextRewardTime));
        Assert.Equal(claimed + 1, game.Prefs.GetInt(StoredKeys.NextReward));

        // One second before half-way: locked. At half-way: the early claim by advert.
        device.LocalNow = TenOClock.AddMinutes(minutes / 2.0).AddSeconds(-1);
        // For the 90-minute row the clock reads 10:44:59 here and 10:45:00 at the next step, so
        // the one second between them decides whether the advert is offered.
        game.Frames(2);
        var marker = game.Engine.FindFirst<DailyRewardManager>()!.rewardAvailableMarker!;
        Assert.False(game.IsShown(ChestPage.EarlyButtonName));
        Assert.False(marker.ActiveSelf);
        device.LocalNow = TenOClock.AddMinutes(minutes / 2.0);
        game.Frames(2);
        Assert.True(game.IsShown(ChestPage.EarlyButtonName));
        Assert.True(marker.ActiveSelf);
        // From half-way on only the advert button appears; the ordinary claim stays locked until
        // the full wait is over.
        Assert.False(Claim(game).IsInteractable);

        // At the time itself: claimable, and the advert button goes.
        device.LocalNow = next;
        game.Frames(2);
        Assert.True(Claim(game).IsInteractable);
        Assert.False(game.IsShown(ChestPage.EarlyButtonName));
        Assert.Equal("Claim your reward!", Text(game, ChestPage.TimerName));
    }

    [Theory]
    [InlineData(100 * 60.0, "Claim your reward!")] // the clock set forward past the time: available
    [InlineData((89 * 60) + 59.0, "00:00:01")]
    [InlineData((89 * 60) + 0.999, "00:01:00")] // both times are cut to whole seconds first
    [InlineData((89 * 60) + 1.0, "00:00:59")]
    [InlineData(-3600.0 * 24, "1.01:30:00")] // set back a day: the wait grows past a day, with the day prefix
    [InlineData(-3600.0 * 24 * 3, "3.01:30:00")]
    public void The_timer_follows_the_device_clock_forward_and_back(double secondsAfterClaim, string shown)
    {
        var device = Clock(TenOClock);
        using var game = new FlightGame(Stored(0, TenOClock), device: device);
        OpenChest(game);
        game.ClickButton(ChestPage.ClaimButtonName);

        // The due time is 11:30:00. At 5340.999 seconds the clock reads 11:29:00.999, which is cut
        // to 11:29:00 and leaves 00:01:00; at 5341 seconds it reads 11:29:01 and leaves 00:00:59.
        // A clock set back one day adds that day to the 90 minutes, hence 1.01:30:00.
        device.LocalNow = TenOClock.AddSeconds(secondsAfterClaim);
        game.Frames(2);
        Assert.Equal(shown, Text(game, ChestPage.TimerName));
        Assert.Equal(shown == "Claim your reward!", Claim(game).IsInteractable);
    }

    [Fact]
    public void The_slot_with_two_characters_unlocks_both_and_chooses_the_second()
    {
        using var game = new FlightGame(Stored(3, TenOClock), device: Clock(TenOClock));
        OpenChest(game);
        Assert.Equal("Two new characters and 150 coins", Text(game, ChestPage.DescriptionName));
        // Character 5 must still be locked here, or the check after the claim would pass without
        // the claim doing anything.
        Assert.False(GameManager.characters![5].unlocked);
        var coins = InGameStore.currencyAmount;

        game.ClickButton(ChestPage.ClaimButtonName);
        Assert.True(GameManager.characters[5].unlocked);
        Assert.True(GameManager.characters[8].unlocked);
        Assert.Equal(8, GameManager.selectedPlayer);
        // The unlocks and the choice must reach the preferences as well as the static state, since
        // the next start reads only what was stored.
        Assert.Equal((1, 1, 8), (game.Prefs.GetInt(StoredKeys.Character(5)), game.Prefs.GetInt(StoredKeys.Character(8)), game.Prefs.GetInt(StoredKeys.SelectedPlayer)));
        Assert.Equal(coins + 150, InGameStore.currencyAmount);
    }

    [Fact]
    public void The_upgrade_slot_pays_its_coins_and_a_free_level()
    {
        using var game = new FlightGame(Stored(5, TenOClock), device: Clock(TenOClock));
        OpenChest(game);
        var stat = game.Manager.playerStats!.stats[0];
        var level = stat.level;
        var coins = InGameStore.currencyAmount;

        game.ClickButton(ChestPage.ClaimButtonName);
        Assert.Equal(level + 1, stat.level);
        // The level is stored under the stat's own name, so renaming a stat would lose the levels
        // players already have.
        Assert.Equal(level + 1, game.Prefs.GetInt(stat.name));
        Assert.Equal(coins + 50, InGameStore.currencyAmount);
        Assert.Equal("+50", Text(game, ChestPage.AmountName));
        Assert.False(game.IsShown("Coin Shine"), "an upgrade shows no coin shine");
    }

    [Fact]
    public void After_the_last_claim_the_chest_is_finished_on_every_later_start_and_its_time_runs_negative()
    {
        // Both games below share these preferences and this device, so the second one starts from
        // exactly what the first one stored.
        var prefs = Stored(9, TenOClock);
        var device = Clock(TenOClock);
        using (var game = new FlightGame(prefs, device: device))
        {
            OpenChest(game);
            game.ClickButton(ChestPage.ClaimButtonName);
            Assert.Equal("true", prefs.GetString(StoredKeys.RewardsClaimed));
            // Index 9 is the last slot, so 10 is one past the end and stands for an empty chest.
            Assert.Equal(10, prefs.GetInt(StoredKeys.NextReward));
            Assert.True(GameManager.characters![15].unlocked);
            Assert.False(game.IsShown(ChestPage.ClaimButtonName));
            Assert.Contains("all rewards claimed", game.Log.Messages(LogLevel.Debug));

            // A stray claim when nothing is left changes nothing.
            var coins = InGameStore.currencyAmount;
            game.Engine.FindFirst<DailyRewardManager>()!.ClaimReward();
            Assert.Equal(coins, InGameStore.currencyAmount);
            Assert.Equal(10, prefs.GetInt(StoredKeys.RewardNumber));
        }

        // The last claim at 10:00 still set a due time twelve hours on, 22:00. At 23:00 that time
        // is an hour past, which gives -01:00:00, and yet neither the reward nor the advert may be
        // offered.
        device.LocalNow = TenOClock.AddHours(13);
        using (var game = new FlightGame(prefs, device: device))
        {
            game.Seconds(3);
            Assert.False(game.IsShown(ChestPage.OpenButtonName));
            Assert.False(game.IsShown(ChestPage.MarkerName));
            Assert.False(game.IsShown(ChestPage.PageName));
            var manager = game.Engine.FindFirst<DailyRewardManager>()!;
            Assert.False(manager.CheckReward());
            Assert.False(manager.CheckAd());
            Assert.Equal("-01:00:00", manager.timerText!.Text);
        }
    }

    [Theory]
    [InlineData("not a date", "en-US", true)]
    [InlineData("", "en-US", false)] // empty: a first start, not a fault
    [InlineData("31.12.2026 23:59:59", "en-US", true)] // written in another region's format
    [InlineData("2026-03-02T11:30:00.0000000", "de-DE", false)] // the round-trip form reads in any region
    [InlineData("02.03.2026 11:30:00", "de-DE", false)]
    public void A_stored_time_that_no_longer_reads_makes_the_reward_available_with_one_warning(string stored, string culture, bool warned)
    {
        var prefs = FlightGame.ChestTaken();
        // A progress of 4 shows that an unreadable time costs the player nothing: only the wait is
        // dropped and the slot reached is kept.
        prefs.SetInt(StoredKeys.NextReward, 4);
        prefs.SetString(StoredKeys.NextRewardTime, stored);
        var device = Clock(TenOClock);
        // The culture has to be set before the game is built, because the stored time is read
        // while the game starts.
        device.Culture = CultureInfo.GetCultureInfo(culture);
        using var game = new FlightGame(prefs, device: device);
        game.Frames(2);

        var manager = game.Engine.FindFirst<DailyRewardManager>()!;
        // Only warnings that mention the chest are counted, so an unrelated one cannot upset the
        // expected number.
        var warnings = game.Log.Messages(LogLevel.Warning).Where(w => w.Contains("chest", StringComparison.Ordinal)).ToList();
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        Assert.Equal(4, manager.nextReward);
        Assert.Equal(4, prefs.GetInt(StoredKeys.NextReward));
        // An unreadable or empty time makes the reward available now. A readable one means 11:30,
        // 90 minutes ahead of the clock, so the player still has to wait.
        Assert.Equal(warned || stored.Length == 0, manager.CheckReward());
        if (!warned && stored.Length > 0)
        {
            Assert.Equal(TenOClock.AddMinutes(90), manager.nextRewardTime);
        }
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(14, 10)]
    public void A_stored_next_reward_outside_the_chest_is_clamped_and_logged(int stored, int used)
    {
        var prefs = Stored(0, TenOClock);
        // The allowed range runs from 0 to 10, where 10 means everything is claimed: -3 becomes 0
        // and 14 becomes 10. The warning names the stored value, not the clamped one.
        prefs.SetInt(StoredKeys.NextReward, stored);
        using var game = new FlightGame(prefs, device: Clock(TenOClock));
        game.Frames(1);
        Assert.Equal(used, game.Engine.FindFirst<DailyRewardManager>()!.nextReward);
        Assert.Single(game.Log.Messages(LogLevel.Warning), w => w.Contains($"next reward {stored}", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_presses_in_one_frame_claim_once_and_one_slot_scrolls_to_its_start()
    {
        using var game = new FlightGame(Stored(0, TenOClock), device: Clock(TenOClock));
        OpenChest(game);
        var claim = Claim(game);
        var coins = InGameStore.currencyAmount;
        // No frame runs between the two presses, so the second one meets a page that has not been
        // updated by a frame. The claim itself has to refuse it, or 200 coins would be paid.
        claim.Press();
        claim.Press();
        Assert.Equal(coins + 100, InGameStore.currencyAmount);
        Assert.Equal(1, game.Prefs.GetInt(StoredKeys.NextReward));

        // A chest of one slot: the row stays at its start, where dividing by N - 1 would give no number.
        var manager = game.Engine.FindFirst<DailyRewardManager>()!;
        manager.rewards.RemoveRange(1, manager.rewards.Count - 1);
        // Progress goes back to the only slot left, and the claim is made directly on the manager,
        // so the scrolling is reached without waiting for a due time.
        manager.nextReward = 0;
        manager.ClaimReward();
        Assert.Equal(0f, manager.rewardList!.NormalizedPosition.X);
        Assert.True(float.IsFinite(manager.rewardList.Content!.AnchoredPosition.X));
    }

    [Fact]
    public void The_description_replaces_every_lowercase_x_and_follows_the_language()
    {
        using var game = new FlightGame(Stored(8, TenOClock), device: Clock(TenOClock));
        OpenChest(game);
        Assert.Equal("1500 coins", Text(game, ChestPage.DescriptionName));
        // The page is already open when the language changes, so its texts must be rewritten in
        // place, with the amount put into the new sentence again.
        game.Engine.FindFirst<Localization>()!.SelectLanguage((int)Localization.Language.FI);
        game.Frames(1);
        Assert.Equal("1500 kolikkoa", Text(game, ChestPage.DescriptionName));
        Assert.Equal("Lunasta palkintosi!", Text(game, ChestPage.TimerName));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_claim_is_reported_with_consent_and_not_without(int consent, bool reported)
    {
        // Analytics events are written to a file beside the preferences, so each row gets a real
        // folder of its own and cannot see events from another.
        var folder = Directory.CreateTempSubdirectory("brindle-chest-").FullName;
        try
        {
            var prefs = Stored(0, TenOClock, PreferenceStore.Open(folder));
            prefs.SetInt(DataPrivacy.ConsentKey, consent);
            // The game is disposed at the end of this block, before its event file is read and the
            // folder is deleted.
            using (var game = new FlightGame(prefs, device: Clock(TenOClock)))
            {
                OpenChest(game);
                game.ClickButton(ChestPage.ClaimButtonName);
            }

            var file = Path.Combine(folder, AnalyticsSdk.FileName);
            // A missing file counts as no events, so the row without consent passes whether or not
            // the file was created.
            var events = File.Exists(file) ? File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).ToList() : new();
            var claims = events.Where(e => e.TryGetProperty("eventId", out var id) && id.GetString() == "claimedReward").ToList();
            Assert.Equal(reported ? 1 : 0, claims.Count);
            if (reported)
            {
                Assert.Equal(1.0, claims[0].GetProperty("value").GetDouble());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Both clocks show the same digits, as on a device with no offset from universal time.
    /// </summary>
    internal static FakeDevice Clock(DateTime now) => new() { LocalNow = now, UtcNow = DateTime.SpecifyKind(now, DateTimeKind.Utc) };

    /// <summary>A returning player with <paramref name="claimed"/> rewards claimed and the next one due at <paramref name="due"/>.</summary>
    internal static PreferenceStore Stored(int claimed, DateTime due, PreferenceStore? prefs = null)
    {
        prefs ??= new PreferenceStore();
        prefs.SetInt(StoredKeys.NextReward, claimed);
        prefs.SetInt(StoredKeys.RewardNumber, claimed);
        // This is the same culture-independent form the game writes itself. It holds whole
        // seconds, so a fraction in the due time would be lost.
        prefs.SetString(StoredKeys.NextRewardTime, due.ToString("G", CultureInfo.InvariantCulture));
        // Consent is filled in only where the store has no answer yet; a test that needs a refusal
        // sets it after this call.
        if (!prefs.HasKey(DataPrivacy.ConsentKey))
        {
            prefs.SetInt(DataPrivacy.ConsentKey, 1);
        }

        return prefs;
    }

    internal static void OpenChest(FlightGame game)
    {
        // The first frame lets the page settle. The chest may already be open by itself, and then
        // the open button is hidden behind it, so it is pressed only when the page is not showing.
        game.Frames(1);
        if (!game.IsShown(ChestPage.PageName))
        {
            game.ClickButton(ChestPage.OpenButtonName);
            game.Frames(1);
        }

        Assert.True(game.IsShown(ChestPage.PageName));
    }

    /// <summary>
    /// The button is looked up by name at each call, so a missing or renamed one fails the test
    /// right here with a null reference.
    /// </summary>
    private static Button Claim(FlightGame game) => game.Engine.FindByName(ChestPage.ClaimButtonName)!.GetComponent<Button>()!;

    private static string Text(FlightGame game, string name) => game.Engine.FindByName(name)!.GetComponent<UIText>()!.Text;
}
