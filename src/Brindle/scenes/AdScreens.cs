using Brindle.Content.Art;
using Brindle.Content.Sound;
using Brindle.Character;
using Brindle.Flight;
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
/// Everything of the adverts on the flight scene's canvas: the ad dialog after a flight, the overlay while
/// an advert loads, the failure texts, the local ad screen, and the advert itself (the game's own showcase),
/// all wired to the scene's <see cref="MonetizationManager"/>.
/// </summary>
public static class AdScreens
{
    public const string DialogName = "Ad Dialog";
    public const string DialogTextName = "Ad Dialog Text";
    public const string RewardWatchName = "Watch For Coins";
    public const string UpgradeWatchName = "Watch For Upgrade";
    public const string CharacterWatchName = "Watch For Character";
    public const string DialogCloseName = "Ad Dialog Close";
    public const string RewardRibbonName = "Reward Ribbon";
    public const string FreeRibbonName = "Free Ribbon";
    public const string FetchOverlayName = "Fetching Advert";
    public const string FailTextName = "Ad Fail Text";
    public const string ErrorTextName = "Interstitial Error";
    public const string LocalAdName = "Local Ad Screen";
    public const string LocalAdCloseName = "Local Ad Close";
    public const string LocalAdTimeName = "Local Ad Time";
    public const string AdvertName = "Advert Screen";
    public const string AdvertCloseName = "Advert Close";
    public const string AdvertCountdownName = "Advert Countdown";
    public const string TimerOverlayName = "Advert Timer";

    /// <summary>The state the result's coin-bonus offer pops up with; its end shows the offer through the manager.</summary>
    public const string RewardAppearState = "rewardAd_appear";
    private const string RewardIdleState = "rewardAd_idle";

    private static readonly Color Backdrop = new(24, 18, 40, 245);

    public static MonetizationManager Build(Engine engine, SceneObject canvas, LevelController lc, PlayerPowersManager? powers = null)
    {
        var holder = engine.CreateObject("Monetization Manager");
        holder.AddComponent<AdsInitialize>().testMode = true; // the desktop's adverts are the game's own showcase
        var ads = holder.AddComponent<MonetizationManager>();
        var chime = holder.AddComponent<AudioSource>();
        chime.PlayOnAwake = false;
        chime.Clip = SoundBank.Shared.Coins;
        ads.audioSource = chime;
        lc.monetizationManager = ads;

        // The result screen's coin-bonus offer. When the coins are collected it pops up (if it is there, that
        // is while an advert is ready and the bonus not yet watched), and once it has come up the manager shows
        // it for the flight's bonus. Not before: until then the ad dialog may be open over it, and the offer
        // would take the dialog's watch button and ribbon for itself.
        if (lc.rewardButton is { } offer)
        {
            ads.rewardAdLabel = offer;
            offer.GetComponent<Button>()!.Clicked += ads.ShowRewardedAd;
            var pop = offer.AddComponent<Animator>();
            pop.UseUnscaledTime = true; // the result comes up in slow motion
            pop.AddState(RewardIdleState, 0f);
            pop.AddState(RewardAppearState, 0.3f).Scale(string.Empty, 0.7f, 1f, Ease.BackOut, 0f, 0.3f);
            pop.DefaultState = RewardIdleState;
            pop.StateFinished += (_, state) =>
            {
                if (state == RewardAppearState)
                {
                    ads.ShowRewardedAdLabel(ads.reward);
                }
            };
        }

        // Each upgrade row's advert button: the dialog for a free level of that row's stat, with its text.
        var rows = powers?.statButtons ?? Array.Empty<UpgradeStatUI?>();
        for (int i = 0; i < rows.Length; i++)
        {
            var button = rows[i]?.adButton;
            ads.discountUpgradeButtons.Add(button?.Object);
            if (button is not null)
            {
                var stat = i;
                button.Clicked += () =>
                {
                    ads.currentAdIndex = stat + 1;
                    ads.ShowUpgradeAdDialog(stat);
                };
            }
        }

        BuildDialog(engine, canvas, ads);
        BuildFetchOverlay(engine, canvas, ads);
        ads.failText = UiKit.Text(engine, canvas, FailTextName, UiKit.Top, new Vector2(0f, -180f), new Vector2(900f, 90f), 70f, new Color(255, 90, 80), bold: true);
        ads.failText.Rect.Pivot = UiKit.Centre;
        ads.failText.RaycastTarget = false;
        ads.localAdScreen = BuildLocalAdScreen(engine, canvas);

        // Over the local ad screen, which it comes with.
        var error = UiKit.Label(engine, canvas, ErrorTextName, TextKeys.AdInterstitialError, UiKit.Top, new Vector2(0f, -60f), new Vector2(1000f, 70f), 44f, new Color(255, 120, 100), bold: true);
        error.Rect.Pivot = UiKit.Centre;
        error.RaycastTarget = false;
        ads.adErrorText = error.Object;
        BuildAdvert(engine, canvas);
        if (GameRun.Current.adTimerOverlay)
        {
            // For testers: game time, when the next interstitial may come and whether it is due.
            ads.timerText = UiKit.Text(engine, canvas, TimerOverlayName, UiKit.BottomLeft, new Vector2(20f, 20f), new Vector2(520f, 130f), 30f, Palette.UiText, alignment: TextAlignment.LowerLeft);
            ads.timerText.Rect.Pivot = UiKit.BottomLeft;
            ads.timerText.RaycastTarget = false;
        }

        return ads;
    }

