using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// The shape and sprite renderers below this object, for as long as they keep their place and look relative to
/// it: a backdrop layer that scrolls as a whole, say. The group learns where each one lies once, in its own space,
/// sorted along x, so that a camera visits only the few in its view instead of testing every one, and a member's
/// map into the world is the group's map after the member's kept one. The object itself may move, turn and scale
/// as it likes. Anything that changes below it (an object moved or reparented, a shape reshaped, a renderer or an
/// object switched on or off, a layer changed) has the group learn its members again at the next draw, so a group
/// over something that keeps changing costs more than it saves. Other kinds of renderer below it draw as usual.
/// A part that moves inside a group (a windmill's sails, a drifting bank of clouds) gets a group of its own on the
/// object that moves: the outer group leaves everything from there down to it.
/// </summary>
public sealed class StaticRenderGroup : Component
{
    private readonly List<Transform> marked = new(64);
    private readonly List<SpriteRenderer> found = new(64);
    private readonly List<Component> scratch = new(4);
    private Member[] members = Array.Empty<Member>();
    private float[] starts = Array.Empty<float>();
    private int count;
    private int sorted; // members[0, sorted) by the left edge of their box; the wide ones after
    private float reach; // the widest of the sorted ones
    private int layers;
    private bool changed = true;
    private int mapPass = -1;
    private Affine2 world;
    private Affine2 inverse;

    /// <summary>How many times the group has learned its members (once, for a group that nothing changes in).</summary>
    public int Learned { get; private set; }

    /// <summary>The renderers the group holds now.</summary>
    public int MemberCount => count;

    /// <summary>Something below the group changed: it learns its members again before the next draw.</summary>
    internal void MarkChanged() => changed = true;

    /// <summary>A member was switched off: the cameras no longer get it from the group.</summary>
    internal void Release(Renderer renderer)
    {
        if (ReferenceEquals(renderer.Group, this))
        {
            renderer.Group = null;
        }
    }

    protected override void OnEnable()
    {
        changed = true;
        Engine.Rendering.Add(this);
        Outer()?.MarkChanged(); // it leaves this part to this group now
    }

    protected override void OnDisable()
    {
        Engine.Rendering.Remove(this);
        Forget(Engine.Rendering);
        changed = true;
        Outer()?.MarkChanged(); // it takes this part in again
    }

