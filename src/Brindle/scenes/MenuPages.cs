using Brindle.Character;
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
/// The menu between flights: the buttons of the start screen's main page, the character roster, the quit
/// dialog, the rating prompt and the loading screen, all wired to the <see cref="MainMenu"/> on the
/// GameManager object. Sub-menus by number: 0 roster, 1 upgrades, 2 settings, 3 daily chest, 4 achievements,
/// 5 leaderboards, 6 shop (those three come later), 7 quit dialog.
/// </summary>
public static class MenuPages
{
    public const string RosterName = "Roster";
    public const string RosterScrollName = "Roster Scroll";
    public const string QuitDialogName = "Quit Dialog";
    public const string RatingPromptName = "Rating Prompt";
    public const string LoadingScreenName = "Loading Screen";
    public const string CharactersButtonName = "Characters";
    public const string SettingsButtonName = "Settings";
    public const string RosterBackName = "Roster Back";
    public const string NextName = "Next Character";
    public const string PreviousName = "Previous Character";

    public const int RosterMenu = 0;
    public const int UpgradesMenu = 1;
    public const int SettingsMenu = 2;
    public const int ChestMenu = 3;
    public const int QuitMenu = 7;

    /// <summary>One roster page, in canvas units; the card inside leaves a margin at each side.</summary>
    public const int PageWidth = 1000;
    private const float PageHeight = 560f;

    /// <summary>The store page the rating prompt opens.</summary>
    public const string RateUrl = "https://play.google.com/store/apps/details?id=com.brindle.game";

    private static readonly Color CardColor = new(30, 24, 46, 235);
    private static readonly Color PortraitBack = new(70, 60, 100);
    private static readonly Color LockShade = new(16, 12, 26, 170);
    private static readonly Color Ribbon = new(255, 96, 80);

    private static Sprite? normalFace;
    private static Sprite? selectedFace;
    private static Sprite? unlockFace;
    private static Sprite? unlockOffFace;
    private static Sprite? dotOn;
    private static Sprite? dotOff;

    public static string SelectButtonName(int i) => "Select " + i;

    public static string UnlockButtonName(int i) => "Unlock " + i;

    public static string AdvertButtonName(int i) => "Advert " + i;

    public static string LabelName(int i) => "Character " + i;

    /// <summary>
    /// Builds the pages and the menu, on the scene's <see cref="GameManager"/> object when there is one.
    /// <paramref name="mainPage"/> is the part of the start screen the menu shows and hides; the back key
    /// works only while <paramref name="startScreen"/> is up. The upgrade menu and the settings page are
    /// optional: with the settings page come its haptics switch and a way to hand it the action of its back button.
    /// </summary>
    public static MainMenu Build(Engine engine, SceneObject canvas, GameManager? game, SceneObject startScreen, SceneObject mainPage, UpgradeMenu.Parts? upgradeMenu, SceneObject? settingsPage, Toggle? settingsHaptics = null, Action<Action>? setSettingsBack = null)
    {
        var managers = game?.Object ?? engine.CreateObject("GameManager");
        var menu = managers.GetComponent<MainMenu>() ?? managers.AddComponent<MainMenu>();
        menu.characterList = managers.GetComponent<CharacterList>();
        menu.mainMenu = mainPage;
        menu.backKeyScope = startScreen;
        menu.androidRateURL = RateUrl;
        menu.buyClip = SoundBank.Shared.Buy;
        if (managers.GetComponent<AudioSource>() is null)
        {
            managers.AddComponent<AudioSource>().PlayOnAwake = false;
        }

        BuildMainPage(engine, mainPage, menu);
        // One page per character: the list of this app run once there is one, else the scene's defaults.
        var count = GameManager.characters?.Count ?? managers.GetComponent<GameManager>()?.defaultCharacters.Count ?? 0;
        var roster = BuildRoster(engine, canvas, menu, count);
        var upgrades = upgradeMenu?.Menu;
        var quit = BuildQuitDialog(engine, canvas, menu);
        var chest = ChestPage.Build(engine, canvas, mainPage, menu, ChestMenu);

        menu.subMenus.Clear();
        menu.subMenus.AddRange(new[] { roster, upgrades, settingsPage, chest, null, null, null, quit });
        WireUpgrades(menu, upgradeMenu?.CloseButton);
        if (settingsPage is not null)
        {
            setSettingsBack?.Invoke(menu.ShowMainMenu);
            menu.hapticToggle = settingsHaptics;
        }

        menu.ratingPrompt = BuildRatingPrompt(engine, canvas, menu);
        BuildLoadingScreen(engine, canvas, menu);
        return menu;
    }

