/*
 * Takes each component from attachment to destruction and runs the frame and step passes. Attached
 * works out which passes a component needs, then awakes it at once or leaves it in pendingAwake
 * until the outermost EndConstruction. Awaking puts it in the pass lists and enabling queues its
 * Start; the passes skip it until RunPendingStarts has marked it started. Destroy requests wait in
 * two lists for ProcessDestroys, which must run outside the passes because it shrinks the lists
 * they walk. Flags on the component, set before most callbacks run, keep re-entrant calls from
 * repeating a callback.
 */
using System.Reflection;
using Brindle.Platform.Services;

namespace Brindle.Platform.Core;

/// <summary>
/// Calls the component callbacks in the engine's order and keeps the per-frame lists. Objects built together
/// (a scene, a template) are awoken together once the whole tree exists, so they can find one another.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Static, so the reflection in MaskOf runs once per component type, however many Lifecycle
    /// instances there are.
    /// </summary>
    private static readonly Dictionary<Type, LifecycleMask> MaskCache = new();

    private readonly Engine engine;
    private readonly List<Component> pendingAwake = new();
    private readonly List<Component> startQueue = new();
    private readonly List<SceneObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    private readonly List<Component> updateList = new();
    private readonly List<Component> fixedList = new();
    private readonly List<Component> lateList = new();
    /// <summary>
    /// Counts nested batches. With a template built inside a scene the depth goes 1, 2, 1, 0, and
    /// only the last step awakes anything.
    /// </summary>
    private int constructionDepth;
    /// <summary>
    /// Set when something was destroyed but still sits in the pass lists; ProcessDestroys prunes
    /// them and clears it.
    /// </summary>
    private bool listsDirty;

    public Lifecycle(Engine engine)
    {
        this.engine = engine;
    }

    public bool InConstruction => constructionDepth > 0;

    /// <summary>
    /// Counts listed components, including disabled ones and destroyed ones not yet pruned, so it
    /// can exceed the number of Update calls in a frame.
    /// </summary>
    public int UpdateCount => updateList.Count;

    public bool HasPendingDestroy => destroyObjects.Count > 0 || destroyComponents.Count > 0;

    public void BeginConstruction() => constructionDepth++;

    public void EndConstruction()
    {
        if (constructionDepth == 0)
        {
            throw new InvalidOperationException("construction ended more often than it began");
        }

        constructionDepth--;
        if (constructionDepth > 0)
        {
            return;
        }

        // Awake and enable everything the batch created, in creation order; Awake may add more. One that was
        // awake before and was switched on again inside the batch (a kept tree put back) is enabled in its turn.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            // A component can be listed twice, by Attached and by Propagate. The second visit
            // finds it awoken and Enable returns early, so no callback repeats.
            var c = pendingAwake[i];
            if (c.Destroyed || !c.Object.ActiveInHierarchy)
            {
                continue;
            }

            if (!c.Awoken)
            {
                AwakeAndEnable(c);
            }
            else if (c.Enabled)
            {
                Enable(c);
            }
        }

        pendingAwake.Clear();
    }

    /// <summary>
    /// On an inactive object outside a batch nothing is called here; Propagate awakes the component
    /// when the object first becomes active.
    /// </summary>
    public void Attached(Component component)
    {
        component.Scheduled = MaskOf(component.GetType());
        if (InConstruction)
        {
            pendingAwake.Add(component);
        }
        else if (component.Object.ActiveInHierarchy)
        {
            AwakeAndEnable(component);
        }
    }

    /// <summary>The object's own flag changed: recompute its subtree and call enable or disable.</summary>
    public void RefreshActive(SceneObject obj)
    {
        // An object without a parent counts as having an active one, so its own flag alone
        // decides.
        var parentActive = obj.Transform.Parent?.Object.ActiveInHierarchy ?? true;
        Propagate(obj, parentActive && obj.ActiveSelf);
    }

    /// <summary>After a reparent the inherited part of the flag may have changed.</summary>
    public void Reparented(SceneObject obj, bool wasActive)
    {
        var parentActive = obj.Transform.Parent?.Object.ActiveInHierarchy ?? true;
        var now = parentActive && obj.ActiveSelf;
        if (now != wasActive)
        {
            Propagate(obj, now);
        }
    }

    /// <summary>
    /// Sets only this object's flag, with no callbacks and no walk over children, unlike
    /// RefreshActive.
    /// </summary>
    public void InitialiseActive(SceneObject obj)
    {
        var parentActive = obj.Transform.Parent?.Object.ActiveInHierarchy ?? true;
        obj.ActiveInHierarchy = parentActive && obj.ActiveSelf;
    }

    public void Enable(Component c)
    {
        if (c.EnabledCalled || !c.Awoken || c.Destroyed)
        {
            return;
        }

        // Set before the callback, so switching the component on again from within OnEnable does
        // not call it twice. It also pairs the callbacks: Disable does nothing unless this is set.
        c.EnabledCalled = true;
        Invoke(c, CallbackKind.OnEnable);
        QueueStart(c);
    }

    public void Disable(Component c)
    {
        if (!c.EnabledCalled)
        {
            return;
        }

        // Cleared first, so Runs is already false while OnDisable executes.
        c.EnabledCalled = false;
        Invoke(c, CallbackKind.OnDisable);
    }

    public void RequestDestroy(SceneObject obj)
    {
        if (obj.DestroyRequested || obj.IsGone)
        {
            return;
        }

        // Repeated requests in a frame are dropped here, so the object is queued once. Nothing is
        // torn down until ProcessDestroys.
        obj.DestroyRequested = true;
        destroyObjects.Add(obj);
    }

    public void RequestDestroy(Component c)
    {
        if (c.DestroyRequested || c.Destroyed)
        {
            return;
        }

        c.DestroyRequested = true;
        destroyComponents.Add(c);
    }

    /// <summary>Removes a component at once (a broken joint is gone the moment it breaks).</summary>
    public void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        // OnDisable comes before OnDestroy, and both run while the component is still attached to
        // its object. One that was never awoken gets neither.
        Disable(c);
        if (c.Awoken)
        {
            Invoke(c, CallbackKind.OnDestroy);
        }

        c.Destroyed = true;
        engine.Routines.StopAll(c);
        c.Object.RemoveComponent(c);
        // The pass lists are left alone, since this may run inside a pass and removal would shift
        // the entries under RunList. Until pruned, the entry is skipped because Runs is false.
        listsDirty = true;
    }

    public void RunPendingStarts()
    {
        // The count is read afresh each time, so components enabled by a Start callback get their
        // own Start in this same call.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            // Cleared even when the component is skipped below, so one that was disabled before
            // its Start is queued again by its next Enable.
            c.StartQueued = false;
            if (c.Started || c.Destroyed || c.DestroyRequested || !c.EnabledCalled)
            {
                continue;
            }

            c.Started = true;
            Invoke(c, CallbackKind.Start);
        }

        startQueue.Clear();
    }

    /// <summary>The component's Update is called by an owner from now on, not by the frame pass.</summary>
    public void LeaveUpdatePass(Component c)
    {
        if ((c.Scheduled & LifecycleMask.Update) == 0)
        {
            return;
        }

        // Clearing the bit is enough before Awake, because AwakeAndEnable then never lists the
        // component. After Awake it is already listed and has to be taken out.
        c.Scheduled &= ~LifecycleMask.Update;
        if (c.Awoken)
        {
            updateList.Remove(c);
        }
    }

    public static void InvokeUpdate(Component c) => Invoke(c, CallbackKind.Update);

    public void RunUpdate() => RunList(updateList, CallbackKind.Update);

    public void RunFixedUpdate() => RunList(fixedList, CallbackKind.FixedUpdate);

    public void RunLateUpdate() => RunList(lateList, CallbackKind.LateUpdate);

    /// <summary>End of frame: carry out the destroys asked for during it (which may ask for more).</summary>
    public void ProcessDestroys()
    {
        // The outer loop is needed because destroying a component may request another object after
        // the object list was emptied.
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            while (destroyObjects.Count > 0)
            {
                // Taken from the end, so requests for A and then B destroy B first. The entry is
                // removed before its callbacks run, as they may append new requests.
                var obj = destroyObjects[^1];
                destroyObjects.RemoveAt(destroyObjects.Count - 1);
                DestroyObjectNow(obj);
            }

            while (destroyComponents.Count > 0)
            {
                var c = destroyComponents[^1];
                destroyComponents.RemoveAt(destroyComponents.Count - 1);
                DestroyComponentNow(c);
            }
        }

        if (listsDirty)
        {
            updateList.RemoveAll(static c => c.Destroyed);
            fixedList.RemoveAll(static c => c.Destroyed);
            lateList.RemoveAll(static c => c.Destroyed);
            engine.RemoveGoneObjects();
            listsDirty = false;
        }
    }

    /// <summary>Destroys an object tree now: disable callbacks first, then destroy callbacks, children included.</summary>
    public void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsGone)
        {
            return;
        }

        // The whole tree is disabled before the first OnDestroy, so no component in it is still
        // enabled when another one is being destroyed.
        DisableTree(obj);
        DestroyTree(obj);
        // Only the root is unlinked from its parent; this method leaves the links within the
        // destroyed tree as they are.
        obj.Transform.Parent?.RemoveChild(obj.Transform);
        listsDirty = true;
    }

    private static LifecycleMask MaskOf(Type type)
    {
        lock (MaskCache)
        {
            if (MaskCache.TryGetValue(type, out var mask))
            {
                return mask;
            }

            mask = LifecycleMask.None;
            if (Overrides(type, "Update"))
            {
                mask |= LifecycleMask.Update;
            }

            if (Overrides(type, "FixedUpdate"))
            {
                mask |= LifecycleMask.FixedUpdate;
            }

            if (Overrides(type, "LateUpdate"))
            {
                mask |= LifecycleMask.LateUpdate;
            }

            MaskCache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Component's own virtual method, so a same-named method that
        // merely hides it does not count. An override inherited from a class in between does.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    private void DisableTree(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            Disable(list[i]);
        }

        // Needed besides Disable, because disabling a component leaves its routines running.
        engine.Routines.StopAllOn(obj);
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            DisableTree(obj.Transform.GetChild(i).Object);
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        // Marked before the callbacks, so a destroy request or activity change made on this object
        // from OnDestroy is ignored.
        obj.IsGone = true;
        engine.WentGone(obj);
        obj.ActiveInHierarchy = false;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Destroyed)
            {
                continue;
            }

            if (c.Awoken)
            {
                Invoke(c, CallbackKind.OnDestroy);
            }

            c.Destroyed = true;
            obj.ComponentsDestroyedInPlace();
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            DestroyTree(obj.Transform.GetChild(i).Object);
        }
    }

    private void AwakeAndEnable(Component c)
    {
        // Lists are joined once, at Awake, so passes run in awake order and switching Enabled
        // later changes neither membership nor order.
        c.Awoken = true;
        if ((c.Scheduled & LifecycleMask.Update) != 0)
        {
            updateList.Add(c);
        }

        if ((c.Scheduled & LifecycleMask.FixedUpdate) != 0)
        {
            fixedList.Add(c);
        }

        if ((c.Scheduled & LifecycleMask.LateUpdate) != 0)
        {
            lateList.Add(c);
        }

        Invoke(c, CallbackKind.Awake);
        // Checked after Awake, which may itself have disabled the component or switched its object
        // off.
        if (c.Enabled && !c.Destroyed && c.Object.ActiveInHierarchy)
        {
            Enable(c);
        }
    }

    private void QueueStart(Component c)
    {
        // Start runs once in a lifetime. Switching off and on before it has run must not add a
        // second entry.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            startQueue.Add(c);
        }
    }

    private void Propagate(SceneObject obj, bool active)
    {
        if (obj.IsGone)
        {
            return;
        }

        var was = obj.ActiveInHierarchy;
        // Written before the callbacks, so they already see the new state.
        obj.ActiveInHierarchy = active;
        if (was != active && !InConstruction)
        {
            var list = obj.ComponentList;
            if (active)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (!obj.ActiveInHierarchy)
                    {
                        break; // a callback switched the object off again
                    }

                    if (!c.Awoken)
                    {
                        AwakeAndEnable(c);
                    }
                    else if (c.Enabled)
                    {
                        Enable(c);
                    }
                }
            }
            else
            {
                for (int i = 0; i < list.Count; i++)
                {
                    Disable(list[i]);
                }

                engine.Routines.StopAllOn(obj);
            }
        }
        else if (was != active && active)
        {
            // Built inside a batch: the batch's end awakes what is now active, and enables again what was
            // awake before.
            var list = obj.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (!list[i].Awoken || !list[i].EnabledCalled)
                {
                    pendingAwake.Add(list[i]);
                }
            }
        }

        // Children are visited even when this object's state did not change. A child switched off
        // by its own flag stays inactive under an active parent, and so does its subtree.
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).Object;
            Propagate(child, active && child.ActiveSelf);
        }
    }

    private void RunList(List<Component> list, CallbackKind kind)
    {
        // Components added during the pass are not started yet, so they wait for the next pass.
        var count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            // Tested just before each call, so a component disabled or destroyed earlier in the
            // same pass is skipped.
            if (c.Runs)
            {
                Invoke(c, kind);
            }
        }
    }

    /// <summary>
    /// Callers set their state flags beforehand, so a callback that throws still counts as made:
    /// after a failed Awake the component is enabled and started as usual, and a failing Update is
    /// tried again next frame.
    /// </summary>
    private static void Invoke(Component c, CallbackKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Awake:
                    c.CallAwake();
                    break;
                case CallbackKind.OnEnable:
                    c.CallOnEnable();
                    break;
                case CallbackKind.Start:
                    c.CallStart();
                    break;
                case CallbackKind.Update:
                    c.CallUpdate();
                    break;
                case CallbackKind.FixedUpdate:
                    c.CallFixedUpdate();
                    break;
                case CallbackKind.LateUpdate:
                    c.CallLateUpdate();
                    break;
                case CallbackKind.OnDisable:
                    c.CallOnDisable();
                    break;
                case CallbackKind.OnDestroy:
                    c.CallOnDestroy();
                    break;
            }
        }
        catch (Exception e)
        {
            // One faulty component must not take the game down; the error names it.
            Log.Error($"{kind} of {c.GetType().Name} on '{c.Object.Name}' failed: {e}");
        }
    }

    /// <summary>
    /// The member names appear in the error message that Invoke logs.
    /// </summary>
    private enum CallbackKind
    {
        Awake,
        OnEnable,
        Start,
        Update,
        FixedUpdate,
        LateUpdate,
        OnDisable,
        OnDestroy,
    }
}
