using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>Small builders for screen-space UI made in code: panels, pictures, labels and buttons.</summary>
internal static class UiKit
{
    public static readonly ColorRgba Ink = ColorRgba.FromHex("#3b2416");
    public static readonly ColorRgba Cream = ColorRgba.FromHex("#fff4dc");
    public static readonly ColorRgba Brown = ColorRgba.FromHex("#5a3a24");

    /// <summary>
    /// Canvas units across the narrowest window shape: the HUD and every popup fit in 1000 x 720,
    /// so a 4:3 window (800 x 600) draws them at 0.8 rather than shrinking them to 1280 units across.
    /// </summary>
    public const float NarrowestWidth = 1000f;

    /// <summary>An empty element placed at a point anchor.</summary>
    public static SceneObject Box(World world, SceneObject parent, string name, Vec2 anchor, Vec2 at, Vec2 size, Vec2? pivot = null)
    {
        var o = new SceneObject(world, name, parent);
        o.AddComponent<UIRect>().Place(anchor, at, size, pivot ?? anchor);
        return o;
    }

    /// <summary>An element filling its parent, inset by a margin.</summary>
    public static SceneObject Fill(World world, SceneObject parent, string name, float margin = 0f)
    {
        var o = new SceneObject(world, name, parent);
        o.AddComponent<UIRect>().Stretch(margin, margin, margin, margin);
        return o;
    }

    /// <summary>A picture; a sprite the registry lacks shows as a brown panel.</summary>
    public static UIImage Image(World world, SceneObject parent, string name, string? sprite, Vec2 anchor, Vec2 at, Vec2 size, Vec2? pivot = null)
    {
        SceneObject o = Box(world, parent, name, anchor, at, size, pivot);
        UIImage image = o.AddComponent<UIImage>();
        image.sprite = sprite != null ? world.sprites.Find(sprite) : null;
        if (image.sprite == null) image.color = new ColorRgba(0.35f, 0.22f, 0.12f, 0.85f);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A plain colour panel over the whole parent; it catches the pointer, so what is under it is blocked.</summary>
    public static UIImage Backdrop(World world, SceneObject parent, string name, ColorRgba color)
    {
        SceneObject o = Fill(world, parent, name);
        UIImage image = o.AddComponent<UIImage>();
        image.color = color;
        image.raycastTarget = true;
        return image;
    }

    public static UIText Label(World world, SceneObject parent, string name, string text, float size, Vec2 anchor, Vec2 at, Vec2 box,
        TextAlign align = TextAlign.Center, ColorRgba? color = null, ColorRgba? outline = null)
    {
        SceneObject o = Box(world, parent, name, anchor, at, box);
        UIText t = o.AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = color ?? Cream;
        t.outline = outline ?? Ink;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A button: a sprite that catches taps, with a caption.</summary>
    public static UIButton Button(World world, SceneObject parent, string name, string sprite, string caption, Vec2 anchor, Vec2 at, Vec2 size,
        Action onClick, float fontSize = 28f, Vec2? pivot = null)
    {
        UIImage image = Image(world, parent, name, sprite, anchor, at, size, pivot);
        image.raycastTarget = true;
        UIButton button = image.gameObject.AddComponent<UIButton>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        if (caption.Length > 0)
        {
            UIText label = Label(world, image.gameObject, "Label", caption, fontSize, new Vec2(0.5f, 0.5f), Vec2.zero, size);
            label.raycastTarget = false;
        }
        return button;
    }
}
