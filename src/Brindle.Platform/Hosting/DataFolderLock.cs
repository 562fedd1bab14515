namespace Brindle.Platform.Hosting;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on a lock file in the folder, held for the life of the
/// process. The operating system drops the lock when the process ends however it ends, so a killed copy never
/// leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "brindle.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream)
    {
        this.stream = stream;
    }

    /// <summary>
    /// Takes the folder's lock, making the folder if needed. Null when it cannot be had: <paramref name="inUse"/>
    /// says another copy holds it; otherwise the folder cannot be locked at all (a read-only folder, say), and
    /// <paramref name="problem"/> says why.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool inUse, out string? problem)
    {
        var path = Path.Combine(folder, FileName);
        inUse = false;
        try
        {
            Directory.CreateDirectory(folder);
            var stream = Open(path);
            problem = null;
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            inUse = true;
            problem = $"the data folder {folder} is in use by another copy of the game";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {folder} cannot be locked: {e.Message}";
            return null;
        }
    }

    private static FileStream Open(string path)
    {
        // FileShare.None is an exclusive, non-blocking lock on the open file (flock on Unix).
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // A read-only folder or lock file: a lock taken for reading keeps a second copy out just as well.
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }

        try
        {
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock is what counts; the process number in it is only for people.
        }

        return stream;
    }

    public void Dispose() => stream.Dispose();

    // The lock refused: EWOULDBLOCK on Linux (11) and macOS (35), a sharing violation (32) on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult is 11 or 35 || (e.HResult & 0xFFFF) == 32);
}
