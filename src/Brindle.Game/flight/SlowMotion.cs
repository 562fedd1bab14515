using Brindle.Platform.Core;
using Brindle.Platform.Physics;

namespace Brindle.Flight;

/// <summary>
/// The end of a flight in slow motion: the game drops to <see cref="timeRate"/> of its speed, holds for
/// <see cref="slowMoLength"/> game seconds and eases back. The physics step shrinks with the rate, so a step
/// always spans 0.02 s of real time; every breakable joint is made stronger by the same factor meanwhile.
/// </summary>
public sealed class SlowMotion : Component
{
    public bool isEnabled;
    /// <summary>The speed of the game in slow motion, unless a scene sets another.</summary>
    public const float DefaultTimeRate = 0.2f;

    public float timeRate = DefaultTimeRate;
    public float slowMoLength = 1f;
    public float returnSpeed = 2f;
    public float currentTimeRate;
    public float slowMoStartTime;

    // Room for every joint of a scene from the start: the list is filled at the landing.
    private readonly List<Joint> joints = new(128);

    public void UpdateSlowMo(bool slowMoEnabled)
    {
        if (slowMoEnabled)
        {
            isEnabled = true;
            Time.TimeScale = currentTimeRate;
            Time.FixedDeltaTime = currentTimeRate * 0.02f;
        }
        else
        {
            isEnabled = false;
            Time.TimeScale = 1f;
            Time.FixedDeltaTime = 0.02f;
        }
    }

    public void SlowMo(bool slowMoEnabled)
    {
        joints.Clear();
        Engine.FindAll(joints);
        if (slowMoEnabled)
        {
            slowMoStartTime = Time.Time;
            foreach (var joint in joints)
            {
                if (float.IsFinite(joint.BreakForce))
                {
                    joint.BreakForce /= timeRate;
                }

                if (float.IsFinite(joint.BreakTorque))
                {
                    joint.BreakTorque /= timeRate;
                }
            }
        }
        else
        {
            isEnabled = false;
            foreach (var joint in joints)
            {
                if (float.IsFinite(joint.BreakForce))
                {
                    joint.BreakForce *= timeRate;
                }

                if (float.IsFinite(joint.BreakTorque))
                {
                    joint.BreakTorque *= timeRate;
                }
            }
        }

        UpdateSlowMo(slowMoEnabled);
    }

    protected override void Start() => currentTimeRate = timeRate;

    protected override void FixedUpdate()
    {
        if (isEnabled && Time.Time >= slowMoStartTime + slowMoLength)
        {
            currentTimeRate += returnSpeed * Time.FixedDeltaTime;
            UpdateSlowMo(true);
        }

        if (currentTimeRate > 1f)
        {
            currentTimeRate = 1f;
            SlowMo(false);
        }
    }
}
