using System.Diagnostics;
using Brindle.Platform.Input;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Platform.Hosting;

/// <summary>
/// The game in a native window (or, with no display, in SDL's offscreen window): resizable, 1280x720 by
/// default, vertical sync, the game's frame rate, F11 for full screen and F12 for a screenshot. Losing focus
/// tells the game it went to the background; closing the window ends the app and saves the store.
/// </summary>
public sealed class WindowHost : Game
{
    private readonly Engine engine;
    private readonly HostOptions options;
    private readonly string dataFolder;
    private readonly GraphicsDeviceManager graphics;
    private readonly Stopwatch clock = new();
    private readonly DesktopInputPoller poller;
    private readonly SdlButtonWatch? buttonWatch;
    private readonly GamepadHaptics haptics = new();
    private readonly Stopwatch frameWork = new();
    // The frames' times for --frame-stats (two megabytes for the four): kept only when they are to be printed.
    private readonly double[] frameTimes;
    private readonly double[] updateTimes;
    private readonly double[] submitTimes;
    private readonly double[] intervals;
    private readonly Stopwatch submit = new();
    private double lastUpdateTime;
    private double lastPresent = double.NaN;
    private int gcAtStart = -1;
    private readonly Stopwatch sinceFirstSecond = new();
    private int frameTimeCount;
    private SceneRenderer? renderer;
    private double lastTime;
    private int framesDrawn;
    private bool f11Held;
    private bool f12Held;
    private bool shutDown;
    private int appliedFrameRate = int.MinValue;

    public WindowHost(Engine engine, HostOptions options, string dataFolder)
    {
        this.engine = engine;
        this.options = options;
        this.dataFolder = dataFolder;
        var kept = options.FrameStats ? 1 << 16 : 0;
        frameTimes = new double[kept];
        updateTimes = new double[kept];
        submitTimes = new double[kept];
        intervals = new double[kept];
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            IsFullScreen = options.Fullscreen,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false,
        };
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Brindle";
        poller = new DesktopInputPoller(engine.Input);

