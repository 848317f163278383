using Engine.Content;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Calls <see cref="onClick"/> when the pointer goes down and up on it without dragging. It tints
/// its target graphic by state (normal, pressed, disabled) and draws itself and its children at
/// 0.95 scale about its rect's centre while pressed; neither changes the transform. It is usable when
/// <see cref="interactable"/>, active and enabled, and no canvas group above forbids it.
/// A subclass that overrides OnEnable or OnDisable calls the base: they register the button's look.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The drawn scale while pressed.</summary>
    public const float pressedScale = 0.95f;

    [SerializeField] private bool _interactable = true;
    [SerializeField] private Graphic? _targetGraphic;
    [SerializeField] private ColorBlock _colors = ColorBlock.defaultColorBlock;

    private bool pointerDown;

    public UIEvent onClick { get; set; } = new();

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic tinted by state: the one set, or else the Image on this object.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic.IsAlive() ? _targetGraphic : GetComponent<Image>();
        set => _targetGraphic = value;
    }

    public ColorBlock colors
    {
        get => _colors;
        set => _colors = value;
    }

    /// <summary>Whether the pointer can use it now.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(transform);

    /// <summary>Held down on this button, still over it, and not dragging.</summary>
    public bool isPressed
    {
        get
        {
            if (!pointerDown || !IsInteractable()) return false;
            var input = InputModule.current;
            if (!input.held || UIModule.current.eventSystem.pointerEventData.dragging) return false;
            return transform is not RectTransform rt || RectTransformUtility.RectangleContainsScreenPoint(rt, input.position);
        }
    }

    /// <summary>The tint for the current state.</summary>
    internal Color currentTint => !IsInteractable() ? _colors.disabledColor : isPressed ? _colors.pressedColor : _colors.normalColor;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => pointerDown = false;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    protected internal override void OnEnable() => UIModule.current.ui.buttons.Add(this);

    protected internal override void OnDisable()
    {
        pointerDown = false;
        UIModule.current.ui.buttons.Remove(this);
    }
}
