namespace Brindle.Tests;

/// <summary>The built game, started the way a player starts it.</summary>
internal static class GameProcess
{
    public static (int ExitCode, string Output, string Errors) Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? wrapper = null, IEnumerable<string>? wrapperArgs = null) =>
        ChildProcess.Run(ChildProcess.For("Brindle.dll", args, environment, wrapper, wrapperArgs));

    /// <summary>How to start the game, for a test that handles the process itself (signals it, watches it).</summary>
    public static System.Diagnostics.ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? environment = null) =>
        ChildProcess.For("Brindle.dll", args, environment);

    public static bool OnPath(string program) => ChildProcess.OnPath(program);
}