        // Every press and release as it happens, so that a click or key tap inside one frame still counts.
        buttonWatch = SdlButtonWatch.Open(poller.RecordMouseButton);
        Window.KeyDown += (_, e) => poller.RecordKey(e.Key, down: true);
        Window.KeyUp += (_, e) => poller.RecordKey(e.Key, down: false);
        Window.TextInput += (_, e) => poller.RecordText(e.Character);
        engine.Input.DeliversText = true;
        engine.Haptics = haptics;
    }

    /// <summary>The window's icon, painted off the main thread; the window takes it in the first frame after it is ready.</summary>
    public Task<Rendering.Picture>? Icon { get; set; }

    /// <summary>False lets a tool that ends the run by itself go past --frames.</summary>
    public bool ExitAtFrameLimit { get; set; } = true;

    /// <summary>Writes every frame's input down, when set.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>Plays a recording's input and frame lengths instead of the devices, when set.</summary>
    public InputReplay? Replay { get; set; }

    public Engine Engine => engine;

    /// <summary>Called before each frame's work, after the devices were read: a place to add input of one's own.</summary>
    public Action<Engine>? BeforeFrame { get; set; }

    /// <summary>Called after each frame has been presented, with the milliseconds of its work (update, draw and present).</summary>
    public Action<double>? FramePresented { get; set; }

    /// <summary>The last frame's submission: the main thread's time handing the scene to the graphics driver (the draw pass, not the present).</summary>
    public double LastSubmitMs { get; private set; }

    /// <summary>From the present before the last one to the last (the frame-to-frame interval), in milliseconds; NaN for the first frame.</summary>
    public double LastIntervalMs { get; private set; } = double.NaN;

    public int FramesDrawn => framesDrawn;

    /// <summary>
    /// Runs the window until the game ends. Returns the exit code: 0, or 1 with one line on standard error
    /// when no graphics device can be made at all.
    /// </summary>
    public int RunGame()
    {
        try
        {
            Run();
        }
        catch (NoSuitableGraphicsDeviceException e)
        {
            Console.Error.WriteLine($"brindle: no graphics device could be made ({e.Message}); install OpenGL drivers (Debian: libgl1-mesa-dri) or run with --headless");
            return 1;
        }
        catch (Exception e) when (e is PlatformNotSupportedException or DllNotFoundException)
        {
            Console.Error.WriteLine($"brindle: no window could be opened ({e.Message}); run with --headless for a game without a window");
            return 1;
        }
        finally
        {
            Finish();
        }

        return 0;
    }

    protected override void Initialize()
    {
        base.Initialize();
        Window.ClientSizeChanged += (_, _) => engine.Screen.Resize(Window.ClientBounds.Width, Window.ClientBounds.Height);
        Activated += (_, _) => engine.NotifyForeground();
        Deactivated += (_, _) =>
        {
            haptics.Stop();
            engine.NotifyBackground();
        };
        engine.Screen.Resize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        renderer = new SceneRenderer(GraphicsDevice, engine.Fonts);
        clock.Start();
        lastTime = 0;
    }

    protected override void Update(GameTime gameTime)
    {
        frameWork.Restart();
        ApplyFrameRate();
        HandleHostKeys();
        if (Icon is { IsCompleted: true } icon)
        {
            Icon = null;
            if (icon.IsCompletedSuccessfully)
            {
                SdlWindowIcon.TrySet(Window.Handle, icon.Result);
            }
            else
            {
                Log.Debug("the window icon could not be painted: " + icon.Exception?.GetBaseException().Message);
            }
        }

        var now = clock.Elapsed.TotalSeconds;
        var delta = now - lastTime;
        lastTime = now;
        if (Replay is not null && !Replay.IsFinished)
        {
            // A recording drives the game: its events and its frame lengths, whatever the devices say.
            if (Replay.BeforeFrame(out var recorded))
            {
                delta = recorded;
            }
        }
        else
        {
            poller.Poll(Window.ClientBounds.Width, Window.ClientBounds.Height, IsActive, Window.Handle);
        }

        BeforeFrame?.Invoke(engine);
        Recorder?.BeforeFrame(delta);
        engine.RunFrame(delta);
        lastUpdateTime = frameWork.Elapsed.TotalMilliseconds;
        haptics.Update();
        if (engine.IsQuitRequested)
        {
            Exit();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (renderer is null)
        {
            return;
        }

        submit.Restart();
        renderer.Render(engine);
        LastSubmitMs = submit.Elapsed.TotalMilliseconds;
        base.Draw(gameTime);
        framesDrawn++;
        if (options.Frames is { } limit && framesDrawn >= limit && ExitAtFrameLimit)
        {
            if (options.Screenshot is not null)
            {
                Screenshot(options.Screenshot);
            }

            Exit();
        }
    }

    /// <summary>Presents the frame; a software GL driver does most of its drawing here, so the frame's work is timed after it.</summary>
    protected override void EndDraw()
    {
        base.EndDraw();
        var now = clock.Elapsed.TotalMilliseconds;
        LastIntervalMs = now - lastPresent;
        lastPresent = now;
        FramePresented?.Invoke(frameWork.Elapsed.TotalMilliseconds);
        if (frameTimeCount < frameTimes.Length)
        {
            if (frameTimeCount == 60)
            {
                gcAtStart = GC.CollectionCount(0);
                sinceFirstSecond.Start();
            }

            updateTimes[frameTimeCount] = lastUpdateTime;
            submitTimes[frameTimeCount] = LastSubmitMs;
            intervals[frameTimeCount] = LastIntervalMs;
            frameTimes[frameTimeCount++] = frameWork.Elapsed.TotalMilliseconds;
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Finish();
        base.OnExiting(sender, args);
    }

    /// <summary>The graphics adapter's own description (with Mesa, its renderer), once the window is up.</summary>
    public string AdapterDescription => GraphicsDevice?.Adapter?.Description ?? string.Empty;

    /// <summary>Draws the current frame into a PNG file of the window's size.</summary>
    public void Screenshot(string path)
    {
        if (renderer is null)
        {
            return;
        }

        var width = GraphicsDevice.PresentationParameters.BackBufferWidth;
        var height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        try
        {
            using var target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            renderer.Render(engine, target);
            GraphicsDevice.SetRenderTarget(null);
            OffscreenGraphics.SavePng(target, path);
            Log.Debug($"screenshot written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not write the screenshot {path}: {e.Message}");
        }
    }

    private void Finish()
    {
        if (shutDown)
        {
            return;
        }

        shutDown = true;
        if (options.FrameStats)
        {
            PrintFrameStats();
        }

        haptics.Stop();
        buttonWatch?.Dispose();
        engine.Shutdown();
        Recorder?.Dispose();
    }

    /// <summary>
    /// The work of a frame (update, draw and present, not the wait for the next one) after the first second, the
    /// update's share of it, the draw pass's submission on the main thread, the frame-to-frame interval (work and
    /// waiting), and the garbage collections meanwhile.
    /// </summary>
    private void PrintFrameStats()
    {
        var skip = Math.Min(60, frameTimeCount / 2);
        var count = frameTimeCount - skip;
        if (count <= 0)
        {
            return;
        }

        var total = Sorted(frameTimes.AsSpan(skip, count));
        var update = Sorted(updateTimes.AsSpan(skip, count));
        var submitted = Sorted(submitTimes.AsSpan(skip, count));
        var interval = Sorted(intervals.AsSpan(skip, count));
        var collections = gcAtStart < 0 ? 0 : GC.CollectionCount(0) - gcAtStart;
        var rate = sinceFirstSecond.Elapsed.TotalSeconds > 0 ? (frameTimeCount - 60) / sinceFirstSecond.Elapsed.TotalSeconds : 0;
        Console.WriteLine($"frames {count} at {rate:F1} per second: median {At(total, 0.5):F2} ms, 99th percentile {At(total, 0.99):F2} ms, worst {total[^1]:F2} ms of work each; "
            + $"update median {At(update, 0.5):F2} ms, 99th percentile {At(update, 0.99):F2} ms; "
            + $"submission median {At(submitted, 0.5):F2} ms, 99th percentile {At(submitted, 0.99):F2} ms; "
            + $"frame-to-frame interval median {At(interval, 0.5):F2} ms, 99th percentile {At(interval, 0.99):F2} ms; {collections} garbage collections");

        static double[] Sorted(ReadOnlySpan<double> span)
        {
            var copy = span.ToArray();
            Array.Sort(copy);
            return copy;
        }

        static double At(double[] times, double q) => times[Math.Min(times.Length - 1, (int)(q * times.Length))];
    }

    private void ApplyFrameRate()
    {
        var rate = engine.Time.TargetFrameRate;
        if (rate == appliedFrameRate)
        {
            return;
        }

        appliedFrameRate = rate;
        IsFixedTimeStep = rate > 0;
        if (rate > 0)
        {
            TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / rate);
        }
    }

    private void HandleHostKeys()
    {
        if (!IsActive)
        {
            return;
        }

        var keys = Keyboard.GetState();
        var f11 = keys.IsKeyDown(Keys.F11);
        if (f11 && !f11Held)
        {
            graphics.ToggleFullScreen();
        }

        f11Held = f11;
        var f12 = keys.IsKeyDown(Keys.F12);
        if (f12 && !f12Held)
        {
            var name = $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png";
            Screenshot(Path.Combine(dataFolder, name));
        }

        f12Held = f12;
    }
}
