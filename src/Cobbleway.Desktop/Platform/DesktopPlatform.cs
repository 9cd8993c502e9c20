using Cobbleway.Engine;

namespace Cobbleway.Desktop.Platform;

/// <summary>
/// The desktop's facts and its way out to the browser: links open through the system (the shell
/// on Windows, open on macOS, xdg-open found on PATH elsewhere), handed over as one argument, and
/// only https addresses are passed on.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    readonly bool openLinks;

    /// <param name="openLinks">False for headless runs, which have no one to look at a browser.</param>
    public DesktopPlatform(bool openLinks) { this.openLinks = openLinks; }

    public string deviceUniqueIdentifier => "desktop";
    public string appVersion => AppInfo.Version;
    public string packageIdentifier => "com.halvex.cobbleway";

    public bool OpenUrl(string url)
    {
        if (!openLinks) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttps) return false;
        return SystemTools.Open(uri.AbsoluteUri);
    }
}
