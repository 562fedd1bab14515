/*
 * Update compares the camera's x with the next multiple of spacing, plants the signs that have
 * come within buffer metres, and gives each a ScrollingDestroyer with the removal distance.
 */
using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>Plants a numbered sign every <see cref="spacing"/> metres ahead of the camera, so speed reads at a glance.</summary>
public sealed class DistanceSigns : Component
{
    public float spacing = 50f;
    public float buffer = 80f;
    public float removeBehind = 120f;
    public Func<int, Template>? signFor;

    /// <summary>
    /// Counts up only, so each sign is planted once; spacing must be above zero for the loop to
    /// end.
    /// </summary>
    private int next = 1;

    protected override void Update()
    {
        var camera = Engine.Rendering.Main;
        if (camera is null || signFor is null)
        {
            return;
        }

        var x = camera.Transform.Position.X;
        while ((next * spacing) < x + buffer)
        {
            var metres = (int)(next * spacing);
            // Skips signs already too far behind.
            if (metres > x - removeBehind)
            {
                var sign = signFor(metres).Create(Engine, new Vector3(metres, 0f, 0f), 0f, Transform);
                sign.AddComponent<ScrollingDestroyer>().destroyDistance = removeBehind;
            }

            next++;
        }
    }
}
