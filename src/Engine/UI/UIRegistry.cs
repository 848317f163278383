using System.Collections.Generic;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The enabled canvases and buttons of one runtime, and the walk over the canvas trees that
/// drawing, pointer hits and the keys' focus all use: canvases in draw order, each tree depth
/// first, so that later siblings and children come after (above) what they cover.
/// </summary>
internal sealed class UIRegistry
{
    public readonly List<Canvas> canvases = new();
    public readonly List<Button> buttons = new();
    private readonly List<Canvas> ordered = new();
    private readonly List<Canvas> worldOrdered = new();
    private readonly List<Vector3> worldPoints = new();

    // World canvases sort below every screen canvas, whatever their sorting order.
    private const long WorldSortingBase = (long)int.MinValue << 32;

    // The focus ring, in canvas units: a bright line over a wider dark halo, clear of the target.
    private const float FocusRingGap = 6f;
    private const float FocusRingWidth = 8f;
    private const float FocusRingHaloWidth = 16f;
    private static readonly Color FocusRingColor = new(0.3f, 0.9f, 1f, 1f);
    private static readonly Color FocusRingHalo = new(0.03f, 0.05f, 0.1f, 0.75f);

    private enum Mode
    {
        Draw,
        Raycast,
        Focus,
    }

    private struct Node
    {
        public UISpace space;
        public float alpha;
        public bool blocksRaycasts;
        public float rotation;
        public bool isRect;

        // Focus walk: the nearest object at or above with a press handler, as the pointer's routing picks it.
        public GameObject? press;
        public Rect pressRect;
        public bool pressFocusable;
    }

    // State of the walk in progress, kept in fields so the recursion passes little.
    private Mode mode;
    private Vector2 canvasSize;
    private float canvasScale;
    private long sortingBase;
    private int tintStamp;
    private List<UIDrawCommand>? drawInto;
    private Vector2 hitPoint;
    private GameObject? topHit;
    private List<GameObject>? allHits;
    private List<FocusCandidate>? focusInto;
    private GameObject? focusVeil;

    /// <summary>The object the focus ring goes round, or null for no ring, and the graphic the ring's commands name as their source.</summary>
    public GameObject? focusRing;
    public Graphic? focusRingGraphic;
    private bool ringFound;
    private Rect ringRect;
    private float ringScale;

    public void BuildDrawList(List<UIDrawCommand> into)
    {
        into.Clear();
        // Tints go onto the target graphics first: a button may target a graphic drawn before it.
        tintStamp++;
        foreach (var b in buttons)
        {
            var target = b.targetGraphic;
            if (target == null) continue;
            target.buttonTint = b.currentTint;
            target.buttonTintStamp = tintStamp;
        }
        mode = Mode.Draw;
        drawInto = into;
        ringFound = false;
        WalkCanvases();
        if (ringFound && focusRingGraphic != null) EmitFocusRing(into, focusRingGraphic);
        drawInto = null;
    }

    /// <summary>
    /// Every object the keys can reach now, in walk order (lower first), and the topmost raycast
    /// target that covers its whole canvas (a veil: a modal card, a panel's shade, a full-screen
    /// tap area), or null. A veil hides from the keys what it hides from the pointer: everything
    /// met before it.
    /// </summary>
    public GameObject? CollectFocusables(List<FocusCandidate> into)
    {
        into.Clear();
        mode = Mode.Focus;
        focusInto = into;
        focusVeil = null;
        WalkCanvases();
        focusInto = null;
        var veil = focusVeil;
        focusVeil = null;
        return veil;
    }

    /// <summary>The topmost raycast target under the screen point; with <paramref name="all"/>, every one, topmost first.</summary>
    public GameObject? Raycast(Vector2 screenPoint, List<GameObject>? all)
    {
        all?.Clear();
        mode = Mode.Raycast;
        hitPoint = screenPoint;
        topHit = null;
        allHits = all;
        WalkCanvases();
        all?.Reverse();
        allHits = null;
        var hit = topHit;
        topHit = null;
        return hit;
    }

