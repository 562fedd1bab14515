using System.Globalization;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Physics;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Character;

/// <summary>
/// The in-flight dial: a speed needle with its read-out in km/h, a bar filled with the speed, the best speed
/// ever, and a thrust needle that rises while the jetpack fires and trembles at the end of its run, farther
/// and wider the stronger the jetpack is upgraded. It keeps this flight's top speed for the flight's result.
/// </summary>
public sealed class Speedometer : Component
{
    /// <summary>The bar's fill at full scale: the rest of its ring is the dial's red zone.</summary>
    public const float BarFullFill = 0.641f;

    /// <summary>Phase of the pegged speed needle's tremor; kept for the whole run.</summary>
    public static float t { get => GameRun.Current.speedometerT; set => GameRun.Current.speedometerT = value; }

    /// <summary>Phase of the thrust needle's tremor at its limit; kept for the whole run.</summary>
    public static float r { get => GameRun.Current.speedometerR; set => GameRun.Current.speedometerR = value; }

    public Rigidbody? trackedObject;
    public UIText? velocityText;
    public UIText? velocityMaxText;
    public UIText? accelerationText;
    public SceneObject? velocityNeedle;
    public SceneObject? accelerationNeedle;
    public UIImage? topSpeedFill;
    public float velocityMultiplier = 1f;
    public float velocityMultiplier2 = 1f;
    public float maxVelocity = 200f;
    public float maxAcceleration;
    public float currentAcceleration;
    public float velocityRecord;
    public float velocityMaxThisFlight;
    public float maxAccelerationLevel;
    public float currentAccelerationLevel;
    public float minAngle = 120f;
    public float maxAngle = -120f;
    public float maxAngle2 = -126f;
    public float maxAngle3;
    public float needleTremor;
    public float accelerationNeedleCurrentAngle;
    public PlayerPowersManager? playerPowersManagerScript;
    public PlayerPowers? powers;

    /// <summary>The best speed stored when the flight began: beating it is a new speed record.</summary>
    public float recordBeforeFlight;

    private readonly char[] buffer = new char[64];
    private Localization? localization;
    private int shownSpeed = -1;
    private int shownRecord = -1;

    /// <summary>This flight's top speed beat the best speed stored before it.</summary>
    public bool NewRecord => velocityMaxThisFlight > recordBeforeFlight;

    /// <summary>The shown speed in km/h.</summary>
    public float Speed
    {
        get
        {
            if (trackedObject is null || trackedObject.IsDestroyed)
            {
                return 0f;
            }

            var v = trackedObject.Velocity.Length() * velocityMultiplier * 3.6f;
            return float.IsFinite(v) ? v : 0f;
        }
    }

    /// <summary>The speed needle's angle for the current speed: <see cref="minAngle"/> at rest, <see cref="maxAngle"/> at full scale.</summary>
    public float GetSpeedRotation() => minAngle - ((minAngle - maxAngle) * Speed / maxVelocity);

    /// <summary>The thrust needle's angle for its current run; also where its tremor swings to.</summary>
    public float GetAccelerationRotation()
    {
        var a = minAngle - (currentAcceleration * (minAngle - maxAngle));
        accelerationNeedleCurrentAngle = a;
        maxAngle3 = a + needleTremor;
        return a;
    }

    /// <summary>The width of the thrust needle's tremor for a jetpack-force level.</summary>
    public static float TremorFor(float level) => level switch
    {
        < 10f => 3.5f,
        < 20f => 5.5f,
        < 30f => 7.5f,
        _ => 10f,
    };

    protected override void Start()
    {
        SetAngle(velocityNeedle, minAngle);
        SetAngle(accelerationNeedle, minAngle);
        velocityRecord = Prefs.GetFloat(StoredKeys.SpeedRecord);
        recordBeforeFlight = velocityRecord;
        FindPowers();
        ReadUpgrade();
        WriteRecord();
    }

