using Brindle.Flight;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Character;

/// <summary>
/// Draws the swing's rope from the character's hand to the anchor. The rope in the physics is a rigid joint,
/// so this is drawing only: while the hand is nearer the anchor than the rope is long, the rope waves as
/// <see cref="RopeSlack"/> draws it, with as much rope in the wave as the rope has; taut, it is a straight line.
/// </summary>
public sealed class SwingRope : Component
{
    /// <summary>Half-waves in a slack rope.</summary>
    public const int Waves = 2;

    /// <summary>
    /// The share of its length by which the hand may come nearer before the rope shows slack: the rigid joint
    /// gives a little either way under the swing's load, and a rope that shimmered with it would look wrong.
    /// The wave grows from nothing past this, so the rope never jumps between straight and slack.
    /// </summary>
    public const float Give = 0.005f;

    /// <summary>Where the rope leaves the hand.</summary>
    public SceneObject? grip;

    /// <summary>Where it is tied; by default the flight's anchor, as the swing finds it.</summary>
    public SceneObject? anchor;

    /// <summary>The rope's length; the swing's joint, when there is one, says it instead.</summary>
    public float ropeLength;

    public DistanceJoint? joint;
    public RopeSlack? wave;
    public LineRenderer? lr;

    private LongJump? swing;

    // The sideways step between neighbouring points of a wave of reach 1: the same for every rope, as the
    // points sit at fixed shares of the way along it.
    private float[] sideSteps = Array.Empty<float>();

    /// <summary>How far the wave reaches to the side in the last drawing (0 when the rope was taut).</summary>
    public float Reach { get; private set; }

    protected override void Awake()
    {
        lr ??= GetComponent<LineRenderer>();
        joint ??= GetComponent<DistanceJoint>();
        if (wave is null)
        {
            // The wave's points, without ends of its own: this rope hands it its ends each frame.
            wave = Object.AddComponent<RopeSlack>();
            wave.numWaves = Waves;
        }
    }

    protected override void Start() => Prepare();

    private void Prepare()
    {
        if (wave is null)
        {
            return;
        }

        var count = (wave.numWaves * 8) + 1;
        if (wave.ropePoints.Length != count)
        {
            wave.numPoints = count;
            wave.ropePoints = new Vector3[Math.Max(count, 0)];
        }

        var k = count - 1;
        sideSteps = new float[Math.Max(k, 0)];
        for (int i = 0; i < k; i++)
        {
            sideSteps[i] = Side(i + 1, k, wave.numWaves) - Side(i, k, wave.numWaves);
        }
    }

    private static float Side(int i, int k, int waves) => i <= 0 || i >= k ? 0f : MathF.Sin(i * MathF.PI * waves / k);

    protected override void LateUpdate()
    {
        swing ??= GetComponent<LongJump>();
        var tie = anchor ?? swing?.lc?.initialAttachPoint;
        if (lr is null || !lr.Enabled || wave is null || grip is null || tie is null)
        {
            return;
        }

        if (wave.ropePoints.Length < 2 || sideSteps.Length != wave.ropePoints.Length - 1)
        {
            Prepare();
            if (wave.ropePoints.Length < 2)
            {
                return;
            }
        }

        Draw(grip.Transform.Position, tie.Transform.Position, joint?.Distance ?? ropeLength);
    }

    /// <summary>Lays the rope from <paramref name="start"/> to <paramref name="end"/> into the line.</summary>
    public void Draw(Vector3 start, Vector3 end, float length)
    {
        if (wave is null || lr is null)
        {
            return;
        }

        var apart = Vector3.Distance(start, end);
        var k = wave.ropePoints.Length - 1;
        var slack = length * (1f - Give);
        Reach = apart > 0f && slack > apart && float.IsFinite(slack) ? WaveReach(apart, slack) : 0f;

        // The wave's own rule turns its length into a reach: hand it the length that gives this one.
        var s = apart / k;
        wave.lineLength = k * MathF.Sqrt((s * s) + (Reach * Reach));
        wave.ComputePoints(start, end);
        lr.SetPositions(wave.ropePoints);
    }

    /// <summary>
    /// The reach of a wave between ends <paramref name="apart"/> whose polyline is <paramref name="length"/>
    /// long. The polyline's length grows with the reach, faster and faster: Newton's steps from above it,
    /// where the reach is known to be too great, come down on it without overshooting.
    /// </summary>
    public float WaveReach(float apart, float length)
    {
        var k = sideSteps.Length;
        if (k == 0 || wave is null || wave.numWaves <= 0)
        {
            return 0f;
        }

        var s = apart / k;
        var s2 = s * s;

        // Every step of the polyline is at least as long as its sideways part, which add up to 2 × waves × reach.
        var h = length / (2f * wave.numWaves);
        for (int iteration = 0; iteration < 24; iteration++)
        {
            float total = 0f, slope = 0f;
            for (int i = 0; i < k; i++)
            {
                var d2 = sideSteps[i] * sideSteps[i];
                var segment = MathF.Sqrt(s2 + (h * h * d2));
                total += segment;
                slope += segment > 0f ? h * d2 / segment : 0f;
            }

            var over = total - length;
            if (over <= length * 1e-5f || slope <= 0f)
            {
                break;
            }

            h -= over / slope;
        }

        return MathF.Max(0f, h);
    }
}
