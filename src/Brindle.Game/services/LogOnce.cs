using Brindle.Platform.Services;

namespace Brindle.Services;

/// <summary>Writes a problem to the log once per run of the game, however often it happens.</summary>
public static class LogOnce
{
    public static void Error(string message)
    {
        if (GameRun.Current.loggedOnce.Add(message))
        {
            Log.Error(message);
        }
    }

    public static void Warning(string message)
    {
        if (GameRun.Current.loggedOnce.Add(message))
        {
            Log.Warning(message);
        }
    }
}
