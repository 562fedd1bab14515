using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Services;

namespace Brindle.Flight;

/// <summary>
/// Each character's best flight, as "ghosts/ghost-N.bin" in the data folder (N the character's place in the
/// list), read once a run and kept; written off the game's thread, atomically (a whole new file moved over the
/// old), when a flight beats the character's ghost. A store kept in memory keeps its ghosts in the run alone.
/// </summary>
public static class GhostStore
{
    public const string FolderName = "ghosts";

    /// <summary>A flight shorter than this leaves no ghost: nothing to race.</summary>
    public const float MinimumDistance = 5f;

    /// <summary>The file of character <paramref name="character"/>'s ghost; null for a store kept in memory.</summary>
    public static string? PathOf(PreferenceStore prefs, int character) =>
        ServiceSettings.DataFolderOf(prefs) is { } folder ? Path.Combine(folder, FolderName, $"ghost-{character}.bin") : null;

    /// <summary>
    /// Character <paramref name="character"/>'s ghost, read from its file the first time it is asked for; null
    /// when there is none, or (with one warning) when the file is damaged or from another version.
    /// </summary>
    public static GhostFlight? Load(PreferenceStore prefs, int character)
    {
        var run = GameRun.Current;
        lock (run.ghosts)
        {
            if (run.ghosts.TryGetValue(character, out var known))
            {
                return known;
            }
        }

        GhostFlight? ghost = null;
        if (PathOf(prefs, character) is { } path && File.Exists(path))
        {
            try
            {
                var bytes = File.ReadAllBytes(path);
                ghost = GhostFlight.Decode(bytes, out var problem);
                if (ghost is null)
                {
                    Log.Warning($"the ghost {path} is left unused: {problem}; the next record flight writes a new one");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"the ghost {path} could not be read ({e.Message}); flying without it");
            }
        }

        lock (run.ghosts)
        {
            run.ghosts.TryAdd(character, ghost);
            return run.ghosts[character];
        }
    }

    /// <summary>
    /// The finished flight becomes character <paramref name="character"/>'s ghost when it went further than the
    /// one kept (and at least <see cref="MinimumDistance"/>). The recording goes to the writer thread, which copies
    /// it into the kept ghost, writes the file and hands the recording back for a later flight (see
    /// <see cref="TakeRecording"/>); the game's frame only decides. Returns whether it did.
    /// </summary>
    public static bool Offer(PreferenceStore prefs, int character, string name, GhostRecording recording, float stepLength, float distance)
    {
        if (!(distance >= MinimumDistance) || recording.StepCount < 2 || Load(prefs, character) is { } kept && kept.Distance >= distance)
        {
            return false;
        }

        GameRun.Current.ghostWriter.Add(new GhostJob(prefs, character, name, recording, stepLength, distance));
        return true;
    }

    /// <summary>
    /// A recording for the next flight of a rag-doll of <paramref name="partCount"/> parts: the one handed back
    /// by the last ghost written, else a new one. Taken when a flight scene is built, never in flight.
    /// </summary>
    public static GhostRecording TakeRecording(int partCount)
    {
        var run = GameRun.Current;
        lock (run.ghosts)
        {
            var spare = run.spareGhostRecording;
            run.spareGhostRecording = null;
            if (spare is { } r && r.PartCount == partCount)
            {
                r.Clear();
                return r;
            }
        }

        return new GhostRecording(partCount);
    }

    /// <summary>Gives a recording that became no ghost back for the next flight.</summary>
    public static void ReturnRecording(GhostRecording recording)
    {
        var run = GameRun.Current;
        lock (run.ghosts)
        {
            run.spareGhostRecording ??= recording;
        }
    }

    /// <summary>Writes the ghosts still waiting, on the calling thread, after any being written (the game does before it ends).</summary>
    public static void Flush() => GameRun.Current.ghostWriter.Flush();

    private static void Write(string path, GhostFlight flight)
    {
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(flight.Encode());
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the ghost {path} could not be written ({e.Message}); the last one stays");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Log.Debug("the ghost's temporary file stays: " + cleanup.Message);
            }
        }
    }

    /// <summary>A finished flight on its way to becoming a character's ghost.</summary>
    internal readonly record struct GhostJob(PreferenceStore Prefs, int Character, string Name, GhostRecording Recording, float StepLength, float Distance);

    /// <summary>
    /// The run's ghosts on their way to the file, in the order their flights ended: the writer thread is handed
    /// this writer (no new task or closure in the frame) and writes them one at a time; <see cref="Flush"/>
    /// writes what is left on the caller's thread.
    /// </summary>
    public sealed class Writer : IThreadPoolWorkItem
    {
        private readonly GameRun run;
        private readonly object gate = new();
        private readonly object writing = new();
        private readonly Queue<GhostJob> waiting = new(4);
        private bool queued;

        public Writer(GameRun run) => this.run = run;

        internal void Add(in GhostJob job)
        {
            bool start;
            lock (gate)
            {
                waiting.Enqueue(job);
                start = !queued;
                queued = true;
            }

            if (start)
            {
                Platform.Storage.WriterThread.Queue(this);
            }
        }

        public void Flush() => Drain();

        void IThreadPoolWorkItem.Execute()
        {
            lock (gate)
            {
                queued = false;
            }

            Drain();
        }

        private void Drain()
        {
            lock (writing)
            {
                while (true)
                {
                    GhostJob job;
                    lock (gate)
                    {
                        if (!waiting.TryDequeue(out job))
                        {
                            return;
                        }
                    }

                    try
                    {
                        var flight = job.Recording.ToFlight(job.Name, job.StepLength, job.Distance);
                        lock (run.ghosts)
                        {
                            run.ghosts[job.Character] = flight;
                            run.spareGhostRecording = job.Recording;
                        }

                        if (PathOf(job.Prefs, job.Character) is { } path)
                        {
                            Write(path, flight);
                        }
                    }
                    catch (Exception e)
                    {
                        Log.Warning("a ghost could not be written: " + e.Message);
                    }
                }
            }
        }
    }
}
