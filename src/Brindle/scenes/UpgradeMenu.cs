using System.Globalization;
using Brindle.Character;
using Brindle.Content.Art;
using Brindle.Content.Sound;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Animation;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// The upgrade menu over the flight scene: a dimmed screen with one row per stat (icon, name, level bar,
/// price and the buy button) and a close button. Built hidden; any "Upgrades" button opens it.
/// </summary>
public static class UpgradeMenu
{
    public const string MenuName = "Upgrade Menu";
    public const string CloseButtonName = "Close Upgrades";
    public const string OpenButtonName = "Upgrades";

    private const float RowWidth = 1440f;
    private const float RowHeight = 148f;
    private const float RowStep = 170f;
    private const float ButtonWidth = 170f;
    private const float ButtonHeight = 120f;

    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Color BarColor = new(12, 9, 20);
    private static readonly Color BarFill = Palette.UiRecord;

    private static Sprite? enabledFace;
    private static Sprite? disabledFace;
    private static Sprite? coinSprite;

    /// <summary>The coin beside a price: one picture, so switching the image off hides all of it.</summary>
    public static Sprite CoinSprite => coinSprite ??= Coin();

    /// <summary>The buy button's face while a level can be bought: a bright green with a lighter top.</summary>
    public static Sprite EnabledFace => enabledFace ??= Face("Upgrade Button", new Color(120, 214, 92), new Color(62, 158, 52));

    /// <summary>The buy button's face while it cannot be pressed: a flat grey.</summary>
    public static Sprite DisabledFace => disabledFace ??= Face("Upgrade Button Off", new Color(150, 148, 158), new Color(104, 102, 114));

    /// <summary>What <see cref="Build"/> makes: the menu's object, its screen and its close button.</summary>
    public sealed record Parts(SceneObject Menu, UpgradeMenuScreen Screen, Button CloseButton);

    /// <summary>The button of row <paramref name="statName"/>'s stat that buys a level.</summary>
    public static string UpgradeButtonName(string statName) => "Upgrade " + statName;

    /// <summary>Builds the menu on the canvas, hidden, and hands its rows, faces and sound to the manager.</summary>
    public static Parts Build(Engine engine, SceneObject canvas, PlayerPowersManager powers)
    {
        var menu = UiKit.Group(engine, canvas, MenuName);
        var dim = menu.AddComponent<UIImage>();
        dim.Color = Palette.UiDim;

        // The screen behind is out of reach: a press anywhere on the menu belongs to it.
        var screen = menu.AddComponent<UpgradeMenuScreen>();
        screen.powers = powers;

        var panel = UiKit.Panel(engine, menu, "Panel", UiKit.Centre, Vector2.Zero, new Vector2(1680f, 1050f), Palette.UiPanel, 44f);
        panel.GetComponent<UIImage>()!.OutlineWidth = 5f;
        var title = UiKit.Label(engine, panel, "Title", TextKeys.Upgrades, UiKit.Top, new Vector2(0f, -88f), new Vector2(820f, 110f), 88f, Palette.UiTitle, bold: true);
        title.Rect.Pivot = UiKit.Centre;

        // The balance is the wallet's own counter, which sits in the panel's top left corner over the menu,
        // so the coins spent float up from it.

        var stats = powers.playerStats?.stats ?? Array.Empty<UpgradeStat>();
        var rows = new UpgradeStatUI[Math.Min(stats.Length, 4)];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = BuildRow(engine, panel, powers, i, stats[i]?.name ?? string.Empty, new Vector2(0f, -225f - (i * RowStep)));
        }

        var close = UiKit.Button(engine, panel, CloseButtonName, UiKit.Bottom, new Vector2(0f, 85f), new Vector2(460f, 110f), Palette.UiButton, IconKind.Close, TextKeys.Close, 52f);
        close.Object.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        close.Clicked += screen.Close;

        powers.statButtons = rows;
        powers.enabledButtonSprite = EnabledFace;
        powers.disabledButtonSprite = DisabledFace;
        powers.buyClip = SoundBank.Shared.Buy;
        var audio = powers.Object.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        powers.upgradeAudio = audio;

