using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Platform.Services;

/// <summary>Short impact pulses felt by the player.</summary>
public interface IHaptics
{
    void LightImpact();

    void HeavyImpact();
}

/// <summary>No haptics at all (the headless host, or no device that can rumble).</summary>
public sealed class NullHaptics : IHaptics
{
    public void LightImpact()
    {
    }

    public void HeavyImpact()
    {
    }
}

/// <summary>Test double: counts the pulses the game asked for.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public int LightPulses { get; private set; }

    public int HeavyPulses { get; private set; }

    public int Pulses => LightPulses + HeavyPulses;

    public void LightImpact() => LightPulses++;

    public void HeavyImpact() => HeavyPulses++;

    public void Reset()
    {
        LightPulses = 0;
        HeavyPulses = 0;
    }
}

/// <summary>
/// The desktop's impacts: a short rumble of player one's gamepad, nothing when none is connected. The pad is
/// told to rumble until stopped, so <see cref="Update"/> must run once per frame to end each pulse.
/// </summary>
public sealed class GamepadHaptics : IHaptics
{
    /// <summary>Light: the small, high-frequency motor alone, briefly.</summary>
    public const float LightStrength = 0.35f;
    public const double LightSeconds = 0.04;

    /// <summary>Heavy: both motors, the big one nearly full, a little longer.</summary>
    public const float HeavyLowStrength = 0.85f;
    public const float HeavyHighStrength = 0.5f;
    public const double HeavySeconds = 0.08;

    private readonly IRumbleMotor motor;
    private readonly Func<double> now;
    private float low;
    private float high;
    private double stopAt = double.NaN;

    public GamepadHaptics()
        : this(new PlayerOneRumble(), static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency)
    {
    }

    internal GamepadHaptics(IRumbleMotor motor, Func<double> clock)
    {
        this.motor = motor;
        now = clock;
    }

    /// <summary>A pulse is running.</summary>
    public bool IsRumbling => !double.IsNaN(stopAt);

    public void LightImpact() => Pulse(0f, LightStrength, LightSeconds);

    public void HeavyImpact() => Pulse(HeavyLowStrength, HeavyHighStrength, HeavySeconds);

    /// <summary>Ends the pulse whose time is up; the window host calls it every frame.</summary>
    public void Update()
    {
        if (IsRumbling && now() >= stopAt)
        {
            Stop();
        }
    }

    /// <summary>Stops at once (the app goes to the background or quits).</summary>
    public void Stop()
    {
        if (!IsRumbling)
        {
            return;
        }

        stopAt = double.NaN;
        low = 0f;
        high = 0f;
        motor.Set(0f, 0f);
    }

    private void Pulse(float lowMotor, float highMotor, double seconds)
    {
        if (!motor.IsConnected)
        {
            return;
        }

        // Pulses that overlap feel like the stronger of the two, for as long as the later one lasts.
        var t = now();
        var running = IsRumbling;
        low = running ? Math.Max(low, lowMotor) : lowMotor;
        high = running ? Math.Max(high, highMotor) : highMotor;
        stopAt = running ? Math.Max(stopAt, t + seconds) : t + seconds;
        motor.Set(low, high);
    }

    private sealed class PlayerOneRumble : IRumbleMotor
    {
        public bool IsConnected => GamePad.GetState(PlayerIndex.One).IsConnected;

        public void Set(float lowFrequency, float highFrequency) => GamePad.SetVibration(PlayerIndex.One, lowFrequency, highFrequency);
    }
}

/// <summary>The two rumble motors of a gamepad (the seam the tests use).</summary>
internal interface IRumbleMotor
{
    bool IsConnected { get; }

    void Set(float lowFrequency, float highFrequency);
}
