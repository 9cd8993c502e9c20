using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// "Click to continue" under a story page whose text is whole, breathing slowly so it reads as a
/// hint rather than part of the story; hidden while the letters still appear and on the last page,
/// where the start button says it.
/// </summary>
public sealed class StoryTapHint : Component
{
    public const string Text = "Click to continue";

    public UITutorialManager? story;
    public UIText? label;
    float shownFor;

    protected override void Update()
    {
        if (story == null || label == null) return;
        bool show = story.IsTextFinished && story.startButton is { activeSelf: false };
        shownFor = show ? shownFor + world.time.deltaTime : 0f;
        ColorRgba c = label.color;
        c.a = show ? 0.55f + 0.35f * MathF.Sin(shownFor * 3f) : 0f;
        label.color = c;
    }
}