    private void WalkCanvases()
    {
        OrderCanvases();
        if (mode == Mode.Draw) WalkWorldCanvases();
        foreach (var canvas in ordered)
        {
            canvasScale = canvas.scaleFactor;
            canvasSize = Canvas.SizeFor(canvasScale);
            sortingBase = (long)canvas.sortingOrder << 32;
            var root = new Node { alpha = 1f, blocksRaycasts = true };
            Walk(canvas.transform, in root, isRoot: true);
        }
        ordered.Clear();
        worldOrdered.Clear();
        worldPoints.Clear();
    }

    /// <summary>A canvas faded out on its own object (a health bar before the first hit) draws nothing.</summary>
    private static bool Hidden(Canvas canvas)
    {
        var group = canvas.GetComponent<CanvasGroup>();
        return group != null && group.enabled && group.alpha <= 0f;
    }

    /// <summary>Billboards at their projected points, farthest first so that nearer ones cover them.</summary>
    private void WalkWorldCanvases()
    {
        if (worldOrdered.Count == 0) return;
        var camera = Camera.main;
        if (camera == null) return;
        float tanHalf = System.MathF.Tan(camera.fieldOfView * (System.MathF.PI / 360f));
        // Each visible canvas is projected once; the list is sorted by depth as it fills.
        worldPoints.Clear();
        int count = 0;
        for (int i = 0; i < worldOrdered.Count; i++)
        {
            var canvas = worldOrdered[i];
            if (canvas.transform is not RectTransform || Hidden(canvas)) continue;
            var point = camera.WorldToScreenPoint(canvas.transform.position);
            if (point.z <= camera.nearClipPlane) continue;
            int at = count;
            while (at > 0 && worldPoints[at - 1].z < point.z) at--;
            worldPoints.Insert(at, point);
            worldOrdered.RemoveAt(i);
            worldOrdered.Insert(at, canvas);
            count++;
        }
        sortingBase = WorldSortingBase;
        for (int i = 0; i < count; i++)
        {
            var canvas = worldOrdered[i];
            var rt = (RectTransform)canvas.transform;
            var p = worldPoints[i];
            canvasScale = canvas.scaleFactor;
            canvasSize = Canvas.SizeFor(canvasScale);
            // Canvas units per world unit at the canvas's depth.
            float perUnit = camera.pixelHeight / (2f * p.z * tanHalf) / canvasScale;
            var lossy = rt.lossyScale;
            var size = rt.sizeDelta;
            var pivot = rt.pivot;
            float natural = System.MathF.Max(System.MathF.Abs(size.x * lossy.x), System.MathF.Abs(size.y * lossy.y)) * perUnit;
            if (natural > 0f)
                perUnit *= System.Math.Clamp(natural, canvas.minScreenSize, System.MathF.Max(canvas.minScreenSize, canvas.maxScreenSize)) / natural;
            var root = new Node
            {
                alpha = 1f,
                isRect = true,
                space = new UISpace
                {
                    origin = new Vector2(p.x / canvasScale, p.y / canvasScale),
                    scale = new Vector2(perUnit * lossy.x, perUnit * lossy.y),
                    rect = new Rect(-pivot.x * size.x, -pivot.y * size.y, size.x, size.y),
                },
            };
            Walk(canvas.transform, in root, isRoot: true, worldRoot: true);
        }
    }

