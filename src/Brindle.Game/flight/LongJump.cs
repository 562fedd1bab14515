using Brindle.Character;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>
/// The rope swing on every character: it ties the character to the anchor with a rope of fixed length,
/// pushes it anticlockwise round the anchor while it is slower than <see cref="maxVelocity"/>, plays a
/// swoosh that follows the speed, and lets go when the player says so. Letting go adds no impulse.
/// </summary>
public sealed class LongJump : Component
{
    public bool controlsEnabled = true;
    public bool detached;
    public float startForce;
    public float maxVelocity;
    public Rigidbody? body;
    public SceneObject? ropeStartPoint;
    public string leaderBoardId = string.Empty;
    /// <summary>How much farther than it hangs the body may swing out before the tie holds it.</summary>
    public const float TieSlack = 0.005f;

    public LevelController? lc;
    public DistanceJoint? joint;

    /// <summary>
    /// A second, slack tie from the pushed body itself to the anchor, a little longer than the body hangs.
    /// The rope holds the hand, which is light against the body hanging from it; under the swing's pull the
    /// solver let the hand give way a little each turn, and the character slid down the rope to the ground.
    /// The tie takes the load only when the body strays past <see cref="TieSlack"/> of its length.
    /// </summary>
    public RopeJoint? bodyTie;
    public LineRenderer? lr;
    public AudioSource? movementAudio;
    public Vector2 forceDir;
    public PlayerPowersManager? powersManager;

    private bool drawnElsewhere;

    private SceneObject? Anchor => lc?.initialAttachPoint;

    public void Launch()
    {
        if (!controlsEnabled)
        {
            return;
        }

        lc ??= FindFirst<LevelController>();
        if (lc is null || lc.paused || LevelController.gameState != LevelController.GameState.play)
        {
            return;
        }

        powersManager ??= FindFirst<PlayerPowersManager>();
        if (powersManager is not null)
        {
            powersManager.ShowControls();
            powersManager.EnableJetpack();
        }

        detached = true;
        if (joint is not null)
        {
            joint.Enabled = false;
        }

        if (bodyTie is not null)
        {
            // Gone, not only off: in the air the body's joints are its limbs alone.
            bodyTie.Enabled = false;
            Destroy(bodyTie);
            bodyTie = null;
        }

        if (lr is not null)
        {
            lr.Enabled = false;
        }

        if (lc.cam is not null)
        {
            var playerBody = FindWithTag("PlayerBody");
            lc.cam.target = playerBody;
            lc.cam.targetBody = playerBody?.GetComponent<Rigidbody>();
        }
    }

    protected override void Awake()
    {
        controlsEnabled = true;
        lc = FindFirst<LevelController>();
        ropeStartPoint ??= Object;
        joint = GetComponent<DistanceJoint>();
        lr = GetComponent<LineRenderer>();
        drawnElsewhere = GetComponent<SwingRope>() is not null;
        movementAudio = GetComponent<AudioSource>();

        var anchor = Anchor;
        if (joint is not null && anchor is not null)
        {
            var a = anchor.Transform.Position;
            var start = ropeStartPoint.Transform.Position;
            joint.Distance = Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(a.X, a.Y));
            joint.ConnectedBody = null;
            joint.ConnectedAnchor = new Vector2(a.X, a.Y);
        }

        if (bodyTie is not null && anchor is not null && body is not null)
        {
            var a = anchor.Transform.Position;
            bodyTie.MaxDistance = Vector2.Distance(body.Position, new Vector2(a.X, a.Y)) * (1f + TieSlack);
            bodyTie.ConnectedBody = null;
            bodyTie.ConnectedAnchor = new Vector2(a.X, a.Y);
        }

        if (lr is not null)
        {
            lr.PositionCount = 2;
            if (anchor is not null)
            {
                lr.SetPosition(1, anchor.Transform.Position);
            }

            lr.TextureScale = new Vector2(16f, 1f);
        }

        if (movementAudio is not null)
        {
            movementAudio.Priority = 140;
        }

        forceDir = Vector2.Zero;
        powersManager = FindFirst<PlayerPowersManager>();
        powersManager?.HideControls();
    }

    protected override void Update()
    {
        // A rope drawer of its own (the waving rope) lays every point; a plain line only needs its hand end.
        if (lr is not null && ropeStartPoint is not null && !drawnElsewhere)
        {
            lr.SetPosition(0, ropeStartPoint.Transform.Position);
        }

        if (movementAudio is null)
        {
            return;
        }

        if (LevelController.gameState == LevelController.GameState.play)
        {
            movementAudio.Pitch = Time.TimeScale;
            var speed = body?.Speed ?? 0f;
            movementAudio.Volume = Math.Clamp((speed / 10f) - 2f, 0f, 1f) * SoundVolume.sfxVolume;
        }
        else
        {
            movementAudio.Volume = 0f;
            movementAudio.Stop();
        }
    }

    protected override void FixedUpdate()
    {
        var anchor = Anchor;
        if (body is null || anchor is null)
        {
            return;
        }

        var a = anchor.Transform.Position;
        var b = body.Position;

        // A quarter turn clockwise from the rope: always anticlockwise round the anchor, full circles.
        forceDir = new Vector2(a.Y - b.Y, b.X - a.X);
        if (!detached && body.Speed < maxVelocity && forceDir.LengthSquared() > 0f)
        {
            body.AddForce(Vector2.Normalize(forceDir) * startForce);
        }
    }
}
