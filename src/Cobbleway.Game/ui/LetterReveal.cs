using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>Text that appears letter by letter, as the story pages and the guide show theirs.</summary>
internal static class LetterReveal
{
    /// <summary>
    /// Shows the first ceil(tick × speed) letters of <paramref name="text"/> (a new string only
    /// when another letter shows); true once the whole text is shown, also after a long frame.
    /// </summary>
    public static bool Step(UIText? label, string text, float tick, float speed, ref int shown)
    {
        // The letters shown so far take the places the whole text will have.
        if (label != null) label.revealTarget = text;
        int n = (int)MathF.Ceiling(tick * speed);
        if (n <= text.Length)
        {
            if (n != shown && label != null) label.text = text.Substring(0, n);
            shown = n;
            return false;
        }
        if (label != null) label.text = text;
        return true;
    }
}
