using System.Threading;
using Engine.Content;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the screen. Its rect covers the whole canvas (the screen in
/// reference units, see <see cref="CanvasScaler"/>). Canvases draw in <see cref="sortingOrder"/>,
/// then in the order they were created; later ones are on top. A canvas inside another canvas's
/// tree is part of that tree (drawn in its place); disabling it hides its subtree.
/// A <see cref="RenderMode.WorldSpace"/> canvas floats at its object's place in the world instead
/// (see <see cref="renderMode"/>).
/// </summary>
public sealed class Canvas : Behaviour
{
    private static long nextCreationIndex;

    [SerializeField] private int _sortingOrder;

    /// <summary>
    /// Where the canvas is drawn. A world-space root canvas is a billboard centred on its object's
    /// world position: its rect's size (sizeDelta, times the lossy scale) is in world units, it
    /// faces the screen whatever its rotation, shrinks with distance, is drawn under every
    /// screen canvas (farther ones first) and takes no pointer hits.
    /// </summary>
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>
    /// Bounds of a world-space canvas's larger side on screen, in reference units: a bar at arm's
    /// length stays a bar instead of crossing the screen, and a far one stays visible.
    /// </summary>
    public float minScreenSize;

    public float maxScreenSize = float.PositiveInfinity;

    /// <summary>Creation order, the tie-break between equal sorting orders.</summary>
    internal readonly long creationIndex = Interlocked.Increment(ref nextCreationIndex);

    /// <summary>Higher draws on top and receives the pointer first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Pixels per reference unit: this canvas's scaler, or the default scaling without one.</summary>
    public float scaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            return scaler != null && scaler.enabled
                ? scaler.scaleFactor
                : CanvasScaler.Compute(CanvasScaler.defaultReferenceResolution, CanvasScaler.defaultMatch);
        }
    }

    /// <summary>The canvas's size in reference units.</summary>
    public Vector2 size => SizeFor(scaleFactor);

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas => transform.parent == null || OutermostCanvas(transform.parent) == null;

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        // UI children lay out inside the canvas's rect, so the canvas needs one.
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => UIModule.current.ui.canvases.Add(this);

    protected internal override void OnDisable() => UIModule.current.ui.canvases.Remove(this);

    /// <summary>The topmost canvas at or above <paramref name="t"/>, the one whose scaling applies.</summary>
    internal static Canvas? OutermostCanvas(Transform t)
    {
        Canvas? found = null;
        for (var node = t; node != null; node = node.parent)
        {
            var c = node.gameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    internal static float ScaleFor(Transform t)
    {
        var canvas = OutermostCanvas(t);
        return canvas != null ? canvas.scaleFactor : CanvasScaler.Compute(CanvasScaler.defaultReferenceResolution, CanvasScaler.defaultMatch);
    }

    internal static Vector2 SizeFor(Transform t) => SizeFor(ScaleFor(t));

    internal static Vector2 SizeFor(float scale) => new(System.MathF.Max(1, Screen.width) / scale, System.MathF.Max(1, Screen.height) / scale);
}
