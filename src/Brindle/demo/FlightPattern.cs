using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Input;
using Brindle.Platform.Interface;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Demo;

/// <summary>
/// A fixed way of flying for measurements: OK on the privacy card, Play, let go of the rope a set time into
/// the swing, then the jetpack in regular bursts until the flight ends; R for the next flight when
/// <see cref="FlyAgain"/> is set. It plays only through the input layer, one event list per frame, and
/// allocates nothing once running, so it can drive the frames being measured.
/// </summary>
public sealed class FlightPattern
{
    private bool pointerHeld;
    private bool releaseKey;
    private int resultFrames;

    /// <summary>Scaled seconds on the rope before letting go.</summary>
    public float ReleaseAfter { get; set; } = 7.8f;

    /// <summary>Scaled seconds the jetpack fires in each burst, and the pause after it.</summary>
    public float BurstOn { get; set; } = 0.6f;

    public float BurstOff { get; set; } = 0.4f;

    /// <summary>Press R this many frames after the flight has ended, for the next flight; never when false.</summary>
    public bool FlyAgain { get; set; }

    public int ResultFrames { get; set; } = 90;

    public int FlightsStarted { get; private set; }

    /// <summary>Puts the input of the coming frame into the engine's queue.</summary>
    public void BeforeFrame(Engine engine)
    {
        var input = engine.Input;
        if (releaseKey)
        {
            input.Enqueue(InputEvent.KeyUp(Keys.R));
            releaseKey = false;
            return;
        }

        if (engine.Scenes.ActiveSceneIndex != SceneIndex.Flight)
        {
            return;
        }

        if (engine.FindByName(ControlNames.ConsentOk) is not null)
        {
            Click(engine, ControlNames.ConsentOk);
            return;
        }

        switch (LevelController.gameState)
        {
            case LevelController.GameState.intro:
                if (Click(engine, ControlNames.Play))
                {
                    FlightsStarted++;
                }

                break;
            case LevelController.GameState.play:
                resultFrames = 0;
                Fly(engine);
                break;
            default:
                SetPointer(engine, false);
                if (FlyAgain && ++resultFrames == ResultFrames)
                {
                    input.Enqueue(InputEvent.KeyDown(Keys.R));
                    releaseKey = true;
                    FlightsStarted++;
                }

                break;
        }
    }

    private void Fly(Engine engine)
    {
        var swing = engine.FindFirst<LongJump>();
        var controller = engine.FindFirst<LevelController>();
        if (swing is null || controller is null)
        {
            return;
        }

        var since = engine.Time.Time - controller.flightStartTime;
        if (!swing.detached)
        {
            // A tap: down in one frame, up in the next.
            SetPointer(engine, !pointerHeld && since >= ReleaseAfter);
            return;
        }

        var phase = (since - ReleaseAfter) % (BurstOn + BurstOff);
        SetPointer(engine, phase < BurstOn);
    }

    /// <summary>A point of the screen with no widget on it during a flight, where a touch reaches the flight's gestures.</summary>
    public static Vector2 OpenSky(Engine engine) => new(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.62f);

    private void SetPointer(Engine engine, bool down)
    {
        if (down == pointerHeld)
        {
            return;
        }

        var at = OpenSky(engine);
        engine.Input.Enqueue(down ? InputEvent.PointerDown(at) : InputEvent.PointerUp(at));
        pointerHeld = down;
    }

    /// <summary>Presses a laid-out button in one frame and lets go in the next; false while it is not there yet.</summary>
    private bool Click(Engine engine, string name)
    {
        var rect = engine.FindByName(name)?.GetComponent<UIRect>();
        if (rect is null || rect.Object.GetComponent<Button>() is not { Interactable: true })
        {
            return false;
        }

        var bounds = rect.ScreenBounds();
        if (bounds.Width <= 0)
        {
            return false;
        }

        var at = bounds.Center.ToVector2();
        if (pointerHeld)
        {
            engine.Input.Enqueue(InputEvent.PointerUp(at));
            pointerHeld = false;
            return true;
        }

        engine.Input.Enqueue(InputEvent.PointerDown(at));
        pointerHeld = true;
        return false;
    }
}
