using Brindle.Platform.Rendering;

namespace Brindle.Tests.Flight;

public class MinimapTests
{
    [Fact]
    public void The_minimap_shows_the_character_as_its_marker_and_the_main_view_shows_everything_else()
    {
        using var game = new FlightGame();
        game.PressPlay();
        var cameras = game.Engine.Rendering.Cameras;
        var map = cameras.Single(c => c.Object.Name == "Minimap Camera");
        var main = game.Engine.Rendering.Main!;
        var character = game.Engine.FindWithTag("PlayerMaster")!;
        var onMap = new List<string>();
        var inView = 0;
        foreach (var r in character.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (Draws(map, r))
            {
                onMap.Add(r.Object.Name);
            }

            if (Draws(main, r))
            {
                inView++;
            }
        }

        // The airbag and the parachute stand out round the marker when they are out, so the map keeps them.
        Assert.Contains("minimap marker", onMap);
        Assert.All(onMap, name => Assert.True(name == "minimap marker" || Under(character, name, "airbag", "parachute"), $"the minimap draws {name}"));
        Assert.True(inView > 20, $"the main view draws {inView} pieces of the character");
        Assert.False(Draws(main, character.GetComponentsInChildren<Renderer>().Single(r => r.Object.Name == "minimap marker")));
    }

    private static bool Draws(Camera camera, Renderer r) => (camera.CullingMask & (1 << r.Object.Layer)) != 0;

    /// <summary>Whether an object of that name hangs somewhere under one of the named objects.</summary>
    private static bool Under(Platform.Core.SceneObject root, string name, params string[] parents)
    {
        bool Search(Platform.Core.Transform t, bool inside)
        {
            inside |= parents.Contains(t.Object.Name);
            if (inside && t.Object.Name == name)
            {
                return true;
            }

            for (int i = 0; i < t.ChildCount; i++)
            {
                if (Search(t.GetChild(i), inside))
                {
                    return true;
                }
            }

            return false;
        }

        return Search(root.Transform, false);
    }
}
