/*
 * Drives the settings page, music player, click sounds, consent card, privacy links and language
 * list in a headless game. Tests that go through the page open it with OpenSettings, act with
 * Press, Drag or ClickButton, and then read static state such as SoundVolume and DataPrivacy, the
 * preference store or a recording device. Tests of what lasts across a restart dispose one game
 * and build a second over the same folder. The tests of song choice build a bare engine instead
 * and script its random draws. Input and layout take effect as frames run, so the helpers run
 * frames around their pointer events.
 */
using System.Reflection;
using Brindle.Content.Sound;
using Brindle.Desktop;
using Brindle.Flight;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Brindle.Services;
using Brindle.Tests.Flight;
using Microsoft.Xna.Framework;

namespace Brindle.Tests;

public class SettingsTests
{
    /// <summary>
    /// Each slider gets one value on either side of SoundVolume.OffThreshold: 0.005 is under one
    /// hundredth and must become 0 with the off icon, while 0.5 is kept and shows the on icon.
    /// </summary>
    [Theory]
    [InlineData(SettingsPage.EffectsSliderName, 0.005f, 0f, false)]
    [InlineData(SettingsPage.EffectsSliderName, 0.5f, 0.5f, true)]
    [InlineData(SettingsPage.MusicSliderName, 0.005f, 0f, false)]
    [InlineData(SettingsPage.MusicSliderName, 0.5f, 0.5f, true)]
    public void Dragging_a_volume_slider_sets_its_volume_and_its_icon(string slider, float dragTo, float volume, bool iconOn)
    {
        using var game = new FlightGame();
        OpenSettings(game);

        Drag(game, slider, dragTo);

        // Compared at two decimals, because the value comes from a pointer position on the track
        // and need not hit the fraction exactly.
        Assert.Equal(volume, VolumeOf(slider), 2);
        AssertIcon(game, slider, iconOn);
    }

    [Theory]
    [InlineData(SettingsPage.EffectsSliderName)]
    [InlineData(SettingsPage.MusicSliderName)]
    public void A_slider_standing_at_exactly_one_hundredth_counts_as_off(string slider)
    {
        using var game = new FlightGame();
        OpenSettings(game);
        // Starts from a volume that is clearly on, so the zero and the off icon checked below can
        // only come from the change to the threshold.
        Drag(game, slider, 0.6f);

        // Set directly, since a drag could land a little to either side of the threshold and miss
        // the boundary case.
        game.Engine.FindByName(slider)!.GetComponent<Slider>()!.Value = SoundVolume.OffThreshold;
        game.Frames(1);

        // Compared without tolerance: a volume left at 0.01 would fail, so the threshold itself
        // belongs to the off range.
        Assert.Equal(0f, VolumeOf(slider));
        AssertIcon(game, slider, on: false);
    }

    [Fact]
    public void The_music_slider_is_heard_at_once_and_the_effects_slider_only_in_later_sounds()
    {
        var device = new RecordingAudioBackend();
        using var game = new FlightGame(audio: new AudioSystem(device));
        OpenSettings(game);
        var song = BackgroundMusic.instance!.musicSource!;
        Assert.True(song.IsPlaying);
        // Counts the clicks heard so far, which proves that clicks[0] further down was started
        // before the effects slider moved.
        var firstClick = device.All("start").Count(c => c.Clip == SoundBank.Shared.Click);
        Assert.True(firstClick > 0, "opening the page clicked");

        Drag(game, SettingsPage.MusicSliderName, 0.25f);
        Drag(game, SettingsPage.EffectsSliderName, 0.3f);

        // The song playing took the new music volume on the device; no click already started took the new effects volume.
        var songApply = device.All("apply").Last(c => c.Clip == song.Clip);
        // The last settings applied to the song's clip count, as the drag passes through other
        // volumes on its way to 0.25.
        Assert.Equal(0.25f, songApply.Settings.Volume, 2);
        Assert.DoesNotContain(device.All("apply"), c => c.Clip == SoundBank.Shared.Click && Math.Abs(c.Settings.Volume - SoundVolume.sfxVolume) < 0.001f);

        game.ClickButton(SettingsPage.BackButtonName);
        // The back button clicks after both drags, so the last click in the list is the first one
        // expected at the new volume, while the first keeps the 0.8 it started with.
        var clicks = device.All("start").Where(c => c.Clip == SoundBank.Shared.Click).ToList();
        Assert.Equal(0.8f, clicks[0].Settings.Volume, 3);
        Assert.Equal(SoundVolume.sfxVolume, clicks[^1].Settings.Volume, 3);
        // Shows that the drag really arrived near 0.3; the comparison above would also hold if the
        // effects volume had stayed at 0.8.
        Assert.InRange(SoundVolume.sfxVolume, 0.28f, 0.32f);
    }

