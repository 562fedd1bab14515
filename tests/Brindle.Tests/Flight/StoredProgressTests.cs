/*
 * Builds a FlightGame on a preference store and reads back through game.Prefs what start-up, a
 * flight and an upgrade leave in it. Where a test needs an earlier save, the store is filled or
 * opened first and handed to the constructor, since the stored flags are taken in as the game
 * starts. GameManager, LevelController and InGameStore keep their state in statics, so each is
 * read or set only once a game stands.
 */
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;

namespace Brindle.Tests.Flight;

public class StoredProgressTests
{
    [Fact]
    public void The_first_start_writes_every_progress_key_with_its_default()
    {
        using var game = new FlightGame();
        var prefs = game.Prefs;

        Assert.Equal(1, prefs.GetInt("character0"));
        // The fallback of -1 differs from the expected 0, so a key that was never written reads as
        // -1 and fails instead of passing by default.
        foreach (var key in new[] { "selectedPlayer", "currencyAmount", "playerLevel", "playerHeightLevel", "totalFlights" })
        {
            Assert.True(prefs.HasKey(key), key);
            Assert.Equal(PreferenceKind.Int, prefs.KindOf(key));
            Assert.Equal(0, prefs.GetInt(key, -1));
        }

        foreach (var key in new[] { "recordDistance", "heightRecord", "totalDistance" })
        {
            Assert.Equal(PreferenceKind.Float, prefs.KindOf(key));
            Assert.Equal(0f, prefs.GetFloat(key, -1f));
        }

        Assert.Equal(0.8f, prefs.GetFloat("sfxVolume"));
        Assert.Equal(0.8f, prefs.GetFloat("musicVolume"));
        Assert.Equal(1, prefs.GetInt("hapticFeedback"));
        for (int i = 0; i < GameManager.achievements!.Count; i++)
        {
            Assert.Equal(0, prefs.GetInt("achievement" + i, -1));
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)] // only exactly 1 is true
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void A_stored_character_flag_is_unlocked_only_when_it_is_exactly_one(int stored, bool unlocked)
    {
        // The flag has to be in the store before the game is built, because that is when it
        // becomes the character's unlocked state.
        var prefs = new PreferenceStore();
        prefs.SetInt("character0", stored);
        using var game = new FlightGame(prefs);

        Assert.Equal(unlocked, GameManager.characters![0].unlocked);
        Assert.Equal(stored, game.Prefs.GetInt("character0")); // loading never rewrites a present key
    }

    [Fact]
    public void A_flight_stores_its_totals_and_record_but_leaves_the_achievement_flags_alone()
    {
        using var game = new FlightGame();
        game.PressPlay();
        // 7 is a value neither a locked nor an unlocked flag would have, so a flight that wrote
        // either 0 or 1 here would show.
        game.Prefs.SetInt("achievement0", 7);
        game.SwingAndRelease();
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60));

        Assert.Equal(1, game.Prefs.GetInt("totalFlights"));
        Assert.Equal(1, game.Prefs.GetInt("numFlights"));
        Assert.True(game.Prefs.GetFloat("recordDistance") > 10f);
        // Record and total both start at 0, so after a single flight they must hold the very same
        // distance.
        Assert.Equal(game.Prefs.GetFloat("recordDistance"), game.Prefs.GetFloat("totalDistance"));
        Assert.Equal(7, game.Prefs.GetInt("achievement0"));
    }

    [Fact]
    public void Every_key_a_flight_and_a_purchase_store_is_one_of_the_table_of_stored_keys()
    {
        using var game = new FlightGame();
        InGameStore.currencyAmount = 100000;
        game.PressPlay();
        game.SwingAndRelease();
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60));
        game.Manager.UpgradeStat(0);
        GameManager.SaveProgress();

        // IsLiteral keeps just the constants of the table, and their raw values are the key names
        // themselves.
        var known = typeof(StoredKeys).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToHashSet();
        var stats = game.Manager.playerStats!.stats.Select(s => s.name).ToHashSet();
        // Numbered keys come from methods, not constants, so they are spelled out for indexes 0 to
        // 63; "achievement64" would count as stray.
        var listed = Enumerable.Range(0, 64).SelectMany(i => new[] { StoredKeys.Achievement(i), StoredKeys.Character(i) }).ToHashSet();
        var stray = game.Prefs.Keys.Where(k => !known.Contains(k) && !stats.Contains(k) && !listed.Contains(k)).ToList();

        Assert.True(stray.Count == 0, "keys outside the table: " + string.Join(", ", stray));
        // An empty store has no stray keys either, so these two checks prove that the flight and
        // the upgrade did write something.
        Assert.Contains(StoredKeys.RecordDistance, game.Prefs.Keys);
        Assert.Contains(stats.First(), game.Prefs.Keys);
    }

    [Fact]
    public void A_damaged_save_starts_the_game_with_defaults_and_says_so()
    {
        var folder = Directory.CreateTempSubdirectory("brindle-damaged-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), "{ this is not a save");
            // Capturing starts before the store is opened, or the warnings logged while reading
            // the damaged text would be missed.
            using var capture = Log.Capture();
            var prefs = PreferenceStore.Open(folder);
            using var game = new FlightGame(prefs);

            Assert.Contains(capture.Messages(LogLevel.Warning), w => w.Contains("damaged") && w.Contains(PreferenceStore.FileName));
            Assert.Contains(capture.Messages(LogLevel.Warning), w => w.Contains("starting with empty preferences"));
            Assert.Equal(LevelController.GameState.intro, LevelController.gameState);
            Assert.Equal(0.8f, game.Prefs.GetFloat("sfxVolume"));
            Assert.Empty(game.Errors);
        }
        finally
        {
            // The game and the capture are disposed on leaving the try block, so both are closed
            // before the folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }
}
