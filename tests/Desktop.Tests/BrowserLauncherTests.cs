/*
 * Pins which strings BrowserLauncher.IsOpenable accepts: absolute http and https addresses pass,
 * while other schemes, plain text, the empty string and an address with a line break in it are
 * refused.
 */
using Cellblast.Desktop.Hosting;

namespace Cellblast.Desktop.Tests;

public class BrowserLauncherTests
{
    [Theory]
    [InlineData("https://example.org/page?a=1", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://x.org/'; rm -rf ~; '", true)] // one argument to the opener, never a shell: harmless
    [InlineData("https://x.org/\nsecond-line", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void Only_absolute_web_addresses_are_opened(string url, bool openable) =>
        Assert.Equal(openable, BrowserLauncher.IsOpenable(url));
}
