/*
 * Checks which addresses WorldServices.OpenLink lets through to the link opener and what it does
 * with the rest. A ServiceRecorder stands in as the opener, so each test compares the returned
 * bool with the links recorded, and the second test also counts log lines.
 */
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;

namespace Ridgeline.Platform.Tests.Services;

public class WorldServicesTests
{
    [Theory]
    [InlineData("https://ridgeline.example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("example.org/page", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://", false)]
    [InlineData("--help", false)]
    public void A_world_given_no_services_records_only_http_and_https_addresses_and_opens_nothing(string address, bool passed)
    {
        using var world = TestWorld.Create(strict: false);
        var recorder = Assert.IsType<ServiceRecorder>(world.Services.Links);

        Assert.Equal(passed, world.Services.OpenLink(address));

        Assert.Equal(passed ? 1 : 0, recorder.OpenedLinks.Count);
        if (passed) Assert.True(recorder.OpenedLinks[0].Scheme is "http" or "https");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void A_link_whose_address_is_not_set_opens_nothing_and_is_said_once_per_link(string? address)
    {
        var recorder = new ServiceRecorder();
        var services = new WorldServices(recorder);
        using var log = new TestLog(quiet: true);

        // Six calls with two link names must give two log lines: the message is held back per
        // name, not per call or for all links together.
        for (int i = 0; i < 3; i++)
        {
            Assert.False(services.OpenLink(address, "store page"));
            Assert.False(services.OpenLink(address, "privacy page"));
        }

        Assert.Empty(recorder.OpenedLinks);
        Assert.Equal(1, log.Count("no address is set for the store page"));
        Assert.Equal(1, log.Count("no address is set for the privacy page"));
    }
}
