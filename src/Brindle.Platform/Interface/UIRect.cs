using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Interface;

/// <summary>
/// The rectangle of an interface element, in canvas units (the canvas's reference pixels). Its anchors are
/// fractions of the parent rectangle; its pivot is the point (fractions of its own size) that
/// <see cref="AnchoredPosition"/> places relative to the anchors. Moving the object's transform by code moves
/// the anchored position along with it.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;
    private Vector2 lastWritten;
    private bool written;

    // The canvas on this object, as last looked up at the object's components version (0: not yet).
    private Canvas? ownCanvas;
    private int ownCanvasVersion;

    /// <summary>The object's rectangle: a lookup kept on the object until its components change.</summary>
    internal static UIRect? Of(SceneObject obj)
    {
        if (obj.KeptRectVersion != obj.ComponentsVersion)
        {
            obj.KeptRect = obj.GetComponent<UIRect>();
            obj.KeptRectVersion = obj.ComponentsVersion;
        }

        return obj.KeptRect;
    }

    /// <summary>The canvas on this object (a canvas root's rectangle is the canvas's size), or null.</summary>
    private Canvas? OwnCanvas
    {
        get
        {
            if (ownCanvasVersion != Object.ComponentsVersion)
            {
                ownCanvas = Object.GetComponent<Canvas>();
                ownCanvasVersion = Object.ComponentsVersion;
            }

            return ownCanvas;
        }
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            anchorMin = value;
            Transform.MarkLayout();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            anchorMax = value;
            Transform.MarkLayout();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            pivot = value;
            Transform.MarkLayout();
        }
    }

    /// <summary>Size beyond the anchored area (with equal anchors, simply the size).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            sizeDelta = value;
            Transform.MarkLayout();
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }

        set
        {
            Sync();
            anchoredPosition = value;
            Apply();
        }
    }

    /// <summary>The parent's rectangle, or null under the canvas root.</summary>
    public UIRect? ParentRect => Transform.Parent is { } parent ? Of(parent.Object) : null;

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var canvas = OwnCanvas;
            if (canvas is not null)
            {
                return canvas.CanvasSize;
            }

            var parent = ParentRect;
            var parentSize = parent?.Size ?? Vector2.Zero;
            return ((anchorMax - anchorMin) * parentSize) + sizeDelta;
        }
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rectangle in its own space: the pivot is the origin. (x, y) is the bottom left corner.</summary>
    public Vector4 Rect
    {
        get => RectOfSize(Size);
    }

    /// <summary>Places the rectangle with fixed anchors and size in one go.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        sizeDelta = size;
        Transform.MarkLayout();
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, less a margin on each side.</summary>
    public UIRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        Transform.MarkLayout();
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Sets the size whatever the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        sizeDelta = size - ((anchorMax - anchorMin) * parentSize);
        Transform.MarkLayout();
    }

    /// <summary>Whether a screen point (pixels, origin bottom left) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var local = Transform.InverseTransformPoint(new Vector3(screen, Transform.Position.Z));
        var r = Rect;
        return local.X >= r.X && local.X <= r.X + r.Z && local.Y >= r.Y && local.Y <= r.Y + r.W;
    }

    /// <summary>The rectangle's corners on the screen (pixels): bottom left, bottom right, top right, top left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        corners[0] = Screen(r.X, r.Y);
        corners[1] = Screen(r.X + r.Z, r.Y);
        corners[2] = Screen(r.X + r.Z, r.Y + r.W);
        corners[3] = Screen(r.X, r.Y + r.W);
    }

    /// <summary>The rectangle's bounds on the screen in pixels (origin bottom left).</summary>
    public Rectangle ScreenBounds()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        var minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        var maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        var minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        var maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rectangle((int)MathF.Floor(minX), (int)MathF.Floor(minY), (int)MathF.Ceiling(maxX - minX), (int)MathF.Ceiling(maxY - minY));
    }

    /// <summary>Writes the layout into the transform from the parent's rectangle, and marks it for the layout pass.</summary>
    internal void Apply()
    {
        if (OwnCanvas is not null)
        {
            return;
        }

        var parent = ParentRect;
        Apply(parent is not null, parent?.Rect ?? default);
        Transform.MarkLayout();
    }

    /// <summary>
    /// The layout pass's <see cref="Apply()"/>, told the parent's rectangle (if the parent has one) instead of
    /// asking up the tree for it; gives back this rectangle for the children. Same arithmetic, same results.
    /// </summary>
    internal Vector4 Apply(bool parentHasRect, Vector4 parentRect)
    {
        if (OwnCanvas is { } canvas)
        {
            return RectOfSize(canvas.CanvasSize);
        }

        Sync();

        Vector2 local;
        Vector2 parentSize;
        if (!parentHasRect)
        {
            local = anchoredPosition;
            parentSize = Vector2.Zero;
        }
        else
        {
            var pr = parentRect;
            var ps = new Vector2(pr.Z, pr.W);
            var reference = anchorMin + ((anchorMax - anchorMin) * pivot);
            local = new Vector2(pr.X, pr.Y) + (ps * reference) + anchoredPosition;
            parentSize = ps;
        }

        var z = Transform.LocalPosition.Z;
        lastWritten = local;
        written = true;
        Transform.SetLocalPositionFromLayout(new Vector3(local, z));
        return RectOfSize(((anchorMax - anchorMin) * parentSize) + sizeDelta);
    }

    /// <summary>The rectangle the layout pass last handed to the children.</summary>
    internal Vector4 LaidOutRect { get; private set; }

    /// <summary>Lays the element out again; true when its rectangle for the children is not what it was.</summary>
    internal bool Relayout(bool parentHasRect, Vector4 parentRect)
    {
        var rect = Apply(parentHasRect, parentRect);
        var changed = rect != LaidOutRect;
        LaidOutRect = rect;
        return changed;
    }

    internal Vector4 RectOfSize(Vector2 s) => new(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);

    /// <summary>Code moved the transform since the last layout: carry the move into the anchored position.</summary>
    private void Sync()
    {
        if (!written)
        {
            return;
        }

        var now = Transform.LocalPosition;
        var current = new Vector2(now.X, now.Y);
        if (current != lastWritten)
        {
            anchoredPosition += current - lastWritten;
            lastWritten = current;
        }
    }

    internal void SyncFromTransform() => Sync();

    private Vector2 Screen(float x, float y)
    {
        var p = Transform.TransformPoint(new Vector3(x, y, 0f));
        return new Vector2(p.X, p.Y);
    }
}
