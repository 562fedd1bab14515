using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>Turns a pickup's coin about its upright axis and bobs it a little, by its sprite alone.</summary>
public sealed class CoinSpin : Component
{
    /// <summary>Turns per second.</summary>
    public float spinRate = 0.6f;

    /// <summary>Bob height as a share of the coin's size.</summary>
    public float bob = 0.12f;

    public float phase;

    private SpriteRenderer? sprite;
    private Vector2 size;

    protected override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        size = sprite?.Size ?? Vector2.One;
    }

    protected override void Update() => Turn();

    /// <summary>The frame's turn and bob; the coins' group calls it straight for the coins in view.</summary>
    internal void Turn()
    {
        if (sprite is null || !sprite.Enabled)
        {
            return;
        }

        var t = Time.Time + phase;

        // Never quite edge-on, so the coin does not vanish as it turns.
        var turn = MathF.Max(0.15f, MathF.Abs(MathF.Cos(t * spinRate * MathF.Tau)));
        sprite.Size = new Vector2(size.X * turn, size.Y);
        sprite.Pivot = new Vector2(0.5f, 0.5f + (bob * MathF.Sin(t * 2.2f)));
    }
}
