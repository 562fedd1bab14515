/*
 * Builds the settings page as a tree of interface objects and connects its controls to their
 * handlers, and also makes a scene's music and click players. Build lays the page out from the top
 * down through Row, VolumeRow, Dropdown and Switch, and stores the controls they return in the
 * SettingsPageScreen and SoundVolume components. No page state is kept in static fields; the
 * privacy and level components are looked up when a button is pressed. BuildSoundPlayers takes the
 * buttons that exist on the canvas at that moment, so it has to run after the pages are built.
 */
using Brindle.Content.Art;
using Brindle.Content.Sound;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// The settings page over the flight scene: the effects and music sliders with their speaker icons, the
/// language, vibration, the privacy pages and choices, and a Back button. Built hidden; the main menu opens it.
/// </summary>
public static class SettingsPage
{
    /// <summary>
    /// These names become the names of the scene objects. BuildSoundPlayers compares button names
    /// with its skip list, so a caller that names one of these buttons there depends on the exact
    /// text.
    /// </summary>
    public const string PageName = "Settings Page";
    public const string EffectsSliderName = "Effects Slider";
    public const string MusicSliderName = "Music Slider";
    public const string LanguageDropdownName = "Language Dropdown";
    public const string VibrationSwitchName = "Vibration Switch";
    public const string PrivacyButtonName = "Privacy Policy";

    public const string VersionName = "Version";
    public const string PartnersButtonName = "Partners";
    public const string ConsentButtonName = "Privacy Choices";
    public const string BackButtonName = "Settings Back";

