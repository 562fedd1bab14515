using Brindle.Platform.Services;

namespace Brindle.Services;

/// <summary>Writes a problem to the log once per process, however often it happens.</summary>
public static class LogOnce
{
    private static readonly HashSet<string> Seen = new(StringComparer.Ordinal);

    public static void Error(string message)
    {
        lock (Seen)
        {
            if (!Seen.Add(message))
            {
                return;
            }
        }

        Log.Error(message);
    }
}
