using System.Reflection;
using System.Runtime.CompilerServices;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Scenes;
using Brindle.Services;
using Brindle.Tests.Flight;

namespace Brindle.Tests;

/// <summary>Each game keeps its run to itself, and a finished game leaves nothing behind.</summary>
public class RunStateTests
{
    /// <summary>
    /// The only static fields of the game that may change after start-up: caches of art made once for the
    /// process (the same for every run), the once-a-process warm-up, and the mechanism that finds a run.
    /// </summary>
    private static readonly HashSet<string> AllowedStatics = new(StringComparer.Ordinal)
    {
        // Code with no engine on its thread reads a run of defaults of its own.
        "Brindle.GameRun.detached",

        // The warm-up of generated art and sound starts once per process.
        "Brindle.Scenes.GameSetup.warmingUp",

        // Stand-in texts a test puts behind a resource path, on its own thread.
        "Brindle.Services.TextResources.replacements",

        // Generated pictures, made on first use and the same for every run.
        "Brindle.Scenes.MenuPages.normalFace",
        "Brindle.Scenes.MenuPages.selectedFace",
        "Brindle.Scenes.MenuPages.unlockFace",
        "Brindle.Scenes.MenuPages.unlockOffFace",
        "Brindle.Scenes.MenuPages.dotOn",
        "Brindle.Scenes.MenuPages.dotOff",
        "Brindle.Scenes.UpgradeMenu.enabledFace",
        "Brindle.Scenes.UpgradeMenu.disabledFace",
        "Brindle.Scenes.UpgradeMenu.coinSprite",
        "Brindle.Scenes.WalletHud.coinSprite",
        "Brindle.Content.Art.CharacterArt.airbag",
        "Brindle.Content.Art.CharacterArt.Portraits",
        "Brindle.Content.Art.WorldArt.props",

        // The painters' working arrays, held weakly between one picture and the next; they carry nothing over.
        "Brindle.Content.Art.SpareArrays`1.Held",
    };

    private static readonly Type[] MutableCollections =
    {
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>),
    };

    [Fact]
    public void Finished_games_are_collected_with_their_engines()
    {
        var engines = new List<WeakReference>();
        for (int i = 0; i < 3; i++)
        {
            engines.Add(PlayAndFinish());
        }

        for (int i = 0; i < 3 && engines.Any(e => e.IsAlive); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.All(engines, e => Assert.False(e.IsAlive, "a finished game's engine is still reachable"));
    }

    [Fact]
    public void Two_games_on_one_thread_keep_their_own_progress_state_and_listeners()
    {
        using var first = new FlightGame();
        using var second = new FlightGame();

        first.Frame();
        InGameStore.currencyAmount = 500;
        GameManager.recordDistance = 120f;
        first.PressPlay();
        Assert.Equal(LevelController.GameState.play, LevelController.gameState);
        var firstListeners = GameRun.Current.languageListeners.Count;

        second.Frame();
        Assert.Equal(LevelController.GameState.intro, LevelController.gameState);
        Assert.Equal(0, InGameStore.currencyAmount);
        Assert.Equal(0f, GameManager.recordDistance);
        Assert.NotSame(first.Engine.RunState, second.Engine.RunState);

        first.Frame();
        Assert.Equal(500, InGameStore.currencyAmount);
        Assert.Equal(120f, GameManager.recordDistance);
        Assert.Equal(firstListeners, GameRun.Current.languageListeners.Count);
    }

    [Fact]
    public void A_new_run_on_an_engine_starts_from_the_defaults()
    {
        using var game = new FlightGame();
        game.PressPlay();
        LevelController.numFlights = 7;
        SoundVolume.sfxVolume = 0.1f;
        MonetizationManager.lastAdTime = 42f;
        DataPrivacy.analyticsConsent = false;

        GameSetup.Configure(game.Engine);

        Assert.Equal(LevelController.GameState.intro, LevelController.gameState);
        Assert.Equal(0, LevelController.numFlights);
        Assert.Equal(0.8f, SoundVolume.sfxVolume);
        Assert.Equal(0f, MonetizationManager.lastAdTime);
        Assert.True(DataPrivacy.analyticsConsent);
        Assert.Null(FirstLaunchTracker.Retained);
    }

    [Fact]
    public void The_game_keeps_no_mutable_static_state_outside_its_run()
    {
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(GameRun).Assembly, typeof(GameSetup).Assembly, typeof(Content.Art.WorldArt).Assembly }.Distinct())
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute)))
                {
                    continue; // the compiler's caches of lambdas
                }

                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var name = type.FullName + "." + field.Name;
                    if (field.IsLiteral || AllowedStatics.Contains(name))
                    {
                        continue;
                    }

                    var collection = field.FieldType.IsGenericType && MutableCollections.Contains(field.FieldType.GetGenericTypeDefinition());
                    if (!field.IsInitOnly || collection)
                    {
                        found.Add(name);
                    }
                }
            }
        }

        Assert.True(found.Count == 0, "mutable static fields outside the run state: " + string.Join(", ", found));
    }

    /// <summary>A whole flight and a restart on a game of its own, which is then finished; only a weak reference is kept.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndFinish()
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.SwingAndRelease();
        game.Host.RunUntil(() => LevelController.gameState == LevelController.GameState.win, 60 * 60);
        game.Seconds(2);
        game.Controller.Restart();
        game.Frames(3);
        return new WeakReference(game.Engine);
    }
}
