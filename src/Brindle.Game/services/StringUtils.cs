using System.Text.RegularExpressions;

namespace Brindle.Services;

public static partial class StringUtils
{
    /// <summary>
    /// Keeps word characters (letters of any alphabet, digits, connector punctuation), full stops and
    /// underscores; drops everything else, such as spaces, hyphens and apostrophes.
    /// </summary>
    public static string CleanString(string? s) => s is null ? string.Empty : NotAllowed().Replace(s, string.Empty);

    [GeneratedRegex(@"[^\w\._]")]
    private static partial Regex NotAllowed();
}
