using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Plain ground over whatever a window of another shape than the town's 16:9 view shows beyond that
/// view, so no window reveals more of the town than the normal one (and the view is fitted, so
/// none shows less). Under the HUD; presses on it are the town's (it is not on the UI layer), but
/// it keeps taps from reaching what it covers.
/// </summary>
public static class ViewFrame
{
    public const string Name = "ViewFrame";
    // Objects on this layer hit the pointer without counting as UI for the camera.
    const int GroundLayer = 1;

    public static void Build(World world, ColorRgba ground)
    {
        var root = new SceneObject(world, Name) { layer = GroundLayer };
        Canvas canvas = root.AddComponent<Canvas>();
        float halfW = canvas.referenceWidth * 0.5f, halfH = canvas.referenceHeight * 0.5f;
        // Each strip is the part of the window beyond the centred reference area on one side.
        Strip(world, root, "Left", Vec2.zero, new Vec2(0.5f, 1f), new Vec2(0f, 0.5f), new Vec2(-halfW, 0f), ground);
        Strip(world, root, "Right", new Vec2(0.5f, 0f), Vec2.one, new Vec2(1f, 0.5f), new Vec2(-halfW, 0f), ground);
        Strip(world, root, "Top", Vec2.zero, new Vec2(1f, 0.5f), new Vec2(0.5f, 0f), new Vec2(0f, -halfH), ground);
        Strip(world, root, "Bottom", new Vec2(0f, 0.5f), Vec2.one, new Vec2(0.5f, 1f), new Vec2(0f, -halfH), ground);
    }

    static void Strip(World world, SceneObject root, string name, Vec2 min, Vec2 max, Vec2 pivot, Vec2 sizeDelta, ColorRgba ground)
    {
        var o = new SceneObject(world, name, root) { layer = GroundLayer };
        UIRect r = o.AddComponent<UIRect>();
        r.anchorMin = min;
        r.anchorMax = max;
        r.pivot = pivot;
        r.sizeDelta = sizeDelta;
        o.AddComponent<UIImage>().color = ground;
    }
}
