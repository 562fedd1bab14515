using System.Runtime.CompilerServices;
using Brindle.Platform;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

public static partial class CharacterArt
{
    /// <summary>Portrait pictures are this many pixels square.</summary>
    public const int PortraitSize = 256;

    private static readonly Dictionary<CharacterLook, Sprite> Portraits = new();

    /// <summary>
    /// The character's head and shoulders as a picture with a clear background, for the roster and the
    /// menus: the standing figure is dressed by the same code as the rig and painted pixel by pixel, so it
    /// needs no graphics device and looks the same everywhere. Made once per look and kept; the pixels are
    /// painted when first drawn or read (see <see cref="PaintPortraits"/>).
    /// </summary>
    public static Sprite Portrait(CharacterLook look)
    {
        lock (Portraits)
        {
            if (!Portraits.TryGetValue(look, out var sprite))
            {
                var name = "portrait " + look.Name;
                var picture = Picture.Deferred(name, PortraitSize, PortraitSize, () => PaintFills(LayOutPortrait(look, PortraitSize), PortraitSize, name).Pixels);
                sprite = new Sprite(picture, pixelsPerUnit: PortraitSize);
                Portraits.Add(look, sprite);
            }

            return sprite;
        }
    }

    /// <summary>
    /// Paints the portraits of several looks now, one after another, skipping those already painted. The
    /// start screen shows only one portrait, so the start-up warm-up paints the roster's in the background
    /// after the art and sound of the first screen; one the game draws before then is painted there and then.
    /// </summary>
    public static void PaintPortraits(IEnumerable<CharacterLook> looks)
    {
        foreach (var look in looks)
        {
            Portrait(look).Picture.PaintNow();
        }
    }

    /// <summary>
    /// The game's icon, <paramref name="size"/> pixels square: the crash dummy's portrait on a patch of sky with
    /// round corners, for the window, the desktop's menus and the reminders. Painted on every call.
    /// </summary>
    public static Picture Icon(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var figure = PaintFills(LayOutPortrait(CharacterLook.Dummy, size), size, "icon figure").Pixels;
        var corner = size * 0.2f;
        var half = size * 0.5f;
        var border = MathF.Max(1f, size / 64f);
        var icon = new Picture("icon " + size, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Signed distance to the rounded square's edge, negative inside.
                var qx = MathF.Abs(x + 0.5f - half) - (half - corner);
                var qy = MathF.Abs(y + 0.5f - half) - (half - corner);
                var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
                var distance = outside + MathF.Min(MathF.Max(qx, qy), 0f) - corner;
                var sky = Color.Lerp(Palette.SkyHigh, Palette.SkyLow, y / (float)size);
                var over = figure[(y * size) + x].ToVector4();
                var under = sky.ToVector4();
                var rgb = (new Vector3(over.X, over.Y, over.Z) * over.W) + (new Vector3(under.X, under.Y, under.Z) * (1f - over.W));
                if (distance > -border)
                {
                    // A dark rim over everything, so the icon holds its shape on light and dark panels alike.
                    rgb = Palette.SkyTop.ToVector3();
                }
                icon.Pixels[(y * size) + x] = new Color(new Vector4(rgb, PixelPainter.Coverage(distance)));
            }
        }

