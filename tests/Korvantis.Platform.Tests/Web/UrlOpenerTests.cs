using Korvantis.Platform.Web;

namespace Korvantis.Platform.Tests.Web;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.quendor.talvexa.morbint.zelkapo", true)]
    [InlineData("http://example.org/privacy", true)]
    [InlineData("market://details?id=com.quendor.talvexa.morbint.zelkapo", true)]
    [InlineData("amzn://apps/android?p=com.quendor.talvexa.morbint.zelkapo&showAll=1", true)]
    [InlineData("itms-apps://itunes.apple.com/app/id1493827160", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("-e https://example.org", false)]
    [InlineData("https:///nohost", false)]
    public void Only_web_and_store_links_may_leave_the_game(string url, bool allowed)
    {
        Assert.Equal(allowed, DesktopUrlOpener.IsAllowed(url, out var reason));
        Assert.Equal(allowed, reason.Length == 0);
    }

    [Fact]
    public void A_refused_link_is_logged_and_not_opened()
    {
        using var world = new Korvantis.Engine.GameWorld();
        Assert.False(new DesktopUrlOpener().Open("file:///etc/passwd"));
        Assert.Equal(1, world.LogHistory.Count(Korvantis.Engine.LogLevel.Warning, "link not opened"));
    }
}
