using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Animation;

internal enum TrackKind
{
    Position,
    Scale,
    Rotation,
    Alpha,
    Active,
    Event,
}

/// <summary>
/// One part of a state: a tween of a property of the animator's object or of a descendant (by child path),
/// or a key that fires once when the state's time passes it (switch a child on or off, call back).
/// </summary>
internal sealed class AnimatorTrack
{
    private Transform? target;
    private IAlphaTarget? alphaTarget;
    private bool warned;

    public AnimatorTrack(TrackKind kind, string path, float start, float end)
    {
        Kind = kind;
        Path = path;
        Start = start;
        End = end;
    }

    public TrackKind Kind { get; }

    /// <summary>Child names separated by '/'; empty for the animator's own object.</summary>
    public string Path { get; }

    /// <summary>Seconds into the state when the tween begins, or when a key fires.</summary>
    public float Start { get; }

    public float End { get; }

    public Vector3 From { get; init; }

    public Vector3 To { get; init; }

    public Ease Ease { get; init; }

    /// <summary>Value of an active-flag key.</summary>
    public bool Value { get; init; }

    public Action? Callback { get; init; }

    /// <summary>
    /// The first tween of this property on this target in its state: it holds its start value until it
    /// begins, so a delayed tween does not show the value left by the last run. Later ones write nothing
    /// before they begin, so tweens in a row hand over cleanly.
    /// </summary>
    public bool FirstOnTarget { get; set; }

    /// <summary>Looks the target up again (objects may have come or gone since the last entry).</summary>
    public void Resolve(Transform root)
    {
        if (Kind == TrackKind.Event)
        {
            return;
        }

        target = Path.Length == 0 ? root : root.Find(Path);
        alphaTarget = Kind == TrackKind.Alpha ? target?.Object.GetComponent<IAlphaTarget>() : null;
        if (!warned && (target is null || (Kind == TrackKind.Alpha && alphaTarget is null)))
        {
            // A missing part skips its tween; say so once, as a scene mistake is the likely cause.
            warned = true;
            var what = target is null ? "no child" : "nothing with an alpha on";
            Log.Warning($"animator on '{root.Object.Name}': {what} '{Path}' for its {Kind} track");
        }
    }

    /// <summary>Writes the tween's value at <paramref name="time"/> seconds into the state.</summary>
    public void Sample(float time)
    {
        if (target is null || target.Object.IsGone)
        {
            return;
        }

        Vector3 value;
        if (time < Start)
        {
            if (!FirstOnTarget)
            {
                return;
            }

            value = From;
        }
        else
        {
            var u = End > Start ? (time - Start) / (End - Start) : 1f;
            value = From + ((To - From) * Easing.Apply(Ease, u));
        }

        Write(value);
    }

    public void Fire()
    {
        if (Kind == TrackKind.Event)
        {
            Callback?.Invoke();
        }
        else if (Kind == TrackKind.Active && target is not null && !target.Object.IsGone)
        {
            target.Object.SetActive(Value);
        }
    }

    private void Write(Vector3 value)
    {
        var t = target!;
        switch (Kind)
        {
            case TrackKind.Position:
                t.LocalPosition = new Vector3(value.X, value.Y, t.LocalPosition.Z);
                break;
            case TrackKind.Scale:
                t.LocalScale = new Vector3(value.X, value.Y, t.LocalScale.Z);
                break;
            case TrackKind.Rotation:
                t.LocalRotation = value.X;
                break;
            case TrackKind.Alpha:
                if (alphaTarget is not null)
                {
                    alphaTarget.Alpha = Math.Clamp(value.X, 0f, 1f);
                }

                break;
        }
    }
}
