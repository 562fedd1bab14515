/*
 * Sets up an engine for a test and drives it frame by frame through the headless host. Each scene
 * function is registered under its position in the argument list, and scene 0 is built before the
 * constructor returns, though no frame has run yet. With no functions, no scene is loaded.
 */
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Scenes;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;

namespace Brindle.Platform.Tests;

/// <summary>An engine on the headless host with test doubles and a log capture, built from scene functions.</summary>
public sealed class TestGame : IDisposable
{
    public TestGame(params Action<Engine>[] scenes)
    {
        // Capture starts before the engine exists, so messages from its construction and the first
        // scene are caught.
        Log = Platform.Services.Log.Capture();
        Engine = new Engine(new PreferenceStore(), new ScriptedRandom(0.5f), Device);
        Host = new HeadlessHost(Engine);
        for (int i = 0; i < scenes.Length; i++)
        {
            Engine.Scenes.Register(i, new FunctionScene("scene " + i, scenes[i]));
        }

        if (scenes.Length > 0)
        {
            Engine.Scenes.LoadNow(0);
        }
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public FakeDevice Device { get; } = new();

    public void Frames(int count) => Host.RunFrames(count);

    public void Frame() => Host.RunFrame();

    public SceneObject Find(string name) => Engine.FindByName(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public void Dispose()
    {
        // Released while the log is still capturing, so the capture outlasts the engine.
        Engine.Release();
        Log.Dispose();
    }
}
