using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Three dots that come and go in a speech banner while its text is still empty, so a banner that
/// opens before its first line says someone is about to speak instead of standing blank.
/// </summary>
public sealed class TypingMark : Component
{
    /// <summary>Seconds per step of the dots.</summary>
    public const float Step = 0.3f;
    static readonly string[] Frames = ["\u2022", "\u2022 \u2022", "\u2022 \u2022 \u2022", ""];

    public UIText? content;
    public UIText? mark;
    float clock;

    protected override void Update()
    {
        if (content == null || mark == null) return;
        bool waiting = string.IsNullOrEmpty(content.text);
        if (!waiting)
        {
            if (mark.text.Length > 0) mark.text = "";
            clock = 0f;
            return;
        }
        clock += world.time.deltaTime;
        string frame = Frames[(int)(clock / Step) % Frames.Length];
        if (!ReferenceEquals(mark.text, frame)) mark.text = frame;
    }
}
