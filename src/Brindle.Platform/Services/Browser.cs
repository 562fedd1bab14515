namespace Brindle.Platform.Services;

/// <summary>The system browser: opens a web page or a store page for the player.</summary>
public interface IBrowser
{
    void Open(string url);
}

/// <summary>Opens nothing, only writes the address to the debug log (the headless host, or no browser at hand).</summary>
public sealed class LoggingBrowser : IBrowser
{
    public void Open(string url) => Log.Debug("open in the browser: " + url);
}

/// <summary>Test double: remembers every address it was asked to open.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();

    public void Open(string url) => Opened.Add(url);
}
