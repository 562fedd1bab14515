/*
 * Checks the playable characters: their texts, prices, portraits, leaderboards and body
 * proportions, and how far they fly. Some tests only read the lists that Roster returns; others
 * start a FlightGame or TestGame and inspect the objects in its engine. The running game shares
 * static state through GameManager and LevelController, so a test creates its game first and then
 * reads or sets those statics. Fly depends on that order: it picks a character after the game
 * exists and before play is pressed.
 */
using System.Reflection;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Physics;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Brindle.Services;
using Brindle.Tests.Flight;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Language = Brindle.Services.Localization.Language;

namespace Brindle.Tests;

public class RosterTests
{
    /// <summary>
    /// Built from the enum, so a newly added language is tested without a change here.
    /// </summary>
    public static TheoryData<Language> Languages() => new(Enum.GetValues<Language>());

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_character_has_a_name_and_a_description_of_its_own_in_every_language(Language language)
    {
        using var game = new FlightGame();
        var l = game.Engine.FindFirst<Localization>()!;
        // Selected before the lookups below, which return text in the current language.
        l.SelectLanguage((int)language);

        var characters = GameManager.characters!;
        Assert.Equal(Roster.Count, characters.Count);
        var names = new HashSet<string>();
        foreach (var character in characters)
        {
            // The record holds text keys, not display text, and the description's key must be the
            // name's key plus "_desc".
            Assert.Equal(character.characterName + "_desc", character.characterDescription);
            var name = l.GetLocalizedValue(character.characterName);
            var description = l.GetLocalizedValue(character.characterDescription);
            // A lookup without a translation gives MissingTextString, so comparing with it finds
            // the gaps.
            Assert.NotEqual(l.MissingTextString, name);
            Assert.NotEqual(l.MissingTextString, description);
            // Add returns false for a name already in the set, which catches two keys translated
            // to the same word.
            Assert.True(names.Add(name), $"{language}: two characters are called \"{name}\"");
            Assert.True(description.Length > name.Length, $"{language}: {character.characterName}'s description is \"{description}\"");
        }

        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_first_character_is_free_and_every_later_one_costs_more_up_to_millions()
    {
        var characters = Roster.Characters();

        Assert.Equal(TextKeys.CrashDummy, characters[0].characterName);
        Assert.Equal(0, characters[0].unlockPrice);
        Assert.True(characters[0].unlocked);
        // Together with the check above, this means that the first character is the only one
        // unlocked.
        Assert.Single(characters, c => c.unlocked);
        for (int i = 1; i < characters.Count; i++)
        {
            // The rise is strict: two equal neighbouring prices fail.
            Assert.True(characters[i].unlockPrice > characters[i - 1].unlockPrice, $"{characters[i].characterName} costs no more than the one before it");
        }

        // The first purchase takes a few flights; the roster's price texts reach the "k" and "M" forms.
        Assert.InRange(characters[1].unlockPrice, 200, 1000);
        Assert.Contains(characters, c => c.unlockPrice is > 100000 and < 1000000);
        Assert.True(characters[^1].unlockPrice > 1000000);
    }

    [Fact]
    public void A_few_characters_are_won_rather_than_bought_but_still_carry_a_price()
    {
        var rewards = Roster.Characters().Where(c => c.isReward).ToList();

        Assert.InRange(rewards.Count, 3, 4);
        // A positive price also rules out the first character as a reward, as that one costs 0.
        Assert.All(rewards, c => Assert.True(c.unlockPrice > 0 && !c.unlocked, c.characterName));
    }

    [Fact]
    public void Each_call_gives_fresh_records_so_a_purchase_never_changes_the_defaults()
    {
        var first = Roster.Characters();
        // Stands for a purchase. If Roster handed out shared records, the next call would return
        // this one already unlocked.
        first[5].unlocked = true;

        Assert.False(Roster.Characters()[5].unlocked);
    }

    [Fact]
    public void Every_character_has_a_painted_portrait_of_its_own()
    {
        var portraits = Roster.Characters().Select(c => c.characterAvatar).ToList();

        Assert.All(portraits, Assert.NotNull);
        Assert.Equal(portraits.Count, portraits.Distinct().Count());
        foreach (var portrait in portraits)
        {
            var pixels = portrait!.Picture.Pixels;
            // Nearly opaque pixels count as painted and fully transparent ones as background; soft
            // edges count as neither. A portrait of 10000 pixels needs more than 2000 painted and
            // more than 1000 clear.
            var painted = pixels.Count(p => p.A > 200);
            Assert.True(painted > pixels.Length / 5, $"{portrait.Name} has only {painted} painted pixels");
            Assert.True(pixels.Count(p => p.A == 0) > pixels.Length / 10, $"{portrait.Name} has no clear background");
        }
    }

    [Fact]
    public void The_flight_scene_holds_one_template_per_character_each_with_its_own_leaderboard()
    {
        using var game = new FlightGame();
        // Cast throws if a prototype is anything but a CharacterTemplate.
        var templates = game.Engine.FindFirst<CharacterList>()!.playerPrototypes.Cast<CharacterTemplate>().ToList();
        var characters = GameManager.characters!;
        // Collects the leaderboard ids by reflection, so new constants are picked up.
        // GetRawConstantValue works only on const fields: a public static field of another kind in
        // that class would make this throw.
        var boards = typeof(PlayGamesConstants).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToHashSet();

        Assert.Equal(characters.Count, templates.Count);
        Assert.Equal(templates.Count, templates.Select(t => t.Physique.LeaderBoardId).Distinct().Count());
        for (int i = 0; i < templates.Count; i++)
        {
            var id = templates[i].Physique.LeaderBoardId;
            Assert.Contains(id, boards);
            // Also ties the two lists together: template i and character i must describe the same
            // character, because one index is used for both.
            Assert.Equal("leaderboard_" + characters[i].characterName + "_leaderboard", id);
        }

        // A fresh installation stores every character's flag, with only the first unlocked.
        Assert.Equal(Enumerable.Range(0, templates.Count).Select(i => i == 0 ? 1 : 0), Enumerable.Range(0, templates.Count).Select(i => game.Prefs.GetInt("character" + i, -1)));
    }

    [Theory]
    [InlineData(TextKeys.ToughGuy)]
    [InlineData(TextKeys.MoneymanJr)]
    [InlineData(TextKeys.Skellington)]
    public void A_character_is_built_in_the_proportions_it_is_drawn_in(string name)
    {
        var templates = Roster.Templates();
        var dummy = templates[0];
        var other = templates.Single(t => t.Name == name);
        // Both bodies are built in one engine, ten units apart so that they do not overlap.
        using var game = new TestGame(engine =>
        {
            dummy.Create(engine, new Vector3(-5f, 5f, 0f));
            other.Create(engine, new Vector3(5f, 5f, 0f));
        });

        // The dummy is created first and is expected at index 0, with the other character at index
        // 1; the ratios below rely on that order.
        var roots = game.Engine.Objects.Where(o => o.Tag == "PlayerMaster").ToList();
        Vector2 Torso(int i) => roots[i].Transform.Find("torso")!.Object.GetComponent<BoxCollider>()!.Size;
        float Head(int i) => roots[i].Transform.Find("dummy_head")!.Object.GetComponent<CircleCollider>()!.Radius;
        Vector2 Shin(int i) => roots[i].Transform.Find("lower leg front")!.Object.GetComponent<CapsuleCollider>()!.Size;

        // Compares sizes as ratios to the dummy, to three decimals: a BodyWidth of 1.2 needs a
        // torso 1.2 times as wide as the dummy's.
        Assert.Equal(other.Look.BodyWidth, Torso(1).X / Torso(0).X, 3);
        Assert.Equal(other.Look.HeadScale, Head(1) / Head(0), 3);
        Assert.Equal(other.Look.LimbLength, Shin(1).Y / Shin(0).Y, 3);
        // Without this, a character whose factors were all 1 would pass the three ratios while
        // built just like the dummy.
        Assert.NotEqual((Torso(0), Head(0), Shin(0)), (Torso(1), Head(1), Shin(1)));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(19)]
    [InlineData(int.MinValue)]
    public void A_save_that_names_no_character_of_the_roster_still_flies(int stored)
    {
        var prefs = new PreferenceStore();
        // Stored before the game is created, so the bad index is already there when the game
        // starts.
        prefs.SetInt("selectedPlayer", stored);
        using var game = new FlightGame(prefs);
        game.PressPlay();
        game.Key(Keys.R);
        game.Frames(3);

        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        // An index outside the roster must fall back to the first character.
        Assert.Equal(TextKeys.CrashDummy, game.Engine.FindWithTag("PlayerMaster")!.Name);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Only_the_chosen_character_is_built_when_play_starts()
    {
        using var game = new FlightGame();
        game.PressPlay();

        // Counts the built bodies by their tag; templates that were built along with the chosen
        // one would add more.
        Assert.Single(game.Engine.Objects, o => o.Tag == "PlayerMaster");
        Assert.Single(game.Engine.FindAll<LongJump>());
    }

    [Fact]
    public void Better_characters_fly_further_for_the_same_release_but_not_out_of_reach()
    {
        var dummy = Fly(0);
        var middle = Fly(9);
        var best = Fly(Roster.Count - 1);

        Assert.True(middle.Release > dummy.Release && best.Release > middle.Release, $"release speeds {dummy.Release}, {middle.Release}, {best.Release}");
        // If the dummy flies 100 m, the middle character must pass 115 m, and the best must beat
        // the middle one yet stay under 250 m.
        Assert.True(middle.Distance > dummy.Distance * 1.15f, $"{middle.Distance:F1} m against the dummy's {dummy.Distance:F1} m");
        Assert.True(best.Distance > middle.Distance, $"{best.Distance:F1} m against {middle.Distance:F1} m");
        Assert.True(best.Distance < dummy.Distance * 2.5f, $"the best character flies {best.Distance:F1} m, the dummy {dummy.Distance:F1} m");

        // Each posts its flight to its own board.
        Assert.Contains(dummy.Log, line => line.EndsWith(" posted to " + PlayGamesConstants.leaderboard_dummy_leaderboard, StringComparison.Ordinal));
        Assert.Contains(best.Log, line => line.EndsWith(" posted to " + PlayGamesConstants.leaderboard_the_best_character_leaderboard, StringComparison.Ordinal));
    }

    /// <summary>
    /// One flight with character <paramref name="index"/>: chosen the way the roster chooses it, swung up
    /// to speed and let go, then left to land without the jetpack.
    /// </summary>
    private static (float Release, float Distance, List<string> Log) Fly(int index)
    {
        using var game = new FlightGame();
        // Unlocked first, since every character but the first starts locked.
        GameManager.characters![index].unlocked = true;
        GameManager.selectedPlayer = index;
        // Set as well as selectedPlayer, and from the same index, so that the saved choice and the
        // template to build agree.
        LevelController.playerPrototype = game.Engine.FindFirst<CharacterList>()!.playerPrototypes[index];
        game.PressPlay();
        // Makes sure the flight measured below belongs to the requested character.
        Assert.Equal(Roster.Templates()[index].Name, game.Engine.FindWithTag("PlayerMaster")!.Name);

        game.SwingAndRelease();
        // Read straight after the release, before further frames can change the speed.
        var release = game.Torso!.Speed;
        // The run must reach the win state within the limit, so the distance read next is that of
        // a finished flight.
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60));
        var distance = game.Engine.FindFirst<DistanceMeter>()!.distanceTraveled;
        // ToList copies the messages while the game is still alive; it is disposed when the method
        // returns.
        return (release, distance, game.Log.Messages(LogLevel.Debug).ToList());
    }
}
