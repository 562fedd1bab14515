/*
 * Starts small scenes with the game's localization in them and checks the language chosen, the
 * code stored in the preferences, the texts shown and the log. A test composes a scene from Scene,
 * WithText and WithDropdown, hands it to Game, sets preferences, device language or replacement
 * files, and then runs the first frame, which starts the scene and loads the language. Results are
 * read back through LocalizationOf and Text and compared with RealTexts, which parses the packaged
 * files without the loader under test. The language event and the replaced files are shared by the
 * whole process, so Listen and the lists of this class record what Dispose has to undo.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Brindle.Services;
using Microsoft.Xna.Framework;
using Language = Brindle.Services.Localization.Language;

namespace Brindle.Tests;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so the lists below
/// hold the games, listeners and replacements of a single case.
/// </summary>
public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// The text a lookup returns for an absent key. It is spelled out here instead of being read
    /// from Localization, so a change of the wording there makes these tests fail.
    /// </summary>
    private const string NotFound = "Localized text not found";

    // The test scenes start in Portuguese unless told otherwise, so the default is told apart from English.
    private const Language SceneDefault = Language.PT;

    /// <summary>
    /// Enum.GetValues sorts by number, which is also the order of the drop-down's options, so a
    /// position in this array can be compared with an option's index.
    /// </summary>
    private static readonly Language[] AllLanguages = Enum.GetValues<Language>();

    private readonly List<TestGame> games = new();
    /// <summary>
    /// Handles of files put in place of packaged ones. Disposing a handle brings the packaged file
    /// back, and without that the next test would load the altered text.
    /// </summary>
    private readonly List<IDisposable> replacements = new();
    /// <summary>
    /// The exact delegates that were subscribed, kept because unsubscribing needs an equal delegate
    /// and a newly written lambda would not match.
    /// </summary>
    private readonly List<Localization.LanguageChange> listeners = new();

    public void Dispose()
    {
        // The language event outlives scenes: take every scene down so its texts unsubscribe.
        foreach (var game in games)
        {
            game.Engine.UnloadScene();
            game.Dispose();
        }

        foreach (var listener in listeners)
        {
            Localization.OnLanguageChanged -= listener;
        }

        foreach (var replacement in replacements)
        {
            // Files go back last, after the scenes that could load them are down.
            replacement.Dispose();
        }
    }

    public static TheoryData<string?, string, string?, Language, string?, string?> Choices => new()
    {
        // stored, device, tried, shown, stored afterwards (null: absent), warning
        { null, "French", null, Language.FR, "FR", null },
        { null, "English", null, Language.EN, "EN", null },
        { null, "German", null, Language.DE, "DE", null },
        { null, "Finnish", null, Language.FI, "FI", null },
        { null, "Spanish", null, SceneDefault, "null", null },
        { null, "Portuguese", null, SceneDefault, "null", null },
        { null, "Russian", null, SceneDefault, "null", null },
        { null, "Unknown", null, SceneDefault, "null", null },
        { "null", "German", null, Language.DE, "DE", null },
        { "RU", "French", null, Language.RU, "RU", null },
        { "ES", "English", null, Language.ES, "ES", null },
        { "ru", "French", null, Language.FR, "FR", "\"ru\"" },
        { "3", "French", null, Language.FR, "FR", "\"3\"" },
        { null, "French", "FI", Language.FI, null, null },
        { "DE", "French", "fi", Language.FI, "DE", null },
        { "DE", "French", "XX", Language.DE, "DE", "\"XX\"" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_language_comes_from_a_tried_code_else_the_stored_pick_else_the_device(
        string? stored, string device, string? tried, Language shown, string? storedAfter, string? warning)
    {
        // A warning about a bad code such as "XX" is logged when the override is set, so the
        // capture has to be open before that line.
        using var log = Log.Capture(); // the tried code is checked when it is set, before the scene starts
        // The object starts with the text "…", so a match with the translated word proves that the
        // localization wrote it.
        var game = Game(Scene(WithText("Title", TextKeys.Play, "…")));
        Localization.LanguageOverride = tried;
        if (stored is not null)
        {
            game.Engine.Prefs.SetString("language", stored);
        }

        game.Device.SystemLanguage = device;
        game.Frame();

        var l = LocalizationOf(game);
        var real = RealTexts(shown);
        Assert.True(l.IsReady);
        Assert.Equal(shown, l.selectedLanguage);
        Assert.Equal(real[TextKeys.Play], l.GetLocalizedValue(TextKeys.Play));
        Assert.Equal(real[TextKeys.Play], Text(game, "Title"));
        // Presence is checked apart from the content: with "FI" tried and nothing stored, the
        // start must not create the key at all, while an undetected device must leave the word
        // "null" under it.
        Assert.Equal(storedAfter is not null, game.Engine.Prefs.HasKey("language"));
        Assert.Equal(storedAfter ?? string.Empty, game.Engine.Prefs.GetString("language"));
        var messages = log.Lines.Select(line => line.Message).ToList();
        var setting = messages.IndexOf("setting language");
        // IndexOf gives -1 for a missing message. Without this check the order test below would
        // pass with "setting language" absent, since a load message at index 0 is greater than -1.
        Assert.True(setting >= 0);
        Assert.True(messages.IndexOf($"Data loaded, dictionary contains: {real.Count} entries") > setting);
        var warnings = log.Messages(LogLevel.Warning).ToList();
        if (warning is null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            // The warning has to quote the refused code, so the stored "ru" is looked for with its
            // quotation marks. Lower case is refused in the stored setting, although a tried "fi"
            // is accepted.
            Assert.Contains(warnings, w => w.Contains(warning, StringComparison.Ordinal));
        }

        Assert.Empty(game.Errors);
    }

    [Fact]
    public void An_undetected_device_language_shows_the_default_and_is_detected_again_at_every_start_until_the_player_picks()
    {
        var game = Game(Scene(WithText("Title", TextKeys.Play, "…")));
        game.Device.SystemLanguage = "Spanish";
        game.Frame();

        // The stored word "null" means that no language has been settled. It differs from a
        // missing key, but the next start treats both as a reason to ask the device.
        Assert.Equal("null", game.Engine.Prefs.GetString("language"));
        Assert.Equal(RealTexts(SceneDefault)[TextKeys.Play], Text(game, "Title"));

        // The next start detects again: here the device has moved to French meanwhile.
        game.Device.SystemLanguage = "French";
        Restart(game);
        // A detected language is written to the preferences, so from here on "FR" would count as
        // the stored pick even if the device changed again.
        Assert.Equal("FR", game.Engine.Prefs.GetString("language"));
        Assert.Equal(RealTexts(Language.FR)[TextKeys.Play], Text(game, "Title"));

        // Once the player picks Spanish, it is kept whatever the device says.
        LocalizationOf(game).SelectLanguage((int)Language.ES);
        game.Device.SystemLanguage = "English";
        Restart(game);
        Assert.Equal("ES", game.Engine.Prefs.GetString("language"));
        Assert.Equal(Language.ES, LocalizationOf(game).selectedLanguage);
        Assert.Equal(RealTexts(Language.ES)[TextKeys.Play], Text(game, "Title"));
    }

    [Fact]
    public void Picking_a_language_loads_it_stores_it_then_tells_the_listeners_in_the_order_they_came()
    {
        var game = Game(Scene(WithText("Title", TextKeys.Play, "…")));
        game.Frame();
        var l = LocalizationOf(game);
        var heard = new List<string>();
        // The listeners read a text inside the callback, so they hear Russian only if the new
        // table is in place before the event is raised. They are added after the first frame,
        // which keeps the notification of the start out of the list.
        Listen(() => heard.Add("first: " + l.GetLocalizedValue(TextKeys.Play)));
        Listen(() => heard.Add("second: " + l.GetLocalizedValue(TextKeys.Play)));

        l.SelectLanguage((int)Language.RU);

        var russian = RealTexts(Language.RU)[TextKeys.Play];
        // Comparing the whole list checks three things at once: the order of the calls, one call
        // for each listener, and the language each of them could read.
        Assert.Equal(new[] { "first: " + russian, "second: " + russian }, heard);
        Assert.Equal("RU", game.Engine.Prefs.GetString("language"));
        Assert.Equal(russian, Text(game, "Title"));
        Assert.True(game.Log.Contains("Language: RU"));

        // The next start loads Russian at once, whatever the device says.
        heard.Clear();
        game.Device.SystemLanguage = "French";
        Restart(game);
        Assert.Equal(Language.RU, LocalizationOf(game).selectedLanguage);
        Assert.Equal("RU", game.Engine.Prefs.GetString("language"));
        Assert.Equal(russian, Text(game, "Title"));
        // The listeners belong to the static event and not to the scene, so they survive the
        // restart. Two entries mean that the start notified each of them once.
        Assert.Equal(2, heard.Count); // the start tells the listeners too
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_language_number_outside_the_list_is_refused_with_a_warning(int number)
    {
        var game = Game(Scene());
        game.Engine.Prefs.SetString("language", "DE");
        game.Frame();
        var heard = 0;
        // Added after the first frame, because the start raises the event too and would make the
        // count 1 before the refused pick.
        Listen(() => heard++);

        LocalizationOf(game).SelectLanguage(number);

        // A refused number must leave no trace: the language, the stored code and the listeners
        // all stay as they were, and the warning is the one sign of the call.
        Assert.Equal(Language.DE, LocalizationOf(game).selectedLanguage);
        Assert.Equal("DE", game.Engine.Prefs.GetString("language"));
        Assert.Equal(0, heard);
        // The invariant culture fixes the minus sign, which some cultures write with another
        // character, so "-1" is searched for in the same form on every machine.
        Assert.Contains(game.Log.Messages(LogLevel.Warning), w => w.Contains(number.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    [Fact]
    public void The_drop_down_lists_the_languages_by_their_own_names_shows_the_current_one_and_a_pick_in_it_changes_the_language()
    {
        var game = Game(Scene(WithText("Title", TextKeys.Play, "…"), WithDropdown));
        game.Engine.Prefs.SetString("language", "FI");
        game.Frame();
        var dropdown = game.Find("Languages").GetComponent<Dropdown>()!;
        // English serves for all the names because each file holds the same "lang_" entries, a
        // rule that the test of the complete language files enforces.
        var english = RealTexts(Language.EN);

        Assert.Equal(AllLanguages.Select(lang => english["lang_" + lang]), dropdown.Options);
        Assert.Equal((int)Language.FI, dropdown.Value);
        Assert.Equal("Suomi", dropdown.CaptionText!.Text);

        // Showing the language in the drop-down is not a pick: nothing reloads or is stored again.
        Assert.Single(game.Log.Lines, line => line.Message.StartsWith("Data loaded", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Lines, line => line.Message.StartsWith("Language: ", StringComparison.Ordinal));

        // The first click opens the list, and its entries can be found by name afterwards. Options
        // follow the numbers of the enum, so "Item 1" is the entry with index 1, French.
        Click(game, Centre(game, "Languages"));
        game.Frame();
        Click(game, Centre(game, "Item 1"));

        Assert.Equal(Language.FR, LocalizationOf(game).selectedLanguage);
        Assert.Equal("FR", game.Engine.Prefs.GetString("language"));
        Assert.Equal(RealTexts(Language.FR)[TextKeys.Play], Text(game, "Title"));
        Assert.Equal("Français", dropdown.CaptionText.Text);
        Assert.True(game.Log.Contains("Language: FR"));
    }

    [Fact]
    public void A_tried_language_shown_in_the_drop_down_is_not_stored()
    {
        var game = Game(Scene(WithDropdown));
        Localization.LanguageOverride = "RU";
        game.Frame();

        // Setting the drop-down to Russian changes its value. If that counted as a pick by the
        // player, "RU" would be written to the preferences, which the next line rules out.
        Assert.Equal((int)Language.RU, game.Find("Languages").GetComponent<Dropdown>()!.Value);
        Assert.False(game.Engine.Prefs.HasKey("language"));
    }

    [Fact]
    public void A_key_missing_from_one_language_reads_as_not_found_and_a_widget_keeps_its_previous_text_until_the_key_comes_back()
    {
        // The Finnish file is the real one minus a single key, so the other text in the scene can
        // show that the rest of the file still loads.
        replacements.Add(TextResources.Replace("Brindle/Localization/FI", FileWithout(Language.FI, TextKeys.Best)));
        var game = Game(Scene(WithText("Best", TextKeys.Best, "…"), WithText("Title", TextKeys.Play, "…")));
        game.Engine.Prefs.SetString("language", "EN");
        game.Frame();
        var l = LocalizationOf(game);
        var mesh = game.Find("Best").GetComponent<LocalizedTextMesh>()!;
        // Starting in English gives the widget a translated text first; that text, and not the
        // placeholder of the scene, is what it must keep later.
        Assert.Equal("Best", Text(game, "Best"));

        l.SelectLanguage((int)Language.FI);
        // Several frames run so that a late update writing the not-found words into the widget
        // would be noticed as well.
        game.Frames(3);

        Assert.Equal(NotFound, l.GetLocalizedValue(TextKeys.Best));
        Assert.Equal("Best", Text(game, "Best"));
        // The ready flag drops when the key cannot be found and rises again with German below, so
        // it tells whether the widget shows the current language.
        Assert.False(mesh.ready);
        Assert.Equal(RealTexts(Language.FI)[TextKeys.Play], Text(game, "Title"));

        l.SelectLanguage((int)Language.DE);

        // No frame runs between the pick and this check: the widget is updated through the
        // language event, inside the call to SelectLanguage.
        Assert.Equal(RealTexts(Language.DE)[TextKeys.Best], Text(game, "Best"));
        Assert.True(mesh.ready);
    }

    [Fact]
    public void A_text_whose_key_is_missing_at_the_start_keeps_the_scene_words_and_takes_the_key_when_it_appears()
    {
        replacements.Add(TextResources.Replace("Brindle/Localization/FI", FileWithout(Language.FI, TextKeys.Best)));
        // The words of the scene differ from the English translation "Best", so the checks can
        // tell a kept text from a translated one.
        var game = Game(Scene(WithText("Best", TextKeys.Best, "Best so far")));
        game.Engine.Prefs.SetString("language", "FI");
        game.Frames(3);
        Assert.Equal("Best so far", Text(game, "Best"));

        LocalizationOf(game).SelectLanguage((int)Language.EN);

        // The widget never had a translation before this pick, so it must still be listening after
        // its failed start.
        Assert.Equal("Best", Text(game, "Best"));
        Assert.True(game.Find("Best").GetComponent<LocalizedTextMesh>()!.ready);
    }

    [Fact]
    public void A_file_without_items_loads_an_empty_table_and_still_marks_the_texts_ready()
    {
        replacements.Add(TextResources.Replace("Brindle/Localization/EN", """{"items":[]}"""));
        var game = Game(Scene(WithText("Title", TextKeys.Play, "Play!")));
        game.Engine.Prefs.SetString("language", "EN");
        var l = LocalizationOf(game);
        // The component exists as soon as the scene is built, but the table is loaded when the
        // first frame starts the scene.
        Assert.False(l.IsReady);

        game.Frames(2);

        // An empty array is a valid file: loading ends normally, with zero entries and no error.
        // Ready therefore means that loading is over, not that texts can be found.
        Assert.True(l.IsReady);
        Assert.Equal(0, l.Count);
        Assert.Equal(NotFound, l.GetLocalizedValue(TextKeys.Play));
        Assert.Equal("Play!", Text(game, "Title"));
        Assert.True(game.Log.Contains("Data loaded, dictionary contains: 0 entries"));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The rows fall into three groups. No file gives its own message. Text that cannot be parsed,
    /// or whose values have the wrong type, is "not readable JSON", and that includes the valid
    /// array "[1, 2]". An object without a usable "items" member gives the last message, and
    /// "Items" with a capital belongs there because the name is matched by case.
    /// </summary>
    public static TheoryData<string?, string> BrokenFiles => new()
    {
        // file text (null: no file at all), the error line or a part of it
        { null, "Cannot find localization file : Brindle/Localization/EN" },
        { string.Empty, "not readable JSON" },
        { "not json", "not readable JSON" },
        { """{"items":[{"key":"play","value":"Play""", "not readable JSON" },
        { "[1, 2]", "not readable JSON" },
        { """{"items":{"key":"play","value":"Play"}}""", "not readable JSON" },
        { """{"items":[{"key":"play","value":3}]}""", "not readable JSON" },
        { "{}", "has no \"items\" array" },
        { """{"Items":[{"key":"play","value":"Play"}]}""", "has no \"items\" array" },
        { """{"items":null}""", "has no \"items\" array" },
        { "null", "has no \"items\" array" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_missing_or_broken_file_gives_one_error_naming_it_and_the_game_goes_on_with_its_scene_texts(string? file, string error)
    {
        replacements.Add(TextResources.Replace("Brindle/Localization/EN", file));
        var game = Game(Scene(WithText("Title", TextKeys.Play, "Play!")));
        game.Engine.Prefs.SetString("language", "EN");
        var heard = 0;
        // Added before the first frame on purpose: the start has to notify listeners even when its
        // file could not be loaded, and the count of 1 below depends on hearing it.
        Listen(() => heard++);

        game.Frames(3);

        var l = LocalizationOf(game);
        Assert.True(l.IsReady);
        Assert.Equal(0, l.Count);
        Assert.Equal(NotFound, l.GetLocalizedValue(TextKeys.Play));
        Assert.Equal("Play!", Text(game, "Title"));
        Assert.Equal(1, heard);
        // Three frames have run, so a single error also shows that the failed load is not tried
        // again in each frame.
        var line = Assert.Single(game.Errors);
        Assert.Contains("Brindle/Localization/EN", line, StringComparison.Ordinal);
        Assert.Contains(error, line, StringComparison.Ordinal);
        if (file is null)
        {
            // For a missing file the table holds the complete message; for a broken one it holds
            // just a part, as the rest of the line may carry details of the parser.
            Assert.Equal(error, line);
        }

        // The other languages still load.
        l.SelectLanguage((int)Language.DE);
        Assert.Equal(RealTexts(Language.DE)[TextKeys.Play], Text(game, "Title"));
    }

    /// <summary>
    /// The game's own file is read once a run: every flight's scene loads it again and takes the table kept
    /// from the first time. A file put behind the path is read at every load, and the game's own comes back after it.
    /// </summary>
    [Fact]
    public void A_packaged_file_is_read_once_a_run_and_a_replaced_one_at_every_load()
    {
        var game = Game(Scene(WithText("Title", TextKeys.Play, "Play!")));
        game.Frames(1);
        var l = LocalizationOf(game);
        var german = Localization.FileOf(Language.DE);
        // This first load puts the parsed table aside, so that the measurement below covers a
        // repeated load alone.
        l.LoadLocalizedText(german);

        // The counter covers the current thread, so the measurement is valid because the load does
        // its work inside the call and not on another thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        l.LoadLocalizedText(german);
        var again = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(RealTexts(Language.DE)[TextKeys.Play], l.GetLocalizedValue(TextKeys.Play));
        Assert.True(again < 4096, $"loading the file again allocated {again} B: it was read and parsed anew");

        // With two dollar signs a doubled brace starts an inserted value and single braces stay
        // literal, which lets the JSON keep its own. The replacement ends with the using block.
        using (TextResources.Replace(german, $$"""{"items":[{"key":"{{TextKeys.Play}}","value":"Los!"}]}"""))
        {
            l.LoadLocalizedText(german);
            Assert.Equal("Los!", l.GetLocalizedValue(TextKeys.Play));
            Assert.Equal(1, l.Count);
        }

        // The table kept from the packaged file must have survived the replacement: the count goes
        // from 1 back to the full number, and the word is the real one again.
        l.LoadLocalizedText(german);
        Assert.Equal(RealTexts(Language.DE)[TextKeys.Play], l.GetLocalizedValue(TextKeys.Play));
        Assert.Equal(RealTexts(Language.DE).Count, l.Count);
    }

    [Fact]
    public void Keys_match_exactly_case_and_spaces_included_and_values_keep_their_escapes()
    {
        // In a raw string the backslash and the n reach the loader as two characters. The JSON
        // parser turns them into a line break, which the expected C# string below contains
        // directly.
        replacements.Add(TextResources.Replace("Brindle/Localization/EN", """
            {"comment": "other members are ignored",
             "items": [
               {"key": "Best", "value": "Best ever"},
               {"key": "buble 1", "value": "Hold on\nto your hat"}
             ]}
            """));
        var game = Game(Scene());
        game.Engine.Prefs.SetString("language", "EN");
        game.Frame();
        var l = LocalizationOf(game);

        Assert.Equal(NotFound, l.GetLocalizedValue("best"));
        Assert.Equal("Best ever", l.GetLocalizedValue("Best"));
        Assert.Equal(NotFound, l.GetLocalizedValue(" Best"));
        Assert.Equal("Hold on\nto your hat", l.GetLocalizedValue("buble 1"));
        // The key with the space was found just above, so this miss shows that spaces inside a key
        // are not dropped, just as the leading space of " Best" was not trimmed.
        Assert.Equal(NotFound, l.GetLocalizedValue("buble1"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_repeated_key_keeps_its_first_value_and_items_without_key_or_value_are_skipped_with_warnings()
    {
        replacements.Add(TextResources.Replace("Brindle/Localization/EN", """
            {"items": [
              {"key": "play", "value": "Play"},
              {"key": "fuel", "value": "Fuel"},
              {"key": "play", "value": "Play again"},
              {"value": "nobody asks for me"},
              null,
              {"key": "spin"}
            ]}
            """));
        var game = Game(Scene());
        game.Engine.Prefs.SetString("language", "EN");
        game.Frame();
        var l = LocalizationOf(game);

        Assert.Equal("Play", l.GetLocalizedValue(TextKeys.Play));
        Assert.Equal("Fuel", l.GetLocalizedValue(TextKeys.Fuel));
        Assert.Equal(NotFound, l.GetLocalizedValue(TextKeys.Spin));
        // Six items go in and four are dropped: the second "play", the one without a key, the null
        // and the one without a value. "play" and "fuel" remain.
        Assert.Equal(2, l.Count);
        Assert.True(game.Log.Contains("Data loaded, dictionary contains: 2 entries"));
        var warnings = game.Log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(4, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("repeats the key \"play\"", StringComparison.Ordinal));
        // Items are counted from 0 in the warnings: number 3 has a value but no key and number 4
        // is null. The last item lacks a value but has a key, so its warning can name "spin".
        Assert.Contains(warnings, w => w.Contains("item 3", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("item 4", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("\"spin\"", StringComparison.Ordinal));
        Assert.All(warnings, w => Assert.Contains("Brindle/Localization/EN", w, StringComparison.Ordinal));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_tried_language_holds_for_the_run_without_being_stored_until_the_player_picks_one()
    {
        var game = Game(Scene(WithText("Title", TextKeys.Play, "…")));
        Localization.LanguageOverride = "FI";
        game.Engine.Prefs.SetString("language", "DE");
        game.Frame();
        // The tried language wins over the stored "DE" without replacing it, so dropping the
        // override would bring German back.
        Assert.Equal(Language.FI, LocalizationOf(game).selectedLanguage);

        Restart(game);
        Assert.Equal(Language.FI, LocalizationOf(game).selectedLanguage);
        Assert.Equal("DE", game.Engine.Prefs.GetString("language"));
        Assert.Equal(RealTexts(Language.FI)[TextKeys.Play], Text(game, "Title"));

        // The player's own pick is stored and outlasts the tried language in the next flights.
        LocalizationOf(game).SelectLanguage((int)Language.ES);
        Restart(game);
        // The pick has to clear the override. If it stayed at "FI", the restart would choose
        // Finnish again and the player's Spanish would be stored without being shown.
        Assert.Null(Localization.LanguageOverride);
        Assert.Equal(Language.ES, LocalizationOf(game).selectedLanguage);
        Assert.Equal("ES", game.Engine.Prefs.GetString("language"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_localized_text_follows_the_language_on_an_interface_text_and_on_a_world_text(bool inWorld)
    {
        var game = Game(Scene(WithText("Label", TextKeys.LowFuel, "…", inWorld)));
        game.Engine.Prefs.SetString("language", "EN");
        game.Frame();
        // Both rows expect the same result, because the localized component has to find either
        // kind of text on its own object and write to it.
        Assert.Equal("Low fuel!", Text(game, "Label"));

        LocalizationOf(game).SelectLanguage((int)Language.FI);

        Assert.Equal(RealTexts(Language.FI)[TextKeys.LowFuel], Text(game, "Label"));
        Assert.Empty(game.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_removed_text_no_longer_hears_language_changes_and_a_hidden_one_catches_up_when_shown()
    {
        var game = Game(Scene(WithText("Live", TextKeys.Play, "…"), WithText("Removed", TextKeys.Play, "…"), WithText("Hidden", TextKeys.Play, "…")));
        game.Engine.Prefs.SetString("language", "EN");
        game.Frame();
        var l = LocalizationOf(game);
        var removed = game.Find("Removed");
        var removedMesh = removed.GetComponent<LocalizedTextMesh>()!;
        // The localized component alone is destroyed. The object and its UIText stay, so the text
        // can still be read later and must show the old English word.
        removedMesh.Destroy(removedMesh);
        var hidden = game.Find("Hidden");
        hidden.SetActive(false);
        // Kept as a reference, because after the restart a search by name finds the object of the
        // new scene and not this one.
        var oldScene = game.Find("Live").GetComponent<UIText>()!;
        game.Frame();

        l.SelectLanguage((int)Language.DE);
        var german = RealTexts(Language.DE)[TextKeys.Play];
        Assert.Equal(german, Text(game, "Live"));
        Assert.Equal("Play", removed.GetComponent<UIText>()!.Text);
        // A hidden text is not updated at the time of the pick. It gets the German word in the
        // frame after it is activated again.
        Assert.Equal("Play", hidden.GetComponent<UIText>()!.Text);

        hidden.SetActive(true);
        game.Frame();
        Assert.Equal(german, hidden.GetComponent<UIText>()!.Text);

        // After a reload, the texts of the old scene are gone and stay as they were.
        Restart(game);
        LocalizationOf(game).SelectLanguage((int)Language.RU);
        Assert.Equal(RealTexts(Language.RU)[TextKeys.Play], Text(game, "Live"));
        // The old text stays German while the new one with the same name turns Russian, which
        // shows that unloading the scene ended its subscription.
        Assert.Equal(german, oldScene.Text);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Without_a_localization_in_the_scene_a_text_keeps_its_words_and_says_so_each_frame()
    {
        // WithText is passed without Scene, so no Localization exists; the helper then makes the
        // canvas itself.
        var game = Game(WithText("Title", TextKeys.Play, "Play!"));
        game.Frames(3);

        Assert.Equal("Play!", Text(game, "Title"));
        // One text and three frames give three messages, so the widget looks for the localization
        // anew in each frame and does not give up.
        Assert.Equal(3, game.Log.Lines.Count(line => line.Message == "localization instance not found!"));
    }

    [Fact]
    public void A_failing_listener_does_not_keep_the_others_from_hearing()
    {
        var game = Game(Scene());
        game.Frame();
        var heard = 0;
        // The failing listener comes first. Invoking a multicast delegate in the plain way stops
        // at the first exception, so the second listener hears the change only if each one is
        // called and guarded separately.
        Listen(() => throw new InvalidOperationException("boom"));
        Listen(() => heard++);

        LocalizationOf(game).SelectLanguage((int)Language.FI);

        Assert.Equal(1, heard);
        Assert.Contains(game.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Texts_that_are_set_cost_nothing_per_frame()
    {
        var game = Game(Scene(engine =>
        {
            for (int i = 0; i < 20; i++)
            {
                // Even numbers become world texts and odd ones interface texts, so both kinds are
                // measured. The remainder starts the list of keys again when it is shorter than
                // 20.
                WithText("Text " + i, TextKeys.WinTexts[i % TextKeys.WinTexts.Count], "…", inWorld: i % 2 == 0)(engine);
            }
        }));
        game.Engine.Prefs.SetString("language", "RU");
        // The first frames load the file and set the texts, which allocates. They have to be over
        // before the counter is read.
        game.Frames(5);
        Assert.All(game.Engine.FindAll<LocalizedTextMesh>(), mesh => Assert.True(mesh.ready));

        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(300);

        // The limit is exactly zero for the thread that runs the frames, so a single string or
        // closure created in a text's update would fail the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Every_language_file_is_complete_translated_and_loads_without_a_complaint()
    {
        // This decoder throws on invalid bytes. The default one would put a replacement character
        // in their place, and a damaged file would pass unnoticed.
        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        var files = new Dictionary<Language, Dictionary<string, string>>();
        foreach (var language in AllLanguages)
        {
            var path = "Brindle/Localization/" + language;
            Assert.True(TextResources.IsPackaged(path), path + " is not packaged");
            using var doc = JsonDocument.Parse(strict.GetString(ReadPackaged(path)));
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var item in doc.RootElement.GetProperty("items").EnumerateArray())
            {
                var key = item.GetProperty("key").GetString()!;
                var value = item.GetProperty("value").GetString()!;
                // A repeated key is an error here, although the loader would accept the file, keep
                // the first value and log a warning.
                Assert.True(table.TryAdd(key, value), $"{path} repeats \"{key}\"");
                Assert.False(string.IsNullOrWhiteSpace(value), $"{path}: \"{key}\" is empty");
            }

            files[language] = table;
        }

        var english = files[Language.EN];
        foreach (var (language, table) in files)
        {
            // Both sides are sorted, so the files may list their keys in different orders, while a
            // missing key fails the test and so does a surplus one.
            Assert.Equal(english.Keys.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
            if (language == Language.EN)
            {
                continue;
            }

            foreach (var (key, value) in table)
            {
                if (key.StartsWith("lang_", StringComparison.Ordinal))
                {
                    Assert.Equal(english[key], value); // each language's own name, the same everywhere
                }
                else if (value == english[key])
                {
                    // A value equal to the English one is taken for a forgotten translation unless
                    // SameAsEnglish lists it. A new word that is rightly the same needs an entry
                    // there.
                    Assert.True(SameAsEnglish(language, key), $"{language}: \"{key}\" is still English (\"{value}\")");
                }
            }
        }

        // The congratulations are numbered from 1 without a gap, as the flight results pick them.
        Assert.Equal(TextKeys.WinTexts, english.Keys.Where(k => k.StartsWith("wintext", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        // The check above compares in ordinal order and this one by number. The two orders agree
        // up to nine entries, as "wintext10" sorts before "wintext2".
        Assert.Equal(TextKeys.WinTexts.Select((_, i) => "wintext" + (i + 1)), TextKeys.WinTexts);

        // Every key the code spells exists.
        var constants = typeof(TextKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        // Assert.All passes on an empty list, so without a minimum count the next line would prove
        // nothing if the reflection query stopped finding the constants.
        Assert.True(constants.Count > 30);
        Assert.All(constants, key => Assert.True(english.ContainsKey(key), $"TextKeys has \"{key}\", EN.json does not"));
        Assert.All(AllLanguages, lang => Assert.Equal(english["lang_" + lang], english[TextKeys.LanguageName(lang)]));

        // And the game reads each file whole, without a warning.
        var game = Game(Scene());
        game.Frame();
        foreach (var language in AllLanguages)
        {
            LocalizationOf(game).SelectLanguage((int)language);
            // The counts come from two separate readers, the parse above and the game's loader, so
            // an entry skipped by the loader shows up as a difference.
            Assert.Equal(files[language].Count, LocalizationOf(game).Count);
        }

        Assert.Empty(game.Log.Messages(LogLevel.Warning));
        Assert.Empty(game.Errors);
    }

    // Words that really are the same as the English: unit symbols in Latin script, and French cognates.
    /// <summary>
    /// The terms written down in Localization/TERMS.md: each language's word for the jetpack and the airbag (a
    /// pattern, as the words decline) and what it never says.
    /// </summary>
    public static TheoryData<Language, string, string, string[]> Terms => new()
    {
        { Language.FR, "propulseur", "coussin gonflable", new[] { @"\bjetpack", @"\bairbag", @"\bvous\b", @"\bvotre\b", @"\bvos\b" } },
        { Language.DE, "düsenrucksack", "luftkissen", new[] { "jetpack", "airbag" } },
        { Language.FI, "rakettirep", "turvatyyn", Array.Empty<string>() },
        { Language.ES, "mochila cohete", "bolsa de aire", new[] { "mochila propulsora", "jetpack", "airbag", @"\busted\b" } },
        { Language.PT, "mochila a jato", "bolsa de ar", new[] { "jetpack", "airbag", @"\bpartilh", "anónim", @"\bdefiniç", @"\becrã", @"\butilizador", @"\bteus?\b", @"\btuas?\b", @"\bés\b" } },
        { Language.RU, "ране?ц", "подушк", new[] { "джетпак", @"(?<!\p{L})вы(?!\p{L})", @"(?<!\p{L})ваш", @"(?<!\p{L})вам(?!\p{L})", @"(?<!\p{L})вас(?!\p{L})" } },
    };

    [Theory]
    [MemberData(nameof(Terms))]
    public void Each_language_names_a_thing_one_way_and_addresses_the_player_one_way(Language language, string jetpack, string airbag, string[] never)
    {
        var texts = ReadLanguageFile(language);
        foreach (var key in new[] { TextKeys.Jetpack, "hint_thrust", "average_joe_desc" })
        {
            // The patterns are written in lower case and matched by case, so the text is lowered
            // first; otherwise a term at the start of a sentence would be missed.
            Assert.Matches(jetpack, texts[key].ToLowerInvariant());
        }

        foreach (var key in new[] { TextKeys.Airbag, "upgrade_airbagTime" })
        {
            Assert.Matches(airbag, texts[key].ToLowerInvariant());
        }

        foreach (var (key, value) in texts)
        {
            foreach (var word in never)
            {
                // Patterns guarded on both sides hit whole words, and those guarded on the left
                // also catch longer forms: the Russian "ваш" finds its declined forms, while "вы"
                // must stand alone. An empty list, as for Finnish, forbids nothing.
                Assert.False(System.Text.RegularExpressions.Regex.IsMatch(value, word, System.Text.RegularExpressions.RegexOptions.IgnoreCase), $"{language}: \"{key}\" says \"{word}\": {value}");
            }
        }
    }

    [Fact]
    public void French_puts_a_no_break_space_before_every_two_part_mark()
    {
        foreach (var (key, value) in ReadLanguageFile(Language.FR))
        {
            for (int i = 0; i < value.Length; i++)
            {
                // A mark at the very start has nothing before it and is skipped. Elsewhere the
                // character before must be U+00A0, so an ordinary space fails, and so does the
                // second mark of "?!", because a mark precedes it.
                if (value[i] is '!' or '?' or ':' or ';' && i > 0)
                {
                    Assert.True(value[i - 1] == '\u00a0', $"FR: \"{key}\" has '{value[i - 1]}' before '{value[i]}': {value}");
                }
            }
        }
    }

    [Fact]
    public void Portuguese_calls_the_settings_page_what_the_menu_calls_it()
    {
        var texts = ReadLanguageFile(Language.PT);
        // The two texts live under separate keys, so changing one in the Portuguese file means
        // changing the other as well.
        Assert.Equal(texts[TextKeys.MenuSettings], texts["settings_title"]);
    }

    private static Dictionary<string, string> ReadLanguageFile(Language language)
    {
        // Loads through the game's own TextResources and throws if the file is missing, so a test
        // stops with the language named instead of failing later on a null.
        var text = TextResources.Load("Brindle/Localization/" + language) ?? throw new InvalidOperationException($"no {language} file");
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        return doc.RootElement.GetProperty("items").EnumerateArray().ToDictionary(i => i.GetProperty("key").GetString()!, i => i.GetProperty("value").GetString()!);
    }

    /// <summary>
    /// Each line joins the keys of one pattern with the languages allowed to share the English
    /// word; the alternatives after "is" are grouped before the &amp;&amp; applies. Kilometres, for
    /// example, passes for German and fails for Russian, whose units must be translated.
    /// </summary>
    private static bool SameAsEnglish(Language language, string key) =>
        (key is TextKeys.Kilometres or TextKeys.Metres && language != Language.RU)
        || (language == Language.FR && key is TextKeys.Distance or TextKeys.Parachute)
        || (language is Language.FR or Language.DE && key is TextKeys.MaxLevel)
        || (language == Language.DE && key is TextKeys.MenuDemo)
        || (language == Language.FR && key is TextKeys.OptionsTitle or "control_parachute")
        || (language is Language.FR or Language.DE && key is "control_pause")
        || (language == Language.DE && key is TextKeys.OptionsGamepad)
        || (language != Language.RU && key is TextKeys.Ninja); // a ninja is a ninja in every Latin script

    // Scenes ----------------------------------------------------------------------------------------

    private static Action<Engine> Scene(params Action<Engine>[] parts) => engine =>
    {
        // The builder runs again at each load of the scene, including a restart. The canvas and
        // the Localization come before the parts, because WithText looks for the canvas and
        // WithDropdown needs both.
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var l = engine.CreateObject("Localization").AddComponent<Localization>();
        l.selectedLanguage = SceneDefault;
        foreach (var part in parts)
        {
            part(engine);
        }
    };

    private static Action<Engine> WithText(string name, string key, string shown, bool inWorld = false) => engine =>
    {
        var canvas = engine.FindByName("Canvas");
        // Scene normally supplies the canvas. This branch serves a text used on its own; a world
        // text has no need of a canvas and is created without a parent.
        if (canvas is null && !inWorld)
        {
            canvas = engine.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
        }

        var obj = engine.CreateObject(name, inWorld ? null : canvas);
        if (inWorld)
        {
            obj.AddComponent<WorldText>().Text = shown;
        }
        else
        {
            obj.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 80));
            obj.AddComponent<UIText>().Text = shown;
        }

        obj.AddComponent<LocalizedTextMesh>().key = key;
    };

    private static void WithDropdown(Engine engine)
    {
        // Requires a canvas and a Localization, so this part has to be passed to Scene and not
        // used on its own.
        var canvas = engine.FindByName("Canvas")!;
        var d = engine.CreateObject("Languages", canvas);
        d.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(400, 70));
        d.AddComponent<UIImage>();
        var caption = engine.CreateObject("Caption", d);
        caption.AddComponent<UIRect>().Stretch();
        var dropdown = d.AddComponent<Dropdown>();
        dropdown.CaptionText = caption.AddComponent<UIText>();
        // The drop-down is handed over while the scene is being built, before the first frame, so
        // the localization can fill in its options and current value when it starts.
        engine.FindFirst<Localization>()!.languageDropdown = dropdown;
    }

    // Helpers ---------------------------------------------------------------------------------------

    private TestGame Game(Action<Engine> scene)
    {
        var game = new TestGame(scene);
        // Registered at once, so Dispose takes the scene down even when an assertion fails halfway
        // through the test.
        games.Add(game);
        return game;
    }

    private void Listen(Action action)
    {
        // The wrapper is stored in a variable because the same delegate has to be remembered,
        // subscribed and later removed.
        Localization.LanguageChange listener = () => action();
        listeners.Add(listener);
        Localization.OnLanguageChanged += listener;
    }

    private static void Restart(TestGame game)
    {
        // The reload replaces the scene's objects, so a component fetched before this call belongs
        // to the old scene and has to be looked up again.
        game.Engine.Scenes.ReloadActiveScene();
        game.Frame(); // the reload happens at the end of this frame
        game.Frame(); // the new scene starts
    }

    private static Localization LocalizationOf(TestGame game) => game.Engine.FindFirst<Localization>()!;

    private static string Text(TestGame game, string name)
    {
        var obj = game.Find(name);
        // An interface text is preferred and a world text is the fallback. The object must carry
        // one of them, or the read fails on null.
        return obj.GetComponent<UIText>()?.Text ?? obj.GetComponent<WorldText>()!.Text;
    }

    private static byte[] ReadPackaged(string path)
    {
        // Reads the embedded resource directly, past TextResources, so a file replaced by a test
        // cannot leak into the expected texts.
        using var stream = typeof(Localization).Assembly.GetManifestResourceStream(path)!;
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>A language's real texts, read straight from the packaged file.</summary>
    private static Dictionary<string, string> RealTexts(Language language)
    {
        // ToDictionary throws on a repeated key, so this helper demands stricter files than the
        // loader does.
        using var doc = JsonDocument.Parse(ReadPackaged("Brindle/Localization/" + language));
        return doc.RootElement.GetProperty("items").EnumerateArray()
            .ToDictionary(i => i.GetProperty("key").GetString()!, i => i.GetProperty("value").GetString()!, StringComparer.Ordinal);
    }

    /// <summary>
    /// Writes the real table back as JSON without one key, in the "items", "key" and "value" form
    /// the loader reads. If the key is not there, the result holds the full table.
    /// </summary>
    private static string FileWithout(Language language, string key) =>
        JsonSerializer.Serialize(new LocalizationData
        {
            items = RealTexts(language).Where(p => p.Key != key).Select(p => new LocalizationItem { key = p.Key, value = p.Value }).ToArray(),
        });

    private static Vector2 Centre(TestGame game, string name) => PointerClicks.CentreOf(game.Find(name));

    private static void Click(TestGame game, Vector2 at)
    {
        // Press and release are both queued before the frame runs, so one frame handles the whole
        // click.
        game.Host.PointerDown(at);
        game.Host.PointerUp(at);
        game.Frame();
    }
}
