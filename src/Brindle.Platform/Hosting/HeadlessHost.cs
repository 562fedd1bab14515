using Brindle.Platform.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Platform.Hosting;

/// <summary>
/// Runs the engine with no window and no sound, at a fixed frame time, as fast as the machine goes. Tests
/// and the benchmark drive it; input goes in through the same input layer a window feeds.
/// </summary>
public sealed class HeadlessHost
{
    public const double DefaultFrameTime = 1.0 / 60.0;

    public HeadlessHost(Engine engine, double frameTime = DefaultFrameTime)
    {
        Engine = engine;
        FrameTime = frameTime;
    }

    public Engine Engine { get; }

    /// <summary>Real seconds each frame is taken to last.</summary>
    public double FrameTime { get; set; }

    public int FramesRun { get; private set; }

    /// <summary>Writes every frame's input down, when set.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>Feeds a recording's input (and frame lengths) back, when set; once it is over, frames run bare.</summary>
    public InputReplay? Replay { get; set; }

    public void RunFrame()
    {
        var frameTime = FrameTime;
        if (Replay is not null && Replay.BeforeFrame(out var recorded))
        {
            frameTime = recorded;
        }

        Recorder?.BeforeFrame(frameTime);
        Engine.RunFrame(frameTime);
        FramesRun++;
    }

    /// <summary>Runs up to <paramref name="frames"/> frames, fewer if the game asks to quit.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Engine.IsQuitRequested; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds (tested after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !Engine.IsQuitRequested; i++)
        {
            RunFrame();
            if (condition())
            {
                return true;
            }
        }

        return condition();
    }

    /// <summary>Runs frames for a span of real (host) seconds.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Round(seconds / FrameTime));

    public void KeyDown(Keys key) => Engine.Input.Enqueue(InputEvent.KeyDown(key));

    public void KeyUp(Keys key) => Engine.Input.Enqueue(InputEvent.KeyUp(key));

    /// <summary>Presses a key for one frame and lets it go in the next.</summary>
    public void PressKey(Keys key)
    {
        KeyDown(key);
        RunFrame();
        KeyUp(key);
    }

    public void PointerDown(Vector2 position) => Engine.Input.Enqueue(InputEvent.PointerDown(position));

    public void PointerMove(Vector2 position) => Engine.Input.Enqueue(InputEvent.PointerMove(position));

    public void PointerUp(Vector2 position) => Engine.Input.Enqueue(InputEvent.PointerUp(position));

    /// <summary>Runs <paramref name="frames"/> frames (all of them unless the game quits), then ends the app.</summary>
    public void RunAndShutdown(int frames)
    {
        RunFrames(frames);
        Engine.Shutdown();
    }
}
