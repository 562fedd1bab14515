/*
 * Start sizes the line renderer on the same object to the list once, and Update then copies each
 * object's world position into the point of the same index.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;

namespace Brindle.Character;

/// <summary>Draws a line through the positions of a list of objects, following them as they move.</summary>
public sealed class LineThroughPoints : Component
{
    public SceneObject[] linePoints = Array.Empty<SceneObject>();
    public LineRenderer? lr;

    protected override void Start()
    {
        lr = GetComponent<LineRenderer>();
        if (lr is not null)
        {
            lr.PositionCount = linePoints.Length;
        }
    }

    protected override void Update()
    {
        if (lr is null)
        {
            return;
        }

        // The public list can be replaced after Start, so the shorter length bounds the index.
        var count = Math.Min(lr.PositionCount, linePoints.Length);
        for (int i = 0; i < count; i++)
        {
            if (linePoints[i] is { IsDestroyed: false } point)
            {
                lr.SetPosition(i, point.Transform.Position);
            }
        }
    }
}
