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
