namespace Cobbleway.Engine;

/// <summary>
/// Stacks the active children top to bottom (a scroll view's rows). Each row keeps its own height
/// (<see cref="UIRect.sizeDelta"/>.y) and is placed under the one before it; hidden rows take no
/// space. With <see cref="controlChildWidth"/> rows span the width inside the padding; with
/// <see cref="fitHeight"/> the object's own height becomes that of its rows, which is what a scroll
/// view measures (the object should then have its top and bottom anchors equal, as a scroll
/// view's content has).
/// </summary>
public sealed class UIVerticalLayout : Component
{
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    public float spacing;
    public bool controlChildWidth = true;
    public bool fitHeight = true;

    /// <summary>Total height of the rows with padding and spacing, canvas units, as last applied.</summary>
    public float preferredHeight { get; private set; }

    /// <summary>Places the rows now; the canvas calls it on each layout pass.</summary>
    public void Apply()
    {
        var kids = gameObject.ChildList;
        float y = paddingTop;
        int placed = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            SceneObject k = kids[i];
            if (!k.activeSelf || k.IsDestroyed) continue;
            UIRect? row = k.GetComponent<UIRect>();
            if (row == null) continue;
            if (placed > 0) y += spacing;
            row.anchorMin.y = 0f;
            row.anchorMax.y = 0f;
            row.pivot.y = 0f;
            row.anchoredPosition.y = y;
            if (controlChildWidth)
            {
                float lr = paddingLeft + paddingRight;
                row.anchorMin.x = 0f;
                row.anchorMax.x = 1f;
                row.sizeDelta.x = -lr;
                row.anchoredPosition.x = paddingLeft - row.pivot.x * lr;
            }
            y += MathF.Max(0f, row.sizeDelta.y * k.localScale.y);
            placed++;
        }
        preferredHeight = y + paddingBottom;
        if (fitHeight)
        {
            UIRect? self = GetComponent<UIRect>();
            if (self != null) self.sizeDelta.y = preferredHeight;
        }
    }
}
