using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Scenes;

/// <summary>
/// A tree of still shapes that one load of a scene built and the next load of the same scene takes back instead of
/// building it again (see <see cref="SceneManager.KeepForReload"/>). It remembers how the build left it: its objects
/// in creation order, each one's components, place, scale and switch, and each renderer's switch and colour in the
/// order they were made. Between the loads it lies switched off outside the scene; taken back, it is put as it was
/// made, and comes into the scene's object list and the renderers' order where a fresh build of it would.
/// </summary>
internal sealed class KeptTree
{
    private readonly SceneObject[] objects;
    private readonly Component[][] makeUp;
    private readonly Pose[] poses;
    private readonly Renderer[] renderers;
    private readonly bool[] shown;
    private readonly Color[] colors;
    private readonly HashSet<SceneObject> members;
    private readonly List<Component> scratch = new(4);

    private KeptTree(int scene, SceneObject root, List<SceneObject> tree)
    {
        Scene = scene;
        Root = root;
        tree.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        objects = tree.ToArray();
        members = new HashSet<SceneObject>(objects, ReferenceEqualityComparer.Instance);
        makeUp = new Component[objects.Length][];
        poses = new Pose[objects.Length];
        var found = new List<Renderer>();
        for (int i = 0; i < objects.Length; i++)
        {
            var obj = objects[i];
            makeUp[i] = obj.ComponentList.ToArray();
            var t = obj.Transform;
            poses[i] = new Pose(t.LocalPosition, t.LocalRotation, t.LocalScale, obj.ActiveSelf, obj.Layer);
            foreach (var c in makeUp[i])
            {
                found.Add((Renderer)c);
            }
        }

        found.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
        renderers = found.ToArray();
        shown = new bool[renderers.Length];
        colors = new Color[renderers.Length];
        for (int i = 0; i < renderers.Length; i++)
        {
            shown[i] = renderers[i].Enabled;
            colors[i] = renderers[i].Color;
        }
    }

    public int Scene { get; }

    public SceneObject Root { get; }

    /// <summary>In the running scene (built or taken back by it), rather than put away.</summary>
    public bool InScene { get; private set; } = true;

    public int ObjectCount => objects.Length;

    /// <summary>
    /// Remembers a tree as it is now. Only shapes and pictures can be kept: anything that runs each frame would
    /// carry the last flight's state into the next.
    /// </summary>
    public static KeptTree Of(int scene, SceneObject root)
    {
        if (root.IsDestroyed)
        {
            throw new ArgumentException($"'{root.Name}' is destroyed and cannot be kept", nameof(root));
        }

        var tree = new List<SceneObject>();
        Collect(root, tree);
        foreach (var obj in tree)
        {
            foreach (var c in obj.ComponentList)
            {
                if (c is not Renderer || c.Scheduled != LifecycleMask.None)
                {
                    throw new ArgumentException($"only trees of renderers are kept between loads; '{obj.Name}' has a {c.GetType().Name}", nameof(root));
                }
            }
        }

        return new KeptTree(scene, root, tree);
    }

    /// <summary>
    /// Takes the tree out of the scene that is going away: what the scene added to its objects goes with the scene,
    /// the tree is switched off, cut loose and struck from the object list. False, leaving it in the scene to be
    /// destroyed with it, when the scene destroyed part of it or hung something of its own below it.
    /// </summary>
    public bool PutAway(Engine engine)
    {
        if (!Intact())
        {
            return false;
        }

        for (int i = 0; i < objects.Length; i++)
        {
            var list = objects[i].ComponentList;
            scratch.Clear();
            foreach (var c in list)
            {
                if (Array.IndexOf(makeUp[i], c) < 0)
                {
                    scratch.Add(c);
                }
            }

            foreach (var c in scratch)
            {
                engine.Lifecycle.DestroyComponentNow(c);
            }
        }

        scratch.Clear();
        Root.SetActive(false);
        Root.Transform.SetParent(null, worldPositionStays: false);
        engine.Unlist(members);
        InScene = false;
        return true;
    }

    /// <summary>Puts the tree back into the scene under <paramref name="parent"/>, as its build left it.</summary>
    public SceneObject TakeBack(Engine engine, Transform? parent)
    {
        engine.Relist(objects);
        for (int i = 0; i < objects.Length; i++)
        {
            var obj = objects[i];
            var t = obj.Transform;
            var pose = poses[i];
            t.RenderGroup = null;
            t.LocalPosition = pose.Position;
            t.LocalRotation = pose.Rotation;
            t.LocalScale = pose.Scale;
            obj.Layer = pose.Layer;
            if (obj != Root)
            {
                obj.SetActiveSelfSilently(pose.Active); // under a switched-off root: nothing is active yet
            }
        }

        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            r.Group = null;
            r.Enabled = shown[i];
            r.Color = colors[i];
            r.DrawAsNew(); // in the order they were made, after everything the new scene has made so far
        }

        Root.Transform.SetParent(parent, worldPositionStays: false);
        Root.SetActive(poses[Array.IndexOf(objects, Root)].Active);
        InScene = true;
        return Root;
    }

    /// <summary>Ends a tree that lies put away (a load of another scene): its renderers hear they are destroyed.</summary>
    public void Discard(Engine engine) => engine.Lifecycle.DestroyObjectNow(Root);

    private bool Intact()
    {
        for (int i = 0; i < objects.Length; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed)
            {
                return false;
            }

            foreach (var c in makeUp[i])
            {
                if (c.Destroyed || c.DestroyRequested)
                {
                    return false;
                }
            }

            var t = obj.Transform;
            if (obj != Root && (t.Parent is null || !members.Contains(t.Parent.Object)))
            {
                return false; // moved out of the tree
            }

            for (int k = 0; k < t.ChildCount; k++)
            {
                if (!members.Contains(t.GetChild(k).Object))
                {
                    return false; // something of the scene's own hangs below it
                }
            }
        }

        return true;
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            Collect(obj.Transform.GetChild(i).Object, into);
        }
    }

    private readonly record struct Pose(Vector3 Position, float Rotation, Vector3 Scale, bool Active, int Layer);
}
