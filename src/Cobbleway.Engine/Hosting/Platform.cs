namespace Cobbleway.Engine;

/// <summary>Facts about the device and app, and the one way out to the rest of the system.</summary>
public interface IPlatform
{
    string deviceUniqueIdentifier { get; }
    string appVersion { get; }
    string packageIdentifier { get; }
    /// <summary>Opens a web address in the user's browser; false when it could not.</summary>
    bool OpenUrl(string url);
}

public sealed class DefaultPlatform : IPlatform
{
    public string deviceUniqueIdentifier { get; set; } = "headless-device";
    public string appVersion { get; set; } = AppInfo.Version;
    public string packageIdentifier { get; set; } = "com.halvex.cobbleway";
    public readonly List<string> openedUrls = new();
    public bool OpenUrl(string url) { openedUrls.Add(url); return true; }
}
