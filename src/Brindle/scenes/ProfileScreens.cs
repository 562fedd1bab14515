/*
 * Lays out the achievements, single-board and board-list screens, the sign-in card and the unlock
 * toast, and hands their parts to one ProfileOverlay. Build adds that component first; the private
 * builders then store objects in its fields and wire buttons to its methods, so the view is the
 * state they share. The three screens are filled through DeferredPage, so their row arrays are
 * assigned only when that runs, while the footer, card and toast exist as soon as Build returns.
 * Menu and result buttons are added separately and need no overlay. Paint swaps a medal's icon,
 * and TypedKeys maps keys to characters for typing a profile name.
 */
using Brindle.Content.Art;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Scenes;

/// <summary>
/// Builds the game-services screens and the unlock toast on the scene's canvas, in front of everything else,
/// and the <see cref="ProfileOverlay"/> that fills and opens them.
/// </summary>
public static class ProfileScreens
{
    /// <summary>
    /// These strings name scene objects and are not the words on screen, which come from TextKeys.
    /// Changing one renames the object built with it, so any lookup by name must use the constant.
    /// </summary>
    public const string OverlayName = "Game Services";
    public const string AchievementsScreenName = "Achievements Screen";
    public const string BoardScreenName = "Leaderboard Screen";
    public const string BoardsScreenName = "Leaderboards Screen";
    public const string SignInCardName = "Sign In Card";
    public const string ToastName = "Achievement Toast";
    public const string BackName = "Game Services Back";
    public const string NextPageName = "Next Page";
    public const string PreviousPageName = "Previous Page";
    public const string SignInName = "Sign In";
    public const string NotNowName = "Not Now";

    /// <summary>
    /// Medal gives this colour to each new face, so a medal keeps it until other code sets the
    /// face's Color.
    /// </summary>
    public static readonly Color LockedMedal = new(96, 90, 112);

    /// <summary>The keys a profile name is typed with: key, then the character without and with Shift.</summary>
    public static readonly (Keys Key, char Lower, char Upper)[] TypedKeys = BuildTypedKeys();

    private static readonly Vector2 PanelSize = new(1500f, 960f);
    /// <summary>
    /// The last number is alpha: 18 of 255 is about 7 per cent, which leaves a row as a faint tint
    /// over the panel.
    /// </summary>
    private static readonly Color RowColor = new(255, 255, 255, 18);

    /// <summary>
    /// The number is the row's slot on the page, counted from 0, and not the identity of a board:
    /// the first button is "Board Row 0" whatever it lists.
    /// </summary>
    public static string BoardRowName(int i) => "Board Row " + i;

    /// <summary>
    /// Splits a packed 0xRRGGBB value by shifting and masking: 0x604020 gives 96, 64, 32. Bits
    /// above the low 24 are dropped, so an alpha byte packed there has no effect and the result is
    /// opaque.
    /// </summary>
    public static Color Colour(uint rgb) => new((int)((rgb >> 16) & 0xFF), (int)((rgb >> 8) & 0xFF), (int)(rgb & 0xFF));

    public const string AchievementsButtonName = "Achievements";
    public const string LeaderboardsButtonName = "Leaderboards";
    public const string ResultBoardButtonName = "Result Leaderboard";

    /// <summary>The main page's two buttons, on the left under the daily chest's place.</summary>
    public static void AddMenuButtons(Engine engine, SceneObject page)
    {
        var achievements = UiKit.Button(engine, page, AchievementsButtonName, UiKit.Centre, new Vector2(-760f, -95f), new Vector2(150f, 150f), Palette.UiButton, IconKind.Achievements, null);
        achievements.Clicked += PlayServices.ShowAchievements;
        var boards = UiKit.Button(engine, page, LeaderboardsButtonName, UiKit.Centre, new Vector2(-760f, -265f), new Vector2(150f, 150f), Palette.UiButton, IconKind.Leaderboard, null);
        // A lambda is needed here because ShowLeaderboard takes an argument that the click does
        // not supply.
        boards.Clicked += () => PlayServices.ShowLeaderboard(string.Empty);
    }

