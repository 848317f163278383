using System.Collections.Generic;

namespace Engine.Core;

/// <summary>
/// Base of everything that lives in the object model: game objects and their components.
/// Holds the name and the destroyed flag, and the static operations that game code calls
/// unqualified from its components (Destroy, Instantiate, DontDestroyOnLoad, finders).
/// </summary>
/// <remarks>
/// There is no equality overloading: a destroyed object is still a non-null reference, and
/// code asks <see cref="ObjectExtensions.IsAlive"/> instead.
/// </remarks>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>True once the object has been removed at the end of a frame (or by a scene swap).</summary>
    internal bool destroyed;

    // Signals holding a handler of this object: they drop it when the object goes.
    private List<ISignal>? signals;

    /// <summary>The object's name; a component reads and writes the name of its game object.</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>
    /// Removes the object at the end of the current frame, or <paramref name="delay"/> seconds of
    /// scaled time from now. A game object takes its children and components with it; a
    /// component leaves its game object in place. Null or already destroyed objects are ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        GameWorld.Current.objects.ScheduleDestroy(obj, delay);
    }

    /// <summary>Keeps a game object's root (with its whole tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        GameObject? go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go == null || go.destroyed) return;
        go.transform.root.gameObject.survivesLoads = true;
    }

    /// <summary>
    /// Copies <paramref name="original"/> (a game object or a component, with its whole tree) into
    /// the current scene. References inside the copied tree point at the copies; references to
    /// anything outside are kept. Awake and OnEnable of the copies have run when this returns.
    /// </summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        Instantiator.Instantiate(original, null, null, null, false);

    /// <summary>As <see cref="Instantiate{T}(T)"/>, under <paramref name="parent"/> keeping the template's local pose.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        Instantiator.Instantiate(original, null, null, parent, false);

    /// <summary>As <see cref="Instantiate{T}(T)"/>, placed at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        Instantiator.Instantiate(original, position, rotation, null, true);

    /// <summary>As <see cref="Instantiate{T}(T)"/>, placed at a world pose under <paramref name="parent"/>.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        Instantiator.Instantiate(original, position, rotation, parent, true);

    /// <summary>The first live, active component of type <typeparamref name="T"/> in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => GameWorld.Current.objects.FindFirst<T>();

    /// <summary>Fills <paramref name="results"/> with every live component of type <typeparamref name="T"/> on active objects of the loaded scenes, roots in order, each tree depth first.</summary>
    public static void FindObjectsOfType<T>(List<T> results) where T : class => GameWorld.Current.objects.FindAll(results);

    internal void ListenTo(ISignal signal)
    {
        signals ??= new List<ISignal>(2);
        if (!signals.Contains(signal)) signals.Add(signal);
    }

    /// <summary>The object is gone: nothing may call it any more, so its handlers leave every signal.</summary>
    internal void MarkDestroyed()
    {
        destroyed = true;
        if (signals == null) return;
        foreach (var signal in signals) signal.RemoveHandlersOf(this);
        signals = null;
    }

    public override string ToString() => $"{GetType().Name} '{name}'";
}