        return icon;
    }

    /// <summary>The figure's shapes as pixel polygons, in the order the cameras would draw them.</summary>
    private static List<Fill> LayOutPortrait(CharacterLook look, int size)
    {
        // A scene of its own: the figure's shapes are read back, never drawn by a camera.
        var engine = new Engine();
        var figure = BuildStandingFigure(engine, look);
        var head = figure.Transform.Find("Head")!.Position;
        var r = PartSizes(look).Head;

        // A square a metre across (for the standard head), the face a little above the middle: the hat or
        // hair on top, the shoulders and the chest below.
        var span = 1f * MathF.Max(1f, look.HeadScale);
        var centre = new Vector2(head.X - (r * 0.05f), head.Y - (r * 0.4f));
        var left = centre.X - (span * 0.5f);
        var top = centre.Y + (span * 0.5f);
        var perMetre = size / span;
        Vector2 ToPixels(Vector3 world) => new((world.X - left) * perMetre, (top - world.Y) * perMetre);

        var shapes = new List<SpriteRenderer>();
        foreach (var obj in engine.Objects)
        {
            if (obj.GetComponent<SpriteRenderer>() is { Enabled: true } renderer && renderer.Shape != ShapeKind.Sprite)
            {
                shapes.Add(renderer);
            }
        }

        // The order the cameras draw in: layer, order, then the earlier made first (a stable sort keeps it).
        var ordered = shapes.OrderBy(s => s.SortingLayer).ThenBy(s => s.SortingOrder).ToList();
        var fills = new List<Fill>(ordered.Count * 2);
        foreach (var shape in ordered)
        {
            var scale = MathF.Max(MathF.Abs(shape.Transform.LossyScale.X), MathF.Abs(shape.Transform.LossyScale.Y));
            if (shape.OutlineWidth > 0f && shape.OutlineColor.A > 0)
            {
                var (outline, grow) = LocalOutline(shape, shape.OutlineWidth);
                fills.Add(new Fill(Project(shape, outline, ToPixels), grow * scale * perMetre, shape.OutlineColor));
            }

            var (fill, _) = LocalOutline(shape, 0f);
            fills.Add(new Fill(Project(shape, fill, ToPixels), 0f, shape.Color));
        }

        return fills;
    }

    private static Picture PaintFills(List<Fill> fills, int size, string name)
    {
        var painter = new PixelPainter(size, size);
        foreach (var fill in fills)
        {
            FillConvex(painter, fill.Points, fill.Grow, fill.Color);
        }

        return painter.ToPicture(name);
    }

    private static Vector2[] Project(SpriteRenderer shape, Vector2[] local, Func<Vector3, Vector2> toPixels)
    {
        var points = new Vector2[local.Length];
        for (int i = 0; i < local.Length; i++)
        {
            var p = local[i];
            points[i] = toPixels(shape.Transform.TransformPoint(new Vector3(shape.FlipX ? -p.X : p.X, shape.FlipY ? -p.Y : p.Y, 0f)));
        }

        return points;
    }

    /// <summary>
    /// The shape's outline in its own units, grown by <paramref name="by"/>; a polygon is returned as it is,
    /// with the growth left to the painter (the second value).
    /// </summary>
    private static (Vector2[] Points, float Grow) LocalOutline(SpriteRenderer shape, float by)
    {
        var size = new Vector2(MathF.Abs(shape.Size.X), MathF.Abs(shape.Size.Y)) + new Vector2(by * 2f);
        var centre = (new Vector2(0.5f, 0.5f) - shape.Pivot) * shape.Size;
        switch (shape.Shape)
        {
            case ShapeKind.Polygon:
                return (shape.Points, by);
            case ShapeKind.Circle:
                return (Geometry.Ellipse(centre, size.X * 0.5f, size.Y * 0.5f, 48), 0f);
            case ShapeKind.Capsule:
                return (Geometry.Capsule(centre, size), 0f);
            case ShapeKind.RoundedRectangle:
                return (Geometry.RoundedBox(centre, size, MathF.Min(shape.CornerRadius + by, MathF.Min(size.X, size.Y) * 0.5f)), 0f);
            default:
                var h = size * 0.5f;
                return ([centre + new Vector2(-h.X, -h.Y), centre + new Vector2(h.X, -h.Y), centre + new Vector2(h.X, h.Y), centre + new Vector2(-h.X, h.Y)], 0f);
        }
    }

    /// <summary>
    /// Fills a convex polygon (pixel units, either winding) grown by <paramref name="grow"/> pixels, with
    /// a one-pixel soft edge: each pixel's distance is the largest of its distances past the edges.
    /// </summary>
    private static void FillConvex(PixelPainter painter, Vector2[] points, float grow, Color color)
    {
        var n = points.Length;
        if (n < 3 || color.A == 0)
        {
            return;
        }

        var area = 0f;
        var min = points[0];
        var max = points[0];
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            area += (a.X * b.Y) - (b.X * a.Y);
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, a);
        }

        if (MathF.Abs(area) < 1e-4f)
        {
            return;
        }

        // Outward normals: y runs down in pixels, so the winding's sign picks the side.
        var sign = area > 0f ? 1f : -1f;
        var normals = new Vector2[n];
        var offsets = new float[n];
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var e = points[(i + 1) % n] - a;
            var length = e.Length();
            var normal = length > 1e-6f ? new Vector2(e.Y, -e.X) * (sign / length) : Vector2.Zero;
            normals[i] = normal;
            offsets[i] = Vector2.Dot(normal, a);
        }

        var x0 = Math.Max(0, (int)MathF.Floor(min.X - grow - 1f));
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y - grow - 1f));
        var x1 = Math.Min(painter.Width - 1, (int)MathF.Ceiling(max.X + grow + 1f));
        var y1 = Math.Min(painter.Height - 1, (int)MathF.Ceiling(max.Y + grow + 1f));
        // Rows are independent of one another, so they are painted side by side; a pixel stops testing
        // edges as soon as one of them puts it wholly outside. The loop is compiled fully optimised at once,
        // as the painter's are.
        var outside = grow + 0.5f;
        Parallel.For(y0, y1 + 1, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = float.MinValue;
                for (int i = 0; i < n && d < outside; i++)
                {
                    if (normals[i] != Vector2.Zero)
                    {
                        d = MathF.Max(d, Vector2.Dot(normals[i], p) - offsets[i]);
                    }
                }

                if (d < outside)
                {
                    painter.Blend(x, y, color, PixelPainter.Coverage(d - grow));
                }
            }
        });
    }

    /// <summary>One polygon of a portrait in pixels, grown by <see cref="Grow"/> pixels.</summary>
    private readonly record struct Fill(Vector2[] Points, float Grow, Color Color);
}
