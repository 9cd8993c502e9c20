using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Tells the player once, under the top bar, that the game cannot save (a read-only or full
/// disk, a folder it may not write to): progress made now will not be kept. The log has the
/// details; the notice shows for <see cref="ShowSeconds"/> and does not come back in the run.
/// </summary>
public class UISaveNotice : Component
{
    public const string NoticeText = "Progress cannot be saved: it will be lost when the game closes.";
    public const float ShowSeconds = 12f;

    /// <summary>The panel shown with the text; hidden until saving fails.</summary>
    public SceneObject? panel;
    public UIText? text;

    bool shown;
    float left;

    public bool IsShowing => left > 0f;

    protected override void Start()
    {
        if (text != null) text.text = NoticeText;
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        if (!shown)
        {
            if (world.prefs.SaveProblem == null) return;
            shown = true;
            left = ShowSeconds;
            panel?.SetActive(true);
            Log.Warning("UISaveNotice - told the player that progress cannot be saved");
            return;
        }
        if (left <= 0f) return;
        left -= world.time.deltaTime;
        if (left <= 0f) panel?.SetActive(false);
    }
}
