namespace Brindle.Platform.Timing;

/// <summary>
/// The engine's clocks. Game time is scaled by <see cref="TimeScale"/>; real time is not. Physics steps are
/// paid for from an accumulator of scaled time, so a time scale of 0 stops them and a smaller step at a
/// smaller scale keeps their number per real second.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float timeScale = 1f;
    private float fixedDeltaTime = DefaultFixedDeltaTime;
    private double time;
    private double fixedTime;
    private double unscaledTime;
    private double realtime;
    private float frameDeltaTime;
    private float unscaledDeltaTime;

    /// <summary>Scaled time: in a frame, the time at its start; inside a physics step, the time at that step's end.</summary>
    public float Time => (float)(InFixedStep ? fixedTime : time);

    public double TimeAsDouble => InFixedStep ? fixedTime : time;

    /// <summary>Scaled length of this frame; inside a physics step, the step's length.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : frameDeltaTime;

    public float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Real seconds of frames run so far (unaffected by the time scale).</summary>
    public float UnscaledTime => (float)unscaledTime;

    /// <summary>Real seconds since the engine started. The headless host advances it by its fixed frame time.</summary>
    public float RealtimeSinceStartup => (float)realtime;

    public double RealtimeAsDouble => realtime;

    /// <summary>Scaled time of the last physics step.</summary>
    public float FixedTime => (float)fixedTime;

    /// <summary>The physics step length in scaled seconds; may be changed at any time, also inside a step.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>0 stops scaled time, scaled waits and physics; below 1 is slow motion.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f ? value : 0f;
    }

    /// <summary>Frames per second the window host aims for; 0 or less means as fast as vertical sync allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Largest real frame length counted; a longer frame slows the game instead of piling up steps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Upper bound of physics steps in one frame, whatever the step length.</summary>
    public int MaxStepsPerFrame { get; set; } = 12;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    internal double Accumulator { get; set; }

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta))
        {
            realDelta = 0;
        }

        FrameCount++;
        realtime += realDelta;
        unscaledDeltaTime = (float)realDelta;
        unscaledTime += realDelta;
        var scaled = Math.Min(realDelta, MaximumDeltaTime) * timeScale;
        frameDeltaTime = (float)scaled;
        time += scaled;
        Accumulator += scaled;
    }

    internal void BeginFixedStep(float step)
    {
        InFixedStep = true;
        fixedTime += step;
    }

    internal void EndFixedStep() => InFixedStep = false;

    /// <summary>Lets the window host keep real time as the wall clock reads it rather than the frame sum.</summary>
    internal void SetRealtime(double seconds) => realtime = seconds;
}
