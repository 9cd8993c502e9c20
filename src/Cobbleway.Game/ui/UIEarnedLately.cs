using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The small line by the top bar: what the fares really brought in per second lately, the video's
/// x2 and the gifts included. The bar's own figure assumes every vehicle leaves full and leaves the
/// boosts out, so the two seldom agree; this one is what the money actually does.
/// </summary>
public sealed class UIEarnedLately : Component
{
    public const string Format = "earned lately {0}/s";
    const float RefreshSeconds = 0.5f;

    public UIText? text;
    float timer = RefreshSeconds;

    protected override void Update()
    {
        timer += world.time.deltaTime;
        if (timer < RefreshSeconds) return;
        timer = 0f;
        Refresh();
    }

    public void Refresh()
    {
        if (text == null) return;
        text.text = string.Format(CultureInfo.InvariantCulture, Format, NumberDisplay.Format(GameManager.Instance.GetEarnedPerSecond()));
    }
}
