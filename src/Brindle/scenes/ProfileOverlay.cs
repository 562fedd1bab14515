using System.Globalization;
using System.Text;
using Brindle.Desktop;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Services;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Scenes;

/// <summary>One line of the achievements screen.</summary>
public sealed class AchievementRow
{
    public required SceneObject Root { get; init; }

    public required UIImage Medal { get; init; }

    public required SceneObject Picture { get; init; }

    public required SceneObject Lock { get; init; }

    public required UIText Title { get; init; }

    public required UIText Description { get; init; }

    public required Slider Progress { get; init; }

    public required UIText ProgressText { get; init; }

    public required UIText Date { get; init; }

    /// <summary>What the medal shows now.</summary>
    public Content.Art.IconKind? PictureKind { get; set; }
}

/// <summary>One line of a board: place, distance, date, and the mark of the best.</summary>
public sealed class ScoreRow
{
    public required SceneObject Root { get; init; }

    public required UIText Place { get; init; }

    public required UIText Distance { get; init; }

    public required UIText Date { get; init; }

    public required SceneObject BestMark { get; init; }
}

/// <summary>One board in the list of boards: a button with its title and the best distance on it.</summary>
public sealed class BoardRow
{
    public required Button Button { get; init; }

    public required UIText Title { get; init; }

    public required UIText Best { get; init; }
}

/// <summary>
/// The screens of the desktop's game-services profile, over whatever the scene shows: the achievements, one
/// board, the list of boards and the sign-in card, and the toast of an unlock. A screen or the card pauses
/// the game behind it and takes the keyboard; Escape or Back closes it. The toast takes no input at all.
/// </summary>
public sealed class ProfileOverlay : Component
{
    public const int AchievementsPerPage = 5;
    public const int ScoresShown = 8;
    public const int BoardsPerPage = 7;
    public const float ToastSeconds = 3.5f;

    public SceneObject? overlay;
    public SceneObject? screens;
    public SceneObject? achievementsScreen;
    public SceneObject? boardScreen;
    public SceneObject? boardsScreen;
    public SceneObject? signInCard;
    public SceneObject? toast;
    public SceneObject? pager;
    public UIText? pageText;
    public UIText? boardTitle;
    public UIText? boardText;
    public UIText? boardEmpty;
    public UIText? nameText;
    public UIText? signInMessage;
    public UIText? signedInText;
    public UIText? toastTitle;
    public UIImage? toastMedal;
    public SceneObject? toastPicture;
    public AchievementRow[] achievementRows = Array.Empty<AchievementRow>();
    public ScoreRow[] scoreRows = Array.Empty<ScoreRow>();
    public BoardRow[] boardRows = Array.Empty<BoardRow>();

    private readonly StringBuilder typed = new();
    private readonly Queue<AchievementInfo> toasts = new();
    private ProfileGameServices? profile;
    private Localization? localization;
    private ProfileScreen? shown;
    private string board = string.Empty;
    private bool boardFromList;
    private int page;
    private bool holding;
    private float savedTimeScale = 1f;
    private float toastLeft;

    /// <summary>A screen or the sign-in card is up.</summary>
    public bool IsOpen => holding;

    public ProfileScreen? Shown => shown;

    public string ShownBoard => board;

    public int Page => page;

    public int Pages => shown switch
    {
        ProfileScreen.Achievements => PageCount(GameServicesCatalogue.Achievements.Length, AchievementsPerPage),
        ProfileScreen.Leaderboards => PageCount(GameServicesCatalogue.Boards.Length, BoardsPerPage),
        _ => 1,
    };

    public string TypedName => typed.ToString();

    public void NextPage() => TurnPage(1);

    public void PreviousPage() => TurnPage(-1);

    /// <summary>Back: from a board opened from the list, to the list; otherwise everything closes.</summary>
    public void Back()
    {
        if (signInCard is { ActiveSelf: true })
        {
            CancelSignIn();
            return;
        }

        if (shown == ProfileScreen.Leaderboard && boardFromList)
        {
            Open(ProfileScreen.Leaderboards, string.Empty);
            return;
        }

        CloseAll();
    }

    /// <summary>The list's row <paramref name="index"/> on this page opens its board.</summary>
    public void OpenBoardOfRow(int index)
    {
        var i = (page * BoardsPerPage) + index;
        if (i < GameServicesCatalogue.Boards.Length)
        {
            Open(ProfileScreen.Leaderboard, GameServicesCatalogue.Boards[i].Id);
            boardFromList = true;
        }
    }

