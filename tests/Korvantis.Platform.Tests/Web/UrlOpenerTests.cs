/*
 * Checks which links the desktop opener lets out of the game, and how it starts the program that
 * opens them. IsAllowed is tested alone over a table of links, then Open is tested once with a
 * refused link and once with a shell script in place of the system's opener. The script records
 * what it received in a file, which the test waits for and compares.
 */
using Korvantis.Platform.Web;

namespace Korvantis.Platform.Tests.Web;

public class UrlOpenerTests
{
    /// <summary>
    /// The refused rows cover blank text, other schemes, a bare file path, a space or line break
    /// inside a link, a leading dash that a program could read as an option, and a web address
    /// without a host.
    /// </summary>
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
        // A reason is given exactly when the link is refused; for an allowed link it is empty, not
        // null.
        Assert.Equal(allowed, reason.Length == 0);
    }

    [Fact]
    public void A_refused_link_is_logged_and_not_opened()
    {
        using var world = new Korvantis.Engine.GameWorld();
        Assert.False(new DesktopUrlOpener().Open("file:///etc/passwd"));
        Assert.Equal(1, world.LogHistory.Count(Korvantis.Engine.LogLevel.Warning, "link not opened"));
    }

    [Fact]
    public void The_opened_program_gets_the_link_as_one_argument_and_streams_that_stay_open()
    {
        // The script needs /bin/sh and Unix file modes, so on Windows the test passes without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("korvantis-opener-").FullName;
        try
        {
            // a stand-in for xdg-open that, like a browser, keeps writing after a while and notes whether
            // each write went through (a closed pipe fails it, or kills the writer outright)
            var opener = Path.Combine(dir, "opener.sh");
            var record = Path.Combine(dir, "record.txt");
            // The sleep makes the writes come well after the launch. The record is written under a
            // .tmp name and then renamed, so the polling below cannot read it half-written. `read`
            // returns 1 at end of input, which is the read:1 expected at the end.
            File.WriteAllText(opener, "#!/bin/sh\nsleep 0.3\nok=yes\nfor i in 1 2 3; do echo out$i || ok=no; echo err$i >&2 || ok=no; done\nread line\n"
                                      + "printf '%s|%s|%s|%s\\n' \"$#\" \"$1\" \"read:$?\" \"writes:$ok\" > '" + record + ".tmp'\nmv '" + record + ".tmp' '" + record + "'\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            using var world = new Korvantis.Engine.GameWorld();
            // The &, $( ) and ; would be acted on by a shell, so receiving the link unchanged
            // shows that it was not interpreted by one on the way.
            const string link = "https://example.org/a?b=1&c=$(touch%20x);d";
            Assert.True(new DesktopUrlOpener(opener).Open(link));
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(record) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            Assert.True(File.Exists(record), "the opened program died before it finished writing");
            // one argument, exactly the link; its input reads as empty (end of file), not as a broken pipe
            Assert.Equal("1|" + link + "|read:1|writes:yes", File.ReadAllText(record).Trim());
        }
        finally
        {
            // Runs even when an assertion fails, so no folder is left behind.
            Directory.Delete(dir, true);
        }
    }
}
