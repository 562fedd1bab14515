using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brindle.Demo;

/// <summary>
/// A window made the way the game makes its own that only clears and presents, timed like the window bench:
/// the floor a frame of the game stands on, measured on the same machine and display.
/// </summary>
internal sealed class BareWindow : Game
{
    private readonly int frames;
    private readonly double[] work;
    private readonly double[] intervals;
    private readonly Stopwatch clock = new();
    private readonly Stopwatch frameWork = new();
    private double lastPresent = double.NaN;
    private int count;
    private int skipped;

    public BareWindow(int width, int height, int frames)
    {
        this.frames = Math.Max(1, frames);
        work = new double[this.frames];
        intervals = new double[this.frames];
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = false;
        Window.Title = "Brindle (bare window)";
    }

    /// <summary>Runs the window for its frames and prints the figures; 1 when no window or device could be made.</summary>
    public static int Bench(int width, int height, int frames)
    {
        try
        {
            using var window = new BareWindow(width, height, frames);
            window.Run();
            return 0;
        }
        catch (Exception e) when (e is NoSuitableGraphicsDeviceException or PlatformNotSupportedException or DllNotFoundException)
        {
            Console.Error.WriteLine($"brindle: no window could be opened for the bare window bench ({e.Message})");
            return 1;
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        clock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        frameWork.Restart();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(120, 170, 220));
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        var now = clock.Elapsed.TotalMilliseconds;
        var interval = now - lastPresent;
        lastPresent = now;

        // The first second settles the window and the driver, as the window bench waits for its first flight.
        if (skipped < 60)
        {
            skipped++;
            return;
        }

        if (count < frames)
        {
            work[count] = frameWork.Elapsed.TotalMilliseconds;
            intervals[count++] = interval;
        }

        if (count == frames)
        {
            count++;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            var sorted = (double[])work.Clone();
            Array.Sort(sorted);
            double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
            Console.WriteLine(string.Create(inv, $"window-bench: frames {sorted.Length} median {At(0.5):F3} ms p99 {At(0.99):F3} ms worst {sorted[^1]:F3} ms collections 0 in-flight 0 bytes/flight-frame 0 flights 0"));
            WindowBench.PrintParts(new double[frames], intervals);
            Console.WriteLine("window-bench: renderer " + (GraphicsDevice.Adapter?.Description ?? "unknown"));
            Exit();
        }
    }
}
