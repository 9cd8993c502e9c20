namespace Cobbleway.Engine;

/// <summary>
/// How wide a line of text is at a font size, in the same units as the size. The desktop host
/// measures with its font; headless worlds use <see cref="ApproxTextMeasure"/>, which is close
/// enough for layout decisions (wrapping, shrinking) to come out the same in tests.
/// </summary>
public interface ITextMeasure
{
    float MeasureWidth(string text, int start, int length, float fontSize);
}

/// <summary>An average glyph width per character class; no font needed.</summary>
public sealed class ApproxTextMeasure : ITextMeasure
{
    public static readonly ApproxTextMeasure Instance = new();

    public float MeasureWidth(string text, int start, int length, float fontSize)
    {
        float w = 0f;
        int end = Math.Min(text.Length, start + length);
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            w += c switch
            {
                ' ' or '.' or ',' or ':' or ';' or '!' or 'i' or 'l' or 'I' or '\'' or '|' => 0.3f,
                'm' or 'w' or 'M' or 'W' or '%' => 0.85f,
                >= 'A' and <= 'Z' => 0.68f,
                >= '0' and <= '9' => 0.58f,
                _ => 0.55f,
            };
        }
        return w * fontSize;
    }
}

/// <summary>What a label does with text that does not fit its box.</summary>
public enum TextOverflow
{
    /// <summary>Drawn as it is, even past the box.</summary>
    Overflow,
    /// <summary>One line, made smaller until it fits the box.</summary>
    Shrink,
    /// <summary>Broken into lines at spaces; made smaller when the lines still do not fit.</summary>
    Wrap,
}
