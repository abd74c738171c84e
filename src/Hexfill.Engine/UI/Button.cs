namespace Hexfill.Engine;

/// <summary>
/// A clickable graphic: raises <see cref="onClick"/> on a click while interactable, and tints its target
/// graphic while pressed or disabled.
/// </summary>
public sealed class Button : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool pressed;
    private bool hovered;

    public bool interactable = true;

    /// <summary>The graphic that shows the state; the image on the same object when not set.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public event Action? onClick;

    /// <summary>Interactable itself and not inside a group that switched interaction off.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.IsInteractable(gameObject);

    public bool isPressed => pressed;

    public bool isHovered => hovered;

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        pressed = false;
        hovered = false;
        ApplyTint();
    }

    protected internal override void Update() => ApplyTint();

    private void ApplyTint()
    {
        if (targetGraphic is null)
        {
            return;
        }

        targetGraphic.tint = !IsInteractable() ? disabledColor : pressed ? pressedColor : hovered ? highlightedColor : normalColor;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            pressed = true;
            ApplyTint();
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            onClick?.Invoke();
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => hovered = true;

    public void OnPointerExit(PointerEventData eventData) => hovered = false;

    /// <summary>Clicks the button from code (keyboard, tests), as a pointer click would.</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            onClick?.Invoke();
        }
    }
}
