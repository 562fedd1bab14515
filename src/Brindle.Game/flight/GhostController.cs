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
    public static readonly Color GhostColor = new(190, 225, 255, 120);

    public static readonly Color GhostOutline = new(60, 110, 170, 150);

    /// <summary>Drawn on the layer under the character's, so every piece of the player is in front of it.</summary>
    public int sortingLayer = 9;

    /// <summary>Plays the ghost alone, for "Watch your best flight": nothing is recorded, time runs this much faster.</summary>
    public bool watching;

    public float playbackRate = 1f;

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
        powers = FindFirst<PlayerPowers>();
        Rig();
        ghost = GhostStore.Load(Engine.Prefs, GameManager.selectedPlayer);
        Fit();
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

    /// <summary>Starts playing the ghost alone from its beginning (watch mode).</summary>
    public void Watch()
    {
        watching = true;
        watchTime = 0f;
        Fit();
    }

    /// <summary>Whether a watched ghost has played to its end.</summary>
    public bool WatchEnded => watching && ghost is not null && watchTime >= ghost.Duration;

    /// <summary>The player's rag-doll as the ghost's parts: the same shapes, pale, on their own objects.</summary>
    private void Rig()
    {
        bodies = powers?.bodies ?? Array.Empty<Rigidbody>();
        xs = new float[bodies.Length];
        ys = new float[bodies.Length];
        angles = new float[bodies.Length];
        recording = watching ? null : GhostStore.TakeRecording(bodies.Length);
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
        if (FindFirst<PlayerPowers>() is { } now && now != powers)
        {
            // Another character was chosen on the start screen: its rig, its ghost.
            powers = now;
            if (recording is not null)
            {
                GhostStore.ReturnRecording(recording);
            }

            root?.Destroy();
            parts.Clear();
            Rig();
            ghost = GhostStore.Load(Engine.Prefs, GameManager.selectedPlayer);
        }

        recording?.Clear();
        Fit();
    }

    /// <summary>The flight has landed: the recording becomes the ghost when it went further.</summary>
    private void Finish()
    {
        offered = true;
        if (recording is null)
        {
            return;
        }

        var distance = FindFirst<DistanceMeter>()?.distanceTraveled ?? 0f;
        var names = GameManager.characters;
        var name = names is not null && (uint)GameManager.selectedPlayer < (uint)names.Count ? names[GameManager.selectedPlayer].characterName : string.Empty;
        if (GhostStore.Offer(Engine.Prefs, GameManager.selectedPlayer, name, recording, stepLength, distance))
        {
            recording = null; // the thread pool has it now, and hands it back when done
        }
    }
}
