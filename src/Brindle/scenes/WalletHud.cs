using Brindle.Content.Art;
using Brindle.Content.Sound;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// The coin counter in the top-left corner, to the right of the pause button, with the spent-coins text
/// under it; and the two coin effects that fly credits into that corner: the menus' from the middle of the
/// view, the flight's from the character.
/// </summary>
public static class WalletHud
{
    /// <summary>The object layer of the corner catcher, which touches nothing in the physics world.</summary>
    public const int CatcherLayer = 13;

    /// <summary>The catcher's radius in world units: wide enough that a fast coin cannot skip past it in a step.</summary>
    public const float CatcherRadius = 2f;

    public static readonly Vector2 IconPosition = new(275f, -150f);
    public static readonly Vector2 CountPosition = new(332f, -150f);
    public static readonly Vector2 SpentPosition = new(332f, -212f);

    private static Sprite? coinSprite;

    /// <summary>A gold coin with a lighter rim, for the flying coins and the pickups.</summary>
    public static Sprite CoinSprite => coinSprite ??= new Sprite(CoinPicture(64));

    public static CurrencyCounter Build(Engine engine, SceneObject canvas)
    {
        var wallet = engine.CreateObject("Wallet", canvas);
        wallet.AddComponent<UIRect>().Stretch();

        var icon = engine.CreateObject("Coin", wallet);
        icon.AddComponent<UIRect>().Place(UiKit.TopLeft, IconPosition, new Vector2(92f, 92f), new Vector2(0.5f, 0.5f));
        InterfaceIcons.Build(IconKind.Coin, icon, 92f, Palette.Gold);

        var count = UiKit.Text(engine, wallet, "Coins", UiKit.TopLeft, CountPosition, new Vector2(320f, 100f), 78f, Palette.UiRecord, bold: true, alignment: TextAlignment.MiddleLeft);
        count.Rect.Pivot = new Vector2(0f, 0.5f);
        count.OutlineWidth = 6f;
        count.RaycastTarget = false;

        var spent = UiKit.Text(engine, wallet, "Coins Spent", UiKit.TopLeft, SpentPosition, new Vector2(320f, 64f), 52f, Palette.UiWarning, bold: true, alignment: TextAlignment.MiddleLeft);
        spent.Rect.Pivot = new Vector2(0f, 0.5f);
        spent.RaycastTarget = false;

        var sound = count.Object.AddComponent<AudioSource>();
        sound.Clip = SoundBank.Shared.Coins;
        sound.PlayOnAwake = false;

        var counter = count.Object.AddComponent<CurrencyCounter>();
        counter.removeCoinsText = spent;

        var catcher = BuildCatcher(engine);
        var menuCoins = BuildEffect(engine, "Coin Particles", catcher, followPlayer: false);
        counter.levelUpParticles = BuildEffect(engine, "Level Up Particles", catcher, followPlayer: true);
        BuildOverlay(engine, menuCoins);
        return counter;
    }

    /// <summary>Above every canvas: the menus' coins, drawn again over the card or page that paid them.</summary>
    public const string OverlayName = "Coins Over Cards";

    private static void BuildOverlay(Engine engine, CoinParticles coins)
    {
        var obj = engine.CreateObject(OverlayName);
        obj.AddComponent<Canvas>().SortingOrder = 100;
        var overlay = obj.AddComponent<CoinsOverCards>();
        overlay.coins = coins;
        overlay.coinSprite = CoinSprite;
    }

    /// <summary>The next credit's coins come out of <paramref name="widget"/> (the chest, the collect button).</summary>
    public static void PayFrom(Engine engine, SceneObject widget)
    {
        // The run's list, kept from one collect to the next.
        var list = GameRun.Current.coinSpouts;
        list.Clear();
        engine.FindAll(list);
        foreach (var spout in list)
        {
            if (!spout.followPlayer)
            {
                spout.PayFrom(widget);
            }
        }

        list.Clear();
    }

    /// <summary>The collider the coins fly into; the effects keep it at the corner of the view.</summary>
    private static CircleCollider BuildCatcher(Engine engine)
    {
        for (int layer = 0; layer < PhysicsWorld.LayerCount; layer++)
        {
            engine.Physics.SetLayerCollision(CatcherLayer, layer, false);
        }

        var catcher = engine.CreateObject("Coin Catcher");
        catcher.Layer = CatcherLayer;
        var collider = catcher.AddComponent<CircleCollider>();
        collider.Radius = CatcherRadius;
        collider.IsTrigger = true;
        return collider;
    }

    private static CoinParticles BuildEffect(Engine engine, string name, CircleCollider catcher, bool followPlayer)
    {
        var obj = engine.CreateObject(name);

        // Drawn by the main camera only, like the scenery: on the minimap the coins would be tiny dots.
        obj.Layer = WorldBuilder.SceneryLayer;
        var fx = obj.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Looping = false;
        fx.RateOverTime = 0f;
        fx.SimulationSpace = ParticleSpace.World;
        fx.EmitterShape = EmitterShape.Circle;
        fx.EmitterRadius = 0.4f;
        fx.StartSpeed = new FloatRange(5f, 11f);
        fx.StartLifetime = new FloatRange(2.6f, 3.2f);
        fx.StartRotation = new FloatRange(0f, 360f);
        fx.GravityModifier = 0f;
        fx.Drag = 0.6f;
        fx.MaxParticles = 400;
        fx.Sprite = CoinSprite;
        fx.SortingLayer = WorldArt.EffectLayer + 10;

        // In game time, like the pull of each physics step: paused, the coins hang where they are.
        fx.CollisionColliders.Add(catcher);
        fx.CollisionResponse = ParticleCollisionResponse.Kill;

        var coins = obj.AddComponent<CoinParticles>();
        coins.particleCollider = catcher.Object;
        coins.coinSFX.Add(SoundBank.Shared.Coin);
        obj.AddComponent<CoinSpout>().followPlayer = followPlayer;
        return coins;
    }

    /// <summary>A gold disc with a darker edge, a lighter rim inside it and a glint on the face.</summary>
    private static Picture CoinPicture(int pixels)
    {
        var half = pixels * 0.5f;
        var face = Palette.Gold.ToVector4();
        var rim = new Color(255, 236, 140).ToVector4();
        var edge = Palette.GoldDark.ToVector4();
        var picture = Picture.Generate("coin", pixels, pixels, (x, y) =>
        {
            var dx = x + 0.5f - half;
            var dy = y + 0.5f - half;
            var d = MathF.Sqrt((dx * dx) + (dy * dy)) / (half - 1f);
            var alpha = Math.Clamp((1f - d) * (half - 1f), 0f, 1f);
            Vector4 c;
            if (d > 0.86f)
            {
                c = edge;
            }
            else if (d > 0.66f)
            {
                c = rim;
            }
            else
            {
                // The face darkens a little towards its lower right, with a glint up and left.
                var shade = 1f - (0.12f * ((dx - dy) / half));
                c = new Vector4(face.X * shade, face.Y * shade, face.Z * shade, 1f);
                var gx = (dx / half) + 0.28f;
                var gy = (dy / half) + 0.28f;
                if ((gx * gx) + (gy * gy) < 0.02f)
                {
                    c = Vector4.Lerp(c, Vector4.One, 0.7f);
                }
            }

            return new Color(Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f), alpha);
        });
        return picture;
    }
}
