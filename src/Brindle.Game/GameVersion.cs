using System.Reflection;

namespace Brindle;

/// <summary>The game's version as the build stamped it (the project's one version number).</summary>
public static class GameVersion
{
    /// <summary>Such as "1.0.0": the build's informational version without the source revision the SDK appends.</summary>
    public static string Text { get; } = Read(typeof(GameVersion).Assembly);

    internal static string Read(Assembly assembly)
    {
        var stamped = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";
        var plus = stamped.IndexOf('+');
        return plus >= 0 ? stamped[..plus] : stamped;
    }
}
