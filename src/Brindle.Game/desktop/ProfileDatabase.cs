using System.Globalization;
using Brindle.Platform.Services;
using Microsoft.Data.Sqlite;

namespace Brindle.Desktop;

/// <summary>What the profile keeps of one achievement.</summary>
public sealed class AchievementState
{
    public AchievementState(string id)
    {
        Id = id;
    }

    public string Id { get; }

    public int Steps { get; set; }

    public double Percent { get; set; }

    /// <summary>When it was unlocked (UTC); null while it is locked.</summary>
    public DateTime? UnlockedUtc { get; set; }

    public bool Unlocked => UnlockedUtc is not null;

    public AchievementState Copy() => new(Id) { Steps = Steps, Percent = Percent, UnlockedUtc = UnlockedUtc };

    /// <summary>Writes this state into another of the same achievement.</summary>
    public void CopyTo(AchievementState other)
    {
        other.Steps = Steps;
        other.Percent = Percent;
        other.UnlockedUtc = UnlockedUtc;
    }
}

/// <summary>One posted score with the moment it was posted (UTC).</summary>
public readonly record struct ScoreEntry(string Board, long Score, DateTime PostedUtc);

/// <summary>Everything the profile database holds, read at once when the game first needs it.</summary>
public sealed class ProfileContents
{
    public string? ProfileName { get; set; }

    public Dictionary<string, AchievementState> Achievements { get; } = new(StringComparer.Ordinal);

    /// <summary>Room for many flights' scores from the start: one is added at every landing.</summary>
    public List<ScoreEntry> Scores { get; } = new(256);
}

/// <summary>
/// The player's game-services profile in one SQLite file, "profile.db" in the data folder. Every change is one
/// transaction, and SQLite's journal keeps the file whole when the game is killed half-way. A file that cannot
/// be read is set aside as "profile.db.damaged" and a new profile started, with one warning. All SQL takes its
/// values as parameters.
/// </summary>
public sealed class ProfileDatabase
{
    public const string FileName = "profile.db";
    public const string DamagedSuffix = ".damaged";

    private const int SchemaVersion = 1;

    // SQLite's result codes for a file that is not a database or is corrupt, and for one another process holds.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

    private readonly string connectionString;

    private ProfileDatabase(string path)
    {
        Path = path;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString();
    }

    public string Path { get; }