    /// <summary>The group this one lies in, if any.</summary>
    private StaticRenderGroup? Outer()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.RenderGroup is { } group)
            {
                return group;
            }
        }

        return null;
    }

    /// <summary>Learns the members again if anything changed since the last time (at the start of a draw pass).</summary>
    internal void Refresh(RenderRegistry registry)
    {
        if (!changed)
        {
            return;
        }

        changed = false;
        Learned++;
        Forget(registry);
        world = Affine2.Of(Transform);
        inverse = world.Inverse();
        mapPass = -1;
        found.Clear();
        Mark(Transform);
        if (found.Count == 0)
        {
            return;
        }

        if (members.Length < found.Count)
        {
            members = new Member[found.Count];
            starts = new float[found.Count];
        }

        layers = 0;
        for (int i = 0; i < found.Count; i++)
        {
            var r = found[i];
            r.Group = this;
            r.TryGetLocalBox(out var min, out var max);
            var local = inverse.Then(r.WorldMap());
            members[i] = new Member(r, local, local.BoxOf(min, max));
            layers |= LayerBit(r);
        }

        count = found.Count;
        found.Clear();
        registry.Loose.RemoveAll(static r => r.Group is not null);
        Sort();
    }

    /// <summary>
    /// Adds the members a camera sees to <paramref name="visible"/>: those whose box meets the view (min x, min y,
    /// max x, max y in the world) and whose layer the mask holds. Returns how many members it left out.
    /// </summary>
    internal int Collect(int pass, Vector4 view, int mask, List<Renderer> visible)
    {
        if (count == 0)
        {
            return 0;
        }

        if ((mask & layers) == 0)
        {
            return count;
        }

        if (pass != mapPass)
        {
            world = Affine2.Of(Transform);
            inverse = world.Inverse();
            mapPass = pass;
        }

        // The view's box in the group's own space.
        var box = inverse.BoxOf(new Vector2(view.X, view.Y), new Vector2(view.Z, view.W));
        var lo = new Vector2(box.X, box.Y);
        var hi = new Vector2(box.Z, box.W);
        var added = 0;

        // Nothing that starts further left than the widest sorted member can reach the view.
        var i = FirstStartingAtOrAfter(lo.X - reach);
        for (; i < sorted && starts[i] <= hi.X; i++)
        {
            added += Offer(ref members[i], lo, hi, pass, mask, visible);
        }

        for (int w = sorted; w < count; w++)
        {
            added += Offer(ref members[w], lo, hi, pass, mask, visible);
        }

        return count - added;
    }

    private int Offer(ref Member m, Vector2 lo, Vector2 hi, int pass, int mask, List<Renderer> visible)
    {
        var b = m.Box;
        if (b.Z < lo.X || b.X > hi.X || b.W < lo.Y || b.Y > hi.Y || (mask & LayerBit(m.Renderer)) == 0)
        {
            return 0;
        }

        m.Renderer.SetPassMap(pass, world.Then(m.Local));
        visible.Add(m.Renderer);
        return 1;
    }

    private static int LayerBit(Renderer r) => 1 << Math.Clamp(r.Object.Layer, 0, 31);

    private int FirstStartingAtOrAfter(float x)
    {
        int lo = 0, hi = sorted;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (starts[mid] < x)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>
    /// Sorts the members by the left edge of their box. The few far wider than the rest (a band along the whole
    /// layer) are kept apart and tested every time, or they would make every query start far to the left.
    /// </summary>
    private void Sort()
    {
        var widths = new float[count];
        for (int i = 0; i < count; i++)
        {
            widths[i] = members[i].Box.Z - members[i].Box.X;
        }

        Array.Sort(widths);
        var limit = MathF.Max(widths[(int)((count - 1) * 0.95f)] * 4f, 1e-3f);
        var narrow = 0;
        var kept = new Member[count];
        var wide = 0;
        for (int i = 0; i < count; i++)
        {
            if (members[i].Box.Z - members[i].Box.X > limit)
            {
                kept[count - 1 - wide++] = members[i];
            }
            else
            {
                kept[narrow++] = members[i];
            }
        }

        reach = 0f;
        for (int i = 0; i < narrow; i++)
        {
            starts[i] = kept[i].Box.X;
            reach = MathF.Max(reach, kept[i].Box.Z - kept[i].Box.X);
        }

        Array.Copy(kept, members, count);
        Array.Sort(starts, members, 0, narrow);
        sorted = narrow;
    }

    /// <summary>Finds the shapes below the root (which is marked too) and marks every object on the way.</summary>
    private void Mark(Transform t)
    {
        scratch.Clear();
        t.Object.GetComponents(scratch);
        if (!ReferenceEquals(t, Transform))
        {
            for (int i = 0; i < scratch.Count; i++)
            {
                if (scratch[i] is StaticRenderGroup { IsActiveAndEnabled: true })
                {
                    return; // a group of its own
                }
            }
        }

        t.RenderGroup = this;
        marked.Add(t);
        for (int i = 0; i < scratch.Count; i++)
        {
            if (scratch[i] is SpriteRenderer { Registered: true, Group: null } r)
            {
                found.Add(r);
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Mark(t.GetChild(i));
        }
    }

    /// <summary>Gives every member back to the cameras' own tests and unmarks the objects.</summary>
    private void Forget(RenderRegistry registry)
    {
        for (int i = 0; i < count; i++)
        {
            var r = members[i].Renderer;
            if (ReferenceEquals(r.Group, this))
            {
                r.Group = null;
                registry.Loose.Add(r);
            }

            members[i] = default;
        }

        count = 0;
        sorted = 0;
        for (int i = 0; i < marked.Count; i++)
        {
            if (ReferenceEquals(marked[i].RenderGroup, this))
            {
                marked[i].RenderGroup = null;
            }
        }

        marked.Clear();
    }

    private readonly record struct Member(SpriteRenderer Renderer, Affine2 Local, Vector4 Box);
}
