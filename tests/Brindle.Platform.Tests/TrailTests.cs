/*
 * Moves an object a fixed step along x per frame and checks which points its TrailRenderer keeps,
 * how old they are and how wide the trail is. The Trail helper builds the scene for a TestGame; a
 * test then finds Comet and reads its trail, in most cases after a counted number of frames.
 * Expected positions are simply frames times step, so 120 frames of 0.1 end at 12.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

public class TrailTests
{
    [Fact]
    public void A_trail_keeps_its_points_for_its_time_and_drops_older_ones()
    {
        using var game = new TestGame(engine => Trail(engine, step: 0.1f, time: 0.5f, minDistance: 0.05f));
        var trail = game.Find("Comet").GetComponent<TrailRenderer>()!;

        game.Frames(120);

        // One point a frame, each kept for half a second of the 60 frames a second.
        Assert.InRange(trail.PositionCount, 30, 31);
        Assert.Equal(12f, trail.HeadPosition.X, 3);
        Assert.Equal(12f, trail.GetPoint(0).X, 3);
        // A point lives 0.5 s, or 30 frames, and 30 steps of 0.1 put the tail 3 units behind the
        // head; the margin of 0.05 is half a step.
        Assert.InRange(trail.GetPoint(trail.PositionCount - 1).X, 12f - 3.05f, 12f - 2.95f);
        Assert.Equal(0f, trail.GetAgeFraction(0));
        Assert.InRange(trail.GetAgeFraction(trail.PositionCount - 1), 0.95f, 1f);

        // Scaled time stands still: nothing ages.
        game.Engine.Time.TimeScale = 0f;
        var count = trail.PositionCount;
        game.Frames(60);
        // Mover adds its step without looking at the time scale, so points may still join at the
        // head: the count can grow but must not shrink.
        Assert.True(trail.PositionCount >= count);
        Assert.Equal(12f - 3f, trail.GetPoint(trail.PositionCount - 1).X, 0.06f);
    }

    [Theory]
    [InlineData(0.05f, 30)] // every frame
    [InlineData(0.25f, 10)] // every third frame: 0.1, 0.4 … 2.8
    [InlineData(0.35f, 8)] // every fourth: 0.1, 0.5 … 2.9
    [InlineData(5f, 1)]
    public void Points_are_kept_only_at_the_minimum_distance_from_the_last(float minDistance, int points)
    {
        // Thirty frames take half a second, far less than the 10 s a point is kept, so distance
        // alone decides the count.
        using var game = new TestGame(engine => Trail(engine, step: 0.1f, time: 10f, minDistance: minDistance));
        var trail = game.Find("Comet").GetComponent<TrailRenderer>()!;

        game.Frames(30);

        Assert.Equal(points, trail.PositionCount);
        // The head follows the object between kept points: at 0.25 the last kept point is 2.8, yet
        // the head is at 3.
        Assert.Equal(3f, trail.HeadPosition.X, 3);
        for (int i = 1; i < trail.PositionCount; i++)
        {
            Assert.True(Vector2.Distance(trail.GetPoint(i - 1), trail.GetPoint(i)) >= minDistance);
        }
    }

    [Fact]
    public void A_trail_that_stops_emitting_fades_away_and_clear_empties_it_at_once()
    {
        using var game = new TestGame(engine => Trail(engine, step: 0.1f, time: 0.5f, minDistance: 0.05f));
        var trail = game.Find("Comet").GetComponent<TrailRenderer>()!;
        game.Frames(60);

        trail.Emitting = false;
        game.Frames(20);
        Assert.False(trail.HasHead);
        // 20 of the 30 frames a point lives have passed, which leaves about 10; one more or less
        // allows for rounding in the summed time.
        Assert.InRange(trail.PositionCount, 9, 11);
        Assert.Equal(6f, trail.GetPoint(0).X, 3); // nothing added since

        game.Frames(20);
        Assert.Equal(0, trail.PositionCount);

        trail.Emitting = true;
        game.Frames(10);
        Assert.Equal(10, trail.PositionCount);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Width_runs_from_the_start_width_at_the_head_to_the_end_width_at_the_tail()
    {
        using var game = new TestGame(engine => Trail(engine, 0f, 1f, 0.1f));
        var trail = game.Find("Comet").GetComponent<TrailRenderer>()!;
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0f;

        // Positions outside 0 to 1 are clamped: -1 gives the head's 0.4 and 2 the tail's 0.
        Assert.Equal(new[] { 0.4f, 0.2f, 0f, 0.4f, 0f }, new[] { 0f, 0.5f, 1f, -1f, 2f }.Select(trail.WidthAt));
    }

    private static void Trail(Platform.Engine engine, float step, float time, float minDistance)
    {
        var comet = engine.CreateObject("Comet");
        var trail = comet.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = minDistance;
        comet.AddComponent<Mover>().Step = new Vector3(step, 0f, 0f);
    }

    internal sealed class Mover : Component
    {
        public Vector3 Step { get; set; }

        protected override void Update() => Transform.LocalPosition += Step;
    }
}
