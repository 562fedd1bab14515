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

    /// <summary>Fits the "SafeArea" child's anchors to the safe area, as fractions of the canvas's pixel rectangle.</summary>
    public void ApplySafeArea()
    {
        if (safeAreaTransform is null)
        {
            return;
        }

        var screen = Engine.Screen;
        var s = screen.SafeArea;
        var w = (float)Math.Max(1, screen.Width);
        var h = (float)Math.Max(1, screen.Height);
        safeAreaTransform.AnchorMin = new Vector2(s.X / w, s.Y / h);
        safeAreaTransform.AnchorMax = new Vector2((s.X + s.Width) / w, (s.Y + s.Height) / h);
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
        GameRun.Current.onResolutionChange?.Invoke();
    }

    protected override void OnDestroy() => helpers.Remove(this);
}
