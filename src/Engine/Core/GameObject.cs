using System;
using System.Collections.Generic;

namespace Engine.Core;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a <see cref="Transform"/>
/// and an ordered list of components. An object is either live (in the loaded scenes, updated and
/// drawn) or part of a template (kept outside every scene, copied by Instantiate).
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new(4);
    private bool _activeSelf = true;
    private string _tag = Untagged;
    private int _layer;

    /// <summary>Part of a template: never updated, never drawn, no lifecycle callbacks.</summary>
    internal readonly bool isTemplate;
    /// <summary>Registered with the runtime: lifecycle callbacks run.</summary>
    internal bool isLive;
    internal bool activeInHierarchyCache;
    /// <summary>Set on a root that is kept across scene loads.</summary>
    internal bool survivesLoads;

    /// <summary>Creates a live root object in the current scene.</summary>
    public GameObject(string name = "GameObject") : this(name, isTemplate: false)
    {
        GameWorld.Current.objects.AddLiveRoot(this);
    }

    /// <summary>
    /// Creates an object under <paramref name="parent"/>: a template object when the parent belongs
    /// to a template, a live one otherwise.
    /// </summary>
    public GameObject(string name, Transform parent) : this(name, parent.gameObject.isTemplate)
    {
        transform.SetParent(parent, false);
        if (!isTemplate) GameWorld.Current.objects.AttachLive(this);
    }

    internal GameObject(string name, bool isTemplate)
    {
        this.name = name;
        this.isTemplate = isTemplate;
        transform = new Transform { gameObject = this };
        components.Add(transform);
    }

    /// <summary>Creates the root of a new template.</summary>
    public static GameObject CreateTemplate(string name) => new(name, isTemplate: true);

    public Transform transform { get; private set; }

    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0 to 31");
            _layer = value;
        }
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active; always false for template objects.</summary>
    public bool activeInHierarchy => activeInHierarchyCache;

    /// <summary>True for objects of a template.</summary>
    public bool isTemplateObject => isTemplate;

    /// <summary>
    /// Sets the active flag. When that changes whether the object is active in the hierarchy, its
    /// subtree is activated (Awake, OnEnable; parents first) or deactivated (OnDisable, sequences
    /// stopped; children first) at once.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        _activeSelf = value;
        if (isLive) GameWorld.Current.objects.RefreshActivation(this);
    }

    /// <summary>
    /// Adds a component. On an active live object its Awake and OnEnable run before this returns.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed {name}");
        AttachComponent(component);
        if (isLive && component is Behaviour b) GameWorld.Current.objects.Awaken(b);
        return component;
    }

    /// <summary>Attaches without running any callback (template building and copying).</summary>
    internal void AttachComponent(Component component)
    {
        component.gameObject = this;
        if (component is Behaviour b) b.callbacks = CallbackTable.For(b.GetType());
        if (component is Transform t)
        {
            // A specialised transform (for example a UI rect) takes the place of the plain one.
            transform.MoveStateTo(t);
            components[0] = t;
            transform = t;
            return;
        }
        components.Add(component);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public int componentCount => components.Count;

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>This object's component, or the first in its descendants (depth first), skipping inactive objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsSearchable()) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.childList)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with the components of this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Collect(includeInactive, results);
    }

    /// <summary>Adds the components of this active object and its active descendants to <paramref name="results"/>, without clearing it.</summary>
    internal void CollectComponents<T>(List<T> results) where T : class => Collect(false, results);

    private void Collect<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !IsSearchable()) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
        foreach (var child in transform.childList) child.gameObject.Collect(includeInactive, results);
    }

    /// <summary>This object's component or the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // Templates are searched as if active so that builders and copies can find their parts.
    private bool IsSearchable() => isTemplate ? _activeSelf : activeInHierarchyCache;

    /// <summary>The first active live object with this name, or null.</summary>
    public static GameObject? Find(string name) => GameWorld.Current.objects.FindByName(name);

    /// <summary>The first active live object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => GameWorld.Current.objects.FindByTag(tag);
}
