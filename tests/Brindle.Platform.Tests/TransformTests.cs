/*
 * Compares Transform's world pose and point conversions with a second calculation made from the
 * local values. The theory builds the chain root, middle, leaf, twig and a separate root, other,
 * reads their poses, then applies one named move twice and compares all five after each. Moves
 * lists the names and Apply carries them out, so a new move needs an entry in both. AssertPose
 * does the comparing; Walk, Point and Inverse supply the expected values without reading a world
 * value from the transform.
 */
using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

/// <summary>
/// A transform keeps its world pose until something moves it; every kind of move must make it (and everything
/// below it) work the pose out again, to the same bits as a walk up the parents from the local values.
/// </summary>
public class TransformTests
{
    /// <summary>
    /// The texts are the keys of the switch in Apply and must match it letter for letter; a name
    /// without a case throws there.
    /// </summary>
    public static TheoryData<string> Moves => new()
    {
        "root moved", "root turned", "root scaled", "middle moved", "middle turned", "middle scaled",
        "middle placed in the world", "middle turned in the world", "middle posed at once", "middle translated",
        "middle rotated by", "leaf moved", "posed by physics", "root posed by physics", "placed by the layout",
        "middle taken under another root", "middle taken under another, keeping its local pose", "middle made a root",
        "middle destroyed, then its old parent moved", "leaf hung under a destroyed object, which then moves",
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Every_object_below_a_move_reads_the_pose_a_fresh_walk_up_its_parents_gives(string move)
    {
        using var game = new TestGame(_ => { });
        var e = game.Engine;
        var root = e.CreateObject("root").Transform;
        var middle = e.CreateObject("middle", root.Object).Transform;
        var leaf = e.CreateObject("leaf", middle.Object).Transform;
        var twig = e.CreateObject("twig", leaf.Object).Transform;
        var other = e.CreateObject("other").Transform;
        // Turns and uneven scales along the chain make the order of scaling, turning and shifting
        // matter; with plain values a wrong order could give the same pose.
        root.LocalPosition = new Vector3(3.5f, -2f, 1f);
        root.LocalRotation = 31f;
        root.LocalScale = new Vector3(1.5f, 0.75f, 1f);
        middle.LocalPosition = new Vector3(1.25f, 4f, 0.5f);
        middle.LocalRotation = -72.5f;
        middle.LocalScale = new Vector3(0.8f, 1.3f, 2f);
        leaf.LocalPosition = new Vector3(-0.6f, 2.2f, 0f);
        leaf.LocalRotation = 12f;
        twig.LocalPosition = new Vector3(0.3f, 0.1f, -1f);
        other.LocalPosition = new Vector3(-7f, 9f, 0f);
        other.LocalRotation = 140f;
        other.LocalScale = new Vector3(2f, 2f, 1f);
        var all = new[] { root, middle, leaf, twig, other };

        // Read everything once, so every pose is kept before the move.
        foreach (var t in all)
        {
            AssertPose(t);
        }

        Apply(move, root, middle, leaf, other, e);
        foreach (var t in all)
        {
            AssertPose(t);
        }

        // And once more after reading: a kept pose must also be right the second time.
        Apply(move == "middle destroyed, then its old parent moved" ? "root moved" : move, root, middle, leaf, other, e);
        foreach (var t in all)
        {
            AssertPose(t);
        }
    }

    private static void Apply(string move, Transform root, Transform middle, Transform leaf, Transform other, Engine e)
    {
        switch (move)
        {
            case "root moved": root.LocalPosition += new Vector3(0.7f, -1.1f, 0f); break;
            case "root turned": root.LocalRotation += 17f; break;
            case "root scaled": root.LocalScale *= new Vector3(1.1f, 0.9f, 1f); break;
            case "middle moved": middle.LocalPosition += new Vector3(-0.4f, 0.9f, 0f); break;
            case "middle turned": middle.LocalRotation -= 23f; break;
            case "middle scaled": middle.LocalScale *= new Vector3(0.7f, 1.2f, 1f); break;
            case "middle placed in the world": middle.Position = new Vector3(10f, 11f, 0f); break;
            case "middle turned in the world": middle.Rotation = 5f; break;
            case "middle posed at once": middle.SetPositionAndRotation(new Vector3(-3f, 2f, 0f), 61f); break;
            case "middle translated": middle.Translate(new Vector3(0.25f, 0.5f, 0f)); break;
            case "middle rotated by": middle.Rotate(9f); break;
            case "leaf moved": leaf.LocalPosition += new Vector3(1f, 1f, 0f); break;
            case "posed by physics": middle.SetWorldPoseFromPhysics(4.5f, -6.25f, 77f); break;
            case "root posed by physics": root.SetWorldPoseFromPhysics(-1.5f, 2.25f, -33f); break;
            case "placed by the layout": middle.SetLocalPositionFromLayout(new Vector3(2f, -3f, 0f)); break;
            case "middle taken under another root": middle.SetParent(other); break;
            // Here the local values stay and the world pose changes with the new parent; in the
            // case above it is the other way round.
            case "middle taken under another, keeping its local pose": middle.SetParent(other, worldPositionStays: false); break;
            case "middle made a root": middle.SetParent(null); break;
            case "middle destroyed, then its old parent moved":
                middle.Object.Destroy();
                // The frame runs before root moves, so the move meets a parent whose child's
                // destruction has already been through a frame.
                e.RunFrame(1.0 / 60.0);
                root.LocalPosition += new Vector3(2f, 3f, 0f);
                break;
            case "leaf hung under a destroyed object, which then moves":
                // The second round finds other already destroyed and leaf hung under it, so it
                // skips to the move.
                if (!other.Object.IsDestroyed)
                {
                    other.Object.Destroy();
                    e.RunFrame(1.0 / 60.0);
                    leaf.SetParent(other);
                    // Reading the pose here makes leaf keep one under its new parent; without it
                    // the move below would have no kept pose to make stale.
                    AssertPose(leaf);
                }

                other.LocalPosition += new Vector3(1.5f, -0.5f, 0f);
                other.LocalRotation += 11f;
                break;
            default: throw new ArgumentException(move);
        }
    }

    /// <summary>
    /// The comparisons are exact, with no tolerance, so the helpers must do their float arithmetic
    /// in the same order as Transform. Regrouping a sum or product on either side can change the
    /// last bit and fail the test.
    /// </summary>
    private static void AssertPose(Transform t)
    {
        var (position, rotation, scale) = Walk(t);
        Assert.Equal(position, t.Position);
        Assert.Equal(rotation, t.Rotation);
        Assert.Equal(scale, t.LossyScale);
        var probe = new Vector3(0.37f, -1.9f, 0.5f);
        Assert.Equal(Point(t, probe), t.TransformPoint(probe));
        Assert.Equal(Inverse(t, probe), t.InverseTransformPoint(probe));
        // A vector of length 1. A direction is turned but neither scaled nor shifted, which is why
        // the expected value below uses the rotation alone.
        var direction = new Vector2(0.6f, 0.8f);
        var r = MathHelper.ToRadians(rotation);
        var (sin, cos) = MathF.SinCos(r);
        Assert.Equal(new Vector2((direction.X * cos) - (direction.Y * sin), (direction.X * sin) + (direction.Y * cos)), t.TransformDirection(direction));
    }

    // The world pose worked out from the local values alone, up the parents, every time.
    private static (Vector3 Position, float Rotation, Vector3 Scale) Walk(Transform t)
    {
        // Without a parent the local values are the world values, and the recursion ends.
        if (t.Parent is null)
        {
            return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        }

        var parent = Walk(t.Parent);
        // Turns add and scales multiply axis by axis: root's 31 and middle's -72.5 degrees give
        // -41.5, and x scales 1.5 and 0.8 give 1.2. Point walks the parent once more, so the work
        // doubles with each level, which a chain of four bears easily.
        return (Point(t.Parent, t.LocalPosition), parent.Rotation + t.LocalRotation, parent.Scale * t.LocalScale);
    }

    /// <summary>
    /// Scales first, then turns about z, then adds the origin. Z takes no part in the turn.
    /// </summary>
    private static Vector3 Point(Transform t, Vector3 local)
    {
        var (origin, rotation, scale) = Walk(t);
        var (sin, cos) = MathF.SinCos(MathHelper.ToRadians(rotation));
        var x = local.X * scale.X;
        var y = local.Y * scale.Y;
        return new Vector3(origin.X + (x * cos) - (y * sin), origin.Y + (x * sin) + (y * cos), origin.Z + (local.Z * scale.Z));
    }

    /// <summary>
    /// Undoes Point in reverse order: takes the origin off, turns back by the same angle, then
    /// divides by the scale.
    /// </summary>
    private static Vector3 Inverse(Transform t, Vector3 world)
    {
        var (origin, rotation, scale) = Walk(t);
        var (sin, cos) = MathF.SinCos(MathHelper.ToRadians(rotation));
        var d = world - origin;
        var x = (d.X * cos) + (d.Y * sin);
        var y = (-d.X * sin) + (d.Y * cos);
        return new Vector3(Divide(x, scale.X), Divide(y, scale.Y), Divide(d.Z, scale.Z));
    }

    /// <summary>
    /// An axis scaled to nothing cannot be undone, so it gives 0 instead of infinity or NaN.
    /// </summary>
    private static float Divide(float value, float by) => MathF.Abs(by) < 1e-12f ? 0f : value / by;
}
