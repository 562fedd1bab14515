using Brindle.Demo;
using Brindle.Flight;
using Brindle.Scenes;

namespace Brindle.Tests.Flight;

/// <summary>
/// The camera's framing over whole flights of the autopilot: the rag-doll is drawn large enough for its
/// attitude to read, and the displays and buttons of the flight hardly ever cover it. One frame in twenty
/// (5 %) is the bound: a landing can swing the body briefly past the window before the camera catches it,
/// but a body that sat behind the distance bar or the buttons for a stretch of the flight, as it used to
/// (up to two frames in three), fails at once.
/// </summary>
public class FramingTests
{
    private const float MostFramesCovered = 0.05f;

    public static TheoryData<int> EveryCharacter()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Roster.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryCharacter))]
    public void Every_character_flies_clear_of_the_displays_and_is_drawn_large(int character)
    {
        using var game = new FlightGame(Save(character));
        var check = new FramingCheck(game.Engine);

        // A practised flight, then a newcomer's (let go too late, the jetpack held throughout).
        Assert.True(check.Watch(game.Host, 1, novice: false), "the practised flight ended");
        Assert.True(check.Watch(game.Host, 1, novice: true), "the newcomer's flight ended");

        Assert.True(check.FramesInAir > 300, $"{check.FramesInAir} frames in the air");
        Assert.True(check.OverlapShare <= MostFramesCovered, Describe(check));
        Assert.Equal(0, check.FramesOffScreen);

        // A standing figure 1.9 m tall: at 1280x720 at least 55 px at full speed, some 65 px on average.
        Assert.True(check.SmallestFigure >= 55f, Describe(check));
        Assert.True(check.MeanFigure >= 62f, Describe(check));
    }

    [Theory]
    [InlineData(1920, 1080, 82f)]
    [InlineData(800, 600, 45f)]
    [InlineData(720, 1000, 45f)]
    public void Other_window_sizes_keep_the_body_clear_too(int width, int height, float smallestFigure)
    {
        using var game = new FlightGame(Save(0));
        game.Engine.Screen.Resize(width, height);
        var check = new FramingCheck(game.Engine);

        Assert.True(check.Watch(game.Host, 1, novice: false));
        Assert.True(check.Watch(game.Host, 1, novice: true));

        Assert.True(check.OverlapShare <= MostFramesCovered, Describe(check));
        Assert.Equal(0, check.FramesOffScreen);
        Assert.True(check.SmallestFigure >= smallestFigure, Describe(check));
    }

    [Fact]
    public void The_check_sees_a_body_behind_the_distance_bar()
    {
        // The same flight with the camera's window as wide as the screen and no lead: the body drifts to the
        // edges of the view and behind the displays, and the check must say so.
        using var game = new FlightGame(Save(0));
        var check = new FramingCheck(game.Engine);
        var autopilot = game.Engine.FindFirst<Autopilot>()!;
        autopilot.novice = true;
        autopilot.Engage();
        Assert.True(game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.play, 1200));
        var follow = game.Engine.FindFirst<CameraScroller>()!;
        follow.scrollLimitX = 0.45f;
        follow.scrollLimitY = 0.45f;
        follow.targetTrackingMult = 0f;

        Assert.True(check.Watch(game.Host, 1, novice: true));

        Assert.True(check.OverlapShare > MostFramesCovered, Describe(check));
        Assert.NotEmpty(check.Hits);
    }

    private static Platform.Storage.PreferenceStore Save(int character)
    {
        var prefs = FlightGame.ChestTaken();
        prefs.SetInt(StoredKeys.TutorialDone, 1);
        prefs.SetInt(StoredKeys.Character(character), 1);
        prefs.SetInt(StoredKeys.SelectedPlayer, character);
        return prefs;
    }

    private static string Describe(FramingCheck check) =>
        $"{check.FramesOverlapping} of {check.FramesInAir} frames covered ({string.Join(", ", check.Hits.Select(h => $"{h.Key} {h.Value}"))}), {check.FramesOffScreen} off screen, figure {check.SmallestFigure:F0} px smallest, {check.MeanFigure:F0} px mean";
}
