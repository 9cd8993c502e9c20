namespace Cobbleway.Engine;

/// <summary>
/// The rectangle of a UI element inside its parent's, in canvas units (the reference resolution,
/// see <see cref="Canvas"/>). Like the screen, UI space has its origin top-left and y pointing down:
/// anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right; a positive
/// <see cref="anchoredPosition"/>.y moves the element down.
///
/// The anchors pick a box in the parent (a point when min equals max). The element's size is that
/// box's size plus <see cref="sizeDelta"/>; its <see cref="pivot"/> (0..1 of itself) sits at the same
/// fraction of the box, moved by <see cref="anchoredPosition"/>. The object's local scale scales the
/// element and its children about the pivot (button bounces); UI ignores the object's position.
/// </summary>
public sealed class UIRect : Component
{
    public Vec2 anchorMin = new(0.5f, 0.5f);
    public Vec2 anchorMax = new(0.5f, 0.5f);
    public Vec2 pivot = new(0.5f, 0.5f);
    public Vec2 anchoredPosition;
    public Vec2 sizeDelta = new(100f, 100f);

    /// <summary>Last layout's rectangle in the parent's canvas units (before scale).</summary>
    public Rect rect { get; internal set; }
    /// <summary>Last layout's rectangle on screen, pixels.</summary>
    public Rect screenRect { get; internal set; }
    /// <summary>Screen pixels per canvas unit of this element (canvas scale times object scales).</summary>
    public float pixelScale { get; internal set; } = 1f;
    /// <summary>The canvas that last laid this element out.</summary>
    public Canvas? canvas { get; internal set; }

    protected internal override void Awake()
    {
        // UI objects live on their own layer, so "is the pointer over UI" can be read off the hit object.
        if (gameObject.layer == 0) gameObject.layer = Canvas.UILayer;
    }

    /// <summary>The parent's size at the last layout; stretched anchors measure against it.</summary>
    internal Vec2 parentSize;

    /// <summary>Width and height of the element; setting it keeps the anchors and changes <see cref="sizeDelta"/>.</summary>
    public Vec2 size
    {
        get => new(sizeDelta.x + (anchorMax.x - anchorMin.x) * parentSize.x, sizeDelta.y + (anchorMax.y - anchorMin.y) * parentSize.y);
        set => sizeDelta = new Vec2(value.x - (anchorMax.x - anchorMin.x) * parentSize.x, value.y - (anchorMax.y - anchorMin.y) * parentSize.y);
    }

    /// <summary>Fixed size at a point anchor: the usual set-up for a button or an icon.</summary>
    public UIRect Place(Vec2 anchor, Vec2 position, Vec2 elementSize, Vec2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        anchoredPosition = position;
        sizeDelta = elementSize;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public UIRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vec2.zero;
        anchorMax = Vec2.one;
        pivot = new Vec2(0.5f, 0.5f);
        sizeDelta = new Vec2(-(left + right), -(top + bottom));
        anchoredPosition = new Vec2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>The element's rectangle for a parent rectangle, both in the parent's units.</summary>
    public Rect ComputeRect(in Rect parent)
    {
        float ax0 = parent.x + anchorMin.x * parent.width, ax1 = parent.x + anchorMax.x * parent.width;
        float ay0 = parent.y + anchorMin.y * parent.height, ay1 = parent.y + anchorMax.y * parent.height;
        float w = ax1 - ax0 + sizeDelta.x;
        float h = ay1 - ay0 + sizeDelta.y;
        float px = ax0 + (ax1 - ax0) * pivot.x + anchoredPosition.x;
        float py = ay0 + (ay1 - ay0) * pivot.y + anchoredPosition.y;
        return new Rect(px - pivot.x * w, py - pivot.y * h, w, h);
    }

    /// <summary>The centre on screen, laying out its canvas first so the answer is current.</summary>
    public Vec2 GetScreenCenter()
    {
        Canvas? c = gameObject.GetComponentInParent<Canvas>();
        c?.UpdateLayout();
        return screenRect.center;
    }
}
