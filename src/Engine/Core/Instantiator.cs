/*
 * Turns a source object tree, template or live, into a new live tree in the current GameWorld.
 * Both entry points share the same path: CloneStructure builds the copies and records each
 * original with its copy in a map, CopyFields uses that map to fill the components, and
 * AddLiveTree registers the result. Until that last call the copies are unknown to the runtime, so
 * no lifecycle callback sees a half-built tree.
 */
using System;
using System.Collections.Generic;

namespace Engine.Core;

/// <summary>
/// Copies object trees: the structure first (objects, components, local poses, flags), then the
/// content fields with references remapped through the map of originals to copies, then the
/// copies go live and are activated (Awake, OnEnable) in tree order.
/// </summary>
internal static class Instantiator
{
    /// <summary>
    /// Given a component, copies its whole GameObject with descendants and returns the matching
    /// component of the copy, looked up in the map. When placed is true, position and rotation must
    /// both be non-null, since reading Value throws otherwise.
    /// </summary>
    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool placed)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException($"cannot copy destroyed {original}", nameof(original));
        var sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be copied", nameof(original)),
        };
        if (parent != null && (parent.destroyed || parent.gameObject.isTemplate))
            throw new ArgumentException($"cannot copy {sourceRoot.name} under {parent.name}: the parent must be a live object", nameof(parent));

        var runtime = GameWorld.Current;
        // Keys compare by reference, so two distinct originals that count as equal still get
        // separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneStructure(sourceRoot, map);
        CopyFields(map);

        if (parent != null) copy.transform.SetParent(parent, false);
        if (placed)
        {
            copy.transform.position = position!.Value;
            copy.transform.rotation = rotation!.Value;
        }
        runtime.objects.AddLiveTree(copy, isRoot: parent == null);
        return (T)map[original];
    }

    /// <summary>Copies several roots with one shared map (references between them are remapped) and activates them in order.</summary>
    public static void InstantiateRoots(IReadOnlyList<GameObject> roots)
    {
        var runtime = GameWorld.Current;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new GameObject[roots.Count];
        // Every root is cloned before any field is copied; otherwise a reference from the first
        // root to the second would find no copy in the map.
        for (int i = 0; i < roots.Count; i++) copies[i] = CloneStructure(roots[i], map);
        CopyFields(map);
        foreach (var copy in copies) runtime.objects.AddLiveTree(copy, isRoot: true);
    }

    private static GameObject CloneStructure(GameObject source, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.name, isTemplate: false)
        {
            tag = source.tag,
            layer = source.layer,
        };
        // The copy is not live yet, so this only stores the flag and triggers no deactivation.
        if (!source.activeSelf) copy.SetActive(false);
        map[source] = copy;

        var sourceTransform = source.transform;
        // AttachComponent swaps copy.transform for the specialised one, so this must precede the
        // pose copy and the map entry, which would otherwise use the discarded plain transform.
        if (sourceTransform.GetType() != typeof(Transform))
            copy.AttachComponent((Component)Activator.CreateInstance(sourceTransform.GetType())!);
        copy.transform.CopyLocalPose(sourceTransform);
        map[sourceTransform] = copy.transform;

        var components = source.components;
        // Starts at 1 because slot 0 holds the transform, handled above.
        for (int i = 1; i < components.Count; i++)
        {
            var original = components[i];
            if (original.destroyed) continue;
            var c = (Component)Activator.CreateInstance(original.GetType())!;
            copy.AttachComponent(c);
            // Carries the enabled flag over before the copy goes live.
            if (original is Behaviour ob) ((Behaviour)c).SetEnabledQuietly(ob.enabled);
            map[original] = c;
        }

        foreach (var child in sourceTransform.childList)
        {
            if (child.gameObject.destroyed) continue;
            var childCopy = CloneStructure(child.gameObject, map);
            childCopy.transform.SetParent(copy.transform, false);
        }
        return copy;
    }

    private static void CopyFields(Dictionary<object, object> map)
    {
        // The map grows while copying (lists, data classes), so walk a snapshot of the components.
        var pairs = new List<(Component source, Component target)>();
        foreach (var (key, value) in map)
            if (key is Component source) pairs.Add((source, (Component)value));
        foreach (var (source, target) in pairs) FieldCopier.CopyComponent(source, target, map);
    }
}