    /// <summary>The roster button with the chosen character, the upgrades and settings, and places for what comes later.</summary>
    private static void BuildMainPage(Engine engine, SceneObject page, MainMenu menu)
    {
        var upgrades = UiKit.Button(engine, page, UpgradeMenu.OpenButtonName, UiKit.Centre, new Vector2(-250f, -385f), new Vector2(440f, 110f), Palette.UiButton, IconKind.Upgrades, TextKeys.Upgrades, 52f);
        upgrades.Clicked += () => OpenUpgrades(engine, menu);
        var settings = UiKit.Button(engine, page, SettingsButtonName, UiKit.Centre, new Vector2(250f, -385f), new Vector2(440f, 110f), Palette.UiButton, IconKind.Settings, TextKeys.MenuSettings, 52f);
        settings.Clicked += () => menu.OpenMenu(SettingsMenu);

        menu.characterPanel = BuildCharacterPanel(engine, page, menu);

        // The achievements and the boards, on the left under the chest.
        ProfileScreens.AddMenuButtons(engine, page);
        GhostScreens.AddMenuButton(engine, page);
    }

    /// <summary>The chosen character's portrait and name over the button that opens the roster.</summary>
    private static CharacterLabel BuildCharacterPanel(Engine engine, SceneObject page, MainMenu menu)
    {
        var holder = engine.CreateObject("Character Panel", page);
        holder.AddComponent<UIRect>().Place(UiKit.Centre, new Vector2(650f, -60f), new Vector2(400f, 440f));
        var label = holder.AddComponent<CharacterLabel>();
        label.edge = Frame(engine, holder, new Vector2(400f, 440f));
        UiKit.Panel(engine, holder, "Card", UiKit.Centre, Vector2.Zero, new Vector2(384f, 424f), CardColor, 32f).GetComponent<UIImage>()!.RaycastTarget = false;

        var portrait = Portrait(engine, holder, new Vector2(0f, 70f), 230f);
        menu.selectedCharacterIcon = portrait;
        menu.selectedCharacterName = UiKit.Text(engine, holder, "Chosen Name", UiKit.Centre, new Vector2(0f, -80f), new Vector2(360f, 60f), 46f, Palette.UiText, bold: true);

        var open = UiKit.Button(engine, holder, CharactersButtonName, UiKit.Centre, new Vector2(0f, -165f), new Vector2(360f, 90f), Palette.UiButton, IconKind.Characters, TextKeys.MenuCharacters, 40f);
        Faced(open, NormalFace);
        open.Clicked += () => menu.OpenMenu(RosterMenu);
        label.selectButton = open;
        label.normalSelectionButton = NormalFace;
        label.enabledUnlockButton = UnlockFace;

        var ribbon = UiKit.Panel(engine, holder, "New Ribbon", UiKit.TopRight, new Vector2(-10f, -20f), new Vector2(170f, 64f), Ribbon, 20f);
        ribbon.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        ribbon.Transform.LocalRotation = -12f;
        ribbon.GetComponent<UIImage>()!.OutlineWidth = 4f;
        ribbon.GetComponent<UIImage>()!.OutlineColor = Palette.UiOutline;
        ribbon.GetComponent<UIImage>()!.RaycastTarget = false;
        UiKit.Label(engine, ribbon, "Text", TextKeys.MenuNew, UiKit.Centre, Vector2.Zero, new Vector2(150f, 54f), 38f, Palette.UiText, bold: true).RaycastTarget = false;
        var flash = ribbon.AddComponent<FlashingImage>();
        (flash.showTime, flash.pauseTime, flash.realTime) = (0.8f, 0.4f, true);
        ribbon.SetActive(false);
        menu.ribbonNEW = ribbon;
        return label;
    }

