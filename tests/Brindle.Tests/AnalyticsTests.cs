/*
 * Checks the way of analytics events from the game to a file of JSON lines, and how the social SDK
 * is started and resumed. The flight tests run a FlightGame on the preferences of a DataFolder,
 * which hold the consent, and read the events back through DataFolder.Events. Others drive an
 * AnalyticsSdk directly with a fixed clock. Events wait in the SDK before they are written, so a
 * test flushes or shuts the game down before it reads the file. The social tests put
 * FacebookServices in a TestGame and send it background and foreground notices.
 */
using System.Text.Json;
using Brindle.Desktop;
using Brindle.Flight;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Services;
using Brindle.Tests.Flight;

namespace Brindle.Tests;

public class AnalyticsTests
{
    /// <summary>
    /// A bracket includes its upper bound: 50 is still 0-50 and 51 is the first of 50-100. The last
    /// bracket has no upper end, and a negative balance counts in the lowest.
    /// </summary>
    [Theory]
    [InlineData(50, "0-50")]
    [InlineData(51, "50-100")]
    [InlineData(6400, "3200-6400")]
    [InlineData(6401, "6400-12.5k")]
    [InlineData(12501, "12.5k-25k")]
    [InlineData(800000, "400k-800k")]
    [InlineData(800001, "800k-")]
    [InlineData(-30, "0-50")]
    public void A_flight_start_carries_the_coin_bracket_of_the_balance(int balance, string bracket)
    {
        using var data = new DataFolder();
        var prefs = data.Prefs(consent: 1);
        // The balance must be in the store before the game is made on it.
        prefs.SetInt("currencyAmount", balance);
        using var game = new FlightGame(prefs);

        game.PressPlay();

        // Single also proves that pressing play sends nothing besides the start event.
        var start = data.Events(game).Single();
        Assert.Equal("progression", start.GetProperty("category").GetString());
        Assert.Equal("Start", start.GetProperty("status").GetString());
        Assert.Equal(bracket, start.GetProperty("dimension01").GetString());
        // The number of unlocked characters is sent as text, so the count is turned into a string
        // before comparing.
        Assert.Equal(GameManager.characters!.Count(c => c.unlocked).ToString(), start.GetProperty("dimension02").GetString());
        Assert.Equal("no", start.GetProperty("progression02").GetString());
    }

    /// <summary>
    /// Letters of any script stay, accents included, while blanks, hyphens, apostrophes and tabs
    /// vanish without a replacement. Two names that differ just in those become one identifier:
    /// "a-b" and "ab" both give "ab".
    /// </summary>
    [Theory]
    [InlineData("Élodie Ö'Brien-Smith", "ÉlodieÖBrienSmith")]
    [InlineData("jet.pack_2", "jet.pack_2")]
    [InlineData("Влад Тёмный", "ВладТёмный")]
    [InlineData("a - b\tc!?", "abc")]
    [InlineData("", "")]
    public void Identifiers_keep_letters_digits_full_stops_and_underscores(string raw, string cleaned)
    {
        Assert.Equal(cleaned, StringUtils.CleanString(raw));
    }

    /// <summary>
    /// An unknown text does not stop the event: it is sent with the kind Undefined, so each row
    /// expects exactly one event.
    /// </summary>
    [Theory]
    [InlineData("progression", "start", "Start")]
    [InlineData("progression", "complete", "Complete")]
    [InlineData("progression", "fail", "Undefined")]
    [InlineData("progression", "Start", "Undefined")] // the texts are matched exactly
    [InlineData("resource", "source", "Source")]
    [InlineData("resource", "sink", "Sink")]
    [InlineData("resource", "gift", "Undefined")]
    public void Event_texts_become_the_services_kinds_and_anything_else_is_undefined(string kind, string text, string sent)
    {
        using var data = new DataFolder();
        using var game = new FlightGame(data.Prefs(consent: 1));

        if (kind == "progression")
        {
            GameAnalyticsIntegration.EventProgression(text, "Big Bob", "yes", 12);
        }
        else
        {
            GameAnalyticsIntegration.EventResource(text, "upgrade", "Big Bob", 12);
        }

        var e = data.Events(game).Single();
        Assert.Equal(kind, e.GetProperty("category").GetString());
        Assert.Equal(sent, e.GetProperty(kind == "progression" ? "status" : "flow").GetString());
        // The two kinds keep the name in different fields, and in both it has been cleaned: "Big
        // Bob" arrives as "BigBob".
        Assert.Equal("BigBob", e.GetProperty(kind == "progression" ? "progression01" : "itemId").GetString());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_whole_flight_sends_its_events_only_with_consent_but_always_logs_the_resource_lines(int consent, bool sent)
    {
        using var data = new DataFolder();
        using var game = new FlightGame(data.Prefs(consent));
        game.PressPlay();
        game.SwingAndRelease();
        // The limit ends the test if the flight never reaches its win state; the assertion then
        // fails instead of the loop running on.
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60));

