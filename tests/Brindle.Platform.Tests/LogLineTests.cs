/*
 * Checks that a debug line given as an interpolated string reads like plain concatenation, costs
 * no allocation once its buffers have grown, and is not spoilt by another line logged while it is
 * being built. The tests log inside a capture and read the messages back from it. For the theory
 * the logging happens in Lines, while the data is made, so its test method compares two finished
 * strings.
 */
using System.Globalization;
using Brindle.Platform.Services;

namespace Brindle.Platform.Tests;

public class LogLineTests
{
    public static TheoryData<string, string> Lines()
    {
        long score = -9_876_543_210L;
        int steps = 7;
        float metres = 1234.5678f;
        double ratio = 0.125;
        string? missing = null;
        var id = "achievement_keep_going";
        var wide = new string('x', 300); // past the buffer the thread starts with
        return new TheoryData<string, string>
        {
            { Written(() => Log.Debug($"Achievement {id} advanced by {steps}")), "Achievement " + id + " advanced by " + steps },
            { Written(() => Log.Debug($"Score {score} posted to {id}")), "Score " + score + " posted to " + id },
            { Written(() => Log.Debug($"{metres} m at {ratio}")), metres + " m at " + ratio },
            { Written(() => Log.Debug($"{metres:F2} m, {steps:D3}")), metres.ToString("F2", CultureInfo.CurrentCulture) + " m, " + steps.ToString("D3", CultureInfo.CurrentCulture) },
            { Written(() => Log.Debug($"[{missing}] {wide} {steps}")), "[] " + wide + " " + steps },
            { Written(() => Log.Debug($"a day: {TimeSpan.FromDays(1)}")), "a day: " + TimeSpan.FromDays(1) },
        };
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void An_interpolated_line_reads_as_the_same_parts_joined_into_a_string(string written, string joined)
    {
        Assert.Equal(joined, written);
    }

    [Fact]
    public void A_line_of_texts_and_numbers_costs_no_allocation_on_its_way_to_the_console_and_the_sinks()
    {
        using var capture = Log.Capture();
        var id = "leaderboard_alltimebest";
        long score = 29244;
        int steps = 1;
        float speed = 31.5f;
        Log.Debug($"Score {score} posted to {id} at {speed} after {steps}"); // the buffers grow to their size once

        // The capture allocates for the lines it keeps, so its own count is read on both sides of
        // the loop and taken off the thread's total.
        var kept = capture.AllocatedBytes;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Log.Debug($"Score {score + i} posted to {id} at {speed} after {steps}");
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before - (capture.AllocatedBytes - kept);
        Assert.True(bytes == 0, $"{bytes} B allocated for ten lines besides what the capture kept");
        // The loop ends with i = 9, so the last score is 29244 + 9 = 29253.
        Assert.Equal("Score 29253 posted to leaderboard_alltimebest at " + speed + " after 1", capture.Lines[^1].Message);
    }

    [Fact]
    public void A_line_logged_while_another_is_put_together_leaves_the_other_whole()
    {
        using var capture = Log.Capture();
        // Runs while the outer line is still being filled in, so the inner line is finished first
        // and comes first in the capture.
        string Inner()
        {
            Log.Debug($"inner {42} line");
            return "part";
        }

        Log.Debug($"outer {7} {Inner()} end");

        Assert.Equal(new[] { "inner 42 line", "outer 7 part end" }, capture.Lines.Select(l => l.Message));
    }

    /// <summary>The one line the action logs on this thread.</summary>
    private static string Written(Action log)
    {
        // A capture of its own for each call keeps the rows apart, and Single fails if the action
        // logs no line or more than one.
        using var capture = Log.Capture();
        log();
        return Assert.Single(capture.Lines).Message;
    }
}