    /// <summary>The offer after a flight: a picture, the text, one of three watch buttons and the ribbons.</summary>
    private static void BuildDialog(Engine engine, SceneObject canvas, MonetizationManager ads)
    {
        var dialog = UiKit.Group(engine, canvas, DialogName);
        dialog.AddComponent<UIImage>().Color = Palette.UiDim;
        var panel = UiKit.Panel(engine, dialog, "Panel", UiKit.Centre, Vector2.Zero, new Vector2(900f, 640f), Palette.UiPanel, 40f);
        panel.GetComponent<UIImage>()!.OutlineWidth = 5f;

        var frame = UiKit.Panel(engine, panel, "Icon Frame", UiKit.Centre, new Vector2(0f, 130f), new Vector2(250f, 250f), new Color(60, 50, 90), 36f);
        frame.GetComponent<UIImage>()!.RaycastTarget = false;
        var icon = engine.CreateObject("Icon", frame);
        icon.AddComponent<UIRect>().Place(UiKit.Centre, Vector2.Zero, new Vector2(220f, 220f));
        ads.adDialogIcon = icon.AddComponent<UIImage>();
        ads.adDialogIcon.PreserveAspect = true;
        ads.adDialogIcon.RaycastTarget = false;

        // The upgrades have no picture of their own: the dialog draws each one's icon as the upgrade menu does.
        for (int i = 0; i < FlightTunables.Stats().Length; i++)
        {
            var statIcon = engine.CreateObject("Stat Icon " + i, frame);
            statIcon.AddComponent<UIRect>().Place(UiKit.Centre, Vector2.Zero, new Vector2(190f, 190f));
            var (kind, color) = UpgradeMenu.Look(i);
            InterfaceIcons.Build(kind, statIcon, 180f, color);
            statIcon.SetActive(false);
            ads.adDialogStatIcons.Add(statIcon);
        }

        ads.adDialogText = UiKit.Text(engine, panel, DialogTextName, UiKit.Centre, new Vector2(0f, -65f), new Vector2(800f, 120f), 44f, Palette.UiText, bold: true);
        ads.adDialogText.Wrap = true;

        var at = new Vector2(0f, -215f);
        var size = new Vector2(460f, 110f);
        var coins = UiKit.Button(engine, panel, RewardWatchName, UiKit.Centre, at, size, Palette.UiClaim, IconKind.Play, TextKeys.AdWatch, 50f);
        coins.Clicked += () => WalletHud.PayFrom(engine, frame); // the bonus pours out where the offer's picture was
        coins.Clicked += ads.ShowRewardedAd;
        ads.rewardAdButton = coins.Object;
        var upgrade = UiKit.Button(engine, panel, UpgradeWatchName, UiKit.Centre, at, size, Palette.UiPlay, IconKind.Play, TextKeys.AdWatch, 50f);
        upgrade.Clicked += ads.ShowUpgradeAd;
        ads.upgradeAdButton = upgrade.Object;
        var character = UiKit.Button(engine, panel, CharacterWatchName, UiKit.Centre, at, size, Palette.UiPlay, IconKind.Play, TextKeys.AdWatch, 50f);
        character.Clicked += ads.ShowCharacterAd;
        ads.characterAdButton = character.Object;

        var close = UiKit.Button(engine, panel, DialogCloseName, UiKit.TopRight, new Vector2(-20f, -20f), new Vector2(90f, 90f), Palette.UiButton, IconKind.Close, null);
        close.Clicked += () => ads.OnAdDismissed(ads.adFormat);

        ads.rewardRibbon = Ribbon(engine, panel, RewardRibbonName, TextKeys.AdBonus, new Color(255, 170, 40));
        ads.freeRibbon = Ribbon(engine, panel, FreeRibbonName, TextKeys.AdFree, new Color(255, 96, 80));
        ads.adDialogBox = dialog;
        dialog.SetActive(false);
    }

