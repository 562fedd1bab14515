using Microsoft.Xna.Framework;
using Brindle.Platform.Core;

namespace Brindle.Platform.Interface;

/// <summary>
/// The root of an interface: laid out at a reference resolution (1920x1080 by default) and scaled to fit the
/// screen, blending between matching the width and matching the height. Its children's world positions
/// are screen pixels (origin bottom left).
/// </summary>
public sealed class Canvas : Component
{
    private bool scaleKnown;
    private ScaleInputs scaleInputs;
    private float scale;
    private bool laidOut;
    private bool laidOutWithRect;
    private Vector4 laidOutRect;

    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 matches the width, 1 the height; between, a logarithmic blend of the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// The whole reference area always fits the screen: the scale is the smaller of width and height's, and
    /// the canvas grows in the other direction (a 4:3 or a tall window gets a taller canvas, not a narrower
    /// one). <see cref="MatchWidthOrHeight"/> is then not used.
    /// </summary>
    public bool Expand { get; set; }

    /// <summary>Canvases draw from low order to high, over the world.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            // Asked for by every element that measures itself: worked out again only when an input changed.
            var screen = Engine.Screen;
            var key = new ScaleInputs(screen.Width, screen.Height, ReferenceResolution, Expand ? -1f : MatchWidthOrHeight);
            if (!scaleKnown || key != scaleInputs)
            {
                var logWidth = MathF.Log2(screen.Width / ReferenceResolution.X);
                var logHeight = MathF.Log2(screen.Height / ReferenceResolution.Y);
                scale = Expand
                    ? MathF.Pow(2f, MathF.Min(logWidth, logHeight))
                    : MathF.Pow(2f, MathHelper.Lerp(logWidth, logHeight, Math.Clamp(MatchWidthOrHeight, 0f, 1f)));
                scaleInputs = key;
                scaleKnown = true;
            }

            return scale;
        }
    }

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Engine.Screen.Width / s, Engine.Screen.Height / s);
        }
    }

    /// <summary>Lays out every element of this canvas now (the interface does it each frame anyway).</summary>
    public void ForceUpdate() => Engine.Interface.Layout(this);

    /// <summary>Canvas units to screen pixels: the canvas sits centred on the screen at its scale.</summary>
    internal void PlaceOnScreen()
    {
        // Written only when they differ: a write tells the whole interface below that it moved (its kept world
        // poses are worked out again), and the screen's size and the scale seldom change between frames.
        var s = ScaleFactor;
        var scale = new Vector3(s, s, 1f);
        var centre = new Vector3(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.5f, 0f);
        if (!SameBits(Transform.LocalScale, scale))
        {
            Transform.LocalScale = scale;
        }

        if (!SameBits(Transform.LocalPosition, centre))
        {
            Transform.LocalPosition = centre;
        }

        if (BitConverter.SingleToInt32Bits(Transform.LocalRotation) != 0)
        {
            Transform.LocalRotation = 0f;
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>Notes the rectangle the canvas hands its elements; true when it is not what it was.</summary>
    internal bool TakeRect(bool hasRect, Vector4 rect)
    {
        var changed = !laidOut || hasRect != laidOutWithRect || rect != laidOutRect;
        laidOut = true;
        laidOutWithRect = hasRect;
        laidOutRect = rect;
        return changed;
    }

    protected override void Awake()
    {
        if (Object.GetComponent<UIRect>() is null)
        {
            Object.AddComponent<UIRect>();
        }
    }

    protected override void OnEnable() => Engine.Interface.Add(this);

    protected override void OnDisable() => Engine.Interface.Remove(this);

    private readonly record struct ScaleInputs(int Width, int Height, Vector2 Reference, float Match);
}
