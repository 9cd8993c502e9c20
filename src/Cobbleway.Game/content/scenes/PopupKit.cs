using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Builds popups in the game's look on the popup canvas: a window (<see cref="Window"/>) is a
/// full-screen root with a <see cref="UIPopup"/>, a dimmed backdrop that closes it, a wooden
/// panel with a hide inside, a title ribbon and a round close button; labels shrink or wrap to
/// their boxes; buttons have the payable (green), too dear (grey) and pressed looks; lists scroll
/// by wheel and drag. Put the popup's own component on <see cref="Window.root"/>: deriving from
/// <see cref="UIPopupBase"/> it shows through the <see cref="UIPopup"/> and gets Esc and the
/// backdrop for free.
/// </summary>
public static class PopupKit
{
    public const string CanvasName = "Popups";

    public static readonly ColorRgba Ink = ColorRgba.FromHex("#3b2416");
    public static readonly ColorRgba Cream = ColorRgba.FromHex("#fff4dc");
    public static readonly ColorRgba Brown = ColorRgba.FromHex("#6b4226");
    public static readonly ColorRgba Backdrop = new(0.08f, 0.05f, 0.02f, 0.62f);

    /// <summary>The canvas the popups live on; build it after the HUD so it draws and hits above it.</summary>
    public static Canvas BuildCanvas(World world)
    {
        var o = new SceneObject(world, CanvasName);
        Canvas canvas = o.AddComponent<Canvas>();
        canvas.narrowestWidth = UiKit.NarrowestWidth;
        return canvas;
    }

    public sealed class Window
    {
        public SceneObject root = null!;
        public UIPopup popup = null!;
        /// <summary>The hide inside the wooden frame; content goes here.</summary>
        public SceneObject panel = null!;
        public UIText title = null!;
        public UIButton closeButton = null!;
    }

    /// <summary>A hidden popup window of a size in canvas units (fitted into small windows).</summary>
    public static Window MakeWindow(World world, SceneObject canvas, string name, Vec2 size, string title)
    {
        var w = new Window();
        w.root = new SceneObject(world, name, canvas);
        w.root.AddComponent<UIRect>().Stretch();
        w.popup = w.root.AddComponent<UIPopup>();

        var back = new SceneObject(world, "Backdrop", w.root);
        back.AddComponent<UIRect>().Stretch(-4f, -4f, -4f, -4f);
        back.AddComponent<UIImage>().color = Backdrop;
        back.AddComponent<UIPopupBackdrop>().popup = w.popup;

        SceneObject frame = Image(world, w.root, "Frame", ArtNames.PanelWood, new Vec2(0.5f, 0.5f), new Vec2(0f, 12f), size).gameObject;
        w.popup.panel = frame.GetComponent<UIRect>();
        w.panel = new SceneObject(world, "Panel", frame);
        w.panel.AddComponent<UIRect>().Stretch(18f, 44f, 18f, 18f);
        w.panel.AddComponent<UIImage>().sprite = world.sprites.Find(ArtNames.PanelHide);

        UIImage ribbon = Image(world, frame, "Ribbon", PopupArt.Ribbon, new Vec2(0.5f, 0f), new Vec2(0f, -30f), new Vec2(MathF.Min(560f, size.x - 160f), 80f), new Vec2(0.5f, 0f));
        ribbon.raycastTarget = false;
        w.title = Label(world, ribbon.gameObject, "Title", title, 40f, new Vec2(0.5f, 0.5f), new Vec2(0f, -2f), new Vec2(MathF.Min(560f, size.x - 160f) - 80f, 54f), TextAlign.Center, Cream);

        (UIButton close, _) = Button(world, frame, "CloseButton", "", new Vec2(1f, 0f), new Vec2(18f, -18f), new Vec2(76f, 76f), w.popup.RequestClose, ArtNames.ButtonRound, new Vec2(1f, 0f));
        Image(world, close.gameObject, "Icon", ArtNames.Icon("close"), new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(46f, 46f)).raycastTarget = false;
        w.closeButton = close;
        w.root.SetActive(false);
        return w;
    }

    /// <summary>The least a label shrinks to: 11 pixels and more in an 800x600 window, where a unit is 0.8 pixels.</summary>
    public const float MinFontSize = 14f;

