/*
 * Checks the shapes that the rope components write into a `LineRenderer`: `RopeSlack`'s waves,
 * `LineSlacking`'s sagging wire, `LineThroughPoints` and the `SwingRope` in the character's hand.
 * `Rope<T>` builds a small scene with two end objects and one rope, applies the test's settings
 * and runs a frame, after which the line's points can be read. Tests that move an end or change a
 * length must run another frame before they look again. `Drawn` and `Cross` measure the length of
 * the line and the side on which a point lies.
 */
using Brindle.Character;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Tests.Flight;

public class RopeTests
{
    /// <summary>
    /// The distance, in world units, by which a point may miss the straight line through rounding.
    /// </summary>
    private const float Near = 1e-4f;

    [Fact]
    public void A_rope_of_two_waves_has_17_points_and_swings_out_by_its_spare_length()
    {
        using var game = Rope<RopeSlack>(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f), r =>
        {
            r.numWaves = 2;
            r.lineLength = 20f;
        });
        var rope = game.Find("rope").GetComponent<RopeSlack>()!;
        var line = game.Find("rope").GetComponent<LineRenderer>()!;

        // Eight steps to a wave and one point to close the line: 2 * 8 + 1 = 17, so the last index
        // is 16.
        Assert.Equal(17, rope.numPoints);
        Assert.Equal(17, line.PositionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Equal(new Vector3(10f, 0f, 0f), line.GetPosition(16));

        // Point 4 lies a quarter along, at the crest of the first half-wave: sqrt(1.25² - 0.625²) to the side,
        // which for a rope running along +x is straight down (a quarter turn clockwise).
        var h = MathF.Sqrt((1.25f * 1.25f) - (0.625f * 0.625f));
        // 1.25 is a sixteenth of the 20 units of rope and 0.625 a sixteenth of the 10 units
        // between the ends; they are the long side and one short side of a right triangle whose
        // other side is the swing.
        Assert.Equal(1.0825f, h, 4);
        Assert.Equal(2.5f, line.GetPosition(4).X, 4);
        Assert.Equal(-h, line.GetPosition(4).Y, 4);
        Assert.Equal(h, line.GetPosition(12).Y, 4); // the second half-wave swings the other way
        Assert.Equal(0f, line.GetPosition(8).Y, 4); // and it crosses the straight line between them
        Assert.Equal(5f, rope.amp, 4);
    }

    [Fact]
    public void A_taut_rope_is_straight_and_follows_its_ends()
    {
        using var game = Rope<RopeSlack>(new Vector3(1f, 1f, 0f), new Vector3(7f, 9f, 0f), r =>
        {
            r.numWaves = 2;
            // The ends are 6 apart in x and 8 in y, so 10 in all: exactly the rope's length, with
            // nothing to spare for a wave.
            r.lineLength = 10f;
        });
        var line = game.Find("rope").GetComponent<LineRenderer>()!;
        for (int i = 0; i < 17; i++)
        {
            var expected = Vector3.Lerp(new Vector3(1f, 1f, 0f), new Vector3(7f, 9f, 0f), i / 16f);
            Assert.True(Vector3.Distance(expected, line.GetPosition(i)) < Near, $"point {i} on the straight line");
        }

        // Now 19 away from the start with only 10 of rope: the line still reaches its end and does
        // not stop where the rope would run out.
        game.Find("end").Transform.Position = new Vector3(20f, 1f, 0f);
        game.Frame();
        Assert.Equal(new Vector3(20f, 1f, 0f), line.GetPosition(16));
    }

    [Fact]
    public void A_rope_without_waves_sets_only_its_ends_and_ends_on_top_of_each_other_do_no_harm()
    {
        using var none = Rope<RopeSlack>(Vector3.Zero, new Vector3(3f, 0f, 0f), r => r.numWaves = 0);
        // The same count as for two waves, 0 * 8 + 1.
        Assert.Equal(1, none.Find("rope").GetComponent<RopeSlack>()!.numPoints);

        // With both ends in one place the rope has no direction, and normalising a zero vector
        // gives NaN. Comparing the points with (2, 2) would catch a NaN in any of them.
        using var stacked = Rope<RopeSlack>(new Vector3(2f, 2f, 0f), new Vector3(2f, 2f, 0f), r => r.lineLength = 5f);
        var line = stacked.Find("rope").GetComponent<LineRenderer>()!;
        for (int i = 0; i < line.PositionCount; i++)
        {
            Assert.Equal(new Vector3(2f, 2f, 0f), line.GetPosition(i));
        }
    }

