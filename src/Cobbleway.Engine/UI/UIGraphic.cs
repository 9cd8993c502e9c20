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
    /// <summary>Draws the sprite at its own shape, as large as fits and centred, instead of stretched.</summary>
    public bool preserveAspect;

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
        Rect r = screen;
        if (preserveAspect && sprite != null && sprite.def.pixelWidth > 0 && sprite.def.pixelHeight > 0 && r.width > 0f && r.height > 0f)
        {
            float k = MathF.Min(r.width / sprite.def.pixelWidth, r.height / sprite.def.pixelHeight);
            float w = sprite.def.pixelWidth * k, h = sprite.def.pixelHeight * k;
            r = new Rect(r.x + (r.width - w) * 0.5f, r.y + (r.height - h) * 0.5f, w, h);
        }
        list.AddUi(new UiCommand
        {
            kind = sprite != null ? UiCommandKind.Image : UiCommandKind.Rect,
            rect = r,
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

/// <summary>
/// A text label. The host measures and draws the glyphs; the label gives box, size and alignment.
/// With <see cref="overflow"/> Shrink or Wrap the label keeps its text inside its box: the fitted
/// text and size are worked out again only when the text, the size or the box change.
/// </summary>
public sealed class UIText : UIGraphic
{
    /// <summary>Lines are this many font sizes apart (the host draws them so).</summary>
    public const float LineSpacing = 1.2f;

    public string text = "";
    /// <summary>Canvas units; scaled to pixels with the canvas.</summary>
    public float fontSize = 28f;
    public TextAlign alignment = TextAlign.Center;
    /// <summary>Outline colour; alpha 0 draws none.</summary>
    public ColorRgba outline = ColorRgba.clear;
    public TextOverflow overflow = TextOverflow.Overflow;
    /// <summary>Smallest size, canvas units, that Shrink and Wrap go down to.</summary>
    public float minFontSize = 10f;

    /// <summary>
    /// The whole text a letter-by-letter reveal is heading for, or null. While <see cref="text"/> is
    /// the start of it, the shown letters sit on the lines and at the size the whole text will take,
    /// so a word being typed never hops to the next line and the block never moves as lines appear.
    /// </summary>
    public string? revealTarget;

    string? fitSource;
    float fitSize = -1f, fitWidth = -1f, fitHeight = -1f;
    TextOverflow fitMode;
    string fitText = "";
    float fitFontSize;

    public UIText()
    {
        // Labels let the pointer through to what is under them unless asked otherwise.
        raycastTarget = false;
    }

    /// <summary>The text as drawn in a box of this size (canvas units): wrapped lines joined by '\n'.</summary>
    public string FittedText(float boxWidth, float boxHeight) { Fit(boxWidth, boxHeight); return fitText; }

    /// <summary>The font size as drawn in a box of this size (canvas units).</summary>
    public float FittedFontSize(float boxWidth, float boxHeight) { Fit(boxWidth, boxHeight); return fitFontSize; }

    /// <summary>The text as last drawn or laid out in its own box.</summary>
    public string displayedText
    {
        get { UIRect? r = rectTransform; return r == null ? text : FittedText(r.rect.width, r.rect.height); }
    }

    /// <summary>The font size as last drawn or laid out in its own box.</summary>
    public float displayedFontSize
    {
        get { UIRect? r = rectTransform; return r == null ? fontSize : FittedFontSize(r.rect.width, r.rect.height); }
    }

    void Fit(float w, float h)
    {
        string source = text ?? "";
        // The same words set again as a new string (a text set every frame) keep the fit.
        if (!ReferenceEquals(source, fitSource) && fitSource != null && string.Equals(source, fitSource, StringComparison.Ordinal)) fitSource = source;
        if (ReferenceEquals(source, fitSource) && fitSize == fontSize && fitWidth == w && fitHeight == h && fitMode == overflow) return;
        fitSource = source;
        fitSize = fontSize;
        fitWidth = w;
        fitHeight = h;
        fitMode = overflow;
        Layout(source, w, h, out fitText, out fitFontSize);
    }

    // How a text is drawn in a box of this size with this label's size and overflow.
    void Layout(string source, float w, float h, out string laid, out float laidSize)
    {
        laid = source;
        laidSize = fontSize;
        if (overflow == TextOverflow.Overflow || source.Length == 0 || w <= 0f || h <= 0f) return;
        ITextMeasure m = gameObject.world.textMeasure;
        float min = MathF.Min(minFontSize, fontSize);
        if (overflow == TextOverflow.Shrink)
        {
            float size = MathF.Min(fontSize, h / LineSpacing);
            float width = WidestLine(m, source, size);
            if (width > w) size *= w / width;
            laidSize = MathF.Max(min, size);
            return;
        }
        // Wrap at the full size first; step the size down while the lines are too many or too wide.
        for (float size = fontSize; ; size *= 0.9f)
        {
            if (size < min) size = min;
            string wrapped = Wrap(m, source, size, w, out int lines, out float widest);
            if ((lines * size * LineSpacing <= h && widest <= w) || size <= min)
            {
                laid = wrapped;
                laidSize = size;
                if (widest > w) laidSize = MathF.Max(min * 0.5f, size * w / widest);
                return;
            }
        }
    }

    string? revealFor, revealShownFor;
    float revealW = -1f, revealH = -1f, revealSizeFit = -1f, revealFontSize;
    TextOverflow revealMode;
    string revealFitted = "", revealShown = "";
    int revealLines;

    // The shown start of revealTarget, laid out as the whole text will be: on its lines, at its
    // size, in the top lines of the whole block's place. False when there is no reveal to follow.
    bool RevealLayout(in Rect screen, float pixelScale, ref string shown, ref float size, ref Rect at)
    {
        string? target = revealTarget;
        string source = text ?? "";
        if (target == null || source.Length >= target.Length || !target.StartsWith(source, StringComparison.Ordinal)) return false;
        float w = screen.width / pixelScale, h = screen.height / pixelScale;
        if (!ReferenceEquals(target, revealFor) || w != revealW || h != revealH || fontSize != revealSizeFit || overflow != revealMode)
        {
            revealFor = target;
            revealW = w;
            revealH = h;
            revealSizeFit = fontSize;
            revealMode = overflow;
            revealShownFor = null;
            Layout(target, w, h, out revealFitted, out revealFontSize);
            revealLines = 1;
            for (int i = 0; i < revealFitted.Length; i++) if (revealFitted[i] == '\n') revealLines++;
        }
        // Wrapping turns the spaces it breaks at into line breaks, letter for letter.
        if (revealFitted.Length != target.Length) return false;
        if (!ReferenceEquals(source, revealShownFor))
        {
            revealShownFor = source;
            revealShown = revealFitted.Substring(0, source.Length);
        }
        int lines = 1;
        for (int i = 0; i < revealShown.Length; i++) if (revealShown[i] == '\n') lines++;
        float lineHeight = revealFontSize * pixelScale * LineSpacing;
        float top = screen.y + (screen.height - revealLines * lineHeight) * 0.5f;
        at = new Rect(screen.x, top, screen.width, lines * lineHeight);
        shown = revealShown;
        size = revealFontSize;
        return true;
    }

    static float WidestLine(ITextMeasure m, string s, float size)
    {
        float widest = 0f;
        int start = 0;
        while (start <= s.Length)
        {
            int end = s.IndexOf('\n', start);
            if (end < 0) end = s.Length;
            widest = MathF.Max(widest, m.MeasureWidth(s, start, end - start, size));
            start = end + 1;
        }
        return widest;
    }

    static string Wrap(ITextMeasure m, string s, float size, float width, out int lines, out float widest)
    {
        var sb = new System.Text.StringBuilder(s.Length + 8);
        lines = 0;
        widest = 0f;
        int paraStart = 0;
        while (paraStart <= s.Length)
        {
            int paraEnd = s.IndexOf('\n', paraStart);
            if (paraEnd < 0) paraEnd = s.Length;
            int lineStart = paraStart;
            while (true)
            {
                // The longest run of whole words from lineStart that fits.
                int lineEnd = paraEnd;
                if (m.MeasureWidth(s, lineStart, paraEnd - lineStart, size) > width)
                {
                    int fits = -1;
                    for (int i = lineStart + 1; i < paraEnd; i++)
                    {
                        if (s[i] != ' ') continue;
                        if (m.MeasureWidth(s, lineStart, i - lineStart, size) > width) break;
                        fits = i;
                    }
                    if (fits > 0) lineEnd = fits;
                    else
                    {
                        // One word longer than the box: it stays whole on its own line.
                        int sp = s.IndexOf(' ', lineStart + 1);
                        lineEnd = sp < 0 || sp > paraEnd ? paraEnd : sp;
                    }
                }
                if (lines > 0) sb.Append('\n');
                sb.Append(s, lineStart, lineEnd - lineStart);
                widest = MathF.Max(widest, m.MeasureWidth(s, lineStart, lineEnd - lineStart, size));
                lines++;
                if (lineEnd >= paraEnd) break;
                lineStart = lineEnd + 1;
            }
            paraStart = paraEnd + 1;
        }
        return sb.ToString();
    }

    internal override void Emit(RenderList list, in Rect screen, float pixelScale, bool clip, in Rect clipRect)
    {
        ColorRgba tint = drawColor;
        if (string.IsNullOrEmpty(text) || tint.a <= 0f) return;
        ColorRgba o = outline;
        o.a *= stateTint.a;
        string shown = text;
        float size = fontSize;
        Rect at = screen;
        if (overflow != TextOverflow.Overflow && pixelScale > 0f)
        {
            if (!RevealLayout(screen, pixelScale, ref shown, ref size, ref at))
            {
                Fit(screen.width / pixelScale, screen.height / pixelScale);
                shown = fitText;
                size = fitFontSize;
            }
        }
        list.AddUi(new UiCommand
        {
            kind = UiCommandKind.Text,
            rect = at,
            spriteId = -1,
            tint = tint,
            text = shown,
            fontSize = size * pixelScale,
            align = alignment,
            outline = o,
            clip = clip,
            clipRect = clipRect,
        });
    }
}
