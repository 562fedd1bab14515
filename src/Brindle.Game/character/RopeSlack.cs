using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Character;

/// <summary>
/// Draws a rope between two objects as a sine wave of <see cref="numWaves"/> half-waves: the more rope there
/// is beyond the distance between its ends, the farther the wave swings out. A taut rope is straight.
/// </summary>
public sealed class RopeSlack : Component
{
    public SceneObject? startPoint;
    public SceneObject? endPoint;

    /// <summary>How fast the arrow keys move the end point (a tool for trying a rope out).</summary>
    public float moveSpeed;
    public float lineLength = 10f;
    public int numWaves = 2;
    public float amp;
    public int numPoints;
    public float waveLength;
    public Vector3[] ropePoints = Array.Empty<Vector3>();
    public LineRenderer? lr;

    protected override void Start()
    {
        lr = GetComponent<LineRenderer>();
        numPoints = (numWaves * 8) + 1;
        ropePoints = new Vector3[Math.Max(numPoints, 0)];
    }

    protected override void Update()
    {
        if (startPoint is null || endPoint is null || ropePoints.Length < 2)
        {
            return;
        }

        ComputePoints(startPoint.Transform.Position, endPoint.Transform.Position);
        lr?.SetPositions(ropePoints);

        if (moveSpeed != 0f)
        {
            var step = moveSpeed * Time.DeltaTime;
            var end = endPoint.Transform;
            var move = (end.Right * (Input.GetAxis("Horizontal") * step)) + (end.Up * (Input.GetAxis("Vertical") * step));
            end.Position += new Vector3(move, 0f);
        }
    }

    /// <summary>Fills <see cref="ropePoints"/> for a rope from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public void ComputePoints(Vector3 start, Vector3 end)
    {
        var last = ropePoints.Length - 1;
        ropePoints[0] = start;
        ropePoints[last] = end;
        var v = end - start;
        var length = v.Length();
        if (numWaves <= 0 || !(length > 0f) || !float.IsFinite(length))
        {
            // No wave to draw, or ends on top of each other: a straight line from one end to the other.
            for (int i = 1; i < last; i++)
            {
                ropePoints[i] = Vector3.Lerp(start, end, i / (float)last);
            }

            return;
        }

        amp = length / numWaves;
        var n = v / length;
        var q = new Vector2(v.Y, -v.X);
        q.Normalize();
        var k = last;
        if (k < 2)
        {
            return;
        }

        var s = length / k;
        var share = lineLength / k;
        var h = MathF.Sqrt(MathF.Max(0f, (share * share) - (s * s)));
        var halfWave = length / numWaves;
        for (int i = 1; i < k; i++)
        {
            var f = s * i;
            var w = MathF.Sin(f * MathF.PI / halfWave);
            ropePoints[i] = start + (f * n) + (h * w * new Vector3(q.X, q.Y, 0f));
        }
    }
}
