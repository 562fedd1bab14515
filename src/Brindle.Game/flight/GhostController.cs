using Brindle.Character;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>
/// One per flight scene: records the flight step by step and, when it goes further than the character's ghost,
/// keeps it as the new ghost; and flies the ghost beside the player, a pale copy of the rag-doll behind it
/// that never touches anything. Switched off in the settings, nothing is shown (the recording goes on, so the
/// best flight is there when it is switched on again).
/// </summary>
public sealed class GhostController : Component
{
    /// <summary>The ghost's colour: a pale blue, see-through.</summary>
    public static readonly Color GhostColor = new(225, 240, 255, 150);

    public static readonly Color GhostOutline = new(50, 95, 160, 190);

    /// <summary>Drawn on the layer under the character's, so every piece of the player is in front of it.</summary>
    public int sortingLayer = 9;

    /// <summary>Plays the ghost alone, for "Watch your best flight": nothing is recorded, time runs this much faster.</summary>
    public bool watching;

    public float playbackRate = 1f;

    /// <summary>How much faster the fast-forward plays a watched ghost.</summary>
    public float fastForwardRate = 4f;

    /// <summary>The object layer only the minimap draws, for the ghost's dot there; below 0 for none.</summary>
    public int minimapLayer = -1;

    /// <summary>A marker at the screen's edge towards the ghost while it is out of view, and its text (metres ahead or behind).</summary>
    public SceneObject? edgeMarker;

    public Platform.Interface.UIText? edgeMarkerText;

    /// <summary>The controls shown while the ghost is watched alone; the rest of the interface is hidden then.</summary>
    public SceneObject? watchOverlay;

    /// <summary>The camera the ghost is watched with and the edge marker is placed by.</summary>
    public Camera? view;

    private readonly List<SpriteRenderer> parts = new();
    private Rigidbody[] bodies = Array.Empty<Rigidbody>();
    private float[] xs = Array.Empty<float>();
    private float[] ys = Array.Empty<float>();
    private float[] angles = Array.Empty<float>();
    private GhostRecording? recording;
    private PlayerPowers? powers;
    private SceneObject? root;
    private SpriteRenderer? flame;
    private GhostFlight? ghost;
    private bool flying;
    private bool offered;
    private float startTime;
    private float stepLength = Platform.Timing.Clock.DefaultFixedDeltaTime;
    private float watchTime;
    private Platform.Interface.UIRect? edgeMarkerRect;

    /// <summary>The ghost being flown beside the player (or watched); null when the character has none yet.</summary>
    public GhostFlight? Ghost => ghost;

    /// <summary>The ghost's torso in the world, while it is shown.</summary>
    public Vector2? GhostPosition => root is { ActiveSelf: true } && parts.Count > 0 ? new Vector2(parts[0].Transform.Position.X, parts[0].Transform.Position.Y) : null;

    /// <summary>Whether the ghost is drawn now.</summary>
    public bool Shown => root is { ActiveSelf: true };

    /// <summary>The steps recorded of this flight so far.</summary>
    public int RecordedSteps => recording?.StepCount ?? 0;

    /// <summary>Game seconds since the ghost began (the flight's first swing).</summary>
    public float GhostTime => watching ? watchTime : flying ? Time.Time - startTime : 0f;

    /// <summary>Whether the settings show the ghost.</summary>
    public static bool ShownBySettings(Platform.Storage.PreferenceStore prefs) => prefs.GetInt(StoredKeys.GhostShown, 1) != 0;

    protected override void Start()
    {
        // Read now, on the scene's load: the flight's start only looks it up.
        ghost = GhostStore.Load(Engine.Prefs, GameManager.selectedPlayer);
    }

    protected override void FixedUpdate()
    {
        var playing = LevelController.gameState == LevelController.GameState.play;
        if (!flying && playing && !watching)
        {
            Begin();
        }

        if (watching || !flying)
        {
            return;
        }

        if (playing && recording is not null)
        {
            for (int i = 0; i < bodies.Length; i++)
            {
                var body = bodies[i];
                var at = body.Position;
                xs[i] = at.X;
                ys[i] = at.Y;
                angles[i] = MathHelper.ToRadians(body.Rotation);
            }

            recording.Add(xs, ys, angles, powers?.jetpackEnabled == true);
        }
        else if (!playing && !offered && LevelController.gameState == LevelController.GameState.win)
        {
            Finish();
        }
    }

