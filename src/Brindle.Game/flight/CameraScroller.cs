using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>
/// The main camera's follower: it leads the target by its velocity, keeps it inside a window round the
/// screen's centre and widens the view with speed. It moves in the physics step, in step with the bodies,
/// and every easing uses the step length, so slow motion slows the camera too.
/// </summary>
public sealed class CameraScroller : Component
{
    public float scrollLimitX = 0.2f;
    public float scrollLimitY = 0.2f;
    public float targetTrackingMult = 0.5f;
    public float cameraMinZoom = 8f;
    public float cameraMaxZoom = 25f;
    public float cameraStartZoom = 9f;
    public float targetZoomMult = 60f;
    public float cameraDistance = 10f;
    public SceneObject? defaultTarget;
    public SceneObject? target;
    public Rigidbody? targetBody;
    public bool scrollingEnabled;
    public LevelController? lc;

    /// <summary>The view's size at the landing's first touch, as a share of what it was: a short punch in.</summary>
    public float landingPunch = 0.85f;

    /// <summary>Real seconds the punch takes to ease back out.</summary>
    public float landingPunchSeconds = 0.4f;

    private Camera? camera;
    private float punchLeft;
    private float zoomBase;

    /// <summary>The view's size without the landing's punch.</summary>
    public float ZoomWithoutPunch => punchLeft > 0f ? zoomBase : Cam.OrthographicSize;

    /// <summary>The first hard touch of the landing: the view closes in at once and eases back out in real time (not with reduced motion).</summary>
    public void PunchIn()
    {
        if (Services.ComfortOptions.ReducedMotion(Engine.Prefs))
        {
            return;
        }

        if (punchLeft <= 0f)
        {
            zoomBase = Cam.OrthographicSize;
        }

        punchLeft = landingPunchSeconds;
        ApplyPunch();
    }

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    public void InitCamera()
    {
        lc = FindFirst<LevelController>();
        var tracker = FirstLaunchTracker.Retained;
        if (tracker is not null)
        {
            Transform.Position = tracker.cameraPos;
            Cam.OrthographicSize = tracker.cameraZoom;
        }

        scrollingEnabled = true;
    }

    private Camera Cam => camera ??= GetComponent<Camera>()!;

    protected override void FixedUpdate()
    {
        if (!scrollingEnabled || target is null || target.IsDestroyed)
        {
            return;
        }

        var body = target.GetComponent<Rigidbody>();
        if (body is null)
        {
            return;
        }

        var step = Time.FixedDeltaTime;

        // Lead: aim at where the target will be.
        var c = body.WorldCenterOfMass;
        var v = body.Velocity;
        var aim = new Vector3(c.X + (v.X * targetTrackingMult), c.Y + (v.Y * targetTrackingMult), -cameraDistance);
        Transform.Position = Lerp(Transform.Position, aim, step);

        // Window: a fraction of the view's width and height.
        var cam = Cam;
        var bottomLeft = cam.ViewportToWorldPoint(new Vector3(0f, 0f, 0f));
        var bottomRight = cam.ViewportToWorldPoint(new Vector3(1f, 0f, 0f));
        var topLeft = cam.ViewportToWorldPoint(new Vector3(0f, 1f, 0f));
        var bx = scrollLimitX * new Vector2(bottomRight.X - bottomLeft.X, bottomRight.Y - bottomLeft.Y).Length();
        var by = scrollLimitY * new Vector2(topLeft.X - bottomLeft.X, topLeft.Y - bottomLeft.Y).Length();

        var t = new Vector2(target.Transform.Position.X, target.Transform.Position.Y);
        if (targetBody is not null)
        {
            t += targetBody.Velocity * step;
        }

        // Each test reads the camera's position as the previous one left it: outside the window, the
        // camera is pulled toward the nearer edge twice per step.
        if (Transform.Position.X > t.X + bx)
        {
            EaseX(t.X + bx, step);
        }

        if (Transform.Position.X < t.X - bx)
        {
            EaseX(t.X - bx, step);
        }

        if (Transform.Position.Y > t.Y + by)
        {
            EaseY(t.Y + by, step);
        }

        if (Transform.Position.Y < t.Y - by)
        {
            EaseY(t.Y - by, step);
        }

        if (Transform.Position.X < t.X - bx)
        {
            EaseX(t.X - bx, step);
        }

        if (Transform.Position.X > t.X + bx)
        {
            EaseX(t.X + bx, step);
        }

        if (Transform.Position.Y < t.Y - by)
        {
            EaseY(t.Y - by, step);
        }

        if (Transform.Position.Y > t.Y + by)
        {
            EaseY(t.Y + by, step);
        }

        // Zoom: wider with speed after launch, the start view before it.
        var size = ZoomWithoutPunch;
        float zoom;
        if (target != defaultTarget)
        {
            var speed = Math.Clamp(body.Speed, 0f, targetZoomMult);
            var desired = Lerp(cameraMinZoom, cameraMaxZoom, speed / targetZoomMult);
            zoom = Lerp(size, desired, step);
        }
        else
        {
            var desired = Lerp(cameraMinZoom, cameraStartZoom, cameraStartZoom);
            zoom = Lerp(size, desired, step * 5f);
        }

        if (punchLeft > 0f)
        {
            zoomBase = zoom;
            ApplyPunch();
        }
        else
        {
            cam.OrthographicSize = zoom;
        }
    }

    protected override void Update()
    {
        if (punchLeft <= 0f)
        {
            return;
        }

        punchLeft -= Time.UnscaledDeltaTime;
        if (punchLeft <= 0f)
        {
            punchLeft = 0f;
            Cam.OrthographicSize = zoomBase;
            return;
        }

        ApplyPunch();
    }

    private void ApplyPunch() =>
        Cam.OrthographicSize = zoomBase * (1f - ((1f - landingPunch) * Math.Clamp(punchLeft / MathF.Max(landingPunchSeconds, 1e-3f), 0f, 1f)));

    private void EaseX(float x, float step)
    {
        var p = Transform.Position;
        Transform.Position = Lerp(p, new Vector3(x, p.Y, p.Z), step * 5f);
    }

    private void EaseY(float y, float step)
    {
        var p = Transform.Position;
        Transform.Position = Lerp(p, new Vector3(p.X, y, p.Z), step * 5f);
    }
}
