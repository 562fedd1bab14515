using Brindle.Character;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>
/// Power poles along the road with their wires sagging from each pole to the next. The poles are built before
/// the flight: one the camera has passed moves on to stand after the last, and its wires are hung back to that
/// one, so however long the flight, the line never grows.
/// </summary>
public sealed class PoleRow : Component
{
    /// <summary>The poles, each with its wires (sagging lines whose far end is on the pole) under it.</summary>
    public List<SceneObject> poles = new();
    public float firstPos;
    public float spacing = 32f;
    public float passedDistance = 40f;

    // Where in the list the row begins: the pole farthest behind.
    private int first;

    protected override void Start()
    {
        for (int i = 0; i < poles.Count; i++)
        {
            var p = poles[i].Transform.Position;
            poles[i].Transform.Position = new Vector3(firstPos + (i * spacing), p.Y, p.Z);
            Hang(poles[i], i > 0 ? poles[i - 1] : null);
        }
    }

    protected override void Update()
    {
        var camera = Engine.Rendering.Main;
        if (camera is null || poles.Count < 2)
        {
            return;
        }

        var cameraX = camera.Transform.Position.X;
        var rear = poles[first];
        if (cameraX <= rear.Transform.Position.X + passedDistance)
        {
            return;
        }

        var last = poles[(first + poles.Count - 1) % poles.Count];
        var p = rear.Transform.Position;
        rear.Transform.Position = new Vector3(last.Transform.Position.X + spacing, p.Y, p.Z);
        Hang(rear, last);
        first = (first + 1) % poles.Count;

        // The new rear pole has nothing behind it to hang from.
        Hang(poles[first], null);
    }

    /// <summary>
    /// Hangs the wires of <paramref name="pole"/> back to <paramref name="previous"/> (none: no wires). A pole's
    /// first children are the ends its wires hang from, and its wire k ends at its own end k.
    /// </summary>
    private static void Hang(SceneObject pole, SceneObject? previous)
    {
        var t = pole.Transform;
        var wire = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var line = t.GetChild(i).Object.GetComponent<LineSlacking>();
            if (line is null)
            {
                continue;
            }

            line.startPoint = previous is not null && wire < previous.Transform.ChildCount ? previous.Transform.GetChild(wire).Object : null;
            wire++;
            if (line.GetComponent<LineRenderer>() is { } renderer)
            {
                renderer.Enabled = line.startPoint is not null;
            }
        }
    }
}