    public void ConfirmSignIn()
    {
        if (profile is null)
        {
            return;
        }

        if (profile.CompleteSignIn(typed.ToString()))
        {
            signInCard?.SetActive(false);
            signInMessage?.Object.SetActive(false);
            ReleaseIfIdle();
        }
        else if (signInMessage is not null)
        {
            signInMessage.Text = Text(TextKeys.SignInNameEmpty);
            signInMessage.Object.SetActive(true);
        }
    }

    public void CancelSignIn()
    {
        signInCard?.SetActive(false);
        profile?.CancelSignIn();
        ReleaseIfIdle();
    }

    protected override void OnEnable()
    {
        profile = Engine.GameServices as ProfileGameServices;
        if (profile is not null)
        {
            profile.SignInRequested += ShowSignIn;
            profile.ScreenRequested += Open;
            profile.Unlocked += QueueToast;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    protected override void Update()
    {
        UpdateToast();
        if (!holding)
        {
            return;
        }

        if (Input.BackPressedFor(this))
        {
            Back();
            return;
        }

        if (signInCard is { ActiveSelf: true } && profile is { SignInInProgress: false })
        {
            // Answered elsewhere (or the sign-in was given up): the card has nothing left to ask.
            signInCard.SetActive(false);
            ReleaseIfIdle();
        }
        else if (signInCard is { ActiveSelf: true })
        {
            Type();
        }
        else if (Input.KeyDownFor(this, Keys.Right) || Input.KeyDownFor(this, Keys.PageDown))
        {
            NextPage();
        }
        else if (Input.KeyDownFor(this, Keys.Left) || Input.KeyDownFor(this, Keys.PageUp))
        {
            PreviousPage();
        }
    }

    private static int PageCount(int items, int perPage) => Math.Max(1, (items + perPage - 1) / perPage);

    private void Unsubscribe()
    {
        if (profile is not null)
        {
            profile.SignInRequested -= ShowSignIn;
            profile.ScreenRequested -= Open;
            profile.Unlocked -= QueueToast;
        }

        if (holding)
        {
            Time.TimeScale = savedTimeScale;
            Input.ReleaseKeyboard(this);
            holding = false;
        }
    }

    private void Open(ProfileScreen screen, string boardId)
    {
        Hold();
        shown = screen;
        board = boardId;
        boardFromList = false;
        page = 0;
        // Each screen is built the first time it is opened; the rows are filled below as at every opening.
        DeferredPage.Build(screen switch
        {
            ProfileScreen.Achievements => achievementsScreen,
            ProfileScreen.Leaderboard => boardScreen,
            _ => boardsScreen,
        });
        screens?.SetActive(true);
        achievementsScreen?.SetActive(screen == ProfileScreen.Achievements);
        boardScreen?.SetActive(screen == ProfileScreen.Leaderboard);
        boardsScreen?.SetActive(screen == ProfileScreen.Leaderboards);
        Refresh();
    }

    private void CloseAll()
    {
        shown = null;
        screens?.SetActive(false);
        achievementsScreen?.SetActive(false);
        boardScreen?.SetActive(false);
        boardsScreen?.SetActive(false);
        signInCard?.SetActive(false);
        ReleaseIfIdle();
    }

    private void ShowSignIn()
    {
        Hold();
        typed.Clear();
        ShowTyped();
        signInMessage?.Object.SetActive(false);
        signInCard?.SetActive(true);
        screens?.SetActive(shown is not null);
    }

    /// <summary>Pauses the game behind the screens and takes the keyboard, once for however many are up.</summary>
    private void Hold()
    {
        if (!holding)
        {
            holding = true;
            savedTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            Input.TakeKeyboard(this);
        }

        overlay?.SetActive(true);
    }

    private void ReleaseIfIdle()
    {
        if (shown is not null || signInCard is { ActiveSelf: true })
        {
            return;
        }

        overlay?.SetActive(false);
        if (holding)
        {
            holding = false;
            Time.TimeScale = savedTimeScale;
            Input.ReleaseKeyboard(this);
        }
    }

    private void TurnPage(int by)
    {
        var next = Math.Clamp(page + by, 0, Pages - 1);
        if (next != page)
        {
            page = next;
            Refresh();
        }
    }

    private void Refresh()
    {
        pager?.SetActive(Pages > 1);
        if (pageText is not null)
        {
            pageText.Text = Text(TextKeys.PageOf)
                .Replace("[page]", (page + 1).ToString(Culture), StringComparison.Ordinal)
                .Replace("[pages]", Pages.ToString(Culture), StringComparison.Ordinal);
        }

        if (signedInText is not null)
        {
            signedInText.Text = profile?.ProfileNameInUse is { } name ? Text(TextKeys.SignedInAs).Replace("[name]", name, StringComparison.Ordinal) : string.Empty;
        }

        switch (shown)
        {
            case ProfileScreen.Achievements:
                FillAchievements();
                break;
            case ProfileScreen.Leaderboard:
                FillBoard();
                break;
            case ProfileScreen.Leaderboards:
                FillBoards();
                break;
        }
    }

    private void FillAchievements()
    {
        var all = GameServicesCatalogue.Achievements;
        for (int r = 0; r < achievementRows.Length; r++)
        {
            var row = achievementRows[r];
            var i = (page * AchievementsPerPage) + r;
            row.Root.SetActive(i < all.Length);
            if (i >= all.Length)
            {
                continue;
            }

            var info = all[i];
            var state = profile?.Progress(info.Id) ?? new AchievementState(info.Id);
            var secret = info.Hidden && !state.Unlocked;
            row.Title.Text = secret ? Text(TextKeys.AchievementHidden) : Text(info.TitleKey);
            row.Description.Text = secret ? Text(TextKeys.AchievementHiddenText) : Text(info.DescriptionKey);
            row.Medal.Color = state.Unlocked ? ProfileScreens.Colour(info.Colour) : ProfileScreens.LockedMedal;
            row.Picture.SetActive(!secret);
            if (!secret && row.PictureKind != info.Picture)
            {
                ProfileScreens.Paint(Engine, row.Picture, info.Picture);
                row.PictureKind = info.Picture;
            }

            row.Lock.SetActive(secret);
            var counted = info.Incremental && !secret;
            (row.Progress.Object.Transform.Parent?.Object ?? row.Progress.Object).SetActive(counted); // the bar with its track
            row.ProgressText.Object.SetActive(counted);
            if (counted)
            {
                row.Progress.SetValueWithoutNotify(Math.Clamp(state.Steps / (float)info.TotalSteps, 0f, 1f));
                row.ProgressText.Text = Text(TextKeys.AchievementProgress)
                    .Replace("[done]", state.Steps.ToString("N0", Culture), StringComparison.Ordinal)
                    .Replace("[total]", info.TotalSteps.ToString("N0", Culture), StringComparison.Ordinal);
            }

            row.Date.Text = state.UnlockedUtc is { } at ? Text(TextKeys.AchievementUnlockedOn).Replace("[date]", ShortDate(at), StringComparison.Ordinal) : string.Empty;
        }
    }

    private void FillBoard()
    {
        var info = GameServicesCatalogue.FindBoard(board);
        if (boardTitle is not null)
        {
            boardTitle.Text = info is null ? board : Text(info.TitleKey);
        }

        if (boardText is not null)
        {
            var name = info is null ? string.Empty : Text(info.TitleKey);
            boardText.Text = info is null ? string.Empty : Text(info.DescriptionKey).Replace("[charactername]", name, StringComparison.Ordinal);
        }

        var scores = profile?.Scores(board) ?? Array.Empty<ScoreEntry>();
        boardEmpty?.Object.SetActive(scores.Count == 0);
        for (int r = 0; r < scoreRows.Length; r++)
        {
            var row = scoreRows[r];
            row.Root.SetActive(r < scores.Count);
            if (r >= scores.Count)
            {
                continue;
            }

            var entry = scores[r];
            row.Place.Text = (r + 1).ToString(Culture) + ".";
            row.Distance.Text = Metres(entry.Score);
            row.Date.Text = ShortDate(entry.PostedUtc);
            row.BestMark.SetActive(r == 0);
        }
    }

    private void FillBoards()
    {
        var all = GameServicesCatalogue.Boards;
        for (int r = 0; r < boardRows.Length; r++)
        {
            var row = boardRows[r];
            var i = (page * BoardsPerPage) + r;
            row.Button.Object.SetActive(i < all.Length);
            if (i >= all.Length)
            {
                continue;
            }

            row.Title.Text = Text(all[i].TitleKey);
            var scores = profile?.Scores(all[i].Id);
            row.Best.Text = scores is { Count: > 0 } ? Metres(scores[0].Score) : "–";
        }
    }

    /// <summary>
    /// The name as it is typed: every printable character the keyboard makes (any alphabet, accents, marks)
    /// where the window delivers typed characters, else letters, digits, spaces and a few marks from the keys.
    /// Backspace deletes the last letter, Enter signs in. What is kept is cleaned again when signing in.
    /// </summary>
    private void Type()
    {
        if (Input.KeyDownFor(this, Keys.Enter))
        {
            ConfirmSignIn();
            return;
        }

        var changed = false;
        if (Input.KeyDownFor(this, Keys.Back) && typed.Length > 0)
        {
            typed.Length = LastLetterStart(typed);
            changed = true;
        }

        var text = Input.TextFor(this);
        if (text.Length > 0 || Input.DeliversText)
        {
            foreach (var c in text)
            {
                changed |= TypeCharacter(c);
            }
        }
        else
        {
            var shift = Input.KeyHeldFor(this, Keys.LeftShift) || Input.KeyHeldFor(this, Keys.RightShift);
            foreach (var (key, lower, upper) in ProfileScreens.TypedKeys)
            {
                if (Input.KeyDownFor(this, key) && typed.Length < ProfileName.MaxLength)
                {
                    typed.Append(shift ? upper : lower);
                    changed = true;
                }
            }
        }

        if (changed)
        {
            ShowTyped();
            signInMessage?.Object.SetActive(false);
        }
    }

    /// <summary>
    /// One typed character onto the name, unless it is a control or invisible formatting character (the
    /// window also reports Backspace, Tab and Enter as characters) or the name already has its letters.
    /// </summary>
    private bool TypeCharacter(char c)
    {
        if (char.IsLowSurrogate(c))
        {
            // The second half of a letter beyond the first plane: only right after its first half.
            if (typed.Length > 0 && char.IsHighSurrogate(typed[^1]))
            {
                typed.Append(c);
                return true;
            }

            return false;
        }

        if (typed.Length > 0 && char.IsHighSurrogate(typed[^1]))
        {
            typed.Length--; // a first half whose second never came
        }

        // A first half is judged with its second, when the name is cleaned at signing in.
        var category = char.IsHighSurrogate(c) ? UnicodeCategory.Surrogate : char.GetUnicodeCategory(c);
        if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
        {
            return false;
        }

        // A combining accent joins the letter before it and adds no letter of its own.
        var mark = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
        if (!mark && new StringInfo(typed.ToString()).LengthInTextElements >= ProfileName.MaxLength)
        {
            return false;
        }

        if (mark && typed.Length == 0)
        {
            return false;
        }

        typed.Append(c);
        return true;
    }

    /// <summary>Where the last letter as the eye sees it (with its accents, or both halves of a pair) begins.</summary>
    private static int LastLetterStart(StringBuilder text)
    {
        var s = text.ToString();
        var start = 0;
        var letters = StringInfo.GetTextElementEnumerator(s);
        while (letters.MoveNext())
        {
            start = letters.ElementIndex;
        }

        return start;
    }

    private void ShowTyped()
    {
        if (nameText is not null)
        {
            nameText.Text = typed + "|";
        }
    }

    private void QueueToast(AchievementInfo info)
    {
        toasts.Enqueue(info);
        if (toastLeft <= 0f)
        {
            NextToast();
        }
    }

    private void NextToast()
    {
        if (!toasts.TryDequeue(out var info))
        {
            toast?.SetActive(false);
            return;
        }

        if (toastTitle is not null)
        {
            toastTitle.Text = Text(info.TitleKey);
        }

        if (toastMedal is not null)
        {
            toastMedal.Color = ProfileScreens.Colour(info.Colour);
        }

        if (toastPicture is not null)
        {
            ProfileScreens.Paint(Engine, toastPicture, info.Picture);
        }

        toastLeft = ToastSeconds;
        toast?.SetActive(true);
    }

    private void UpdateToast()
    {
        if (toastLeft <= 0f)
        {
            return;
        }

        toastLeft -= Time.UnscaledDeltaTime;
        if (toastLeft <= 0f)
        {
            NextToast();
        }
    }

    private CultureInfo Culture => Engine.Device.Culture;

    private string Text(string key) => Localization.TextOr(localization ??= FindFirst<Localization>(), key, key);

    /// <summary>A stored moment as the device's clock and region write a date.</summary>
    private string ShortDate(DateTime utc)
    {
        var offset = Engine.Device.LocalNow - Engine.Device.UtcNow;
        return DateTime.SpecifyKind(utc, DateTimeKind.Unspecified).Add(offset).ToString("d", Culture);
    }

    private string Metres(long score) => DistanceFormat.Text(score / GameServicesCatalogue.ScorePerMetre, "F2", " m", Culture);
}