    /// <summary>
    /// Opens the profile in <paramref name="folder"/> and reads it; a damaged file is set aside and a new one
    /// begun. Null (with a warning) when the file is held by another copy of the game or cannot be written:
    /// the run then keeps its profile in memory and leaves the file alone.
    /// </summary>
    public static ProfileDatabase? Open(string folder, out ProfileContents contents)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        var db = new ProfileDatabase(path);
        try
        {
            contents = db.ReadChecked();
            return db;
        }
        catch (Exception e) when (e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase } or InvalidCastException or FormatException or OverflowException)
        {
            SetAside(path);
            Log.Warning("The game-services profile " + path + " was damaged (" + e.Message + "); it is kept as " + path + DamagedSuffix + " and a new profile was started");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            Log.Warning("The game-services profile " + path + " is in use by another program; this run keeps its achievements and scores in memory only");
            contents = new ProfileContents();
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("The game-services profile " + path + " cannot be opened (" + e.Message + "); this run keeps its achievements and scores in memory only");
            contents = new ProfileContents();
            return null;
        }

        try
        {
            contents = db.ReadChecked();
            return db;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("A new game-services profile cannot be made at " + path + " (" + e.Message + "); this run keeps its achievements and scores in memory only");
            contents = new ProfileContents();
            return null;
        }
    }

    public void SaveProfileName(string name) => Write(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO profile(key, value) VALUES ('name', $name) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        command.Parameters.AddWithValue("$name", name);
        command.ExecuteNonQuery();
    });

    /// <summary>Writes several changes in one transaction.</summary>
    public void Save(IReadOnlyList<AchievementState> achievements, IReadOnlyList<ScoreEntry> scores) => Write(connection =>
    {
        foreach (var a in achievements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO achievements(id, steps, percent, unlocked_utc) VALUES ($id, $steps, $percent, $unlocked) "
                + "ON CONFLICT(id) DO UPDATE SET steps = MAX(steps, excluded.steps), percent = MAX(percent, excluded.percent), "
                + "unlocked_utc = COALESCE(unlocked_utc, excluded.unlocked_utc)";
            command.Parameters.AddWithValue("$id", a.Id);
            command.Parameters.AddWithValue("$steps", a.Steps);
            command.Parameters.AddWithValue("$percent", a.Percent);
            command.Parameters.AddWithValue("$unlocked", a.UnlockedUtc is { } at ? FormatTime(at) : DBNull.Value);
            command.ExecuteNonQuery();
        }

        foreach (var s in scores)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO scores(board, score, posted_utc) VALUES ($board, $score, $posted)";
            command.Parameters.AddWithValue("$board", s.Board);
            command.Parameters.AddWithValue("$score", s.Score);
            command.Parameters.AddWithValue("$posted", FormatTime(s.PostedUtc));
            command.ExecuteNonQuery();
        }
    });

    private static string FormatTime(DateTime utc) => utc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);

    /// <summary>A stored moment; one that cannot be read (a file edited by hand) counts as the epoch, not as lost.</summary>
    private static DateTime ParseTime(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at) ? at.ToUniversalTime() : DateTime.UnixEpoch;

    /// <summary>Moves a damaged file and its journals aside, replacing an older damaged copy.</summary>
    private static void SetAside(string path)
    {
        SqliteConnection.ClearAllPools();
        foreach (var suffix in new[] { string.Empty, "-wal", "-shm", "-journal" })
        {
            var file = path + suffix;
            if (File.Exists(file))
            {
                File.Move(file, path + DamagedSuffix + suffix, overwrite: true);
            }
        }
    }

    private SqliteConnection Connect()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    private void Write(Action<SqliteConnection> change)
    {
        using var connection = Connect();
        using var transaction = connection.BeginTransaction();
        change(connection);
        transaction.Commit();
    }

    /// <summary>Checks the file, makes its tables when they are missing and reads everything.</summary>
    private ProfileContents ReadChecked()
    {
        using var connection = Connect();
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            var verdict = check.ExecuteScalar() as string;
            if (verdict != "ok")
            {
                throw new SqliteException("the integrity check found: " + verdict, SqliteCorrupt);
            }
        }

        using (var transaction = connection.BeginTransaction())
        {
            using var create = connection.CreateCommand();
            create.CommandText =
                "CREATE TABLE IF NOT EXISTS profile(key TEXT PRIMARY KEY, value TEXT NOT NULL);"
                + "CREATE TABLE IF NOT EXISTS achievements(id TEXT PRIMARY KEY, steps INTEGER NOT NULL DEFAULT 0, percent REAL NOT NULL DEFAULT 0, unlocked_utc TEXT);"
                + "CREATE TABLE IF NOT EXISTS scores(id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT NOT NULL, score INTEGER NOT NULL, posted_utc TEXT NOT NULL);"
                + "CREATE INDEX IF NOT EXISTS scores_by_board ON scores(board, score DESC);"
                + "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture) + ";";
            create.ExecuteNonQuery();
            transaction.Commit();
        }

        var contents = new ProfileContents();
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT value FROM profile WHERE key = 'name'";
            contents.ProfileName = read.ExecuteScalar() as string;
        }

        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT id, steps, percent, unlocked_utc FROM achievements";
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                var state = new AchievementState(rows.GetString(0))
                {
                    Steps = rows.GetInt32(1),
                    Percent = rows.GetDouble(2),
                    UnlockedUtc = rows.IsDBNull(3) ? null : ParseTime(rows.GetString(3)),
                };
                contents.Achievements[state.Id] = state;
            }
        }

        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT board, score, posted_utc FROM scores ORDER BY id";
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                contents.Scores.Add(new ScoreEntry(rows.GetString(0), rows.GetInt64(1), ParseTime(rows.GetString(2))));
            }
        }

        return contents;
    }
}
