namespace Cobbleway.Engine;

/// <summary>
/// A clickable element: a release over the same button the press went down on calls the
/// <see cref="onClick"/> listeners, unless the button is not interactable. A non-interactable button
/// still covers what lies under it. Its target graphic shows the state by tint.
/// </summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly UIEvent onClick = new();
    /// <summary>The graphic tinted by state; the one on the same object unless set.</summary>
    public UIGraphic? targetGraphic;
    public ColorRgba normalColor = ColorRgba.white;
    public ColorRgba pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public ColorRgba disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    bool interactableFlag = true;
    bool pressed;

    public bool interactable
    {
        get => interactableFlag;
        set
        {
            if (interactableFlag == value) return;
            interactableFlag = value;
            if (!value) pressed = false;
            ApplyTint();
        }
    }

    public bool isPressed => pressed;

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<UIGraphic>();
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactableFlag) return;
        pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactableFlag || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    void ApplyTint()
    {
        if (targetGraphic == null || targetGraphic.IsDestroyed) return;
        targetGraphic.stateTint = !interactableFlag ? disabledColor : pressed ? pressedColor : normalColor;
    }
}
