using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>
/// The minimap's camera: it hangs over the character's body each physics step. While a card it would stand
/// on is up (the result), the map and its frame step aside, since the camera draws wherever its corner is.
/// </summary>
public sealed class Minimap : Component
{
    public SceneObject? trackedObject;
    public float cameraDistance = 10f;

    /// <summary>Cards that hide the map while they show.</summary>
    public List<SceneObject> hiddenBy = new();

    /// <summary>The interface's rim and caption round the map, hidden with it.</summary>
    public SceneObject? frame;

    public bool Hidden { get; private set; }

    protected override void LateUpdate()
    {
        var covered = false;
        for (int i = 0; i < hiddenBy.Count; i++)
        {
            // A card that waits before it fades in covers the map only once it starts to show.
            covered |= hiddenBy[i] is { IsDestroyed: false, ActiveInHierarchy: true } card && card.GetComponent<Platform.Interface.CanvasGroup>() is not { Alpha: <= 0f };
        }

        if (covered == Hidden)
        {
            return;
        }

        Hidden = covered;
        if (Object.GetComponent<Camera>() is { } camera)
        {
            camera.Enabled = !covered;
        }

        frame?.SetActive(!covered);
    }

    protected override void Start() => trackedObject = FindWithTag("PlayerBody");

    protected override void FixedUpdate()
    {
        if (trackedObject is null || trackedObject.IsDestroyed)
        {
            trackedObject = FindWithTag("PlayerBody");
            if (trackedObject is null)
            {
                return;
            }
        }

        var p = trackedObject.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, -cameraDistance);
    }
}
