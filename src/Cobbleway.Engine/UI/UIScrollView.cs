namespace Cobbleway.Engine;

/// <summary>
/// A vertical scroll view on the viewport element. <see cref="content"/> is a child holding the rows
/// (usually with a <see cref="UIVerticalLayout"/>); the scroll view pins its top to the viewport's top
/// and moves it up as the list scrolls. Children are clipped to the viewport. Dragging anywhere on it
/// (rows included) and the mouse wheel scroll; the position never leaves the list's ends.
/// </summary>
public sealed class UIScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public UIRect? content;
    /// <summary>Canvas units moved per unit of the wheel.</summary>
    public float scrollSensitivity = 40f;

    float position = 1f;
    float range;
    float pixelScale = 1f;
    float dragStartOffset;
    float dragStartY;
    bool dragging;

    /// <summary>1 shows the top of the list, 0 its bottom; clamped to 0..1.</summary>
    public float verticalNormalizedPosition
    {
        get => position;
        set { if (!float.IsNaN(value)) position = Mathf.Clamp01(value); }
    }

    /// <summary>How far the list can move, canvas units, as of the last layout (0 when it fits).</summary>
    public float scrollRange => range;
    public bool isDragging => dragging;

    public void ScrollToTop() => position = 1f;
    public void ScrollToBottom() => position = 0f;

    float Offset => (1f - position) * range;

    void SetOffset(float offset)
    {
        if (range <= 0f) return;
        position = 1f - Mathf.Clamp(offset, 0f, range) / range;
    }

    // The canvas calls this with the viewport's rectangle before it lays out the content.
    internal void ApplyLayout(in Rect viewport, float scale)
    {
        pixelScale = scale > 0f ? scale : 1f;
        UIRect? c = content;
        if (c == null || c.IsDestroyed) { range = 0f; return; }
        UIVerticalLayout? layout = c.GetComponent<UIVerticalLayout>();
        if (layout != null && layout.isActiveAndEnabled) layout.Apply();
        c.anchorMin.y = 0f;
        c.anchorMax.y = 0f;
        c.pivot.y = 0f;
        range = MathF.Max(0f, c.sizeDelta.y - viewport.height);
        c.anchoredPosition.y = -Offset;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        dragStartOffset = Offset;
        // From the press, not from where the drag threshold was passed, so the list stays under the finger.
        dragStartY = eventData.pressPosition.y;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        // Finger up (smaller screen y) pulls the list up, showing rows further down.
        SetOffset(dragStartOffset - (eventData.position.y - dragStartY) / pixelScale);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData) => SetOffset(Offset - eventData.scrollDelta * scrollSensitivity);

    protected internal override void OnDisable() => dragging = false;
}
