namespace Halvex.Cobbleway;

/// <summary>The call a station's bird makes when tapped.</summary>
public interface IBirdSfx
{
    void TriggerBirdSoundSfx();
}
