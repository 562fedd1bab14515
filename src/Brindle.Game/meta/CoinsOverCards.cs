using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>
/// Shows the menus' flying coins over the pages and cards. The coins are the world's particles (pulled into
/// the corner, clinking at the catcher); the interface draws over the world, so a coin from the chest or the
/// result card would fly unseen behind the very card that paid it. This draws each live coin again, on a
/// canvas of its own above the others, at the same place and size. Its coins are made once, up front.
/// </summary>
public sealed class CoinsOverCards : Component
{
    /// <summary>At most this many coins are drawn over the cards (a credit sends 150 at the most).</summary>
    public const int MaxCoins = 160;

    public CoinParticles? coins;
    public Sprite? coinSprite;

    private readonly List<UIImage> images = new(MaxCoins);
    private Particle[] buffer = new Particle[MaxCoins];
    private Canvas? canvas;
    private Camera? mainCamera;
    private int shown;

    // The coins' parent, switched off while no coin flies: the interface then has nothing more to walk.
    private SceneObject? holder;

    /// <summary>How many coins are drawn over the cards this frame.</summary>
    public int Shown => shown;

    protected override void Start()
    {
        canvas = GetComponent<Canvas>();
        holder = Engine.CreateObject("Coins", Object);
        var area = holder.AddComponent<UIRect>();
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.SizeDelta = Vector2.Zero;
        for (int i = 0; i < MaxCoins; i++)
        {
            var coin = Engine.CreateObject("Coin", holder);
            var rect = coin.AddComponent<UIRect>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            var image = coin.AddComponent<UIImage>();
            image.Sprite = coinSprite;
            image.RaycastTarget = false;
            image.Enabled = false;
            images.Add(image);
        }

        holder.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var effect = coins?.ps;
        var camera = MainCamera();
        var n = 0;
        if (effect is not null && !effect.IsDestroyed && effect.ParticleCount > 0 && camera is not null && canvas is not null)
        {
            n = Math.Min(effect.GetParticles(buffer), images.Count);
            if (n > 0 && holder is { ActiveSelf: false })
            {
                holder.SetActive(true);
            }

            var scale = MathF.Max(canvas.ScaleFactor, 1e-4f);
            var unitsPerWorld = 1f / (MathF.Max(camera.WorldPerPixel, 1e-6f) * scale);
            var centre = new Vector2(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.5f);
            for (int i = 0; i < n; i++)
            {
                ref readonly var p = ref buffer[i];
                var world = effect.SimulationToWorld(p.Position);
                var screen = camera.WorldToScreenPoint(new Vector3(world, 0f));
                var image = images[i];
                var rect = image.Rect;
                var at = (new Vector2(screen.X, screen.Y) - centre) / scale;
                var size = p.Size * unitsPerWorld;
                if (rect.AnchoredPosition != at)
                {
                    rect.AnchoredPosition = at;
                }

                if (rect.SizeDelta.X != size)
                {
                    rect.SizeDelta = new Vector2(size, size);
                }

                image.Transform.LocalRotation = p.Rotation;
                image.Color = p.Color;
                image.Enabled = true;
            }
        }

        for (int i = n; i < shown; i++)
        {
            images[i].Enabled = false;
        }

        if (n == 0 && shown > 0)
        {
            holder?.SetActive(false);
        }

        shown = n;
    }

    private Camera? MainCamera()
    {
        if (mainCamera is null || mainCamera.IsDestroyed)
        {
            mainCamera = FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        }

        return mainCamera;
    }
}
