namespace Cobbleway.Engine;

/// <summary>
/// A clickable element: a release over the same button the press went down on calls the
/// <see cref="onClick"/> listeners, unless the button is not interactable. A non-interactable button
/// still covers what lies under it. Its target graphic shows the state by tint and, when the
/// sprites are set, by sprite (a grey stone for a price the player cannot pay yet); a pressed
/// button shrinks a little by <see cref="pressedScale"/>. A <see cref="UIButtonRepeat"/> beside it
/// clicks it again and again while it is held; the release that ends such a hold clicks no more.
/// </summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly UIEvent onClick = new();
    /// <summary>The graphic tinted by state; the one on the same object unless set.</summary>
    public UIGraphic? targetGraphic;
    public ColorRgba normalColor = ColorRgba.white;
    public ColorRgba pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public ColorRgba disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Sprites of the target image by state; none keeps the image's own sprite.</summary>
    public Sprite? normalSprite, pressedSprite, disabledSprite;
    /// <summary>Scale of the button while it is held down; 1 keeps its size.</summary>
    public float pressedScale = 1f;

    bool interactableFlag = true;
    bool pressed;
    /// <summary>Set by a hold that has clicked already: the release that ends it is no click.</summary>
    internal bool clickTakenByHold;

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
        clickTakenByHold = false;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (clickTakenByHold) { clickTakenByHold = false; return; }
        if (!interactableFlag || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    /// <summary>Shows the state again, after the colours or sprites were changed.</summary>
    public void RefreshLook() => ApplyTint();

    void ApplyTint()
    {
        if (pressedScale != 1f)
        {
            float k = pressed ? pressedScale : 1f;
            gameObject.localScale = new Vec3(k, k, 1f);
        }
        if (targetGraphic == null || targetGraphic.IsDestroyed) return;
        targetGraphic.stateTint = !interactableFlag ? disabledColor : pressed ? pressedColor : normalColor;
        if (targetGraphic is UIImage image && normalSprite != null)
            image.sprite = !interactableFlag ? disabledSprite ?? normalSprite : pressed ? pressedSprite ?? normalSprite : normalSprite;
    }
}
