namespace Halvex.Ads;

/// <summary>Hands out the one ad manager of the process.</summary>
public static class AdManagerFactory
{
    /// <summary>The shared instance; empty until the first <see cref="GetAdManager"/>.</summary>
    public static AAdManager? adManager;

    public static AAdManager GetAdManager() => adManager ??= new MediationAdManager();
}
