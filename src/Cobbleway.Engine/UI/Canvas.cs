namespace Cobbleway.Engine;

/// <summary>
/// The root of a screen-space UI tree. Elements are laid out in canvas units for a reference
/// resolution of 1280 x 720 and scaled to the window by
/// <c>scale = min(screenWidth / narrowestWidth, screenHeight / 720)</c>: a window of another shape
/// gives the canvas extra units on its longer side (a wide window is wider than 1280 units), so
/// elements anchored to an edge stay on that edge. With <see cref="narrowestWidth"/> at 1280 the
/// whole reference area always fits; a UI built to fit a narrower width sets it lower, so a window
/// narrower than 16:9 (800 x 600, say) keeps its UI as large as its height allows rather than
/// shrinking it to the reference width.
///
/// Drawing walks the subtree in hierarchy order, parents before children and earlier siblings
/// before later ones, so later siblings are drawn on top. Inactive objects are neither drawn nor hit.
/// A child with a canvas of its own is left to that canvas. Canvases draw in the order they were
/// enabled; the event system hit-tests them the other way round.
/// </summary>
public sealed class Canvas : Renderer
{
    /// <summary>Layer number given to UI objects; the game's "UI" layer.</summary>
    public const int UILayer = 5;

    public float referenceWidth = 1280f;
    public float referenceHeight = 720f;
    /// <summary>The fewest canvas units across a window ever gets; at most <see cref="referenceWidth"/>.</summary>
    public float narrowestWidth = 1280f;

    // Graphics of the last layout pass in draw order; the event system reads them back to front.
    internal readonly List<UIGraphic> drawn = new(64);
    long layoutFrame = -1;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            float sw = world.screenWidth, sh = world.screenHeight;
            float width = MathF.Min(referenceWidth, narrowestWidth);
            if (sw <= 0f || sh <= 0f || width <= 0f || referenceHeight <= 0f) return 1f;
            return MathF.Min(sw / width, sh / referenceHeight);
        }
    }

    /// <summary>The canvas's own rectangle in canvas units: the window divided by the scale.</summary>
    public Rect rect
    {
        get
        {
            float s = scaleFactor;
            return new Rect(0f, 0f, world.screenWidth / s, world.screenHeight / s);
        }
    }

    public Vec2 ScreenToCanvasPoint(Vec2 screen) => screen / scaleFactor;

    /// <summary>A world point in canvas units through the main camera (for markers over the town); zero without a camera.</summary>
    public Vec2 WorldToCanvasPoint(Vec3 worldPoint)
    {
        Camera? cam = world.mainCamera;
        return cam == null ? Vec2.zero : ScreenToCanvasPoint(cam.WorldToScreenPoint(worldPoint));
    }

    protected internal override void Awake()
    {
        if (gameObject.layer == 0) gameObject.layer = UILayer;
    }

    protected internal override void OnEnable() => EventSystem.For(world).Register(this);

    protected internal override void OnDisable() => EventSystem.Find(world)?.Unregister(this);

    /// <summary>Lays the tree out now, without drawing; hit tests and helpers see the current rectangles.</summary>
    public void UpdateLayout() => Walk(null);

    public override void Render(RenderList list) => Walk(list);

    internal long LastLayoutFrame => layoutFrame;

    void Walk(RenderList? list)
    {
        drawn.Clear();
        layoutFrame = world.time.frameCount;
        float s = scaleFactor;
        Rect root = rect;
        SceneObject me = gameObject;
        var xf = new Xf(0f, 0f, s, s);
        Rect noClip = default;
        EmitGraphics(me, root, xf, false, noClip, list);
        var kids = me.ChildList;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], root, xf, false, noClip, list);
    }

    // Canvas units of one element to screen pixels: screen = offset + local * scale.
    readonly struct Xf
    {
        public readonly float ox, oy, sx, sy;
        public Xf(float ox, float oy, float sx, float sy) { this.ox = ox; this.oy = oy; this.sx = sx; this.sy = sy; }

        public Rect Apply(in Rect r)
        {
            float x0 = ox + r.x * sx, y0 = oy + r.y * sy;
            float w = r.width * sx, h = r.height * sy;
            if (w < 0f) { x0 += w; w = -w; }
            if (h < 0f) { y0 += h; h = -h; }
            return new Rect(x0, y0, w, h);
        }

        // Scales about a point given in local units (the element's pivot).
        public Xf ScaledAbout(float px, float py, float kx, float ky) =>
            new(ox + sx * px * (1f - kx), oy + sy * py * (1f - ky), sx * kx, sy * ky);
    }

    void Visit(SceneObject o, in Rect parentRect, in Xf parentXf, bool clip, in Rect clipRect, RenderList? list)
    {
        if (!o.activeInHierarchy) return;

        UIRect? ui = null;
        UIVerticalLayout? layout = null;
        UIScrollView? scroll = null;
        bool clipsChildren = false;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.destroyed) continue;
            if (c is Canvas && c.live) return; // drawn by its own canvas
            if (c is UIRect r) ui ??= r;
            else if (c is UIVerticalLayout l && c.live) layout ??= l;
            else if (c is UIScrollView sv && c.live) scroll ??= sv;
            else if (c is UIClip && c.live) clipsChildren = true;
        }

        layout?.Apply();

        Rect local = parentRect;
        Xf xf = parentXf;
        if (ui != null)
        {
            ui.parentSize = new Vec2(parentRect.width, parentRect.height);
            local = ui.ComputeRect(parentRect);
            Vec3 k = o.localScale;
            if (k.x != 1f || k.y != 1f)
            {
                float px = local.x + ui.pivot.x * local.width, py = local.y + ui.pivot.y * local.height;
                xf = parentXf.ScaledAbout(px, py, k.x, k.y);
            }
            ui.rect = local;
            ui.screenRect = xf.Apply(local);
            ui.pixelScale = MathF.Abs(xf.sy);
            ui.canvas = this;
        }
        Rect screen = xf.Apply(local);

        EmitGraphics(o, screen, xf, clip, clipRect, list);

        bool childClip = clip;
        Rect childClipRect = clipRect;
        if (scroll != null) scroll.ApplyLayout(local, MathF.Abs(xf.sy));
        if (scroll != null || clipsChildren)
        {
            childClipRect = clip ? Intersect(clipRect, screen) : screen;
            childClip = true;
        }

        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], local, xf, childClip, childClipRect, list);
    }

    void EmitGraphics(SceneObject o, in Rect screen, in Xf xf, bool clip, in Rect clipRect, RenderList? list)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGraphic g || !g.live) continue;
            g.screenRect = screen;
            g.clipped = clip;
            g.clipRect = clipRect;
            // Rows scrolled out of view cost nothing and catch nothing.
            if (clip && !Overlaps(screen, clipRect)) continue;
            drawn.Add(g);
            if (list != null) g.Emit(list, screen, MathF.Abs(xf.sy), clip, clipRect);
        }
    }

    static bool Overlaps(in Rect a, in Rect b) => a.x <= b.xMax && b.x <= a.xMax && a.y <= b.yMax && b.y <= a.yMax;

    static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
