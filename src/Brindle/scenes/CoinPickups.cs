using Brindle.Content.Art;
using Brindle.Content.Sound;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// Coins hanging in the air along the flight path, in rows and arcs at heights a flight passes through,
/// each a trigger the character collects by flying through it.
/// </summary>
public static class CoinPickups
{
    /// <summary>The pickups' object layer: it touches the character's layer and nothing else.</summary>
    public const int PickupLayer = 12;

    /// <summary>The pickup's width and its trigger's radius, in world units.</summary>
    public const float CoinSize = 0.9f;

    public const float TriggerRadius = 0.55f;

    /// <summary>A group of coins: a row (flat) or an arc (rise above its ends), starting at x, at height y.</summary>
    public readonly record struct Group(float X, float Y, int Count, float Spacing, float Rise, int Coins);

    /// <summary>
    /// The groups in flight order. The first ones sit where an ordinary release carries the character; the
    /// higher and farther ones reward the jetpack and a good swing. A group of five pays a few coins in all.
    /// </summary>
    public static readonly Group[] Groups =
    {
        new(18f, 17.5f, 5, 1.6f, 1f, 1),
        new(34f, 26f, 6, 1.6f, 3f, 1),
        new(44f, 21f, 5, 1.7f, 0f, 1),
        new(60f, 15f, 5, 1.6f, 0f, 1),
        new(72f, 32f, 7, 1.5f, 4f, 1),
        new(92f, 12f, 6, 1.8f, 3f, 1),
        new(110f, 24f, 5, 1.7f, 0f, 1),
        new(130f, 40f, 6, 1.6f, 4f, 2),
        new(150f, 10f, 6, 1.8f, 3f, 1),
        new(175f, 22f, 5, 1.7f, 0f, 2),
        new(200f, 36f, 7, 1.6f, 5f, 2),
        new(230f, 14f, 5, 1.8f, 0f, 2),
        new(260f, 28f, 6, 1.7f, 4f, 2),
        new(295f, 8f, 6, 1.8f, 2f, 2),
        new(330f, 40f, 7, 1.6f, 5f, 3),
        new(370f, 20f, 5, 1.8f, 0f, 3),
        new(420f, 32f, 7, 1.7f, 5f, 5),
    };

    public static SceneObject Build(Engine engine)
    {
        for (int layer = 0; layer < PhysicsWorld.LayerCount; layer++)
        {
            engine.Physics.SetLayerCollision(PickupLayer, layer, layer == CharacterTemplate.PlayerLayer);
        }

        var root = engine.CreateObject("Coin Pickups");
        var coins = root.AddComponent<CoinPickupGroup>();
        var index = 0;
        foreach (var group in Groups)
        {
            for (int i = 0; i < group.Count; i++)
            {
                // An arc is a parabola through its two ends, highest in the middle.
                var u = group.Count > 1 ? (i / (float)(group.Count - 1) * 2f) - 1f : 0f;
                var at = new Vector2(group.X + (i * group.Spacing), group.Y + (group.Rise * (1f - (u * u))));
                var (pickup, spin) = BuildCoin(engine, root, at, group.Coins, index++);
                coins.Add(pickup, spin);
            }
        }

        return root;
    }

    /// <summary>One pickup: sprite, trigger, its sound and the coins it pays.</summary>
    public static CoinCollectible Coin(Engine engine, SceneObject? parent, Vector2 at, int coins, int index = 0) =>
        BuildCoin(engine, parent, at, coins, index).Pickup;

    private static (CoinCollectible Pickup, CoinSpin Spin) BuildCoin(Engine engine, SceneObject? parent, Vector2 at, int coins, int index)
    {
        var obj = engine.CreateObject("Coin Pickup", parent);
        obj.Transform.Position = new Vector3(at, 0f);
        obj.Layer = PickupLayer;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Shape = ShapeKind.Sprite;
        sprite.Sprite = WalletHud.CoinSprite;
        sprite.UseSizeForSprite = true;
        sprite.Size = new Vector2(CoinSize);
        sprite.SortingLayer = WorldArt.CharacterLayer - 1;
        var trigger = obj.AddComponent<CircleCollider>();
        trigger.Radius = TriggerRadius;
        trigger.IsTrigger = true;
        var sound = obj.AddComponent<AudioSource>();
        sound.Clip = SoundBank.Shared.Coin;
        sound.PlayOnAwake = false;
        sound.Volume = SoundVolume.sfxVolume;
        var pickup = obj.AddComponent<CoinCollectible>();
        pickup.coinAmount = coins;

        // A coin does not find its own sound; it is handed this one.
        pickup.audioSource = sound;
        var spin = obj.AddComponent<CoinSpin>();
        spin.phase = index * 0.37f;
        return (pickup, spin);
    }
}
