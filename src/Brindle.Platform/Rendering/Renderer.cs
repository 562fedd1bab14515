using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// Something a camera draws. Renderers are drawn by sorting layer, then order in the layer, then depth
/// (farther first), then creation. Switching the component off hides it while the object stays active.
/// </summary>
public abstract class Renderer : Component, IAlphaTarget
{
    private static int nextSerial;

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's opacity, 0 to 1.</summary>
    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = new Color(Color.R, Color.G, Color.B, (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f));
    }

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Shown while the component is enabled.</summary>
    public bool Visible
    {
        get => Enabled;
        set => Enabled = value;
    }

    internal int Serial { get; private set; } = Interlocked.Increment(ref nextSerial);

    /// <summary>
    /// Draws over everything made so far that it ties with (same layer, order and depth), as if just made:
    /// for a kept copy of a tree that is put back into the scene in place of a fresh one.
    /// </summary>
    public void DrawAsNew() => Serial = Interlocked.Increment(ref nextSerial);

    protected override void OnEnable()
    {
        Registered = true;
        Engine.Rendering.Add(this);
    }

    protected override void OnDisable()
    {
        Registered = false;
        Engine.Rendering.Remove(this);
    }

    /// <summary>Switched on and listed with the engine's renderers.</summary>
    internal bool Registered { get; private set; }

    /// <summary>The group of still shapes that finds this renderer for the cameras, or null when they test it themselves.</summary>
    internal StaticRenderGroup? Group { get; set; }

    // The box as found in one draw pass, for the pass's other cameras.
    private int boundsPass = -1;
    private bool hasBounds;
    private Vector4 passBounds;

    /// <summary>The box of <see cref="TryGetBounds"/>, found once per draw pass however many cameras ask.</summary>
    internal bool TryGetBounds(int pass, out Vector4 bounds)
    {
        if (pass != boundsPass)
        {
            hasBounds = TryGetBounds(out passBounds);
            boundsPass = pass;
        }

        bounds = passBounds;
        return hasBounds;
    }

    /// <summary>
    /// A box in the world (min x, min y, max x, max y) that holds everything this renderer draws, so cameras
    /// can skip what they cannot see; false when it cannot tell (then it is always drawn).
    /// </summary>
    internal virtual bool TryGetBounds(out Vector4 bounds)
    {
        bounds = default;
        return false;
    }

    /// <summary>Adds this renderer's geometry to the frame.</summary>
    internal virtual void Draw(DrawContext context)
    {
    }
}
