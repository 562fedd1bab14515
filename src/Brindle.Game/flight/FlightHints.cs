using Brindle.Platform.Core;

namespace Brindle.Flight;

/// <summary>Tells a newcomer what to do: let go while on the rope, then hold to thrust for a few seconds.</summary>
public sealed class FlightHints : Component
{
    public SceneObject? releaseHint;
    public SceneObject? thrustHint;
    public float thrustHintSeconds = 3f;

    private LongJump? swing;
    private float releasedAt = -1f;

    protected override void Update()
    {
        var playing = LevelController.gameState == LevelController.GameState.play;
        if (swing is null || swing.IsDestroyed)
        {
            swing = FindFirst<LongJump>();
        }

        var onRope = playing && swing is { detached: false };
        if (swing is { detached: true } && releasedAt < 0f)
        {
            releasedAt = Time.UnscaledTime;
        }

        releaseHint?.SetActive(onRope);
        thrustHint?.SetActive(playing && releasedAt >= 0f && Time.UnscaledTime - releasedAt < thrustHintSeconds);
    }
}
