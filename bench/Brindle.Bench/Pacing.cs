using System.Globalization;
using System.Text;
using Brindle.Demo;
using Brindle.Platform.Storage;

namespace Brindle.Bench;

/// <summary>
/// The early game's pacing: a newcomer's and a practised player's first flights from a fresh save, each
/// flown by the autopilot with the coins spent between flights by <see cref="Career"/>'s rule.
/// </summary>
internal static class Pacing
{
    public static int Run(int flights)
    {
        foreach (var novice in new[] { true, false })
        {
            var game = new HeadlessGame(NoChest());
            var career = new Career(game.Engine, game.Host, novice);
            var done = career.Fly(flights);
            Console.WriteLine(novice
                ? "Novice (lets go early and late in turn, holds the jetpack whatever the attitude):"
                : "Skilled (lets go on the way up, thrusts while the head points up and ahead, spins):");
            Console.WriteLine(Table(career.Flights));
            if (!done)
            {
                var torso = game.Engine.FindWithTag("PlayerBody")?.GetComponent<Platform.Physics.Rigidbody>();
                Console.WriteLine($"stopped: flight {career.Flights.Count + 1} did not end in time (state {Flight.LevelController.gameState}, scene {game.Engine.Scenes.ActiveSceneIndex}, torso {torso?.Position} moving {torso?.Velocity})");
                return 1;
            }
        }

        return 0;
    }

    /// <summary>
    /// A fresh save whose daily chest was opened just now, so that the curve shows what the flights pay: the
    /// next chest comes hours after the thirty flights are over.
    /// </summary>
    public static PreferenceStore NoChest()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt(StoredKeys.NextReward, 1);
        prefs.SetString(StoredKeys.NextRewardTime, HeadlessGame.FixedStart.AddHours(12).ToString("G", CultureInfo.InvariantCulture));
        return prefs;
    }

    public static string Table(IReadOnlyList<CareerFlight> flights)
    {
        var text = new StringBuilder();
        text.AppendLine("| Flight | Distance (m) | Height (m) | Coins earned | Level | Bought | Coins left |");
        text.AppendLine("|---:|---:|---:|---:|---:|---|---:|");
        foreach (var f in flights)
        {
            var bought = f.Bought.Count == 0
                ? "nothing"
                : string.Join(", ", f.Bought.GroupBy(b => b).Select(g => g.Count() > 1 ? $"{g.Key} x{g.Count()}" : g.Key));
            text.Append(CultureInfo.InvariantCulture, $"| {f.Number} | {f.Distance:F1} | {f.Height:F1} | {f.CoinsEarned} | {f.PlayerLevel} | {bought} | {f.BalanceAfter} |").AppendLine();
        }

        return text.ToString();
    }
}