    /// <summary>The roster: one page per character in a paged scroll, dots, arrows, the description and a back button.</summary>
    /// <remarks>
    /// Only the dimmed screen stands at the scene's start, in its place among the pages; the rest is built when
    /// the roster is first opened (<see cref="DeferredPage"/>). Until then the menu keeps an empty place for
    /// each character's label, and what the roster shows on the main page (the ribbon, the button's face) goes on
    /// without them.
    /// </remarks>
    private static SceneObject BuildRoster(Engine engine, SceneObject canvas, MainMenu menu, int count)
    {
        var roster = UiKit.Group(engine, canvas, RosterName);
        roster.AddComponent<UIImage>().Color = Palette.UiDim;
        menu.characterIcons.Clear();
        for (int i = 0; i < count; i++)
        {
            menu.characterIcons.Add(null);
        }

        DeferredPage.On(roster, page => BuildRosterPage(engine, page, menu, count), menu.RosterBuilt);

        // The roster's own faces are painted with the first scene, as before, so its first opening paints nothing.
        _ = (SelectedFace, UnlockOffFace, DotOn, DotOff);
        roster.SetActive(false);
        return roster;
    }

    private static void BuildRosterPage(Engine engine, SceneObject roster, MainMenu menu, int count)
    {
        var panel = UiKit.Panel(engine, roster, "Panel", UiKit.Centre, Vector2.Zero, new Vector2(1560f, 1000f), Palette.UiPanel, 44f);
        panel.GetComponent<UIImage>()!.OutlineWidth = 5f;
        UiKit.Label(engine, panel, "Title", TextKeys.MenuCharacters, UiKit.Top, new Vector2(0f, -75f), new Vector2(900f, 100f), 80f, Palette.UiTitle, bold: true).Rect.Pivot = UiKit.Centre;

        var scrollObject = engine.CreateObject(RosterScrollName, panel);
        scrollObject.AddComponent<UIRect>().Place(UiKit.Centre, new Vector2(0f, 60f), new Vector2(PageWidth, PageHeight));
        // The pager hears each drag before the scroll view moves the content, so a drag starts where it was.
        var snap = scrollObject.AddComponent<ScrollSnapRect>();
        var scroll = scrollObject.AddComponent<ScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Inertia = false;
        var viewport = engine.CreateObject("Viewport", scrollObject);
        var viewportRect = viewport.AddComponent<UIRect>().Stretch();
        viewport.AddComponent<RectMask>();
        var content = engine.CreateObject("Content", viewport);
        var contentRect = content.AddComponent<UIRect>().Place(UiKit.Centre, Vector2.Zero, new Vector2(PageWidth, PageHeight));
        scroll.Viewport = viewportRect;
        scroll.Content = contentRect;
        menu.characterMenu = scroll;

        for (int i = 0; i < count; i++)
        {
            menu.characterIcons[i] = BuildLabel(engine, content, menu, i);
        }

        snap.width = PageWidth;
        snap.mainMenu = menu;
        snap.unselectedPage = DotOff;
        snap.selectedPage = DotOn;
        snap.pageSelectionIcons = Dots(engine, panel, count);
        snap.prevButton = Arrow(engine, panel, PreviousName, -640f, 0f).Object;
        snap.nextButton = Arrow(engine, panel, NextName, 640f, 180f).Object;

        menu.playerNameText = UiKit.Text(engine, panel, "Viewed Name", UiKit.Centre, new Vector2(0f, -305f), new Vector2(800f, 56f), 44f, Palette.UiRecord, bold: true);
        // Narrower than the gap between the back button and the panel's right edge, so they never meet; two
        // lines at the full size rather than one shrunk past reading.
        menu.playerDescriptionText = UiKit.Text(engine, panel, "Description", UiKit.Centre, new Vector2(0f, -392f), new Vector2(800f, 84f), 38f, Palette.UiTextSoft);
        menu.playerDescriptionText.Wrap = true;
        menu.playerDescriptionText.ShrinkToFit = false;

        var back = UiKit.Button(engine, panel, RosterBackName, UiKit.BottomLeft, new Vector2(60f, 50f), new Vector2(300f, 100f), Palette.UiButton, IconKind.Back, TextKeys.MenuBack, 44f);
        back.Clicked += menu.ShowMainMenu;

        // The layout stands once built, so the menu can scroll to a character before the page first shows.
        snap.Init();
    }

