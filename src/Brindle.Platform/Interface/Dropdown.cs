/*
 * Builds its list from ordinary scene objects each time it opens and destroys them when it closes,
 * so nothing of the list exists in between. Show hangs a popup on the canvas root with a full-size
 * backdrop, and each item's button leads through Choose to Set, the one place where the chosen
 * index changes. Set keeps the index within Options, rewrites the caption and then, if asked,
 * raises ValueChanged. The options are read when the list opens, so later edits show only at the
 * next opening.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Interface;

/// <summary>
/// A choice from a list: a click opens the list below the widget (above it when there is no room), a click
/// on an item chooses it, a click anywhere else closes the list.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int value;
    /// <summary>
    /// Root of the open list. It can be destroyed from outside along with the canvas, so IsOpen
    /// checks IsDestroyed as well as null.
    /// </summary>
    private SceneObject? popup;

    /// <summary>Fires on every change, also when code sets <see cref="Value"/>.</summary>
    public event Action<int>? ValueChanged;

    public List<string> Options { get; } = new();

    /// <summary>Shows the chosen option.</summary>
    public UIText? CaptionText { get; set; }

    public float ItemHeight { get; set; } = 64f;

    public float ItemFontSize { get; set; } = 32f;

    public Color ListColor { get; set; } = new(250, 250, 252);

    public Color ItemTextColor { get; set; } = new(40, 40, 50);

    public Color ChosenItemColor { get; set; } = new(255, 214, 120);

    public bool IsOpen => popup is { IsDestroyed: false };

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int newValue) => Set(newValue, notify: false);

    /// <summary>Writes the chosen option into the caption again (after the options changed).</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is not null)
        {
            // The index is checked here because Options can shrink without value being touched;
            // the caption is then blank until a valid index is set.
            CaptionText.Text = value >= 0 && value < Options.Count ? Options[value] : string.Empty;
        }
    }

    public void Show()
    {
        if (IsOpen || Options.Count == 0)
        {
            return;
        }

        // The list goes under the root rather than under this widget, so it is laid out in canvas
        // units. A root without a Canvas, or a widget without a UIRect, opens nothing.
        var canvasObject = Transform.Root.Object;
        var canvas = canvasObject.GetComponent<Canvas>();
        var own = Object.GetComponent<UIRect>();
        if (canvas is null || own is null)
        {
            return;
        }

        popup = Engine.CreateObject(Object.Name + " list", canvasObject);
        popup.AddComponent<UIRect>().Stretch();
        var blocker = popup.AddComponent<UIImage>();
        blocker.Color = new Color(0, 0, 0, 60);
        // A press on the backdrop or between items finds this button by climbing the tree; a press
        // on an item finds the item's own button first.
        popup.AddComponent<Button>().Clicked += Hide;

        // Where the widget is, in the canvas's own units.
        Span<Vector2> corners = stackalloc Vector2[4];
        own.GetScreenCorners(corners);
        var bottomLeft = canvasObject.Transform.InverseTransformPoint(new Vector3(corners[0], 0f));
        var topLeft = canvasObject.Transform.InverseTransformPoint(new Vector3(corners[3], 0f));
        var width = own.Width;
        var height = ItemHeight * Options.Count;
        // The canvas's origin is its centre, so its bottom edge is at minus half its height. On a
        // canvas 1080 high with the widget's bottom at -200, five items of 64 reach -520 and fit
        // above -540; six would reach -584, so the list goes above, its top one list height over
        // the widget's top.
        var below = bottomLeft.Y - height > -canvas.CanvasSize.Y * 0.5f;
        var list = Engine.CreateObject("Items", popup);
        var listRect = list.AddComponent<UIRect>();
        listRect.Place(new Vector2(0.5f, 0.5f), below ? new Vector2(bottomLeft.X, bottomLeft.Y) : new Vector2(topLeft.X, topLeft.Y + height), new Vector2(width, height), new Vector2(0f, 1f));
        var background = list.AddComponent<UIImage>();
        background.Shape = ShapeKind.RoundedRectangle;
        background.CornerRadius = 10f;
        background.Color = ListColor;
        background.OutlineWidth = 2f;

        for (int i = 0; i < Options.Count; i++)
        {
            // Each handler needs its own copy: a for loop has a single i, which would equal
            // Options.Count by the time an item is clicked.
            var index = i;
            var item = Engine.CreateObject("Item " + i, list);
            item.AddComponent<UIRect>().Place(new Vector2(0f, 1f), new Vector2(0f, -i * ItemHeight), new Vector2(width, ItemHeight), new Vector2(0f, 1f));
            var face = item.AddComponent<UIImage>();
            face.Shape = ShapeKind.RoundedRectangle;
            face.CornerRadius = 8f;
            face.Color = i == value ? ChosenItemColor : ListColor;
            item.AddComponent<Button>().Clicked += () => Choose(index);
            var label = Engine.CreateObject("Label", item);
            label.AddComponent<UIRect>().Stretch(left: 20f, right: 20f);
            var text = label.AddComponent<UIText>();
            text.Text = Options[i];
            text.FontSize = ItemFontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAlignment.MiddleLeft;
        }
    }

    public void Hide()
    {
        if (popup is not null)
        {
            popup.Destroy();
            popup = null;
        }
    }

    internal override void Click(in PointerData pointer)
    {
        if (IsOpen)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    protected override void Start() => RefreshShownValue();

    /// <summary>
    /// The popup is not a child of this widget, so it would stay on screen if it were not closed
    /// here.
    /// </summary>
    protected override void OnDisable() => Hide();

    private void Choose(int index)
    {
        // Closed before the value changes, so that ValueChanged handlers find the list gone and
        // may open it again.
        Hide();
        Value = index;
    }

    private void Set(int newValue, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0; with no options the index is 0.
        newValue = Options.Count == 0 ? 0 : Math.Clamp(newValue, 0, Options.Count - 1);
        if (newValue == value)
        {
            // The same index raises no event, but its text may have been edited, so the caption is
            // still written.
            RefreshShownValue();
            return;
        }

        value = newValue;
        RefreshShownValue();
        if (notify)
        {
            ValueChanged?.Invoke(value);
        }
    }
}
