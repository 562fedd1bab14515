namespace Brindle.Platform.Routines;

/// <summary>Yield this to wait for a span of game (scaled) time; a time scale of 0 holds it.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Yield this to wait for a span of real time; it runs on while the game is paused.</summary>
public sealed class WaitForRealSeconds
{
    public WaitForRealSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Yield this to wait until the condition holds; it is tested once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}

/// <summary>Yield this to wait while the condition holds; it is tested once per frame.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition)
    {
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}

/// <summary>Anything a routine can wait on until it reports done (a background scene load, a web request).</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