    private static CharacterLabel BuildLabel(Engine engine, SceneObject content, MainMenu menu, int i)
    {
        var page = engine.CreateObject(LabelName(i), content);
        page.AddComponent<UIRect>().Place(UiKit.Centre, Vector2.Zero, new Vector2(PageWidth, PageHeight));
        var label = page.AddComponent<CharacterLabel>();
        label.enabledUnlockButton = UnlockFace;
        label.disabledUnlockButton = UnlockOffFace;
        label.selectedSelectionButton = SelectedFace;
        label.normalSelectionButton = NormalFace;

        var size = new Vector2(PageWidth - 80f, PageHeight - 20f);
        label.edge = Frame(engine, page, size);
        UiKit.Panel(engine, page, "Card", UiKit.Centre, Vector2.Zero, size - new Vector2(20f, 20f), CardColor, 36f);

        label.icon = Portrait(engine, page, new Vector2(-210f, 10f), 360f);
        var lockOverlay = UiKit.Panel(engine, page, "Lock Overlay", UiKit.Centre, new Vector2(-210f, 10f), new Vector2(360f, 360f), LockShade, 180f);
        lockOverlay.GetComponent<UIImage>()!.Shape = ShapeKind.Circle;
        lockOverlay.GetComponent<UIImage>()!.RaycastTarget = false;
        var lockIcon = engine.CreateObject("Lock", lockOverlay);
        lockIcon.AddComponent<UIRect>().Place(UiKit.Centre, new Vector2(0f, 30f), new Vector2(150f, 150f));
        InterfaceIcons.Build(IconKind.Lock, lockIcon, 150f, Palette.UiText);
        UiKit.Label(engine, lockOverlay, "Locked", TextKeys.MenuLocked, UiKit.Centre, new Vector2(0f, -100f), new Vector2(240f, 52f), 40f, Palette.UiText, bold: true).RaycastTarget = false;
        label.lockOverlay = lockOverlay;

        label.nameText = UiKit.Text(engine, page, "Name", UiKit.Centre, new Vector2(200f, 150f), new Vector2(420f, 90f), 64f, Palette.UiTitle, bold: true);

        var select = UiKit.Button(engine, page, SelectButtonName(i), UiKit.Centre, new Vector2(200f, -150f), new Vector2(400f, 120f), Palette.UiButton, null, TextKeys.MenuSelect, 50f, out _, out var selectCaption);
        Faced(select, NormalFace);
        select.Clicked += () => menu.SetPlayer(i);
        var caption = select.Object.AddComponent<SelectionCaption>();
        caption.face = select.Object.GetComponent<UIImage>();
        caption.selectedFace = SelectedFace;
        caption.caption = selectCaption?.Object.GetComponent<LocalizedTextMesh>();
        label.selectButton = select;

        var unlock = UiKit.Button(engine, page, UnlockButtonName(i), UiKit.Centre, new Vector2(200f, -150f), new Vector2(400f, 120f), Palette.UiButton, null, null);
        Faced(unlock, UnlockOffFace);
        var coin = engine.CreateObject("coin", unlock.Object);
        coin.AddComponent<UIRect>().Place(UiKit.Centre, new Vector2(-120f, 4f), new Vector2(70f, 70f));
        var coinImage = coin.AddComponent<UIImage>();
        coinImage.Sprite = UpgradeMenu.CoinSprite;
        coinImage.RaycastTarget = false;
        label.priceText = UiKit.Text(engine, unlock.Object, "Price", UiKit.Centre, new Vector2(40f, 4f), new Vector2(240f, 80f), 58f, Palette.UiText, bold: true);
        label.priceText.RaycastTarget = false;
        unlock.Clicked += () => menu.BuyCharacter(i);
        label.unlockButton = unlock;

        // Too few coins (or a character that is only won): the price still answers a press, as the upgrades' do.
        UiKit.RefusesWhenShut(unlock);

        // The advert that gives the character at a discount; hidden until adverts are offered.
        var advert = UiKit.Button(engine, page, AdvertButtonName(i), UiKit.Centre, new Vector2(200f, 0f), new Vector2(400f, 100f), Palette.UiPowerAirbag, IconKind.Play, null);
        label.discountText = UiKit.Text(engine, advert.Object, "Discount", UiKit.Centre, new Vector2(40f, 0f), new Vector2(260f, 70f), 48f, Palette.UiText, bold: true);
        label.discountText.RaycastTarget = false;
        advert.Clicked += () => menu.unlockedCharacter = i;
        label.adButton = advert;
        advert.Object.SetActive(false);
        return label;
    }

