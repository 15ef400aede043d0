/*
 * Checks which addresses the game may hand to the system: absolute http and https ones, and
 * nothing else. The tests go through RecordingUrlOpener, which applies the policy and files each
 * address under Opened or Refused without opening anything. UrlPolicy is also asked directly, for
 * null and for the escaped form of an accepted address.
 */
using Palisade.Engine;

namespace Palisade.Engine.Tests.Platform;

public class UrlPolicyTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.example.palisade")]
    [InlineData("https://play.google.com/store/apps/developer?id=Example+Games")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://Example.COM/Path")]
    [InlineData("https://example.com:8443/a?b=c&d=e#f")]
    [InlineData("http://127.0.0.1/")]
    public void Absolute_web_addresses_are_opened(string url)
    {
        var opener = new RecordingUrlOpener();

        Assert.True(opener.Open(url));
        Assert.Equal(new[] { url }, opener.Opened);
        Assert.Empty(opener.Refused);
    }

    // mailto is refused too: the game opens store pages only, and a mail link would hand a
    // prefilled message to another program without the player choosing to write one.
    [Theory]
    [InlineData("ftp://example.com/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript://example.com/%0aalert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("market://details?id=com.example")]
    [InlineData("data:text/html,<b>hi</b>")]
    [InlineData("/store/apps/details?id=x")]
    [InlineData("store/apps/details")]
    [InlineData("//example.com/path")]
    [InlineData("http:example.com")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/ a")]
    [InlineData("https://example.com/\na")]
    [InlineData("https://exa\tmple.com/")]
    [InlineData("https://example.com/\0")]
    [InlineData("https://example.com/\u001b[31m")]
    [InlineData("https://example.com/\u0085")]
    [InlineData("-https://example.com")]
    public void Everything_else_is_refused(string url)
    {
        var opener = new RecordingUrlOpener();

        Assert.False(opener.Open(url));
        Assert.Empty(opener.Opened);
        // Refusal is a plain false with no exception, and the text is kept unchanged, even when it
        // is empty.
        Assert.Equal(new[] { url }, opener.Refused);
    }

    [Fact]
    public void A_null_address_is_refused_not_thrown()
    {
        Assert.False(UrlPolicy.IsAccepted(null));
        // The null! only quiets the compiler; at run time a real null reaches Open, which has to
        // answer false.
        Assert.False(new RecordingUrlOpener().Open(null!));
    }

    [Theory]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("https://example.com/a\"b", "https://example.com/a%22b")]
    [InlineData("https://example.com/?q=x|y", "https://example.com/?q=x%7Cy")]
    public void The_canonical_form_is_escaped_and_starts_with_the_scheme(string url, string canonical)
    {
        // The uri is set when the address is accepted, which is why it can be used with ! on the
        // next line.
        Assert.True(UrlPolicy.TryAccept(url, out var uri));
        // AbsoluteUri is the form with unsafe characters escaped: a quote becomes %22, a bar
        // becomes %7C, and a bare host gains its closing slash.
        Assert.Equal(canonical, uri!.AbsoluteUri);
    }
}
