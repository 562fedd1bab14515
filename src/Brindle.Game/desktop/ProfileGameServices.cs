using Brindle.Meta;
using Brindle.Platform.Services;

namespace Brindle.Desktop;

/// <summary>The screens the profile asks the running scene to open.</summary>
public enum ProfileScreen
{
    Achievements,
    Leaderboard,
    Leaderboards,
}

/// <summary>
/// The desktop's game services: a profile of the player's own, kept in <see cref="ProfileDatabase"/>. Signing in
/// is choosing a profile name on a card the scene draws (<see cref="SignInRequested"/>), so it finishes in a later
/// frame; the name is remembered. Reports change the profile in memory at once and are written to the file on a
/// worker, one transaction per batch, so a report never waits for the disk. Everything else runs on the main thread.
/// A report costs the frame nothing new: each achievement waiting to be written is one kept copy (the newest of
/// its state, which the file keeps the greatest of anyway), and the worker is the game's writer thread, handed this.
/// </summary>
public sealed class ProfileGameServices : IGameServices, IThreadPoolWorkItem
{
    private readonly string? folder;
    private readonly Func<DateTime> utcNow;
    private readonly object pendingGate = new();
    private readonly object writer = new();

    // The achievements with a change waiting, in the order they changed, and the copy of each one's state.
    private readonly List<string> pendingAchievements = new(32);
    private readonly Dictionary<string, AchievementState> pendingStates = new(StringComparer.Ordinal);
    private readonly List<ScoreEntry> pendingScores = new(16);
    private readonly HashSet<string> unknownReported = new(StringComparer.Ordinal);
    private ProfileContents? contents;
    private ProfileDatabase? database;
    private string? pendingName;
    private bool queued;
    private Action<bool>? signInDone;

    /// <param name="folder">The data folder; null keeps the profile in memory only (a store without a file).</param>
    /// <param name="utcNow">The device clock, for the dates of unlocks and scores.</param>
    public ProfileGameServices(string? folder, Func<DateTime> utcNow)
    {
        this.folder = folder;
        this.utcNow = utcNow;
    }

    /// <summary>A sign-in has begun: the scene shows its card and answers with <see cref="CompleteSignIn"/> or <see cref="CancelSignIn"/>.</summary>
    public event Action? SignInRequested;

    /// <summary>A screen was asked for, with the board's identifier for <see cref="ProfileScreen.Leaderboard"/>.</summary>
    public event Action<ProfileScreen, string>? ScreenRequested;

    /// <summary>An achievement was unlocked just now (the toast shows it).</summary>
    public event Action<AchievementInfo>? Unlocked;

    public bool IsInitialized { get; private set; }

    public bool IsAuthenticated => Contents.ProfileName is not null;

    public bool SignInInProgress => signInDone is not null;

    public string? ProfileNameInUse => Contents.ProfileName;

    private ProfileContents Contents => contents ??= Load();

    public void Initialize()
    {
        _ = Contents;
        IsInitialized = true;
    }

    public void Authenticate(Action<bool> done)
    {
        if (IsAuthenticated)
        {
            done?.Invoke(true);
            return;
        }

        if (SignInRequested is null)
        {
            Log.Debug("No sign-in card in this scene: nobody signs in");
            done?.Invoke(false);
            return;
        }

        signInDone = done ?? (_ => { });
        SignInRequested.Invoke();
    }

    /// <summary>
    /// The card's answer. Returns false (and stays signed out, the card open) when nothing printable is left
    /// of the name; otherwise the cleaned name becomes the profile's and the sign-in succeeds.
    /// </summary>
    public bool CompleteSignIn(string typed)
    {
        var name = ProfileName.Clean(typed);
        if (name is null)
        {
            Log.Debug("Sign-in refused: the profile name has nothing printable in it");
            return false;
        }

        Contents.ProfileName = name;
        lock (pendingGate)
        {
            pendingName = name;
        }

        StartWriting();
        Log.Debug("Signed in to the game-services profile " + name);
        Finish(true);
        return true;
    }

    public void CancelSignIn()
    {
        Log.Debug("Sign-in cancelled");
        Finish(false);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        var info = Known(achievementId);
        if (info is null)
        {
            done?.Invoke(false);
            return;
        }

        var state = State(achievementId);
        if (!state.Unlocked)
        {
            if (percent >= 100.0)
            {
                state.Percent = 100.0;
                state.Steps = info.TotalSteps;
                Unlock(info, state);
            }
            else if (percent > state.Percent)
            {
                state.Percent = percent;
                state.Steps = Math.Max(state.Steps, (int)(info.TotalSteps * percent / 100.0));
                Queue(state);
            }
        }

        done?.Invoke(true);
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> done)
    {
        var info = Known(achievementId);
        if (info is null || !info.Incremental || steps <= 0)
        {
            done?.Invoke(false);
            return;
        }

        var state = State(achievementId);
        if (!state.Unlocked)
        {
            state.Steps = (int)Math.Min(info.TotalSteps, (long)state.Steps + steps);
            state.Percent = state.Steps * 100.0 / info.TotalSteps;
            if (state.Steps >= info.TotalSteps)
            {
                Unlock(info, state);
            }
            else
            {
                Queue(state);
            }
        }

        done?.Invoke(true);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (GameServicesCatalogue.FindBoard(leaderboardId ?? string.Empty) is null)
        {
            ReportUnknown(leaderboardId ?? string.Empty);
            done?.Invoke(false);
            return;
        }

        var entry = new ScoreEntry(leaderboardId!, score, utcNow());
        Contents.Scores.Add(entry);
        if (database is not null)
        {
            lock (pendingGate)
            {
                pendingScores.Add(entry);
            }
        }

        StartWriting();
        done?.Invoke(true);
    }