        menu.SetActive(false);
        return new Parts(menu, screen, close);
    }

    /// <summary>
    /// An "Upgrades" button that opens the menu; any screen of the flight scene can carry one. The anchor is
    /// the parent's point the position is measured from (its centre by default).
    /// </summary>
    public static Button AddOpenButton(Engine engine, SceneObject parent, Vector2 position, Vector2? anchor = null, Vector2? size = null, float fontSize = 52f, string name = OpenButtonName, bool stacked = false)
    {
        var button = stacked
            ? UiKit.StackedButton(engine, parent, name, anchor ?? UiKit.Centre, position, size ?? new Vector2(280f, 150f), Palette.UiButton, IconKind.Upgrades, TextKeys.Upgrades, fontSize)
            : UiKit.Button(engine, parent, name, anchor ?? UiKit.Centre, position, size ?? new Vector2(440f, 110f), Palette.UiButton, IconKind.Upgrades, TextKeys.Upgrades, fontSize);
        button.Clicked += () => Open(engine);
        return button;
    }

    /// <summary>Shows the menu with freshly refreshed rows; false when the scene has none.</summary>
    public static bool Open(Engine engine)
    {
        var screen = Find(engine);
        screen?.Open();
        return screen is not null;
    }

    public static void Close(Engine engine) => Find(engine)?.Close();

    public static bool IsOpen(Engine engine) => Find(engine) is { } screen && screen.Object.ActiveInHierarchy;

    private static UpgradeMenuScreen? Find(Engine engine)
    {
        var all = engine.FindAll<UpgradeMenuScreen>(includeInactive: true);
        return all.Length > 0 ? all[0] : null;
    }

    private static UpgradeStatUI BuildRow(Engine engine, SceneObject panel, PlayerPowersManager powers, int index, string statName, Vector2 position)
    {
        var row = UiKit.Panel(engine, panel, "Row " + statName, UiKit.Top, position, new Vector2(RowWidth, RowHeight), Palette.UiRow, 30f);
        row.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        row.GetComponent<UIImage>()!.RaycastTarget = false;
        var ui = new UpgradeStatUI { name = statName };

        // The icon in a frame that turns green while the next level is affordable.
        var border = Piece(engine, row, "Icon Border", new Vector2(90f, 0f), new Vector2(128f, 128f), PlayerPowersManager.Grey, 30f);
        ui.iconBorder = border;
        Piece(engine, row, "Icon Plate", new Vector2(90f, 0f), new Vector2(108f, 108f), BarColor, 22f);
        var icon = engine.CreateObject("Icon", row);
        icon.AddComponent<UIRect>().Place(Left, new Vector2(90f, 0f), new Vector2(96f, 96f), UiKit.Centre);
        var (kind, color) = Look(index);
        InterfaceIcons.Build(kind, icon, 88f, color);
        var animator = icon.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.AddState("upgradeIcon_Idle", 0.1f);
        animator.AddState(PlayerPowersManager.IconAppearState, 0.42f)
            .Scale(string.Empty, 1f, 1.4f, Ease.EaseOut, 0f, 0.12f)
            .Scale(string.Empty, 1.4f, 1f, Ease.BackOut, 0.12f, 0.42f)
            .ThenPlay("upgradeIcon_Idle");
        animator.DefaultState = "upgradeIcon_Idle";
        ui.icon = icon;

        var lockBadge = Piece(engine, row, "Lock", new Vector2(146f, -46f), new Vector2(60f, 60f), Palette.UiOutline, 30f);
        lockBadge.Shape = ShapeKind.Circle;
        InterfaceIcons.Build(IconKind.Lock, lockBadge.Object, 40f, Palette.UiText);
        ui.lockIcon = lockBadge;

        var caption = UiKit.Label(engine, row, "Name", TextKeys.UpgradeCaption(statName), Left, new Vector2(190f, 30f), new Vector2(520f, 62f), 48f, Palette.UiText, bold: true, alignment: TextAlignment.MiddleLeft);
        caption.Rect.Pivot = Left;
        caption.RaycastTarget = false;

        var bar = Piece(engine, row, "Level Bar", new Vector2(450f, -32f), new Vector2(520f, 34f), BarColor, 17f);
        var fill = engine.CreateObject("Level Fill", bar.Object);
        fill.AddComponent<UIRect>().Stretch(4f, 4f, 4f, 4f);
        var fillImage = fill.AddComponent<UIImage>();
        fillImage.Shape = ShapeKind.RoundedRectangle;
        fillImage.CornerRadius = 13f;
        fillImage.Color = BarFill;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;
        ui.levelIndicator = fillImage;
        ui.levelText = Text(engine, row, "Level Text", new Vector2(800f, -32f), new Vector2(150f, 52f), 40f, Palette.UiText, bold: true);

        // The price with its coin, or, while locked, the level that unlocks the stat.
        var coin = engine.CreateObject("Coin", row);
        coin.AddComponent<UIRect>().Place(Left, new Vector2(950f, 0f), new Vector2(62f, 62f), UiKit.Centre);
        var coinImage = coin.AddComponent<UIImage>();
        coinImage.Sprite = CoinSprite;
        coinImage.RaycastTarget = false;
        ui.coinImage = coinImage;
        ui.priceText = Text(engine, row, "Price", new Vector2(995f, 0f), new Vector2(210f, 72f), 58f, Palette.Gold, bold: true, TextAlignment.MiddleLeft);
        ui.priceText.Rect.Pivot = Left;
        ui.upgradeText = Text(engine, row, "Unlock Text", new Vector2(1070f, 0f), new Vector2(300f, 120f), 38f, Palette.UiTextSoft, bold: true);

        var advert = UiKit.Button(engine, row, "Upgrade Advert " + statName, Left, new Vector2(1200f, 0f), new Vector2(110f, 110f), Palette.UiPowerSpin, IconKind.Play, null);
        advert.Object.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        advert.Object.SetActive(false);
        ui.adButton = advert;

        // Held, it keeps buying while the coins last.
        var buy = UiKit.HoldableButton(engine, row, UpgradeButtonName(statName), Left, new Vector2(1335f, 0f), new Vector2(ButtonWidth, ButtonHeight), Color.White, IconKind.Plus, null);
        buy.Object.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        var face = buy.Object.GetComponent<UIImage>()!;
        face.Sprite = EnabledFace;
        face.OutlineWidth = 0f;
        var i = index;
        buy.Clicked += () => powers.UpgradeStat(i);
        ui.upgradeButton = buy;

        // Too few coins: the press still shakes the button and says no.
        UiKit.RefusesWhenShut(buy);

        var levelUp = UiKit.Label(engine, row, "Level Up", TextKeys.LevelUp, Left, new Vector2(800f, 28f), new Vector2(220f, 56f), 42f, Palette.UiRecord, bold: true);
        levelUp.Rect.Pivot = UiKit.Centre;
        levelUp.RaycastTarget = false;
        ui.levelUpText = levelUp; // hidden, and its place kept, when the powers start
        return ui;
    }

    /// <summary>A rounded plate in a row, placed by its centre from the row's left edge.</summary>
    private static UIImage Piece(Engine engine, SceneObject row, string name, Vector2 centre, Vector2 size, Color color, float corner)
    {
        var obj = UiKit.Panel(engine, row, name, Left, centre, size, color, corner);
        obj.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        var image = obj.GetComponent<UIImage>()!;
        image.RaycastTarget = false;
        return image;
    }

    private static UIText Text(Engine engine, SceneObject row, string name, Vector2 centre, Vector2 size, float fontSize, Color color, bool bold = false, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = UiKit.Text(engine, row, name, Left, centre, size, fontSize, color, bold, alignment);
        text.Rect.Pivot = UiKit.Centre;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>Each stat's picture and colour, in the stats' fixed order.</summary>
    internal static (IconKind Kind, Color Color) Look(int index) => index switch
    {
        0 => (IconKind.JetpackFlame, Palette.UiPowerJetpack),
        1 => (IconKind.Fuel, Palette.UiFuel),
        2 => (IconKind.Parachute, Palette.UiPowerParachute),
        _ => (IconKind.Airbag, Palette.UiPowerAirbag),
    };

    /// <summary>A rounded button face of the row's button size, as the menu's other buttons are painted.</summary>
    private static Sprite Face(string name, Color top, Color bottom) =>
        MenuFaces.Face(name, top, bottom, (int)ButtonWidth, (int)ButtonHeight, 34f);

    private static Sprite Coin()
    {
        const int size = 64;
        var painter = new PixelPainter(size, size);
        painter.Circle(32f, 34f, 30f, Palette.GoldDark);
        painter.Circle(32f, 31f, 29f, Palette.Gold);
        painter.Circle(32f, 31f, 21f, Palette.GoldDark);
        painter.Circle(32f, 31f, 18f, Palette.Gold);
        painter.Ellipse(22f, 20f, 4f, 8f, Palette.Lighten(Palette.Gold, 0.6f));
        return new Sprite(painter.ToPicture("Price Coin"), pixelsPerUnit: 100f);
    }
}
