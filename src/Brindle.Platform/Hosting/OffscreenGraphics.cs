using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brindle.Platform.Hosting;

/// <summary>
/// A graphics device without a visible window, for pictures of the game drawn from the headless host (render
/// tests, a screenshot at the end of a headless run). One per process: the windowing library is set up once.
/// The device lives on a thread of its own and all its work runs there: the graphics library answers only the
/// thread that made it, and a call from any other thread would wait for that thread's game loop, which an
/// offscreen device never runs. Callers on other threads wait for their work to be done.
/// </summary>
public sealed class OffscreenGraphics
{
    private static OffscreenGraphics? shared;
    private static readonly object Gate = new();

    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private readonly Dictionary<FontLibrary, SceneRenderer> renderers = new();
    private Game? game;
    private GraphicsDevice? device;

    private OffscreenGraphics()
    {
        Exception? failure = null;
        using var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            try
            {
                game = new Game();
                var manager = new GraphicsDeviceManager(game)
                {
                    PreferredBackBufferWidth = 64,
                    PreferredBackBufferHeight = 64,
                    PreferMultiSampling = false,
                    GraphicsProfile = GraphicsProfile.HiDef,
                };
                ((IGraphicsDeviceManager)manager).CreateDevice();
                device = game.GraphicsDevice;
            }
            catch (Exception e)
            {
                failure = e;
            }

            ready.Set();
            if (failure is null)
            {
                foreach (var job in work.GetConsumingEnumerable())
                {
                    job();
                }
            }
        })
        {
            IsBackground = true,
            Name = "offscreen graphics",
        };
        thread.Start();
        ready.Wait();
        if (failure is not null)
        {
            ExceptionDispatchInfo.Throw(failure);
        }
    }

    /// <summary>The device: use it only inside <see cref="Run{T}"/> (or <see cref="Run(Action{GraphicsDevice})"/>).</summary>
    public GraphicsDevice Device => device!;

    /// <summary>The process's offscreen device, made on first use; throws when no device can be made at all.</summary>
    public static OffscreenGraphics Shared
    {
        get
        {
            lock (Gate)
            {
                return shared ??= new OffscreenGraphics();
            }
        }
    }

    /// <summary>Runs <paramref name="job"/> on the device's thread and gives back what it returns (or throws what it threw).</summary>
    public T Run<T>(Func<GraphicsDevice, T> job)
    {
        if (Thread.CurrentThread == thread)
        {
            return job(Device);
        }

        T result = default!;
        ExceptionDispatchInfo? error = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                result = job(Device);
            }
            catch (Exception e)
            {
                error = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        error?.Throw();
        return result;
    }

    /// <summary>Runs <paramref name="job"/> on the device's thread and waits for it.</summary>
    public void Run(Action<GraphicsDevice> job) => Run(d =>
    {
        job(d);
        return true;
    });

    /// <summary>Draws the engine's current frame at a size and returns its pixels, top row first.</summary>
    public Color[] Render(Engine engine, int width, int height, string? pngPath = null) => Run(graphics =>
    {
        using var target = new RenderTarget2D(graphics, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        DrawInto(engine, target);
        var pixels = new Color[width * height];
        target.GetData(pixels);
        if (pngPath is not null)
        {
            SavePng(target, pngPath);
        }

        return pixels;
    });

    /// <summary>
    /// Draws the current frame into a target made by the caller (kept between frames), on the device's thread;
    /// asked there, it makes no garbage.
    /// </summary>
    internal void RenderInto(Engine engine, RenderTarget2D target)
    {
        if (Thread.CurrentThread == thread)
        {
            DrawInto(engine, target);
        }
        else
        {
            DrawIntoFromElsewhere(engine, target);
        }
    }

    // Apart, so that the closure it captures is made only when another thread asks.
    private void DrawIntoFromElsewhere(Engine engine, RenderTarget2D target) => Run(_ =>
    {
        DrawInto(engine, target);
        return true;
    });

    /// <summary>Draws for an engine as its own thread would: the engine is the current one meanwhile, and not after.</summary>
    private void DrawInto(Engine engine, RenderTarget2D target)
    {
        var before = Engine.Current;
        engine.Enter();
        try
        {
            RendererFor(engine.Fonts).Render(engine, target);
            Device.SetRenderTarget(null);
        }
        finally
        {
            engine.Leave();
            before?.Enter();
        }
    }

    internal static void SavePng(RenderTarget2D target, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var file = File.Create(path);
        target.SaveAsPng(file, target.Width, target.Height);
    }

    private SceneRenderer RendererFor(FontLibrary fonts)
    {
        if (!renderers.TryGetValue(fonts, out var renderer))
        {
            renderer = new SceneRenderer(Device, fonts);
            renderers[fonts] = renderer;
        }

        return renderer;
    }
}
