using Microsoft.Xna.Framework;

namespace Brindle.Platform.Core;

/// <summary>
/// Position (z is depth), rotation in degrees about z (counter-clockwise) and scale of a scene object,
/// relative to its parent; the world values are worked out on demand.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    // Followers on this object and below it: a move of a subtree without any (all of the interface) stops here.
    private int followersBelow;

    // Set when a destroyed tree is cut from its parent, which it still names: its counts no longer go up.
    private bool cutOff;

    // The interface's layout pass visits only what changed: this object (moved by code, switched, a component
    // came or went) or something below it. A mark goes up until it meets one already there.
    private bool layoutDirty = true;
    private bool layoutDirtyBelow;

    // The group of still shapes this object lies in (its root included), told when anything below its root moves.
    private Rendering.StaticRenderGroup? renderGroup;

    // The world pose as last worked out, kept until this object or one above it moves, is scaled or changes
    // parent. A kept pose implies a kept pose all the way up, so a move stops marking where it meets one
    // already stale. Worked out exactly as a walk up the parents would, so it is the same to the last bit.
    private bool worldKept;
    private bool turnKept;
    private bool childKept;
    private Vector3 worldPosition;
    private float worldRotation;
    private Vector3 worldScale;
    private float worldSin;
    private float worldCos;

    internal Transform(SceneObject owner)
    {
        Object = owner;
    }

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Forget();
            Moved();
        }
    }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            Forget();
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Forget();
            Moved();
        }
    }

    public Vector3 Position
    {
        get
        {
            if (Parent is null)
            {
                return localPosition;
            }

            if (!worldKept)
            {
                Reckon();
            }

            return worldPosition;
        }

        set
        {
            localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
            Forget();
            Moved();
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get
        {
            if (Parent is null)
            {
                return localRotation;
            }

            if (!worldKept)
            {
                Reckon();
            }

            return worldRotation;
        }

        set
        {
            localRotation = Parent is null ? value : value - Parent.Rotation;
            Forget();
            Moved();
        }
    }

    /// <summary>The world scale, as far as a chain of rotated, scaled parents allows one.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null)
            {
                return localScale;
            }

            if (!worldKept)
            {
                Reckon();
            }

            return worldScale;
        }
    }

    /// <summary>The unit vector of local +y in world space.</summary>
    public Vector2 Up
    {
        get
        {
            var r = MathHelper.ToRadians(Rotation);
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    /// <summary>The unit vector of local +x in world space.</summary>
    public Vector2 Right
    {
        get
        {
            var r = MathHelper.ToRadians(Rotation);
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Turn(out var sin, out var cos);
        var scale = worldScale;
        var x = local.X * scale.X;
        var y = local.Y * scale.Y;
        var origin = worldPosition;
        return new Vector3(
            origin.X + (x * cos) - (y * sin),
            origin.Y + (x * sin) + (y * cos),
            origin.Z + (local.Z * scale.Z));
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Turn(out var sin, out var cos);
        var scale = worldScale;
        var d = world - worldPosition;
        var x = (d.X * cos) + (d.Y * sin);
        var y = (-d.X * sin) + (d.Y * cos);
        return new Vector3(SafeDivide(x, scale.X), SafeDivide(y, scale.Y), SafeDivide(d.Z, scale.Z));
    }

    public Vector2 TransformDirection(Vector2 local)
    {
        Turn(out var sin, out var cos);
        return new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
    }

    public void SetPositionAndRotation(Vector3 position, float rotation)
    {
        localPosition = Parent is null ? position : Parent.InverseTransformPoint(position);
        localRotation = Parent is null ? rotation : rotation - Parent.Rotation;
        Forget();
        Moved();
    }

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(float degrees) => LocalRotation = localRotation + degrees;

    /// <summary>Moves this object under another; by default it keeps its place in the world.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{Object.Name} cannot become a child of its own descendant");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var wasActive = Object.ActiveInHierarchy;
        if (Parent is not null && Parent.children.Remove(this))
        {
            Parent.CountFollowers(-followersBelow);
        }

        Parent = parent;
        Forget();
        cutOff = false;
        if (parent is not null)
        {
            parent.children.Add(this);
            parent.CountFollowers(followersBelow);
        }

        if (worldPositionStays)
        {
            localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            localRotation = parent is null ? worldRotation : worldRotation - parent.Rotation;
            Forget();
        }

        Object.Engine.OnReparented(Object, wasActive);
        Moved();
        parent?.renderGroup?.MarkChanged(); // something came into a group
    }

    /// <summary>A descendant by a path of child names separated by '/', such as "IconParent/RecordText".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }

            var name = path.AsSpan(start, end - start);
            if (name.Length > 0)
            {
                Transform? next = null;
                for (int i = 0; i < current.children.Count; i++)
                {
                    var child = current.children[i];
                    if (!child.Object.IsGone && name.SequenceEqual(child.Object.Name))
                    {
                        next = child;
                        break;
                    }
                }

                if (next is null)
                {
                    return null;
                }

                current = next;
            }

            start = end + 1;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    internal void RemoveChild(Transform child)
    {
        if (children.Remove(child))
        {
            child.Forget();
            CountFollowers(-child.followersBelow);
            child.cutOff = true;
        }
    }

    /// <summary>A follower came to (or left) this object or one below it.</summary>
    internal void CountFollowers(int change)
    {
        for (var t = this; t is not null && change != 0; t = t.cutOff ? null : t.Parent)
        {
            t.followersBelow += change;
        }
    }

    /// <summary>Physics writes the pose of a simulated body here without waking the followers again.</summary>
    internal void SetWorldPoseFromPhysics(float x, float y, float rotation)
    {
        InGroupMoved();
        if (Parent is null)
        {
            localPosition = new Vector3(x, y, localPosition.Z);
            localRotation = rotation;
            Forget();
            return;
        }

        var world = new Vector3(x, y, Position.Z);
        var local = Parent.InverseTransformPoint(world);
        localPosition = new Vector3(local.X, local.Y, localPosition.Z);
        localRotation = rotation - Parent.Rotation;
        Forget();
    }

    private static float SafeDivide(float value, float by) => MathF.Abs(by) < 1e-12f ? 0f : value / by;

    /// <summary>Something that the layout of this element depends on may have changed.</summary>
    internal void MarkLayout()
    {
        layoutDirty = true;
        for (var p = Parent; p is not null && !p.layoutDirtyBelow; p = p.Parent)
        {
            p.layoutDirtyBelow = true;
        }
    }

    /// <summary>True when this element or one below it needs laying out; clears both marks.</summary>
    internal bool TakeLayoutMarks(out bool self)
    {
        self = layoutDirty;
        var any = layoutDirty || layoutDirtyBelow;
        layoutDirty = false;
        layoutDirtyBelow = false;
        return any;
    }

    /// <summary>The layout pass places an element: followers hear of it, the element is not marked again.</summary>
    internal void SetLocalPositionFromLayout(Vector3 value)
    {
        localPosition = value;
        Forget();
        InGroupMoved();
        Follow();
    }

    /// <summary>The group of still shapes this object lies in, or null.</summary>
    internal Rendering.StaticRenderGroup? RenderGroup
    {
        get => renderGroup;
        set => renderGroup = value;
    }

    /// <summary>Works out the world pose from the parent's (kept or worked out first) and keeps it.</summary>
    private void Reckon()
    {
        if (Parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            var parent = Parent;
            if (!parent.worldKept)
            {
                parent.Reckon();
            }

            worldPosition = parent.TransformPoint(localPosition);
            worldRotation = parent.worldRotation + localRotation;
            worldScale = parent.worldScale * localScale;
            parent.childKept = true;
        }

        // A destroyed tree is cut from its parent, which no longer tells it of moves: it works its pose out anew,
        // and so does anything below a parent that keeps none (a live object hung under a destroyed one).
        worldKept = !Object.IsGone && (Parent is null || Parent.worldKept);
    }

    /// <summary>The sine and cosine of the world rotation, kept with the pose.</summary>
    private void Turn(out float sin, out float cos)
    {
        if (!worldKept)
        {
            Reckon();
        }

        if (!turnKept)
        {
            (worldSin, worldCos) = MathF.SinCos(MathHelper.ToRadians(worldRotation));
            turnKept = worldKept;
        }

        sin = worldSin;
        cos = worldCos;
    }

    /// <summary>This object's pose changed: its kept world pose and those of everything below it are stale.</summary>
    private void Forget()
    {
        if (!worldKept)
        {
            return;
        }

        worldKept = false;
        turnKept = false;
        if (!childKept)
        {
            return; // none below was worked out since the last move: a wide tree read from nowhere costs nothing
        }

        childKept = false;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Forget();
        }
    }

    private void Moved()
    {
        MarkLayout();
        Follow();
        InGroupMoved();
    }

    /// <summary>A group's root may move (its shapes go with it); anything below it moving changes the group.</summary>
    private void InGroupMoved()
    {
        if (renderGroup is { } group && !ReferenceEquals(group.Transform, this))
        {
            group.MarkChanged();
        }
    }

    private void Follow()
    {
        if (followersBelow == 0)
        {
            return;
        }

        // Bodies and static colliders in this subtree follow a move made by code.
        var followers = Object.TransformFollowers;
        if (followers is not null)
        {
            for (int i = 0; i < followers.Count; i++)
            {
                followers[i].OnTransformMoved();
            }
        }

        // A parent's move does not change its children's layout, only where their bodies are.
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Follow();
        }
    }
}

/// <summary>Something that mirrors a transform elsewhere (a physics body) and must hear when code moves it.</summary>
internal interface ITransformFollower
{
    void OnTransformMoved();
}