    [Fact]
    public void Volumes_and_vibration_set_on_the_page_are_kept_when_it_closes_and_last_across_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("brindle-volume-").FullName;
        try
        {
            // The inner block disposes the first game before the second opens the same folder, so
            // the second can only learn the values from what was stored.
            using (var game = new FlightGame(PreferenceStore.Open(folder)))
            {
                OpenSettings(game);
                Drag(game, SettingsPage.MusicSliderName, 0.005f);
                Drag(game, SettingsPage.EffectsSliderName, 0.4f);
                Press(game, SettingsPage.VibrationSwitchName);
                Assert.False(GameManager.hapticFeedback);
                game.ClickButton(SettingsPage.BackButtonName);
            }

            // The process ends without a flight: what the page saved is what the next start finds.
            using var again = new FlightGame(PreferenceStore.Open(folder));
            Assert.Equal(0f, SoundVolume.musicVolume);
            Assert.InRange(SoundVolume.sfxVolume, 0.38f, 0.42f);
            Assert.False(GameManager.hapticFeedback);
            OpenSettings(again);
            Assert.False(again.Engine.FindByName(SettingsPage.VibrationSwitchName)!.GetComponent<Toggle>()!.IsOn);
            AssertIcon(again, SettingsPage.MusicSliderName, on: false);
            // Checks the audio source as well as the static volume, since a restored setting that
            // never reached the player would still be heard.
            Assert.Equal(0f, BackgroundMusic.instance!.musicSource!.Volume);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The numbers are zero-based positions in the song list. In the first row both draws give 1,
    /// so the player has to step on to 2; in the second both give 2, the last of three, so it wraps
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1, 2)] // song 2 ended and the draw is 2 again: song 3
    [InlineData(3, 2, 2, 0)] // the last ended and the draw is the last: the first
    [InlineData(3, 0, 2, 2)] // a draw of another song plays it
    [InlineData(1, 0, 0, 0)] // one song repeats
    public void After_a_song_ends_the_next_is_drawn_but_never_the_same_one_twice(int songCount, int first, int draw, int expected)
    {
        var device = new RecordingAudioBackend();
        // The two scripted values are used in order, one for the first song and one for its
        // successor. For the first row both are (1 + 0.5) / 3 = 0.5.
        var engine = new Platform.Engine(new PreferenceStore(), new ScriptedRandom(DrawOf(first, songCount), DrawOf(draw, songCount)), new FakeDevice(), new AudioSystem(device));
        GameSetup.Configure(engine);
        var host = new HeadlessHost(engine);
        // Each clip lasts 0.2 s, so the first one ends and the second starts well before the run
        // limit, and each has its own object for the identity checks.
        var songs = Enumerable.Range(0, songCount).Select(i => new AudioClip("song " + i, Synth.Sine(220f * (i + 1), 0.2f, 0.1f))).ToArray();
        var player = engine.CreateObject("Background Music");
        var source = player.AddComponent<AudioSource>();
        // Keeps the source from starting by itself, so the starts recorded on the device come from
        // the music player.
        source.PlayOnAwake = false;
        var music = player.AddComponent<BackgroundMusic>();
        // Source and songs are assigned after the component is added but before the host runs its
        // first frame, which is when the player needs them.
        music.musicSource = source;
        music.songs = songs;

        // The result is not asserted here; if no second song starts within the limit, reading
        // started[1] below fails the test.
        host.RunUntil(() => device.All("start").Count() >= 2, 120);

        var started = device.All("start").Select(c => c.Clip).ToList();
        Assert.Same(songs[first], started[0]);
        Assert.Same(songs[expected], started[1]);
        Assert.Equal(expected, music.currentSong);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Only_with_a_sound_device_is_a_song_asked_for_and_then_only_the_one_drawn(bool device, int expectedAsked)
    {
        // One draw is enough because only the first song is reached: DrawOf(1, 3) is 0.5, which
        // picks index 1. The silent audio system stands for a machine without a sound device.
        var engine = new Platform.Engine(new PreferenceStore(), new ScriptedRandom(DrawOf(1, 3)), new FakeDevice(), device ? new AudioSystem(new RecordingAudioBackend()) : AudioSystem.CreateSilent());
        GameSetup.Configure(engine);
        var host = new HeadlessHost(engine);
        // The wrapper notes each read through its indexer and throws when enumerated, so a player
        // that walked the whole list would fail the test.
        var songs = new CountingSongs(Enumerable.Range(0, 3).Select(i => new AudioClip("song " + i, Synth.Sine(220f * (i + 1), 0.2f, 0.1f))).ToArray());
        var player = engine.CreateObject("Background Music");
        var source = player.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var music = player.AddComponent<BackgroundMusic>();
        music.musicSource = source;
        music.songs = songs;

        host.RunFrames(5); // well inside the first song (0.2 s)

        // The count must be exactly one with a device, so reading the drawn song twice or touching
        // a neighbour fails, and zero without one.
        Assert.Equal(expectedAsked, songs.Asked.Count);
        Assert.Equal(device, source.IsPlaying);
        if (device)
        {
            Assert.Equal(1, songs.Asked[0]);
        }
    }

    [Fact]
    public void Reloading_the_flight_scene_keeps_the_song_playing_on_the_one_music_player()
    {
        var device = new RecordingAudioBackend();
        using var game = new FlightGame(audio: new AudioSystem(device));
        var music = BackgroundMusic.instance!;
        var song = music.musicSource!.Clip;
        // Counts only clips from the song bank, because pressing Play also starts a click that
        // must not disturb the comparison after the reload.
        var songStarts = device.All("start").Count(c => SoundBank.Shared.Songs.Contains(c.Clip!));

        game.PressPlay();
        game.Controller.Restart();
        game.Frames(5);

        Assert.Same(music, BackgroundMusic.instance);
        // Inactive objects are included so that a second player that was merely switched off would
        // be found too.
        Assert.Single(game.Engine.FindAll<BackgroundMusic>(includeInactive: true));
        Assert.Same(song, music.musicSource!.Clip);
        Assert.True(music.musicSource.IsPlaying);
        // An unchanged number of starts rules out that the same song was stopped and begun again,
        // which the checks on clip and playing state would not notice.
        Assert.Equal(songStarts, device.All("start").Count(c => SoundBank.Shared.Songs.Contains(c.Clip!)));
    }

    [Fact]
    public void A_click_on_a_button_that_loads_the_scene_is_heard_to_its_end()
    {
        var device = new RecordingAudioBackend();
        using var game = new FlightGame(audio: new AudioSystem(device));
        // Kept before the click, because the load puts another object into the static instance and
        // the old player could not be reached through it afterwards.
        var before = ButtonSound.instance!;

        game.ClickButton("Play"); // reloads the flight scene
        game.Frames(1);

        Assert.NotSame(before, ButtonSound.instance);
        Assert.False(before.IsDestroyed);
        Assert.True(before.audioSource!.IsPlaying, "the click goes on after the load");
        // Finds the voice of the latest click and looks for it among the stops; other sounds may
        // be stopped by the load without failing this.
        Assert.DoesNotContain(device.All("stop"), c => c.Voice == device.All("start").Last(s => s.Clip == SoundBank.Shared.Click).Voice);

        // Waits the length of the click plus a tenth of a second, so the sound has run out and the
        // old player has had frames in which to remove itself.
        game.Seconds(SoundBank.Shared.Click.Length + 0.1);
        Assert.True(before.IsDestroyed, "the old click player removes itself once silent");
        Assert.Single(game.Engine.FindAll<ButtonSound>(includeInactive: true));
    }

    [Fact]
    public void A_button_with_its_own_click_plays_it_at_the_effects_volume_and_lets_go_of_the_button_when_removed()
    {
        var device = new RecordingAudioBackend();
        var engine = new Platform.Engine(new PreferenceStore(), new ScriptedRandom(0.5f), new FakeDevice(), new AudioSystem(device));
        GameSetup.Configure(engine);
        engine.Screen.Resize(1280, 720);
        var host = new HeadlessHost(engine);
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = UiKit.Button(engine, canvas, "Lonely Button", UiKit.Centre, Vector2.Zero, new Vector2(300f, 120f), Color.White, null, null);
        var source = button.Object.AddComponent<AudioSource>();
        source.Clip = SoundBank.Shared.Click;
        var single = button.Object.AddComponent<ButtonSoundSingle>();
        SoundVolume.sfxVolume = 0.35f;
        host.RunFrame();
        Assert.Empty(device.All("start")); // nothing plays by itself

        host.ClickOn(button.Object);
        // Single also demands that the click started exactly one sound.
        Assert.Equal(0.35f, device.All("start").Single().Settings.Volume, 3);

        // Only the sound component is destroyed and the button stays clickable. The frame after
        // the request lets the removal take effect, and a handler still attached would then add a
        // second start.
        engine.Lifecycle.RequestDestroy(single);
        host.RunFrame();
        host.ClickOn(button.Object);
        Assert.Single(device.All("start"));
    }

    [Fact]
    public void On_the_first_start_the_consent_card_shows_on_and_switching_it_off_stops_analytics_at_once()
    {
        // The answer is left open, so the card is still up when the test begins to look.
        using var game = new FlightGame(answerConsent: false);
        Assert.True(game.IsShown(ConsentDialog.DialogName));
        var toggle = game.Engine.FindByName(ConsentDialog.SwitchName)!.GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);
        Assert.True(DataPrivacy.analyticsConsent);
        // Consent is already in force by default, yet nothing is stored, so the absent key still
        // marks a choice that has not been made.
        Assert.False(game.Prefs.HasKey(DataPrivacy.ConsentKey));

        Press(game, ConsentDialog.SwitchName);
        Assert.True(DataPrivacy.analyticsConsent, "the switch alone decides nothing until OK");
        game.ClickButton(ConsentDialog.OkButtonName);

        Assert.False(game.IsShown(ConsentDialog.DialogName));
        // The fallback of -1 tells a stored refusal, 0, from a key that was never written.
        Assert.Equal(0, game.Prefs.GetInt(DataPrivacy.ConsentKey, -1));
        Assert.False(DataPrivacy.analyticsConsent);
        game.PressPlay();
        // Playing on after the refusal must leave the analytics lines empty, which covers the time
        // before the answer as well as the flight.
        Assert.Empty(((AnalyticsSdk)game.Engine.Analytics).Lines);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, false)] // anything but 1 is a refusal
    public void A_later_start_restores_the_stored_choice_without_the_card(int stored, bool consent)
    {
        var prefs = new PreferenceStore();
        // Written before the game is built, because the stored choice is read as the game starts.
        prefs.SetInt(DataPrivacy.ConsentKey, stored);
        using var game = new FlightGame(prefs);

        Assert.False(game.IsShown(ConsentDialog.DialogName));
        Assert.Equal(consent, DataPrivacy.analyticsConsent);
        // The card is hidden, so its switch is looked up among inactive objects too; it has to
        // agree with the consent even though nobody has seen it.
        Assert.Equal(consent, game.Engine.FindAll<Toggle>(includeInactive: true).Single(t => t.Name == ConsentDialog.SwitchName).IsOn);
        // Starting must not rewrite the stored number: a 7 counts as a refusal but remains 7.
        Assert.Equal(stored, game.Prefs.GetInt(DataPrivacy.ConsentKey));
    }

    [Fact]
    public void The_settings_page_reopens_the_card_showing_the_choice_in_force_and_a_new_choice_counts()
    {
        var prefs = new PreferenceStore();
        // Begins with a refusal, so the switch must show off, one press turns it on, and OK stores
        // 1.
        prefs.SetInt(DataPrivacy.ConsentKey, 0);
        using var game = new FlightGame(prefs);
        OpenSettings(game);

        game.ClickButton(SettingsPage.ConsentButtonName);
        Assert.True(game.IsShown(ConsentDialog.DialogName));
        Assert.False(game.Engine.FindByName(ConsentDialog.SwitchName)!.GetComponent<Toggle>()!.IsOn);

        Press(game, ConsentDialog.SwitchName);
        game.ClickButton(ConsentDialog.OkButtonName);
        Assert.True(DataPrivacy.analyticsConsent);
        Assert.Equal(1, game.Prefs.GetInt(DataPrivacy.ConsentKey));
        Assert.True(game.IsShown(SettingsPage.PageName), "the page stays open behind the card");
    }

    /// <summary>
    /// The rows cover, in order, no file, a trailing slash, a variable that beats the file, two
    /// values with unusable schemes, and a file that is not JSON. The last two fall back to the
    /// default site, as the first does.
    /// </summary>
    [Theory]
    [InlineData(null, null, "https://brindle-game.example")]
    [InlineData("{ \"siteUrl\": \"https://staging.example.org/\" }", null, "https://staging.example.org")]
    [InlineData("{ \"siteUrl\": \"https://staging.example.org\" }", "http://localhost:8080", "http://localhost:8080")]
    [InlineData("{ \"siteUrl\": \"file:///etc\" }", "javascript:alert(1)", "https://brindle-game.example")]
    [InlineData("{ not json", null, "https://brindle-game.example")]
    public void The_privacy_pages_open_on_the_site_of_the_settings(string? file, string? environment, string site)
    {
        var folder = Directory.CreateTempSubdirectory("brindle-site-").FullName;
        try
        {
            if (file is not null)
            {
                File.WriteAllText(Path.Combine(folder, ServiceSettings.FileName), file);
            }

            // The lambda takes the place of the process environment and answers for one name only,
            // so variables set on the machine cannot change the result. The trimmed slash lets
            // both spellings of the address count as equal.
            Assert.Equal(site, ServiceSettings.Load(folder, name => name == ServiceSettings.SiteUrlVariable ? environment : null).SiteUrl.TrimEnd('/'));

            // Rows with a variable stop here, since the game below is given only the folder and
            // has no lambda to read the variable from.
            if (environment is null)
            {
                using var game = new FlightGame(PreferenceStore.Open(folder));
                var browser = new RecordingBrowser();
                // Replaces the browser before the buttons are clicked, so the addresses are
                // recorded and no real page opens.
                game.Engine.Browser = browser;
                OpenSettings(game);
                game.ClickButton(SettingsPage.PrivacyButtonName);
                game.ClickButton(SettingsPage.PartnersButtonName);
                // Checks order and joining: for the row whose setting ends in a slash, the result
                // must still have a single slash before the page name.
                Assert.Equal(new[] { site + "/privacy", site + "/partners" }, browser.Opened);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows cover schemes other than web ones, relative paths, an empty text, and a web scheme
    /// with no host after it.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/privacy")]
    [InlineData("privacy")]
    [InlineData("")]
    [InlineData("ftp://example.org/x")]
    [InlineData("https://")]
    public void The_browser_opens_only_absolute_web_addresses(string url)
    {
        using var log = Log.Capture();
        var recording = new RecordingBrowser();

        Assert.False(recording.Open(url));
        Assert.False(new SystemBrowser().Open(url)); // refused before anything is started
        Assert.Empty(recording.Opened);
        // One warning comes from each of the two browsers, so both must refuse aloud.
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count(w => w.Contains("not opening")));
    }

    [Fact]
    public void The_language_picked_in_the_drop_down_switches_every_open_text_at_once_and_lasts_across_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("brindle-language-").FullName;
        try
        {
            // The expected texts are read from the game's own language table, so rewording a
            // translation does not break the test.
            var russian = Table("RU");
            using (var game = new FlightGame(PreferenceStore.Open(folder)))
            {
                OpenSettings(game);
                var dropdown = game.Engine.FindByName(SettingsPage.LanguageDropdownName)!.GetComponent<Dropdown>()!;
                // The order matters as well as the names, because the next step picks the entry by
                // its position.
                Assert.Equal(new[] { "English", "Français", "Deutsch", "Suomi", "Español", "Português", "Русский" }, dropdown.Options);

                Press(game, SettingsPage.LanguageDropdownName);
                // Items are named by zero-based position, so 6 is the seventh entry, Русский.
                game.ClickButton("Item 6");

                Assert.Equal("RU", game.Prefs.GetString(Localization.LanguageKey));
                // Checked while the page is still open, which is what proves that texts already on
                // screen change without being reopened.
                AssertRussian(game, russian);
                game.ClickButton(SettingsPage.BackButtonName);
                game.Frames(1);
                Assert.Equal(russian[TextKeys.Play], TextOf(game, "Play", null));
                Assert.StartsWith(russian[TextKeys.TotalDistance], game.Engine.FindByName("Total")!.GetComponent<UIText>()!.Text);
                // Single with the filter expects exactly one display to have its text assigned,
                // and fails if the scene gains a second.
                var best = game.Engine.FindAll<RecordTextDisplay>().Single(d => d.recordText is not null);
                Assert.StartsWith(russian[TextKeys.Best], best.recordText!.Text); // hidden behind the page when it changed
            }

            // Built after the first game is disposed and with no language picked, so the Russian
            // texts can only come from the stored preference.
            using var again = new FlightGame(PreferenceStore.Open(folder));
            Assert.Equal(Localization.Language.RU, again.Engine.FindFirst<Localization>()!.selectedLanguage);
            Assert.Equal(russian[TextKeys.Play], TextOf(again, "Play", null));
            OpenSettings(again);
            AssertRussian(again, russian);
            again.ClickButton(SettingsPage.ConsentButtonName);
            again.Frames(1);
            Assert.Equal(russian[TextKeys.ConsentTitle], TextOf(again, ConsentDialog.DialogName, "Title"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Scene_reloads_leave_no_stale_listeners_on_the_language_event()
    {
        using var game = new FlightGame();
        game.PressPlay();
        // The baseline is taken once a flight has begun, so it is compared with the same scene
        // after its reloads.
        var listeners = LanguageListeners();

        for (int i = 0; i < 3; i++)
        {
            game.Controller.Restart();
            game.Frames(3);
        }

        // One listener left behind by each reload would make the count grow by three.
        Assert.Equal(listeners, LanguageListeners());
        // The count alone would miss a dead listener that took the place of a live one, so each
        // target is checked too. The pattern lets null targets and objects that are not components
        // pass.
        Assert.All(LanguageListenerTargets(), target => Assert.False(target is Component { IsDestroyed: true }, $"{target} is destroyed but still listens"));
    }

    private static void AssertRussian(FlightGame game, Dictionary<string, string> russian)
    {
        Assert.Equal(russian[TextKeys.Settings], TextOf(game, SettingsPage.PageName, "Title"));
        Assert.Equal(russian[TextKeys.Music], TextOf(game, "Music Row", "Label"));
    }

    /// <summary>
    /// Finds the first rectangle named parent, even an inactive one, then a text below it. With no
    /// child it takes the first text; otherwise the text, or the object directly above it, must
    /// bear the child's name. The flag only widens the search for texts, and First throws when
    /// nothing matches.
    /// </summary>
    private static string TextOf(FlightGame game, string parent, string? child, bool includeInactive = false)
    {
        var root = game.Engine.FindAll<UIRect>(includeInactive: true).First(r => r.Name == parent).Object;
        var texts = root.GetComponentsInChildren<UIText>(includeInactive);
        return (child is null ? texts.First() : texts.First(t => t.Name == child || t.Object.Transform.Parent?.Object.Name == child)).Text;
    }

    /// <summary>
    /// Turns the language resource into a lookup by key; a missing resource or a key that occurs
    /// twice throws and fails the calling test.
    /// </summary>
    private static Dictionary<string, string> Table(string language)
    {
        var text = TextResources.Load("Brindle/Localization/" + language)!;
        var data = System.Text.Json.JsonSerializer.Deserialize<LocalizationData>(text)!;
        return data.items!.ToDictionary(i => i!.key!, i => i!.value!);
    }

    private static int LanguageListeners() => GameRun.Current.languageListeners.Count;

    /// <summary>
    /// A delegate to a static method has no target, hence the nullable elements.
    /// </summary>
    private static IEnumerable<object?> LanguageListenerTargets() =>
        GameRun.Current.languageListeners.Select(d => (object?)d.Target);

    /// <summary>
    /// Gives a value in the middle of the slot for the index, away from the borders where rounding
    /// could pick a neighbour: index 0 of 3 gives about 0.167 and index 2 about 0.833.
    /// </summary>
    private static float DrawOf(int index, int count) => (index + 0.5f) / count;

    /// <summary>
    /// Any name other than the effects slider's is read as the music volume.
    /// </summary>
    private static float VolumeOf(string slider) => slider == SettingsPage.EffectsSliderName ? SoundVolume.sfxVolume : SoundVolume.musicVolume;

    private static void OpenSettings(FlightGame game)
    {
        game.Frames(1); // a screen shown in the last frame is laid out in this one
        game.ClickButton(MenuPages.SettingsButtonName);
        Assert.True(game.IsShown(SettingsPage.PageName));
    }

    /// <summary>
    /// Checks both pictures of the pair, so showing the two together or neither fails as surely as
    /// showing the wrong one.
    /// </summary>
    private static void AssertIcon(FlightGame game, string slider, bool on)
    {
        var volume = game.Engine.FindFirst<SoundVolume>()!;
        var (onPicture, offPicture) = slider == SettingsPage.EffectsSliderName ? (volume.sfxOn!, volume.sfxOff!) : (volume.musicOn!, volume.musicOff!);
        Assert.Equal(on, onPicture.ActiveSelf);
        Assert.Equal(!on, offPicture.ActiveSelf);
    }

    /// <summary>Presses a widget in its middle and lets go, as a mouse click does.</summary>
    private static void Press(FlightGame game, string name)
    {
        // Runs a frame first so that a widget shown just before has its place on the screen when
        // the click is aimed at it.
        game.Frames(1);
        game.Host.ClickOn(game.Engine.FindByName(name)!);
    }

    /// <summary>Grabs a slider's handle and drags it to a fraction of the track.</summary>
    private static void Drag(FlightGame game, string name, float fraction)
    {
        var rect = game.Engine.FindByName(name)!.GetComponent<UIRect>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        // The extremes are found by comparison, so the order in which the corners arrive does not
        // matter. Each bound starts at the opposite limit and is replaced by the first corner.
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (var c in corners)
        {
            left = Math.Min(left, c.X);
            right = Math.Max(right, c.X);
            bottom = Math.Min(bottom, c.Y);
            top = Math.Max(top, c.Y);
        }

        var y = (bottom + top) * 0.5f;
        // The press has to land on the handle, so it starts where the current value puts it. On a
        // track from 100 to 300, a value of 0.8 gives x = 260, and a drag to 0.25 ends at 150.
        var start = new Vector2(MathHelper.Lerp(left, right, rect.GetComponent<Slider>()!.NormalizedValue), y);
        game.Host.PointerDown(start);
        game.Host.RunFrame();
        var end = new Vector2(MathHelper.Lerp(left, right, fraction), y);
        // Goes through the halfway point, with a frame after each event, so the slider sees a
        // press, two moves and a release one after another instead of a single jump.
        game.Host.PointerMove((start + end) * 0.5f);
        game.Host.RunFrame();
        game.Host.PointerMove(end);
        game.Host.RunFrame();
        game.Host.PointerUp(end);
        game.Host.RunFrame();
    }

    [Fact]
    public void Escape_with_the_language_list_open_closes_the_list_and_keeps_the_page()
    {
        using var game = new FlightGame();
        OpenSettings(game);
        var list = game.Engine.FindByName(SettingsPage.LanguageDropdownName)!.GetComponent<Dropdown>()!;
        game.Host.ClickOn(list.Object);
        game.Frame();
        Assert.True(list.IsOpen);

        // The first Escape may only reach the list; the same key pressed again, with the list
        // closed, is what closes the page.
        game.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        game.Frame();
        Assert.False(list.IsOpen);
        Assert.True(game.IsShown(SettingsPage.PageName));

        game.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        game.Frame();
        Assert.False(game.IsShown(SettingsPage.PageName));
    }

    [Theory]
    [InlineData("Language Row", "Globe Icon")]
    [InlineData("Vibration Row", "Vibration Icon")]
    public void Each_settings_row_shows_an_icon_of_its_own_thing(string row, string icon)
    {
        using var game = new FlightGame();
        OpenSettings(game);
        var page = game.Engine.FindByName(SettingsPage.PageName)!;
        var found = page.GetComponentsInChildren<UIRect>().Select(r => r.Object).FirstOrDefault(o => o.Name == row);
        Assert.NotNull(found);
        // Keeps names ending in a space and Icon, in the order the search returns them, so the
        // first entry is the row's leading picture.
        var icons = found!.GetComponentsInChildren<UIRect>().Select(r => r.Object.Name).Where(n => n.EndsWith(" Icon", StringComparison.Ordinal)).ToList();
        Assert.Equal(icon, icons[0]); // the row's own icon comes first, before any control's
        // The two names excluded here must not appear anywhere in the row, not only in first
        // place.
        Assert.DoesNotContain("Settings Icon", icons);
        Assert.DoesNotContain("Spin Icon", icons);
    }

    /// <summary>Songs that note which of them were asked for (asking is what makes a song of the bank).</summary>
    private sealed class CountingSongs(AudioClip[] clips) : IReadOnlyList<AudioClip>
    {
        /// <summary>
        /// Holds the indexes in the order they were read, with repeats kept, so a song asked for
        /// twice counts twice.
        /// </summary>
        public List<int> Asked { get; } = new();

        /// <summary>
        /// Asking for the length is not recorded, since a player needs it to turn a draw into an
        /// index.
        /// </summary>
        public int Count => clips.Length;

        public AudioClip this[int index]
        {
            get
            {
                Asked.Add(index);
                return clips[index];
            }
        }

        /// <summary>
        /// Enumerating would touch every song, so it throws at once and a foreach over the list
        /// cannot pass unnoticed.
        /// </summary>
        public IEnumerator<AudioClip> GetEnumerator() => throw new InvalidOperationException("every song was asked for");

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
