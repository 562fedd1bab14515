namespace Brindle.Tests;

public sealed class ProgramTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brindle-run-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_headless_run_of_sixty_frames_exits_cleanly_and_saves_the_store()
    {
        var code = Program.Main(new[] { "--headless", "--frames", "60", "--data-dir", folder });

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));
    }

    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--window", "big")]
    [InlineData("--data-dir")]
    [InlineData("--bogus")]
    public void A_malformed_command_line_is_refused(params string[] args)
    {
        Assert.Equal(2, Program.Main(args));
    }
}
