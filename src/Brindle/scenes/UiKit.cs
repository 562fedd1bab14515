using Brindle.Content.Art;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>Small builders for the game's screens: panels, labels from the language files, buttons with icons.</summary>
public static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static SceneObject Group(Engine engine, SceneObject parent, string name)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<UIRect>().Stretch();
        return obj;
    }

    /// <summary>A fill over the whole track that a slider, which nobody can drag, stretches from the left.</summary>
    public static Slider Bar(Engine engine, SceneObject track, string name, Color color, float corner)
    {
        var holder = engine.CreateObject(name, track);
        holder.AddComponent<UIRect>().Stretch();
        var slider = holder.AddComponent<Slider>();
        slider.Interactable = false;
        var fill = engine.CreateObject("Fill", holder);
        var rect = fill.AddComponent<UIRect>().Stretch();
        var image = fill.AddComponent<UIImage>();
        image.Shape = ShapeKind.RoundedRectangle;
        image.CornerRadius = corner;
        image.Color = color;
        image.RaycastTarget = false;
        slider.FillRect = rect;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    public static SceneObject Panel(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner = 28f)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<UIRect>().Place(anchor, position, size);
        var image = obj.AddComponent<UIImage>();
        image.Shape = ShapeKind.RoundedRectangle;
        image.CornerRadius = corner;
        image.Color = color;
        return obj;
    }

    /// <summary>A label whose text comes from the language files under <paramref name="key"/>.</summary>
    public static UIText Label(Engine engine, SceneObject parent, string name, string key, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Text(engine, parent, name, anchor, position, size, fontSize, color, bold, alignment);
        text.Object.AddComponent<LocalizedTextMesh>().key = key;
        return text;
    }

    /// <summary>A label the code writes itself (numbers, read-outs).</summary>
    public static UIText Text(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<UIRect>().Place(anchor, position, size);
        var text = obj.AddComponent<UIText>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        text.ShrinkToFit = true;
        text.ShadowColor = new Color(0, 0, 0, 90);
        text.ShadowOffset = new Vector2(0f, -fontSize * 0.06f);
        text.OutlineWidth = MathF.Max(2f, fontSize * 0.045f);
        text.OutlineColor = Palette.UiOutline;
        return text;
    }

    /// <summary>A rounded button with an icon and, optionally, a caption from the language files.</summary>
    public static Button Button(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, IconKind? icon, string? captionKey, float fontSize = 44f) =>
        Button(engine, parent, name, anchor, position, size, face, icon, captionKey, fontSize, out _, out _);

    /// <summary>A press on <paramref name="button"/> while it cannot be pressed (too few coins) shakes it and says no.</summary>
    public static CannotAfford RefusesWhenShut(Button button)
    {
        var refusal = button.Object.AddComponent<Platform.Audio.AudioSource>();
        refusal.PlayOnAwake = false;
        refusal.Clip = Content.Sound.SoundBank.Shared.OutOfFuel;
        var cannot = button.Object.AddComponent<CannotAfford>();
        cannot.button = button;
        cannot.refusal = refusal;
        return cannot;
    }

    /// <summary>The same button, handing back the holder of its icon and its caption (none where it has none).</summary>
    public static Button Button(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, IconKind? icon, string? captionKey, float fontSize, out SceneObject? iconHolder, out UIText? caption) =>
        Button(engine, parent, name, anchor, position, size, face, icon, captionKey, fontSize, null, out iconHolder, out caption);

    /// <summary>
    /// A button that keeps pressing itself while held: the first repeat after <see cref="HoldRepeatDelay"/>,
    /// then one every <see cref="HoldRepeatRate"/> (real seconds).
    /// </summary>
    public static HoldableButton HoldableButton(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, IconKind? icon, string? captionKey, float fontSize = 44f)
    {
        var held = new HoldableButton { repeatDelay = HoldRepeatDelay, repeatRate = HoldRepeatRate };
        return (HoldableButton)Button(engine, parent, name, anchor, position, size, face, icon, captionKey, fontSize, held, out _, out _);
    }

    /// <summary>How long a held button waits before it presses itself again, real seconds.</summary>
    public const float HoldRepeatDelay = 0.5f;

    /// <summary>How often a held button presses itself once it has begun, real seconds.</summary>
    public const float HoldRepeatRate = 0.15f;

    private static Button Button(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, IconKind? icon, string? captionKey, float fontSize, Button? made, out SceneObject? iconHolder, out UIText? caption)
    {
        iconHolder = null;
        caption = null;
        var obj = Panel(engine, parent, name, anchor, position, size, face, MathF.Min(size.X, size.Y) * 0.28f);
        var image = obj.GetComponent<UIImage>()!;
        image.OutlineWidth = 4f;
        image.OutlineColor = Palette.UiOutline;
        var button = made is null ? obj.AddComponent<Button>() : obj.AddComponent(made);
        button.HighlightedColor = new Color(245, 245, 245);
        button.PressedColor = new Color(200, 200, 200);
        if (icon is { } kind)
        {
            var iconSize = MathF.Min(size.Y * 0.62f, captionKey is null ? size.X * 0.62f : size.Y * 0.62f);
            var holder = engine.CreateObject("icon", obj);
            var x = captionKey is null ? 0f : (-size.X * 0.5f) + (size.Y * 0.5f);
            holder.AddComponent<UIRect>().Place(Centre, new Vector2(x, 0f), new Vector2(iconSize, iconSize));
            InterfaceIcons.Build(kind, holder, iconSize, Palette.UiButtonText);
            iconHolder = holder;
        }

        if (captionKey is not null)
        {
            var left = icon is null ? 0f : size.Y * 0.9f;
            caption = Label(engine, obj, "caption", captionKey, Centre, new Vector2(left * 0.5f, 0f), new Vector2(size.X - left - 30f, size.Y - 16f), fontSize, Palette.UiButtonText, bold: true);
            caption.RaycastTarget = false;
        }

        return button;
    }

    /// <summary>
    /// A narrow button with its icon above its caption, so the caption gets the button's whole width: for a
    /// row of several buttons where a word of some language would not fit beside an icon.
    /// </summary>
    public static Button StackedButton(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, IconKind icon, string captionKey, float fontSize)
    {
        var obj = Panel(engine, parent, name, anchor, position, size, face, MathF.Min(size.X, size.Y) * 0.28f);
        var image = obj.GetComponent<UIImage>()!;
        image.OutlineWidth = 4f;
        image.OutlineColor = Palette.UiOutline;
        var button = obj.AddComponent<Button>();
        button.HighlightedColor = new Color(245, 245, 245);
        button.PressedColor = new Color(200, 200, 200);
        var iconSize = size.Y * 0.4f;
        var holder = engine.CreateObject("icon", obj);
        holder.AddComponent<UIRect>().Place(Top, new Vector2(0f, -12f - (iconSize * 0.5f)), new Vector2(iconSize, iconSize), Centre);
        InterfaceIcons.Build(icon, holder, iconSize, Palette.UiButtonText);
        var captionHeight = size.Y - iconSize - 30f;
        var caption = Label(engine, obj, "caption", captionKey, Bottom, new Vector2(0f, 10f + (captionHeight * 0.5f)), new Vector2(size.X - 24f, captionHeight), fontSize, Palette.UiButtonText, bold: true);
        caption.Rect.Pivot = Centre;
        caption.RaycastTarget = false;
        return button;
    }
}
