namespace Cobbleway.Engine;

/// <summary>
/// Beside a <see cref="UIButton"/>: held down past <see cref="delay"/>, the button clicks again and
/// again, faster the longer it is held (down to a third of <see cref="interval"/>), for as long as
/// it stays pressed and interactable. The release that ends a hold that clicked is no click.
/// </summary>
public sealed class UIButtonRepeat : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Seconds held before the first repeated click.</summary>
    public float delay = 0.45f;
    /// <summary>Seconds between repeated clicks at first.</summary>
    public float interval = 0.15f;

    UIButton? button;
    bool holding;
    float heldFor, nextClick;

    protected internal override void Awake() => button = GetComponent<UIButton>();

    protected internal override void OnDisable() => holding = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (button == null || !button.interactable) return;
        holding = true;
        heldFor = 0f;
        nextClick = delay;
    }

    public void OnPointerUp(PointerEventData eventData) => holding = false;

    protected internal override void Update()
    {
        if (!holding) return;
        if (button == null || !button.isPressed) { holding = false; return; }
        heldFor += world.time.deltaTime;
        while (holding && button.isPressed && button.interactable && button.isActiveAndEnabled && heldFor >= nextClick)
        {
            button.clickTakenByHold = true;
            float speedUp = MathF.Min(3f, 1f + (heldFor - delay) / 1.5f);
            nextClick += interval / speedUp;
            button.onClick.Invoke();
        }
    }
}