    private static SceneObject Ribbon(Engine engine, SceneObject panel, string name, string key, Color color)
    {
        var ribbon = UiKit.Panel(engine, panel, name, UiKit.TopLeft, new Vector2(90f, -40f), new Vector2(260f, 76f), color, 22f);
        ribbon.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        ribbon.Transform.LocalRotation = 14f;
        var image = ribbon.GetComponent<UIImage>()!;
        image.OutlineWidth = 4f;
        image.OutlineColor = Palette.UiOutline;
        image.RaycastTarget = false;
        UiKit.Label(engine, ribbon, "Text", key, UiKit.Centre, Vector2.Zero, new Vector2(230f, 64f), 42f, Palette.UiText, bold: true).RaycastTarget = false;
        return ribbon;
    }

    /// <summary>While an advert loads: the screen dims behind a turning ring and the words.</summary>
    private static void BuildFetchOverlay(Engine engine, SceneObject canvas, MonetizationManager ads)
    {
        var overlay = UiKit.Group(engine, canvas, FetchOverlayName);
        overlay.AddComponent<UIImage>().Color = Palette.UiDim;
        var panel = UiKit.Panel(engine, overlay, "Panel", UiKit.Centre, Vector2.Zero, new Vector2(700f, 300f), Palette.UiPanel, 36f);
        var ring = UiKit.Panel(engine, panel, "Ring", UiKit.Centre, new Vector2(0f, 50f), new Vector2(110f, 110f), Palette.UiRecord, 55f);
        var ringImage = ring.GetComponent<UIImage>()!;
        ringImage.Shape = ShapeKind.Circle;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.FillAmount = 0.7f;
        ringImage.RaycastTarget = false;
        var spin = ring.AddComponent<Animator>();
        spin.UseUnscaledTime = true;
        spin.AddState("turn", 1f).Rotation(string.Empty, 0f, -360f).Loop();
        spin.DefaultState = "turn";
        UiKit.Label(engine, panel, "Text", TextKeys.AdLoading, UiKit.Centre, new Vector2(0f, -80f), new Vector2(640f, 70f), 46f, Palette.UiText, bold: true);
        ads.interstitialAdLabel = overlay;
        overlay.SetActive(false);
    }

