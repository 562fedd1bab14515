/*
 * Builds the daily chest's interface in code and hands its parts to one DailyRewardManager, the
 * state that the methods here share. Build creates that manager first, because the button, the row
 * of slots and the large chest all store references in it. The slot row starts as empty places and
 * gets its real cards through DeferredPage when the page is first opened. Clicks lead out to the
 * manager, the menu, the wallet display or the advert service. The page is hidden before it is
 * returned.
 */
using Brindle.Content.Art;
using Brindle.Content.Sound;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Animation;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// The daily chest: its button on the main page (with the attention marker and the timer) and its page (the
/// row of slots, the chest of the current slot, its description, the claim and the early-claim buttons).
/// </summary>
public static class ChestPage
{
    public const string PageName = "Daily Chest Page";
    public const string OpenButtonName = "Daily Chest";
    public const string ClaimButtonName = "Claim Chest";
    public const string EarlyButtonName = "Chest Advert";
    public const string BackButtonName = "Chest Back";
    public const string MarkerName = "Chest Marker";
    public const string TimerName = "Chest Timer";
    public const string MenuTimerName = "Chest Button Timer";
    public const string SlotListName = "Chest Slots";
    public const string ChestIconName = "Chest Icon";
    public const string DescriptionName = "Chest Description";
    public const string AmountName = "Chest Amount";

    /// <summary>
    /// These are the pitch of the row, not the size of a card. BuildSlot takes 14 off each, so a
    /// card is 156 by 176 and neighbours stand 14 apart.
    /// </summary>
    private const float SlotWidth = 170f;
    private const float SlotHeight = 190f;

    // The painted faces of the claim button and the main page's chest button: painted once, as the menu's
    // other faces are, not again with every flight's scene (four of them come to some 3 MB of painting).
    private static readonly Lazy<Sprite> ClaimOnFace = new(() => MenuFaces.Face("chest_claim_on", new Color(120, 220, 110), new Color(60, 160, 70)));
    private static readonly Lazy<Sprite> ClaimOffFace = new(() => MenuFaces.Face("chest_claim_off", new Color(150, 150, 160), new Color(100, 100, 112)));
    /// <summary>
    /// The 150 by 150 repeats the size BuildButton gives the button, so change them together.
    /// </summary>
    private static readonly Lazy<Sprite> ButtonOnFace = new(() => MenuFaces.Face("chest_button_on", Palette.UiRecord, Palette.GoldDark, 150, 150, 40f));
    private static readonly Lazy<Sprite> ButtonOffFace = new(() => MenuFaces.Face("chest_button_off", new Color(120, 110, 160), new Color(80, 70, 120), 150, 150, 40f));

    /// <summary>A slot of the chest: what it pays, its description and the finish of its pictures.</summary>
    public sealed record Slot(DailyRewardType Type, int Coins, string Description, int Finish, int UpgradeIndex = 0, params int[] Characters);

    /// <summary>
    /// Coins early, then the reward characters (one slot with two), then a free level with coins, and a rich
    /// last chest. The characters are the roster's reward characters (5, 8, 11, 15), which cannot be bought.
    /// </summary>
    public static Slot[] Contents() =>
    [
        new(DailyRewardType.coins, 100, TextKeys.ChestCoins, 0),
        new(DailyRewardType.coins, 200, TextKeys.ChestCoins, 0),
        new(DailyRewardType.coins, 350, TextKeys.ChestCoins, 1),
        new(DailyRewardType.character, 150, TextKeys.ChestTwoCharacters, 2, 0, 5, 8),
        new(DailyRewardType.coins, 600, TextKeys.ChestCoins, 1),
        new(DailyRewardType.upgrade, 50, TextKeys.ChestUpgradePower, 1, 0),
        new(DailyRewardType.character, 300, TextKeys.ChestCharacter, 2, 0, 11),
        new(DailyRewardType.upgrade, 400, TextKeys.ChestUpgradeFuel, 1, 1),
        new(DailyRewardType.coins, 1500, TextKeys.ChestCoins, 2),
        new(DailyRewardType.character, 5000, TextKeys.ChestGrand, 3, 0, 15),
    ];

