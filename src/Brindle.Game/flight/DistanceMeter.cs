/*
 * Turns the tracked body's position into the flight's figures each frame and writes them to the
 * on-screen texts. SetTrackedObject picks the body and the start point; with no live body, Update
 * reads zero for both axes. Update clamps the readings at zero, holds distance and height at their
 * best so far, and has DistanceFormat write the texts. Nothing here resets those bests, so calling
 * SetTrackedObject again carries on from them.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>
/// Measures the flight: how far right of its start the character has come and how high it is, in display
/// units. The distance and the height kept for the flight never go negative and never fall back.
/// </summary>
public sealed class DistanceMeter : Component
{
    public bool trackDead;
    public Vector3 multiplier = Vector3.One;
    public float distanceTraveled;
    public float distanceTraveledUp;
    public float currentAltitude;
    public float longestDistance;
    public float highestAltitude;
    public List<UIText> distanceTexts = new();
    public UIText? heightTextmeshText;
    /// <summary>What follows the figures; none: the metre of the language in use.</summary>
    public string? suffix;
    public SceneObject? trackedObject;
    public Vector3 startPos;

    /// <summary>
    /// Has to hold the figures plus the suffix: the suffix is copied in whole, and a span too short
    /// for it throws.
    /// </summary>
    private readonly char[] buffer = new char[96];

    public void SetTrackedObject()
    {
        trackedObject = FindWithTag("PlayerBody");
        var speedometer = GetComponent<Character.Speedometer>();
        if (speedometer is not null && trackedObject is not null)
        {
            speedometer.trackedObject = trackedObject.GetComponent<Platform.Physics.Rigidbody>();
        }

        startPos = trackedObject?.Transform.Position ?? Vector3.Zero;
    }

    protected override void Update()
    {
        float x = 0f;
        float y = 0f;
        if (trackedObject is not null && !trackedObject.IsDestroyed)
        {
            var p = trackedObject.Transform.Position;
            // Distance counts from the start point but height from world zero: start (10, 5), body
            // (260, 30) and multiplier one give 250 and 30.
            x = (p.X - startPos.X) * multiplier.X;
            y = p.Y * multiplier.Y;
        }

        // Outside play the figures and texts stay as last written, unless trackDead keeps the
        // measuring going.
        if (LevelController.gameState != LevelController.GameState.play && !trackDead)
        {
            return;
        }

        distanceTraveled = MathF.Max(0f, x);
        distanceTraveledUp = MathF.Max(0f, y);
        // Taken before the hold below, so it sinks again as the body descends.
        currentAltitude = distanceTraveledUp;
        if (distanceTraveled > longestDistance)
        {
            longestDistance = distanceTraveled;
        }
        else
        {
            // After a best of 250, drifting back to 230 still shows 250.
            distanceTraveled = longestDistance;
        }

        if (distanceTraveledUp > highestAltitude)
        {
            highestAltitude = distanceTraveledUp;
        }
        else
        {
            distanceTraveledUp = highestAltitude;
        }

        var culture = Device.Culture;
        if (distanceTexts.Count > 0)
        {
            var n = DistanceFormat.Write(buffer, distanceTraveled, "F2", suffix ?? DistanceFormat.MetreSuffix, culture);
            for (int i = 0; i < distanceTexts.Count; i++)
            {
                distanceTexts[i].Block.SetText(buffer.AsSpan(0, n));
            }
        }

        if (heightTextmeshText is not null)
        {
            var n = DistanceFormat.Write(buffer, currentAltitude, "F0", suffix ?? DistanceFormat.MetreSuffix, culture);
            heightTextmeshText.Block.SetText(buffer.AsSpan(0, n));
        }
    }
}
