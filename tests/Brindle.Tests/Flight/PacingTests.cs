using Brindle.Demo;
using Brindle.Flight;

namespace Brindle.Tests.Flight;

/// <summary>
/// The early game's pacing, over a player's first ten flights from a fresh save, flown by the autopilot with
/// the coins spent between flights by <see cref="Career"/>'s rule: each flight buys something, and what was
/// bought carries the next flights further (or, for a newcomer's late releases, higher).
/// </summary>
public class PacingTests
{
    [Fact]
    public void A_newcomer_buys_something_after_each_of_his_first_ten_flights_and_flies_further_for_it()
    {
        var flights = Career(novice: true);

        Assert.All(flights, f => Assert.True(f.Bought.Count > 0, Describe(flights)));

        // He lets go early and late in turn. The early ones go further as the jetpack grows; the late ones
        // thrust back the way they came, so what they gain is height (and its milestones' coins).
        var early = flights.Where(f => f.Number % 2 == 1).ToList();
        var late = flights.Where(f => f.Number % 2 == 0).ToList();
        Assert.True(early.Skip(2).Average(f => f.Distance) > early[0].Distance * 1.3f, Describe(flights));
        Assert.True(early.Max(f => f.Distance) > early[0].Distance * 1.6f, Describe(flights));
        Assert.True(late[^1].Height > late[0].Height * 2f, Describe(flights));

        // No first flight's windfall: it pays a few hundred coins and a few levels, not the whole early game.
        Assert.InRange(flights[0].PlayerLevel, 1, 4);
    }

    [Fact]
    public void A_practised_player_buys_something_after_each_of_his_first_ten_flights_and_flies_further_for_it()
    {
        var flights = Career(novice: false);

        Assert.All(flights, f => Assert.True(f.Bought.Count > 0, Describe(flights)));
        Assert.True(flights.Skip(5).Average(f => f.Distance) > flights.Take(5).Average(f => f.Distance) * 1.5f, Describe(flights));
        Assert.True(flights[^1].Distance > flights[0].Distance * 3f, Describe(flights));
        Assert.InRange(flights[0].PlayerLevel, 2, 5);
    }

    private static IReadOnlyList<CareerFlight> Career(bool novice)
    {
        var prefs = FlightGame.ChestTaken();
        using var game = new FlightGame(prefs);
        var career = new Career(game.Engine, game.Host, novice);
        Assert.True(career.Fly(10), $"ten flights ended: {Describe(career.Flights)}");
        Assert.Empty(game.Errors);
        return career.Flights;
    }

    private static string Describe(IReadOnlyList<CareerFlight> flights) =>
        string.Join("; ", flights.Select(f => $"#{f.Number} {f.Distance:F0} m up {f.Height:F0} m, {f.CoinsEarned} coins, level {f.PlayerLevel}, bought {string.Join("+", f.Bought)}"));
}
