namespace Halvex.Ads;

/// <summary>Hands out the one ad manager of the game.</summary>
public static class AdManagerFactory
{
    /// <summary>
    /// The shared instance; empty until the first <see cref="GetAdManager"/>. One per thread, as
    /// the running world is, so two games side by side do not share their videos.
    /// </summary>
    [ThreadStatic] public static AAdManager? adManager;

    public static AAdManager GetAdManager() => adManager ??= new MediationAdManager();
}
