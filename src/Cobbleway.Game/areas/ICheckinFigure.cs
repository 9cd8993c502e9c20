namespace Halvex.Cobbleway;

/// <summary>The check-in figure beside a gate (the mammoth): opens while a passenger is let through, closes once it is seated.</summary>
public interface ICheckinFigure
{
    /// <summary>A boarding step finished: the mouth opens.</summary>
    void ShowOpen();

    /// <summary>The boarding passenger is seated: the mouth closes, then the figure idles again.</summary>
    void ShowClosing();
}
