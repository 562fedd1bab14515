using System.Diagnostics;

namespace Brindle.Platform.Tests;

/// <summary>Starts programs built next to the tests (the game, the helper programs) as child processes.</summary>
internal static class ChildProcess
{
    /// <summary>How to start one of the built programs, optionally under a wrapper such as xvfb-run.</summary>
    public static ProcessStartInfo For(string dll, IEnumerable<string>? args = null, IDictionary<string, string?>? environment = null, string? wrapper = null, IEnumerable<string>? wrapperArgs = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(wrapper ?? dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapper is not null)
        {
            foreach (var a in wrapperArgs ?? Array.Empty<string>())
            {
                info.ArgumentList.Add(a);
            }

            info.ArgumentList.Add(dotnet);
        }

        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args ?? Array.Empty<string>())
        {
            info.ArgumentList.Add(a);
        }

        // Variables such as OpenAL's driver list are read when a process starts, so they are set here.
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(key);
            }
            else
            {
                info.Environment[key] = value;
            }
        }

        return info;
    }

    /// <summary>Runs to the end and returns the exit code and everything it wrote.</summary>
    public static (int ExitCode, string Output, string Errors) Run(ProcessStartInfo info, int timeoutSeconds = 120)
    {
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{info.FileName} did not end within {timeoutSeconds} s");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
