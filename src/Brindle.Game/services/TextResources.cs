using System.Reflection;
using System.Text;
using Brindle.Platform.Services;

namespace Brindle.Services;

/// <summary>
/// The game's packaged text files, addressed by path without extension ("Brindle/Localization/EN"). They are
/// embedded in the game's assembly under those names. A test can put other text, or nothing, behind a path.
/// </summary>
public static class TextResources
{
    private static readonly Assembly Package = typeof(TextResources).Assembly;

    // A test's stand-ins hold on the thread that made them, so tests running side by side never see each other's.
    [ThreadStatic]
    private static Dictionary<string, string?>? replacements;

    private static Dictionary<string, string?> Replacements => replacements ??= new(StringComparer.Ordinal);

    /// <summary>The text at <paramref name="path"/>, or null when there is no such resource.</summary>
    public static string? Load(string path)
    {
        if (replacements is not null && replacements.TryGetValue(path, out var replaced))
        {
            return replaced;
        }

        try
        {
            using var stream = Package.GetManifestResourceStream(path);
            if (stream is null)
            {
                return null;
            }

            using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (IOException e)
        {
            Log.Error($"the text resource {path} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>True when this thread's test has put other text (or nothing) behind <paramref name="path"/>.</summary>
    public static bool IsReplaced(string path) => replacements is not null && replacements.ContainsKey(path);

    /// <summary>True when the game carries a resource at <paramref name="path"/> (replacements aside).</summary>
    public static bool IsPackaged(string path) => Package.GetManifestResourceInfo(path) is not null;

    /// <summary>
    /// Makes <paramref name="path"/> load <paramref name="text"/> instead (null: as if it were missing) until
    /// the returned handle is disposed, which brings back what the path loaded before.
    /// </summary>
    public static IDisposable Replace(string path, string? text)
    {
        var had = Replacements.TryGetValue(path, out var previous);
        Replacements[path] = text;
        return new Restore(path, had, previous);
    }

    private sealed class Restore : IDisposable
    {
        private readonly string path;
        private readonly bool had;
        private readonly string? previous;
        private bool done;

        public Restore(string path, bool had, string? previous)
        {
            this.path = path;
            this.had = had;
            this.previous = previous;
        }

        public void Dispose()
        {
            if (done)
            {
                return;
            }

            done = true;
            if (had)
            {
                Replacements[path] = previous;
            }
            else
            {
                Replacements.Remove(path);
            }
        }
    }
}
