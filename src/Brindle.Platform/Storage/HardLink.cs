using System.Runtime.InteropServices;

namespace Brindle.Platform.Storage;

/// <summary>A second name for an existing file, made in one step by the file system.</summary>
internal static class HardLink
{
    /// <summary>True when <paramref name="link"/> now names the same file as <paramref name="existing"/>.</summary>
    public static bool TryCreate(string existing, string link)
    {
        if (OperatingSystem.IsWindows())
        {
            return false; // the caller copies instead
        }

        try
        {
            return Link(existing, link) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string link);
}