    /// <summary>
    /// Half the wire and half the distance form a right triangle with the sag as its third side:
    /// for 10 units of wire over 6 this is sqrt(5² - 3²) = 4. With nothing to spare the root is 0.
    /// </summary>
    [Theory]
    [InlineData(6f, 10f, 4f)] // sqrt(25 - 9)
    [InlineData(10f, 10f, 0f)] // exactly its length apart: straight
    [InlineData(6f, 6f, 0f)]
    public void A_wire_sags_at_its_middle_by_the_wire_it_has_to_spare(float apart, float length, float sag)
    {
        using var game = Rope<LineSlacking>(new Vector3(0f, 5f, 0f), new Vector3(apart, 5f, 0f), w =>
        {
            w.lineLength = length;
            // Eleven points put index 5 exactly in the middle and index 2 at a fifth of the way.
            // That point is 0.6 of the half-width from the middle, so with a sag of 4 it hangs 4 *
            // 0.64 = 2.56 below the ends.
            w.pointsCount = 11;
        });
        var line = game.Find("rope").GetComponent<LineRenderer>()!;
        Assert.Equal(11, line.PositionCount);
        Assert.Equal(new Vector3(0f, 5f, 0f), line.GetPosition(0));
        Assert.Equal(new Vector3(apart, 5f, 0f), line.GetPosition(10));
        Assert.Equal(5f - sag, line.GetPosition(5).Y, 4);
        Assert.Equal(apart * 0.5f, line.GetPosition(5).X, 4);

        // A parabola: at a fifth of the way the wire hangs (1 - 0.6²) of the sag down.
        Assert.Equal(5f - (sag * (1f - 0.36f)), line.GetPosition(2).Y, 4);
    }

    [Fact]
    public void A_wire_pulled_longer_than_itself_is_straight_and_sags_straight_down_whatever_its_slope()
    {
        using var game = Rope<LineSlacking>(Vector3.Zero, new Vector3(6f, 0f, 0f), w =>
        {
            w.lineLength = 10f;
            w.pointsCount = 5;
        });
        var line = game.Find("rope").GetComponent<LineRenderer>()!;
        // The wire was set up over 6 units and keeps its length of 10, so at 30 apart the spare
        // length would be negative. It must count as none, as the root of a negative number would
        // give NaN heights.
        game.Find("end").Transform.Position = new Vector3(30f, 0f, 0f);
        game.Frame();
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(0f, line.GetPosition(i).Y, 4);
        }