    /// <summary>The result's button for the board of the character that just flew, in the panel's top corner.</summary>
    public static void AddResultButton(Engine engine, SceneObject panel, LevelController lc)
    {
        var board = UiKit.Button(engine, panel, ResultBoardButtonName, UiKit.TopRight, new Vector2(-80f, -80f), new Vector2(110f, 110f), Palette.UiButton, IconKind.Leaderboard, null);
        // The button is bound to this controller when the panel is built, but nothing about the
        // character is read until the press, when the controller is asked.
        board.Clicked += lc.ShowCharacterLeaderboard;
    }

    public static ProfileOverlay Build(Engine engine, SceneObject canvas)
    {
        // The holder stays active for good; only its children are switched on and off. The view
        // sits on it, so closing the overlay does not deactivate the view's own object.
        var holder = UiKit.Group(engine, canvas, "Game Services Screens");
        // Must come before the builders, which write to this view and subscribe its methods. Its
        // fields are still unset when AddComponent returns, so code that runs as the component is
        // added cannot count on them.
        var view = holder.AddComponent<ProfileOverlay>();

        var overlay = UiKit.Group(engine, holder, OverlayName);
        overlay.AddComponent<UIImage>().Color = Palette.UiDim; // takes every press meant for the scene behind
        view.overlay = overlay;
        var panel = UiKit.Panel(engine, overlay, "Panel", UiKit.Centre, Vector2.Zero, PanelSize, Palette.UiPanel, 44f);
        panel.GetComponent<UIImage>()!.OutlineWidth = 5f;
        // The panel holds the three screens and the footer but not the sign-in card, so hiding it
        // can leave the card showing over the dimmed scene.
        view.screens = panel;

        // The three screens stand empty until each is first opened (most flights open none of them); the
        // footer, the sign-in card and the toast are built now.
        view.achievementsScreen = WaitingScreen(engine, panel, AchievementsScreenName, screen => BuildAchievements(engine, screen, view));
        view.boardScreen = WaitingScreen(engine, panel, BoardScreenName, screen => BuildBoard(engine, screen, view));
        view.boardsScreen = WaitingScreen(engine, panel, BoardsScreenName, screen => BuildBoards(engine, screen, view));
        BuildFooter(engine, panel, view);
        // Parented to the overlay beside the panel. The card shows only when both it and the
        // overlay are active.
        view.signInCard = BuildSignIn(engine, overlay, view);
        overlay.SetActive(false);

        // Parented to the holder and not to the overlay, so the toast can appear while the overlay
        // is closed, as it is during play.
        view.toast = BuildToast(engine, holder, view);
        return view;
    }

    /// <summary>A screen of the overlay, hidden, whose contents <paramref name="build"/> fills when it is first opened.</summary>
    private static SceneObject WaitingScreen(Engine engine, SceneObject panel, string name, Action<SceneObject> build)
    {
        var screen = UiKit.Group(engine, panel, name);
        // The delegate keeps the engine and the view it captured until it runs. Whatever it
        // assigns, such as achievementRows, is missing before then, so the screen has to be opened
        // before its rows are filled.
        DeferredPage.On(screen, build);
        screen.SetActive(false);
        return screen;
    }

