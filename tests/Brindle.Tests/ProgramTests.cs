/*
 * Drives the game through its command line and checks what a caller can observe. Some tests call
 * Program.Main in the test process and compare the returned code; others start the game through
 * GameProcess.Run and read its exit code, its two text streams and the screenshot it saved. The
 * codes expected here are 0 for a finished run, 1 for a failed start and 2 for a refused command
 * line. The clock test goes beneath the command line: it parses the options itself and configures
 * an engine around a fake device.
 */
using StbImageSharp;

namespace Brindle.Tests;

public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so saves and screenshots from one case
    /// cannot satisfy or disturb another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("brindle-run-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_headless_run_of_sixty_frames_exits_cleanly_and_saves_the_store()
    {
        var code = Program.Main(new[] { "--headless", "--frames", "60", "--data-dir", folder });

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));
    }

    [Fact]
    public void Without_a_display_the_window_draws_offscreen_and_the_screenshot_is_not_blank()
    {
        var png = Path.Combine(folder, "offscreen.png");
        // Both display variables are overridden, since either an X or a Wayland session would give
        // the game a real window and bypass offscreen drawing.
        var run = GameProcess.Run(
            new[] { "--frames", "30", "--screenshot", png, "--data-dir", folder, "--mute" },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, run.Errors);
        // No --window is passed, so this also pins the default picture size.
        AssertNotBlank(png, 1280, 720);
    }

    [Fact]
    public void In_a_virtual_display_the_window_draws_and_the_screenshot_is_not_blank()
    {
        if (!GameProcess.OnPath("xvfb-run"))
        {
            return; // CI installs Xvfb; without it there is no X server to draw in
        }

        var png = Path.Combine(folder, "window.png");
        // The -a option lets xvfb-run pick a free server number, so parallel runs do not collide.
        // The virtual screen is larger than the requested window, and the window differs from the
        // default size, so the size check below proves that --window was obeyed.
        var run = GameProcess.Run(
            new[] { "--frames", "30", "--screenshot", png, "--data-dir", folder, "--mute", "--window", "1024x576" },
            wrapper: "xvfb-run",
            wrapperArgs: new[] { "-a", "-s", "-screen 0 1280x720x24" });

        Assert.True(run.ExitCode == 0, run.Errors);
        AssertNotBlank(png, 1024, 576);
    }

    [Fact]
    public void Without_a_sound_device_the_game_runs_silent_with_one_warning()
    {
        var run = GameProcess.Run(
            new[] { "--frames", "10", "--data-dir", folder },
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = null, ["DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, run.Errors);
        var warnings = run.Errors.Split('\n').Where(l => l.StartsWith("[warning]", StringComparison.Ordinal)).ToArray();

        // A machine with a sound card opens it and has nothing to warn about.
        Assert.True(warnings.Length <= 1, string.Join("\n", warnings));
        // Passes on an empty array; when there is a warning, an unrelated one still fails the
        // test.
        Assert.All(warnings, w => Assert.Contains("sound", w));
    }

    [Fact]
    public void A_missing_font_is_one_clear_line_and_a_failed_start()
    {
        var run = GameProcess.Run(new[] { "--headless", "--frames", "1", "--data-dir", folder, "--font", Path.Combine(folder, "none.ttf") });

        Assert.Equal(1, run.ExitCode);
        // Assert.Single hands back the one matching line and fails on none or on several. Other
        // error lines may surround it.
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("brindle:", StringComparison.Ordinal));
        Assert.Contains("none.ttf", line);
    }

    private static void AssertNotBlank(string png, int width, int height)
    {
        Assert.True(File.Exists(png), "no screenshot was written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        var distinct = new HashSet<int>();
        // Reads one pixel in 97, three bytes each: 9502 samples of a 1280x720 picture. As 97 does
        // not divide the width, the sampled columns shift from row to row instead of falling into
        // vertical stripes.
        for (int i = 0; i < image.Data.Length; i += 3 * 97)
        {
            // Packs the three channels into one int so that the set compares whole colours: 1, 2,
            // 3 becomes 0x010203.
            distinct.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
        }

        // A flat fill gives a count of 1 and fails.
        Assert.True(distinct.Count >= 3, $"only {distinct.Count} colours in the picture");
    }

    [Fact]
    public void A_start_up_timing_run_says_when_the_loader_first_showed_and_when_the_start_screen_was_fully_ready()
    {
        var run = GameProcess.Run(new[] { "--headless", "--startup-time", "--data-dir", folder });

        Assert.True(run.ExitCode == 0, run.Errors);
        var line = run.Output.Split('\n').Single(l => l.StartsWith("startup: first frame of the start screen after ", StringComparison.Ordinal));
        // Takes the last word but one, the number before the unit: "after 412 ms" gives 412.
        var first = double.Parse(line.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(first > 0);

        // Then the loader hands over and the background art is done (no sound is made headless): fully ready,
        // a few frames later, long before the idle demo could begin.
        var ready = System.Text.RegularExpressions.Regex.Match(run.Output, @"^startup: start screen fully ready after (\d+) ms; peak memory (\d+) MB", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.True(ready.Success, run.Output);
        Assert.True(double.Parse(ready.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= first);
        Assert.InRange(int.Parse(ready.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 10, 4096);
        // Both streams are searched, so the test does not depend on which one carries the frame
        // count.
        var frames = System.Text.RegularExpressions.Regex.Match(run.Output + run.Errors, @"ran (\d+) frames");
        Assert.True(frames.Success, run.Errors);
        // No --frames is given, so the upper bound shows that the timing run ends by itself; the
        // lower one needs a frame after the first.
        Assert.InRange(int.Parse(frames.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 2, 60);
    }

    /// <summary>
    /// The rows cover values that do not parse, a missing value, an unknown option, options that do
    /// not fit together, and a number that parses but is refused (1e12). The params array lets a
    /// row hold one argument or two.
    /// </summary>
    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--window", "big")]
    [InlineData("--data-dir")]
    [InlineData("--bogus")]
    [InlineData("--window-bench", "--headless")]
    [InlineData("--bare-window")] // only with --window-bench
    [InlineData("--clock-offset", "soon")]
    [InlineData("--clock-offset", "1e12")]
    [InlineData("--clock-offset")]
    public void A_malformed_command_line_is_refused(params string[] args)
    {
        Assert.Equal(2, Program.Main(args));
    }

    [Theory]
    [InlineData("90", 90.0)]
    [InlineData("-1440", -1440.0)]
    [InlineData("2.5", 2.5)]
    public void The_clock_offset_moves_both_of_the_game_clocks(string minutes, double expected)
    {
        var device = new Platform.Services.FakeDevice();
        // Both readings are taken before Configure applies the offset, so they are the baseline
        // for the sums below.
        var local = device.LocalNow;
        var utc = device.UtcNow;
        var engine = new Platform.Engine(new Platform.Storage.PreferenceStore(), new Platform.Services.SeededRandom(1), device);
        Scenes.GameSetup.Configure(engine, GameOptions.Parse(new[] { "--clock-offset", minutes }));
        try
        {
            Assert.Equal(local.AddMinutes(expected), engine.Device.LocalNow);
            Assert.Equal(utc.AddMinutes(expected), engine.Device.UtcNow);

            // Setting what the clock reads keeps the offset, as moving it does.
            device.LocalNow = local;
            device.Advance(TimeSpan.FromMinutes(1));
            // With an offset of 90 the clock reads one minute past the time just set, not 91,
            // while ClockOffset still says 90 minutes.
            Assert.Equal(local.AddMinutes(1), engine.Device.LocalNow);
            Assert.Equal(TimeSpan.FromMinutes(expected), engine.Device.ClockOffset);
        }
        finally
        {
            // Ends the engine even when an assertion above throws.
            GameRun.End(engine);
        }
    }
}
