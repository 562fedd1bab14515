namespace Brindle.Tests;

/// <summary>The built game, started the way a player starts it.</summary>
internal static class GameProcess
{
    public static (int ExitCode, string Output, string Errors) Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? wrapper = null, IEnumerable<string>? wrapperArgs = null) =>
        ChildProcess.Run(ChildProcess.For("Brindle.dll", args, environment, wrapper, wrapperArgs));

    public static bool OnPath(string program) => ChildProcess.OnPath(program);
}
