/*
 * Checks how the loader scene chooses the next scene from the stored tutorial flag, and how it
 * reports its progress. The first test stores the flag in several forms, runs until the loader is
 * left, and then makes sure the chosen scene can really be played. The second listens to the log
 * while loading, because each progress line marks a moment at which the bar and the active scene
 * can be compared.
 */
using Brindle.Platform.Interface;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Brindle.Tests.Flight;

namespace Brindle.Tests.Tutorial;

public class LoaderTests
{
    /// <summary>
    /// Only the integer 1 counts as done. Other integers, and a 1 stored as float or string, lead
    /// to the tutorial like a missing flag.
    /// </summary>
    public static TheoryData<string, int> StoredFlags => new()
    {
        { "none", SceneIndex.Tutorial },
        { "int 1", SceneIndex.Flight },
        { "int 0", SceneIndex.Tutorial },
        { "int 2", SceneIndex.Tutorial },
        { "int -1", SceneIndex.Tutorial },
        { "float 1", SceneIndex.Tutorial },
        { "string 1", SceneIndex.Tutorial },
    };

    [Theory]
    [MemberData(nameof(StoredFlags))]
    public void The_loader_picks_the_flight_only_when_the_stored_flag_is_the_integer_1(string stored, int expected)
    {
        var prefs = new PreferenceStore();
        // The case "none" has no branch, so the store stays empty as on a first start.
        switch (stored)
        {
            case "int 1": prefs.SetInt(StoredKeys.TutorialDone, 1); break;
            case "int 0": prefs.SetInt(StoredKeys.TutorialDone, 0); break;
            case "int 2": prefs.SetInt(StoredKeys.TutorialDone, 2); break;
            case "int -1": prefs.SetInt(StoredKeys.TutorialDone, -1); break;
            case "float 1": prefs.SetFloat(StoredKeys.TutorialDone, 1f); break;
            case "string 1": prefs.SetString(StoredKeys.TutorialDone, "1"); break;
        }

        using var game = new FlightGame(prefs, scene: SceneIndex.Loader);
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.ActiveSceneIndex != SceneIndex.Loader, 120));
        // Assert.True instead of Assert.Equal, so that a failure also prints the loader's log
        // lines and the scene reached.
        Assert.True(expected == game.Engine.Scenes.ActiveSceneIndex, string.Join("\n", game.Log.Messages(LogLevel.Debug).Where(l => l.StartsWith("loading", StringComparison.Ordinal))) + " now " + game.Engine.Scenes.ActiveSceneIndex);
        Assert.Contains("loading level " + expected, game.Log.Messages(LogLevel.Debug));

        // Not stuck: the tutorial's flight starts by itself once the privacy card of a first start is answered,
        // the start screen waits for Play.
        game.Frames(2);
        if (game.IsShown(ConsentDialog.DialogName))
        {
            // While the privacy card is open the flight must not have started behind it.
            Assert.NotEqual(Brindle.Flight.LevelController.GameState.play, Brindle.Flight.LevelController.gameState);
            game.ClickButton(ConsentDialog.OkButtonName);
        }

        game.Frames(3);
        if (expected == SceneIndex.Tutorial)
        {
            Assert.Equal(Brindle.Flight.LevelController.GameState.play, Brindle.Flight.LevelController.gameState);
            Assert.False(game.Controller.paused);
        }
        else
        {
            Assert.True(game.IsShown(ControlNames.Play));
        }
    }

    [Fact]
    public void The_loader_writes_its_progress_and_its_bar_is_full_before_the_next_scene_takes_over()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt(StoredKeys.TutorialDone, 1);
        using var game = new FlightGame(prefs, scene: SceneIndex.Loader, answerConsent: false);
        // Fetched while the loader scene is active; the reference is kept because the bar is read
        // from the log callback later.
        var bar = game.Engine.FindByName(LoaderScene.BarName)!.GetComponent<Slider>()!;

        // What the bar shows, and which scene runs, at each progress line.
        var seen = new List<(float Bar, int Scene)>();
        // Each entry is taken when the progress line is written, so it pairs the bar's value with
        // the scene active at that moment and not after the load.
        var watch = new ProgressWatch(() => seen.Add((bar.Value, game.Engine.Scenes.ActiveSceneIndex)));
        Log.AddSink(watch);
        try
        {
            Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.ActiveSceneIndex != SceneIndex.Loader, 120));
        }
        finally
        {
            // The log is shared and static, so a sink left behind would go on being called in
            // later tests.
            Log.RemoveSink(watch);
        }

        Assert.Equal(SceneIndex.Flight, game.Engine.Scenes.ActiveSceneIndex);
        Assert.NotEmpty(seen);
        Assert.Equal((1f, SceneIndex.Loader), seen[^1]); // full while the loader still shows: the engine's 0.9 is the whole load

        // The prefix with its trailing space matches both kinds of line, "loading level " and
        // "loading progress ", so their order can be checked in one list.
        var lines = game.Log.Messages(LogLevel.Debug).Where(l => l.StartsWith("loading ", StringComparison.Ordinal)).ToList();
        Assert.Equal("loading progress 0", lines[0]); // the routine's first pass runs inside LoadLevel, before its log line
        Assert.Equal("loading level " + SceneIndex.Flight, lines[1]);
        Assert.Equal("loading progress 1", lines[^1]);
        // After the first two lines only progress may follow; a second "loading level" line would
        // mean the load was started twice.
        Assert.All(lines.Skip(2), l => Assert.StartsWith("loading progress ", l));
    }

    /// <summary>
    /// Log sink that calls back on progress lines and ignores other messages, whatever their level.
    /// </summary>
    private sealed class ProgressWatch : ILogSink
    {
        private readonly Action onProgress;

        public ProgressWatch(Action onProgress) => this.onProgress = onProgress;

        public void Write(LogLevel level, string message)
        {
            if (message.StartsWith("loading progress ", StringComparison.Ordinal))
            {
                onProgress();
            }
        }
    }
}
