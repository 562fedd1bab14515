using Brindle.Character;
using Brindle.Content.Art;
using Brindle.Demo;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// The flight scene's screens on one canvas: the start screen, the in-flight displays and power controls,
/// the pause menu and the result overlay. Builds them and wires them to the controller and the powers.
/// </summary>
public static class FlightHud
{
    /// <summary>What <see cref="Build"/> makes that the scene wires further: the canvas and the settings page.</summary>
    public sealed record Screens(SceneObject Canvas, SettingsPageScreen Settings);

    public const string MinimapCaptionName = "Minimap Caption";


    public static Screens Build(Engine engine, GameManager game, LevelController lc, PlayerPowersManager powers, DistanceMeter meter)
    {
        var canvasObject = engine.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 10;

        // Laid out for 16:9: a squarer or a taller window gets more room above and below, never less across,
        // so no page or card is cut off at the sides.
        canvas.Expand = true;

        // The flight's own displays and controls sit in the part of the screen free of notches and rounded
        // corners, which the canvas helper keeps this child fitted to. It comes first, so the coin counter in
        // it lies under every page and card (later siblings draw on top).
        var safeArea = engine.CreateObject(CanvasHelper.SafeAreaName, canvasObject);
        safeArea.AddComponent<UIRect>().Stretch();
        canvasObject.AddComponent<CanvasHelper>();

        BuildMinimapFrame(engine, canvasObject);

        var wallet = WalletHud.Build(engine, safeArea);
        var (startScreen, mainPage) = BuildStartScreen(engine, canvasObject, lc);
        BuildFlightDisplays(engine, safeArea, lc, meter);
        BuildPowerControls(engine, safeArea, powers);
        BuildPauseMenu(engine, canvasObject, lc);
        var resultCoins = BuildResult(engine, canvasObject, lc);
        var upgrades = UpgradeMenu.Build(engine, canvasObject, powers);
        var settings = SettingsPage.Build(engine, canvasObject);
        OptionsPage.Build(engine, settings.Object, settings.Object.Transform.Find("Panel")!.Object);
        var menu = MenuPages.Build(engine, canvasObject, game, startScreen, mainPage, upgrades, settings.Object, settings.hapticsToggle, back => settings.onBack = back);
        settings.onHapticFeedback = menu.SetHapticFeedback;
        wallet.coinTextMesh = resultCoins;

        // A card that needs an answer draws above everything.
        ConsentDialog.Build(engine, canvasObject);
        BuildDemoCaption(engine, canvasObject);
        SaveNoticeHud.Build(engine, canvasObject);
        return new Screens(canvasObject, settings);
    }

    /// <summary>"Demo", under the small map, while the game plays by itself.</summary>
    private static void BuildDemoCaption(Engine engine, SceneObject canvas)
    {
        var holder = engine.CreateObject("Demo", canvas);
        holder.AddComponent<UIRect>().Stretch();
        var pill = UiKit.Panel(engine, holder, "Demo Caption", UiKit.TopRight, new Vector2(-210f, -335f), new Vector2(260f, 76f), Palette.UiPanel, 38f);
        UnderMinimap(pill.GetComponent<UIRect>()!, 62f, rightInset: 225f);
        pill.GetComponent<UIImage>()!.RaycastTarget = false;
        UiKit.Label(engine, pill, "Text", TextKeys.MenuDemo, UiKit.Centre, Vector2.Zero, new Vector2(240f, 64f), 46f, Palette.UiRecord, bold: true).RaycastTarget = false;
        holder.AddComponent<DemoCaption>().caption = pill;
        pill.SetActive(false);
    }

    /// <summary>
    /// Places an element just under the small map, right-aligned with it, below its caption. The map takes a
    /// share of the screen while the interface scales with the window's shorter side, so an element placed
    /// from the screen's top would run into the map in a squarer window.
    /// </summary>
    /// <param name="rightInset">When given, the element's right edge stands this far from the screen's right
    /// edge instead, so it keeps clear of the height meter's labels below the map.</param>
    public static void UnderMinimap(UIRect rect, float gap = 70f, float? rightInset = null)
    {
        var view = FlightTunables.MinimapViewport;
        var corner = new Vector2(rightInset is null ? view.X + view.Z : 1f, view.Y);
        rect.AnchorMin = corner;
        rect.AnchorMax = corner;
        rect.Pivot = UiKit.TopRight;
        rect.AnchoredPosition = new Vector2(-(rightInset ?? 0f), -gap);
    }

