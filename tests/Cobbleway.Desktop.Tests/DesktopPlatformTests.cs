/*
 * Checks that OpenUrl returns false when links are switched off, even for an https address, and
 * when they are on but the address isn't https.
 */
using Cobbleway.Desktop.Platform;

namespace Cobbleway.Desktop.Tests;

public sealed class DesktopPlatformTests
{
    [Theory]
    [InlineData(false, "https://store.example/details?id=com.halvex.cobbleway")]
    [InlineData(true, "http://store.example/")]
    [InlineData(true, "file:///etc/passwd")]
    [InlineData(true, "not an address")]
    public void Headless_runs_and_anything_but_https_open_nothing(bool openLinks, string url) =>
        Assert.False(new DesktopPlatform(openLinks).OpenUrl(url));
}