    /// <summary>The game's own stand-in for an interstitial: a plain card with the time left and a close button after 5 s.</summary>
    private static SceneObject BuildLocalAdScreen(Engine engine, SceneObject canvas)
    {
        var screen = UiKit.Group(engine, canvas, LocalAdName);
        screen.AddComponent<UIImage>().Color = new Color(14, 40, 60, 250);
        var local = screen.AddComponent<LocalAdController>();
        local.adHeadline = UiKit.Text(engine, screen, "Headline", UiKit.Centre, new Vector2(0f, 260f), new Vector2(1400f, 130f), 96f, Palette.UiTitle, bold: true);
        local.adText = UiKit.Text(engine, screen, "Text", UiKit.Centre, new Vector2(0f, 40f), new Vector2(1300f, 220f), 52f, Palette.UiText);
        local.adText.Wrap = true;
        var chest = engine.CreateObject("Chest", screen);
        chest.AddComponent<UIRect>().Place(UiKit.Centre, new Vector2(0f, -220f), new Vector2(220f, 220f));
        var picture = chest.AddComponent<UIImage>();
        picture.Sprite = ChestArt.Closed(2);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        local.adTimeText = UiKit.Text(engine, screen, LocalAdTimeName, UiKit.TopRight, new Vector2(-90f, -70f), new Vector2(120f, 90f), 70f, Palette.UiRecord, bold: true);
        local.adTimeText.Rect.Pivot = UiKit.Centre;
        var close = UiKit.Button(engine, screen, LocalAdCloseName, UiKit.TopRight, new Vector2(-230f, -70f), new Vector2(110f, 110f), Palette.UiButton, IconKind.Close, null);
        close.Object.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        close.Clicked += local.CloseAd;
        local.closeButton = close.Object;
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The advert of the game's own network: a showcase of the characters gliding past over a sky, the
    /// upgrades pulsing, a headline, the countdown and the close control.
    /// </summary>
    private static void BuildAdvert(Engine engine, SceneObject canvas)
    {
        var screen = UiKit.Group(engine, canvas, AdvertName);
        screen.AddComponent<UIImage>().Color = Backdrop;
        // The player stays awake while its screen is hidden, to be the network's presenter.
        var player = engine.CreateObject("Advert Player").AddComponent<AdvertPlayer>();
        player.screen = screen;

        var sky = UiKit.Panel(engine, screen, "Sky", UiKit.Centre, new Vector2(0f, 60f), new Vector2(1700f, 620f), Palette.SkyMid, 60f);
        sky.GetComponent<UIImage>()!.RaycastTarget = false;
        sky.AddComponent<RectMask>();
        var characters = FlightScene.DefaultCharacters();
        int[] shown = { 1, 4, 7, 13 };
        for (int i = 0; i < shown.Length; i++)
        {
            var portrait = engine.CreateObject("Star " + i, sky);
            portrait.AddComponent<UIRect>().Place(UiKit.Centre, Vector2.Zero, new Vector2(240f, 240f));
            var image = portrait.AddComponent<UIImage>();
            image.Sprite = characters[Math.Min(shown[i], characters.Count - 1)].characterAvatar;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            var glide = portrait.AddComponent<Animator>();
            glide.UseUnscaledTime = true;
            var y = 150f - (i * 100f);
            var from = -900f + (i * 450f);
            glide.AddState("glide", 6f)
                .Position(string.Empty, new Vector2(from, y), new Vector2(from + 600f, y + 60f), Ease.EaseInOut, 0f, 3f)
                .Position(string.Empty, new Vector2(from + 600f, y + 60f), new Vector2(from, y), Ease.EaseInOut, 3f, 6f)
                .Loop();
            glide.DefaultState = "glide";
        }

        IconKind[] upgrades = { IconKind.JetpackFlame, IconKind.Fuel, IconKind.Parachute, IconKind.Airbag };
        for (int i = 0; i < upgrades.Length; i++)
        {
            var badge = UiKit.Panel(engine, screen, "Upgrade " + i, UiKit.Bottom, new Vector2(-390f + (i * 260f), 190f), new Vector2(170f, 170f), Palette.UiPanel, 40f);
            badge.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
            badge.GetComponent<UIImage>()!.RaycastTarget = false;
            var icon = engine.CreateObject("Icon", badge);
            icon.AddComponent<UIRect>().Place(UiKit.Centre, Vector2.Zero, new Vector2(120f, 120f));
            InterfaceIcons.Build(upgrades[i], icon, 120f, Palette.UiRecord);
            var pulse = badge.AddComponent<Animator>();
            pulse.UseUnscaledTime = true;
            pulse.AddState("pulse", 1.2f)
                .Scale(string.Empty, 1f, 1.15f, Ease.EaseInOut, i * 0.2f, 0.6f + (i * 0.2f))
                .Scale(string.Empty, 1.15f, 1f, Ease.EaseInOut, 0.6f + (i * 0.2f), 1.2f)
                .Loop();
            pulse.DefaultState = "pulse";
        }

        UiKit.Label(engine, screen, "Headline", TextKeys.AdHeadline, UiKit.Top, new Vector2(0f, -90f), new Vector2(1500f, 140f), 110f, Palette.UiTitle, bold: true).Rect.Pivot = UiKit.Centre;
        UiKit.Label(engine, screen, "Body", TextKeys.AdBody, UiKit.Bottom, new Vector2(0f, 340f), new Vector2(1500f, 70f), 50f, Palette.UiText).Rect.Pivot = UiKit.Centre;

        var ring = UiKit.Panel(engine, screen, "Countdown Ring", UiKit.TopLeft, new Vector2(100f, -90f), new Vector2(110f, 110f), Palette.UiPanel, 55f);
        ring.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        ring.GetComponent<UIImage>()!.Shape = ShapeKind.Circle;
        ring.GetComponent<UIImage>()!.OutlineWidth = 5f;
        ring.GetComponent<UIImage>()!.OutlineColor = Palette.UiRecord;
        player.countdownText = UiKit.Text(engine, ring, AdvertCountdownName, UiKit.Centre, Vector2.Zero, new Vector2(90f, 80f), 60f, Palette.UiRecord, bold: true);

        var close = UiKit.Button(engine, screen, AdvertCloseName, UiKit.TopRight, new Vector2(-200f, -90f), new Vector2(340f, 100f), Palette.UiButton, IconKind.Close, TextKeys.AdClose, 40f, out _, out var caption);
        close.Object.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        close.Clicked += player.Close;
        if (caption?.Object.GetComponent<LocalizedTextMesh>() is { } fixedText)
        {
            // The caption depends on the kind of advert, so the player writes it.
            fixedText.Enabled = false;
        }

        player.closeCaption = caption;
        player.closeButton = close.Object;
        screen.SetActive(false);
    }
}