    /// <summary>A rim round the minimap's corner of the screen, so it reads as an inset.</summary>
    private static void BuildMinimapFrame(Engine engine, SceneObject canvas)
    {
        var frame = engine.CreateObject("Minimap Frame", canvas);
        var rect = frame.AddComponent<UIRect>();
        var view = FlightTunables.MinimapViewport;
        rect.AnchorMin = new Vector2(view.X, view.Y);
        rect.AnchorMax = new Vector2(view.X + view.Z, view.Y + view.W);
        rect.SizeDelta = Vector2.Zero;
        const float w = 7f;
        Side(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(2f * w, w));
        Side(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(2f * w, w));
        Side(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(w, 0f));
        Side(new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(w, 0f));

        // What the inset is, just under its rim.
        var caption = UiKit.Label(engine, frame, MinimapCaptionName, TextKeys.MinimapCaption, new Vector2(0.5f, 0f), new Vector2(0f, -2f * w), new Vector2(300f, 40f), 30f, Palette.UiText, bold: true);
        caption.Rect.Pivot = new Vector2(0.5f, 1f);
        caption.Rect.AnchorMin = Vector2.Zero;
        caption.Rect.AnchorMax = new Vector2(1f, 0f);
        caption.Rect.SizeDelta = new Vector2(0f, 40f); // as wide as the map: it never runs off a narrow window
        caption.RaycastTarget = false;

        void Side(Vector2 min, Vector2 max, Vector2 grow)
        {
            var side = engine.CreateObject("Rim", frame);
            var r = side.AddComponent<UIRect>();
            r.AnchorMin = min;
            r.AnchorMax = max;
            r.SizeDelta = grow;
            var image = side.AddComponent<UIImage>();
            image.Color = Palette.UiPanel;
            image.RaycastTarget = false;
        }
    }

    /// <summary>The start screen and its main page, which the menu swaps for its other pages.</summary>
    private static (SceneObject Screen, SceneObject MainPage) BuildStartScreen(Engine engine, SceneObject canvas, LevelController lc)
    {
        var start = UiKit.Group(engine, canvas, "Start Screen");
        var screen = UiKit.Group(engine, start, "Main Page");
        var title = UiKit.Text(engine, screen, "Title", UiKit.Centre, new Vector2(0f, 300f), new Vector2(1400f, 240f), 200f, Palette.UiTitle, bold: true);
        title.Text = "Brindle";
        title.ShadowColor = Palette.UiTitleShadow;
        title.ShadowOffset = new Vector2(8f, -10f);
        UiKit.Label(engine, screen, "Tagline", TextKeys.Tagline, UiKit.Centre, new Vector2(0f, 160f), new Vector2(1200f, 70f), 56f, Palette.UiText);

        var play = UiKit.Button(engine, screen, ControlNames.Play, UiKit.Centre, new Vector2(0f, -40f), new Vector2(520f, 150f), Palette.UiPlay, IconKind.Play, TextKeys.Play, 72f);
        play.Clicked += lc.Restart;

        var best = UiKit.Text(engine, screen, "Best", UiKit.Centre, new Vector2(0f, -200f), new Vector2(1000f, 64f), 46f, Palette.UiText);
        best.Object.AddComponent<RecordTextDisplay>();
        var total = UiKit.Text(engine, screen, "Total", UiKit.Centre, new Vector2(0f, -262f), new Vector2(1000f, 52f), 36f, Palette.UiTextSoft);
        total.Object.AddComponent<TotalDistanceDisplay>();
        lc.playerLevelText = UiKit.Text(engine, screen, "Level", UiKit.TopLeft, new Vector2(60f, -215f), new Vector2(420f, 70f), 46f, Palette.UiText, bold: true, alignment: TextAlignment.MiddleLeft);
        lc.playerLevelText.Rect.Pivot = new Vector2(0f, 1f);
        lc.startScreenObjects.Add(start);

        // Only the start screen of the first load shows it.
        start.SetActive(false);
        return (start, screen);
    }

