/*
 * Drives a behaviour from the moment its game object goes live until it is destroyed. Adding,
 * attaching or reparenting an object ends in RefreshActivation, which walks the subtree and
 * awakens or disables its behaviours. A newly enabled behaviour waits in pendingStart; RunStarts
 * calls its Start and only then registers it in the lists that RunPass walks. ScheduleDestroy only
 * queues, and FlushDestroys carries the queue out through DestroyNow. Callbacks run in the middle
 * of these walks and can change the same lists, so flags such as awoken and started are set before
 * the call and state is checked again after it.
 */
using System;
using System.Collections.Generic;

namespace Engine.Core;

/// <summary>
/// The live objects of a runtime and their lifecycle: activation, the start queue, the per-frame
/// callback lists and the end-of-frame destroys. Activation runs parents first; deactivation and
/// destruction run children first.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly GameWorld runtime;
    internal readonly List<GameObject> roots = new();
    /// <summary>
    /// Swapped with startScratch in each round of RunStarts, so a Start that enables more
    /// behaviours adds to a list that is not being enumerated. pendingDestroy and destroyScratch
    /// work the same way.
    /// </summary>
    private List<Behaviour> pendingStart = new();
    private List<Behaviour> startScratch = new();
    internal readonly BehaviourList fixedUpdates = new(static b => ref b.fixedSlot);
    internal readonly BehaviourList updates = new(static b => ref b.updateSlot);
    internal readonly BehaviourList lateUpdates = new(static b => ref b.lateSlot);
    private List<EngineObject> pendingDestroy = new();
    private List<EngineObject> destroyScratch = new();
    /// <summary>
    /// due is a time on runtime.clock, not a remaining delay.
    /// </summary>
    private readonly List<(EngineObject obj, double due)> delayedDestroy = new();

    public ObjectRegistry(GameWorld runtime) => this.runtime = runtime;

    // ---- registration -------------------------------------------------------------------

    public void AddLiveRoot(GameObject go)
    {
        go.isLive = true;
        roots.Add(go);
        RefreshActivation(go);
    }

    /// <summary>Makes an object created under a live parent live itself.</summary>
    public void AttachLive(GameObject go)
    {
        go.isLive = true;
        RefreshActivation(go);
    }

    /// <summary>Registers freshly copied roots, then activates them in order (Instantiate, scene loads).</summary>
    public void AddLiveTree(GameObject root, bool isRoot)
    {
        // The whole copied tree, inactive parts included, must be live before activation, because
        // Awaken ignores behaviours whose object is not live.
        MarkLive(root);
        if (isRoot) roots.Add(root);
        RefreshActivation(root);
    }

    private static void MarkLive(GameObject go)
    {
        go.isLive = true;
        foreach (var child in go.transform.childList) MarkLive(child.gameObject);
    }

    /// <summary>
    /// Keeps roots in step with the new parent. An object that becomes a root takes over the
    /// survival flag of the root it came from, since DestroyAllButSurvivors looks only at roots.
    /// </summary>
    public void OnReparented(GameObject go, bool wasRoot, bool oldRootSurvives)
    {
        bool isRoot = go.transform.parent == null;
        if (wasRoot && !isRoot) roots.Remove(go);
        else if (!wasRoot && isRoot)
        {
            roots.Add(go);
            go.survivesLoads = oldRootSurvives;
        }
        RefreshActivation(go);
    }

    // ---- activation ---------------------------------------------------------------------

    /// <summary>Brings the object's cached active state in line with its flags and its parent's.</summary>
    public void RefreshActivation(GameObject go)
    {
        var parent = go.transform.parent;
        // Only the direct parent's cached state is read, so that cache must already be right when
        // this runs.
        bool shouldBeActive = go.activeSelf && !go.destroyed && (parent == null || parent.gameObject.activeInHierarchyCache);
        if (shouldBeActive) Activate(go);
        else Deactivate(go);
    }

    /// <summary>
    /// The whole subtree counts as active before any callback runs, so an Awake can find the
    /// active parts below and beside it; then Awake and OnEnable run parents first.
    /// </summary>
    private void Activate(GameObject go)
    {
        if (!go.activeSelf || go.destroyed) return;
        MarkActive(go);
        AwakenTree(go);
    }

    /// <summary>
    /// An inactive child ends the walk there, so nothing below it is marked even if its own
    /// activeSelf is true.
    /// </summary>
    private static void MarkActive(GameObject go)
    {
        if (!go.activeSelf || go.destroyed) return;
        go.activeInHierarchyCache = true;
        var children = go.transform.childList;
        for (int i = 0; i < children.Count; i++) MarkActive(children[i].gameObject);
    }

    /// <summary>
    /// Indexes against the current Count, because an Awake or OnEnable may add components or
    /// children while the loop runs.
    /// </summary>
    private void AwakenTree(GameObject go)
    {
        if (!go.activeInHierarchyCache) return;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.destroyed) continue;
            Awaken(b);
            if (!go.activeInHierarchyCache) return; // a callback deactivated the object
        }
        var children = go.transform.childList;
        for (int i = 0; i < children.Count; i++)
        {
            AwakenTree(children[i].gameObject);
            if (!go.activeInHierarchyCache) return;
        }
    }

    private void Deactivate(GameObject go)
    {
        if (!go.activeInHierarchyCache) return;
        var children = go.transform.childList;
        // Callbacks in the child may shrink the list, so the index is checked again before use.
        for (int i = children.Count - 1; i >= 0; i--)
            if (i < children.Count) Deactivate(children[i].gameObject);
        // Cleared after the children but before this object's own OnDisable calls, so a nested
        // Deactivate of it from there returns at once.
        go.activeInHierarchyCache = false;
        var components = go.components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (i >= components.Count || components[i] is not Behaviour b) continue;
            // Sequences stop for disabled behaviours too; Disable alone does not stop them.
            runtime.sequences.StopAll(b);
            if (b.isEnabledInScene) Disable(b);
        }
    }

    /// <summary>Awake once, then OnEnable when enabled; does nothing unless the object is live and active.</summary>
    public void Awaken(Behaviour b)
    {
        if (b.destroyed || !b.gameObject.isLive || !b.gameObject.activeInHierarchyCache) return;
        if (!b.awoken)
        {
            // Set before the call, so an Awake that leads back here is not run twice. A disabled
            // behaviour still gets its Awake, just no OnEnable.
            b.awoken = true;
            Call(b, CallbackSet.Awake);
            if (b.destroyed || !b.gameObject.activeInHierarchyCache) return;
        }
        if (b.enabled && !b.isEnabledInScene) Enable(b);
    }

    public void Enable(Behaviour b)
    {
        b.isEnabledInScene = true;
        Call(b, CallbackSet.OnEnable);
        // OnEnable may have disabled or destroyed the behaviour, which must then not be queued or
        // registered.
        if (b.destroyed || !b.isEnabledInScene) return;
        if (b.started) Register(b);
        else if (!b.pendingStart)
        {
            // The flag keeps a behaviour that is enabled, disabled and enabled again before
            // RunStarts from being queued twice.
            b.pendingStart = true;
            pendingStart.Add(b);
        }
    }

    /// <summary>
    /// Leaves any pendingStart entry in place; RunStarts drops it if the behaviour is still
    /// disabled by then.
    /// </summary>
    public void Disable(Behaviour b)
    {
        b.isEnabledInScene = false;
        Unregister(b);
        Call(b, CallbackSet.OnDisable);
    }

    private void Register(Behaviour b)
    {
        var set = b.callbacks;
        if ((set & CallbackSet.FixedUpdate) != 0) fixedUpdates.Add(b);
        if ((set & CallbackSet.Update) != 0) updates.Add(b);
        if ((set & CallbackSet.LateUpdate) != 0) lateUpdates.Add(b);
    }

    /// <summary>
    /// Runs for behaviours that were never registered as well, so Remove has to accept one that is
    /// not in the list.
    /// </summary>
    private void Unregister(Behaviour b)
    {
        fixedUpdates.Remove(b);
        updates.Remove(b);
        lateUpdates.Remove(b);
    }

    // ---- frame passes -------------------------------------------------------------------

    /// <summary>Start of every enabled behaviour that has not started, including ones enabled by these Starts.</summary>
    public void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            (pendingStart, startScratch) = (startScratch, pendingStart);
            foreach (var b in startScratch)
            {
                // Cleared even when the entry is skipped below, so a later Enable can queue the
                // behaviour again.
                b.pendingStart = false;
                if (b.destroyed || !b.isEnabledInScene || b.started) continue;
                b.started = true;
                Call(b, CallbackSet.Start);
                // If Start disabled the behaviour it is not registered here; started stays true,
                // so the next Enable registers it directly.
                if (!b.destroyed && b.isEnabledInScene) Register(b);
            }
            startScratch.Clear();
        }
    }

    public void RunPass(BehaviourList list, CallbackSet callback)
    {
        // The count is fixed up front: with 5 entries at the start, one appended as a sixth during
        // the pass waits for the next pass.
        int n = list.count;
        for (int i = 0; i < n; i++)
        {
            var b = list.items[i];
            if (b != null) Call(b, callback);
        }
        list.Compact();
    }

    /// <summary>
    /// Takes a single flag, since a combination would match no case. An exception is reported
    /// rather than thrown, so the walk that made the call carries on.
    /// </summary>
    private void Call(Behaviour b, CallbackSet callback)
    {
        if ((b.callbacks & callback) == 0) return;
        try
        {
            switch (callback)
            {
                case CallbackSet.Awake: b.Awake(); break;
                case CallbackSet.OnEnable: b.OnEnable(); break;
                case CallbackSet.Start: b.Start(); break;
                case CallbackSet.FixedUpdate: b.FixedUpdate(); break;
                case CallbackSet.Update: b.Update(); break;
                case CallbackSet.LateUpdate: b.LateUpdate(); break;
                case CallbackSet.OnDisable: b.OnDisable(); break;
                case CallbackSet.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            runtime.ReportException(e, b, callback.ToString());
        }
    }

    // ---- destruction --------------------------------------------------------------------

    public void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj is GameObject { isTemplate: true } || obj is Component { gameObject.isTemplate: true })
        {
            Log.Error($"{obj} belongs to a template and cannot be destroyed");
            return;
        }
        // Even a zero delay waits for FlushDestroys. At time 10, a delay of 2.5 is due at 12.5.
        if (delay > 0f) delayedDestroy.Add((obj, runtime.clock.time + delay));
        else pendingDestroy.Add(obj);
    }

    /// <summary>Due delayed destroys join the frame's destroys, then all of them take effect.</summary>
    public void FlushDestroys()
    {
        double now = runtime.clock.time;
        // Walks backwards so RemoveAt does not shift entries still to be visited; of two entries
        // due together, the later one is therefore queued first.
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, due) = delayedDestroy[i];
            if (obj.destroyed) delayedDestroy.RemoveAt(i);
            else if (now + Clock.Tolerance >= due)
            {
                pendingDestroy.Add(obj);
                delayedDestroy.RemoveAt(i);
            }
        }
        // An OnDestroy may schedule further destroys; those without a delay are handled in another
        // round of this same flush.
        while (pendingDestroy.Count > 0)
        {
            (pendingDestroy, destroyScratch) = (destroyScratch, pendingDestroy);
            foreach (var obj in destroyScratch) DestroyNow(obj);
            destroyScratch.Clear();
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        // Makes duplicate requests harmless: an object queued twice is destroyed once.
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform t: Log.Error($"cannot destroy the transform of {t.name}; destroy its game object"); break;
            case Behaviour b:
                if (b.isEnabledInScene) Disable(b);
                DestroyBehaviourState(b);
                b.gameObject.RemoveComponent(b);
                break;
            case Component c:
                c.MarkDestroyed();
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        // Deactivating first means the OnDisable calls of the active subtree run before the first
        // OnDestroy.
        Deactivate(go);
        DestroyTree(go);
        var parent = go.transform.parent;
        // Only the top object is unlinked; its descendants stay in the child lists of their
        // destroyed parents.
        if (parent != null) parent.childList.Remove(go.transform);
        else roots.Remove(go);
    }

    private void DestroyTree(GameObject go)
    {
        var children = go.transform.childList;
        for (int i = children.Count - 1; i >= 0; i--)
            if (i < children.Count) DestroyTree(children[i].gameObject);
        var components = go.components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (i >= components.Count) continue;
            if (components[i] is Behaviour b) DestroyBehaviourState(b);
            else components[i].MarkDestroyed();
        }
        go.MarkDestroyed();
    }

    private void DestroyBehaviourState(Behaviour b)
    {
        runtime.sequences.StopAll(b);
        // A behaviour that never had its Awake, such as one on an object that was never active,
        // gets no OnDestroy.
        if (b.awoken) Call(b, CallbackSet.OnDestroy);
        runtime.sequences.StopAll(b); // OnDestroy must not leave sequences behind
        runtime.invokes.Cancel(b, null);
        Unregister(b);
        b.MarkDestroyed();
    }

    /// <summary>Removes every root not marked to survive loads, at once (a scene swap).</summary>
    public void DestroyAllButSurvivors()
    {
        // DestroyNow removes from roots, which would break a direct enumeration. Roots added by
        // callbacks meanwhile are not in the snapshot and stay.
        var snapshot = roots.ToArray();
        foreach (var root in snapshot)
            if (!root.survivesLoads) DestroyNow(root);
    }

    // ---- finding ------------------------------------------------------------------------

    public GameObject? FindByName(string name) => FindObject(name, static (go, n) => go.name == n);

    public GameObject? FindByTag(string tag) => FindObject(tag, static (go, t) => go.CompareTag(t));

    public T? FindFirst<T>() where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void FindAll<T>(List<T> results) where T : class
    {
        // Cleared once here, so CollectComponents has to append for results from several roots to
        // add up.
        results.Clear();
        foreach (var root in roots) root.CollectComponents(results);
    }

    private GameObject? FindObject(string key, Func<GameObject, string, bool> match)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, key, match);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Depth first, parent before children: a match deep under the first root wins over the second
    /// root itself. Inactive objects hide their whole subtree.
    /// </summary>
    private static GameObject? FindIn(GameObject go, string key, Func<GameObject, string, bool> match)
    {
        if (!go.activeInHierarchyCache) return null;
        if (match(go, key)) return go;
        foreach (var child in go.transform.childList)
        {
            var found = FindIn(child.gameObject, key, match);
            if (found != null) return found;
        }
        return null;
    }
}