    private static SceneObject BuildQuitDialog(Engine engine, SceneObject canvas, MainMenu menu)
    {
        var (dialog, panel) = Dialog(engine, canvas, QuitDialogName, new Vector2(900f, 400f), TextKeys.MenuQuitTitle);
        var quit = UiKit.Button(engine, panel, "Quit", UiKit.Bottom, new Vector2(-200f, 70f), new Vector2(340f, 120f), Palette.UiWarning, IconKind.Close, TextKeys.MenuQuit, 50f);
        quit.Clicked += menu.QuitGame;
        var stay = UiKit.Button(engine, panel, "Stay", UiKit.Bottom, new Vector2(200f, 70f), new Vector2(340f, 120f), Palette.UiPlay, IconKind.Play, TextKeys.MenuStay, 50f);
        stay.Clicked += menu.ShowMainMenu;
        return dialog;
    }

    private static SceneObject BuildRatingPrompt(Engine engine, SceneObject canvas, MainMenu menu)
    {
        var (prompt, panel) = Dialog(engine, canvas, RatingPromptName, new Vector2(1100f, 580f), TextKeys.MenuRateTitle);
        UiKit.Label(engine, panel, "Text", TextKeys.MenuRateText, UiKit.Centre, new Vector2(0f, 40f), new Vector2(960f, 120f), 44f, Palette.UiText);
        var rate = UiKit.Button(engine, panel, "Rate Now", UiKit.Bottom, new Vector2(-230f, 70f), new Vector2(400f, 120f), Palette.UiClaim, IconKind.Star, TextKeys.MenuRateNow, 48f);
        rate.Clicked += () =>
        {
            menu.RateApp();
            prompt.SetActive(false);
        };
        var later = UiKit.Button(engine, panel, ControlNames.RateLater, UiKit.Bottom, new Vector2(230f, 70f), new Vector2(400f, 120f), Palette.UiButton, IconKind.Close, TextKeys.MenuRateLater, 48f);
        later.Clicked += () => prompt.SetActive(false);
        return prompt;
    }

    private static void BuildLoadingScreen(Engine engine, SceneObject canvas, MainMenu menu)
    {
        var screen = UiKit.Group(engine, canvas, LoadingScreenName);
        screen.AddComponent<UIImage>().Color = new Color(20, 16, 30, 235);
        var track = UiKit.Panel(engine, screen, "Track", UiKit.Centre, new Vector2(0f, -60f), new Vector2(900f, 50f), Palette.UiTrack, 25f);
        var slider = UiKit.Bar(engine, track, "Loading Bar", Palette.UiFuel, 25f);
        var title = UiKit.Text(engine, screen, "Title", UiKit.Centre, new Vector2(0f, 80f), new Vector2(1000f, 160f), 140f, Palette.UiTitle, bold: true);
        title.Text = "Brindle";
        menu.loadingScreen = screen;
        menu.progressSlider = slider;
        screen.SetActive(false);
    }

    /// <summary>A dimmed screen with a titled panel in the middle; hidden.</summary>
    private static (SceneObject Dialog, SceneObject Panel) Dialog(Engine engine, SceneObject canvas, string name, Vector2 size, string titleKey)
    {
        var dialog = UiKit.Group(engine, canvas, name);
        dialog.AddComponent<UIImage>().Color = Palette.UiDim;
        var panel = UiKit.Panel(engine, dialog, "Panel", UiKit.Centre, Vector2.Zero, size, Palette.UiPanel, 40f);
        panel.GetComponent<UIImage>()!.OutlineWidth = 5f;
        UiKit.Label(engine, panel, "Title", titleKey, UiKit.Top, new Vector2(0f, -90f), new Vector2(size.X - 80f, 100f), 76f, Palette.UiTitle, bold: true).Rect.Pivot = UiKit.Centre;
        dialog.SetActive(false);
        return (dialog, panel);
    }