        // A sloped wire: ends (0,0) and (6,8) are 10 apart; of 14 units of wire, sqrt(49 - 25) hangs down.
        game.Find("rope").GetComponent<LineSlacking>()!.lineLength = 14f;
        game.Find("end").Transform.Position = new Vector3(6f, 8f, 0f);
        game.Frame();
        // The middle of the ends is (3, 4). The X stays at 3 because the sag goes straight down
        // and not at right angles to the slope; the Y becomes 4 - 4.9 = -0.9.
        Assert.Equal(new Vector3(3f, 4f - MathF.Sqrt(24f), 0f).X, line.GetPosition(2).X, 4);
        Assert.Equal(4f - MathF.Sqrt(24f), line.GetPosition(2).Y, 4);
    }

    /// <summary>
    /// One, none and a negative count are treated alike: the line falls back to two points, its
    /// ends. The 9 units of wire over a distance of 3 would sag, but there is no point between the
    /// ends to show it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_wire_of_fewer_than_two_points_draws_only_its_ends(int points)
    {
        using var game = Rope<LineSlacking>(new Vector3(1f, 2f, 0f), new Vector3(4f, 2f, 0f), w =>
        {
            w.lineLength = 9f;
            w.pointsCount = points;
        });
        var line = game.Find("rope").GetComponent<LineRenderer>()!;
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(new Vector3(1f, 2f, 0f), line.GetPosition(0));
        Assert.Equal(new Vector3(4f, 2f, 0f), line.GetPosition(1));
    }

    [Fact]
    public void A_wire_is_never_shorter_than_the_first_distance_between_its_ends()
    {
        // Three units cannot span eight, so the first frame raises the length to 8. A wire set
        // longer than the first distance keeps its own length, as the other tests rely on.
        using var game = Rope<LineSlacking>(Vector3.Zero, new Vector3(8f, 0f, 0f), w => w.lineLength = 3f);
        Assert.Equal(8f, game.Find("rope").GetComponent<LineSlacking>()!.lineLength, 4);
    }

    [Fact]
    public void A_line_through_points_follows_each_of_them()
    {
        using var game = new TestGame(e =>
        {
            var points = new SceneObject[3];
            for (int i = 0; i < 3; i++)
            {
                points[i] = e.CreateObject("p" + i);
                points[i].Transform.Position = new Vector3(i, i * i, 0f);
            }

            var obj = e.CreateObject("line");
            obj.AddComponent<LineRenderer>();
            obj.AddComponent<LineThroughPoints>().linePoints = points;
        });
        game.Frame();
        var line = game.Find("line").GetComponent<LineRenderer>()!;
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(2f, 4f, 0f), line.GetPosition(2));
        // Moving the middle object and running one frame is enough: the positions are read again
        // from the objects, not kept from the start.
        game.Find("p1").Transform.Position = new Vector3(5f, -1f, 0f);
        game.Frame();
        Assert.Equal(new Vector3(5f, -1f, 0f), line.GetPosition(1));
    }

    [Theory]
    [InlineData(5.9f, 6f)] // a little slack
    [InlineData(5f, 6f)]
    [InlineData(3f, 6f)] // half its length: a deep wave
    [InlineData(0.6f, 6f)] // the hand almost at the anchor
    [InlineData(4f, 4.1f)]
    public void A_slack_swing_rope_waves_with_as_much_rope_as_it_has(float apart, float length)
    {
        var grip = new Vector3(2f, -1f, 0f);
        // (0.6, 0.8) has length 1, so the anchor lies exactly `apart` from the grip on a sloped
        // line, and a wave that only worked along an axis would fail.
        var anchor = grip + (Vector3.Normalize(new Vector3(0.6f, 0.8f, 0f)) * apart);
        using var game = Rope<SwingRope>(grip, anchor, r => r.ropeLength = length);
        game.Frame();
        var line = game.Find("rope").GetComponent<LineRenderer>()!;
        var rope = game.Find("rope").GetComponent<SwingRope>()!;

        Assert.Equal(17, line.PositionCount);
        Assert.Equal(grip, line.GetPosition(0));
        Assert.Equal(anchor, line.GetPosition(16));
        // The wave must use up the rope: its drawn length may differ from the set one by 2
        // percent, from 5.88 to 6.12 for 6 units, however near the hand is to the anchor.
        Assert.InRange(Drawn(line), length * 0.98f, length * 1.02f);
        Assert.True(rope.Reach > 0f);

        // The wave swings out from the straight line, to both sides of it.
        var axis = Vector3.Normalize(anchor - grip);
        // Only the points between the ends are tested, as the ends lie on the axis and give 0.
        // Values of both signs mean that the rope crosses the straight line.
        var sides = Enumerable.Range(1, 15).Select(i => Cross(axis, line.GetPosition(i) - grip)).ToArray();
        Assert.Contains(sides, d => d > 0.01f);
        Assert.Contains(sides, d => d < -0.01f);
    }

    /// <summary>
    /// A spare hundredth (5.99 of 6) still counts as taut, while a tenth (5.9 of 6) already waves
    /// in the test of the slack rope. Without that margin the small give of the joint would make a
    /// swinging rope flicker between the two shapes.
    /// </summary>
    [Theory]
    [InlineData(6f, 6f)] // exactly its length apart
    [InlineData(6.03f, 6f)] // a little stretched, as the hand is while it swings
    [InlineData(5.99f, 6f)] // or squeezed a little by the joint: not slack yet
    [InlineData(9f, 6f)]
    public void A_taut_swing_rope_is_a_straight_line_from_the_hand_to_the_anchor(float apart, float length)
    {
        var grip = new Vector3(-3f, 4f, 0f);
        var anchor = grip + new Vector3(0f, apart, 0f);
        using var game = Rope<SwingRope>(grip, anchor, r => r.ropeLength = length);
        game.Frame();
        var line = game.Find("rope").GetComponent<LineRenderer>()!;

        Assert.Equal(0f, game.Find("rope").GetComponent<SwingRope>()!.Reach);
        for (int i = 0; i < line.PositionCount; i++)
        {
            var expected = Vector3.Lerp(grip, anchor, i / (float)(line.PositionCount - 1));
            Assert.True(Vector3.Distance(expected, line.GetPosition(i)) < Near, $"point {i} on the straight line");
        }
    }

    [Fact]
    public void The_characters_rope_waves_when_its_hand_comes_nearer_the_anchor_than_the_rope_is_long()
    {
        using var game = new FlightGame();
        game.PressPlay();
        game.Frames(30);
        var swing = game.Swing!;
        var line = swing.lr!;
        // The joint's distance serves as the rope's length, against which the drawn line is
        // measured both taut and slack.
        var length = swing.joint!.Distance;
        var anchor = game.Controller.initialAttachPoint!;

        // Swinging, the rigid rope is taut: a straight line from the hand to the anchor.
        Assert.Equal(17, line.PositionCount);
        Assert.Equal(anchor.Transform.Position, line.GetPosition(16));
        Assert.Equal(swing.ropeStartPoint!.Transform.Position, line.GetPosition(0));
        Assert.InRange(Drawn(line), length * 0.99f, length * 1.01f);
        Assert.Equal(0f, swing.Object.GetComponent<SwingRope>()!.Reach);

        // The anchor drawn a metre nearer the hand: the rope hangs slack, still its own length.
        var toHand = Vector3.Normalize(swing.ropeStartPoint.Transform.Position - anchor.Transform.Position);
        // `toHand` has length 1 and points from the anchor to the hand, so the gap shrinks by one
        // unit while `length`, read before, stays the measure.
        anchor.Transform.Position += toHand;
        game.Frame();
        Assert.True(swing.Object.GetComponent<SwingRope>()!.Reach > 0.1f);
        Assert.InRange(Drawn(line), length * 0.97f, length * 1.03f);

        // Let go, the rope is gone from the hand.
        anchor.Transform.Position -= toHand;
        game.Tap();
        game.Frames(5);
        Assert.True(swing.detached);
        Assert.False(line.Enabled);
    }

    /// <summary>
    /// Adds up the straight pieces between neighbouring points; a line of fewer than two points
    /// gives 0.
    /// </summary>
    private static float Drawn(LineRenderer line)
    {
        var total = 0f;
        for (int i = 1; i < line.PositionCount; i++)
        {
            total += Vector3.Distance(line.GetPosition(i - 1), line.GetPosition(i));
        }

        return total;
    }

    /// <summary>
    /// For an axis of length 1 this is the signed distance of `v` from it, positive to the left of
    /// its direction: with the axis (1, 0), the offset (3, 2) gives 2 and (3, -2) gives -2.
    /// </summary>
    private static float Cross(Vector3 axis, Vector3 v) => (axis.X * v.Y) - (axis.Y * v.X);

    /// <summary>
    /// Builds objects named "start", "end" and "rope", the names by which the tests find and move
    /// them. `set` is called after the ends are joined up and before the first frame, so lengths
    /// and point counts are in place when the rope is first drawn. The caller owns the returned
    /// game and disposes of it.
    /// </summary>
    private static TestGame Rope<T>(Vector3 start, Vector3 end, Action<T> set)
        where T : Component, new()
    {
        var game = new TestGame(e =>
        {
            var a = e.CreateObject("start");
            a.Transform.Position = start;
            var b = e.CreateObject("end");
            b.Transform.Position = end;
            var obj = e.CreateObject("rope");
            obj.AddComponent<LineRenderer>();
            var rope = obj.AddComponent<T>();
            // The rope types share no common way to name their ends, so each is wired by its own
            // fields; a type without a case here would be left without ends.
            switch (rope)
            {
                case RopeSlack r:
                    r.startPoint = a;
                    r.endPoint = b;
                    break;
                case LineSlacking w:
                    w.startPoint = a;
                    w.endPoint = b;
                    break;
                case SwingRope swing:
                    swing.grip = a;
                    swing.anchor = b;
                    break;
            }

            set(rope);
        });
        game.Frame();
        return game;
    }
}