    private void OrderCanvases()
    {
        ordered.Clear();
        worldOrdered.Clear();
        foreach (var c in canvases)
        {
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            if (c.renderMode == RenderMode.WorldSpace)
            {
                worldOrdered.Add(c);
                continue;
            }
            // Insertion keeps the list sorted by order, then creation, without allocating.
            int i = ordered.Count;
            while (i > 0 && Before(c, ordered[i - 1])) i--;
            ordered.Insert(i, c);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.creationIndex < b.creationIndex;

    private void Walk(Transform t, in Node parent, bool isRoot, bool worldRoot = false)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.destroyed) return;

        var node = parent;
        var rt = t as RectTransform;
        node.isRect = rt != null;
        // A world canvas's root space comes placed from the projection.
        if (!worldRoot) node.space = Place(rt, in parent, isRoot);

        bool pressed = false;
        bool hasPress = false, hasDrag = false, usable = true;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (mode == Mode.Focus && component is Behaviour handler && handler.isActiveAndEnabled)
            {
                if (handler is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler) hasPress = true;
                if (handler is IBeginDragHandler or IDragHandler or IEndDragHandler) hasDrag = true;
                if (handler is Button button && !button.IsInteractable()) usable = false;
            }
            switch (component)
            {
                case Canvas c when !isRoot && !c.enabled:
                    return; // a disabled inner canvas hides its subtree
                case CanvasGroup g when g.enabled && !g.destroyed:
                    if (g.ignoreParentGroups)
                    {
                        node.alpha = g.alpha;
                        node.blocksRaycasts = g.blocksRaycasts;
                    }
                    else
                    {
                        node.alpha *= g.alpha;
                        node.blocksRaycasts &= g.blocksRaycasts;
                    }
                    break;
                case Button b when mode == Mode.Draw && b.isPressed:
                    pressed = true;
                    break;
            }
        }

