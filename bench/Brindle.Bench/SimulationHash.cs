using System.Globalization;
using System.Text;
using Brindle.Flight;

namespace Brindle.Bench;

/// <summary>
/// A fingerprint of one flight of the fixed pattern: every body's position, rotation and velocities in every
/// frame, then the distance, the coins and the whole stored progress at the end. Two builds that simulate
/// alike print the same line; a change meant to cost less must leave it as it was.
/// </summary>
internal static class SimulationHash
{
    private const ulong Prime = 1099511628211UL;

    /// <summary>Frames of the first flight at which <see cref="Fly"/> writes a picture when given a folder.</summary>
    public static readonly int[] PictureFrames = { 1, 200, 470, 520, 700, 1000 };

    public static string Fly(int flights, string? pictures = null)
    {
        var game = new HeadlessGame(flyAgain: flights > 1);
        ulong hash = 14695981039346656037UL;
        var frames = 0;
        var bodies = 0;
        var landed = 0;
        game.StartFlight();
        while (frames < Measurements.FlightFrameLimit * flights && landed < flights)
        {
            var flying = game.Flying;
            game.Frame();
            if (flying && !game.Flying)
            {
                landed++;
            }

            frames++;
            if (pictures is not null && flights == 1 && Array.IndexOf(PictureFrames, frames) >= 0)
            {
                Directory.CreateDirectory(pictures);
                Platform.Hosting.OffscreenGraphics.Shared.Render(game.Engine, game.Engine.Screen.Width, game.Engine.Screen.Height, Path.Combine(pictures, $"frame{frames:D4}.png"));
            }

            foreach (var body in game.Engine.Physics.World.BodyList)
            {
                hash = Mix(hash, body.Position.X);
                hash = Mix(hash, body.Position.Y);
                hash = Mix(hash, body.Rotation);
                hash = Mix(hash, body.LinearVelocity.X);
                hash = Mix(hash, body.LinearVelocity.Y);
                hash = Mix(hash, body.AngularVelocity);
                bodies++;
            }
        }

        var meter = game.Engine.FindFirst<DistanceMeter>();
        var prefs = game.Engine.Prefs;
        var stored = new StringBuilder();
        foreach (var key in prefs.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            stored.Append(key).Append('=').Append(prefs.GetString(key, string.Empty)).Append(prefs.GetInt(key)).Append('/')
                .Append(prefs.GetFloat(key).ToString("R", CultureInfo.InvariantCulture)).Append(';');
        }

        var tail = $"distance {meter?.distanceTraveled.ToString("R", CultureInfo.InvariantCulture)} coins {prefs.GetInt(Brindle.Meta.InGameStore.CurrencyKey)} next random {game.Engine.Random.Range(0, 1 << 30)}";
        foreach (var ch in tail + stored)
        {
            hash = (hash ^ ch) * Prime;
        }

        return $"{hash:x16} after {frames} frames, {bodies} body samples, {game.Engine.Physics.StepCount} steps; {tail}; {prefs.Count} stored values, {game.Engine.Objects.Count} objects";
    }

    private static ulong Mix(ulong hash, float value)
    {
        var bits = (uint)BitConverter.SingleToInt32Bits(value);
        for (int i = 0; i < 4; i++)
        {
            hash = (hash ^ (bits & 0xFF)) * Prime;
            bits >>= 8;
        }

        return hash;
    }
}
