namespace Halvex.Cobbleway;

/// <summary>
/// A stable 32-bit hash of a text (FNV-1a over its UTF-16 code units, low byte first). Effects are
/// keyed by the hash of their template's name; the value is the same in every run and on every
/// machine, unlike string.GetHashCode.
/// </summary>
public static class TextHash
{
    const uint OffsetBasis = 2166136261;
    const uint Prime = 16777619;

    public static int StringToHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        uint h = OffsetBasis;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            h = (h ^ (byte)c) * Prime;
            h = (h ^ (byte)(c >> 8)) * Prime;
        }
        return unchecked((int)h);
    }
}
