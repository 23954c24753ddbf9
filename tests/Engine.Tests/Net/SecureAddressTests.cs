using Engine.Net;

namespace Engine.Tests.Net;

public sealed class SecureAddressTests
{
    [Theory]
    [InlineData("https://example.org/", true)]
    [InlineData("https://login.example.org:8443/game-login/?a=1", true)]
    [InlineData("http://127.0.0.1:8091/game-login/", true)]
    [InlineData("http://127.8.9.10/", true)]
    [InlineData("http://localhost/help", true)]
    [InlineData("http://[::1]:8091/", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("http://example.org/", false)]
    [InlineData("http://127.0.0.1.example.org/", false)]
    [InlineData("http://localhost.example.org/", false)]
    [InlineData("http://10.0.0.1/", false)]
    [InlineData("https://user:secret@help.example.test/a", false)]
    [InlineData("http://user@127.0.0.1/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:help@example.org", false)]
    [InlineData("/relative", false)]
    [InlineData("relative/path", false)]
    [InlineData("not an address", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_https_or_http_to_this_machine_without_credentials_passes(string? address, bool allowed)
    {
        Assert.Equal(allowed, SecureAddress.IsAllowed(address));
        Assert.Equal(allowed, SecureAddress.TryParse(address, out var uri));
        Assert.Equal(allowed, uri is not null);
    }
}