    public void ShowLeaderboard(string leaderboardId) => Show(ProfileScreen.Leaderboard, leaderboardId);

    public void ShowLeaderboards() => Show(ProfileScreen.Leaderboards, string.Empty);

    public void ShowAchievements() => Show(ProfileScreen.Achievements, string.Empty);

    /// <summary>What the profile holds of an achievement (a locked one with no steps when it holds nothing).</summary>
    public AchievementState Progress(string achievementId) =>
        Contents.Achievements.TryGetValue(achievementId, out var state) ? state : new AchievementState(achievementId);

    /// <summary>The board's scores, best first; of equal scores the earlier one first.</summary>
    public IReadOnlyList<ScoreEntry> Scores(string leaderboardId)
    {
        var list = Contents.Scores.Where(s => s.Board == leaderboardId).ToList();
        list.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.PostedUtc.CompareTo(b.PostedUtc));
        return list;
    }

    /// <summary>Waits until every change so far is in the file (the game's end, and tests).</summary>
    public void Flush()
    {
        if (database is not null)
        {
            WritePending();
        }
    }

    /// <summary>The writer thread's turn: writes what is waiting.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        lock (pendingGate)
        {
            queued = false;
        }

        WritePending();
    }

    private ProfileContents Load()
    {
        if (folder is null)
        {
            return new ProfileContents();
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The data folder " + folder + " cannot be made (" + e.Message + "); the game-services profile stays in memory");
            return new ProfileContents();
        }

        database = ProfileDatabase.Open(folder, out var loaded);
        return loaded;
    }

    private void Show(ProfileScreen screen, string boardId)
    {
        if (ScreenRequested is null)
        {
            Log.Debug("No screen for the game-services profile in this scene");
            return;
        }

        ScreenRequested.Invoke(screen, boardId ?? string.Empty);
    }

    private void Finish(bool success)
    {
        var done = signInDone;
        signInDone = null;
        done?.Invoke(success);
    }

    private AchievementInfo? Known(string id)
    {
        var info = GameServicesCatalogue.Achievement(id ?? string.Empty);
        if (info is null)
        {
            ReportUnknown(id ?? string.Empty);
        }

        return info;
    }

    private void ReportUnknown(string id)
    {
        if (unknownReported.Add(id))
        {
            Log.Warning("The game-services profile knows no achievement or board \"" + id + "\"; the report is dropped");
        }
    }

    private AchievementState State(string id)
    {
        if (!Contents.Achievements.TryGetValue(id, out var state))
        {
            state = new AchievementState(id);
            Contents.Achievements[id] = state;
        }

        return state;
    }

    private void Unlock(AchievementInfo info, AchievementState state)
    {
        state.UnlockedUtc = utcNow();
        Queue(state);
        Unlocked?.Invoke(info);
    }

    private void Queue(AchievementState state)
    {
        if (database is null)
        {
            return; // a profile in memory only: nothing is ever written
        }

        lock (pendingGate)
        {
            if (!pendingStates.TryGetValue(state.Id, out var copy))
            {
                copy = new AchievementState(state.Id);
                pendingStates[state.Id] = copy;
            }

            state.CopyTo(copy);
            if (!pendingAchievements.Contains(state.Id))
            {
                pendingAchievements.Add(state.Id);
            }
        }

        StartWriting();
    }

    /// <summary>Has whatever is waiting written on the writer thread, after the write that is already under way.</summary>
    private void StartWriting()
    {
        if (database is null)
        {
            return;
        }

        lock (pendingGate)
        {
            if (queued)
            {
                return;
            }

            queued = true;
        }

        Platform.Storage.WriterThread.Queue(this);
    }

    /// <summary>Writes what is waiting, one writer at a time, so the batches reach the file in their order.</summary>
    private void WritePending()
    {
        lock (writer)
        {
            WriteBatch();
        }
    }

    private void WriteBatch()
    {
        string? name;
        AchievementState[] achievements;
        ScoreEntry[] scores;
        lock (pendingGate)
        {
            name = pendingName;
            pendingName = null;
            achievements = new AchievementState[pendingAchievements.Count];
            for (int i = 0; i < achievements.Length; i++)
            {
                achievements[i] = pendingStates[pendingAchievements[i]].Copy();
            }

            scores = pendingScores.ToArray();
            pendingAchievements.Clear();
            pendingScores.Clear();
        }

        if (name is null && achievements.Length == 0 && scores.Length == 0)
        {
            return;
        }

        try
        {
            if (name is not null)
            {
                database!.SaveProfileName(name);
            }

            database!.Save(achievements, scores);
        }
        catch (Exception e)
        {
            // The profile in memory still has it all; the next change tries the file again with everything.
            lock (pendingGate)
            {
                pendingName ??= name;
                for (int i = achievements.Length - 1; i >= 0; i--)
                {
                    // A newer change of the same achievement, waiting already, holds at least as much.
                    if (!pendingAchievements.Contains(achievements[i].Id))
                    {
                        pendingAchievements.Insert(0, achievements[i].Id);
                    }
                }

                pendingScores.InsertRange(0, scores);
            }

            Log.Warning("The game-services profile could not be written (" + e.Message + "); it is tried again with the next change");
        }
    }
}