    private const float RowWidth = 1000f;
    /// <summary>
    /// The rows are placed 132 apart (-205, -337, -469, -601), so a height of 118 leaves 14 between
    /// neighbours. A taller row needs new offsets in Build.
    /// </summary>
    private const float RowHeight = 118f;
    private static readonly Color TrackColor = Palette.UiTrack;
    private static readonly Color FillColor = Palette.UiRecord;
    /// <summary>
    /// Left and Right are the middles of the parent's side edges. Offsets therefore run inwards:
    /// positive x from Left, negative x from Right.
    /// </summary>
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>
    /// Builds the page on <paramref name="canvas"/>, hidden, with the scene's <see cref="SoundVolume"/> on an
    /// object of its own that stays active (so the progress finds it while the page is closed). The page is
    /// the returned screen's object.
    /// </summary>
    public static SettingsPageScreen Build(Engine engine, SceneObject canvas)
    {
        var page = UiKit.Group(engine, canvas, PageName);
        page.AddComponent<UIImage>().Color = Palette.UiDim; // catches every press meant for the screen behind
        var screen = page.AddComponent<SettingsPageScreen>();

        // As wide as the other menu pages, so the coin counter at the top left sits inside it.
        var panel = UiKit.Panel(engine, page, "Panel", UiKit.Centre, Vector2.Zero, new Vector2(1560f, 1030f), Palette.UiPanel, 44f);
        panel.GetComponent<UIImage>()!.OutlineWidth = 5f;
        var title = UiKit.Label(engine, panel, "Title", TextKeys.Settings, UiKit.Top, new Vector2(0f, -82f), new Vector2(800f, 100f), 80f, Palette.UiTitle, bold: true);
        title.Rect.Pivot = UiKit.Centre;

        var volume = engine.CreateObject("Sound Volume").AddComponent<SoundVolume>();
        // The row offset is measured from the panel's top edge down to the row's centre, so this
        // row covers 146 to 264 below the edge.
        var (sfxSlider, sfxIcon, sfxOn, sfxOff) = VolumeRow(engine, panel, "Effects", TextKeys.SoundEffects, -205f, IconKind.SoundOn, IconKind.SoundOff, EffectsSliderName);
        volume.sfxSlider = sfxSlider;
        volume.sfxIcon = sfxIcon;
        volume.sfxOn = sfxOn;
        volume.sfxOff = sfxOff;
        var (musicSlider, musicIcon, musicOn, musicOff) = VolumeRow(engine, panel, "Music", TextKeys.Music, -337f, IconKind.MusicOn, IconKind.MusicOff, MusicSliderName);
        volume.musicSlider = musicSlider;
        volume.musicIcon = musicIcon;
        volume.musicOn = musicOn;
        volume.musicOff = musicOff;
        // Called only once the sliders and pictures of both rows are assigned. The volumes are
        // read from the SoundVolume type itself, not from the instance just made, so a newly built
        // page takes over the current levels.
        volume.InitVolumes(SoundVolume.sfxVolume, SoundVolume.musicVolume);

        var languageRow = Row(engine, panel, "Language", TextKeys.Language, -469f, IconKind.Globe);
        screen.languageDropdown = Dropdown(engine, languageRow);

        var vibrationRow = Row(engine, panel, "Vibration", TextKeys.Vibration, -601f, IconKind.Vibration);
        // The switch is 150 wide with its centre 110 from the row's right edge: it covers x 815 to
        // 965 of the 1000, close to the slider's right end at 960.
        screen.hapticsToggle = Switch(engine, vibrationRow, VibrationSwitchName, Right, new Vector2(-110f, 0f));
        screen.hapticsToggle.ValueChanged += on => screen.onHapticFeedback(on);

        // The privacy pages and choices, three to a row.
        var privacy = UiKit.Button(engine, panel, PrivacyButtonName, UiKit.Top, new Vector2(-335f, -760f), new Vector2(320f, 130f), Palette.UiButton, null, TextKeys.PrivacyPolicy, 34f);
        var partners = UiKit.Button(engine, panel, PartnersButtonName, UiKit.Top, new Vector2(0f, -760f), new Vector2(320f, 130f), Palette.UiButton, null, TextKeys.Partners, 34f);
        var consent = UiKit.Button(engine, panel, ConsentButtonName, UiKit.Top, new Vector2(335f, -760f), new Vector2(320f, 130f), Palette.UiButton, null, TextKeys.PrivacyChoices, 34f);
        // The offsets of the three buttons are meant for their centres. With 320 wide buttons 335
        // apart, 15 stays free between them and the group spans 990, just inside the row width.
        Centred(privacy.Object);
        Centred(partners.Object);
        Centred(consent.Object);
        // The component is looked up at the press, not while building, so the order in which the
        // scene's objects are made does not matter. When there is none, the press does nothing.
        privacy.Clicked += () => Privacy(engine)?.OpenPrivacyPage();
        partners.Clicked += () => Privacy(engine)?.OpenPartnersPage();
        consent.Clicked += () => ConsentDialog.Reopen(engine);

        var back = UiKit.Button(engine, panel, BackButtonName, UiKit.Bottom, new Vector2(0f, 80f), new Vector2(440f, 110f), Palette.UiPlay, IconKind.Back, TextKeys.Back, 52f);
        // With the pivot at the centre the button covers 25 to 135 above the panel's bottom edge,
        // and the replay button uses the same height to stand level with it.
        back.Object.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        back.Clicked += () => screen.onBack();
        NetworkTimeControl.Build(engine, panel);

        // The version, small in the corner, for a player telling us what they run.
        var version = UiKit.Text(engine, panel, VersionName, UiKit.TopRight, new Vector2(-40f, -36f), new Vector2(300f, 40f), 28f, Palette.UiText, alignment: TextAlignment.UpperRight);
        version.Rect.Pivot = UiKit.TopRight;
        version.Text = "Brindle " + GameVersion.Text;

        // The guided first flight once more: the loader then picks it, as on a first start.
        var replay = UiKit.Button(engine, panel, ControlNames.ReplayTutorial, UiKit.Bottom, new Vector2(520f, 80f), new Vector2(440f, 110f), Palette.UiButton, IconKind.Restart, TextKeys.SettingsReplayTutorial, 36f);
        // Centred at x 520 and 440 wide, the button covers 300 to 740: 80 clear of the Back
        // button, which ends at 220, and 40 inside the panel's edge at 780.
        replay.Object.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        replay.Clicked += () =>
        {
            // The key has to go before either way out below, because the loader decides by it.
            engine.Prefs.DeleteKey(StoredKeys.TutorialDone);
            // In a scene with a LevelController the way back is left to its BackToMenu. Without
            // one, the handler writes the preferences itself and only then loads the loader scene.
            if (engine.FindFirst<LevelController>() is { } lc)
            {
                lc.BackToMenu();
            }
            else
            {
                engine.Prefs.Save();
                engine.Scenes.LoadSceneAsync(SceneIndex.Loader);
            }
        };

        // Hidden last, when the whole tree stands. The sound volume object was created without a
        // parent, so this does not switch it off.
        page.SetActive(false);
        return screen;
    }

