using Orrowin.Engine.Platform;

namespace Orrowin.Engine.Tests;

public sealed class PlatformServicesTests
{
    public static TheoryData<string, bool> Addresses => new()
    {
        { "https://orrowin.example/help?page=2", true },
        { "HTTPS://orrowin.example/", true },
        { "mailto:support@orrowin.example?subject=Hello", true },
        { "http://127.0.0.1:51234/callback?code=abc", true },
        { "http://localhost:8080/", false },
        { "http://[::1]:8080/", true },
        { "http://example.com/", false },
        { "http://127.0.0.1.example.com/", false },
        { "https://user:secret@orrowin.example/", false },
        { "javascript:alert(1)", false },
        { "file:///etc/passwd", false },
        { "data:text/html,<script>alert(1)</script>", false },
        { "market://details?id=com.orrowin.game", false },
        { "ftp://orrowin.example/", false },
        { "/relative/path", false },
        { "", false },
        { "https://orrowin.example/a b", false },
        { "https://orrowin.example/\n--flag", false },
        { "-https://orrowin.example/", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_https_mailto_and_loopback_http_are_allowed(string text, bool allowed)
    {
        Assert.Equal(allowed, AddressRule.IsAllowed(text, out Uri? address, out string reason));
        Assert.Equal(allowed, address != null);
        Assert.Equal(allowed, reason.Length == 0);
    }

    [Fact]
    public void An_overlong_address_is_refused_counted_as_it_is_handed_over_encoded()
    {
        Assert.False(AddressRule.IsAllowed("https://orrowin.example/" + new string('a', AddressRule.k_maxAddressLength), out _, out string reason));
        Assert.Contains("longer", reason, StringComparison.Ordinal);

        // 400 letters outside ASCII: short as text, 2,400 characters once encoded.
        string letters = "https://orrowin.example/" + new string('\u00e9', 400);
        Assert.True(letters.Length < AddressRule.k_maxAddressLength);
        Assert.False(AddressRule.IsAllowed(letters, out _, out reason));
        Assert.Contains("encoded", reason, StringComparison.Ordinal);
        Assert.True(AddressRule.IsAllowed("https://orrowin.example/" + new string('\u00e9', 300), out Uri? fits, out _));
        Assert.True(fits!.AbsoluteUri.Length <= AddressRule.k_maxAddressLength);
    }

    [Fact]
    public void The_system_opener_checks_the_rule_again_before_starting_anything()
    {
        var opener = new SystemAddressOpener();
        Assert.Throws<ArgumentException>(() => opener.Open(new Uri("file:///etc/passwd")));
        Assert.Throws<ArgumentException>(() => opener.Open(new Uri("http://example.com/")));
    }

    [Fact]
    public void A_host_without_platform_services_gets_the_headless_ones_once()
    {
        using var host = new GameHost(new ManualClock());
        PlatformServices first = PlatformServices.Of(host);
        Assert.Same(first, PlatformServices.Of(host));
        Assert.IsType<MemoryClipboard>(first.Clipboard);
        first.Clipboard.SetText("copied");
        Assert.Equal("copied", PlatformServices.Of(host).Clipboard.GetText());
        first.Opener.Open(new Uri("https://orrowin.example/"));
        Assert.Equal([new Uri("https://orrowin.example/")], ((RecordingAddressOpener)first.Opener).Opened);
    }
}
