using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>
/// On an interface canvas: keeps its child named "SafeArea" inside the screen's safe area, the part free of
/// notches and rounded corners, and tells the game when the screen turns or changes size. The first helper
/// alive watches the screen for all of them.
/// </summary>
public sealed class CanvasHelper : Component
{
    public const string SafeAreaName = "SafeArea";

    public static List<CanvasHelper> helpers => GameRun.Current.canvasHelpers;

    public static bool screenChangeVarsInitialized { get => GameRun.Current.screenChangeVarsInitialized; set => GameRun.Current.screenChangeVarsInitialized = value; }

    public static bool lastOrientation { get => GameRun.Current.lastOrientationLandscape; set => GameRun.Current.lastOrientationLandscape = value; }

    public static Vector2 lastResolution { get => GameRun.Current.lastResolution; set => GameRun.Current.lastResolution = value; }

    public static Rectangle lastSafeArea { get => GameRun.Current.lastSafeArea; set => GameRun.Current.lastSafeArea = value; }

    public static bool isLandscape { get => GameRun.Current.isLandscape; set => GameRun.Current.isLandscape = value; }

    /// <summary>The game runs on a phone or tablet, which turns; elsewhere the window's size is what changes.</summary>
    public static bool handheld { get => GameRun.Current.handheld; set => GameRun.Current.handheld = value; }

    public static event Action? onOrientationChange
    {
        add => GameRun.Current.onOrientationChange += value;
        remove => GameRun.Current.onOrientationChange -= value;
    }

    public static event Action? onResolutionChange
    {
        add => GameRun.Current.onResolutionChange += value;
        remove => GameRun.Current.onResolutionChange -= value;
    }

    public Canvas? canvas;
    public UIRect? rectTransform;
    public UIRect? safeAreaTransform;

    private bool applied;

    protected override void Awake()
    {
        if (!helpers.Contains(this))
        {
            helpers.Add(this);
        }

        canvas = GetComponent<Canvas>();
        rectTransform = GetComponent<UIRect>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Object;
            if (child.Name == SafeAreaName && child.GetComponent<UIRect>() is { } rect)
            {
                safeAreaTransform = rect;
                break;
            }
        }

        if (!screenChangeVarsInitialized)
        {
            var screen = Engine.Screen;
            lastOrientation = Landscape;
            lastResolution = new Vector2(screen.Width, screen.Height);
            lastSafeArea = screen.SafeArea;
            screenChangeVarsInitialized = true;
        }
    }

    protected override void OnEnable()
    {
        if (!applied)
        {
            applied = true;
            ApplySafeArea();
        }
    }

    private bool Landscape => Engine.Screen.Width > Engine.Screen.Height;

    /// <summary>
    /// The fewest canvas units the flight's displays need side by side, laid out as they are for 16:9: a larger
    /// interface stops there (in a 16:9 window at 105 %), since beyond it the dial, the power buttons, the
    /// height meter and the map run into each other.
    /// </summary>
    public static readonly Vector2 InterfaceMinimum = new(1828f, 1028f);

    /// <summary>The interface size in effect: the player's, held where the displays would crowd this window.</summary>
    public float InterfaceScale { get; private set; } = 1f;

    /// <summary>The largest interface size this window takes (1 at least).</summary>
    public float LargestInterfaceScale
    {
        get
        {
            var span = SafeSpan(out _, out _);
            var units = canvas is null ? InterfaceMinimum : canvas.CanvasSize * span;
            return MathF.Max(1f, MathF.Min(units.X / InterfaceMinimum.X, units.Y / InterfaceMinimum.Y));
        }
    }

    /// <summary>The safe area as fractions of the screen: its size, and (out) its corners.</summary>
    private Vector2 SafeSpan(out Vector2 min, out Vector2 max)
    {
        var screen = Engine.Screen;
        var s = screen.SafeArea;
        var w = (float)Math.Max(1, screen.Width);
        var h = (float)Math.Max(1, screen.Height);
        min = new Vector2(s.X / w, s.Y / h);
        max = new Vector2((s.X + s.Width) / w, (s.Y + s.Height) / h);
        return max - min;
    }

    /// <summary>
    /// Fits the "SafeArea" child's anchors to the safe area, as fractions of the canvas's pixel rectangle, and
    /// sizes what it holds by the player's interface size: the child is laid out that much smaller and drawn
    /// that much larger, so every display keeps its corner of the safe area and grows (or shrinks) in it. The
    /// pages and cards outside it keep their fit to the window.
    /// </summary>
    public void ApplySafeArea()
    {
        if (safeAreaTransform is null)
        {
            return;
        }

        var span = SafeSpan(out var min, out var max);
        var k = MathF.Min(Services.ComfortOptions.InterfaceScale(Engine.Prefs), LargestInterfaceScale);
        InterfaceScale = k;
        if (k == 1f)
        {
            safeAreaTransform.AnchorMin = min;
            safeAreaTransform.AnchorMax = max;
        }
        else
        {
            var centre = min + (span * 0.5f);
            var half = span * (0.5f / k);
            safeAreaTransform.AnchorMin = centre - half;
            safeAreaTransform.AnchorMax = centre + half;
        }

        safeAreaTransform.Transform.LocalScale = new Vector3(k, k, 1f);
    }

    protected override void Update()
    {
        if (helpers.Count == 0 || helpers[0] != this)
        {
            return;
        }

        var screen = Engine.Screen;
        if (handheld)
        {
            if (Landscape != lastOrientation)
            {
                OrientationChanged();
            }
        }
        else if (screen.Width != (int)lastResolution.X || screen.Height != (int)lastResolution.Y)
        {
            ResolutionChanged();
        }

        // A desktop window has the whole of itself to draw on, but a host may still report a smaller area.
        if (screen.SafeArea != lastSafeArea)
        {
            SafeAreaChanged();
        }
    }

    private void OrientationChanged()
    {
        var screen = Engine.Screen;
        lastOrientation = Landscape;
        lastResolution = new Vector2(screen.Width, screen.Height);
        isLandscape = lastOrientation;
        GameRun.Current.onOrientationChange?.Invoke();
    }

    private void SafeAreaChanged()
    {
        var area = Engine.Screen.SafeArea;
        if (area == lastSafeArea)
        {
            return;
        }

        lastSafeArea = area;
        for (int i = 0; i < helpers.Count; i++)
        {
            helpers[i].ApplySafeArea();
        }
    }

    private void ResolutionChanged()
    {
        var screen = Engine.Screen;
        if (screen.Width == (int)lastResolution.X && screen.Height == (int)lastResolution.Y)
        {
            return;
        }

        lastResolution = new Vector2(screen.Width, screen.Height);
        isLandscape = screen.Width > screen.Height;
        for (int i = 0; i < helpers.Count; i++)
        {
            helpers[i].ApplySafeArea(); // the interface size is held by the canvas's room, which a new shape changes
        }

        GameRun.Current.onResolutionChange?.Invoke();
    }

    protected override void OnDestroy() => helpers.Remove(this);
}
