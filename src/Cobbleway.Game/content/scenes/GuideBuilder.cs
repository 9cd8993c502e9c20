/*
 * Builds the guide's object tree under the HUD canvas, hands the controller its text and panel,
 * and returns it with the panel still hidden.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The guide of the main scene: the chief and his speech banner over the bottom bar.</summary>
internal static class GuideBuilder
{
    public static GuideController Build(World world, Canvas hud)
    {
        var root = new SceneObject(world, nameof(GuideController), hud.gameObject);
        root.AddComponent<UIRect>().Stretch();
        GuideController guide = root.AddComponent<GuideController>();

        // Y grows downwards, so the panel's bottom edge sits 104 units above the canvas bottom, 14
        // clear of the 90-unit bottom bar.
        SceneObject panel = UiKit.Box(world, root, "GuidePanel", new Vec2(0.5f, 1f), new Vec2(0f, -104f), new Vec2(860f, 130f), new Vec2(0.5f, 1f));
        UiKit.Image(world, panel, "Banner", ArtNames.PanelHide, new Vec2(1f, 0.5f), Vec2.zero, new Vec2(730f, 112f), new Vec2(1f, 0.5f));
        // Added after the banner so that he draws over it; 180 tall and 10 below the 130-unit
        // panel, he rises 40 above its top.
        UiKit.Image(world, panel, "Chief", ArtNames.Manager(ArtNames.Idle, 0), new Vec2(0f, 1f), new Vec2(0f, 10f), new Vec2(120f, 180f), new Vec2(0f, 1f));
        guide.content = UiKit.Label(world, panel, "Content", "", 30f, new Vec2(1f, 0.5f), new Vec2(-30f, 0f), new Vec2(680f, 96f), TextAlign.Left, UiKit.Brown, ColorRgba.clear);
        guide.content.overflow = TextOverflow.Wrap;
        UIText dots = UiKit.Label(world, panel, "TypingMark", "", 40f, new Vec2(1f, 0.5f), new Vec2(-30f, -6f), new Vec2(680f, 96f), TextAlign.Left, UiKit.Brown, ColorRgba.clear);
        TypingMark typing = dots.gameObject.AddComponent<TypingMark>();
        typing.content = guide.content;
        typing.mark = dots;
        guide.guideObject = panel;
        // Only the panel is switched off; the root holding the controller stays active.
        panel.SetActive(false);
        return guide;
    }
}