        // Holds for both rows: refusing consent keeps the events back but does not keep the SDK
        // from starting.
        Assert.True(((AnalyticsSdk)game.Engine.Analytics).IsInitialized);
        Assert.Contains(game.Log.Messages(LogLevel.Debug), m => m.StartsWith("resource event with itemId ", StringComparison.Ordinal));
        // A progression event has a status and a resource event a flow. An event with neither
        // would make GetProperty throw, so a stray design event fails the test too.
        var kinds = data.Events(game).Select(e => e.GetProperty("category").GetString() + " " + (e.TryGetProperty("status", out var s) ? s.GetString() : e.GetProperty("flow").GetString())).ToList();
        if (sent)
        {
            Assert.Equal(new[] { "progression Start", "progression Complete", "resource Source" }, kinds);
            Assert.All(data.Events(game), e => Assert.True(e.TryGetProperty("dimension01", out _)));
        }
        else
        {
            Assert.Empty(kinds);
        }
    }

    [Fact]
    public void Each_event_is_one_line_of_valid_json_whatever_its_texts_hold()
    {
        using var data = new DataFolder();
        var sdk = new AnalyticsSdk(data.Path, () => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        sdk.Initialize();
        // Quotes, backslashes and line breaks would break a JSON string or split the line if they
        // were written unescaped.
        const string awkward = "quote\" back\\slash\nnew line </script> ü \u2028";

        // The dimension is set once and goes with the events sent after it, so it must come before
        // them.
        sdk.SetCustomDimension01(awkward);
        sdk.NewDesignEvent(awkward, 1.5f);
        sdk.NewResourceEvent(ResourceFlow.Sink, "Coins", 3f, awkward, "x");
        sdk.Flush();

        var lines = File.ReadAllLines(System.IO.Path.Combine(data.Path, AnalyticsSdk.FileName));
        // Two events, two lines: the line break inside the text has not made a third.
        Assert.Equal(2, lines.Length);
        var design = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal(awkward, design.GetProperty("eventId").GetString());
        Assert.Equal(awkward, design.GetProperty("dimension01").GetString());
        Assert.Equal(1.5, design.GetProperty("value").GetDouble());
        Assert.Equal("2026-03-04T05:06:07.0000000Z", design.GetProperty("time").GetString());
        Assert.Equal(awkward, JsonDocument.Parse(lines[1]).RootElement.GetProperty("itemType").GetString());
    }

    [Fact]
    public void Events_sent_in_a_burst_reach_the_file_in_their_order_and_cost_the_sender_nothing()
    {
        using var data = new DataFolder();
        var sdk = new AnalyticsSdk(data.Path, () => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        sdk.Initialize();
        sdk.SetCustomDimension01("0-50");
        // The texts are made before the measuring starts, as building them allocates on this
        // thread.
        var ids = Enumerable.Range(0, 40).Select(i => "event" + i).ToArray();
        sdk.NewDesignEvent("first", 0f); // the writer and its thread are started once
        sdk.Flush();

        // A landing's worth of events: no line, file or task is made on the sender's thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            sdk.NewDesignEvent(ids[i], i);
        }

        // The counter covers the calling thread alone, so what the writer's thread allocates does
        // not show. It is read before the assertion, whose message allocates a string.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} B allocated sending ten events");

        // More at once than the entries kept for reuse: none is lost, and the order stays.
        for (int i = 10; i < ids.Length; i++)
        {
            sdk.NewProgressionEvent(ProgressionStatus.Complete, ids[i], "no", i);
        }

        sdk.Flush();
        // Skips the "first" event, which was sent to warm up the writer.
        var lines = File.ReadAllLines(System.IO.Path.Combine(data.Path, AnalyticsSdk.FileName)).Skip(1).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The first ten lines are design events with eventId and value, the other thirty
        // progression events with progression01 and score, so each check takes whichever field the
        // line has.
        Assert.Equal(ids, lines.Select(e => e.TryGetProperty("eventId", out var id) ? id.GetString() : e.GetProperty("progression01").GetString()));
        Assert.Equal(Enumerable.Range(0, 40).Select(i => (double)i), lines.Select(e => e.TryGetProperty("value", out var v) ? v.GetDouble() : e.GetProperty("score").GetDouble()));
        Assert.All(lines, e => Assert.Equal("0-50", e.GetProperty("dimension01").GetString()));
        // The warm-up event and the forty after it.
        Assert.Equal(41, sdk.Lines.Count);
    }

    [Fact]
    public void Events_sent_just_before_the_game_quits_are_in_the_file_when_it_has_ended()
    {
        using var data = new DataFolder();
        using var game = new FlightGame(data.Prefs(consent: 1));
        game.PressPlay();
        GameAnalyticsIntegration.EventDesign("lastWords", 3f);

        // DataFolder.Events would flush and so hide an event that the shutdown left waiting; that
        // is why the file is read directly below.
        game.Engine.Shutdown();

        // Read straight from the file: the game's end wrote what was still waiting.
        var lines = File.ReadAllLines(System.IO.Path.Combine(data.Path, AnalyticsSdk.FileName));
        Assert.Equal(2, lines.Length);
        Assert.Equal("Start", JsonDocument.Parse(lines[0]).RootElement.GetProperty("status").GetString());
        Assert.Equal("lastWords", JsonDocument.Parse(lines[1]).RootElement.GetProperty("eventId").GetString());
    }

    [Fact]
    public void An_event_file_that_cannot_be_written_costs_the_events_and_one_warning_but_never_the_game()
    {
        using var data = new DataFolder();
        Directory.CreateDirectory(System.IO.Path.Combine(data.Path, AnalyticsSdk.FileName)); // a folder where the file should be
        using var game = new FlightGame(data.Prefs(consent: 1));

        game.PressPlay();
        GameAnalyticsIntegration.EventDesign("claimedReward", 1f);

        // The SDK still lists both events although neither could reach the disk.
        Assert.Equal(2, ((AnalyticsSdk)game.Engine.Analytics).Lines.Count);
        // Two events were lost, but the warning that names the file comes once, not per event.
        Assert.Single(game.Log.Messages(LogLevel.Warning), w => w.Contains(AnalyticsSdk.FileName));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_failed_social_start_is_logged_and_tried_again_when_the_game_returns_to_the_foreground()
    {
        var sdk = new SocialSdk { FailNextInit = true };
        using var game = new TestGame(engine =>
        {
            // The SDK has to be in place before the component is added, because FacebookServices
            // starts it through the engine.
            engine.Social = sdk;
            engine.CreateObject("Facebook Services").AddComponent<FacebookServices>();
        });

        Assert.True(game.Log.Contains("Failed to Initialize the Facebook SDK"));
        Assert.Equal(0, sdk.Activations);

        game.Engine.NotifyBackground();
        Assert.Equal(1, sdk.InitAttempts); // going away does nothing
        game.Engine.NotifyForeground();
        Assert.True(sdk.IsInitialized);
        Assert.Equal(2, sdk.InitAttempts);
        Assert.Equal(1, sdk.Activations);

        // Once started, coming back to the foreground activates the app again but makes no further
        // attempt to start: attempts stay at 2 while activations go from 1 to 2.
        game.Engine.NotifyBackground();
        game.Engine.NotifyForeground();
        Assert.Equal(2, sdk.InitAttempts);
        Assert.Equal(2, sdk.Activations);
    }

    [Fact]
    public void The_social_sdk_starts_activates_logs_app_events_and_holds_the_game_while_it_covers_it()
    {
        var sdk = new SocialSdk();
        using var game = new TestGame(engine =>
        {
            engine.Social = sdk;
            engine.CreateObject("Facebook Services").AddComponent<FacebookServices>();
        });

        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, sdk.Activations);
        Assert.True(sdk.AutoLogAppEventsEnabled);
        Assert.True(game.Log.Contains("social SDK: initialised"));
        Assert.True(game.Log.Contains("social SDK: app activated"));

        // False means that the SDK covers the game, which stops scaled time; true lets it run
        // again.
        sdk.ShowGame(false);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        sdk.ShowGame(true);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    /// <summary>A data folder of its own for one test, removed afterwards.</summary>
    private sealed class DataFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("brindle-analytics-").FullName;

        /// <summary>
        /// The store shares its folder with the event file, so one folder holds what a test's game
        /// writes and Events can find it.
        /// </summary>
        public PreferenceStore Prefs(int consent)
        {
            var prefs = PreferenceStore.Open(Path);
            prefs.SetInt(DataPrivacy.ConsentKey, consent);
            return prefs;
        }

        /// <summary>The events in the game's file, once those still waiting are written.</summary>
        public List<JsonElement> Events(FlightGame game)
        {
            game.FlushAnalytics();
            var file = System.IO.Path.Combine(Path, AnalyticsSdk.FileName);
            // A missing file counts as no events, so a test without consent gets an empty list and
            // not an exception.
            return File.Exists(file) ? File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).ToList() : new List<JsonElement>();
        }

        /// <summary>
        /// Declare the folder before the game in a test: using variables are disposed in reverse
        /// order, so the game has ended by the time its files are deleted.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