    /// <summary>The shared music player and click player of a scene whose buttons are all on <paramref name="canvas"/>.</summary>
    public static void BuildSoundPlayers(Engine engine, SceneObject canvas, params string[] skipButtons)
    {
        var musicObject = engine.CreateObject("Background Music");
        var musicSource = musicObject.AddComponent<AudioSource>();
        // Neither this source nor the click source starts by itself; playing is left to the
        // component that is given the source.
        musicSource.PlayOnAwake = false;
        var music = musicObject.AddComponent<BackgroundMusic>();
        music.musicSource = musicSource;
        music.songs = SoundBank.Shared.Songs;

        var clickObject = engine.CreateObject("Button Sound");
        var clickSource = clickObject.AddComponent<AudioSource>();
        clickSource.PlayOnAwake = false;
        var clicks = clickObject.AddComponent<ButtonSound>();
        clicks.audioSource = clickSource;
        clicks.clickClip = SoundBank.Shared.Click;
        // Inactive objects are included because pages such as this one are hidden as soon as they
        // are built; without that their buttons would be missing from the list. Buttons added to
        // the canvas later are not picked up.
        foreach (var button in canvas.GetComponentsInChildren<Button>(includeInactive: true))
        {
            // IndexOf gives -1 for a name that is not in the skip list, so with an empty list each
            // button found gets the click. The match is exact and case-sensitive, and it leaves
            // out all buttons sharing a listed name.
            if (Array.IndexOf(skipButtons, button.Name) < 0)
            {
                clicks.buttons.Add(new ButtonSound.ButtonSFX { btn = button, clip = SoundBank.Shared.Click });
            }
        }
    }

