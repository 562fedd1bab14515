/*
 * Tests the coin wallet and what it shows: InGameStore holds and stores the balance,
 * CurrencyCounter lets its text follow, and coin particles fly to the corner meanwhile. The
 * balance changes at once, whereas the display catches up frame by frame, so the tests check the
 * two apart. Most begin with Settled, which brings balance and display to the same number before a
 * credit or debit is made. The later tests cover the ways coins come in, by touch, tap, chest or
 * result card, and where the counter and the coins are drawn.
 */
using System.Globalization;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Brindle.Scenes;
using Microsoft.Xna.Framework;

namespace Brindle.Tests.Flight;

public class WalletTests
{
    [Fact]
    public void A_credit_without_a_counter_changes_only_the_balance_and_the_store()
    {
        using var game = new FlightGame();
        // Counter, text and particle system are fetched while the counter still exists; the
        // references are used afterwards to show that nothing touched them.
        var counter = Counter(game);
        var text = counter.GetComponent<UIText>()!;
        var menuCoins = counter.coinParticles!.ps!;
        counter.Object.Destroy();
        // One frame lets the destruction take effect before the lookup that expects no counter.
        game.Frames(1);
        Assert.Null(game.Engine.FindFirst<CurrencyCounter>());

        InGameStore.AddCurrency(0f, 75);
        InGameStore.RemoveCurrencyInstant(5);
        game.Frames(30);

        Assert.Equal(70, InGameStore.currencyAmount);
        Assert.Equal(70, game.Prefs.GetInt("currencyAmount"));
        Assert.Equal("0", text.Text);
        Assert.Equal(0, menuCoins.ParticleCount);
        // The reward budget is static and would outlive the counter. It has to stay at 0, or a
        // credit made without a display would be left waiting for one.
        Assert.Equal(0, CurrencyCounter.rewardAmount);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The last three cases end at the limits of an int: 5 below the maximum plus 10 stays at
    /// 2147483647, and 5 above the minimum less 10 stays at -2147483648.
    /// </summary>
    [Theory]
    [InlineData(100, "remove", 250, -150)] // the wallet refuses nothing: the balance goes below zero
    [InlineData(-150, "add", 200, 50)]
    [InlineData(400, "count down", 1000, -600)]
    [InlineData(int.MaxValue - 5, "add", 10, int.MaxValue)] // saturates instead of wrapping round
    [InlineData(int.MinValue + 5, "remove", 10, int.MinValue)]
    [InlineData(int.MinValue + 5, "count down", int.MaxValue, int.MinValue)]
    public void Every_change_is_stored_at_once_and_stops_at_the_ends_of_the_count(int start, string change, int amount, int expected)
    {
        using var game = new FlightGame();
        var counter = Counter(game);
        // Balance and display start equal, so the counter has just the one change to cover.
        InGameStore.currencyAmount = start;
        counter.shownCurrencyAmount = start;

        switch (change)
        {
            case "add":
                InGameStore.AddCurrency(0f, amount);
                break;
            case "remove":
                InGameStore.RemoveCurrencyInstant(amount);
                break;
            default:
                InGameStore.RemoveCurrency(amount);
                break;
        }

        Assert.Equal(expected, InGameStore.currencyAmount);
        Assert.Equal(expected, game.Prefs.GetInt("currencyAmount"));

        // The display follows (a debit counts at a coin a frame) and ends on the exact balance.
        game.Host.RunUntil(() => CoinsText(game) == expected.ToString(CultureInfo.InvariantCulture), 1200);
        // The limit of 1200 frames leaves room for the longest debit, 1000 coins at one a frame.
        // Near the ends of an int the shown amount, a float, cannot hold each whole number, and
        // still the text must finish on the exact balance.
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), CoinsText(game));
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0f)]
    public void A_credit_holds_the_text_for_a_real_second_then_counts_a_hundredth_of_it_a_frame(float timeScale)
    {
        using var game = new FlightGame();
        var counter = Settled(game, 1000);
        var menuCoins = counter.coinParticles!.ps!;
        // The time scale is changed only after the display has settled. The zero case shows that
        // neither the wait nor the counting runs on game time.
        game.Engine.Time.TimeScale = timeScale;

        InGameStore.AddCurrency(1f, 500);
        // The balance is complete at once; only the text waits.
        Assert.Equal(1500, InGameStore.currencyAmount);

        // Held at the old balance for a second of real time, however slow the game runs, while the coins
        // set off at once, one a frame.
        var held = 0;
        // Counts the frames in which the text still shows the old balance, with a bound so that a
        // counter that never starts fails instead of hanging. A credit of 500 is split over 100
        // coins, so each one sent stands for 5.
        while (CoinsText(game) == "1000" && held < 300)
        {
            game.Frames(1);
            held++;
            if (held <= 50)
            {
                Assert.Equal(held, menuCoins.ParticleCount);
                Assert.Equal(5 * held, counter.emittedCurrencyAmount);
            }
        }

        // A second is 60 frames here; the two extra allow for the frame in which the wait ends and
        // the one that draws the text.
        Assert.InRange(held, 60, 62);

        // Then 5 a frame for 100 frames.
        var shown = new List<int> { 1000 };
        // The loop above ended on a frame that had already changed the text, so that value is
        // added by hand. Otherwise the first step, 1000 to 1005, would be lost and only 99
        // counted.
        shown.Add(int.Parse(CoinsText(game), CultureInfo.InvariantCulture));
        // 110 frames are more than the 99 still needed, so a count that ran past the balance would
        // show up.
        for (int i = 0; i < 110; i++)
        {
            game.Frames(1);
            shown.Add(int.Parse(CoinsText(game), CultureInfo.InvariantCulture));
        }

        // Differences between neighbouring frames, without the zeros from the frames after the
        // count has ended.
        var steps = shown.Zip(shown.Skip(1), (a, b) => b - a).Where(d => d != 0).ToList();
        Assert.Equal(100, steps.Count);
        Assert.All(steps, d => Assert.Equal(5, d));
        Assert.Equal(1500, shown[^1]);
        Assert.Equal(100, menuCoins.ParticleCount);
    }

    /// <summary>
    /// The speeds fit a hundredth of the amount, at least 1 and at most 50000 a frame: 50 would
    /// give 0.5 and is raised to 1, 150 gives 1.5, and ten million would give 100000 and is capped,
    /// which doubles the count to 200 frames.
    /// </summary>
    [Theory]
    [InlineData(40, 1f, 40, 40)]
    [InlineData(50, 1f, 50, 50)]
    [InlineData(150, 1.5f, 100, 150)] // below 200 coins every coin is a particle
    [InlineData(10000, 100f, 100, 100)]
    [InlineData(10000000, 50000f, 200, 200)] // at the speed cap
    public void A_credit_counts_at_its_own_speed_and_sends_its_particles_one_a_frame(int amount, float perFrame, int countingFrames, int particles)
    {
        using var game = new FlightGame();
        var counter = Settled(game, 0);
        var menuCoins = counter.coinParticles!.ps!;

        // Paused, so no coin reaches the corner and every one sent is still there to be counted.
        game.Engine.Time.TimeScale = 0f;
        InGameStore.AddCurrency(0f, amount);
        var shown = new List<float> { counter.shownCurrencyAmount };
        var emitted = new List<int> { 0 };
        // Counting and sending are given more frames than they need together, so a surplus step or
        // coin would be caught.
        for (int i = 0; i < countingFrames + particles + 20; i++)
        {
            game.Frames(1);
            shown.Add(counter.shownCurrencyAmount);
            emitted.Add(menuCoins.ParticleCount);
        }

        Assert.Equal(perFrame, counter.incrementSpeed);
        var steps = shown.Zip(shown.Skip(1), (a, b) => b - a).Where(d => d != 0f).ToList();
        Assert.Equal(countingFrames, steps.Count);
        // The last step is left out because it may be shorter: the count stops on the balance and
        // not on a multiple of the speed.
        Assert.All(steps.SkipLast(1), d => Assert.Equal(perFrame, d, 3));
        Assert.InRange(steps[^1], 0f, perFrame + 0.001f);
        Assert.Equal(amount.ToString(CultureInfo.InvariantCulture), CoinsText(game));

        var sent = emitted.Zip(emitted.Skip(1), (a, b) => b - a).ToList();
        // At most one new particle a frame, even when a single one stands for thousands of coins.
        Assert.All(sent, d => Assert.InRange(d, 0, 1));
        Assert.Equal(particles, menuCoins.ParticleCount);
    }

    [Fact]
    public void The_coins_fly_into_the_top_left_corner_of_the_view_and_clink_there()
    {
        using var game = new FlightGame();
        var counter = Settled(game, 0);
        var coins = counter.coinParticles!;
        var camera = game.Engine.Rendering.Main!;
        InGameStore.AddCurrency(0f, 20);
        game.Frames(20);
        Assert.True(coins.ps!.ParticleCount > 0);
        // Screen points count upwards from the bottom here, so x of 0 and y of the full height is
        // the top left corner. The collider that swallows the coins has to sit there in the world.
        var corner = camera.ScreenToWorldPoint(new Vector3(0f, game.Engine.Screen.Height, 0f));
        Assert.Equal(new Vector2(corner.X, corner.Y), new Vector2(coins.particleCollider!.Transform.Position.X, coins.particleCollider.Transform.Position.Y));
        var buffer = new Particle[64];
        var n = coins.ps.GetParticles(buffer);
        // Particle size follows the camera's zoom, which keeps the coins equally large on the
        // screen whatever the view's height.
        Assert.All(buffer.Take(n), p => Assert.Equal(CoinParticles.SizePerZoom * camera.OrthographicSize, p.Size, 3));

        var hits = 0;
        // Only hits on the corner's own collider count. Listening begins 20 frames after the
        // credit, so the total of 20 below also means that no coin arrived before that.
        coins.ps.Collided += (_, other) => hits += other.Object == coins.particleCollider ? 1 : 0;
        var quiet = game.Engine.Audio.ActiveVoices;
        var loudest = quiet;
        // Four seconds at most, ending early once the last coin is gone. The loudest moment is
        // kept because a clink may be over before the loop ends.
        for (int i = 0; i < 60 * 4 && coins.ps.ParticleCount > 0; i++)
        {
            game.Frames(1);
            loudest = Math.Max(loudest, game.Engine.Audio.ActiveVoices);
        }

        // Every coin reached the corner before its life ran out, and the arrivals clinked.
        Assert.Equal(0, coins.ps.ParticleCount);
        // An empty particle system alone could also mean that the coins had aged away; 20 hits for
        // 20 coins rules that out.
        Assert.Equal(20, hits);
        Assert.True(loudest > quiet);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Coins_spent_at_once_show_the_new_balance_and_a_rising_fading_minus_text()
    {
        using var game = new FlightGame();
        var counter = Settled(game, 1000);
        var spent = counter.removeCoinsText!;
        Assert.Equal(0f, spent.Alpha);
        var start = counter.removeCoinsPos;

        InGameStore.RemoveCurrencyInstant(300);
        // Text, place, alpha and shown amount are checked before a frame has run, so the call
        // itself must set them. The balance text is redrawn only in the next frame.
        Assert.Equal("-300", spent.Text);
        Assert.Equal(start, spent.Transform.Position);
        Assert.Equal(1f, spent.Alpha);
        Assert.Equal(700f, counter.shownCurrencyAmount);
        game.Frames(1);
        Assert.Equal("700", CoinsText(game));

        game.Frames(29);
        // 30 frames have passed by now, half a second, which at 20 units a second is 10 units up
        // and about half the alpha.
        Assert.Equal(start.Y + (20f * 30f / 60f), spent.Transform.Position.Y, 1);
        Assert.InRange(spent.Alpha, 0.45f, 0.55f);

        // 61 frames in all, just past the second the fade takes. From then on the text rests about
        // 20 units above its start.
        game.Frames(31);
        Assert.Equal(0f, spent.Alpha);
        var top = spent.Transform.Position.Y;
        Assert.InRange(top, start.Y + 19.5f, start.Y + 20.5f);
        game.Frames(30);
        Assert.Equal(top, spent.Transform.Position.Y);
        Assert.Equal("700", CoinsText(game));
    }

    [Fact]
    public void A_second_credit_in_the_first_ones_wait_takes_over_the_budget_but_counting_resumes_with_the_first_wait()
    {
        using var game = new FlightGame();
        var counter = Settled(game, 0);
        InGameStore.AddCurrency(1f, 500);
        game.Frames(30);
        // 30 frames send 30 coins worth 5 each, hence 150 of the 500 before the second credit
        // comes in.
        Assert.Equal(150, counter.emittedCurrencyAmount);

        InGameStore.AddCurrency(1f, 40);
        // The second credit replaces the particle budget instead of adding to it: 40 to send and
        // none sent yet. The balance is not affected and stands at 540.
        Assert.Equal(40, CurrencyCounter.rewardAmount);
        Assert.Equal(0, counter.emittedCurrencyAmount);

        var frames = 0;
        while (CoinsText(game) == "0" && frames < 120)
        {
            game.Frames(1);
            frames++;
        }

        // The first wait ended 30 frames on; the second's would have taken 60.
        Assert.InRange(frames, 29, 32);
        Assert.Equal("1", CoinsText(game));
        game.Frames(9);
        Assert.Equal("10", CoinsText(game)); // a coin a frame: the speed of the 40-coin credit
        game.Frames(100);
        Assert.Equal(40, counter.emittedCurrencyAmount);
        // The display runs past the 40 of the second credit, since it heads for the balance and
        // not for the particle budget: 10 plus 100 frames gives 110, and 430 more reach 540.
        Assert.Equal("110", CoinsText(game));
        game.Frames(430);
        Assert.Equal("540", CoinsText(game));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_credit_in_flight_sends_its_coins_from_the_flight_effect_and_otherwise_from_the_menu_one(bool inFlight)
    {
        using var game = new FlightGame();
        if (inFlight)
        {
            game.PressPlay();
            Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        }

        // Settled comes after the start of play, so that whatever the start did to the balance or
        // the display is out of the way.
        var counter = Settled(game, 0);
        var flight = counter.levelUpParticles!;
        var menu = counter.coinParticles!;
        Assert.NotSame(flight, menu);
        InGameStore.AddCurrency(0f, 30);
        game.Frames(10);

        // 30 coins are few enough for one particle each, so ten frames send ten. The other
        // effect's count has to stay at 0, which shows that the credit is not sent twice.
        Assert.Equal(inFlight ? 10 : 0, counter.emittedLevelUpCurrencyAmount);
        Assert.Equal(inFlight ? 0 : 10, counter.emittedCurrencyAmount);
        Assert.Equal(inFlight, flight.ps!.ParticleCount > 0);
        Assert.Equal(!inFlight, menu.ps!.ParticleCount > 0);
    }

    [Fact]
    public void A_pickup_touched_by_the_character_pays_its_coins_once_and_the_flight_goes_on()
    {
        using var game = new FlightGame();
        game.PressPlay();

        // Every milestone already passed, so none pays out on the swing.
        GameManager.playerLevel = game.Controller.milestones.Count;
        GameManager.playerHeightLevel = game.Controller.heightMilestones.Count;
        game.Frames(10);
        var torso = game.Torso!;
        // Taken after ten frames of play, so the comparison starts from what the wallet holds just
        // before the pickup appears.
        var balance = InGameStore.currencyAmount;
        var felt = new List<Collider>();
        foreach (var part in game.Engine.FindAll<Rigidbody>().Where(b => b.Object.CompareTag("Player") || b.Object.CompareTag("PlayerBody")))
        {
            // All probes write to the one list, so a contact on any part of the character is found
            // in a single check.
            part.Object.AddComponent<ContactProbe>().felt = felt;
        }

        // Right on the swinging character, where torso and limbs overlap it at once.
        var pickup = CoinPickups.Coin(game.Engine, null, torso.Position, 3);
        game.Frames(3);

        Assert.True(pickup.collected);

        // A trigger, not a solid contact: nothing the character wears hears it as a hit.
        Assert.DoesNotContain(felt, c => c.Object == pickup.Object);
        Assert.Equal(balance + 3, InGameStore.currencyAmount);
        Assert.Equal(balance + 3, game.Prefs.GetInt("currencyAmount"));
        // The coin disappears and stops colliding at once while its object lives on for a while;
        // it is gone two seconds later.
        Assert.False(pickup.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(pickup.GetComponent<Collider>()!.Enabled);

        game.Seconds(2);
        // Several body parts overlap the pickup at the same time, so paying per touch would have
        // raised the balance by more than 3.
        Assert.Equal(balance + 3, InGameStore.currencyAmount);
        Assert.True(pickup.IsDestroyed);
        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        Assert.False(game.Swing!.detached);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_coin_of_the_flight_path_looks_as_one_that_turns_on_its_own_whenever_a_camera_sees_it_and_goes_once_collected()
    {
        using var game = new FlightGame();
        var path = game.Engine.FindFirst<CoinPickupGroup>()!;
        var spins = new List<CoinSpin>();
        game.Engine.FindAll(spins);
        var far = spins.Last(s => s.Object.Transform.Parent == path.Transform); // the farthest coin, unseen at the start
        var at = far.Transform.Position;
        var twin = CoinPickups.Coin(game.Engine, null, new Vector2(at.X, at.Y), 1);
        // The twin stands outside the path's group and shares place and phase with the far coin,
        // which makes it the measure of how that coin should look in each frame.
        twin.GetComponent<CoinSpin>()!.phase = far.phase;
        game.Frames(2);

        // The cameras jump to the coin (the minimap's keeps its place): from the next frame on, it looks right.
        var camera = game.Engine.Rendering.Main!;
        // The scroller is switched off first, as it would otherwise move the camera away from the
        // place set on the next line.
        camera.GetComponent<CameraScroller>()!.Enabled = false;
        camera.Transform.Position = new Vector3(at.X + 3f, at.Y, camera.Transform.Position.Z);
        for (int i = 0; i < 20; i++)
        {
            game.Frames(1);
            var look = far.GetComponent<SpriteRenderer>()!;
            var twinLook = twin.GetComponent<SpriteRenderer>()!;
            Assert.Equal(twinLook.Size, look.Size);
            Assert.Equal(twinLook.Pivot, look.Pivot);
        }

        var pickup = far.GetComponent<CoinCollectible>()!;
        // Collected by a direct call, since the character is nowhere near. The first coin of the
        // path is checked too: taking one must not remove the rest.
        pickup.Collect();
        game.Seconds(2);
        Assert.True(pickup.IsDestroyed);
        Assert.False(spins.First(s => s.Object.Transform.Parent == path.Transform).IsDestroyed);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("PlayerMaster")]
    public void A_pickup_touched_by_anything_else_stays(string tag)
    {
        using var game = new FlightGame();
        var pickup = CoinPickups.Coin(game.Engine, null, new Vector2(40f, 20f), 3);
        var other = game.Engine.CreateObject("stranger");
        other.Tag = tag;
        // The stranger is on the player's layer, so the layer cannot be what turns it away; the
        // tag has to decide.
        other.Layer = CharacterTemplate.PlayerLayer;
        other.Transform.Position = new Vector3(40f, 21f, 0f);
        var body = other.AddComponent<Rigidbody>();
        other.AddComponent<CircleCollider>().Radius = 0.5f;
        game.Frames(60);

        // It starts at height 21 above a pickup at 20, so ending below 19 proves that it passed
        // through the coin and did not just miss it.
        Assert.True(body.Position.Y < 19f); // it fell right through
        Assert.False(pickup.collected);
        Assert.False(pickup.IsDestroyed);
        Assert.Equal(0, InGameStore.currencyAmount);
    }

    [Fact]
    public void A_tap_collects_the_pickups_under_the_finger_that_allow_it()
    {
        using var game = new FlightGame();
        var camera = game.Engine.Rendering.Main!;
        var centre = camera.Transform.Position;
        var tapped = CoinPickups.Coin(game.Engine, null, new Vector2(centre.X, centre.Y), 4);
        var locked = CoinPickups.Coin(game.Engine, null, new Vector2(centre.X + 0.3f, centre.Y), 6);
        // This coin lies 0.3 from the tapped point but has tapping turned off, while the next one
        // allows it and lies 3 units away. Each is left alone for a different reason.
        locked.tapCollect = false;
        var far = CoinPickups.Coin(game.Engine, null, new Vector2(centre.X + 3f, centre.Y), 8);
        game.Frames(1);
        var manager = game.Engine.CreateObject("Collectibles").AddComponent<CollectiblesManager>();

        var screen = camera.WorldToScreenPoint(new Vector3(centre.X, centre.Y, 0f));
        manager.TapScreen(new Vector2(screen.X, screen.Y));
        // A position that is not a number must neither throw nor collect anything; the balance of
        // 4 below covers both taps.
        manager.TapScreen(new Vector2(float.NaN, 0f));

        Assert.True(tapped.collected);
        Assert.False(locked.collected);
        Assert.False(far.collected);
        Assert.Equal(4, InGameStore.currencyAmount);

        var control = game.Engine.CreateObject("Free Coins").AddComponent<AddCurrency>();
        control.coinsAmount = 25;
        // This component pays its own coinsAmount through the same wallet: 4 plus 25 gives 29, in
        // memory and in the store.
        control.AddCoins();
        Assert.Equal(29, InGameStore.currencyAmount);
        Assert.Equal(29, game.Prefs.GetInt("currencyAmount"));
    }

    [Fact]
    public void The_counter_sits_right_of_the_pause_button_clear_of_the_level_text()
    {
        using var game = new FlightGame();
        game.Engine.FindByName("Start Screen")!.SetActive(true);
        game.Frames(1);
        // Bounds are compared in screen space, because the texts and icons may have different
        // parents and their local positions would not be comparable.
        var coins = Counter(game).GetComponent<UIRect>()!.ScreenBounds();
        var icon = game.Engine.FindByName("Coin")!.GetComponent<UIRect>()!.ScreenBounds();
        var level = game.Controller.playerLevelText!.Rect.ScreenBounds();
        Assert.False(coins.Intersects(level));
        Assert.False(icon.Intersects(level));
        // Two units of overlap are tolerated between the icon and the number; for the level text
        // and the pause button none is.
        Assert.True(coins.Left >= icon.Right - 2);

        // In flight the pause button shows in the corner.
        game.PressPlay();
        var pause = game.Engine.FindByName("Pause Button")!.GetComponent<UIRect>()!.ScreenBounds();
        // The icon is measured again, since the earlier bounds are from the start screen and play
        // may have laid the counter out anew.
        icon = game.Engine.FindByName("Coin")!.GetComponent<UIRect>()!.ScreenBounds();
        Assert.False(icon.Intersects(pause));
        Assert.True(icon.Left >= pause.Right);
    }

    /// <summary>
    /// Records the other collider of each contact that its object is told about. The list is public
    /// so that a test can swap in a shared one for several probes.
    /// </summary>
    private sealed class ContactProbe : Brindle.Platform.Core.Component, IContactEnterHandler
    {
        public List<Collider> felt = new();

        public void OnContactEnter(in ContactReport contact) => felt.Add(contact.Other);
    }

    private static CurrencyCounter Counter(FlightGame game) => game.Engine.FindFirst<CurrencyCounter>()!;

    /// <summary>
    /// Looks the counter up on each call, so it needs one to exist; the test that destroys the
    /// counter keeps its own reference to the text.
    /// </summary>
    private static string CoinsText(FlightGame game) => Counter(game).GetComponent<UIText>()!.Text;

    /// <summary>The counter showing <paramref name="balance"/> with nothing under way.</summary>
    [Theory]
    [InlineData("chest")]
    [InlineData("result")]
    public void Coins_paid_by_a_card_fly_out_of_what_paid_them_over_the_card_and_the_spout_goes_back_after(string payer)
    {
        // The chest case needs a new player's store, in which the chest opens unasked. The result
        // case starts from the ChestTaken store and reaches its card by winning.
        using var game = new FlightGame(payer == "chest" ? null : FlightGame.ChestTaken());
        SceneObject source;
        if (payer == "chest")
        {
            game.Seconds(2.2); // a newcomer's chest opens by itself
            Assert.True(game.IsShown(Scenes.ChestPage.PageName));
            source = game.Engine.FindFirst<DailyRewardManager>()!.rewardIcon!;
            game.ClickButton(Scenes.ChestPage.ClaimButtonName);
        }
        else
        {
            game.PressPlay();
            // The distance is set by hand, so the win has a known distance behind it without a
            // flight being played.
            game.Engine.FindFirst<DistanceMeter>()!.distanceTraveled = 300f;
            game.Controller.Win();
            game.Seconds(3);
            source = game.Engine.FindByName("Coins Earned")!.Transform.Find("coin")!.Object;
            game.ClickButton(ControlNames.Claim);
        }

        // There must be exactly one spout that does not follow the player, as Single throws
        // otherwise.
        var spout = game.Engine.FindAll<CoinSpout>().Single(s => !s.followPlayer);
        var camera = game.Engine.Rendering.Main!;
        var box = source.GetComponent<UIRect>()!.ScreenBounds();
        // The payer is a piece of interface and the spout stands in the world, so the centre of
        // the payer's screen box is converted before the two are compared.
        var from = camera.ScreenToWorldPoint(new Vector3(box.Center.X, box.Center.Y, 0f));
        Assert.True(spout.HasPayer);
        Assert.True(Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(spout.Transform.Position.X, spout.Transform.Position.Y)) < 0.05f, $"coins from {spout.Transform.Position}, the payer at {from}");

        // Drawn again over every canvas, where the card cannot hide them.
        game.Frames(3);
        var overlay = game.Engine.FindFirst<CoinsOverCards>()!;
        Assert.True(overlay.Shown > 0);
        // The overlay has to sort above the main canvas, or the card would cover the coins it has
        // just paid.
        Assert.True(overlay.GetComponent<Canvas>()!.SortingOrder > game.Engine.FindByName("Canvas")!.GetComponent<Canvas>()!.SortingOrder);

        // All sent, the next credit comes from the middle of the view again; flown in, none is left to draw.
        game.Seconds(6);
        Assert.False(spout.HasPayer);
        var centre = camera.Transform.Position;
        // Back at the camera's centre: a spout left at the old payer would let the next credit fly
        // out of a card that is no longer there.
        Assert.Equal(new Vector2(centre.X, centre.Y), new Vector2(spout.Transform.Position.X, spout.Transform.Position.Y));
        Assert.Equal(0, overlay.Shown);
    }

    /// <summary>
    /// Sets balance and shown amount to the same number by hand, so the counter finds no difference
    /// to count and no coins are sent. The text is written in a frame, hence the single frame
    /// before it is checked.
    /// </summary>
    private static CurrencyCounter Settled(FlightGame game, int balance)
    {
        var counter = Counter(game);
        InGameStore.currencyAmount = balance;
        counter.shownCurrencyAmount = balance;
        game.Frames(1);
        Assert.Equal(balance.ToString(CultureInfo.InvariantCulture), CoinsText(game));
        return counter;
    }
}
