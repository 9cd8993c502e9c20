using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// A frame over whatever a window of another shape than the town's 16:9 view shows beyond that
/// view, so no window reveals more of the town than the normal one (and the view is fitted, so
/// none shows less). It is a shade darker than the ground with a darker rim along the view, so it
/// reads as the frame of the picture rather than a cut through the town. Under the HUD; presses on
/// it are the town's (it is not on the UI layer), but it keeps taps from reaching what it covers.
/// </summary>
public static class ViewFrame
{
    public const string Name = "ViewFrame";
    // Objects on this layer hit the pointer without counting as UI for the camera.
    const int GroundLayer = 1;

    const float RimWidth = 4f;

    public static void Build(World world, ColorRgba ground)
    {
        ColorRgba frame = Shade(ground, 0.62f), rim = Shade(ground, 0.42f);
        var root = new SceneObject(world, Name) { layer = GroundLayer };
        Canvas canvas = root.AddComponent<Canvas>();
        float halfW = canvas.referenceWidth * 0.5f, halfH = canvas.referenceHeight * 0.5f;
        // Each strip is the part of the window beyond the centred reference area on one side.
        // The rim sits on the strip's inner side, the one along the view (the side its pivot faces away from).
        Strip(world, root, "Left", Vec2.zero, new Vec2(0.5f, 1f), new Vec2(0f, 0.5f), new Vec2(-halfW, 0f), frame, rim, new Vec2(1f, 0.5f));
        Strip(world, root, "Right", new Vec2(0.5f, 0f), Vec2.one, new Vec2(1f, 0.5f), new Vec2(-halfW, 0f), frame, rim, new Vec2(0f, 0.5f));
        Strip(world, root, "Top", Vec2.zero, new Vec2(1f, 0.5f), new Vec2(0.5f, 0f), new Vec2(0f, -halfH), frame, rim, new Vec2(0.5f, 1f));
        Strip(world, root, "Bottom", new Vec2(0f, 0.5f), Vec2.one, new Vec2(0.5f, 1f), new Vec2(0f, -halfH), frame, rim, new Vec2(0.5f, 0f));
    }

    static void Strip(World world, SceneObject root, string name, Vec2 min, Vec2 max, Vec2 pivot, Vec2 sizeDelta, ColorRgba color, ColorRgba rimColor, Vec2 inner)
    {
        var o = new SceneObject(world, name, root) { layer = GroundLayer };
        UIRect r = o.AddComponent<UIRect>();
        r.anchorMin = min;
        r.anchorMax = max;
        r.pivot = pivot;
        r.sizeDelta = sizeDelta;
        o.AddComponent<UIImage>().color = color;

        var edge = new SceneObject(world, name + "Rim", o) { layer = GroundLayer };
        UIRect e = edge.AddComponent<UIRect>();
        bool vertical = inner.y == 0.5f;
        e.anchorMin = vertical ? new Vec2(inner.x, 0f) : new Vec2(0f, inner.y);
        e.anchorMax = vertical ? new Vec2(inner.x, 1f) : new Vec2(1f, inner.y);
        e.pivot = inner;
        e.sizeDelta = vertical ? new Vec2(RimWidth, 0f) : new Vec2(0f, RimWidth);
        edge.AddComponent<UIImage>().color = rimColor;
    }

    static ColorRgba Shade(ColorRgba c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);
}
