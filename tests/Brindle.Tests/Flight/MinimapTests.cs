/*
 * Checks what the small map draws, where it lies on the screen and when it is shown. What it draws
 * is worked out from camera masks and object layers through Draws, without rendering a picture.
 * The layout tests resize the window, let a few frames pass so that the interface settles, and
 * then compare screen boxes with the map's rectangle. Under searches the object tree by name and
 * is used to allow or leave out what belongs to a named parent.
 */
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
        // Inactive renderers are included because the airbag and the parachute must be on the
        // right layers even while they are not out.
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
        // Anything else of the character on the map's layers fails here by name, for instance a
        // limb given the wrong layer.
        Assert.All(onMap, name => Assert.True(name == "minimap marker" || Under(character, name, "airbag", "parachute"), $"the minimap draws {name}"));
        Assert.True(inView > 20, $"the main view draws {inView} pieces of the character");
        // Single also demands exactly one active marker, so a missing or doubled one fails as
        // well.
        Assert.False(Draws(main, character.GetComponentsInChildren<Renderer>().Single(r => r.Object.Name == "minimap marker")));
    }

    /// <summary>
    /// A camera draws an object when the bit of the object's layer is set in its mask: layer 3 is
    /// tested with 1 &lt;&lt; 3 = 8.
    /// </summary>
    private static bool Draws(Camera camera, Renderer r) => (camera.CullingMask & (1 << r.Object.Layer)) != 0;

    /// <summary>Whether an object of that name hangs somewhere under one of the named objects.</summary>
    private static bool Under(Platform.Core.SceneObject root, string name, params string[] parents)
    {
        // Walks the tree depth first. Once a named parent has been passed, the flag stays true for
        // everything below it but not for its siblings, since each call has its own copy. The
        // parent itself counts too if it bears the sought name. The match is by name, so another
        // object with the same name elsewhere is treated alike.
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

    [Theory]
    [InlineData(1280, 720, Services.Localization.Language.EN, "Map")]
    [InlineData(800, 600, Services.Localization.Language.RU, "Карта")]
    [InlineData(720, 1000, Services.Localization.Language.FI, "Kartta")]
    public void The_minimap_has_a_caption_under_it_on_the_screen(int width, int height, Services.Localization.Language language, string text)
    {
        using var game = new FlightGame();
        game.Engine.Screen.Resize(width, height);
        // The language is switched in the running game, before the flight starts, so the caption
        // has to follow the current choice.
        game.Engine.FindFirst<Services.Localization>()!.SelectLanguage((int)language);
        game.Frame();
        game.PressPlay();
        game.Frames(2);
        var caption = game.Engine.FindByName(Scenes.FlightHud.MinimapCaptionName)!.GetComponent<Platform.Interface.UIText>()!;
        Assert.Equal(text, caption.Text);
        var box = caption.Rect.ScreenBounds();
        var frame = game.Engine.FindByName("Minimap Frame")!.GetComponent<Platform.Interface.UIRect>()!.ScreenBounds();
        Assert.True(new Microsoft.Xna.Framework.Rectangle(0, 0, width, height).Contains(box), $"caption at {box} on {width}x{height}");
        // The caption need not be centred exactly; its middle only has to fall within the frame's
        // width.
        Assert.InRange(box.Center.X, frame.Left, frame.Right);
        // Either side of the map will do, with one pixel of overlap allowed for rounding.
        Assert.True(box.Top >= frame.Bottom - 1 || box.Bottom <= frame.Top + 1, $"caption {box} lies on the map {frame}");
    }

    /// <summary>
    /// The result card and everything on it (the advert's offer below it too) never lie under the small map,
    /// in any window: the guided first flight's card, moved aside for the guide, would.
    /// </summary>
    [Theory]
    [InlineData(false, 720, 1000)]
    [InlineData(false, 800, 600)]
    [InlineData(false, 1280, 720)]
    [InlineData(false, 1920, 1080)]
    [InlineData(false, 600, 1000)]
    [InlineData(true, 800, 600)]
    [InlineData(true, 1280, 720)]
    [InlineData(true, 720, 1000)]
    public void The_minimap_never_covers_the_result_card(bool firstFlight, int width, int height)
    {
        using var game = firstFlight ? Tutorial.TutorialGame.Start() : new FlightGame();
        game.Engine.Screen.Resize(width, height);
        if (!firstFlight)
        {
            game.PressPlay();
        }

        game.Frames(2);
        var meter = game.Engine.FindFirst<Brindle.Flight.DistanceMeter>()!;
        // Gives the flight a distance of 321 without flying it, and a frame to take it in before
        // the win.
        meter.longestDistance = meter.distanceTraveled = 321f;
        game.Frames(1);
        var map = game.Engine.FindByName("Minimap Camera")!.GetComponent<Camera>()!;
        // The map has to be on before the win; otherwise finding it off afterwards would prove
        // nothing about the card.
        Assert.True(map.IsActiveAndEnabled);
        game.Controller.Win();
        game.Seconds(3);
        var result = game.Engine.FindByName("Result")!;
        Assert.True(result.ActiveInHierarchy);
        var frame = game.Engine.FindByName("Minimap Frame");
        // Camera and frame must go together: a frame left without its camera would be an empty
        // box, and a camera without its frame a bare picture.
        Assert.Equal(map.IsActiveAndEnabled, frame is not null);
        if (!map.IsActiveAndEnabled)
        {
            return; // stepped aside while the card shows
        }

        var mapBox = map.PixelRect; // counted from the bottom left, as the interface's boxes are
        foreach (var graphic in result.GetComponentsInChildren<Platform.Interface.Graphic>())
        {
            var box = graphic.Rect.ScreenBounds();
            // Graphics as wide as the window, such as a backdrop, cross the map's area by their
            // nature, so only narrower ones are checked: in a window of 1280, those up to 1279.
            if (graphic.IsActiveAndEnabled && box.Width < width)
            {
                Assert.False(box.Intersects(mapBox), $"{graphic.Object.Name} {box} under the map {mapBox}");
            }
        }
    }

    [Fact]
    public void The_minimap_comes_back_with_the_next_flight()
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.Controller.Win();
        game.Seconds(3);
        // This confirms that the map really went away; without it the checks at the end could pass
        // on a map that was never hidden.
        Assert.False(game.Engine.FindByName("Minimap Camera")!.GetComponent<Camera>()!.Enabled);

        // The reward is claimed first and the next flight started after it, the way a player
        // leaves the result card.
        game.ClickButton(ControlNames.Claim);
        game.ClickButton(ControlNames.FlyAgain);
        game.Frames(3);
        Assert.True(game.Engine.FindByName("Minimap Camera")!.GetComponent<Camera>()!.IsActiveAndEnabled);
        Assert.True(game.IsShown("Minimap Frame"));
    }

    /// <summary>The small map takes a share of the screen, the interface scales with the shorter side: in no window may a control or a read-out lie on the map.</summary>
    [Theory]
    [InlineData(false, 800, 600, "RU")]
    [InlineData(false, 1280, 720, "EN")]
    [InlineData(false, 1280, 720, "RU")]
    [InlineData(false, 1280, 720, "DE")]
    [InlineData(false, 720, 1000, "FI")]
    [InlineData(false, 1920, 1080, "RU")]
    [InlineData(true, 800, 600, "PT")]
    [InlineData(true, 1280, 720, "RU")]
    [InlineData(true, 720, 1000, "FR")]
    [InlineData(true, 1920, 1080, "RU")]
    public void Nothing_of_the_interface_lies_on_the_minimap_in_flight(bool firstFlight, int width, int height, string language)
    {
        var prefs = new Platform.Storage.PreferenceStore();
        // The language is stored before the game is built, so the interface starts up in it and
        // long words shape the layout from the first frame.
        prefs.SetString(StoredKeys.Language, language);
        using var game = firstFlight ? Tutorial.TutorialGame.Start(prefs) : new FlightGame(prefs);
        game.Engine.Screen.Resize(width, height);
        if (!firstFlight)
        {
            game.PressPlay();
        }

        game.Frames(3);
        // Read only after the resize and the frames, because the map's rectangle depends on the
        // window's size.
        var map = game.Engine.FindByName("Minimap Camera")!.GetComponent<Camera>()!.PixelRect;
        var faults = new List<string>();
        foreach (var canvas in game.Engine.Interface.Canvases)
        {
            foreach (var graphic in canvas.Object.GetComponentsInChildren<Platform.Interface.Graphic>())
            {
                // A text by the letters it draws, anything else by its box.
                var box = graphic is Platform.Interface.UIText text ? text.Measure(game.Engine.Fonts).Box : graphic.Rect.ScreenBounds();
                // Hidden and fully transparent graphics cannot cover anything, full-width ones are
                // backdrops, and the map's own frame is meant to lie there. That last exemption
                // goes by name, so a graphic sharing its name with one inside the frame is passed
                // over too.
                if (graphic.IsActiveAndEnabled && graphic.Color.A > 0 && box.Width < width && !Under(canvas.Object, graphic.Object.Name, "Minimap Frame") && box.Intersects(map))
                {
                    faults.Add($"{graphic.Object.Name} ({graphic.Object.Transform.Parent?.Object.Name}) {box}");
                }
            }
        }

        // The first flight's skip button, under the map, stays clear of the flight's read-outs too.
        if (game.Engine.FindByName(ControlNames.SkipTutorial)?.GetComponent<Platform.Interface.UIRect>() is { } skip && game.Engine.FindByName("Flight Displays") is { } displays)
        {
            // This runs only if both the skip button and the displays are found, so a flight
            // without the button passes straight through.
            foreach (var graphic in displays.GetComponentsInChildren<Platform.Interface.Graphic>())
            {
                var box = graphic is Platform.Interface.UIText text ? text.Measure(game.Engine.Fonts).Box : graphic.Rect.ScreenBounds();
                if (graphic.IsActiveAndEnabled && box.Width < width && box.Intersects(skip.ScreenBounds()))
                {
                    faults.Add($"the skip button {skip.ScreenBounds()} on {graphic.Object.Name} {box}");
                }
            }
        }

        // Faults are gathered over all canvases and reported together, so one failed run lists
        // every overlap along with the map's rectangle.
        Assert.True(faults.Count == 0, $"on the map {map}: " + string.Join("; ", faults));
    }
}