    private static void BuildFlightDisplays(Engine engine, SceneObject canvas, LevelController lc, DistanceMeter meter)
    {
        var pause = UiKit.Button(engine, canvas, "Pause Button", UiKit.TopLeft, new Vector2(90f, -90f), new Vector2(120f, 120f), Palette.UiButton, IconKind.Pause, null);
        pause.Clicked += lc.Pause;
        lc.pauseButton = pause.Object;

        var displays = UiKit.Group(engine, canvas, "Flight Displays");
        var distance = UiKit.Text(engine, displays, "Distance", UiKit.Top, new Vector2(0f, -80f), new Vector2(900f, 110f), 92f, Palette.UiTitle, bold: true);
        var height = UiKit.Text(engine, displays, "Height", UiKit.Top, new Vector2(0f, -165f), new Vector2(600f, 60f), 48f, Palette.UiText);
        meter.distanceTexts.Add(distance);
        meter.heightTextmeshText = height;
        lc.heightMeterUiElements = displays;
        ProgressHud.Build(engine, displays, lc);
        SpeedDial.Build(engine, displays, meter.Object);

        var hints = engine.CreateObject("Hints", canvas);
        hints.AddComponent<UIRect>().Stretch();
        var release = UiKit.Label(engine, hints, "Release Hint", TextKeys.HintRelease, UiKit.Top, new Vector2(0f, -400f), new Vector2(1300f, 70f), 50f, Palette.UiText, bold: true);
        var thrust = UiKit.Label(engine, hints, "Thrust Hint", TextKeys.HintThrust, UiKit.Top, new Vector2(0f, -400f), new Vector2(1300f, 70f), 50f, Palette.UiText, bold: true);
        var flightHints = hints.AddComponent<FlightHints>();
        flightHints.releaseHint = release.Object;
        flightHints.thrustHint = thrust.Object;
        release.Object.SetActive(false);
        thrust.Object.SetActive(false);
    }

