using Brindle.Flight;
using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>
/// Keeps a coin effect where its coins should come from: the middle of the view, or, for the flight's
/// effect, the character while it flies.
/// </summary>
public sealed class CoinSpout : Component
{
    public bool followPlayer;

    private SceneObject? player;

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

        var c = camera.Transform.Position;
        return new Vector2(c.X, c.Y);
    }
}