    private static void BuildAchievements(Engine engine, SceneObject screen, ProfileOverlay view)
    {
        UiKit.Label(engine, screen, "Title", TextKeys.AchievementsTitle, UiKit.Top, new Vector2(0f, -70f), new Vector2(1200f, 100f), 80f, Palette.UiTitle, bold: true);
        // ProfileOverlay sets the row count, so the array and the page size cannot drift apart.
        // Raising that count adds rows downward, and they still have to end above the footer's
        // buttons.
        var rows = new AchievementRow[ProfileOverlay.AchievementsPerPage];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows step by 122 for a height of 110, leaving a gap of 12. Row 2 is placed at -190 -
            // 244 = -434.
            var row = UiKit.Panel(engine, screen, "Achievement " + i, UiKit.Top, new Vector2(0f, -190f - (i * 122f)), new Vector2(1380f, 110f), RowColor, 24f);
            row.GetComponent<UIImage>()!.RaycastTarget = false;
            var medal = Medal(engine, row, new Vector2(-620f, 0f), 96f, out var picture, out var lockIcon);
            var title = UiKit.Text(engine, row, "Title", UiKit.Centre, new Vector2(-60f, 26f), new Vector2(1000f, 50f), 42f, Palette.UiTitle, bold: true, alignment: TextAlignment.MiddleLeft);
            var text = UiKit.Text(engine, row, "Description", UiKit.Centre, new Vector2(-60f, -26f), new Vector2(1000f, 44f), 32f, Palette.UiTextSoft, alignment: TextAlignment.MiddleLeft);
            var track = UiKit.Panel(engine, row, "Progress Track", UiKit.Centre, new Vector2(560f, 32f), new Vector2(230f, 22f), Palette.UiTrack, 13f);
            track.GetComponent<UIImage>()!.RaycastTarget = false;
            var bar = UiKit.Bar(engine, track, "Progress", Palette.UiPlay, 13f);
            var count = UiKit.Text(engine, row, "Progress Text", UiKit.Centre, new Vector2(560f, -2f), new Vector2(250f, 32f), 26f, Palette.UiText);
            var date = UiKit.Text(engine, row, "Date", UiKit.Centre, new Vector2(560f, -36f), new Vector2(250f, 32f), 24f, Palette.UiRecord);
            // Only the handles are kept here. The texts made with UiKit.Text have no key, so they
            // need their content set later, unlike the title label, which is given one.
            rows[i] = new AchievementRow
            {
                Root = row, Medal = medal, Picture = picture, Lock = lockIcon, Title = title, Description = text,
                Progress = bar, ProgressText = count, Date = date,
            };
            NoInput(title, text, count, date);
        }

