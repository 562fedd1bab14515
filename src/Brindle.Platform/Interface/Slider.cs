/*
 * Keeps a number within two limits and shows it through the horizontal anchors of a fill and a
 * handle. A press or drag becomes a 0 … 1 fraction in MoveTo, then passes through NormalizedValue
 * and Value into Set, the one place that writes the field. Set clamps against the limits of that
 * moment, so assign the limits before the value.
 */
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Interface;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> to <see cref="MaxValue"/>. Pressing or dragging moves it;
/// <see cref="ValueChanged"/> fires on every change, including one made by code.
/// </summary>
public sealed class Slider : Selectable
{
    private float value;

    public event Action<float>? ValueChanged;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    /// <summary>Stretched from the left to the value.</summary>
    public UIRect? FillRect { get; set; }

    /// <summary>Moved to the value.</summary>
    public UIRect? HandleRect { get; set; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal or reversed limits give 0, which also avoids dividing by zero.
        get => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        // Here value is the setter's argument, not the field: with limits 10 and 20, 0.25 sets
        // 12.5.
        set => Value = MathHelper.Lerp(MinValue, MaxValue, value);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    internal override void PointerDown(in PointerData pointer) => MoveTo(pointer.Position);

    internal override void PointerDrag(in PointerData pointer) => MoveTo(pointer.Position);

    protected override void Start() => UpdateVisuals();

    private void MoveTo(Vector2 screen)
    {
        var rect = Object.GetComponent<UIRect>();
        if (rect is null)
        {
            return;
        }

        var local = Transform.InverseTransformPoint(new Vector3(screen, 0f));
        var r = rect.Rect;
        // With a left edge of -50 and width 200, local X 0 gives 0.25; positions beyond the ends
        // clamp.
        var t = r.Z > 0f ? Math.Clamp((local.X - r.X) / r.Z, 0f, 1f) : 0f;
        NormalizedValue = t;
    }

    private void Set(float newValue, bool notify)
    {
        // Ordering the limits matters because Math.Clamp throws when its minimum exceeds its
        // maximum.
        newValue = Math.Clamp(newValue, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers)
        {
            // Midpoints round to the even number: 12.5 becomes 12, 13.5 becomes 14.
            newValue = MathF.Round(newValue);
        }

        if (newValue == value)
        {
            // Redraws without an event, since limits or rectangles may have changed.
            UpdateVisuals();
            return;
        }

        value = newValue;
        UpdateVisuals();
        if (notify)
        {
            // Raised last, so handlers see the new value and anchors.
            ValueChanged?.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }

        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }
}
