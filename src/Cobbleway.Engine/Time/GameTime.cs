namespace Cobbleway.Engine;

/// <summary>Frame time and the game clock of one world.</summary>
public sealed class GameTime
{
    /// <summary>Seconds the current frame advanced the game.</summary>
    public float deltaTime;
    /// <summary>Seconds of game time since the world started.</summary>
    public double time;
    public long frameCount;
}

/// <summary>Static access to the running world's time, for code that has no component at hand.</summary>
public static class Time
{
    public static float deltaTime => World.Current.time.deltaTime;
    public static float time => (float)World.Current.time.time;
    public static double timeAsDouble => World.Current.time.time;
    public static long frameCount => World.Current.time.frameCount;
}
