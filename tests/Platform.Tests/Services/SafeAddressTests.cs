namespace CottonCandy.Platform.Tests.Services;

public class SafeAddressTests
{
    [Theory]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("http://example.com/path?q=1#top", "http://example.com/path?q=1#top")]
    [InlineData("HTTPS://Example.COM:8443/a", "https://example.com:8443/a")]
    [InlineData("https://[::1]/", "https://[::1]/")]
    [InlineData("https://xn--bcher-kva.example/", "https://xn--bcher-kva.example/")]
    public void Accepts_plain_web_addresses(string text, string expected)
    {
        Assert.True(SafeAddress.TryParseWebAddress(text, out var uri));
        Assert.Equal(expected, uri!.AbsoluteUri);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("example.com")]
    [InlineData("/etc/passwd")]          // Uri would turn this into file:///etc/passwd
    [InlineData("../index.html")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("mailto:kid@example.com")]
    [InlineData("http:example.com")]     // no "//": not an address with a host
    [InlineData("https://")]
    [InlineData("https:///path")]
    [InlineData("https://user:pass@example.com/")]
    [InlineData("https://user@example.com/")]
    [InlineData("https://@example.com/")]
    [InlineData("https://good.example@evil.example/")]
    [InlineData("-https://example.com")]
    [InlineData("--new-window https://example.com")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/\n--flag")]
    [InlineData("https://example.com/\0")]
    [InlineData("https://exa mple.com/")]
    [InlineData("https:\\\\example.com\\")]
    [InlineData("https://example.com/\u202Egnp.exe")]  // right-to-left override
    [InlineData("https://exa\u200Bmple.com/")]         // zero-width space
    public void Refuses_anything_else(string? text)
    {
        Assert.False(SafeAddress.TryParseWebAddress(text, out var uri));
        Assert.Null(uri);
    }
}