    /// <summary>
    /// Builds the button on <paramref name="mainPage"/> and the page on <paramref name="canvas"/> (hidden), with
    /// the scene's <see cref="DailyRewardManager"/> on an object of its own. Returns the page.
    /// </summary>
    public static SceneObject Build(Engine engine, SceneObject canvas, SceneObject mainPage, MainMenu menu, int menuPage, IReadOnlyList<Slot>? contents = null)
    {
        // Only null brings in the standard ten slots; an empty list is kept and gives a row with
        // no places.
        contents ??= Contents();
        // The manager has no parent, so hiding the page does not switch it off: it also serves the
        // marker and timer on the main page, which are needed while the page is shut.
        var manager = engine.CreateObject("Daily Reward Manager").AddComponent<DailyRewardManager>();
        manager.menuPage = menuPage;
        manager.appearClip = SoundBank.Shared.Appear;
        manager.claimClip = SoundBank.Shared.Coins;
        BuildButton(engine, mainPage, menu, menuPage, manager);

        var page = UiKit.Group(engine, canvas, PageName);
        page.AddComponent<UIImage>().Color = Palette.UiDim;
        var panel = UiKit.Panel(engine, page, "Panel", UiKit.Centre, Vector2.Zero, new Vector2(1560f, 1000f), Palette.UiPanel, 44f);
        panel.GetComponent<UIImage>()!.OutlineWidth = 5f;
        // With the pivot in the centre, the offset places the title's middle: 70 below the panel's
        // top edge, so its 100 units of height run from 20 to 120 below it.
        UiKit.Label(engine, panel, "Title", TextKeys.ChestTitle, UiKit.Top, new Vector2(0f, -70f), new Vector2(900f, 100f), 76f, Palette.UiTitle, bold: true).Rect.Pivot = UiKit.Centre;

        // The page is passed along with the panel because the late building of the slots hangs on
        // the page, while the row itself is a child of the panel.
        manager.rewardList = BuildSlots(engine, page, panel, contents, manager);
        BuildChest(engine, panel, manager);

        // The right-hand column is centred on x = 330, mirroring the large chest at -330. At 640
        // wide the description runs from 10 to 650, clear of the middle and of the panel's edge at
        // 780.
        manager.rewardText = UiKit.Text(engine, panel, DescriptionName, UiKit.Centre, new Vector2(330f, 40f), new Vector2(640f, 120f), 44f, Palette.UiText, bold: true);
        manager.rewardText.Wrap = true;
        manager.timerCaption = UiKit.Label(engine, panel, "Next", TextKeys.ChestNext, UiKit.Centre, new Vector2(330f, -60f), new Vector2(600f, 50f), 32f, Palette.UiText).Object;
        manager.timerText = UiKit.Text(engine, panel, TimerName, UiKit.Centre, new Vector2(330f, -110f), new Vector2(600f, 64f), 52f, Palette.UiRecord, bold: true);

        // Held, it claims once: the claim shuts the button, and a shut button neither repeats nor fires on release.
        var claim = UiKit.HoldableButton(engine, panel, ClaimButtonName, UiKit.Centre, new Vector2(330f, -230f), new Vector2(460f, 110f), Palette.UiPlay, IconKind.Chest, TextKeys.ChestOpen, 50f);
        // Subscribed before ClaimReward, so the wallet display knows where the coins come from
        // before the claim pays them. The icon is read at the click, not now, and the button
        // itself stands in if there is none.
        claim.Clicked += () => WalletHud.PayFrom(engine, manager.rewardIcon ?? claim.Object); // the coins come out of the chest
        claim.Clicked += manager.ClaimReward;
        manager.claimButton = claim;
        // Reading Value is what paints a face. The first Build pays for it and later scenes get
        // the same sprites back.
        manager.enabledButtonSprite = ClaimOnFace.Value;
        manager.disabledButtonSprite = ClaimOffFace.Value;
        var claimFace = claim.Object.GetComponent<UIImage>()!;
        claimFace.Shape = ShapeKind.Rectangle;
        // White replaces the UiPlay colour given to the button above, which would otherwise tint
        // the painted faces.
        claimFace.Color = Color.White;

        var early = UiKit.Button(engine, panel, EarlyButtonName, UiKit.Centre, new Vector2(330f, -350f), new Vector2(560f, 96f), Palette.UiButton, IconKind.Play, TextKeys.ChestEarly, 34f);
        // This click does not claim anything itself: it names the source of the coins and asks for
        // the advert. The service is looked up at each click, and when the scene has none no
        // advert is requested.
        early.Clicked += () =>
        {
            WalletHud.PayFrom(engine, manager.rewardIcon ?? early.Object);
            engine.FindFirst<MonetizationManager>()?.ShowDailyRewardAd();
        };
        manager.adButton = early.Object;
        early.Object.SetActive(false);

        var back = UiKit.Button(engine, panel, BackButtonName, UiKit.Bottom, new Vector2(-480f, 70f), new Vector2(360f, 100f), Palette.UiButton, IconKind.Back, TextKeys.Back, 44f);
        back.Object.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        back.Clicked += menu.ShowMainMenu;

        manager.dailyRewardMenu = page;
        page.SetActive(false);
        return page;
    }

