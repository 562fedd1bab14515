using Brindle.Flight;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>
/// Keeps a coin effect where its coins should come from: the middle of the view, or, for the flight's
/// effect, the character while it flies. A widget that pays (the chest, the result's collect button, an
/// advert's offer) can have the next credit's coins come out of itself instead: see <see cref="PayFrom"/>.
/// </summary>
public sealed class CoinSpout : Component
{
    /// <summary>Real seconds a payer waits for its credit (an advert plays first) before it is forgotten.</summary>
    public const float PayerWaitSeconds = 120f;

    public bool followPlayer;

    private SceneObject? player;
    private CurrencyCounter? counter;
    private Vector2 payerScreenPoint;
    private bool payerArmed;
    private bool paying;
    private float armedAt;

    /// <summary>Whether the next credit's coins come out of a paying widget.</summary>
    public bool HasPayer => payerArmed;

    /// <summary>
    /// The coins of the next credit fly out of this widget (the middle of its rectangle, as it is on the
    /// screen now), until they are all out.
    /// </summary>
    public void PayFrom(SceneObject widget)
    {
        var rect = widget.GetComponent<UIRect>();
        if (rect is null)
        {
            return;
        }

        var box = rect.ScreenBounds();
        payerScreenPoint = new Vector2(box.X + (box.Width * 0.5f), box.Y + (box.Height * 0.5f));
        (payerArmed, paying, armedAt) = (true, false, Time.UnscaledTime);

        // A credit paid by this very click sends its first coin this frame, before the spout's own move.
        if (!followPlayer || LevelController.gameState != LevelController.GameState.play)
        {
            LateUpdate();
        }
    }

    protected override void LateUpdate()
    {
        var at = Source();
        if (at is { } p)
        {
            Transform.Position = new Vector3(p.X, p.Y, 0f);
        }
    }

    private Vector2? Source()
    {
        if (followPlayer && LevelController.gameState == LevelController.GameState.play)
        {
            if (player is null || player.IsDestroyed)
            {
                player = FindWithTag("PlayerBody");
            }

            if (player is not null)
            {
                var p = player.Transform.Position;
                return new Vector2(p.X, p.Y);
            }
        }

        var camera = Engine.Rendering.Main;
        if (camera is null)
        {
            return null;
        }

        if (payerArmed && FromPayer())
        {
            var world = camera.ScreenToWorldPoint(new Vector3(payerScreenPoint, 0f));
            return new Vector2(world.X, world.Y);
        }

        var c = camera.Transform.Position;
        return new Vector2(c.X, c.Y);
    }

    /// <summary>The payer holds while its credit's coins are going out, and waits a while for them to start.</summary>
    private bool FromPayer()
    {
        if (counter is null || counter.IsDestroyed)
        {
            counter = FindFirst<CurrencyCounter>();
        }

        var sending = counter is not null && CurrencyCounter.rewardAmount > 0 && counter.emittedCurrencyAmount < CurrencyCounter.rewardAmount;
        if (sending)
        {
            paying = true;
            return true;
        }

        if (paying || Time.UnscaledTime - armedAt > PayerWaitSeconds)
        {
            payerArmed = paying = false;
            return false;
        }

        return true;
    }
}
