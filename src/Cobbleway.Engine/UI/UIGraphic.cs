namespace Cobbleway.Engine;

/// <summary>
/// Something a canvas draws in its element's rectangle. Graphics with <see cref="raycastTarget"/>
/// catch the pointer, also where they are transparent (a modal backdrop blocks the town).
/// </summary>
public abstract class UIGraphic : Component
{
    public ColorRgba color = ColorRgba.white;
    public bool raycastTarget = true;

    /// <summary>Multiplies <see cref="color"/>: a button's pressed or disabled look.</summary>
    internal ColorRgba stateTint = ColorRgba.white;

    // Filled in by the canvas each layout pass, read by the event system's hit test.
    internal Rect screenRect;
    internal bool clipped;
    internal Rect clipRect;

    UIRect? rectCache;
    public UIRect? rectTransform => rectCache != null && !rectCache.IsDestroyed ? rectCache : (rectCache = GetComponent<UIRect>());

    /// <summary>The tint the host draws with.</summary>
    public ColorRgba drawColor => color * stateTint;

    /// <summary>Adds this graphic's commands; <paramref name="pixelScale"/> converts canvas units to pixels.</summary>
    internal abstract void Emit(RenderList list, in Rect screen, float pixelScale, bool clip, in Rect clipRect);

    /// <summary>Whether a screen point hits this graphic as last laid out.</summary>
    internal bool HitTest(Vec2 p) => screenRect.Contains(p) && (!clipped || clipRect.Contains(p));
}

/// <summary>A sprite or a plain colour panel, optionally filled part-way (progress bars and rings).</summary>
public sealed class UIImage : UIGraphic
{
    public Sprite? sprite;
    public FillMethod fillMethod = FillMethod.None;
    float fill = 1f;
    public bool fillClockwise = true;
    /// <summary>Rounded corners of a plain panel, canvas units.</summary>
    public float cornerRadius;

    /// <summary>How much is shown with a fill method, 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    internal override void Emit(RenderList list, in Rect screen, float pixelScale, bool clip, in Rect clipRect)
    {
        ColorRgba tint = drawColor;
        if (tint.a <= 0f) return;
        if (fillMethod != FillMethod.None && fill <= 0f) return;
        list.AddUi(new UiCommand
        {
            kind = sprite != null ? UiCommandKind.Image : UiCommandKind.Rect,
            rect = screen,
            spriteId = sprite?.id ?? -1,
            tint = tint,
            fillMethod = fillMethod,
            fillAmount = fillMethod == FillMethod.None ? 1f : fill,
            fillClockwise = fillClockwise,
            cornerRadius = cornerRadius * pixelScale,
            clip = clip,
            clipRect = clipRect,
        });
    }
}

/// <summary>A text label. The host measures and draws the glyphs; the label gives box, size and alignment.</summary>
public sealed class UIText : UIGraphic
{
    public string text = "";
    /// <summary>Canvas units; scaled to pixels with the canvas.</summary>
    public float fontSize = 28f;
    public TextAlign alignment = TextAlign.Center;
    /// <summary>Outline colour; alpha 0 draws none.</summary>
    public ColorRgba outline = ColorRgba.clear;

    public UIText()
    {
        // Labels let the pointer through to what is under them unless asked otherwise.
        raycastTarget = false;
    }

    internal override void Emit(RenderList list, in Rect screen, float pixelScale, bool clip, in Rect clipRect)
    {
        ColorRgba tint = drawColor;
        if (string.IsNullOrEmpty(text) || tint.a <= 0f) return;
        ColorRgba o = outline;
        o.a *= stateTint.a;
        list.AddUi(new UiCommand
        {
            kind = UiCommandKind.Text,
            rect = screen,
            spriteId = -1,
            tint = tint,
            text = text,
            fontSize = fontSize * pixelScale,
            align = alignment,
            outline = o,
            clip = clip,
            clipRect = clipRect,
        });
    }
}
