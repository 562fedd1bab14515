using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Interface;

/// <summary>
/// Keeps a large page whole on a canvas that came out smaller than the page (a large interface scale in a
/// small window): the page is drawn smaller, all of it, and never larger than laid out.
/// </summary>
public sealed class FitInCanvas : Component
{
    /// <summary>Canvas units left free round the page on each side.</summary>
    public float margin = 10f;

    private Canvas? canvas;
    private UIRect? rect;

    protected override void Start()
    {
        rect = GetComponent<UIRect>();
        for (var t = Transform.Parent; t is not null && canvas is null; t = t.Parent)
        {
            canvas = t.Object.GetComponent<Canvas>();
        }
    }

    protected override void LateUpdate()
    {
        if (canvas is null || rect is null)
        {
            return;
        }

        var room = canvas.CanvasSize - new Vector2(2f * margin);
        var size = new Vector2(rect.Rect.Z, rect.Rect.W);
        var fit = size.X > 0f && size.Y > 0f ? MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y)) : 1f;
        if (MathF.Abs(Transform.LocalScale.X - fit) > 1e-4f)
        {
            Transform.LocalScale = new Vector3(fit, fit, 1f);
        }
    }
}
