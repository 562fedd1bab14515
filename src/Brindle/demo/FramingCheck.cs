using Brindle.Character;
using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Demo;

/// <summary>
/// Watches the camera's framing of a flight, frame by frame while the body is in the air: the box the
/// rag-doll is drawn in on the screen against the boxes of the flight's displays and buttons (texts by the
/// figures they show, not their whole frames), and how tall a standing figure is drawn at the view's size.
/// </summary>
public sealed class FramingCheck
{
    /// <summary>The in-flight displays and controls the body must keep clear of, by their objects' names.</summary>
    public static readonly string[] Elements =
    {
        "Pause Button", "Milestone Bar", "Next Milestone", "Next Level", "Height Meter", "Next Height", "Speed Dial",
        "Jetpack Button", "Fuel Meter", "Low Fuel", "Spin Button", "Parachute Button", "Airbag Button", "Steering", "Minimap Frame",
    };

    /// <summary>A standing figure of the standard build, head to feet, in metres.</summary>
    public const float FigureHeight = 1.9f;

    private readonly Engine engine;
    private readonly Dictionary<string, int> hits = new();

    public FramingCheck(Engine engine) => this.engine = engine;

    /// <summary>Frames sampled with the body in the air.</summary>
    public int FramesInAir { get; private set; }

    /// <summary>Of those, the frames in which the body's box overlapped one element's box or more.</summary>
    public int FramesOverlapping { get; private set; }

    /// <summary>Frames in which the body's box lay partly off the screen.</summary>
    public int FramesOffScreen { get; private set; }

    /// <summary>The smallest and the mean height of a standing figure at the view's size, in pixels.</summary>
    public float SmallestFigure { get; private set; } = float.MaxValue;

    public float MeanFigure => FramesInAir == 0 ? 0f : figureSum / FramesInAir;

    public IReadOnlyDictionary<string, int> Hits => hits;

    public float OverlapShare => FramesInAir == 0 ? 0f : FramesOverlapping / (float)FramesInAir;

    private float figureSum;

    /// <summary>
    /// Lets the scene's autopilot fly <paramref name="flights"/> flights, sampling every frame; false when one
    /// of them took longer than the limit.
    /// </summary>
    public bool Watch(Platform.Hosting.HeadlessHost host, int flights, bool novice, double maxSecondsPerFlight = 180)
    {
        var autopilot = engine.FindFirst<Autopilot>() ?? throw new InvalidOperationException("the game has no autopilot");
        autopilot.novice = novice;
        autopilot.Engage();
        var done = autopilot.FlightsFinished + flights;
        var ok = host.RunUntil(
            () =>
            {
                Sample();
                return autopilot.FlightsFinished >= done;
            },
            (int)(flights * maxSecondsPerFlight * 60));
        autopilot.Disengage();
        return ok;
    }

    /// <summary>Call after each frame.</summary>
    public void Sample()
    {
        if (LevelController.gameState != LevelController.GameState.play)
        {
            return;
        }

        var swing = engine.FindFirst<LongJump>();
        var powers = engine.FindFirst<PlayerPowers>();
        var camera = engine.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        if (swing is not { detached: true } || powers is null || camera is null)
        {
            return;
        }

        if (!TryBodyBox(powers, camera, out var body))
        {
            return;
        }

        FramesInAir++;
        var figure = FigureHeight / camera.WorldPerPixel;
        figureSum += figure;
        SmallestFigure = MathF.Min(SmallestFigure, figure);
        if (body.X < 0f || body.Y < 0f || body.Z > engine.Screen.Width || body.W > engine.Screen.Height)
        {
            FramesOffScreen++;
        }

        var any = false;
        foreach (var name in Elements)
        {
            any |= Test(engine.FindByName(name)?.GetComponent<UIRect>(), name, body);
        }

        var meter = engine.FindFirst<DistanceMeter>();
        if (meter is not null)
        {
            foreach (var text in meter.distanceTexts)
            {
                any |= Test(text.Rect, "Distance", body);
            }

            any |= Test(meter.heightTextmeshText?.Rect, "Height", body);
        }

        if (any)
        {
            FramesOverlapping++;
        }
    }

    private bool Test(UIRect? rect, string name, Vector4 body)
    {
        if (rect is null || !rect.Object.ActiveInHierarchy)
        {
            return false;
        }

        var box = ElementBox(rect);
        if (box.X < body.Z && body.X < box.Z && box.Y < body.W && body.Y < box.W)
        {
            hits[name] = hits.GetValueOrDefault(name) + 1;
            return true;
        }

        return false;
    }

    /// <summary>The box of every sprite of the rag-doll's parts and their dress (min x, min y, max x, max y; pixels, origin bottom left).</summary>
    public static bool TryBodyBox(PlayerPowers powers, Camera camera, out Vector4 box)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in powers.bodies)
        {
            if (part is null || part.IsDestroyed || !part.Object.ActiveInHierarchy)
            {
                continue;
            }

            Collect(part.Object.Transform, camera, ref min, ref max);
        }

        box = new Vector4(min, max.X, max.Y);
        return min.X <= max.X;
    }

    private static void Collect(Transform t, Camera camera, ref Vector2 min, ref Vector2 max)
    {
        // The bead over the head, the map's marker and the airbag are not the body.
        if (t.Object.Name is "attitude bead" or "minimap marker" or "airbag" || !t.Object.ActiveInHierarchy)
        {
            return;
        }

        foreach (var sprite in t.Object.GetComponents<SpriteRenderer>())
        {
            if (!sprite.Enabled)
            {
                continue;
            }

            var size = sprite.Size;
            var lo = -sprite.Pivot * size;
            var hi = (Vector2.One - sprite.Pivot) * size;
            var corners = new[] { lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y) };
            foreach (var c in corners)
            {
                var s = camera.WorldToScreenPoint(t.TransformPoint(new Vector3(c, 0f)));
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), camera, ref min, ref max);
        }
    }

    /// <summary>An element's box on the screen; a text's is only as wide and tall as the figures it shows.</summary>
    private Vector4 ElementBox(UIRect rect)
    {
        var b = rect.ScreenBounds();
        var box = new Vector4(b.Left, b.Top, b.Right, b.Bottom);
        if (rect.Object.GetComponent<UIText>() is not { } text || rect.Width <= 0f)
        {
            return box;
        }

        var scale = b.Width / rect.Width;
        var drawn = text.PreferredSize(engine.Fonts) * scale;
        var w = MathF.Min(drawn.X, b.Width);
        var h = MathF.Min(drawn.Y, b.Height);
        var x = b.Left + ((b.Width - w) * ((int)text.Alignment % 3 * 0.5f));
        var y = b.Top + ((b.Height - h) * (1f - ((int)text.Alignment / 3 * 0.5f)));
        return new Vector4(x, y, x + w, y + h);
    }
}