    private static void BuildPowerControls(Engine engine, SceneObject canvas, PlayerPowersManager powers)
    {
        // The jetpack fires by holding a finger anywhere; its button only shows that it is ready, so it
        // lets the press through to the touch controls.
        var jetpack = UiKit.Button(engine, canvas, "Jetpack Button", UiKit.BottomLeft, new Vector2(120f, 250f), new Vector2(150f, 150f), Palette.UiPowerJetpack, IconKind.Jetpack, null);
        jetpack.Object.GetComponent<UIImage>()!.RaycastTarget = false;
        powers.jetpackButton = jetpack;

        var fuel = UiKit.Panel(engine, canvas, "Fuel Meter", UiKit.BottomLeft, new Vector2(370f, 90f), new Vector2(560f, 90f), Palette.UiPanel, 22f);
        var fuelIcon = engine.CreateObject("icon", fuel);
        fuelIcon.AddComponent<UIRect>().Place(new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(58f, 58f));
        InterfaceIcons.Build(IconKind.Fuel, fuelIcon, 58f, Palette.UiText);
        var track = UiKit.Panel(engine, fuel, "Track", new Vector2(0f, 0.5f), new Vector2(270f, 0f), new Vector2(300f, 34f), Palette.UiTrack, 17f);
        track.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        var bar = UiKit.Panel(engine, track, "Fuel Bar", UiKit.Centre, Vector2.Zero, new Vector2(300f, 34f), Palette.UiFuel, 17f);
        var barImage = bar.GetComponent<UIImage>()!;
        barImage.FillMethod = FillMethod.Horizontal;
        barImage.RaycastTarget = false;
        powers.jetpackMeter = barImage;
        powers.jetpackFuelText = UiKit.Text(engine, fuel, "Fuel Text", new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(120f, 60f), 38f, Palette.UiText, bold: true);
        powers.fuelMeter = fuel;

        var lowFuel = UiKit.Label(engine, canvas, "Low Fuel", TextKeys.LowFuel, UiKit.BottomLeft, new Vector2(370f, 175f), new Vector2(560f, 70f), 50f, Palette.UiWarning, bold: true);
        var lowFuelFlash = lowFuel.Object.AddComponent<FlashingImage>();
        (lowFuelFlash.showTime, lowFuelFlash.pauseTime, lowFuelFlash.realTime) = (0.35f, 0.25f, true);
        powers.lowFuelIndicator = lowFuel.Object;

        var spin = UiKit.Button(engine, canvas, "Spin Button", UiKit.BottomRight, new Vector2(-120f, 120f), new Vector2(170f, 170f), Palette.UiPowerSpin, IconKind.Spin, null);
        spin.Clicked += powers.EnableSpin;
        powers.spinButton = spin;
        var badge = UiKit.Panel(engine, spin.Object, "Badge", UiKit.TopRight, new Vector2(-10f, -10f), new Vector2(64f, 64f), Palette.UiBadge, 32f);
        badge.GetComponent<UIImage>()!.Shape = ShapeKind.Circle;
        badge.GetComponent<UIImage>()!.RaycastTarget = false;
        powers.counttext = UiKit.Text(engine, badge, "Spins Left", UiKit.Centre, Vector2.Zero, new Vector2(64f, 64f), 40f, Palette.UiButtonText, bold: true);
        powers.counttext.Text = "3";

        var parachute = UiKit.Button(engine, canvas, "Parachute Button", UiKit.BottomRight, new Vector2(-320f, 120f), new Vector2(170f, 170f), Palette.UiPowerParachute, IconKind.Parachute, null);
        parachute.Clicked += powers.EnableParachute;
        powers.parachuteButton = parachute;

        var airbag = UiKit.Button(engine, canvas, "Airbag Button", UiKit.BottomRight, new Vector2(-520f, 120f), new Vector2(170f, 170f), Palette.UiPowerAirbag, IconKind.Airbag, null);
        airbag.Clicked += powers.EnableAirbag;
        powers.airbagButton = airbag;

        // Where the thrusting finger is: slides along the bottom with it, arrows show up and down.
        var steering = engine.CreateObject("Steering", canvas);
        steering.AddComponent<UIRect>().Place(UiKit.Bottom, new Vector2(0f, 130f), new Vector2(90f, 200f));
        Arrow(engine, steering, "Up Track", UiKit.Top, new Vector2(0.5f, 1f), pointsUp: true).Color = Palette.UiDim;
        Arrow(engine, steering, "Down Track", UiKit.Bottom, new Vector2(0.5f, 0f), pointsUp: false).Color = Palette.UiDim;
        var upHolder = engine.CreateObject("Up", steering);
        upHolder.AddComponent<UIRect>().Place(UiKit.Top, new Vector2(0f, 0f), new Vector2(80f, 90f), new Vector2(0.5f, 1f));
        var up = upHolder.AddComponent<UIImage>();
        up.Shape = ShapeKind.Polygon;
        up.Points = new[] { new Vector2(0f, 0f), new Vector2(80f, 0f), new Vector2(40f, 90f) };
        up.Color = Palette.UiSteer;
        up.FillMethod = FillMethod.Vertical;
        up.RaycastTarget = false;
        var downHolder = engine.CreateObject("Down", steering);
        downHolder.AddComponent<UIRect>().Place(UiKit.Bottom, new Vector2(0f, 0f), new Vector2(80f, 90f), new Vector2(0.5f, 0f));
        var down = downHolder.AddComponent<UIImage>();
        down.Shape = ShapeKind.Polygon;
        down.Points = new[] { new Vector2(0f, 90f), new Vector2(40f, 0f), new Vector2(80f, 90f) };
        down.Color = Palette.UiSteer;
        down.FillMethod = FillMethod.Vertical;
        down.FillFromEnd = true;
        down.RaycastTarget = false;
        powers.steeringMeter = steering;
        powers.upArrowMeter = up;
        powers.downArrowMeter = down;
        steering.SetActive(false);
    }

