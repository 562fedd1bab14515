/*
 * Start builds two line renderers on objects of their own, and LateUpdate pins each from a point
 * halfWidth to one side of this object, in its local space, to the harness. The cords are switched
 * on and off together with this component.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Character;

/// <summary>Draws the parachute's cords from the canopy's rim down to the harness on the character.</summary>
public sealed class ParachuteCords : Component
{
    public SceneObject? harness;
    public float halfWidth = 1.25f;
    public Color color = new(60, 50, 45);

    private LineRenderer? left;
    private LineRenderer? right;

    protected override void Start()
    {
        left = Cord("left cord");
        right = Cord("right cord");
    }

    protected override void LateUpdate()
    {
        if (harness is null || left is null || right is null)
        {
            return;
        }

        var h = harness.Transform.Position;
        var scale = Transform.LossyScale.X;
        left.SetPosition(0, Transform.TransformPoint(new Vector3(-halfWidth, 0f, 0f)));
        left.SetPosition(1, h);
        right.SetPosition(0, Transform.TransformPoint(new Vector3(halfWidth, 0f, 0f)));
        right.SetPosition(1, h);
        // Opacity follows the horizontal scale, so the cords fade in as the canopy grows: 0.5 is
        // half visible, 1 or more fully.
        left.Alpha = Math.Clamp(scale, 0f, 1f);
        right.Alpha = left.Alpha;
    }

    private LineRenderer Cord(string name)
    {
        // The cords hang on objects of their own, outside the canopy, so they do not shrink with it.
        var obj = Engine.CreateObject(name, Object.Transform.Parent);
        var line = obj.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.Width = 0.025f;
        line.StartColor = color;
        line.EndColor = color;
        line.SortingLayer = 9;
        return line;
    }

    /// <summary>
    /// The cords are not children of this object, so they would stay visible without this.
    /// </summary>
    protected override void OnDisable()
    {
        left?.Object.SetActive(false);
        right?.Object.SetActive(false);
    }

    /// <summary>
    /// If this runs before Start has made the cords, both fields are null and nothing happens.
    /// </summary>
    protected override void OnEnable()
    {
        left?.Object.SetActive(true);
        right?.Object.SetActive(true);
    }
}
