/*
 * Drives LinkOpener through a delegate that records the start request instead of launching
 * anything. An accepted link is judged by the ProcessStartInfo the delegate receives, a refused
 * one by the false result, the reason from LinkOpener.Check and a start count that stays at zero.
 */
using System.Diagnostics;
using Desktop.Platform;

namespace Desktop.Tests.Platform;

/// <summary>Which links the opener hands to xdg-open, and how: one argument, no shell.</summary>
public class LinkOpenerTests
{
    /// <summary>
    /// The second value is the normalised address: scheme and host in lower case and a space as
    /// %20, while the semicolon stays as it is.
    /// </summary>
    [Theory]
    [InlineData("https://studio.example/game?id=3", "https://studio.example/game?id=3")]
    [InlineData("http://127.0.0.1:8080/a b", "http://127.0.0.1:8080/a%20b")]
    [InlineData("HTTPS://Studio.Example/x;rm -rf ~", "https://studio.example/x;rm%20-rf%20~")]
    public void An_http_or_https_link_is_passed_as_one_argument_without_a_shell(string link, string expected)
    {
        ProcessStartInfo? started = null;
        var opener = new LinkOpener(s =>
        {
            started = s;
            return true;
        });

        Assert.True(opener.Open(link));

        Assert.Equal(LinkOpener.Opener, started!.FileName);
        Assert.False(started.UseShellExecute);
        // One list entry and an empty Arguments string show that the link is not split at its
        // spaces.
        Assert.Equal([expected], started.ArgumentList);
        Assert.Empty(started.Arguments);
    }

    /// <summary>
    /// The rooted path expects "not file" because on Unix a leading slash parses as an absolute
    /// file address, whereas a name without a scheme is not absolute.
    /// </summary>
    [Theory]
    [InlineData(null, "empty")]
    [InlineData("  ", "empty")]
    [InlineData("file:///etc/passwd", "not file")]
    [InlineData("javascript:alert(1)", "not javascript")]
    [InlineData("-–help", "absolute")]
    [InlineData("/relative/path", "not file")]
    [InlineData("studio.example/page", "absolute")]
    [InlineData("https://studio.example/\nrm", "control")]
    [InlineData("ftp://studio.example/x", "not ftp")]
    public void Any_other_link_is_refused_with_a_reason_and_nothing_is_started(string? link, string reason)
    {
        var started = 0;
        var opener = new LinkOpener(_ =>
        {
            started++;
            return true;
        });

        Assert.False(opener.Open(link));
        Assert.Null(LinkOpener.Check(link, out var why));
        Assert.Contains(reason, why);
        Assert.Equal(0, started);
    }

    [Fact]
    public void A_link_longer_than_the_limit_is_refused()
    {
        // The run of letters alone fills MaxLength, so the 23 characters before it push the link
        // over.
        var link = "https://studio.example/" + new string('a', LinkOpener.MaxLength);

        Assert.Null(LinkOpener.Check(link, out var why));
        Assert.Contains("longer", why);
    }
}
