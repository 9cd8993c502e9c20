namespace Cobbleway.Engine;

public static class KeyCodes
{
    /// <summary>One more than the highest key: the size of a per-key table.</summary>
    public const int Count = (int)KeyCode.RightControl + 1;
}