    /// <summary>The main page's chest button: a chest that turns gold when a reward waits, a marker and the timer.</summary>
    private static void BuildButton(Engine engine, SceneObject mainPage, MainMenu menu, int menuPage, DailyRewardManager manager)
    {
        var button = UiKit.Button(engine, mainPage, OpenButtonName, UiKit.Centre, new Vector2(-760f, 120f), new Vector2(150f, 150f), Palette.UiButton, IconKind.Chest, null);
        // The button knows the page only by its number, and nothing here registers the page under
        // it. The menu must hold the page returned by Build at this same index.
        button.Clicked += () => menu.OpenMenu(menuPage);
        var face = button.Object.GetComponent<UIImage>()!;
        face.Shape = ShapeKind.Rectangle;
        face.Color = Color.White; // the painted faces carry their own colours
        manager.rewardButton = face;
        manager.unlockAvailable = ButtonOnFace.Value;
        manager.unlockNotAvailable = ButtonOffFace.Value;
        // A face to show until the manager chooses one; it agrees with the marker, which also
        // starts hidden.
        face.Sprite = manager.unlockNotAvailable;

        var marker = UiKit.Panel(engine, button.Object, MarkerName, UiKit.TopRight, new Vector2(-6f, -6f), new Vector2(54f, 54f), new Color(240, 60, 50), 27f);
        // Placed by its middle, 6 in from the button's corner on both axes. With a half-width of
        // 27 the marker sticks out 21 beyond the button's edges.
        marker.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        marker.GetComponent<UIImage>()!.Shape = ShapeKind.Circle;
        marker.GetComponent<UIImage>()!.RaycastTarget = false;
        UiKit.Text(engine, marker, "Mark", UiKit.Centre, Vector2.Zero, new Vector2(40f, 46f), 40f, Palette.UiText, bold: true).Text = "!";
        marker.AddComponent<Blink>().period = 0.9f;
        marker.SetActive(false);
        manager.rewardAvailableMarker = marker;

        // Shares the button's x of -760 and sits just under it: the button ends at 120 - 75 = 45
        // and the timer's box begins at 20 + 22 = 42.
        var timer = UiKit.Text(engine, mainPage, MenuTimerName, UiKit.Centre, new Vector2(-760f, 20f), new Vector2(260f, 44f), 30f, Palette.UiText, bold: true);
        timer.RaycastTarget = false;
        manager.menuTimerText = timer;
    }

    /// <summary>The horizontal row of slots, each with its closed chest, its frame, the claimed tick and the lock.</summary>
    private static ScrollView BuildSlots(Engine engine, SceneObject page, SceneObject panel, IReadOnlyList<Slot> contents, DailyRewardManager manager)
    {
        var holder = engine.CreateObject(SlotListName, panel);
        holder.AddComponent<UIRect>().Place(UiKit.Top, new Vector2(0f, -250f), new Vector2(1400f, SlotHeight + 20f), UiKit.Centre);
        var scroll = holder.AddComponent<ScrollView>();
        // The row moves sideways only, stops where it is let go and cannot be dragged past its
        // ends.
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Inertia = false;
        scroll.MovementType = ScrollMovement.Clamped;
        var viewport = engine.CreateObject("Viewport", holder);
        var viewportRect = viewport.AddComponent<UIRect>().Stretch();
        // Clips the row to the holder's 1400 units; ten slots take 1700 and would otherwise run
        // out over the panel's sides.
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<UIImage>().Color = new Color(0, 0, 0, 60);
        var content = engine.CreateObject("Content", viewport);
        // Anchor and pivot are both at the left middle, so the first slot starts at the viewport's
        // left edge. The width comes from the count alone, so the scroll range is right before any
        // slot exists: ten slots give 1700, leaving 300 to scroll.
        var contentRect = content.AddComponent<UIRect>().Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(contents.Count * SlotWidth, SlotHeight), new Vector2(0f, 0.5f));
        scroll.Viewport = viewportRect;
        scroll.Content = contentRect;

