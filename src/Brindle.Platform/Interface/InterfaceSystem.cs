/*
 * Runs the interface once per frame in two steps: Process lays out the canvases and then turns the
 * frame's pointer events into presses, drags, clicks and hovers, and Draw paints the result. Down
 * finds the graphic under the pointer, climbs the tree for a widget and for handler objects, and
 * takes hold of the pointer if it finds any; Move and Up act on what Down stored until ReleaseAll
 * forgets it. Hit-testing walks the tree in the reverse of the drawing order, so what is painted
 * last is hit first. Layout must come before the events, since hits are tested against the
 * rectangles it leaves.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Input;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Interface;

/// <summary>
/// Lays out the canvases, hands pointer events to the widgets under them and draws the interface. A
/// pointer that goes down on an interactable widget belongs to the interface until it is released: its
/// events are marked so the gesture recognisers never see them. Only that pointer's: another finger held
/// on the screen meanwhile stays the recognisers' (a thumb on a power button must not cut off the finger
/// that steers the jetpack).
/// </summary>
public sealed class InterfaceSystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new(4);
    /// <summary>
    /// Scratch copy in drawing order, refilled by SortCanvases before each use; canvases itself
    /// keeps the order in which they were added.
    /// </summary>
    private readonly List<Canvas> sorted = new(4);
    /// <summary>
    /// Reused by Send so that an event does not need a new list; empty between calls.
    /// </summary>
    private readonly List<Component> handlers = new(8);
    private bool captured;
    /// <summary>
    /// Which pointer is held; meaningful only while captured is true.
    /// </summary>
    private PointerSource capturedSource;
    private int capturedId;
    /// <summary>
    /// The widget that may still be clicked. It becomes null when a drag takes over, while captured
    /// stays true.
    /// </summary>
    private Selectable? pressed;
    private SceneObject? pressObject;
    private SceneObject? dragObject;
    private SceneObject? downObject;
    private bool dragging;
    private Vector2 pressPosition;
    /// <summary>
    /// Updated by every move that reaches Move, held or not; the deltas given to handlers are
    /// measured from it.
    /// </summary>
    private Vector2 lastPosition;
    /// <summary>
    /// The widget last found under the mouse. It outlives a press, as ReleaseAll leaves it alone.
    /// </summary>
    private Selectable? hovered;

    internal InterfaceSystem(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Pixels a pressed pointer must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>True while a pointer that went down on the interface is held.</summary>
    public bool PointerCaptured => captured;

    public bool IsDragging => dragging;

    /// <summary>The topmost graphic that catches the pointer at a screen point, if any.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        // Sorted afresh on each call, because SortingOrder can be changed at any time without this
        // class being told.
        SortCanvases();
        for (int i = sorted.Count - 1; i >= 0; i--)
        {
            var hit = Hit(sorted[i].Object, screen);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    public void Layout(Canvas canvas)
    {
        canvas.PlaceOnScreen();
        var obj = canvas.Object;
        // The canvas's own marks are taken but not consulted: its children are visited in any
        // case, and only a different canvas rectangle forces them all to be laid out again.
        obj.Transform.TakeLayoutMarks(out _);
        var rect = UIRect.Of(obj);
        var own = rect?.RectOfSize(canvas.CanvasSize) ?? default;
        var changed = canvas.TakeRect(rect is not null, own);
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            LayoutTree(obj.Transform.GetChild(i).Object, rect is not null, own, changed);
        }
    }

    internal void Add(Canvas canvas) => canvases.Add(canvas);

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Once per frame, right after the input took effect.</summary>
    internal void Process(InputState input)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            Layout(canvases[i]);
        }

        var events = input.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.IsPointer || e.Source == PointerSource.Virtual)
            {
                continue;
            }

            // Skipped events stay unmarked, so they remain available to the gesture recognisers. A
            // PointerDown is let through, as it may start a new hold.
            if (captured && e.Kind != InputEventKind.PointerDown && (e.Source != capturedSource || e.PointerId != capturedId))
            {
                continue; // another finger than the one the interface holds
            }

            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    Down(e.Position);
                    // Down is given only a position, so the pointer's identity is recorded here
                    // once it has taken hold.
                    if (captured)
                    {
                        (capturedSource, capturedId) = (e.Source, e.PointerId);
                    }

                    break;
                case InputEventKind.PointerMove:
                    Move(e.Position, e.Source);
                    break;
                case InputEventKind.PointerUp:
                    if (captured)
                    {
                        // Marked before Up runs, because Up ends by clearing captured; the check
                        // after the switch would come too late, hence the continue.
                        input.MarkCapturedByInterface(i);
                    }

                    Up(e.Position);
                    continue;
            }

            // Looked at after Down has run, so the very press that starts a hold is marked too. A
            // press that found no widget or handler is left to the recognisers.
            if (captured)
            {
                input.MarkCapturedByInterface(i);
            }
        }
    }

    internal void Draw(DrawContext context)
    {
        SortCanvases();
        for (int i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            context.AlphaMultiplier = 1f;
            context.PixelSize = 1f;
            DrawTree(context, canvas.Object, 1f);
        }

        // Leaves the shared context without fade or clip for whatever is drawn next.
        context.AlphaMultiplier = 1f;
        context.Batch.SetClip(null);
    }

    private static bool IsUnder(SceneObject obj, SceneObject? ancestor)
    {
        // Starts at obj itself, so an object counts as under itself.
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static Selectable? SelectableAbove(SceneObject start)
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var s = t.Object.GetComponent<Selectable>();
            // A widget that is not interactable is passed over and the climb goes on, so a press
            // on it can reach an interactable widget further up.
            if (s is not null && s.IsInteractable)
            {
                return s;
            }
        }

        return null;
    }

    private static SceneObject? ObjectAbove<T>(SceneObject start)
        where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<T>() is not null)
            {
                return t.Object;
            }
        }

        return null;
    }

    private void SortCanvases()
    {
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            sorted.Add(canvases[i]);
        }

        // The sort is stable, so canvases of equal order keep the order in which they were added,
        // and drawing and hit-testing agree on which is on top.
        StableSort.Sort(sorted, default(CanvasOrder));
    }

    /// <summary>
    /// Parents first; each element's rectangle is handed down, so no element works out its parents' again.
    /// Only what changed is visited: an element marked (moved by code, retuned, switched on, a component
    /// added or removed) or with a mark below it, and everything under a parent whose rectangle changed.
    /// </summary>
    private void LayoutTree(SceneObject obj, bool parentHasRect, Vector4 parentRect, bool parentChanged)
    {
        if (!obj.ActiveInHierarchy)
        {
            // Returns before the marks are taken, so a switched-off branch keeps them until it is
            // active again.
            return;
        }

        // The return value covers this element and everything below it; self is true only when the
        // element itself is marked.
        var marked = obj.Transform.TakeLayoutMarks(out var self);
        if (!marked && !parentChanged)
        {
            return;
        }

        var rect = UIRect.Of(obj);
        var own = default(Vector4);
        // Without a UIRect the parent's change stops here: the children are told there is no
        // parent rectangle, whatever happened above.
        var changed = self;
        if (rect is not null)
        {
            if (self || parentChanged)
            {
                changed |= rect.Relayout(parentHasRect, parentRect);
            }

            // When only something below is marked, the rectangle kept from the last layout is
            // handed down unchanged, and unmarked children return at once.
            own = rect.LaidOutRect;
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            LayoutTree(obj.Transform.GetChild(i).Object, rect is not null, own, changed);
        }
    }

    private Graphic? Hit(SceneObject obj, Vector2 screen)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && !group.BlocksRaycasts)
        {
            // Drops the whole branch, including any nested group that does block.
            return null;
        }

        var rect = obj.GetComponent<UIRect>();
        // Outside the mask the children are clipped away when drawn, so they must not catch the
        // pointer either.
        var masked = obj.GetComponent<RectMask>() is not null && rect is not null && !rect.ContainsScreenPoint(screen);
        if (!masked)
        {
            // Children are drawn after their parent and in index order, so the last child lies on
            // top and is asked first; the object's own graphics come after all of them.
            for (int i = obj.Transform.ChildCount - 1; i >= 0; i--)
            {
                var hit = Hit(obj.Transform.GetChild(i).Object, screen);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        var list = obj.ComponentList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.Rect.ContainsScreenPoint(screen))
            {
                return g;
            }
        }

        return null;
    }

    private void Down(Vector2 position)
    {
        ReleaseAll();
        var hit = Raycast(position);
        if (hit is null)
        {
            return;
        }

        pressed = SelectableAbove(hit.Object);
        // The widget and the handler objects are looked up separately and may differ: for a button
        // inside a draggable page, pressed is the button and dragObject the page. An object that
        // handles the start of a drag is preferred, even over a nearer one that handles only the
        // moves.
        dragObject = ObjectAbove<IBeginDragHandler>(hit.Object) ?? ObjectAbove<IDragHandler>(hit.Object);
        downObject = ObjectAbove<IPointerDownHandler>(hit.Object) ?? ObjectAbove<IPointerUpHandler>(hit.Object);
        if (pressed is null && dragObject is null && downObject is null)
        {
            return;
        }

        captured = true;
        pressObject = hit.Object;
        pressPosition = position;
        lastPosition = position;
        var data = new PointerData(position, Vector2.Zero, position);
        if (pressed is not null)
        {
            pressed.State = SelectionState.Pressed;
            pressed.PointerDown(data);
        }

        if (downObject is not null)
        {
            Send<IPointerDownHandler>(downObject, data);
        }
    }

    private void Move(Vector2 position, PointerSource source)
    {
        var delta = position - lastPosition;
        lastPosition = position;
        if (!captured)
        {
            // Only a mouse hovers; a finger has no position to highlight before it touches.
            if (source == PointerSource.Mouse)
            {
                Hover(position);
            }

            return;
        }

        var data = new PointerData(position, delta, pressPosition);
        // The distance must exceed the threshold: with 10, a press at (100, 100) moved to (106,
        // 108) is exactly 10 away and still a press, while (107, 108) is about 10.6 and starts a
        // drag. A pressed slider is exempt, so it keeps its PointerDrag calls even inside
        // something draggable.
        if (!dragging && dragObject is not null && Vector2.Distance(position, pressPosition) > DragThreshold && pressed is not Slider)
        {
            dragging = true;
            if (pressed is not null)
            {
                pressed.State = SelectionState.Normal; // a drag takes over from the press: no click
                pressed = null;
            }

            Send<IBeginDragHandler>(dragObject, data);
        }

        // Also runs for the move that started the drag, so OnBeginDrag is followed at once by an
        // OnDrag with the same data.
        if (dragging && dragObject is not null)
        {
            Send<IDragHandler>(dragObject, data);
        }

        if (pressed is not null)
        {
            var over = IsOver(position, pressed.Object);
            // Sliding off the widget shows it released and sliding back shows it pressed again;
            // PointerDrag is sent either way.
            pressed.State = over ? SelectionState.Pressed : SelectionState.Normal;
            pressed.PointerDrag(data);
        }
    }

    private void Up(Vector2 position)
    {
        if (!captured)
        {
            return;
        }

        var data = new PointerData(position, position - lastPosition, pressPosition);
        // Three endings: a drag is finished, a release over the widget clicks it, and a release
        // elsewhere only tells it the pointer is up. PointerUp comes before Click, so the widget
        // has ended its press by the time the click acts.
        if (dragging && dragObject is not null)
        {
            Send<IEndDragHandler>(dragObject, data);
        }
        else if (pressed is not null && IsOver(position, pressed.Object))
        {
            var target = pressed;
            target.State = SelectionState.Highlighted;
            target.PointerUp(data);
            target.Click(data);
        }
        else
        {
            pressed?.PointerUp(data);
        }

        // Sent after a drag as well, so a handler that heard the press also hears its release.
        if (downObject is not null)
        {
            Send<IPointerUpHandler>(downObject, data);
        }

        // Reached when the pointer was let go off the widget with no move before it to reset the
        // state; a click has already set Highlighted.
        if (pressed is not null && pressed.State == SelectionState.Pressed)
        {
            pressed.State = SelectionState.Normal;
        }

        ReleaseAll();
    }

    /// <summary>
    /// Only forgets the hold: it sends no event and changes no widget's state, so Up does both
    /// before calling it.
    /// </summary>
    private void ReleaseAll()
    {
        captured = false;
        pressed = null;
        pressObject = null;
        dragObject = null;
        downObject = null;
        dragging = false;
    }

    private bool IsOver(Vector2 position, SceneObject target)
    {
        // Uses the full hit test, so a widget covered by something outside its own branch does not
        // count as under the pointer, while its label or icon does.
        var hit = Raycast(position);
        return hit is not null && IsUnder(hit.Object, target);
    }

    private void Hover(Vector2 position)
    {
        var hit = Raycast(position);
        var now = hit is null ? null : SelectableAbove(hit.Object);
        if (now == hovered)
        {
            return;
        }

        // Only Highlighted is undone here and only Normal is raised below, so the other states are
        // not overwritten by hovering.
        if (hovered is not null && hovered.State == SelectionState.Highlighted)
        {
            hovered.State = SelectionState.Normal;
        }

        hovered = now;
        if (now is not null && now.State == SelectionState.Normal)
        {
            now.State = SelectionState.Highlighted;
        }
    }

    private void Send<T>(SceneObject target, in PointerData data)
        where T : class
    {
        handlers.Clear();
        // Collects the object's components; the switch then picks those that implement T. The
        // typeof tests matter because one component may implement several handler interfaces, and
        // without them the first matching case would run whatever event was sent.
        target.GetComponents(handlers);
        for (int i = 0; i < handlers.Count; i++)
        {
            var c = handlers[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (c)
                {
                    case IBeginDragHandler h when typeof(T) == typeof(IBeginDragHandler):
                        h.OnBeginDrag(data);
                        break;
                    case IDragHandler h when typeof(T) == typeof(IDragHandler):
                        h.OnDrag(data);
                        break;
                    case IEndDragHandler h when typeof(T) == typeof(IEndDragHandler):
                        h.OnEndDrag(data);
                        break;
                    case IPointerDownHandler h when typeof(T) == typeof(IPointerDownHandler):
                        h.OnPointerDown(data);
                        break;
                    case IPointerUpHandler h when typeof(T) == typeof(IPointerUpHandler):
                        h.OnPointerUp(data);
                        break;
                }
            }
            catch (Exception e)
            {
                // Caught per component, so one failing handler neither silences the others on the
                // object nor ends the frame's event loop.
                Services.Log.Error($"{typeof(T).Name} of {c.GetType().Name} on '{target.Name}' failed: {e}");
            }
        }

        handlers.Clear();
    }

    private void DrawTree(DrawContext context, SceneObject obj, float alpha)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            // Nested groups multiply: 0.5 inside 0.5 draws at 0.25. The value is passed by copy,
            // so siblings are unaffected, and at 0 the whole branch is skipped.
            alpha *= group.Alpha;
            if (alpha <= 0f)
            {
                return;
            }
        }

        var rect = obj.GetComponent<UIRect>();
        var previousClip = context.Batch.Clip;
        if (rect is not null && obj.GetComponent<RectMask>() is not null)
        {
            var b = rect.ScreenBounds();
            // Screen bounds count up from the bottom, clip rectangles down from the top. On a
            // screen 1080 high, bounds with Y 100 and height 200 give a top of 780.
            var target = new Rectangle(b.X, engine.Screen.Height - (b.Y + b.Height), b.Width, b.Height);
            // A nested mask can only narrow the outer one, never show what that one hides.
            var clip = previousClip is { } outer ? Rectangle.Intersect(outer, target) : target;
            context.Batch.SetClip(clip);
        }

        var list = obj.ComponentList;
        var selectable = obj.GetComponent<Selectable>();
        if (selectable is not null)
        {
            // Applied before any graphic of the branch is drawn, so the state's look appears in
            // this same frame. Disabled is only passed on for drawing; State itself is kept.
            selectable.ApplyState(selectable.IsInteractable ? selectable.State : SelectionState.Disabled);
        }

        // An object without a UIRect draws nothing itself, but its children are still visited.
        if (rect is not null)
        {
            var m = Affine2.Of(obj.Transform);
            var scale = obj.Transform.LossyScale.Y;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Graphic g && g.IsActiveAndEnabled)
                {
                    context.AlphaMultiplier = alpha;
                    g.DrawInterface(context, m, rect.Rect, MathF.Abs(scale));
                }
            }
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            DrawTree(context, obj.Transform.GetChild(i).Object, alpha);
        }

        // Puts back the clip found on entry, so a mask ends with its own branch and does not cut
        // the siblings drawn next.
        if (context.Batch.Clip != previousClip)
        {
            context.Batch.SetClip(previousClip);
        }
    }

    private readonly struct CanvasOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? x, Canvas? y) => x!.SortingOrder.CompareTo(y!.SortingOrder);
    }
}
