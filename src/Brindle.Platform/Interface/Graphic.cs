using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Interface;

/// <summary>A visible interface element: drawn in its rectangle, in the order of the object tree.</summary>
public abstract class Graphic : Component, IAlphaTarget
{
    private UIRect? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's opacity, 0 to 1.</summary>
    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = new Color(Color.R, Color.G, Color.B, (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f));
    }

    /// <summary>Catches the pointer (a button's picture does; a label over it usually not).</summary>
    public bool RaycastTarget { get; set; } = true;

    public UIRect Rect => rect ??= Object.GetComponent<UIRect>() ?? Object.AddComponent<UIRect>();

    /// <summary>A widget's state colour, multiplied in (set by buttons and the like).</summary>
    internal Color Tint { get; set; } = Color.White;

    internal Color FinalColor
    {
        get
        {
            if (Tint == Color.White)
            {
                return Color;
            }

            return new Color(Color.ToVector4() * Tint.ToVector4());
        }
    }

    protected override void Awake() => _ = Rect;

    internal abstract void DrawInterface(DrawContext context, in Affine2 m, Vector4 rect, float canvasScale);
}
