using Brindle.Character;
using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>
/// A handful of hazards along the road, built before the flight and used again and again: a piece the camera
/// has passed by <see cref="passedDistance"/> moves on to the next spot ahead, a random spacing after the last,
/// and is made whole again if it had gone off. However long the flight, the row never grows.
/// </summary>
public sealed class HazardRow : Component
{
    public List<SceneObject> pieces = new();

    /// <summary>x of the first spot.</summary>
    public float firstPos = 60f;
    public float minSpacing = 40f;
    public float maxSpacing = 90f;
    public float passedDistance = 60f;

    /// <summary>x of the next free spot.</summary>
    public float nextPos;

    protected override void Start()
    {
        nextPos = firstPos;
        for (int i = 0; i < pieces.Count; i++)
        {
            PlaceNext(pieces[i]);
        }
    }

    protected override void Update()
    {
        var camera = Engine.Rendering.Main;
        if (camera is null)
        {
            return;
        }

        var cameraX = camera.Transform.Position.X;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (!piece.IsDestroyed && cameraX > piece.Transform.Position.X + passedDistance)
            {
                PlaceNext(piece);
            }
        }
    }

    private void PlaceNext(SceneObject piece)
    {
        var p = piece.Transform.Position;
        piece.Transform.Position = new Vector3(nextPos, p.Y, p.Z);
        piece.GetComponent<ExplosiveObject>()?.Rearm();
        var spacing = Random.Range(minSpacing, maxSpacing);
        nextPos += spacing > 0f ? spacing : 1f;
    }
}
