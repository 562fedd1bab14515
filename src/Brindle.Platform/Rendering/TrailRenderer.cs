using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// A ribbon left behind by a moving object. After the frame tick it records the object's world position
/// whenever it has moved <see cref="MinVertexDistance"/> from the last point, and forgets points older than
/// <see cref="Time"/> scaled seconds. Width and colour run from the head (0, at the object) to the tail (1).
/// The drawing lives in the other half of this class.
/// </summary>
public sealed partial class TrailRenderer : Renderer
{
    private Vector2[] points = new Vector2[256];
    private double[] stamps = new double[256];
    private int oldest;
    private int pointCount;
    private float time = 1f;
    private double now;
    private Vector2 head;
    private bool hasHead;

    /// <summary>Scaled seconds a point lives.</summary>
    public new float Time
    {
        get => time;
        set => time = MathF.Max(0f, value);
    }

    /// <summary>World units at the head.</summary>
    public float StartWidth { get; set; } = 0.5f;

    /// <summary>World units at the tail.</summary>
    public float EndWidth { get; set; }

    /// <summary>Colour along the trail, multiplied by the renderer's colour: 0 at the head, 1 at the tail.</summary>
    public Gradient ColorGradient { get; set; } = new();

    /// <summary>A new point is kept only this far (world units) from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Off: no new points and no head; what is there fades away.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Most points kept; the oldest give way when it is full. Changing it clears the trail.</summary>
    public int MaxPoints
    {
        get => points.Length;
        set
        {
            var size = Math.Max(2, value);
            if (size != points.Length)
            {
                points = new Vector2[size];
                stamps = new double[size];
                Clear();
            }
        }
    }

    /// <summary>Recorded points, not counting the head at the object.</summary>
    public int PositionCount => pointCount;

    /// <summary>True while the trail has a head at the object's current position (while emitting).</summary>
    internal bool HasHead => hasHead;

    /// <summary>The object's world position at the last sample.</summary>
    internal Vector2 HeadPosition => head;

    /// <summary>The width at a place along the trail (0 head … 1 tail).</summary>
    public float WidthAt(float fraction) => StartWidth + ((EndWidth - StartWidth) * Math.Clamp(fraction, 0f, 1f));

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        oldest = 0;
        pointCount = 0;
        hasHead = false;
    }

    /// <summary>A recorded point, 0 the newest, in world units.</summary>
    internal Vector2 GetPoint(int fromNewest) => points[Slot(fromNewest)];

    /// <summary>A recorded point's age as a share of <see cref="Time"/>: 0 just made, 1 about to go.</summary>
    internal float GetAgeFraction(int fromNewest)
    {
        var age = now - stamps[Slot(fromNewest)];
        return time > 0f ? (float)Math.Clamp(age / time, 0, 1) : 1f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();

        // Coming back elsewhere must not draw a streak from where it was.
        Clear();
    }

    protected override void LateUpdate()
    {
        now = Engine.Time.TimeAsDouble;
        DropOldPoints();
        var p = Transform.Position;
        var position = new Vector2(p.X, p.Y);
        hasHead = Emitting;
        if (!Emitting)
        {
            return;
        }

        head = position;
        if (pointCount == 0 || Vector2.DistanceSquared(position, GetPoint(0)) >= MinVertexDistance * MinVertexDistance)
        {
            Add(position);
        }
    }

    private int Slot(int fromNewest) => (oldest + pointCount - 1 - fromNewest) % points.Length;

    private void DropOldPoints()
    {
        while (pointCount > 0 && now - stamps[oldest] > time)
        {
            oldest = (oldest + 1) % points.Length;
            pointCount--;
        }
    }

    private void Add(Vector2 position)
    {
        if (pointCount == points.Length)
        {
            oldest = (oldest + 1) % points.Length;
            pointCount--;
        }

        var slot = (oldest + pointCount) % points.Length;
        points[slot] = position;
        stamps[slot] = now;
        pointCount++;
    }
}