    public static UIText Label(World world, SceneObject parent, string name, string text, float size, Vec2 anchor, Vec2 at, Vec2 box,
        TextAlign align, ColorRgba color, TextOverflow overflow = TextOverflow.Shrink, Vec2? pivot = null)
    {
        var o = new SceneObject(world, name, parent);
        o.AddComponent<UIRect>().Place(anchor, at, box, pivot ?? anchor);
        UIText t = o.AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = color;
        t.overflow = overflow;
        t.minFontSize = MinFontSize;
        if (color.r > 0.6f) t.outline = Ink;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>Dark brown text on the hide, wrapped to its box.</summary>
    public static UIText Body(World world, SceneObject parent, string name, string text, float size, Vec2 anchor, Vec2 at, Vec2 box, TextAlign align = TextAlign.Left) =>
        Label(world, parent, name, text, size, anchor, at, box, align, Brown, TextOverflow.Wrap);

    public static UIImage Image(World world, SceneObject parent, string name, string? sprite, Vec2 anchor, Vec2 at, Vec2 size, Vec2? pivot = null)
    {
        var o = new SceneObject(world, name, parent);
        o.AddComponent<UIRect>().Place(anchor, at, size, pivot ?? anchor);
        UIImage image = o.AddComponent<UIImage>();
        if (sprite != null) image.sprite = world.sprites.Find(sprite);
        return image;
    }

    /// <summary>A picture of the town (a station, a cart, a manager) at its own shape.</summary>
    public static UIImage Picture(World world, SceneObject parent, string name, string? sprite, Vec2 anchor, Vec2 at, Vec2 size)
    {
        UIImage image = Image(world, parent, name, sprite, anchor, at, size);
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// A button with a caption: green while it can be pressed, grey while it cannot (a price the
    /// player cannot pay yet), a little smaller while held.
    /// </summary>
    public static (UIButton button, UIText caption) Button(World world, SceneObject parent, string name, string caption, Vec2 anchor, Vec2 at, Vec2 size,
        Action? onClick, string sprite = ArtNames.ButtonGreen, Vec2? pivot = null)
    {
        // Pivoted in its middle, so the pressed look shrinks it in place.
        Vec2 p = pivot ?? anchor;
        Vec2 centred = new(at.x + (0.5f - p.x) * size.x, at.y + (0.5f - p.y) * size.y);
        UIImage image = Image(world, parent, name, sprite, anchor, centred, size, new Vec2(0.5f, 0.5f));
        UIButton b = image.gameObject.AddComponent<UIButton>();
        b.targetGraphic = image;
        b.normalSprite = image.sprite;
        b.disabledSprite = world.sprites.Find(ArtNames.ButtonGrey);
        b.disabledColor = new ColorRgba(1f, 1f, 1f, 0.9f);
        b.pressedColor = new ColorRgba(0.86f, 0.86f, 0.86f, 1f);
        b.pressedScale = 0.94f;
        if (onClick != null) b.onClick.AddListener(onClick);
        UIText text = Label(world, image.gameObject, "Caption", caption, MathF.Min(34f, size.y * 0.46f), new Vec2(0.5f, 0.5f), new Vec2(0f, -3f),
            new Vec2(size.x - 20f, size.y - 16f), TextAlign.Center, Cream);
        return (b, text);
    }

    /// <summary>A button with an icon at its left and the caption beside it (a price, a video offer).</summary>
    public static (UIButton button, UIText caption) IconButton(World world, SceneObject parent, string name, string icon, Vec2 anchor, Vec2 at, Vec2 size,
        Action? onClick, float iconSize, string sprite = ArtNames.ButtonGreen, string caption = "")
    {
        (UIButton b, UIText text) = Button(world, parent, name, caption, anchor, at, size, onClick, sprite);
        UIRect r = text.GetComponent<UIRect>()!;
        float left = 18f + iconSize;
        r.anchoredPosition = new Vec2(left * 0.5f, -3f);
        r.sizeDelta = new Vec2(size.x - left - 24f, size.y - 24f);
        Picture(world, b.gameObject, "Icon", icon, new Vec2(0f, 0.5f), new Vec2(16f, -3f), new Vec2(iconSize, iconSize));
        return (b, text);
    }

    /// <summary>The x1 / x10 toggle: an orange button carrying the <see cref="UIMultipleBuy"/> and its label.</summary>
    public static UIButton BuyModeToggle(World world, SceneObject parent, Vec2 at, Vec2 size)
    {
        (UIButton toggle, UIText label) = Button(world, parent, "BuyMaxBtn", Strings.BuyX1Text, Vec2.zero, at, size, null, ArtNames.ButtonOrange);
        toggle.disabledSprite = null;
        UIMultipleBuy multipleBuy = toggle.gameObject.AddComponent<UIMultipleBuy>();
        multipleBuy.buyLabel = label;
        toggle.onClick.AddListener(multipleBuy.OnBuyXButtonClicked);
        return toggle;
    }

    /// <summary>The Max button beside a toggle: orange while off, green while on.</summary>
    public static UIBuyMax BuyMaxButton(World world, SceneObject parent, Vec2 at, Vec2 size, UIButton toggle)
    {
        UIBuyMax max = null!;
        (UIButton button, _) = Button(world, parent, "MaxButton", UIBuyMax.MaxText, Vec2.zero, at, size, () => max.OnMaxButtonClicked(), ArtNames.ButtonOrange);
        button.disabledSprite = null;
        max = button.gameObject.AddComponent<UIBuyMax>();
        max.button = button;
        max.multipleBuy = toggle.GetComponent<UIMultipleBuy>();
        return max;
    }

    /// <summary>A row's Level Up button: held down, it buys again and again.</summary>
    public static void RepeatWhileHeld(UIButton button) => button.gameObject.AddComponent<UIButtonRepeat>();

    /// <summary>The root of a list row: its size and the parchment behind it.</summary>
    public static void RowBack(World world, SceneObject root, Vec2 size)
    {
        root.AddComponent<UIRect>().sizeDelta = size;
        root.AddComponent<UIImage>().sprite = world.sprites.Find(PopupArt.Row);
    }

    /// <summary>The rope joining a row to the one above, at x along the row's top edge.</summary>
    public static SceneObject Tie(World world, SceneObject row, float x)
    {
        UIImage tie = Image(world, row, "Tie", PopupArt.Tie, Vec2.zero, new Vec2(x, -6f), new Vec2(40f, 44f), new Vec2(0.5f, 0.5f));
        tie.raycastTarget = false;
        return tie.gameObject;
    }

    /// <summary>The hidden max stamp that takes a row button's place at the maximum level.</summary>
    public static UIText MaxStamp(World world, SceneObject row, Vec2 at)
    {
        UIImage max = Image(world, row, "MaxLabel", PopupArt.MaxStamp, new Vec2(1f, 1f), at, new Vec2(150f, 70f));
        max.raycastTarget = false;
        // The label sits on the stamp's own object, drawn over the stamp, so showing it shows both.
        UIText text = max.gameObject.AddComponent<UIText>();
        text.text = "MAX";
        text.fontSize = 34f;
        text.alignment = TextAlign.Center;
        text.color = Brown;
        text.overflow = TextOverflow.Shrink;
        text.minFontSize = MinFontSize;
        text.raycastTarget = false;
        max.gameObject.SetActive(false);
        return text;
    }

    /// <summary>A vertical list that scrolls by wheel and drag inside a box of the parent.</summary>
    public static (UIScrollView view, SceneObject content) ScrollList(World world, SceneObject parent, string name, float left, float top, float right, float bottom, float spacing)
    {
        var viewport = new SceneObject(world, name, parent);
        viewport.AddComponent<UIRect>().Stretch(left, top, right, bottom);
        // The viewport catches the wheel and drags between the rows too.
        UIImage catcher = viewport.AddComponent<UIImage>();
        catcher.color = ColorRgba.clear;
        UIScrollView view = viewport.AddComponent<UIScrollView>();
        var content = new SceneObject(world, "Content", viewport);
        UIRect contentRect = content.AddComponent<UIRect>();
        contentRect.anchorMin = new Vec2(0f, 0f);
        contentRect.anchorMax = new Vec2(1f, 0f);
        contentRect.pivot = new Vec2(0.5f, 0f);
        contentRect.sizeDelta = new Vec2(0f, 0f);
        UIVerticalLayout layout = content.AddComponent<UIVerticalLayout>();
        layout.spacing = spacing;
        layout.paddingTop = 6f;
        layout.paddingBottom = 6f;
        layout.paddingLeft = 4f;
        layout.paddingRight = 4f;
        view.content = contentRect;
        return (view, content);
    }
}
