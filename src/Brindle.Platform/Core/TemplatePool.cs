using System.Diagnostics.CodeAnalysis;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Core;

/// <summary>
/// Copies of one kind of tree that were switched off instead of destroyed, handed out again in place of a
/// fresh build, so scenery that keeps scrolling past is not rebuilt (and its garbage not made) every few
/// metres. Meant for trees whose state does not change while they live, such as props: a copy comes back
/// exactly as it went, and whoever takes it rewrites anything that differs between copies.
/// </summary>
public sealed class TemplatePool
{
    private readonly Stack<SceneObject> free = new(8);
    private readonly List<Renderer> rendererScratch = new(32);

    public int FreeCount => free.Count;

    /// <summary>
    /// Switches a kept copy on at a position, as <see cref="Template.Create"/> would place a fresh one; false
    /// when none is kept. Its renderers draw over what was made before, as a fresh copy's would.
    /// </summary>
    public bool TryReuse(Vector3 position, float rotation, Transform? parent, [NotNullWhen(true)] out SceneObject? root)
    {
        if (!TryTake(parent, out root))
        {
            return false;
        }

        Place(root, position, rotation);
        return true;
    }

    /// <summary>
    /// Takes a kept copy out, still switched off, under <paramref name="parent"/>; the taker changes what it
    /// needs and then calls <see cref="Place"/>. False when none is kept.
    /// </summary>
    public bool TryTake(Transform? parent, [NotNullWhen(true)] out SceneObject? root)
    {
        while (free.Count > 0)
        {
            root = free.Pop();
            if (root.IsDestroyed)
            {
                continue; // its scene went away while it was kept
            }

            if (root.Transform.Parent != parent)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }

            return true;
        }

        root = null;
        return false;
    }

    /// <summary>Puts a taken copy at a position and switches it on, drawing over what was made before it.</summary>
    public void Place(SceneObject root, Vector3 position, float rotation)
    {
        root.Transform.SetPositionAndRotation(position, rotation);
        Renumber(root);
        root.SetActive(true);
    }

    /// <summary>Switches the copy off and keeps it for the next taker.</summary>
    public void Return(SceneObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        root.SetActive(false);
        free.Push(root);
    }

    private void Renumber(SceneObject root)
    {
        // Depth first, components in order: the order of a fresh build that makes parents before children.
        rendererScratch.Clear();
        root.GetComponentsInChildren(rendererScratch, includeInactive: true);
        for (int i = 0; i < rendererScratch.Count; i++)
        {
            rendererScratch[i].DrawAsNew();
        }

        rendererScratch.Clear();
    }
}