    protected override void LateUpdate()
    {
        if (watching)
        {
            watchTime += Time.UnscaledDeltaTime * playbackRate;
        }

        if (ghost is null || root is null || !root.ActiveSelf)
        {
            return;
        }

        var t = GhostTime;
        for (int i = 0; i < parts.Count; i++)
        {
            var (x, y, angle) = ghost.Pose(i, t);
            parts[i].Transform.SetPositionAndRotation(new Vector3(x, y, 0f), MathHelper.ToDegrees(angle));
        }

        if (flame is not null)
        {
            flame.Enabled = ghost.Firing(t);
        }

        if (watching)
        {
            FollowWithCamera(t);
            if (watchTime > ghost.Duration + WatchLinger)
            {
                StopWatching();
            }
        }
        else
        {
            PlaceEdgeMarker();
        }
    }

    protected override void OnDestroy()
    {
        if (recording is not null)
        {
            GhostStore.ReturnRecording(recording);
            recording = null;
        }
    }

    /// <summary>Shows or hides the ghost at once (the settings' switch).</summary>
    public void Fit()
    {
        var show = ghost is not null && ghost.PartCount == parts.Count && (watching || ShownBySettings(Engine.Prefs));
        if (ghost is not null && ghost.PartCount != parts.Count)
        {
            Platform.Services.Log.Warning($"the ghost of {ghost.Character} has {ghost.PartCount} parts, the character {parts.Count}: it is not shown");
            ghost = null;
        }

        root?.SetActive(show && (flying || watching));
    }

    /// <summary>Game seconds a watched ghost stays on its landing before the start screen comes back.</summary>
    public const float WatchLinger = 1.5f;

    /// <summary>Starts playing the ghost alone from its beginning (watch mode).</summary>
    public void Watch()
    {
        watching = true;
        watchTime = 0f;
        Fit();
    }

    /// <summary>
    /// "Watch your best flight": the ghost alone, the camera following it, the interface hidden but for the
    /// watch controls; at its end (or on Back) the start screen comes back. False when there is nothing to watch.
    /// </summary>
    public bool StartWatching()
    {
        if (watching)
        {
            return true;
        }

        ghost = GhostStore.Load(Engine.Prefs, GameManager.selectedPlayer);
        if (ghost is null)
        {
            return false;
        }

        // On the start screen no character is made yet: the ghost's parts come from the character's template.
        if (root is null || parts.Count != ghost.PartCount)
        {
            var standIn = FindFirst<PlayerPowers>() is null ? MakeStandIn() : null;
            RigFor(standIn?.GetComponentInChildren<PlayerPowers>() ?? FindFirst<PlayerPowers>());
            standIn?.Destroy();
        }

        if (parts.Count != ghost.PartCount)
        {
            return false;
        }

        // Nothing of this flight is kept as a ghost once the watching begins.
        if (recording is not null)
        {
            GhostStore.ReturnRecording(recording);
            recording = null;
        }

        if (FindWithTag("PlayerMaster") is { } player)
        {
            player.SetActive(false);
        }

        if (watchOverlay?.Transform.Parent is { } canvas)
        {
            for (int i = 0; i < canvas.ChildCount; i++)
            {
                var child = canvas.GetChild(i).Object;
                if (child != watchOverlay)
                {
                    child.SetActive(false);
                }
            }
        }

        watchOverlay?.SetActive(true);
        edgeMarker?.SetActive(false);
        if (view?.GetComponent<CameraScroller>() is { } scroller)
        {
            scroller.scrollingEnabled = false;
        }

        playbackRate = 1f;
        Watch();
        return true;
    }

    /// <summary>The chosen character made far off the course, only for its parts' shapes.</summary>
    private SceneObject? MakeStandIn()
    {
        var lc = FindFirst<LevelController>();
        var template = LevelController.playerPrototype ?? lc?.playerPrototypeFallback;
        return template?.Create(Engine, new Vector3(-10_000f, 10_000f, 0f));
    }

    /// <summary>Between normal speed and the fast-forward.</summary>
    public void ToggleFastForward() => playbackRate = playbackRate > 1f ? 1f : fastForwardRate;