    /// <summary>The dim, unfilled shape of a steering arrow, drawn behind the filling one.</summary>
    private static UIImage Arrow(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 pivot, bool pointsUp)
    {
        var holder = engine.CreateObject(name, parent);
        holder.AddComponent<UIRect>().Place(anchor, Vector2.Zero, new Vector2(80f, 90f), pivot);
        var image = holder.AddComponent<UIImage>();
        image.Shape = ShapeKind.Polygon;
        image.Points = pointsUp
            ? new[] { new Vector2(0f, 0f), new Vector2(80f, 0f), new Vector2(40f, 90f) }
            : new[] { new Vector2(0f, 90f), new Vector2(40f, 0f), new Vector2(80f, 90f) };
        image.RaycastTarget = false;
        return image;
    }

    private static void BuildPauseMenu(Engine engine, SceneObject canvas, LevelController lc)
    {
        var menu = UiKit.Group(engine, canvas, "Pause Menu");
        var dim = menu.AddComponent<UIImage>();
        dim.Color = Palette.UiDim;
        var panel = UiKit.Panel(engine, menu, "Panel", UiKit.Centre, new Vector2(0f, -80f), new Vector2(760f, 780f), Palette.UiPanel, 40f);
        panel.GetComponent<UIImage>()!.OutlineWidth = 5f;
        UiKit.Label(engine, panel, "Title", TextKeys.Paused, UiKit.Top, new Vector2(0f, -100f), new Vector2(640f, 110f), 90f, Palette.UiTitle, bold: true);
        var resume = UiKit.Button(engine, panel, "Resume", UiKit.Centre, new Vector2(0f, 100f), new Vector2(520f, 130f), Palette.UiPlay, IconKind.Play, TextKeys.Resume, 56f);
        resume.Clicked += lc.Pause;
        var restart = UiKit.Button(engine, panel, "Restart", UiKit.Centre, new Vector2(0f, -60f), new Vector2(520f, 130f), Palette.UiButton, IconKind.Restart, TextKeys.Restart, 56f);
        restart.Clicked += lc.Restart;

        // The way to the characters, the settings and the language without quitting the game.
        var back = UiKit.Button(engine, panel, ControlNames.PauseMenuReturn, UiKit.Centre, new Vector2(0f, -220f), new Vector2(520f, 130f), Palette.UiButton, IconKind.Back, TextKeys.MenuReturn, 56f);
        back.Clicked += lc.BackToMenu;
        lc.pauseMenu = menu;
    }

