using Brindle.Character;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Hosting;

namespace Brindle.Demo;

/// <summary>One flight of a <see cref="Career"/>: how far it went, what it paid and what was bought after it.</summary>
public sealed record CareerFlight(int Number, float Distance, float Height, int CoinsEarned, int PlayerLevel, IReadOnlyList<string> Bought, int BalanceAfter);

/// <summary>
/// A player's first flights, flown by the autopilot from a fresh save, with the coins spent between flights
/// the way a careful player spends them: after collecting the result, buy one level of the cheapest upgrade
/// whose button can be pressed (unlocked, affordable, not at its top level), then of the cheapest of the
/// others, and so on, at most one level of each upgrade per result; a tie goes to the upper row. What is
/// left is saved for the next result. Characters are not bought. Shows whether every flight buys something and whether what
/// was bought carries the next flights further.
/// </summary>
public sealed class Career
{
    private readonly Engine engine;
    private readonly HeadlessHost host;
    private readonly Autopilot autopilot;
    private readonly List<CareerFlight> flights = new();
    private int balanceAtStart;
    private int seen;

    /// <param name="engine">A configured game whose flight scene is loaded, before its first Play.</param>
    public Career(Engine engine, HeadlessHost host, bool novice)
    {
        this.engine = engine;
        this.host = host;
        autopilot = engine.FindFirst<Autopilot>() ?? throw new InvalidOperationException("the game has no autopilot");
        autopilot.novice = novice;
        autopilot.betweenFlights = SpendCoins;
    }

    public IReadOnlyList<CareerFlight> Flights => flights;

    /// <summary>Flies until <paramref name="count"/> results have been spent on; false if a flight took longer than the limit.</summary>
    /// <param name="eachFrame">Called after every frame, for a watcher such as <see cref="FramingCheck"/>.</param>
    public bool Fly(int count, double maxSecondsPerFlight = 180, Action? eachFrame = null)
    {
        autopilot.Engage();
        while (flights.Count < count)
        {
            var before = flights.Count;
            if (!host.RunUntil(
                () =>
                {
                    eachFrame?.Invoke();
                    return flights.Count > before;
                },
                (int)(maxSecondsPerFlight * 60)))
            {
                autopilot.Disengage();
                return false;
            }
        }

        autopilot.Disengage();
        return true;
    }

    /// <summary>Called on the result until it answers true: records the flight, then buys.</summary>
    private bool SpendCoins()
    {
        if (autopilot.FlightsFinished == seen)
        {
            return true; // this result was spent on already
        }

        seen = autopilot.FlightsFinished;
        var meter = engine.FindFirst<DistanceMeter>();
        var earned = InGameStore.currencyAmount - balanceAtStart;
        var bought = new List<string>();
        var manager = engine.FindFirst<PlayerPowersManager>();
        var taken = 0;
        while (manager is not null && Cheapest(manager, taken) is { } i)
        {
            bought.Add(manager.playerStats!.stats[i].name);
            manager.UpgradeStat(i);
            taken |= 1 << i;
        }

        balanceAtStart = InGameStore.currencyAmount;
        flights.Add(new CareerFlight(flights.Count + 1, meter?.distanceTraveled ?? 0f, meter?.distanceTraveledUp ?? 0f, earned, GameManager.playerLevel, bought, balanceAtStart));
        return true;
    }

    /// <summary>The row not yet bought from whose buy button can be pressed at the lowest price, or none.</summary>
    private static int? Cheapest(PlayerPowersManager manager, int taken)
    {
        int? best = null;
        var bestPrice = int.MaxValue;
        var rows = manager.statButtons;
        var stats = manager.playerStats?.stats ?? Array.Empty<UpgradeStat>();
        for (int i = 0; i < rows.Length && i < stats.Length; i++)
        {
            var button = rows[i]?.upgradeButton;
            if ((taken & (1 << i)) != 0 || button is null || !button.Object.ActiveSelf || !button.Interactable)
            {
                continue;
            }

            var price = PlayerPowersManager.Price(stats[i]);
            if (price < bestPrice)
            {
                best = i;
                bestPrice = price;
            }
        }

        return best;
    }
}
