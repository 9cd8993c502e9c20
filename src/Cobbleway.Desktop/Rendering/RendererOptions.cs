namespace Cobbleway.Desktop.Rendering;

/// <summary>
/// How the renderer draws, for checking and measuring it: the defaults are what players get; the
/// developer host reads the others from its environment and the frame-rate bench flips them.
/// </summary>
public sealed class RendererOptions
{
    /// <summary>Blend a popup's backdrop as it is (the reference the dimmed drawing is compared with).</summary>
    public bool plainCover;
    /// <summary>Draw the UI directly every frame instead of from its picture.</summary>
    public bool directUi;
    /// <summary>Lay the UI's picture over the screen every frame rather than into the kept frame.</summary>
    public bool uiOnScreen;
    /// <summary>Draw every sprite every frame, as a reference for what the pictures must show.</summary>
    public bool drawAll;

    public const string PlainCoverVariable = "COBBLEWAY_PLAIN_COVER";
    public const string DirectUiVariable = "COBBLEWAY_DIRECT_UI";
    public const string UiOnScreenVariable = "COBBLEWAY_UI_ON_SCREEN";
    public const string DrawAllVariable = "COBBLEWAY_DRAW_ALL";

    /// <summary>The switches set to 1 (COBBLEWAY_DRAW_ALL: to anything) in the environment.</summary>
    public static RendererOptions FromEnvironment() => new()
    {
        plainCover = Environment.GetEnvironmentVariable(PlainCoverVariable) == "1",
        directUi = Environment.GetEnvironmentVariable(DirectUiVariable) == "1",
        uiOnScreen = Environment.GetEnvironmentVariable(UiOnScreenVariable) == "1",
        drawAll = Environment.GetEnvironmentVariable(DrawAllVariable) is { Length: > 0 },
    };
}