    /// <summary>The upgrade overlay is sub-menu 1: its close button returns to the main page when the menu opened it.</summary>
    private static void WireUpgrades(MainMenu menu, Button? close)
    {
        if (close is not null)
        {
            close.Clicked += () =>
            {
                if (menu.subMenuActive)
                {
                    menu.ShowMainMenu();
                }
            };
        }
    }

    private static void OpenUpgrades(Engine engine, MainMenu menu)
    {
        menu.OpenMenu(UpgradesMenu);
        if (menu.subMenuActive)
        {
            // Refreshes the rows for the balance of now.
            UpgradeMenu.Open(engine);
        }
    }

    /// <summary>The coloured frame of a label: a rounded plate just larger than the card on it.</summary>
    private static UIImage Frame(Engine engine, SceneObject parent, Vector2 size)
    {
        var frame = UiKit.Panel(engine, parent, "Edge", UiKit.Centre, Vector2.Zero, size, Color.White, 44f);
        var image = frame.GetComponent<UIImage>()!;
        image.OutlineWidth = 4f;
        image.OutlineColor = Palette.UiOutline;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A round plate with a figure on it, under the character's own picture.</summary>
    private static UIImage Portrait(Engine engine, SceneObject parent, Vector2 at, float size)
    {
        var plate = UiKit.Panel(engine, parent, "Portrait", UiKit.Centre, at, new Vector2(size, size), PortraitBack, size * 0.5f);
        plate.GetComponent<UIImage>()!.Shape = ShapeKind.Circle;
        plate.GetComponent<UIImage>()!.RaycastTarget = false;
        var iconObject = engine.CreateObject("Icon", plate);
        iconObject.AddComponent<UIRect>().Place(UiKit.Centre, Vector2.Zero, new Vector2(size * 0.92f, size * 0.92f));
        var icon = iconObject.AddComponent<UIImage>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Enabled = false;
        return icon;
    }

    private static SceneObject Dots(Engine engine, SceneObject panel, int count)
    {
        var dots = engine.CreateObject("Page Dots", panel);
        dots.AddComponent<UIRect>().Place(UiKit.Centre, new Vector2(0f, -250f), new Vector2(Math.Max(count, 1) * 48f, 40f));
        for (int i = 0; i < count; i++)
        {
            var dot = engine.CreateObject("Dot " + i, dots);
            dot.AddComponent<UIRect>().Place(UiKit.Centre, new Vector2((i - ((count - 1) * 0.5f)) * 48f, 0f), new Vector2(22f, 22f));
            var image = dot.AddComponent<UIImage>();
            image.Sprite = DotOff;
            image.RaycastTarget = false;
        }

        return dots;
    }

    private static Button Arrow(Engine engine, SceneObject panel, string name, float x, float turn)
    {
        var button = UiKit.Button(engine, panel, name, UiKit.Centre, new Vector2(x, 60f), new Vector2(130f, 130f), Palette.UiButton, IconKind.Back, null, 44f, out var icon, out _);
        icon!.Transform.LocalRotation = turn;
        return button;
    }

    /// <summary>Gives a button a painted face instead of its flat colour.</summary>
    private static void Faced(Button button, Sprite face)
    {
        var image = button.Object.GetComponent<UIImage>()!;
        image.Sprite = face;
        image.Shape = ShapeKind.Rectangle;
        image.OutlineWidth = 0f;
        image.Color = Color.White;
    }

    private static Sprite NormalFace => normalFace ??= MenuFaces.Face("Select Face", new Color(96, 170, 255), new Color(50, 112, 214));

    private static Sprite SelectedFace => selectedFace ??= MenuFaces.Face("Selected Face", new Color(255, 160, 60), new Color(230, 110, 10));

    private static Sprite UnlockFace => unlockFace ??= MenuFaces.Face("Unlock Face", new Color(120, 214, 92), new Color(62, 158, 52));

    private static Sprite UnlockOffFace => unlockOffFace ??= MenuFaces.Face("Unlock Face Off", new Color(150, 148, 158), new Color(104, 102, 114));

    private static Sprite DotOn => dotOn ??= MenuFaces.Dot("Page Dot On", 34, Palette.UiText);

    private static Sprite DotOff => dotOff ??= MenuFaces.Dot("Page Dot Off", 22, new Color(150, 144, 170));
}
