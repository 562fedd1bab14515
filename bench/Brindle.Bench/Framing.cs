using System.Globalization;
using Brindle.Demo;
using Brindle.Platform.Storage;

namespace Brindle.Bench;

/// <summary>
/// The camera's framing over whole flights of the autopilot: for several characters, both ways of flying and
/// three window sizes, the share of the frames in the air in which the rag-doll's drawn box overlaps a
/// display or a button, and how tall a standing figure is drawn.
/// </summary>
internal static class Framing
{
    public static readonly (int Width, int Height)[] Sizes = { (1280, 720), (1920, 1080), (800, 600) };

    public static readonly int[] Characters = { 0, 1, 6, 9, 18 };

    public static int Run(int flights)
    {
        Console.WriteLine("| Window | Character | Flying | Frames in the air | Overlapping | Off screen | Figure (px, smallest / mean) | Most hit |");
        Console.WriteLine("|---|---:|---|---:|---:|---:|---|---|");
        var worst = 0f;
        foreach (var (w, h) in Sizes)
        {
            foreach (var character in Characters)
            {
                foreach (var novice in new[] { false, true })
                {
                    var prefs = new PreferenceStore();
                    prefs.SetInt(StoredKeys.TutorialDone, 1);
                    prefs.SetInt(StoredKeys.NextReward, 1);
                    prefs.SetString(StoredKeys.NextRewardTime, HeadlessGame.FixedStart.AddHours(12).ToString("G", CultureInfo.InvariantCulture));
                    prefs.SetInt(StoredKeys.Character(character), 1);
                    prefs.SetInt(StoredKeys.SelectedPlayer, character);
                    var game = new HeadlessGame(prefs);
                    game.Engine.Screen.Resize(w, h);
                    var check = new FramingCheck(game.Engine);
                    var done = check.Watch(game.Host, flights, novice);
                    var most = string.Join(", ", check.Hits.OrderByDescending(p => p.Value).Take(3).Select(p => $"{p.Key} {p.Value}"));
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {w}x{h} | {character} | {(novice ? "novice" : "skilled")} | {check.FramesInAir} | {check.OverlapShare:P1} | {check.FramesOffScreen} | {check.SmallestFigure:F0} / {check.MeanFigure:F0} | {most}{(done ? string.Empty : " (a flight did not end)")} |"));
                    worst = MathF.Max(worst, check.OverlapShare);
                }
            }
        }

        // The first ten flights of a career, upgrades bought between them: faster flights than a fresh save's.
        foreach (var (w, h) in Sizes)
        {
            foreach (var novice in new[] { false, true })
            {
                var game = new HeadlessGame(Pacing.NoChest());
                game.Engine.Screen.Resize(w, h);
                var check = new FramingCheck(game.Engine);
                var career = new Career(game.Engine, game.Host, novice);
                var done = career.Fly(10, eachFrame: check.Sample);
                var most = string.Join(", ", check.Hits.OrderByDescending(p => p.Value).Take(3).Select(p => $"{p.Key} {p.Value}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {w}x{h} | 0, ten flights buying | {(novice ? "novice" : "skilled")} | {check.FramesInAir} | {check.OverlapShare:P1} | {check.FramesOffScreen} | {check.SmallestFigure:F0} / {check.MeanFigure:F0} | {most}{(done ? string.Empty : " (a flight did not end)")} |"));
                worst = MathF.Max(worst, check.OverlapShare);
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst share of frames overlapping: {worst:P1}"));
        return 0;
    }
}
