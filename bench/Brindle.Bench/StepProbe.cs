using System.Diagnostics;
using Brindle.Platform.Physics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Brindle.Bench;

/// <summary>Times every solver step of the game and, when a recorder is attached, writes the step down for the bare world.</summary>
internal sealed class StepProbe : IStepObserver
{
    private long started;

    public long SolveTicks { get; private set; }

    public int Steps { get; private set; }

    public ScriptRecorder? Recorder { get; set; }

    /// <summary>Called after each solver step, when set (to follow a body step by step).</summary>
    public Action? Stepped { get; set; }

    public void Reset()
    {
        SolveTicks = 0;
        Steps = 0;
    }

    public void BeforeSolve(AetherWorld world, float dt)
    {
        Recorder?.BeforeSolve(world, dt);
        started = Stopwatch.GetTimestamp();
    }

    public void AfterSolve(AetherWorld world, float dt)
    {
        SolveTicks += Stopwatch.GetTimestamp() - started;
        Steps++;
        Recorder?.AfterSolve(world);
        Stepped?.Invoke();
    }
}