    protected override void Update()
    {
        if (trackedObject is null || trackedObject.IsDestroyed)
        {
            return;
        }

        if (powers is null || powers.IsDestroyed)
        {
            // The character is made after the dial, at the start of play: its upgrades are final by then.
            FindPowers();
            ReadUpgrade();
        }

        var dt = Time.DeltaTime;
        var speed = Speed;
        if (speed < maxVelocity)
        {
            SetAngle(velocityNeedle, GetSpeedRotation());
            if (topSpeedFill is not null)
            {
                topSpeedFill.FillAmount = Math.Clamp(speed / maxVelocity * BarFullFill, 0f, BarFullFill);
            }
        }
        else
        {
            SetAngle(velocityNeedle, MathHelper.Lerp(maxAngle, maxAngle2, Math.Clamp(t, 0f, 1f)));
            t += dt * 0.8f;
            if (t > 1f)
            {
                (maxAngle, maxAngle2) = (maxAngle2, maxAngle);
                r = 0.75f;
            }
        }

        if (powers is { jetpackEnabled: true, jetpackFuel: > 0f })
        {
            if (currentAcceleration < maxAcceleration)
            {
                currentAcceleration += dt;
                SetAngle(accelerationNeedle, GetAccelerationRotation());
            }
            else
            {
                r += dt * 0.8f;
                if (r > 1f)
                {
                    (maxAngle3, accelerationNeedleCurrentAngle) = (accelerationNeedleCurrentAngle, maxAngle3);
                    t = 0.75f;
                }

                SetAngle(accelerationNeedle, accelerationNeedleCurrentAngle);
            }
        }
        else
        {
            SetAngle(accelerationNeedle, minAngle);
            currentAcceleration = 0f;
        }

        velocityMaxThisFlight = MathF.Max(velocityMaxThisFlight, speed);
        if (velocityText is not null)
        {
            var whole = (int)MathF.Round(speed);
            if (whole != shownSpeed)
            {
                shownSpeed = whole;
                whole.TryFormat(buffer, out var n, "N0", Device.Culture);
                velocityText.Block.SetText(buffer.AsSpan(0, n));
            }
        }

        if (speed > velocityRecord)
        {
            velocityRecord = speed;
            if ((int)MathF.Round(velocityRecord) != shownRecord)
            {
                WriteRecord();
            }
        }
    }

    private void FindPowers()
    {
        playerPowersManagerScript ??= FindFirst<PlayerPowersManager>();
        powers = FindFirst<PlayerPowers>();
    }

    private void ReadUpgrade()
    {
        var stats = playerPowersManagerScript?.playerStats?.stats;
        var stat = stats is { Length: > 0 } ? stats[0] : null;
        var level = stat is null || stat.level == 0 ? 1 : stat.level;
        currentAccelerationLevel = level;
        needleTremor = TremorFor(level);
        maxAccelerationLevel = stat?.maxLevels ?? 0;
        maxAcceleration = maxAccelerationLevel > 0f ? level / maxAccelerationLevel : 1f;
    }

    /// <summary>"Best: 123 km/h" in the player's language.</summary>
    private void WriteRecord()
    {
        if (velocityMaxText is null)
        {
            return;
        }

        if (localization is null || localization.IsDestroyed)
        {
            localization = FindFirst<Localization>();
        }

        var label = Localization.TextOr(localization, TextKeys.Best, "Best");
        var culture = Device.Culture ?? CultureInfo.InvariantCulture;
        var span = buffer.AsSpan();
        var n = 0;
        if (label.Length + 24 > span.Length)
        {
            velocityMaxText.Text = string.Concat(label, ": ", ((int)velocityRecord).ToString("N0", culture), " km/h");
            return;
        }

        shownRecord = (int)MathF.Round(velocityRecord);
        label.AsSpan().CopyTo(span);
        n += label.Length;
        ": ".AsSpan().CopyTo(span[n..]);
        n += 2;
        ((int)MathF.Round(velocityRecord)).TryFormat(span[n..], out var written, "N0", culture);
        n += written;
        " km/h".AsSpan().CopyTo(span[n..]);
        n += 5;
        velocityMaxText.Block.SetText(span[..n]);
    }

    private static void SetAngle(SceneObject? needle, float angle)
    {
        if (needle is not null && float.IsFinite(angle))
        {
            needle.Transform.LocalRotation = angle;
        }
    }
}