    /// <summary>Ends the watching: the start screen again, as after a flight.</summary>
    public void StopWatching()
    {
        if (!watching)
        {
            return;
        }

        watching = false;
        FindFirst<LevelController>()?.BackToStartScreen();
    }

    /// <summary>The flight camera's way of following, aimed at the ghost's torso with its speed read from the poses.</summary>
    private void FollowWithCamera(float t)
    {
        if (view is null || ghost is null)
        {
            return;
        }

        var scroller = view.GetComponent<CameraScroller>();
        var (x, y, _) = ghost.Pose(0, t);
        var (px, py, _) = ghost.Pose(0, t - ghost.StepLength);
        var velocity = new Vector2(x - px, y - py) / ghost.StepLength;
        var lead = scroller?.targetTrackingMult ?? 0.5f;
        var ease = Math.Clamp(Time.UnscaledDeltaTime * playbackRate * 3f, 0f, 1f);
        var at = view.Transform.Position;
        var aim = new Vector3(x + (velocity.X * lead * 0.5f), y + (velocity.Y * lead * 0.5f), at.Z);
        view.Transform.Position = CameraScroller.Lerp(at, aim, ease);
        if (scroller is not null)
        {
            var speed = Math.Clamp(velocity.Length(), 0f, scroller.targetZoomMult);
            var zoom = CameraScroller.Lerp(scroller.cameraMinZoom, scroller.cameraMaxZoom, speed / scroller.targetZoomMult);
            view.OrthographicSize = CameraScroller.Lerp(view.OrthographicSize, zoom, ease * 0.5f);
        }
    }

    /// <summary>Out of view, the ghost is a marker on the screen's edge towards it, with how far ahead (or behind) it is.</summary>
    private void PlaceEdgeMarker()
    {
        if (edgeMarker is null || view is null || parts.Count == 0 || bodies.Length == 0 || !flying || LevelController.gameState != LevelController.GameState.play)
        {
            if (edgeMarker is { ActiveSelf: true })
            {
                edgeMarker.SetActive(false);
            }

            return;
        }

        var ghostAt = parts[0].Transform.Position;
        var viewport = view.WorldToViewportPoint(ghostAt);
        var inView = viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f;
        if (inView != !edgeMarker.ActiveSelf)
        {
            edgeMarker.SetActive(!inView);
        }

        if (inView)
        {
            return;
        }

        // On the edge, along the line from the screen's middle to the ghost.
        var d = new Vector2(viewport.X - 0.5f, viewport.Y - 0.5f);
        var scale = MathF.Max(MathF.Abs(d.X) / EdgeReach, MathF.Abs(d.Y) / EdgeReach);
        var edge = new Vector2(0.5f, 0.5f) + (d / MathF.Max(scale, 1e-6f));
        if ((edgeMarkerRect ??= edgeMarker.GetComponent<Platform.Interface.UIRect>()) is { } rect)
        {
            rect.AnchorMin = edge;
            rect.AnchorMax = edge;
        }

        if (edgeMarkerText is not null)
        {
            var ahead = (int)MathF.Round(ghostAt.X - bodies[0].Position.X);
            Span<char> text = stackalloc char[32];
            var n = 0;
            text[n++] = ahead >= 0 ? '+' : '\u2212';
            Math.Abs(ahead).TryFormat(text[n..], out var digits, default, System.Globalization.CultureInfo.InvariantCulture);
            n += digits;
            var unit = GameRun.Current.metreSuffix.AsSpan();
            unit[..Math.Min(unit.Length, text.Length - n)].CopyTo(text[n..]);
            n += Math.Min(unit.Length, text.Length - n);
            edgeMarkerText.Block.SetText(text[..n]);
        }
    }

    /// <summary>How far from the middle the edge marker sits, as a share of half the screen.</summary>
    private const float EdgeReach = 0.44f;

    /// <summary>Whether a watched ghost has played to its end.</summary>
    public bool WatchEnded => watching && ghost is not null && watchTime >= ghost.Duration;

