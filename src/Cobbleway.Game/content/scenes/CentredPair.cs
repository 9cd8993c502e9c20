using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// A picture with a left-aligned amount beside it, kept centred together on their parent's
/// middle whatever the amount's width (a short "X2" and a long "1.23aa" alike). A hidden amount
/// leaves the picture alone in the middle.
/// </summary>
public sealed class CentredPair : Component
{
    public UIRect? picture;
    public UIText? label;
    /// <summary>Canvas units between the picture and the amount.</summary>
    public float gap = 18f;

    string? laidOutText;
    float laidOutSize = -1f;
    bool laidOutShown;

    protected override void LateUpdate()
    {
        if (picture == null || label == null) return;
        string text = label.text ?? "";
        bool shown = label.gameObject.activeInHierarchy && text.Length > 0;
        float size = label.displayedFontSize;
        if (ReferenceEquals(text, laidOutText) && size == laidOutSize && shown == laidOutShown) return;
        laidOutText = text;
        laidOutSize = size;
        laidOutShown = shown;
        Layout(shown, text, size);
    }

    void Layout(bool shown, string text, float size)
    {
        UIRect? box = label!.rectTransform;
        if (box == null) return;
        float pictureWidth = picture!.sizeDelta.x;
        float textWidth = shown ? MathF.Min(world.textMeasure.MeasureWidth(text, 0, text.Length, size), box.sizeDelta.x) : 0f;
        float total = pictureWidth + (shown ? gap + textWidth : 0f);
        float left = -total * 0.5f;
        float pictureCentre = left + pictureWidth * 0.5f;
        picture.anchoredPosition = new Vec2(pictureCentre + (picture.pivot.x - 0.5f) * pictureWidth, picture.anchoredPosition.y);
        if (!shown) return;
        float boxLeft = left + pictureWidth + gap;
        box.anchoredPosition = new Vec2(boxLeft + box.pivot.x * box.sizeDelta.x, box.anchoredPosition.y);
    }
}
