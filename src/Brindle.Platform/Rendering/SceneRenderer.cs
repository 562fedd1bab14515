using Brindle.Platform.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brindle.Platform.Rendering;

/// <summary>
/// Draws a frame of the running game: each camera's renderers into its viewport, in depth order, then the
/// interface over everything. The same code draws the window and offscreen pictures.
/// </summary>
public sealed class SceneRenderer
{
    private readonly GraphicsDevice device;
    private readonly Batcher batch;
    private readonly DrawContext context;
    private readonly List<Camera> cameras = new(4);
    private readonly List<Renderer> visible = new(256);
    private readonly RenderTargetBinding[] binding = new RenderTargetBinding[1];

    public SceneRenderer(GraphicsDevice device, FontLibrary? fonts)
    {
        this.device = device;
        DriverHeap.Keep(); // before the first frame: a software driver's buffers come and go every frame
        batch = new Batcher(device);
        context = new DrawContext(batch, fonts);
    }

    public GraphicsDevice Device => device;

    /// <summary>Device draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers skipped in the last frame because no camera could see them.</summary>
    public int Culled { get; private set; }

    private int culled;

    private int pass;

    /// <summary>Draws the frame into <paramref name="target"/>, or the back buffer when null.</summary>
    public void Render(Engine engine, RenderTarget2D? target = null)
    {
        if (target is null)
        {
            device.SetRenderTarget(null);
        }
        else
        {
            // The one-target overload makes a new binding array every call; reuse ours.
            if (binding[0].RenderTarget != target)
            {
                binding[0] = new RenderTargetBinding(target);
            }

            device.SetRenderTargets(binding);
        }
        var width = target?.Width ?? device.PresentationParameters.BackBufferWidth;
        var height = target?.Height ?? device.PresentationParameters.BackBufferHeight;
        engine.Screen.Resize(width, height);
        device.Viewport = new Viewport(0, 0, width, height);
        var calls = 0;
        culled = 0;
        pass = engine.Rendering.BeginPass(); // nothing moves while a frame is drawn: a renderer's box serves every camera
        context.Pass = pass;
        var groups = engine.Rendering.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            groups[i].Refresh(engine.Rendering);
        }

        cameras.Clear();
        var all = engine.Rendering.Cameras;
        for (int i = 0; i < all.Count; i++)
        {
            cameras.Add(all[i]);
        }

        StableSort.Sort(cameras, default(CameraOrder));
        var first = cameras.Count > 0 ? cameras[0] : null;
        device.Clear(first is not null && first.ClearBackground && first.Viewport == new Vector4(0f, 0f, 1f, 1f) ? first.BackgroundColor : Color.Black);
        context.Time = engine.Time.Time;

        for (int c = 0; c < cameras.Count; c++)
        {
            calls += DrawCamera(engine, cameras[c], width, height, c == 0);
        }

        device.Viewport = new Viewport(0, 0, width, height);
        batch.Begin(Matrix.CreateOrthographicOffCenter(0f, width, 0f, height, -1f, 1f));
        context.PixelSize = 1f;
        context.View = new Vector4(0f, 0f, width, height);
        engine.Interface.Draw(context);
        batch.Flush();
        calls += batch.DrawCalls;
        DrawCalls = calls;
        Culled = culled;
    }

    private int DrawCamera(Engine engine, Camera camera, int width, int height, bool first)
    {
        var r = camera.PixelRect;
        var viewport = new Viewport(r.X, height - (r.Y + r.Height), r.Width, r.Height);
        device.Viewport = viewport;
        var centre = camera.Transform.Position;
        var halfH = camera.OrthographicSize;
        var halfW = halfH * r.Width / r.Height;
        batch.Begin(Matrix.CreateOrthographicOffCenter(centre.X - halfW, centre.X + halfW, centre.Y - halfH, centre.Y + halfH, -1f, 1f));
        context.PixelSize = 2f * halfH / r.Height;
        context.View = new Vector4(centre.X - halfW, centre.Y - halfH, centre.X + halfW, centre.Y + halfH);
        context.AlphaMultiplier = 1f;

        if (camera.ClearBackground && !(first && camera.Viewport == new Vector4(0f, 0f, 1f, 1f)))
        {
            Span<Vector2> box = stackalloc Vector2[4]
            {
                new(centre.X - halfW, centre.Y - halfH),
                new(centre.X + halfW, centre.Y - halfH),
                new(centre.X + halfW, centre.Y + halfH),
                new(centre.X - halfW, centre.Y + halfH),
            };
            context.FillConvex(box, camera.BackgroundColor);
        }

        visible.Clear();
        var all = engine.Rendering.Loose;
        var mask = camera.CullingMask;
        // Soft edges reach half a pixel past a shape's box; a pixel of slack keeps them.
        var slack = context.PixelSize;
        var viewMinX = centre.X - halfW - slack;
        var viewMaxX = centre.X + halfW + slack;
        var viewMinY = centre.Y - halfH - slack;
        var viewMaxY = centre.Y + halfH + slack;
        for (int i = 0; i < all.Count; i++)
        {
            var renderer = all[i];
            if ((mask & (1 << Math.Clamp(renderer.Object.Layer, 0, 31))) == 0 || !renderer.IsActiveAndEnabled)
            {
                continue;
            }

            // Skip what lies wholly outside the view.
            if (renderer.TryGetBounds(pass, out var b) && (b.Z < viewMinX || b.X > viewMaxX || b.W < viewMinY || b.Y > viewMaxY))
            {
                culled++;
                continue;
            }

            visible.Add(renderer);
        }

        // The groups of still shapes find their own members in view.
        var view = new Vector4(viewMinX, viewMinY, viewMaxX, viewMaxY);
        var groups = engine.Rendering.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            culled += groups[i].Collect(pass, view, mask, visible);
        }

        StableSort.Sort(visible, default(RendererOrder));
        for (int i = 0; i < visible.Count; i++)
        {
            try
            {
                visible[i].Draw(context);
            }
            catch (Exception e)
            {
                Services.Log.Error($"drawing {visible[i].GetType().Name} on '{visible[i].Object.Name}' failed: {e.Message}");
                visible[i].Enabled = false;
            }
        }

        batch.Flush();
        return batch.DrawCalls;
    }

    private readonly struct CameraOrder : IComparer<Camera>
    {
        public int Compare(Camera? x, Camera? y) => x!.Depth.CompareTo(y!.Depth);
    }

    private readonly struct RendererOrder : IComparer<Renderer>
    {
        public int Compare(Renderer? x, Renderer? y)
        {
            var c = x!.SortingLayer.CompareTo(y!.SortingLayer);
            if (c != 0)
            {
                return c;
            }

            c = x.SortingOrder.CompareTo(y.SortingOrder);
            if (c != 0)
            {
                return c;
            }

            // Farther (larger z) first.
            c = y.Transform.Position.Z.CompareTo(x.Transform.Position.Z);
            return c != 0 ? c : x.Serial.CompareTo(y.Serial);
        }
    }
}
