using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brindle.Platform.Services;

/// <summary>Opens web pages in the player's own browser.</summary>
public interface IBrowser
{
    /// <summary>Opens <paramref name="url"/>; false when it was refused or could not be opened.</summary>
    bool Open(string url);
}

/// <summary>Only absolute http and https addresses are ever handed to the system.</summary>
public static class WebAddress
{
    /// <summary>The address as a checked absolute http(s) URI, or null with the reason.</summary>
    public static Uri? Check(string? url, out string reason)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return null;
        }

        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute address";
            return null;
        }

        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
        {
            reason = $"only http and https pages are opened, not {uri.Scheme}";
            return null;
        }

        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = "it names no host";
            return null;
        }

        reason = string.Empty;
        return uri;
    }

    /// <summary>The address to hand to a browser, or null after a warning that says why it is not opened.</summary>
    public static Uri? CheckToOpen(string url)
    {
        var uri = Check(url, out var reason);
        if (uri is null)
        {
            Log.Warning($"not opening \"{url}\" in the browser: {reason}");
        }

        return uri;
    }
}

/// <summary>
/// The desktop's browser: xdg-open on Linux, open on macOS, explorer on Windows. The address is passed as the
/// program's only argument, never through a shell, so nothing in it is ever run as a command.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    public bool Open(string url)
    {
        var uri = WebAddress.CheckToOpen(url);
        if (uri is null)
        {
            return false;
        }

        var start = new ProcessStartInfo
        {
            FileName = Opener(),
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"could not open {uri.AbsoluteUri} in the browser: {e.Message}");
            return false;
        }
    }

    private static string Opener()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            return "explorer.exe";
        }

        return RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";
    }
}

/// <summary>Test double: remembers the pages it was asked to open, with the same checks as the real one.</summary>
public sealed class RecordingBrowser : IBrowser
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        var uri = WebAddress.CheckToOpen(url);
        if (uri is null)
        {
            return false;
        }

        opened.Add(uri.AbsoluteUri);
        return true;
    }
}