        if (mode == Mode.Draw)
        {
            if (pressed) node.space = node.space.ScaledAboutCentre(Button.pressedScale);
            var q = t.localRotation;
            if (q.x != 0f || q.y != 0f || q.z != 0f) node.rotation = Mathf.Repeat(node.rotation + t.localEulerAngles.z, 360f);
            if (go == focusRing)
            {
                ringFound = true;
                ringRect = node.space.canvasRect;
                ringScale = canvasScale;
            }
        }
        else if (mode == Mode.Focus && hasPress)
        {
            node.press = go;
            node.pressRect = node.space.canvasRect;
            // A surface that is dragged (the aim area) is not a button the keys could press.
            node.pressFocusable = usable && !hasDrag;
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.enabled || g.destroyed) continue;
            if (mode == Mode.Draw) Emit(g, in node);
            else if (mode == Mode.Focus) AddFocusable(g, in node);
            else if (node.blocksRaycasts && g.raycastTarget && node.space.canvasRect.Contains(hitPoint / canvasScale))
            {
                topHit = go;
                allHits?.Add(go);
            }
        }

        var children = t.childList;
        for (int i = 0; i < children.Count; i++) Walk(children[i], in node, isRoot: false);
    }

    private void AddFocusable(Graphic g, in Node node)
    {
        if (!node.blocksRaycasts || !g.raycastTarget) return;
        var rect = node.space.canvasRect;
        if (rect.width <= 0f || rect.height <= 0f) return;
        var list = focusInto!;
        if (rect.xMin <= 0.5f && rect.yMin <= 0.5f && rect.xMax >= canvasSize.x - 0.5f && rect.yMax >= canvasSize.y - 0.5f)
        {
            list.Clear();
            focusVeil = g.gameObject;
        }
        var target = node.press;
        if (target == null || !node.pressFocusable) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].target == target) return;
        list.Add(new FocusCandidate { target = target, screenRect = UISpace.ToScreen(node.pressRect, canvasScale), graphic = g });
    }

    /// <summary>
    /// The ring round the focused object, over everything: a dark halo under a bright line, just
    /// outside its rect but kept on the canvas, so a full-screen target still shows one.
    /// </summary>
    private void EmitFocusRing(List<UIDrawCommand> into, Graphic source)
    {
        var size = Canvas.SizeFor(ringScale);
        long key = into.Count > 0 ? into[^1].sortingKey + 1 : 0;
        for (int pass = 0; pass < 2; pass++)
        {
            bool halo = pass == 0;
            float width = halo ? FocusRingHaloWidth : FocusRingWidth;
            float pad = FocusRingGap + (halo ? 0f : (FocusRingHaloWidth - FocusRingWidth) * 0.5f);
            float half = width * 0.5f;
            // The line is centred on the rect's edge; the clamp keeps the whole line on the canvas.
            var rect = Rect.MinMaxRect(
                System.MathF.Max(ringRect.xMin - pad - half, half), System.MathF.Max(ringRect.yMin - pad - half, half),
                System.MathF.Min(ringRect.xMax + pad + half, size.x - half), System.MathF.Min(ringRect.yMax + pad + half, size.y - half));
            into.Add(new UIDrawCommand
            {
                kind = UIDrawKind.Outline,
                rect = rect,
                screenRect = UISpace.ToScreen(rect, ringScale),
                color = halo ? FocusRingHalo : FocusRingColor,
                lineWidth = width,
                canvasScale = ringScale,
                sortingKey = key + pass,
                source = source,
            });
        }
    }

    private UISpace Place(RectTransform? rt, in Node parent, bool isRoot)
    {
        if (rt != null && parent.isRect && !isRoot) return parent.space.Child(rt);
        if (rt != null) return UISpace.Root(canvasSize, rt.pivot, rt.localScale);
        return UISpace.Root(canvasSize, Vector2.zero, Vector3.one);
    }

    private void Emit(Graphic g, in Node node)
    {
        var color = g.color;
        if (g.buttonTintStamp == tintStamp) color *= g.buttonTint;
        color.a *= node.alpha;
        if (color.a <= 0f) return;

        var rect = node.space.canvasRect;
        var cmd = new UIDrawCommand
        {
            rotation = node.rotation,
            color = color,
            canvasScale = canvasScale,
            source = g,
        };
        switch (g)
        {
            case Image image:
                if (image.type == Image.Type.Filled)
                {
                    if (image.fillAmount <= 0f) return;
                    cmd.isFilled = true;
                    cmd.fillMethod = image.fillMethod;
                    cmd.fillOrigin = image.clampedFillOrigin;
                    cmd.fillAmount = image.fillAmount;
                    cmd.fillClockwise = image.fillClockwise;
                }
                cmd.kind = UIDrawKind.Image;
                cmd.sprite = image.sprite;
                if (image.preserveAspect && image.sprite != null) rect = FitAspect(rect, image.sprite.rect.size);
                break;
            case Text text:
                if (string.IsNullOrEmpty(text.text)) return;
                cmd.kind = UIDrawKind.Text;
                cmd.text = text.text;
                cmd.fontSize = text.fontSize * System.MathF.Abs(node.space.scale.y);
                cmd.alignment = text.alignment;
                cmd.bold = text.fontStyle == FontStyle.Bold;
                cmd.shrinkToFit = text.shrinkToFit;
                if (text.outlineWidth > 0f && text.outlineColor.a > 0f)
                {
                    cmd.lineWidth = text.outlineWidth * System.MathF.Abs(node.space.scale.y);
                    var rim = text.outlineColor;
                    rim.a *= color.a; // fades with the text
                    cmd.outlineColor = rim;
                }
                break;
            default:
                return; // only images and text have a look
        }
        cmd.rect = rect;
        cmd.screenRect = UISpace.ToScreen(rect, canvasScale);
        cmd.sortingKey = sortingBase + drawInto!.Count;
        drawInto.Add(cmd);
    }

    /// <summary>The largest rect of the given aspect centred in <paramref name="rect"/>.</summary>
    private static Rect FitAspect(Rect rect, Vector2 content)
    {
        if (content.x <= 0f || content.y <= 0f || rect.width <= 0f || rect.height <= 0f) return rect;
        float aspect = content.x / content.y;
        float w = rect.width, h = rect.height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        var c = rect.center;
        return new Rect(c.x - w * 0.5f, c.y - h * 0.5f, w, h);
    }
}
