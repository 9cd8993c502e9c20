namespace Cobbleway.Engine;

/// <summary>The keys the game reads. Hosts map their own key codes onto these.</summary>
public enum KeyCode
{
    None = 0,
    Escape,
    Enter,
    Tab,
    Home,
    F11,
    F12,
    LeftAlt,
    RightAlt,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
}

public static class KeyCodes
{
    /// <summary>One more than the highest key: the size of a per-key table.</summary>
    public const int Count = (int)KeyCode.RightControl + 1;
}
