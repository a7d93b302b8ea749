using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Net;

namespace OrbitBastion.Game.Tests.Net;

public sealed class ApiHostsTests
{
    [Theory]
    [InlineData("api.example.com", "https://api.example.com")]
    [InlineData("api.example.com:8443/", "https://api.example.com:8443")]
    [InlineData("https://api.example.com", "https://api.example.com")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("http://localhost:5080/", "http://localhost:5080")]
    [InlineData("http://[::1]:5080", "http://[::1]:5080")]
    [InlineData(" 127.0.0.1:5080 ", "https://127.0.0.1:5080")]
    public void A_host_is_reached_over_https_unless_it_names_plain_http_to_this_machine(string configured, string baseAddress)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        Assert.Equal([baseAddress], new ApiHosts([configured], log).BaseAddresses);
        Assert.Empty(sink.Entries);
    }

    [Theory]
    [InlineData("http://api.example.com")]
    [InlineData("http://192.168.1.20:5080")]
    [InlineData("ftp://api.example.com")]
    [InlineData("https://")]
    public void Plain_http_elsewhere_and_other_schemes_are_refused_with_one_warning_and_the_rest_kept(string configured)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var hosts = new ApiHosts(["one.example.com", configured, "", "two.example.com"], log);

        Assert.Equal(["https://one.example.com", "https://two.example.com"], hosts.BaseAddresses);
        var warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(ApiHosts.RefusedHostLog, warning.Message);
        Assert.Contains(configured, warning.Message);
    }
}
