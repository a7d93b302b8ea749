/*
 * Checks how ApiHosts filters a configured list: kept addresses stay in order and lose their
 * trailing slash, and what is refused shows up as a warning in the memory sink.
 */
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Net;

namespace OrbitBastion.Game.Tests.Net;

public sealed class ApiHostsTests
{
    [Fact]
    public void The_configured_hosts_keep_their_order_and_lose_what_is_refused_with_one_warning_each()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var hosts = new ApiHosts(["api.example.com", "http://api.example.com", "http://127.0.0.1:5080/", "", "https://two.example.com/base/"], new ServerAddresses(log));

        // Five entries give three addresses; the empty one goes without a log entry.
        Assert.Equal(["https://api.example.com", "http://127.0.0.1:5080", "https://two.example.com/base"], hosts.BaseAddresses);
        (LogLevel level, string message) = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("http://api.example.com", message);
    }
}
