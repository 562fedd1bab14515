using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Animation;

/// <summary>
/// A named animation of an <see cref="Animator"/>: tweens of position, scale, rotation and alpha on the
/// animator's object or its descendants, keys that switch children on or off or call back, a length, and
/// whether it loops or holds its end. Built fluently:
/// <code>animator.AddState("chest_open", 0.6f).Scale("", 0.8f, 1f, Ease.BackOut).Alpha("Glow", 0, 1)</code>
/// Times are seconds into the state; a tween spans the whole state unless given a start and an end. Paths
/// are child names separated by '/', empty for the animator's own object.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTrack> tweens = new();
    private readonly List<AnimatorTrack> keys = new();

    internal AnimatorState(string name, float duration)
    {
        Name = name;
        Duration = MathF.Max(0f, duration);
    }

    public string Name { get; }

    /// <summary>Seconds of one run.</summary>
    public float Duration { get; }

    /// <summary>Starts over at the end instead of holding the last pose.</summary>
    public bool Looping { get; set; }

    /// <summary>The state played when this one ends (not for looping states).</summary>
    public string? NextState { get; set; }

    public AnimatorState Loop(bool loop = true)
    {
        Looping = loop;
        return this;
    }

    /// <summary>Goes on to <paramref name="state"/> when this one has run its length.</summary>
    public AnimatorState ThenPlay(string state)
    {
        NextState = state;
        return this;
    }

    /// <summary>Local position (x, y; depth is kept).</summary>
    public AnimatorState Position(string path, Vector2 from, Vector2 to, Ease ease = Ease.Linear, float start = 0f, float? end = null) =>
        AddTween(TrackKind.Position, path, new Vector3(from, 0f), new Vector3(to, 0f), ease, start, end);

    /// <summary>Local scale (x, y; z is kept).</summary>
    public AnimatorState Scale(string path, Vector2 from, Vector2 to, Ease ease = Ease.Linear, float start = 0f, float? end = null) =>
        AddTween(TrackKind.Scale, path, new Vector3(from, 0f), new Vector3(to, 0f), ease, start, end);

    /// <summary>Uniform local scale in x and y.</summary>
    public AnimatorState Scale(string path, float from, float to, Ease ease = Ease.Linear, float start = 0f, float? end = null) =>
        Scale(path, new Vector2(from), new Vector2(to), ease, start, end);

    /// <summary>Local rotation in degrees.</summary>
    public AnimatorState Rotation(string path, float from, float to, Ease ease = Ease.Linear, float start = 0f, float? end = null) =>
        AddTween(TrackKind.Rotation, path, new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), ease, start, end);

    /// <summary>Opacity of the first component on the target that has one (a renderer, a widget, a group).</summary>
    public AnimatorState Alpha(string path, float from, float to, Ease ease = Ease.Linear, float start = 0f, float? end = null) =>
        AddTween(TrackKind.Alpha, path, new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), ease, start, end);

    /// <summary>Switches the target on or off when the state's time reaches <paramref name="at"/>.</summary>
    public AnimatorState Active(string path, bool active, float at = 0f) =>
        AddKey(new AnimatorTrack(TrackKind.Active, path, Math.Clamp(at, 0f, Duration), 0f) { Value = active });

    public AnimatorState Show(string path, float at = 0f) => Active(path, true, at);

    public AnimatorState Hide(string path, float at = 0f) => Active(path, false, at);

    /// <summary>Calls <paramref name="action"/> when the state's time reaches <paramref name="at"/>, every run.</summary>
    public AnimatorState Event(float at, Action action) =>
        AddKey(new AnimatorTrack(TrackKind.Event, string.Empty, Math.Clamp(at, 0f, Duration), 0f) { Callback = action });

    public override string ToString() => Name;

    internal void Resolve(Transform root)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            tweens[i].Resolve(root);
        }

        for (int i = 0; i < keys.Count; i++)
        {
            keys[i].Resolve(root);
        }
    }

    internal void Sample(float time)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            tweens[i].Sample(time);
        }
    }

    /// <summary>
    /// Fires the keys in (from, to], or [from, to] when <paramref name="includeFrom"/>. Returns false as soon
    /// as a key made the animator leave this run (a callback played another state).
    /// </summary>
    internal bool FireKeys(float from, float to, bool includeFrom, Animator animator, int run)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            var after = includeFrom ? key.Start >= from : key.Start > from;
            if (!after || key.Start > to)
            {
                continue;
            }

            animator.FireKey(key);
            if (animator.Run != run)
            {
                return false;
            }
        }

        return true;
    }

    private AnimatorState AddTween(TrackKind kind, string path, Vector3 from, Vector3 to, Ease ease, float start, float? end)
    {
        var s = Math.Clamp(start, 0f, Duration);
        var e = Math.Clamp(end ?? Duration, s, Duration);
        var first = true;
        for (int i = 0; i < tweens.Count; i++)
        {
            if (tweens[i].Kind == kind && tweens[i].Path == path)
            {
                first = false;
                break;
            }
        }

        tweens.Add(new AnimatorTrack(kind, path, s, e) { From = from, To = to, Ease = ease, FirstOnTarget = first });
        return this;
    }

    private AnimatorState AddKey(AnimatorTrack key)
    {
        // In time order; keys at the same time fire in the order they were added.
        var i = keys.Count;
        while (i > 0 && keys[i - 1].Start > key.Start)
        {
            i--;
        }

        keys.Insert(i, key);
        return this;
    }
}