    /// <summary>
    /// The result: how far and how high, the coins of the flight and the button that collects them; once
    /// collected, flying again and the upgrades. Returns the coin figures, which the coin counter fills in.
    /// </summary>
    private static UIText BuildResult(Engine engine, SceneObject canvas, LevelController lc)
    {
        var overlay = UiKit.Group(engine, canvas, "Result");
        var panel = UiKit.Panel(engine, overlay, "Panel", UiKit.Centre, new Vector2(0f, 30f), new Vector2(940f, 860f), Palette.UiPanel, 44f);
        panel.GetComponent<UIImage>()!.OutlineWidth = 5f;
        // Narrow enough to stay clear of the leaderboard button in the top right corner.
        UiKit.Label(engine, panel, "Title", TextKeys.FlightOver, UiKit.Top, new Vector2(0f, -50f), new Vector2(500f, 100f), 84f, Palette.UiTitle, bold: true);
        lc.winText = UiKit.Text(engine, panel, "Congratulation", UiKit.Top, new Vector2(0f, -150f), new Vector2(820f, 64f), 50f, Palette.UiText);
        // One entry more than there are congratulations, as the controller counts them.
        lc.winTexts.Add(string.Empty);
        lc.winTexts.AddRange(TextKeys.WinTexts);

        var result = panel.AddComponent<ResultPanel>();
        result.distanceText = UiKit.Text(engine, panel, "Distance", UiKit.Centre, new Vector2(0f, 160f), new Vector2(820f, 130f), 110f, Palette.UiTitle, bold: true);
        result.heightText = UiKit.Text(engine, panel, "Height", UiKit.Centre, new Vector2(0f, 64f), new Vector2(820f, 56f), 44f, Palette.UiText);
        // The two records each on a line of their own, clear of each other and of the coins below.
        var record = UiKit.Label(engine, panel, "New Record", TextKeys.NewRecord, UiKit.Centre, new Vector2(0f, 0f), new Vector2(700f, 66f), 56f, Palette.UiRecord, bold: true);
        record.Object.AddComponent<Blink>().period = 0.9f;
        lc.recordLabel = record.Object;
        UiKit.Label(engine, panel, "New Speed Record", TextKeys.NewSpeedRecord, UiKit.Centre, new Vector2(0f, -58f), new Vector2(700f, 40f), 32f, Palette.UiRecord, bold: true).Object.AddComponent<Character.SpeedRecordDisplay>();

        // The coins of the flight.
        var earned = UiKit.Panel(engine, panel, "Coins Earned", UiKit.Centre, new Vector2(0f, -160f), new Vector2(620f, 130f), Palette.UiTrack, 30f);
        UiKit.Label(engine, earned, "Caption", TextKeys.CoinsEarned, UiKit.Top, new Vector2(0f, -12f), new Vector2(580f, 40f), 32f, Palette.UiTextSoft);
        var coins = UiKit.Text(engine, earned, "Coins", UiKit.Centre, new Vector2(-36f, -26f), new Vector2(360f, 80f), 74f, Palette.UiRecord, bold: true, alignment: TextAlignment.MiddleRight);
        coins.Text = "0";
        var coin = engine.CreateObject("coin", earned);
        coin.AddComponent<UIRect>().Place(UiKit.Centre, new Vector2(190f, -26f), new Vector2(66f, 66f));
        InterfaceIcons.Build(IconKind.Coin, coin, 66f, Palette.UiRecord);

        // Before the coins are collected only the collect button (and an advert's offer, when one is ready)
        // shows, so a quick tap cannot throw the reward away.
        var claim = UiKit.Button(engine, panel, ControlNames.Claim, UiKit.Bottom, new Vector2(0f, 40f), new Vector2(560f, 140f), Palette.UiClaim, IconKind.Coin, TextKeys.Claim, 62f);
        var after = UiKit.Group(engine, panel, "After Claim");
        // Three to a row, each with its icon above its caption: beside an icon, the longer words of some
        // languages ("Améliorations", "Lennä uudestaan") would shrink past reading.
        var buttonSize = new Vector2(280f, 150f);
        var menu = UiKit.StackedButton(engine, after, ControlNames.ResultMenuReturn, UiKit.Bottom, new Vector2(-300f, 35f), buttonSize, Palette.UiButton, IconKind.Back, TextKeys.MenuReturn, 42f);
        menu.Clicked += lc.BackToMenu;
        var again = UiKit.StackedButton(engine, after, ControlNames.FlyAgain, UiKit.Bottom, new Vector2(0f, 35f), buttonSize, Palette.UiPlay, IconKind.Restart, TextKeys.FlyAgain, 42f);
        again.Clicked += lc.Restart;
        UpgradeMenu.AddOpenButton(engine, after, new Vector2(300f, 35f), UiKit.Bottom, buttonSize, 42f, "Result Upgrades", stacked: true);
        ProfileScreens.AddResultButton(engine, panel, lc);
        GhostScreens.AddResultButton(engine, after, lc, earned);
        after.SetActive(false);
        claim.Clicked += () =>
        {
            WalletHud.PayFrom(engine, coin);
            lc.ClaimCoins();
            claim.Object.SetActive(false);
            after.SetActive(true);
        };

        var offer = UiKit.Button(engine, overlay, "Reward Advert", UiKit.Bottom, new Vector2(0f, 10f), new Vector2(700f, 110f), Palette.UiPowerAirbag, IconKind.Play, TextKeys.RewardAdOffer, 40f);
        offer.Object.SetActive(false);
        offer.Clicked += () => WalletHud.PayFrom(engine, coin); // the advert's bonus pours out of the flight's coins
        lc.rewardButton = offer.Object;
        overlay.AddComponent<CanvasGroup>(); // the fade's, made with the scene rather than at the landing
        overlay.AddComponent<ShowAfter>();
        lc.claimLabel = overlay;
        return coins;
    }
}
