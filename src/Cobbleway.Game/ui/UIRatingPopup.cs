using System.Reflection;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>Asks the player, once, to rate the game; yes opens the game's page, no closes the popup.</summary>
public class UIRatingPopup : UIRewardPopupBase, IRatingPopup
{
    public GameSettings gameSettings = new();

    public void Show() => ShowRoot();

    public void Hide() => HideRoot();

    /// <summary>Opens the game's page; the popup stays open.</summary>
    public void OnYesButtonClicked()
    {
        string page = StorePage.Configured(gameSettings.storePageUrl);
        if (page.Length == 0)
        {
            Log.Info("UIRatingPopup - this build names no store page (storePageUrl in settings.json, or the StorePageUrl build property); nothing to open");
            return;
        }
        string? url = StorePage.Address(page, world.platform.packageIdentifier);
        if (url == null) return;
        if (!world.platform.OpenUrl(url)) Log.Info("UIRatingPopup - no browser to open " + url);
    }

    public void OnNoButtonClicked() => Hide();
}

/// <summary>The address of the game's page, built only from the game's settings and its own package identifier.</summary>
public static class StorePage
{
    /// <summary>The page the build was packaged with (the StorePageUrl build property); empty when none.</summary>
    public static string BuildPage { get; } = typeof(StorePage).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "StorePageUrl")?.Value ?? "";

    /// <summary>The settings' page, else the build's; empty when neither names one.</summary>
    public static string Configured(string fromSettings) => fromSettings.Length > 0 ? fromSettings : BuildPage;

    /// <summary>
    /// The page for a settings address whose "{0}" stands for the package identifier; null (with
    /// a log line) when the result is not a plain https address.
    /// </summary>
    public static string? Address(string format, string packageIdentifier)
    {
        if (!IsPackageIdentifier(packageIdentifier))
        {
            Log.Error($"StorePage - the package identifier \"{packageIdentifier}\" is not a package name; no page opened");
            return null;
        }
        string url = format.Replace("{0}", packageIdentifier, StringComparison.Ordinal);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttps || url.Contains(' ', StringComparison.Ordinal))
        {
            Log.Error($"StorePage - \"{url}\" is not an https address; no page opened");
            return null;
        }
        return uri.AbsoluteUri;
    }

    // Letters, digits, dots and underscores: what a package name is made of.
    static bool IsPackageIdentifier(string s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > 200) return false;
        foreach (char c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_')) return false;
        return true;
    }
}