        view.achievementRows = rows;
    }

    private static void BuildBoard(Engine engine, SceneObject screen, ProfileOverlay view)
    {
        view.boardTitle = UiKit.Text(engine, screen, "Title", UiKit.Top, new Vector2(0f, -70f), new Vector2(1200f, 100f), 76f, Palette.UiTitle, bold: true);
        view.boardText = UiKit.Text(engine, screen, "Description", UiKit.Top, new Vector2(0f, -150f), new Vector2(1200f, 50f), 34f, Palette.UiTextSoft);
        // Built together with the rows and left as it is, so the view has to choose whether this
        // message or the rows show.
        view.boardEmpty = UiKit.Label(engine, screen, "Empty", TextKeys.LeaderboardEmpty, UiKit.Centre, new Vector2(0f, 40f), new Vector2(1200f, 60f), 44f, Palette.UiTextSoft);
        var rows = new ScoreRow[ProfileOverlay.ScoresShown];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows step by 76 for a height of 66, a gap of 10; row 3 is placed at -230 - 228 =
            // -458.
            var row = UiKit.Panel(engine, screen, "Score " + i, UiKit.Top, new Vector2(0f, -230f - (i * 76f)), new Vector2(1100f, 66f), RowColor, 18f);
            row.GetComponent<UIImage>()!.RaycastTarget = false;
            var place = UiKit.Text(engine, row, "Place", UiKit.Centre, new Vector2(-470f, 0f), new Vector2(120f, 56f), 40f, Palette.UiTextSoft, alignment: TextAlignment.MiddleRight);
            // The distance and date boxes overlap by 80 units, so the distance is aligned left and
            // the date right to keep short texts apart.
            var distance = UiKit.Text(engine, row, "Distance", UiKit.Centre, new Vector2(-110f, 0f), new Vector2(520f, 56f), 44f, Palette.UiTitle, bold: true, alignment: TextAlignment.MiddleLeft);
            var date = UiKit.Text(engine, row, "Date", UiKit.Centre, new Vector2(220f, 0f), new Vector2(300f, 56f), 34f, Palette.UiTextSoft, alignment: TextAlignment.MiddleRight);
            var best = UiKit.Panel(engine, row, "Best", UiKit.Centre, new Vector2(485f, 0f), new Vector2(110f, 50f), Palette.UiRecord, 25f);
            best.GetComponent<UIImage>()!.RaycastTarget = false;
            UiKit.Label(engine, best, "Text", TextKeys.LeaderboardBest, UiKit.Centre, Vector2.Zero, new Vector2(100f, 44f), 30f, Palette.UiButtonText, bold: true).RaycastTarget = false;
            // BestMark is the whole pill, so switching that one object shows or hides its
            // background and its label together.
            rows[i] = new ScoreRow { Root = row, Place = place, Distance = distance, Date = date, BestMark = best };
            NoInput(place, distance, date);
        }

        view.scoreRows = rows;
    }

    private static void BuildBoards(Engine engine, SceneObject screen, ProfileOverlay view)
    {
        UiKit.Label(engine, screen, "Title", TextKeys.LeaderboardsTitle, UiKit.Top, new Vector2(0f, -70f), new Vector2(1200f, 100f), 80f, Palette.UiTitle, bold: true);
        var rows = new BoardRow[ProfileOverlay.BoardsPerPage];
        for (int i = 0; i < rows.Length; i++)
        {
            // No caption key is passed because the title and best score differ per board; they are
            // added below as separate texts on top of the button.
            var button = UiKit.Button(engine, screen, BoardRowName(i), UiKit.Top, new Vector2(0f, -190f - (i * 92f)), new Vector2(1100f, 80f), Palette.UiButton, IconKind.Leaderboard, null, 40f, out var icon, out _);
            // Moves the icon to the left end to clear the title. If the button came without an
            // icon or the icon without a rect, nothing is moved.
            icon?.GetComponent<UIRect>()?.Place(UiKit.Centre, new Vector2(-500f, 0f), new Vector2(50f, 50f));
            var title = UiKit.Text(engine, button.Object, "Title", UiKit.Centre, new Vector2(-120f, 0f), new Vector2(700f, 64f), 40f, Palette.UiButtonText, bold: true, alignment: TextAlignment.MiddleLeft);
            var best = UiKit.Text(engine, button.Object, "Best", UiKit.Centre, new Vector2(370f, 0f), new Vector2(300f, 64f), 38f, Palette.UiButtonText, alignment: TextAlignment.MiddleRight);
            // These texts lie over the button, so they are taken out of hit testing and the press
            // reaches the button underneath.
            NoInput(title, best);
            // A for loop has one variable shared by its lambdas. Without this copy, each button
            // would pass the final value, rows.Length, which is one past the last row.
            var index = i;
            button.Clicked += () => view.OpenBoardOfRow(index);
            rows[i] = new BoardRow { Button = button, Title = title, Best = best };
        }

        view.boardRows = rows;
    }

    /// <summary>Back, the pages and who is signed in, shared by the three screens.</summary>
    private static void BuildFooter(Engine engine, SceneObject panel, ProfileOverlay view)
    {
        // Parented to the panel and not to a screen, so the footer stays in place whichever of the
        // three is active. What Back leads to is decided in the view at the press.
        var back = UiKit.Button(engine, panel, BackName, UiKit.BottomLeft, new Vector2(50f, 40f), new Vector2(300f, 100f), Palette.UiButton, IconKind.Back, TextKeys.ScreenBack, 42f);
        back.Clicked += view.Back;
        view.signedInText = UiKit.Text(engine, panel, "Signed In", UiKit.BottomRight, new Vector2(-60f, 65f), new Vector2(480f, 50f), 30f, Palette.UiTextSoft, alignment: TextAlignment.MiddleRight);
        view.signedInText.RaycastTarget = false;

        // The group lets the view hide both arrows and the page text at once, through view.pager,
        // while Back and the signed-in text remain.
        var pager = UiKit.Group(engine, panel, "Pager");
        var previous = UiKit.Button(engine, pager, PreviousPageName, UiKit.Bottom, new Vector2(-210f, 40f), new Vector2(100f, 100f), Palette.UiButton, IconKind.Back, null);
        previous.Clicked += view.PreviousPage;
        var next = UiKit.Button(engine, pager, NextPageName, UiKit.Bottom, new Vector2(210f, 40f), new Vector2(100f, 100f), Palette.UiButton, IconKind.Play, null);
        next.Clicked += view.NextPage;
        view.pageText = UiKit.Text(engine, pager, "Page", UiKit.Bottom, new Vector2(0f, 60f), new Vector2(300f, 60f), 36f, Palette.UiText);
        view.pageText.RaycastTarget = false;
        view.pager = pager;
    }

    private static SceneObject BuildSignIn(Engine engine, SceneObject overlay, ProfileOverlay view)
    {
        var card = UiKit.Panel(engine, overlay, SignInCardName, UiKit.Centre, Vector2.Zero, new Vector2(1000f, 640f), Palette.UiPanel, 40f);
        card.GetComponent<UIImage>()!.OutlineWidth = 5f;
        UiKit.Label(engine, card, "Title", TextKeys.SignInTitle, UiKit.Top, new Vector2(0f, -70f), new Vector2(900f, 90f), 72f, Palette.UiTitle, bold: true);
        var text = UiKit.Label(engine, card, "Text", TextKeys.SignInText, UiKit.Top, new Vector2(0f, -185f), new Vector2(880f, 110f), 34f, Palette.UiTextSoft);
        text.Wrap = true;
        var field = UiKit.Panel(engine, card, "Name Field", UiKit.Centre, new Vector2(0f, -20f), new Vector2(760f, 100f), Palette.UiTrack, 22f);
        field.GetComponent<UIImage>()!.OutlineWidth = 3f;
        // The field is a plain panel with a text on it, and no input control is created here. The
        // typed name appears only when something sets this text.
        view.nameText = UiKit.Text(engine, field, "Name", UiKit.Centre, Vector2.Zero, new Vector2(720f, 80f), 52f, Palette.UiTitle, bold: true);
        view.signInMessage = UiKit.Label(engine, card, "Message", TextKeys.SignInNameEmpty, UiKit.Centre, new Vector2(0f, -100f), new Vector2(880f, 48f), 32f, Palette.UiRecord);
        // The message is built with the empty-name wording and hidden, so it has to be activated
        // when a name is refused.
        view.signInMessage.Object.SetActive(false);
        var signIn = UiKit.Button(engine, card, SignInName, UiKit.Bottom, new Vector2(220f, 80f), new Vector2(400f, 110f), Palette.UiPlay, IconKind.Play, TextKeys.SignInButton, 44f);
        signIn.Clicked += view.ConfirmSignIn;
        var notNow = UiKit.Button(engine, card, NotNowName, UiKit.Bottom, new Vector2(-220f, 80f), new Vector2(400f, 110f), Palette.UiButton, IconKind.Close, TextKeys.SignInCancel, 44f);
        notNow.Clicked += view.CancelSignIn;
        NoInput(text, view.nameText, view.signInMessage);
        card.SetActive(false);
        return card;
    }

    /// <summary>A pill at the top of the screen; nothing in it takes a press, so play goes on under it.</summary>
    private static SceneObject BuildToast(Engine engine, SceneObject holder, ProfileOverlay view)
    {
        var toast = UiKit.Panel(engine, holder, ToastName, UiKit.Top, new Vector2(0f, -80f), new Vector2(820f, 120f), Palette.UiPanel, 60f);
        var image = toast.GetComponent<UIImage>()!;
        image.RaycastTarget = false;
        image.OutlineWidth = 4f;
        image.OutlineColor = Palette.UiRecord;
        // Medal returns the face image, which is what gets recoloured, while the picture is kept
        // separately because Paint replaces its children.
        view.toastMedal = Medal(engine, toast, new Vector2(-340f, 0f), 90f, out var picture, out var lockIcon);
        view.toastPicture = picture;
        // The toast announces an achievement already unlocked, so the lock that Medal always
        // builds is switched off here.
        lockIcon.SetActive(false);
        var caption = UiKit.Label(engine, toast, "Caption", TextKeys.AchievementUnlocked, UiKit.Centre, new Vector2(50f, 26f), new Vector2(620f, 44f), 32f, Palette.UiRecord, bold: true);
        view.toastTitle = UiKit.Text(engine, toast, "Title", UiKit.Centre, new Vector2(50f, -20f), new Vector2(620f, 54f), 44f, Palette.UiTitle, bold: true);
        NoInput(caption, view.toastTitle);
        toast.SetActive(false);
        return toast;
    }

    /// <summary>Draws <paramref name="kind"/> on a medal's face in place of what was there.</summary>
    public static void Paint(Engine engine, SceneObject picture, IconKind kind)
    {
        // Counts down so the loop works whether or not Destroy detaches a child at once. Counting
        // up with immediate removal, three children would shift after the first and the second
        // would be skipped.
        for (int i = picture.Transform.ChildCount - 1; i >= 0; i--)
        {
            picture.Transform.GetChild(i).Object.Destroy();
        }

        // The size comes from the picture's own rect, so one method serves both medals: 96 * 0.6 =
        // 57.6 in a row and 90 * 0.6 = 54 in the toast. A picture without a UIRect throws here.
        var size = picture.GetComponent<UIRect>()!.SizeDelta.X;
        // The new icon brings images of its own that Medal's earlier pass never saw, so hit
        // testing has to be turned off again after each repaint.
        NoInput(InterfaceIcons.Build(kind, picture, size, Palette.UiTitle));
    }

    /// <summary>A round medal with a trophy on it, and a lock for an achievement still hidden.</summary>
    private static UIImage Medal(Engine engine, SceneObject parent, Vector2 at, float size, out SceneObject picture, out SceneObject lockIcon)
    {
        var rim = engine.CreateObject("Medal", parent);
        rim.AddComponent<UIRect>().Place(UiKit.Centre, at, new Vector2(size, size));
        var face = rim.AddComponent<UIImage>();
        face.Shape = ShapeKind.Circle;
        face.Color = LockedMedal;
        // The outline scales with the medal: 5.76 for a size of 96 and 5.4 for 90.
        face.OutlineWidth = size * 0.06f;
        face.OutlineColor = Palette.UiRecord;
        face.RaycastTarget = false;
        picture = engine.CreateObject("Picture", rim);
        picture.AddComponent<UIRect>().Place(UiKit.Centre, Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f));
        InterfaceIcons.Build(IconKind.Trophy, picture, size * 0.6f, Palette.UiTitle);
        lockIcon = engine.CreateObject("Lock", rim);
        lockIcon.AddComponent<UIRect>().Place(UiKit.Centre, Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
        InterfaceIcons.Build(IconKind.Lock, lockIcon, size * 0.55f, Palette.UiTextSoft);
        // Has to follow the icon builds above, because it changes only the images that exist at
        // the time of the call.
        NoInput(picture);
        NoInput(lockIcon);
        return face;
    }

    private static void NoInput(params UIText[] texts)
    {
        foreach (var t in texts)
        {
            t.RaycastTarget = false;
        }
    }

    private static SceneObject NoInput(SceneObject obj)
    {
        var images = new List<UIImage>();
        // Collects the images first and then changes them, which covers an icon made of several
        // parts without knowing how it is put together.
        obj.GetComponentsInChildren(images);
        foreach (var image in images)
        {
            image.RaycastTarget = false;
        }

        return obj;
    }

    private static (Keys, char, char)[] BuildTypedKeys()
    {
        // Gives 49 entries: 26 letters, two for each of the ten digits, and three for space, minus
        // and full stop. A key that is not listed has no character here.
        var keys = new List<(Keys, char, char)>();
        for (var c = 'a'; c <= 'z'; c++)
        {
            // Relies on Keys.A to Keys.Z being consecutive: 'c' is 2 past 'a', giving Keys.C. The
            // invariant form keeps 'i' to 'I' under a Turkish culture too.
            keys.Add((Keys.A + (c - 'a'), c, char.ToUpperInvariant(c)));
        }

        // Indexed by digit, so it must hold ten characters in the order 0 to 9: Shift with 0 gives
        // ')' and with 2 gives '@', as on a US keyboard.
        const string shifted = ")!@#$%^&*(";
        for (int d = 0; d <= 9; d++)
        {
            keys.Add((Keys.D0 + d, (char)('0' + d), shifted[d]));
            // The number pad gives the digit with or without Shift, so both characters are the
            // same.
            keys.Add((Keys.NumPad0 + d, (char)('0' + d), (char)('0' + d)));
        }

        keys.Add((Keys.Space, ' ', ' '));
        keys.Add((Keys.OemMinus, '-', '_'));
        keys.Add((Keys.OemPeriod, '.', '.'));
        return keys.ToArray();
    }
}
