using System.Collections;
using System.Collections.Generic;

namespace Engine.Core;

/// <summary>
/// A component with a lifecycle. The runtime calls the callbacks a subclass overrides, and only
/// those (see <see cref="CallbackTable"/>).
/// </summary>
/// <remarks>
/// <para>One frame (<c>Runtime.Tick</c>) runs, in this order:</para>
/// <list type="number">
/// <item>Time advances: unscaled delta (capped at 1/3 s), scaled delta, clocks, frame count.</item>
/// <item>Input: the frame's pointer events are routed.</item>
/// <item>Scene loads in progress advance; a finished load swaps the scenes.</item>
/// <item><see cref="Start"/> of every enabled behaviour that has not started.</item>
/// <item>Fixed steps, while the accumulator holds a step: every <see cref="FixedUpdate"/>, one physics
/// step with its contact callbacks (OnCollisionEnter of the physics layer's contact handlers, for
/// pairs that began touching in that step), then sequences waiting for a fixed step.</item>
/// <item>Every <see cref="Update"/>.</item>
/// <item>Timed sequences resume (next-frame, scaled, real-time and condition waits), delayed calls
/// fire, tweens advance.</item>
/// <item>Every <see cref="LateUpdate"/>.</item>
/// <item>The frame is rendered.</item>
/// <item>Sequences waiting for the end of the frame resume.</item>
/// <item>Destroys of the frame take effect (<see cref="OnDisable"/>, <see cref="OnDestroy"/>, removal),
/// then changed settings are saved.</item>
/// </list>
/// <para>Activation runs parents before children; deactivation and destruction run children before
/// parents. Each per-frame pass works on the behaviours listed when it began: a behaviour enabled
/// during a pass joins the next one, and one removed during a pass is skipped.</para>
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal CallbackSet callbacks;
    internal bool awoken;
    internal bool started;
    /// <summary>OnEnable has run and OnDisable has not run since.</summary>
    internal bool isEnabledInScene;
    internal bool pendingStart;
    internal int fixedSlot = -1, updateSlot = -1, lateSlot = -1;
    internal List<Coroutine>? coroutines;

    /// <summary>
    /// Enabled behaviours on active objects receive their callbacks. Disabling one calls
    /// <see cref="OnDisable"/> but keeps its running sequences (deactivating its object stops them).
    /// </summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (destroyed || !awoken || !gameObject.isLive) return;
            if (value && gameObject.activeInHierarchy) GameWorld.Current.objects.Enable(this);
            else if (!value && isEnabledInScene) GameWorld.Current.objects.Disable(this);
        }
    }

    /// <summary>Sets the flag without any callback, for objects that are not live yet.</summary>
    internal void SetEnabledQuietly(bool value) => _enabled = value;

    /// <summary>Enabled, on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    /// <summary>
    /// Once, when the behaviour first exists on an active object: when added to an active object,
    /// when its object first becomes active, or when its copy is made by Instantiate. Other
    /// components of the same object exist already, and the whole subtree being activated already
    /// counts as active; their Awake may not have run yet.
    /// </summary>
    protected internal virtual void Awake() { }

    /// <summary>Each time the behaviour becomes enabled on an active object, right after Awake the first time.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Once, at the start of the first frame in which the behaviour is enabled, before its first update.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every fixed step (0.02 s of scaled time), before the physics step. Time.deltaTime reads the fixed step here.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Every frame, after the fixed steps.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every frame, after every Update and after timed sequences and delayed calls resumed.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>When the behaviour is disabled, its object deactivated, or before it is destroyed.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, when the behaviour is removed (end of frame or scene swap), if Awake ran. Do not start sequences here.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Starts a timed sequence owned by this behaviour. The first step runs at once; the sequence
    /// stops when this behaviour's object is deactivated or destroyed. On an inactive object nothing
    /// runs and the returned handle is already finished.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameWorld.Current.sequences.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.owner == this) GameWorld.Current.sequences.Stop(routine);
    }

    public void StopAllCoroutines() => GameWorld.Current.sequences.StopAll(this);

    /// <summary>
    /// Calls this behaviour's parameterless method <paramref name="methodName"/> after
    /// <paramref name="time"/> seconds of scaled time (at the earliest in the next frame). A method
    /// that returns a sequence is started as one. Pending calls end when the behaviour is destroyed.
    /// </summary>
    public void Invoke(string methodName, float time) => GameWorld.Current.invokes.Schedule(this, methodName, time);

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvoke() => GameWorld.Current.invokes.Cancel(this, null);

    /// <summary>Cancels the pending delayed calls of <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => GameWorld.Current.invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => GameWorld.Current.invokes.IsPending(this, methodName);
}