        // The slots (most of the page) are built when the page is first opened; until then the chest keeps an
        // empty place for each and counts them, so the main page's button, marker and timer work as before.
        manager.rewards.Clear();
        for (int i = 0; i < contents.Count; i++)
        {
            // Until the page has been opened, code that reads this list must expect null entries,
            // though the count is already correct.
            manager.rewards.Add(null);
        }

        // The lambda keeps hold of contents until the page is first opened, so the list must not
        // change length in between. SlotsBuilt is the manager's own follow-up to the building.
        DeferredPage.On(page, _ => BuildSlotList(engine, content, contents, manager), manager.SlotsBuilt);
        return scroll;
    }

    /// <summary>
    /// Replaces the empty places by index instead of adding, which keeps the count and order the
    /// manager already relies on. A list longer than the reserved places would fail on the index.
    /// </summary>
    private static void BuildSlotList(Engine engine, SceneObject content, IReadOnlyList<Slot> contents, DailyRewardManager manager)
    {
        for (int i = 0; i < contents.Count; i++)
        {
            manager.rewards[i] = BuildSlot(engine, content, contents[i], i);
        }
    }

    /// <summary>
    /// The index counts from zero for the object's name and position, but the number on the card is
    /// one higher: "Slot 0" shows 1.
    /// </summary>
    private static DailyReward BuildSlot(Engine engine, SceneObject content, Slot slot, int i)
    {
        var obj = engine.CreateObject("Slot " + i, content);
        // The half step centres the card in its pitch. Slot 3 sits at 3.5 × 170 = 595 and spans
        // 517 to 673; slot 4 begins at 687.
        obj.AddComponent<UIRect>().Place(new Vector2(0f, 0.5f), new Vector2((i + 0.5f) * SlotWidth, 0f), new Vector2(SlotWidth - 14f, SlotHeight - 14f), UiKit.Centre);
        var edge = obj.AddComponent<UIImage>();
        edge.Shape = ShapeKind.RoundedRectangle;
        edge.CornerRadius = 22f;
        // Fractions select the Color constructor that runs from 0 to 1, so this is a mid grey; the
        // whole numbers used elsewhere run from 0 to 255.
        edge.Color = new Color(0.5f, 0.5f, 0.5f);
        edge.OutlineWidth = 4f;
        edge.OutlineColor = Palette.UiOutline;
        // The card is 20 smaller than the slot each way, so 10 units of the edge image show all
        // round as a frame. The slot's DailyReward holds that edge image.
        UiKit.Panel(engine, obj, "Card", UiKit.Centre, Vector2.Zero, new Vector2(SlotWidth - 34f, SlotHeight - 34f), new Color(40, 32, 60), 16f).GetComponent<UIImage>()!.RaycastTarget = false;

        var reward = obj.AddComponent<DailyReward>();
        reward.rewardType = slot.Type;
        reward.coins = slot.Coins;
        reward.descriptionText = slot.Description;
        reward.upgradeIndex = slot.UpgradeIndex;
        // A slot that names no characters has an empty array here, so nothing is added; the fourth
        // standard slot adds both 5 and 8. In Contents, the number before the characters is the
        // upgrade index, which has to be written out to reach them.
        reward.characterIndices.AddRange(slot.Characters);
        // Both pictures take the same finish, so the opened chest matches the closed one.
        reward.iconSprite = ChestArt.Closed(slot.Finish);
        reward.openedIconSprite = ChestArt.Opened(slot.Finish);
        reward.edge = edge;

        var picture = engine.CreateObject("Picture", obj);
        picture.AddComponent<UIRect>().Place(UiKit.Centre, new Vector2(0f, 14f), new Vector2(120f, 120f));
        var image = picture.AddComponent<UIImage>();
        image.Sprite = reward.iconSprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        UiKit.Text(engine, obj, "Day", UiKit.Bottom, new Vector2(0f, 30f), new Vector2(120f, 40f), 30f, Palette.UiText, bold: true).Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

        // Created after the picture and the number, so it draws over them; its partial alpha lets
        // the chest show through. The lock below follows the same pattern and, being later still,
        // covers the tick if both are shown.
        var claimed = UiKit.Panel(engine, obj, "Claimed", UiKit.Centre, Vector2.Zero, new Vector2(SlotWidth - 34f, SlotHeight - 34f), new Color(20, 60, 20, 150), 16f);
        claimed.GetComponent<UIImage>()!.RaycastTarget = false;
        UiKit.Text(engine, claimed, "Tick", UiKit.Centre, Vector2.Zero, new Vector2(100f, 100f), 90f, new Color(140, 240, 120), bold: true).Text = "✓";
        claimed.SetActive(false);
        reward.claimedMarker = claimed;

        var locked = UiKit.Panel(engine, obj, "Lock", UiKit.Centre, Vector2.Zero, new Vector2(SlotWidth - 34f, SlotHeight - 34f), new Color(16, 12, 26, 160), 16f);
        locked.GetComponent<UIImage>()!.RaycastTarget = false;
        var lockIcon = engine.CreateObject("Icon", locked);
        lockIcon.AddComponent<UIRect>().Place(UiKit.Centre, Vector2.Zero, new Vector2(64f, 64f));
        InterfaceIcons.Build(IconKind.Lock, lockIcon, 64f, Palette.UiText);
        locked.SetActive(false);
        reward.lockOverlay = locked;
        return reward;
    }

    /// <summary>The current slot's chest, large, with the shine behind it and the opening animation.</summary>
    private static void BuildChest(Engine engine, SceneObject panel, DailyRewardManager manager)
    {
        // Created before the chest icon so that it draws behind it. Both share one centre, and at
        // full scale the 520 circle shows 70 units beyond the 380 icon on each side.
        var shine = engine.CreateObject("Coin Shine", panel);
        shine.AddComponent<UIRect>().Place(UiKit.Centre, new Vector2(-330f, -110f), new Vector2(520f, 520f));
        var rays = shine.AddComponent<UIImage>();
        rays.Shape = ShapeKind.Circle;
        rays.Color = new Color(255, 220, 90, 90);
        rays.RaycastTarget = false;
        var spin = shine.AddComponent<Animator>();
        // Unscaled time keeps the shine moving even when the game's time is slowed or stopped; the
        // chest's animator does the same.
        spin.UseUnscaledTime = true;
        // The second half ends at 0.85, where the first begins, so the loop has no jump.
        spin.AddState("shine", 1.6f).Scale(string.Empty, 0.85f, 1.1f, Ease.EaseInOut, 0f, 0.8f).Scale(string.Empty, 1.1f, 0.85f, Ease.EaseInOut, 0.8f, 1.6f).Loop();
        spin.DefaultState = "shine";
        shine.SetActive(false);
        manager.coinShine = shine;

        var icon = engine.CreateObject(ChestIconName, panel);
        icon.AddComponent<UIRect>().Place(UiKit.Centre, new Vector2(-330f, -110f), new Vector2(380f, 380f));
        // The animator states below show and hide these two children by name, so "Closed" and
        // "Opened" must stay the same in both places.
        manager.closedChestSprite = Picture(engine, icon, "Closed");
        manager.openedChestSprite = Picture(engine, icon, "Opened");
        manager.openedChestSprite.Object.SetActive(false);

        var animator = icon.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        // Showing "Closed" and hiding "Opened" at the start undoes what the opening state leaves
        // behind, so returning to idle shuts the chest again.
        animator.AddState("chest_idle", 2f)
            .Show("Closed").Hide("Opened")
            .Scale(string.Empty, 1f, 1.04f, Ease.EaseInOut, 0f, 1f)
            .Scale(string.Empty, 1.04f, 1f, Ease.EaseInOut, 1f, 2f)
            .Loop();
        // The pictures swap at 0.15 seconds, when the chest is squeezed smallest, and it then
        // springs up to 1.15. Without a loop it plays once. The state's name comes from the
        // manager, so the two cannot drift apart.
        animator.AddState(DailyRewardManager.ChestOpenState, 0.6f)
            .Scale(string.Empty, 1f, 0.85f, Ease.EaseOut, 0f, 0.15f)
            .Hide("Closed", 0.15f).Show("Opened", 0.15f)
            .Scale(string.Empty, 0.85f, 1.15f, Ease.BackOut, 0.15f, 0.6f);
        animator.DefaultState = "chest_idle";
        manager.rewardIcon = icon;

        // Stands above the chest: its box begins at 150 - 40 = 110, while the icon ends at -110 +
        // 190 = 80.
        manager.rewardAmountText = UiKit.Text(engine, panel, AmountName, UiKit.Centre, new Vector2(-330f, 150f), new Vector2(400f, 80f), 64f, Palette.UiRecord, bold: true);
        manager.rewardAmountText.RaycastTarget = false;
    }

    /// <summary>
    /// Makes an image that fills its parent but has no sprite yet; the caller keeps the returned
    /// image so that one can be set for the current slot.
    /// </summary>
    private static UIImage Picture(Engine engine, SceneObject parent, string name)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<UIRect>().Stretch();
        var image = obj.AddComponent<UIImage>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
