using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Character;

/// <summary>
/// Draws a wire hung between two objects as a parabola that sags straight down in the middle, as deep as a
/// wire of <see cref="lineLength"/> hung as two straight halves would. Ends farther apart than the wire is
/// long draw a straight line.
/// </summary>
public sealed class LineSlacking : Component
{
    public SceneObject? startPoint;
    public SceneObject? endPoint;
    public float lineLength;
    public int pointsCount = 12;
    public float textureScale = 0.1f;
    public LineRenderer? lr;
    public Vector3 slackLine;

    // What the points were last computed for: a wire whose ends stay put is not worked out again.
    private Vector3 drawnStart;
    private Vector3 drawnEnd;
    private float drawnLength = float.NaN;
    private int drawnCount = -1;

    protected override void Start()
    {
        lr = GetComponent<LineRenderer>();
        if (lr is not null)
        {
            lr.PositionCount = Math.Max(pointsCount, 2);
            lr.TextureScale = new Vector2(textureScale, 1f);
        }

        if (startPoint is not null && endPoint is not null)
        {
            slackLine = endPoint.Transform.Position - startPoint.Transform.Position;
            lineLength = MathF.Max(lineLength, slackLine.Length());
        }
    }

    protected override void Update()
    {
        if (lr is null || startPoint is null || endPoint is null)
        {
            return;
        }

        var start = startPoint.Transform.Position;
        var end = endPoint.Transform.Position;
        var count = Math.Max(pointsCount, 2);
        if (start == drawnStart && end == drawnEnd && lineLength == drawnLength && count == drawnCount && lr.PositionCount == count)
        {
            return;
        }

        (drawnStart, drawnEnd, drawnLength, drawnCount) = (start, end, lineLength, count);
        lr.PositionCount = count;
        for (int i = 0; i < count; i++)
        {
            lr.SetPosition(i, PointAt(start, end, i));
        }
    }

    /// <summary>Point <paramref name="index"/> of the wire hung from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public Vector3 PointAt(Vector3 start, Vector3 end, int index)
    {
        var last = Math.Max(pointsCount, 2) - 1;
        if (index <= 0)
        {
            return start;
        }

        if (index >= last || pointsCount < 2)
        {
            return end;
        }

        slackLine = end - start;
        var length = slackLine.Length();
        if (!(length > 0f) || !float.IsFinite(length))
        {
            return start;
        }

        var n = slackLine / length;
        var step = length / (pointsCount - 1);
        var half = lineLength * 0.5f;
        var c = MathF.Sqrt(MathF.Max(0f, (half * half) - (length * length * 0.25f)));
        var m = (pointsCount - 1) * 0.5f;
        var t = (index - m) / m;
        var d = (c * t * t) - c;
        return start + (step * index * n) + new Vector3(0f, d, 0f);
    }
}