    /// <summary>An on/off switch: a pill whose knob slides right and turns green while it is on.</summary>
    public static Toggle Switch(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 position)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<UIRect>().Place(anchor, position, new Vector2(150f, 76f), UiKit.Centre);
        var track = obj.AddComponent<UIImage>();
        track.Shape = ShapeKind.Capsule;
        // Only the off look is set here, a grey track with the knob at the left; the SwitchLook
        // below receives the toggle and both parts.
        track.Color = new Color(96, 90, 110);
        track.OutlineWidth = 4f;
        track.OutlineColor = Palette.UiOutline;
        var toggle = obj.AddComponent<Toggle>();
        var knobObject = engine.CreateObject("Knob", obj);
        // The 60 wide knob centred at 38 covers 8 to 68, which leaves the same margin of 8 at the
        // left as above and below it in the 76 high track.
        knobObject.AddComponent<UIRect>().Place(Left, new Vector2(38f, 0f), new Vector2(60f, 60f), UiKit.Centre);
        var knob = knobObject.AddComponent<UIImage>();
        knob.Shape = ShapeKind.Circle;
        knob.Color = Palette.White;
        knob.OutlineWidth = 3f;
        knob.OutlineColor = Palette.UiOutline;
        // A press on the knob must reach the track, whose object carries the Toggle.
        knob.RaycastTarget = false;
        var look = obj.AddComponent<SwitchLook>();
        look.toggle = toggle;
        look.track = track;
        look.knob = knobObject.GetComponent<UIRect>();
        return toggle;
    }

    /// <summary>The position given for an element is its centre, whatever corner it is measured from.</summary>
    internal static void Centred(SceneObject element)
    {
        // An element without a UIRect is left as it is.
        if (element.GetComponent<UIRect>() is { } rect)
        {
            rect.Pivot = UiKit.Centre;
        }
    }

    private static DataPrivacy? Privacy(Engine engine) => engine.FindFirst<DataPrivacy>();

    /// <summary>
    /// Makes the strip, its label and, if one is given, a single icon, and returns the strip so
    /// that the caller can add the control at the right. VolumeRow passes null for the icon because
    /// it puts a pair of pictures in that place itself.
    /// </summary>
    private static SceneObject Row(Engine engine, SceneObject panel, string name, string key, float y, IconKind? icon)
    {
        var row = UiKit.Panel(engine, panel, name + " Row", UiKit.Top, new Vector2(0f, y), new Vector2(RowWidth, RowHeight), Palette.UiRow, 28f);
        Centred(row);
        row.GetComponent<UIImage>()!.RaycastTarget = false;
        if (icon is { } kind)
        {
            var holder = engine.CreateObject("Icon", row);
            // The icon covers x 30 to 110 and the label, 340 wide around 300, covers 130 to 470.
            // Moving one means checking the other.
            holder.AddComponent<UIRect>().Place(Left, new Vector2(70f, 0f), new Vector2(80f, 80f), UiKit.Centre);
            InterfaceIcons.Build(kind, holder, 76f, Palette.UiText);
        }

        // The label ends well before the controls on the right: a slider's knob at the left end reaches
        // out to x 507, the drop-down starts at 540.
        var label = UiKit.Label(engine, row, "Label", key, Left, new Vector2(300f, 0f), new Vector2(340f, 80f), 44f, Palette.UiText, bold: true, alignment: TextAlignment.MiddleLeft);
        label.RaycastTarget = false;
        Centred(label.Object);
        return row;
    }

    /// <summary>
    /// Adds the two speaker pictures and the slider to a plain row. The parts are returned in the
    /// order in which Build unpacks them, and three of them share a type, so swapping them would
    /// still compile.
    /// </summary>
    private static (Slider Slider, SceneObject Icon, SceneObject On, SceneObject Off) VolumeRow(Engine engine, SceneObject panel, string name, string key, float y, IconKind on, IconKind off, string sliderName)
    {
        var row = Row(engine, panel, name, key, y, null);
        var icon = engine.CreateObject(name + " Icon", row);
        icon.AddComponent<UIRect>().Place(Left, new Vector2(70f, 0f), new Vector2(84f, 84f), UiKit.Centre);
        // Both pictures are built at the same spot in one holder, so only one should be active at
        // a time; the row starts with the on picture.
        var onPicture = InterfaceIcons.Build(on, icon, 80f, Palette.UiText);
        var offPicture = InterfaceIcons.Build(off, icon, 80f, Palette.UiTextSoft);
        offPicture.SetActive(false);

        var sliderObject = engine.CreateObject(sliderName, row);
        sliderObject.AddComponent<UIRect>().Place(Right, new Vector2(-250f, 0f), new Vector2(420f, 44f), UiKit.Centre);
        var track = sliderObject.AddComponent<UIImage>();
        track.Shape = ShapeKind.Capsule;
        track.Color = TrackColor;
        track.OutlineWidth = 3f;
        track.OutlineColor = Palette.UiOutline;
        var slider = sliderObject.AddComponent<Slider>();
        slider.TargetGraphic = null;

        var fillObject = engine.CreateObject("Fill", sliderObject);
        var fillRect = fillObject.AddComponent<UIRect>();
        // The inset of 6 on each side keeps the fill inside the track's outline: 408 by 32 at full
        // length in a track of 420 by 44.
        fillRect.Stretch(6f, 6f, 6f, 6f);
        var fill = fillObject.AddComponent<UIImage>();
        fill.Shape = ShapeKind.Capsule;
        fill.Color = FillColor;
        fill.RaycastTarget = false;
        slider.FillRect = fillRect;

        var handleObject = engine.CreateObject("Handle", sliderObject);
        var handleRect = handleObject.AddComponent<UIRect>();
        // Equal anchors give the handle a fixed size instead of stretching it with the track. At
        // 66 it stands 11 out above and below the 44 high track.
        handleRect.AnchorMin = new Vector2(0f, 0.5f);
        handleRect.AnchorMax = new Vector2(0f, 0.5f);
        handleRect.SizeDelta = new Vector2(66f, 66f);
        var handle = handleObject.AddComponent<UIImage>();
        handle.Shape = ShapeKind.Circle;
        handle.Color = Palette.White;
        handle.OutlineWidth = 4f;
        handle.OutlineColor = Palette.UiOutline;
        handle.RaycastTarget = false;
        slider.HandleRect = handleRect;
        return (slider, icon, onPicture, offPicture);
    }

    /// <summary>
    /// Builds the closed face of the drop-down and sets the size of its list items; Build hands the
    /// result to the page's screen component.
    /// </summary>
    private static Dropdown Dropdown(Engine engine, SceneObject row)
    {
        var obj = UiKit.Panel(engine, row, LanguageDropdownName, Right, new Vector2(-250f, 0f), new Vector2(420f, 86f), Palette.UiButton, 22f);
        Centred(obj);
        var face = obj.GetComponent<UIImage>()!;
        face.OutlineWidth = 4f;
        face.OutlineColor = Palette.UiOutline;
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.ItemHeight = 72f;
        dropdown.ItemFontSize = 38f;
        var caption = UiKit.Text(engine, obj, "Caption", Left, new Vector2(180f, 0f), new Vector2(320f, 70f), 40f, Palette.UiButtonText, bold: true, alignment: TextAlignment.MiddleLeft);
        // The caption lets presses through to the panel behind it, which carries the Dropdown.
        caption.RaycastTarget = false;
        Centred(caption.Object);
        dropdown.CaptionText = caption;
        var arrow = engine.CreateObject("Arrow", obj);
        // The arrow covers x 355 to 401 of the 420, and the caption ends at 340, so the longest
        // language name stays clear of it by 15 as long as it keeps to its box.
        arrow.AddComponent<UIRect>().Place(Right, new Vector2(-42f, 0f), new Vector2(46f, 46f), UiKit.Centre);
        InterfaceIcons.Build(IconKind.ArrowDown, arrow, 44f, Palette.UiButtonText);
        return dropdown;
    }
}