    /// <summary>The player's rag-doll as the ghost's parts: the same shapes, pale, on their own objects.</summary>
    private void Rig()
    {
        bodies = powers?.bodies ?? Array.Empty<Rigidbody>();
        xs = new float[bodies.Length];
        ys = new float[bodies.Length];
        angles = new float[bodies.Length];
        root = Engine.CreateObject("ghost");
        root.Layer = Object.Layer;
        foreach (var body in bodies)
        {
            var part = Engine.CreateObject("ghost " + body.Object.Name, root);
            part.Layer = root.Layer;
            var shape = part.AddComponent<SpriteRenderer>();
            shape.SortingLayer = sortingLayer;
            shape.Color = GhostColor;
            shape.OutlineColor = GhostOutline;
            shape.OutlineWidth = 0.03f;
            switch (body.Object.GetComponent<Collider>())
            {
                case CircleCollider c:
                    shape.Shape = ShapeKind.Circle;
                    shape.Size = new Vector2(c.Radius * 2f);
                    break;
                case CapsuleCollider c:
                    shape.Shape = ShapeKind.Capsule;
                    shape.Size = c.Size;
                    break;
                case BoxCollider c:
                    shape.Shape = ShapeKind.RoundedRectangle;
                    shape.Size = c.Size;
                    shape.CornerRadius = MathF.Min(c.Size.X, c.Size.Y) * 0.3f;
                    break;
                default:
                    shape.Shape = ShapeKind.Circle;
                    shape.Size = new Vector2(0.2f);
                    break;
            }

            parts.Add(shape);
        }

        if (parts.Count > 0 && minimapLayer >= 0)
        {
            // The ghost's dot on the minimap, paler than the player's.
            var dot = Engine.CreateObject("ghost minimap marker", parts[0].Object);
            dot.Layer = minimapLayer;
            var marker = dot.AddComponent<SpriteRenderer>();
            marker.Shape = ShapeKind.Circle;
            marker.Size = new Vector2(3.6f, 3.6f);
            marker.Color = new Color(200, 230, 255, 220);
            marker.OutlineWidth = 0.6f;
            marker.OutlineColor = GhostOutline;
            marker.SortingLayer = sortingLayer + 10;
        }

        if (parts.Count > 0)
        {
            // A small flame under the torso while the record flight's jetpack fired.
            var flameObject = Engine.CreateObject("ghost flame", parts[0].Object);
            flameObject.Layer = root.Layer;
            flameObject.Transform.LocalPosition = new Vector3(-0.25f, -0.1f, 0f);
            flame = flameObject.AddComponent<SpriteRenderer>();
            flame.Shape = ShapeKind.Circle;
            flame.Size = new Vector2(0.22f, 0.22f);
            flame.Color = new Color(255, 170, 60, 130);
            flame.SortingLayer = sortingLayer;
            flame.Enabled = false;
        }

        root.SetActive(false);
    }

    private void Begin()
    {
        flying = true;
        startTime = Time.Time;
        stepLength = Time.FixedDeltaTime;
        RigFor(FindFirst<PlayerPowers>());
        ghost = GhostStore.Load(Engine.Prefs, GameManager.selectedPlayer);
        recording ??= GhostStore.TakeRecording(bodies.Length);
        recording.Clear();
        Fit();
    }

    /// <summary>The ghost's parts for the rag-doll in play (made once it is there: the player's character is made when play starts).</summary>
    private void RigFor(PlayerPowers? now)
    {
        if (now == powers && root is not null)
        {
            return;
        }

        powers = now;
        if (recording is not null && recording.PartCount != (now?.bodies.Length ?? 0))
        {
            GhostStore.ReturnRecording(recording);
            recording = null;
        }

        root?.Destroy();
        parts.Clear();
        flame = null;
        Rig();
    }

        /// <summary>The flight has landed: the recording becomes the ghost when it went further.</summary>
    private void Finish()
    {
        offered = true;
        if (recording is null)
        {
            return;
        }

        var run = GameRun.Current;
        if (run.analyticsSuspended && !run.demoMode)
        {
            return; // the start screen left alone plays by itself: its flights are not the player's
        }

        var distance = FindFirst<DistanceMeter>()?.distanceTraveled ?? 0f;
        var names = GameManager.characters;
        var name = names is not null && (uint)GameManager.selectedPlayer < (uint)names.Count ? names[GameManager.selectedPlayer].characterName : string.Empty;
        if (GhostStore.Offer(Engine.Prefs, GameManager.selectedPlayer, name, recording, stepLength, distance))
        {
            recording = null; // the writer thread has it now, and hands it back when done
        }
    }
}
