using Brindle.Content.Art;
using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// What the player sees of the ghost besides the ghost itself: its marker at the screen's edge, the "Watch
/// your best flight" buttons on the start screen and on a record's result, and the controls while watching.
/// </summary>
public static class GhostScreens
{
    public const string ControllerName = "Ghost";
    public const string EdgeMarkerName = "Ghost Marker";
    public const string WatchButtonName = "Watch Best Flight";
    public const string ResultWatchButtonName = "Result Watch Best Flight";
    public const string WatchOverlayName = "Watch Overlay";
    public const string FasterButtonName = "Watch Faster";
    public const string WatchBackButtonName = "Watch Back";

    public static GhostController Build(Engine engine, SceneObject canvas, Camera view, int minimapLayer, int ghostLayer)
    {
        var obj = engine.CreateObject(ControllerName);
        obj.Layer = ghostLayer;
        var ghost = obj.AddComponent<GhostController>();
        ghost.view = view;
        ghost.minimapLayer = minimapLayer;

        // The edge marker: a pale disc with the ghost's lead in metres.
        var marker = UiKit.Panel(engine, canvas, EdgeMarkerName, UiKit.Centre, Vector2.Zero, new Vector2(150f, 64f), new Color(190, 225, 255, 200), 30f);
        var image = marker.GetComponent<UIImage>()!;
        image.OutlineWidth = 3f;
        image.OutlineColor = GhostController.GhostOutline;
        image.RaycastTarget = false;
        ghost.edgeMarkerText = UiKit.Text(engine, marker, "Lead", UiKit.Centre, Vector2.Zero, new Vector2(136f, 52f), 36f, Palette.UiOutline, bold: true);
        ghost.edgeMarkerText.RaycastTarget = false;
        ghost.edgeMarkerText.OutlineWidth = 0f;
        marker.SetActive(false);
        ghost.edgeMarker = marker;

        // While watching: what is watched, faster, back.
        var overlay = UiKit.Group(engine, canvas, WatchOverlayName);
        var caption = UiKit.Label(engine, overlay, "Caption", TextKeys.WatchCaption, UiKit.Top, new Vector2(0f, -70f), new Vector2(1100f, 80f), 56f, Palette.UiText, bold: true);
        caption.Rect.Pivot = UiKit.Centre;
        var faster = UiKit.Button(engine, overlay, FasterButtonName, UiKit.BottomRight, new Vector2(-230f, 90f), new Vector2(340f, 110f), Palette.UiButton, IconKind.Play, TextKeys.WatchFaster, 44f);
        faster.Clicked += ghost.ToggleFastForward;
        var back = UiKit.Button(engine, overlay, WatchBackButtonName, UiKit.BottomLeft, new Vector2(230f, 90f), new Vector2(340f, 110f), Palette.UiPlay, IconKind.Back, TextKeys.MenuBack, 44f);
        back.Clicked += ghost.StopWatching;
        overlay.AddComponent<WatchKeys>().ghost = ghost;
        overlay.SetActive(false);
        ghost.watchOverlay = overlay;
        return ghost;
    }

    /// <summary>The start screen's button: shown while the chosen character has a ghost.</summary>
    public static void AddMenuButton(Engine engine, SceneObject page)
    {
        var button = UiKit.Button(engine, page, WatchButtonName, UiKit.Centre, new Vector2(660f, -340f), new Vector2(360f, 90f), Palette.UiButton, IconKind.Play, TextKeys.WatchBestFlight, 30f);
        button.Clicked += () => engine.FindFirst<GhostController>()?.StartWatching();
        button.Object.AddComponent<ShownWithGhost>();
    }

    /// <summary>The result's button, after the coins are collected: shown when the flight was a record.</summary>
    public static void AddResultButton(Engine engine, SceneObject afterClaim, LevelController lc)
    {
        var button = UiKit.Button(engine, afterClaim, ResultWatchButtonName, UiKit.Bottom, new Vector2(0f, 205f), new Vector2(460f, 80f), Palette.UiButton, IconKind.Play, TextKeys.WatchBestFlight, 30f);
        button.Clicked += () => engine.FindFirst<GhostController>()?.StartWatching();
        button.Object.AddComponent<ShownWithGhost>().onlyAfterRecord = lc;
    }

    /// <summary>Keeps a watch button to when there is a ghost to watch (and, on the result, a record just flown).</summary>
    private sealed class ShownWithGhost : Component
    {
        public LevelController? onlyAfterRecord;
        private UIImage? face;
        private int checkedFor = -1;
        private bool hasGhost;

        protected override void Start() => face = GetComponent<UIImage>();

        protected override void LateUpdate()
        {
            // Read once for each character chosen (the store keeps what it read).
            if (checkedFor != GameManager.selectedPlayer)
            {
                checkedFor = GameManager.selectedPlayer;
                hasGhost = GhostStore.Load(Engine.Prefs, checkedFor) is not null;
            }
            else if (!hasGhost && onlyAfterRecord is not null)
            {
                hasGhost = GhostStore.Load(Engine.Prefs, checkedFor) is not null; // the record's ghost arrives from the thread pool
            }

            var show = hasGhost && GhostController.ShownBySettings(Engine.Prefs)
                && (onlyAfterRecord?.recordLabel is null || onlyAfterRecord.recordLabel.ActiveSelf);
            // The button stays in the tree so its parent can lay it out; it is only hidden and made inert.
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.GetChild(i).Object;
                if (child.ActiveSelf != show)
                {
                    child.SetActive(show);
                }
            }

            if (face is not null)
            {
                face.Enabled = show;
            }

            if (GetComponent<Button>() is { } button)
            {
                button.Interactable = show;
            }
        }
    }

    /// <summary>Escape ends the watching, F (or the right arrow) switches the fast-forward.</summary>
    private sealed class WatchKeys : Component
    {
        public GhostController? ghost;

        protected override void Update()
        {
            if (ghost is null)
            {
                return;
            }

            var input = Engine.Input;
            if (input.GetKeyDown(Microsoft.Xna.Framework.Input.Keys.Escape))
            {
                ghost.StopWatching();
            }
            else if (input.GetKeyDown(Microsoft.Xna.Framework.Input.Keys.F) || input.GetKeyDown(Microsoft.Xna.Framework.Input.Keys.Right))
            {
                ghost.ToggleFastForward();
            }
        }
    }
}
