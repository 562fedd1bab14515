using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brindle.Platform.Hosting;

/// <summary>
/// A graphics device without a visible window, for pictures of the game drawn from the headless host (render
/// tests, a screenshot at the end of a headless run). One per process: the windowing library is set up once.
/// </summary>
public sealed class OffscreenGraphics
{
    private static OffscreenGraphics? shared;
    private static readonly object Gate = new();

    private readonly Game game;
    private readonly Dictionary<FontLibrary, SceneRenderer> renderers = new();

    private OffscreenGraphics()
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
        Device = game.GraphicsDevice;
    }

    public GraphicsDevice Device { get; }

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

    /// <summary>Draws the engine's current frame at a size and returns its pixels, top row first.</summary>
    public Color[] Render(Engine engine, int width, int height, string? pngPath = null)
    {
        var renderer = RendererFor(engine.Fonts);
        using var target = new RenderTarget2D(Device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        renderer.Render(engine, target);
        Device.SetRenderTarget(null);
        var pixels = new Color[width * height];
        target.GetData(pixels);
        if (pngPath is not null)
        {
            SavePng(target, pngPath);
        }

        return pixels;
    }

    /// <summary>Draws the current frame into a target made by the caller (kept between frames).</summary>
    internal void RenderInto(Engine engine, RenderTarget2D target)
    {
        RendererFor(engine.Fonts).Render(engine, target);
        Device.SetRenderTarget(null);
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
