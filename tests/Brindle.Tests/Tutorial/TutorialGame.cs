using Brindle.Flight;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Platform.Storage;
using Brindle.Services;
using Brindle.Tests.Flight;
using Microsoft.Xna.Framework;

namespace Brindle.Tests.Tutorial;

/// <summary>The tutorial scene on the headless host, with the steps a newcomer takes through it.</summary>
internal static class TutorialGame
{
    public static FlightGame Start(PreferenceStore? prefs = null)
    {
        var game = new FlightGame(prefs, scene: SceneIndex.Tutorial);
        game.Frames(2);
        return game;
    }

    public static Services.Tutorial Guide(this FlightGame game) => game.Engine.FindFirst<Services.Tutorial>()!;

    public static bool Paused(this FlightGame game) => game.Controller.paused;

    public static string Bubble(this FlightGame game) => game.Guide().speechBubleText!.Text;

    public static bool BubbleShown(this FlightGame game) => game.Guide().speechBuble!.ActiveInHierarchy;

    public static string Text(this FlightGame game, string key) => game.Engine.FindFirst<Localization>()!.GetLocalizedValue(key);

    public static bool LineShown(this FlightGame game, string tag) => game.Engine.FindWithTag(tag)!.GetComponent<LineRenderer>()!.Enabled;

    /// <summary>Runs until the swing has gone through the counting trigger <paramref name="passes"/> times in all.</summary>
    public static void SwingUntilPass(this FlightGame game, int passes)
    {
        var guide = game.Guide();
        Assert.True(game.Host.RunUntil(() => guide.spincounter >= passes, 60 * 30), $"only {guide.spincounter} passes");
        Assert.Equal(passes, guide.spincounter);
    }

    /// <summary>Through the fourth pass and the tap that lets go: the character flies.</summary>
    public static void Release(this FlightGame game)
    {
        game.SwingUntilPass(4);
        game.Tap();
        game.Frames(2);
        Assert.True(game.Swing is not null, "scene " + game.Engine.Scenes.ActiveSceneIndex + " state " + Brindle.Flight.LevelController.gameState + " done " + game.Prefs.GetInt(StoredKeys.TutorialDone));
        Assert.True(game.Swing!.detached);
    }

    /// <summary>A head's up pointing this many degrees anticlockwise from straight ahead.</summary>
    public static Vector2 Up(float degrees) => new(MathF.Cos(MathHelper.ToRadians(degrees)), MathF.Sin(MathHelper.ToRadians(degrees)));

    /// <summary>A drag in the open sky, one frame long, the finger staying down (the jetpack's touch).</summary>
    public static void Pan(this FlightGame game)
    {
        var at = new Vector2(game.Engine.Screen.Width * 0.5f, game.Engine.Screen.Height * 0.62f);
        game.Host.PointerDown(at);
        game.Frame();
        game.Host.PointerMove(at + new Vector2(6f, 4f));
        game.Frame();
        game.Host.PointerUp(at + new Vector2(6f, 4f));
        game.Frame();
    }

    public static bool Pressable(this FlightGame game, string name) =>
        Demo.Autopilot.IsPressable(game.Engine, game.Engine.FindByName(name)?.GetComponent<Button>());
}
