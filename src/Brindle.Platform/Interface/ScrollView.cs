using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Interface;

public enum ScrollMovement
{
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,

    Unrestricted,
}

/// <summary>
/// A scroll view: its content slides inside the viewport by dragging, keeps gliding with inertia and stays
/// within its edges. Other components on the same object get the same drag events (a paged roster snaps
/// to pages that way), and may set the content's position and the velocity themselves.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;

    public UIRect? Content { get; set; }

    /// <summary>The visible window (its own rectangle when not set).</summary>
    public UIRect? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back inside.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the velocity left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>0 … 1 on each axis: where the viewport is over the content (0 = left, bottom).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content))
            {
                return Vector2.Zero;
            }

            var range = content.Size - view.Size;
            return new Vector2(
                range.X > 0f ? (view.Min.X - content.Min.X) / range.X : 0f,
                range.Y > 0f ? (view.Min.Y - content.Min.Y) / range.Y : 0f);
        }

        set
        {
            if (Content is null || !Bounds(out var view, out var content))
            {
                return;
            }

            var range = content.Size - view.Size;
            var target = view.Min - (new Vector2(range.X > 0f ? value.X * range.X : 0f, range.Y > 0f ? value.Y * range.Y : 0f));
            Content.AnchoredPosition += target - content.Min;
        }
    }

    private UIRect ViewRect => Viewport ?? Object.GetComponent<UIRect>()!;

    public void OnBeginDrag(in PointerData pointer)
    {
        if (Content is null)
        {
            return;
        }

        IsDragging = true;
        Velocity = Vector2.Zero;
        // From where the finger went down, so the content keeps under it despite the drag threshold.
        pointerStart = ToViewLocal(pointer.PressPosition);
        contentStart = Content.AnchoredPosition;
        previousPosition = contentStart;
    }

    public void OnDrag(in PointerData pointer)
    {
        if (Content is null || !IsDragging)
        {
            return;
        }

        var delta = ToViewLocal(pointer.Position) - pointerStart;
        var position = contentStart + Mask(delta);
        Content.AnchoredPosition = position;
        if (MovementType == ScrollMovement.Elastic)
        {
            // Past the edge the content follows the finger less and less.
            var offset = Offset(Vector2.Zero);
            if (offset != Vector2.Zero && Bounds(out var view, out _))
            {
                position.X -= Rubber(offset.X, view.Size.X) - offset.X;
                position.Y -= Rubber(offset.Y, view.Size.Y) - offset.Y;
                Content.AnchoredPosition = position;
            }
        }
        else if (MovementType == ScrollMovement.Clamped)
        {
            Content.AnchoredPosition = position + Offset(Vector2.Zero);
        }
    }

    public void OnEndDrag(in PointerData pointer) => IsDragging = false;

    protected override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var position = Content.AnchoredPosition;
        if (IsDragging)
        {
            var frameVelocity = (position - previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, frameVelocity, MathF.Min(1f, dt * 10f));
            previousPosition = position;
            return;
        }

        var offset = Offset(Vector2.Zero);
        if (MovementType == ScrollMovement.Elastic && offset != Vector2.Zero)
        {
            var t = MathF.Min(1f, dt / MathF.Max(Elasticity, 0.01f));
            Content.AnchoredPosition = position + (offset * t);
            Velocity = Vector2.Zero;
        }
        else if (Inertia && Velocity != Vector2.Zero)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.LengthSquared() < 1f)
            {
                Velocity = Vector2.Zero;
            }

            position += Mask(Velocity * dt);
            Content.AnchoredPosition = position;
            if (MovementType == ScrollMovement.Clamped)
            {
                var clamp = Offset(Vector2.Zero);
                if (clamp != Vector2.Zero)
                {
                    Content.AnchoredPosition = position + clamp;
                    Velocity = Vector2.Zero;
                }
            }
        }

        previousPosition = Content.AnchoredPosition;
    }

    private static float Rubber(float overStretch, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretch) * 0.55f / MathF.Max(viewSize, 1f)) + 1f))) * viewSize * MathF.Sign(overStretch);

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    private Vector2 ToViewLocal(Vector2 screen)
    {
        var p = ViewRect.Transform.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>How far the content must move to sit inside the viewport again.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || !Bounds(out var view, out var content))
        {
            return Vector2.Zero;
        }

        var offset = Vector2.Zero;
        var min = content.Min + delta;
        var max = content.Max + delta;
        if (Horizontal)
        {
            if (min.X > view.Min.X)
            {
                offset.X = view.Min.X - min.X;
            }
            else if (max.X < view.Max.X)
            {
                offset.X = view.Max.X - max.X;
            }
        }

        if (Vertical)
        {
            if (min.Y > view.Min.Y)
            {
                offset.Y = view.Min.Y - min.Y;
            }
            else if (max.Y < view.Max.Y)
            {
                offset.Y = view.Max.Y - max.Y;
            }
        }

        return offset;
    }

    /// <summary>The viewport and the content (at least as large as the viewport) in the viewport's space.</summary>
    private bool Bounds(out Box view, out Box content)
    {
        view = default;
        content = default;
        if (Content is null)
        {
            return false;
        }

        var vr = ViewRect.Rect;
        view = new Box(new Vector2(vr.X, vr.Y), new Vector2(vr.X + vr.Z, vr.Y + vr.W));
        var cr = Content.Rect;
        var viewTransform = ViewRect.Transform;
        var a = viewTransform.InverseTransformPoint(Content.Transform.TransformPoint(new Vector3(cr.X, cr.Y, 0f)));
        var b = viewTransform.InverseTransformPoint(Content.Transform.TransformPoint(new Vector3(cr.X + cr.Z, cr.Y + cr.W, 0f)));
        var min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

        // Content smaller than the window is treated as window-sized about its pivot.
        var size = max - min;
        var pivot = Content.Pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            var need = axis == 0 ? view.Size.X - size.X : view.Size.Y - size.Y;
            if (need > 0f)
            {
                var p = axis == 0 ? pivot.X : pivot.Y;
                if (axis == 0)
                {
                    min.X -= need * p;
                    max.X += need * (1f - p);
                }
                else
                {
                    min.Y -= need * p;
                    max.Y += need * (1f - p);
                }
            }
        }

        content = new Box(min, max);
        return true;
    }

    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
    }
}
