using System.Text;

namespace Brindle.Tests;

/// <summary>The game's saves under damage, a second copy, bad options and signals: each run as a child process.</summary>
public sealed class SaveTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brindle-saves-").FullName;

    private string PrefsPath => Path.Combine(folder, "prefs.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_save_that_is_not_utf8_is_set_aside_and_the_game_starts_from_the_backup()
    {
        File.WriteAllText(PrefsPath + ".bak", "{\"values\": {\"currencyAmount\": {\"int\": 484}}}\n");
        File.WriteAllBytes(PrefsPath, Encoding.ASCII.GetBytes("{\"values\": {\"language\": {\"string\": \"D").Concat(new byte[] { 0xFF }).Concat(Encoding.ASCII.GetBytes("E\"}}}")).ToArray());

        var run = GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", folder });

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.True(File.Exists(PrefsPath + ".damaged"));
        Assert.Contains("\"currencyAmount\"", File.ReadAllText(PrefsPath));
        Assert.Contains("484", File.ReadAllText(PrefsPath));
    }
}
