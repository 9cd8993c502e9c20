using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The small line by the top bar: what the fares really brought in per second lately, the video's
/// x2 and the gifts included. The bar's own figure assumes every vehicle leaves full and leaves the
/// boosts out, so the two seldom agree; this one is what the money actually does.
/// </summary>
public sealed class UIEarnedLately : Component
{
    // The line reads "earned lately <amount>/s".
    const string Prefix = "earned lately ", Suffix = "/s";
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
        // Written on the stack and kept when it reads the same, so a steady figure allocates nothing.
        Span<char> line = stackalloc char[Prefix.Length + BigNumberUtils.MaxChars + Suffix.Length];
        Prefix.AsSpan().CopyTo(line);
        int n = Prefix.Length;
        n += NumberDisplay.Format(GameManager.Instance.GetEarnedPerSecond(), NumberDisplay.Mode, line[n..]);
        Suffix.AsSpan().CopyTo(line[n..]);
        n += Suffix.Length;
        if (!text.text.AsSpan().SequenceEqual(line[..n])) text.text = new string(line[..n]);
    }
}
